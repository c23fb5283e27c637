using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a behaviour learns when one of its colliders begins touching another. The engine reuses one instance for
/// every delivery: read it during the call and keep no reference to it.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The rigid body the other collider belongs to; none when it is static.</summary>
    public RigidBody? RigidBody { get; internal set; }

    /// <summary>A world point where the two touch.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal in world space, unit length, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }
}
