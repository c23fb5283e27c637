namespace Engine;

/// <summary>
/// Declares where a behaviour type's every-frame, after-frame and physics-step hooks run among the others': a lower
/// order runs first (the default is 0; input readers use a negative one so the game reads this frame's input). Within
/// one order, behaviours run in the order they had their first frame, which follows the order of objects and
/// components in an authored file: play must never depend on that, so a behaviour that reads another's result in the
/// same frame declares an order after it. Inherited by subclasses.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
