namespace Engine.Cameras;

/// <summary>
/// A brain's blend for one pair of views, by the virtual cameras' object names; "*" stands for any camera.
/// An exact pair beats "from any", which beats "to any".
/// </summary>
public sealed class CameraBlend
{
    public const string Any = "*";

    public string from = Any;
    public string to = Any;

    /// <summary>Seconds; 0 or less cuts.</summary>
    public float time = 1f;

    public CameraBlendStyle style = CameraBlendStyle.EaseInOut;
}
