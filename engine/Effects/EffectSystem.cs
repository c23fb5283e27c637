namespace Engine.Effects;

/// <summary>
/// Simulates every active, enabled <see cref="ParticleEffect"/> once a frame after the timed routines and the
/// animations (so effects on animated objects emit from where they are drawn). Main thread only.
/// </summary>
public sealed class EffectSystem : EngineSystem
{
    private readonly ActiveSet<ParticleEffect> _effects = new();

    /// <summary>Active, enabled effects (the renderer walks them with <see cref="GetEffect"/>).</summary>
    public int EffectCount => _effects.Count;

    public ParticleEffect? GetEffect(int index) => _effects[index];

    internal void Add(ParticleEffect effect) => _effects.Add(effect);
    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);

    protected internal override void AfterRoutines(float deltaTime)
    {
        var random = EngineRuntime.Current.Random;
        _effects.BeginWalk();
        try
        {
            for (int i = 0; i < _effects.Count; i++)
            {
                var e = _effects[i];
                if (e is null) continue;
                try
                {
                    e.Simulate(deltaTime, random);
                }
                catch (Exception ex)
                {
                    Log.Error(ex);
                }
            }
        }
        finally
        {
            _effects.EndWalk();
        }
    }
}
