namespace Engine.Physics;

/// <summary>What a behaviour learns when its collider begins touching another.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
}
