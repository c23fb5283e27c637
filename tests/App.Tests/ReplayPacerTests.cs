using Convoy.App;

namespace Convoy.App.Tests;

/// <summary>A replay shown in the window keeps the pace it was recorded at, and a recorded hitch never stalls it.</summary>
public sealed class ReplayPacerTests
{
    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(3, 3.0)]
    public void Frames_play_at_the_recorded_pace_times_the_speed_through_a_long_loading_frame(int speed, double recordedSecondsPerSecond)
    {
        // A scene loading made the second frame last 0.37 s; the rest are 60 a second.
        var times = Enumerable.Repeat(1.0 / 60, 2000).ToArray();
        times[1] = 0.37;
        var pacer = new ReplayPacer();
        int next = 0;
        double played = 0;
        for (int shown = 0; shown < 120; shown++)
            pacer.Advance(1.0 / 60, speed, () => times[next], () => played += Math.Min(times[next++], ReplayPacer.MaxLag));
        // Two seconds shown: the recording's own two seconds (times the speed), the hitch counted at its cap.
        Assert.InRange(played, 2 * recordedSecondsPerSecond - 0.05, 2 * recordedSecondsPerSecond + 0.01);
        Assert.True(next > 2, "the replay stalled at its long frame");
    }

    [Fact]
    public void A_paused_replay_plays_nothing_and_a_slow_machine_falls_behind_by_a_tenth_of_a_second_at_most()
    {
        var pacer = new ReplayPacer();
        int played = 0;
        Assert.Equal(0, pacer.Advance(5.0, 0, () => 1.0 / 60, () => played++));
        Assert.Equal(ReplayPacer.MaxFramesPerShownFrame, pacer.Advance(2.0, 1, () => 1.0 / 60, () => played++));
        // What the machine could not show is not owed: the next frame plays at most the lag's worth.
        Assert.InRange(pacer.Advance(1.0 / 60, 1, () => 1.0 / 60, () => played++), 1, 7);
    }
}
