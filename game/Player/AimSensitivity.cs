/// <summary>
/// The player's aim sensitivity: a stored preference that scales how far a drag turns the gun (1 is the
/// designed feel, 0.5 half as far). The settings screen writes it; the aim reads it when a drag begins.
/// </summary>
public static class AimSensitivity
{
    /// <summary>The stored preference's key.</summary>
    public const string Key = "AimSensitivity";

    /// <summary>The smallest and largest scale the aim accepts; a stored value outside is brought within.</summary>
    public const float Min = 0.25f, Max = 4f;

    /// <summary>The stored scale within <see cref="Min"/>..<see cref="Max"/>, or 1 when none is stored or it is not a number.</summary>
    public static float Scale
    {
        get
        {
            float v = Platform.Preferences.GetFloat(Key, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, Min, Max) : 1f;
        }
    }
}
