using Engine.Settings;

namespace Convoy.App;

/// <summary>
/// The frames per second the host paces to, from the player's cap: the player's choice replaces the game's own
/// request, and <c>--uncapped</c> (benchmarks) replaces both. 0 is no cap.
/// </summary>
internal static class FrameRatePolicy
{
    private const int FallbackDisplayRate = 60;

    /// <param name="displayRate">The monitor's refresh rate; 0 or less when the system does not say.</param>
    public static int Target(FrameRateCap cap, int displayRate, bool uncapped) => uncapped ? 0 : cap switch
    {
        FrameRateCap.Fps60 => 60,
        FrameRateCap.Fps120 => 120,
        FrameRateCap.DisplayRate => displayRate > 0 ? displayRate : FallbackDisplayRate,
        _ => 0,
    };
}
