namespace Engine.Animation;

/// <summary>
/// A pose driven by a float parameter instead of time: each axis curve maps the parameter's value to the
/// axis of the transform value of the object at <see cref="path"/> (as in <see cref="TransformTrack"/>).
/// An aim, for example: "aim_x" from -1 to 1 turning a spine from -40 to 40 degrees about y.
/// </summary>
public sealed class PoseTrack
{
    public string parameter = "";
    public string path = "";
    public AnimatedProperty property = AnimatedProperty.LocalRotation;
    public AnimationCurve? x;
    public AnimationCurve? y;
    public AnimationCurve? z;
}
