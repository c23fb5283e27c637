using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A view the <see cref="CameraBrain"/> may show. While active and enabled it competes by
/// <see cref="priority"/>; among equals the one activated last wins. Without <see cref="follow"/> it sits at its
/// own position; without <see cref="lookAt"/> it keeps its own rotation. It never moves its own transform.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Higher wins. Default 10.</summary>
    public int priority = 10;

    /// <summary>Vertical field of view in degrees. Default 60.</summary>
    public float fieldOfView = 60f;

    /// <summary>Optional: the camera sits at this target's position plus <see cref="followOffset"/>.</summary>
    public Transform? follow;

    /// <summary>World-space offset from <see cref="follow"/>.</summary>
    public Vector3 followOffset;

    /// <summary>Optional: the camera turns toward this target's position plus <see cref="lookAtOffset"/>, keeping world up.</summary>
    public Transform? lookAt;

    /// <summary>World-space offset from <see cref="lookAt"/>.</summary>
    public Vector3 lookAtOffset;

    /// <summary>Increases each time a virtual camera activates; the tie-breaker between equal priorities.</summary>
    internal long ActivationStamp { get; private set; }

    /// <summary>The pose this camera asks for now.</summary>
    public CameraPose State
    {
        get
        {
            var t = Transform;
            Vector3 position = follow.Exists() ? follow.Position + followOffset : t.Position;
            Quaternion rotation = t.Rotation;
            if (lookAt.Exists())
            {
                Vector3 toTarget = lookAt.Position + lookAtOffset - position;
                if (toTarget.LengthSquared() > 1e-10f) rotation = Rotations.LookRotation(toTarget);
            }
            return new CameraPose(position, rotation, fieldOfView);
        }
    }

    protected internal override void OnActivate()
    {
        var system = EngineRuntime.Current.Cameras;
        ActivationStamp = system.NextActivationStamp();
        system.Add(this);
    }

    protected internal override void OnDeactivate() => EngineRuntime.Current.Cameras.Remove(this);
}
