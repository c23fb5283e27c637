namespace Engine.Animation;

/// <summary>
/// A move from the state named <see cref="from"/> (or from any state, <see cref="AnyState"/>) to the state
/// named <see cref="to"/> when all <see cref="conditions"/> hold and, with <see cref="hasExitTime"/>, once the
/// state's normalized time has reached <see cref="exitTime"/>. The move cross-fades over
/// <see cref="blendDuration"/> seconds. The triggers it tests are consumed when it fires. A transition needs
/// a condition or an exit time.
/// </summary>
public sealed class AnimationTransition
{
    public const string AnyState = "*";

    public string from = "";
    public string to = "";
    public List<AnimationCondition> conditions = new();
    public bool hasExitTime;

    /// <summary>Normalized time of the source state (1 = the end of its first play).</summary>
    public float exitTime = 1f;

    /// <summary>Seconds of cross-fade; 0 switches at once. Default 0.1.</summary>
    public float blendDuration = 0.1f;

    /// <summary>For any-state transitions: whether it may restart the state it leads to while that state plays.</summary>
    public bool canTransitionToSelf;
}
