/*
 * Turns the shapes Jitter pairs up back into their colliders through ColliderShape.Owner, so the
 * physics system decides in collider terms.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Hands the simulation's pair tests to the physics system: the layer matrix before, contact records after.</summary>
internal sealed class PairFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsSystem _system;

    public PairFilter(PhysicsSystem system) => _system = system;

    /// <summary>
    /// Refuses a pair unless both proxies are ColliderShapes; the direct casts in the narrow-phase
    /// overload rely on this.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape a && proxyB is ColliderShape b && _system.MayTouch(a.Owner, b.Owner);

    /// <summary>
    /// False drops only the solver's response: a touching trigger pair is recorded before OnContact
    /// returns it.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        _system.OnContact(((ColliderShape)shapeA).Owner, ((ColliderShape)shapeB).Owner, pointA, pointB, normal, penetration);
}
