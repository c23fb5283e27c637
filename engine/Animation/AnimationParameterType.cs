namespace Engine.Animation;

public enum AnimationParameterType
{
    /// <summary>Set by <see cref="AnimationController.SetTrigger"/>, cleared when a transition that tests it fires.</summary>
    Trigger = 0,
    Bool = 1,
    Float = 2,
}
