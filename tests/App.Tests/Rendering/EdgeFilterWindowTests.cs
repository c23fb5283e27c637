namespace Convoy.App.Tests.Rendering;

/// <summary>
/// High's edge filter in the real window: the 3D picture it copies and draws back must land where it was drawn, so
/// High's frame matches Low's but for the shadows' finer map and the softened edges.
/// </summary>
[Collection("Window")]
public sealed class EdgeFilterWindowTests
{
    [DisplayFact]
    public void The_filtered_picture_lies_where_the_unfiltered_one_does()
    {
        using var high = new HostRun();
        high.Run(ShadowMapWindowTests.Level20(high, "high", 90));
        high.AssertClean();
        using var low = new HostRun();
        low.Run(ShadowMapWindowTests.Level20(low, "low", 90));
        low.AssertClean();

        var a = Picture.Load(high.Screenshot);
        var b = Picture.Load(low.Screenshot);
        int differing = a.PixelsDifferingFrom(b, 48);
        // About 1 % differ (edges and shadow outlines); a copy upside down differs in most pixels, one a pixel off in 2.5 %.
        Assert.True(differing < a.Width * a.Height / 50, $"{differing} pixels differ between High and Low");
        Assert.True(a.DistinctColours() > 100, "High's frame is nearly blank");
    }
}
