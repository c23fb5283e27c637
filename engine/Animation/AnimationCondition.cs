namespace Engine.Animation;

/// <summary>One test of a transition on a parameter; a transition fires when all of its conditions hold.</summary>
public sealed class AnimationCondition
{
    public string parameter = "";
    public AnimationConditionMode mode = AnimationConditionMode.If;

    /// <summary>Compared with float parameters by <see cref="AnimationConditionMode.Greater"/> and <see cref="AnimationConditionMode.Less"/>.</summary>
    public float threshold;
}
