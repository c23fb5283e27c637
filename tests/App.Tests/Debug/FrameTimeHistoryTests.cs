using Convoy.App.Debug;

namespace Convoy.App.Tests.Debug;

public class FrameTimeHistoryTests
{
    [Fact]
    public void Figures_cover_only_the_frames_measured_and_then_the_last_full_ring()
    {
        var history = new FrameTimeHistory(4);
        Assert.Equal((0f, 0f), history.Figures());

        history.Record(0.010f);
        history.Record(0.030f);
        Assert.Equal(2, history.Count);
        Assert.Equal(0, history.Oldest);
        var (average, worst) = history.Figures();
        Assert.Equal(20f, average, 3);
        Assert.Equal(30f, worst, 3);

        // Six frames in a ring of four: the first two are gone and the oldest kept is the third.
        foreach (var s in new[] { 0.040f, 0.050f, 0.060f, 0.070f }) history.Record(s);
        Assert.Equal(4, history.Count);
        Assert.Equal(40f, history.Values[history.Oldest], 3);
        (average, worst) = history.Figures();
        Assert.Equal(55f, average, 3);
        Assert.Equal(70f, worst, 3);
    }
}
