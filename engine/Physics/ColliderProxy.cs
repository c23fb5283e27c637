using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a physics system keeps for a collider while it is in the world: its id for pair keys, the body it rides on
/// or its own static body, its shape, and the pose and size last given to the simulation. The system owns it and
/// reuses it; the collider holds only the reference, none while it is out of the world.
/// </summary>
internal sealed class ColliderProxy
{
    public PhysicsSystem World = null!;
    public int Index = -1;
    public int Id;

    /// <summary>The body it rides on; none when static (or not yet placed).</summary>
    public RigidBody? Body;

    /// <summary>Its shape in the simulation; none until it is first placed.</summary>
    public ColliderShape? Shape;

    public Jitter2.Dynamics.RigidBody? StaticBody;
    public Matrix4x4 SyncedMatrix;
    public Matrix4x4 SyncedBodyMatrix;
    public Vector3 AppliedExtent;
    public Vector3 AppliedCenter;
    public Vector3 AppliedRaw;

    public void Reset()
    {
        World = null!;
        Index = -1;
        Id = 0;
        Body = null;
        Shape = null;
        StaticBody = null;
        SyncedMatrix = default;
        SyncedBodyMatrix = default;
        AppliedExtent = AppliedCenter = AppliedRaw = default;
    }
}
