namespace Convoy.App.Tests;

/// <summary>The shipped build list in a real window: the splash clip first, then the game scene in its place.</summary>
[Collection("Window")]
public sealed class BootWindowTests
{
    // The clip's background gradient starts at #2B3A4A (tools/make-splash.sh), quantised a little by the GIF palette.
    private static readonly (int, int, int) SplashTop = (0x2B, 0x3A, 0x4A);

    private static Picture Shot(HostRun host, int frames)
    {
        host.Run("--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "--size", "540x960", "--screenshot", host.Screenshot);
        host.AssertClean();
        return Picture.Load(host.Screenshot);
    }

    private static int TitleYellowPixels(Picture picture, double fromY, double toY)
    {
        int count = 0;
        for (int y = (int)(fromY * picture.Height); y < toY * picture.Height; y += 2)
        for (int x = 0; x < picture.Width; x += 2)
        {
            var (r, g, b) = picture.At(x, y);
            if (r > 200 && g is > 150 and < 225 && b < 120) count++;
        }
        return count;
    }

    [DisplayFact]
    public void The_splash_fills_the_window_and_the_game_scene_follows_it()
    {
        using var host = new HostRun();

        // 1.5 s in: the clip's title is up, over its dark gradient, full screen (the clip is 2:3 scaled to 540 × 960).
        var splash = Shot(host, 90);
        Assert.True(Picture.Near(splash.AtFraction(0.02, 0.02), SplashTop, 12), $"top-left is {splash.AtFraction(0.02, 0.02)}, not the splash");
        Assert.True(TitleYellowPixels(splash, 0.30, 0.45) > 300, "the splash's title is not where the clip draws it");

        // 7 s in: the switch (3.1 s) has happened and the game scene's start screen is drawn instead.
        var game = Shot(host, 420);
        Assert.False(Picture.Near(game.AtFraction(0.02, 0.02), SplashTop, 12), $"top-left is {game.AtFraction(0.02, 0.02)}: still the splash");
        Assert.True(game.DistinctColours() > 50, "the game's frame is nearly blank");
        Assert.True(TitleYellowPixels(game, 0.02, 0.11) > 300, "the start screen's title is not shown over the sky");
    }
}
