namespace Engine.Animation;

/// <summary>
/// A state of a controller: it plays <see cref="clip"/> (optional) at <see cref="speed"/> and applies its
/// <see cref="poses"/> from the current float parameters. A state without a clip counts one second as its length.
/// </summary>
public sealed class AnimationState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public List<PoseTrack> poses = new();
}
