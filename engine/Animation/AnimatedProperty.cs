namespace Engine.Animation;

/// <summary>The transform value a track animates, relative to the object's parent. Rotations are Euler degrees.</summary>
public enum AnimatedProperty
{
    LocalPosition = 0,
    LocalRotation = 1,
    LocalScale = 2,
}
