using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// A state machine that animation controllers run: parameters (triggers, bools, floats with their start
/// values), states that play clips and poses, transitions between them, and the state it starts in
/// (<see cref="defaultState"/>, or the first state when empty). Shared by every controller that uses it;
/// do not change it after a controller has started with it.
/// </summary>
public sealed class AnimationControllerAsset : DataAsset
{
    public List<AnimationParameter> parameters = new();
    public List<AnimationState> states = new();
    public List<AnimationTransition> transitions = new();
    public string defaultState = "";

    private CompiledController? _compiled;

    protected internal override void OnLoaded() => _compiled = new CompiledController(this);

    /// <summary>Checks the asset; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public void Validate() => _ = Compiled;

    /// <summary>The lookup form controllers run on, built once.</summary>
    internal CompiledController Compiled => _compiled ??= new CompiledController(this);
}
