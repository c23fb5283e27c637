namespace Engine.Animation;

/// <summary>
/// Advances every active, enabled <see cref="AnimationController"/> once a frame after the timed routines
/// (so a trigger set by a routine or an update shows in the same frame, and bodies that follow animated
/// objects see the motion at the next physics step), then applies every active <see cref="ParentConstraint"/>.
/// Main thread only; allocates nothing per frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly ActiveSet<AnimationController> _controllers = new();
    private readonly ActiveSet<ParentConstraint> _constraints = new();

    /// <summary>Controllers being advanced (active and enabled).</summary>
    public int ControllerCount => _controllers.Count;

    internal void Add(AnimationController c) => _controllers.Add(c);
    internal void Remove(AnimationController c) => _controllers.Remove(c);
    internal void Add(ParentConstraint c) => _constraints.Add(c);
    internal void Remove(ParentConstraint c) => _constraints.Remove(c);

    protected internal override void AfterRoutines(float deltaTime)
    {
        _controllers.BeginWalk();
        try
        {
            for (int i = 0; i < _controllers.Count; i++)
            {
                var c = _controllers[i];
                if (c is null) continue;
                try
                {
                    c.Evaluate(deltaTime);
                }
                catch (Exception e)
                {
                    Log.Error(e);
                }
            }
        }
        finally
        {
            _controllers.EndWalk();
        }

        _constraints.BeginWalk();
        try
        {
            for (int i = 0; i < _constraints.Count; i++) _constraints[i]?.Apply();
        }
        finally
        {
            _constraints.EndWalk();
        }
    }
}
