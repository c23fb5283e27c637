/*
 * Checks the target frame rate as a table of cap, display rate and the host's uncapped flag: a
 * fixed cap ignores the display, DisplayRate falls back to 60 when the display reports 0, and 0
 * comes back when nothing limits the pace.
 */
using Engine.Settings;

namespace Convoy.App.Tests;

public sealed class FrameRatePolicyTests
{
    [Theory]
    [InlineData(FrameRateCap.Fps60, 144, false, 60)]
    [InlineData(FrameRateCap.Fps120, 144, false, 120)]
    [InlineData(FrameRateCap.DisplayRate, 144, false, 144)]
    [InlineData(FrameRateCap.DisplayRate, 0, false, 60)]
    [InlineData(FrameRateCap.None, 144, false, 0)]
    [InlineData(FrameRateCap.Fps60, 144, true, 0)]
    public void The_players_cap_sets_the_pace_unless_the_host_runs_uncapped(FrameRateCap cap, int display, bool uncapped, int expected) =>
        Assert.Equal(expected, FrameRatePolicy.Target(cap, display, uncapped));
}
