using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a physics system keeps for a rigid body while it is in the world: its body in the simulation, the colliders
/// riding on it, and the pose, motion and mass last given to the simulation. The system owns it and reuses it; the
/// rigid body holds only the reference, none while it is out of the world.
/// </summary>
internal sealed class BodyProxy
{
    public PhysicsSystem World = null!;
    public int Index = -1;
    public Jitter2.Dynamics.RigidBody JBody = null!;
    public readonly List<Collider> Colliders = new(2);
    public Matrix4x4 SyncedMatrix;
    public RigidBodyMotion AppliedMotion;
    public float AppliedMass;

    /// <summary>How fast a kinematic body's object moved over the last step.</summary>
    public Vector3 MeasuredVelocity;

    public Vector3 LastKinematicPosition;

    public void Reset()
    {
        World = null!;
        Index = -1;
        JBody = null!;
        Colliders.Clear();
        SyncedMatrix = default;
        AppliedMotion = default;
        AppliedMass = 0f;
        MeasuredVelocity = LastKinematicPosition = default;
    }
}
