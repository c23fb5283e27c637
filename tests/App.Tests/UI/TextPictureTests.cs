namespace Convoy.App.Tests.UI;

/// <summary>
/// Text drawn from the font atlases blends its colour over what lies beneath by the glyphs' coverage alone: an
/// atlas whose channels came out wrong would draw each glyph's box, dark or opaque, around the letters.
/// </summary>
[Collection("Window")]
public sealed class TextPictureTests
{
    private static readonly (int R, int G, int B) Panel = (0x30, 0xC0, 0x40);

    [DisplayFact]
    public void White_text_on_a_panel_gives_only_the_panel_the_white_and_blends_between_them()
    {
        using var host = new HostRun();
        host.Run("--assets", HostRun.TestAssets, "--scene", "2", "--frames", "10", "--fixed-step", "--size", "540x960", "--screenshot", host.Screenshot);
        host.AssertClean();
        var picture = Picture.Load(host.Screenshot);

        // The panel's rows, found down its left edge (the canvas scales it with the window); a few pixels inside them.
        int top = 0, bottom = picture.Height - 1;
        while (top < picture.Height && !Picture.Near(picture.At(1, top), Panel, 2)) top++;
        while (bottom > top && !Picture.Near(picture.At(1, bottom), Panel, 2)) bottom--;
        Assert.True(bottom - top > 100, $"the panel spans only rows {top}..{bottom}");

        int white = 0, blends = 0;
        for (int y = top + 3; y <= bottom - 3; y++)
        for (int x = 0; x < picture.Width; x++)
        {
            var (r, g, b) = picture.At(x, y);
            double t = (r - Panel.R) / (255.0 - Panel.R);
            int expectedG = (int)Math.Round(Panel.G + t * (255 - Panel.G)), expectedB = (int)Math.Round(Panel.B + t * (255 - Panel.B));
            Assert.True(t > -0.02 && Math.Abs(g - expectedG) <= 6 && Math.Abs(b - expectedB) <= 6,
                $"pixel ({x}, {y}) is ({r}, {g}, {b}): neither the panel, the text's white nor a blend of the two");
            if (t > 0.95) white++;
            else if (t > 0.05) blends++;
        }
        Assert.True(white > 1500, $"only {white} white pixels: the text is not drawn");
        Assert.True(blends > 300, $"only {blends} blended pixels: the glyphs' edges are not smooth");
    }
}
