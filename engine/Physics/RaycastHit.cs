using System.Numerics;

namespace Engine.Physics;

/// <summary>The nearest collider a ray struck.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, RigidBody? rigidBody)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        RigidBody = rigidBody;
    }

    /// <summary>Where the ray met the collider's surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>, unit length.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/> in world units.</summary>
    public float Distance { get; }

    /// <summary>The collider struck.</summary>
    public Collider Collider { get; }

    /// <summary>The rigid body the struck collider belongs to; none for a static collider.</summary>
    public RigidBody? RigidBody { get; }
}
