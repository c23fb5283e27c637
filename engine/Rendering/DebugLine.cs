using System.Numerics;

namespace Engine.Rendering;

/// <summary>One development line in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color4 Color);
