using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units. Default 0.5.</summary>
    public float radius = 0.5f;

    internal override Vector3 RawExtent => new(radius, 0f, 0f);

    internal override Vector3 ScaledExtent(Vector3 absoluteScale)
    {
        float largest = MathF.Max(absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z));
        return new Vector3(MathF.Max(MathF.Abs(radius) * largest, MinimumRadius), 0f, 0f);
    }

    internal override RigidBodyShape CreateInnerShape(Vector3 extent) => new SphereShape(extent.X);

    internal override void ApplyExtent(RigidBodyShape inner, Vector3 extent) => ((SphereShape)inner).Radius = extent.X;

    private const float MinimumRadius = 1e-3f;
}
