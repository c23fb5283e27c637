using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Keeps its object attached to <see cref="source"/> without being its child: every frame, after the
/// animations, the object's world position becomes the source's position plus <see cref="positionOffset"/>
/// turned by the source's rotation, and its rotation the source's rotation followed by
/// <see cref="rotationOffset"/> (Euler degrees). <see cref="weight"/> blends from the object's own pose (0) to
/// the attached pose (1). Switching <see cref="constraintActive"/> off releases the object where it is.
/// </summary>
public sealed class ParentConstraint : Behaviour
{
    public Transform? source;
    public bool constraintActive = true;

    /// <summary>Offset from the source in the source's frame (rotation only, not scale).</summary>
    public Vector3 positionOffset;

    /// <summary>Rotation after the source's, in Euler degrees.</summary>
    public Vector3 rotationOffset;

    /// <summary>0 leaves the object alone, 1 attaches it fully. Default 1.</summary>
    public float weight = 1f;

    /// <summary>When set, the offsets are taken from the object's pose relative to the source when it activates, so it stays where it is and follows from there.</summary>
    public bool captureOffsetsOnActivate;

    /// <summary>Sets the offsets so that the object, attached, stays exactly where it is now.</summary>
    public void CaptureOffsets()
    {
        if (!source.Exists()) return;
        var inverse = Quaternion.Inverse(source.Rotation);
        positionOffset = Vector3.Transform(Transform.Position - source.Position, inverse);
        rotationOffset = Rotations.ToEuler(inverse * Transform.Rotation);
    }

    protected internal override void OnActivate()
    {
        if (captureOffsetsOnActivate) CaptureOffsets();
        EngineRuntime.Current.Animation.Add(this);
    }

    protected internal override void OnDeactivate() => EngineRuntime.Current.Animation.Remove(this);

    /// <summary>Moves the object onto its source now (the animation system calls this every frame).</summary>
    public void Apply()
    {
        if (!constraintActive || !source.Exists() || !IsActiveAndEnabled) return;
        float w = Maths.Clamp01(weight);
        if (w <= 0f) return;
        var sourceRotation = source.Rotation;
        Vector3 position = source.Position + Vector3.Transform(positionOffset, sourceRotation);
        Quaternion rotation = sourceRotation * Rotations.FromEuler(rotationOffset);
        var t = Transform;
        if (w < 1f)
        {
            position = Vector3.Lerp(t.Position, position, w);
            rotation = Quaternion.Slerp(t.Rotation, rotation, w);
        }
        t.SetPositionAndRotation(position, rotation);
    }
}
