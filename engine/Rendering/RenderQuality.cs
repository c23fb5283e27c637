namespace Engine.Rendering;

/// <summary>How much the host spends on the picture: shadows and their softness, and anti-aliasing.</summary>
public enum RenderQuality
{
    /// <summary>No shadows, no anti-aliasing: for software rendering and the weakest graphics.</summary>
    Off,

    /// <summary>Soft shadows from a small shadow map; no anti-aliasing.</summary>
    Low,

    /// <summary>Softer, finer shadows and 4× multisample anti-aliasing (from the next start when changed).</summary>
    High,
}

/// <summary>
/// The player's render quality as a stored preference (the settings screen writes it, the host reads it at start
/// and whenever it changes). Stored as the quality's name; a value that is not one reads as <see cref="Default"/>.
/// With none stored, the host measures a few frames on the first start and stores the highest quality that holds
/// the frame-rate cap.
/// </summary>
public static class RenderQualitySetting
{
    /// <summary>The stored preference's key.</summary>
    public const string Key = "RenderQuality";

    public const RenderQuality Default = RenderQuality.Low;

    /// <summary>Whether a quality has been stored (chosen by the player or by the first start's measurement).</summary>
    public static bool IsChosen(StoredPreferences preferences) => preferences.HasKey(Key);

    /// <summary>The stored quality, or <see cref="Default"/> when none is stored or the stored value is damaged.</summary>
    public static RenderQuality Read(StoredPreferences preferences) =>
        TryParse(preferences.GetString(Key, ""), out var quality) ? quality : Default;

    public static void Write(StoredPreferences preferences, RenderQuality quality) => preferences.SetString(Key, quality.ToString());

    /// <summary>Parses a quality's name ("Off", "Low", "High"; any case), as stored and as given to <c>--quality</c>.</summary>
    public static bool TryParse(string? text, out RenderQuality quality)
    {
        foreach (var q in Enum.GetValues<RenderQuality>())
        {
            if (string.Equals(text?.Trim(), q.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                quality = q;
                return true;
            }
        }
        quality = Default;
        return false;
    }
}
