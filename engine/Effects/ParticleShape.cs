namespace Engine.Effects;

public enum ParticleShape
{
    /// <summary>From a random point in a sphere of the effect's radius, moving outward.</summary>
    Sphere = 0,
    /// <summary>From a disc of the effect's radius facing the object's forward (+z), moving within the cone's angle of it.</summary>
    Cone = 1,
}
