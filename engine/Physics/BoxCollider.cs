using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box, axis-aligned in its object's local space, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units. Default one on each axis.</summary>
    public Vector3 size = Vector3.One;

    internal override Vector3 RawExtent => size;

    internal override Vector3 ScaledExtent(Vector3 absoluteScale) => Vector3.Max(Vector3.Abs(size) * absoluteScale, new Vector3(MinimumExtent));

    internal override RigidBodyShape CreateInnerShape(Vector3 extent) => new BoxShape(extent.X, extent.Y, extent.Z);

    internal override void ApplyExtent(RigidBodyShape inner, Vector3 extent) => ((BoxShape)inner).Size = extent;

    // The solver needs some volume; a flat box (a floor plate) keeps a thousandth of a unit.
    private const float MinimumExtent = 1e-3f;
}
