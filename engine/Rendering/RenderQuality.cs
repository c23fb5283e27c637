namespace Engine.Rendering;

/// <summary>
/// How much the host spends on the picture: shadows and their softness, and anti-aliasing. The player's choice is
/// <see cref="Settings.PlayerSettings.Quality"/>.
/// </summary>
public enum RenderQuality
{
    /// <summary>No shadows, no anti-aliasing: for software rendering and the weakest graphics.</summary>
    Off,

    /// <summary>Soft shadows from a small shadow map; no anti-aliasing.</summary>
    Low,

    /// <summary>Softer, finer shadows and anti-aliasing by an edge filter over the finished picture.</summary>
    High,
}
