using System.Numerics;

namespace Engine.Effects;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Diameter in world units, after size over life.</summary>
    public float Size;
    /// <summary>Colour after colour over life.</summary>
    public Color4 Color;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color4 StartColor;
}
