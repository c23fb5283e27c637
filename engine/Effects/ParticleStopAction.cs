namespace Engine.Effects;

/// <summary>What a particle effect does to its object once it has stopped emitting and its last particle has died.</summary>
public enum ParticleStopAction
{
    None = 0,
    /// <summary>Destroy the effect's object (at the end of that frame).</summary>
    Destroy = 1,
    /// <summary>Deactivate the effect's object.</summary>
    Deactivate = 2,
}
