namespace Engine.Animation;

/// <summary>
/// Animates one transform value of the animated object or of a descendant. <see cref="path"/> names the
/// descendant by object names separated by '/' ("" is the object itself). Each axis has its own curve over
/// the clip's time; an axis without a curve keeps whatever value it has.
/// </summary>
public sealed class TransformTrack
{
    public string path = "";
    public AnimatedProperty property = AnimatedProperty.LocalPosition;
    public AnimationCurve? x;
    public AnimationCurve? y;
    public AnimationCurve? z;
}
