namespace Engine.Animation;

/// <summary>A named input of a controller, with its value when the controller starts.</summary>
public sealed class AnimationParameter
{
    public string name = "";
    public AnimationParameterType type = AnimationParameterType.Trigger;
    public bool defaultBool;
    public float defaultFloat;
}
