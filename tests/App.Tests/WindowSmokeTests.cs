namespace Convoy.App.Tests;

/// <summary>The real window under a display: it draws authored scenes, takes injected input and remembers its size.</summary>
[Collection("Window")]
public sealed class WindowSmokeTests
{
    private const string ClickLine = "AudioSource 'ClickProbe': Play without a clip.";
    private static readonly (int, int, int) ClearColour = (0x20, 0x30, 0x50);
    private static readonly (int, int, int) ButtonColour = (0x30, 0xC0, 0x40);
    private const double ButtonY = (960.0 - 100.0) / 960.0;

    [DisplayFact]
    public void Smoke_scene_shows_the_clear_colour_a_lit_cube_and_the_button()
    {
        using var host = new HostRun();
        host.Run("--assets", HostRun.TestAssets, "--scene", "0", "--frames", "20", "--fixed-step", "--size", "540x960", "--screenshot", host.Screenshot);
        host.AssertClean();

        var picture = Picture.Load(host.Screenshot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(Picture.Near(picture.AtFraction(0.03, 0.03), ClearColour, 3), $"corner is {picture.AtFraction(0.03, 0.03)}, not the clear colour");
        Assert.True(Picture.Near(picture.AtFraction(0.5, ButtonY), ButtonColour, 3), $"button is {picture.AtFraction(0.5, ButtonY)}");

        // The cube's visible faces are red but lit differently: a light that does nothing would give one shade.
        int darkest = int.MaxValue, brightest = 0, red = 0;
        for (int y = 380; y < 580; y += 4)
        for (int x = 170; x < 370; x += 4)
        {
            var (r, g, b) = picture.At(x, y);
            if (r < g + 40 || r < b + 40) continue;
            red++;
            darkest = Math.Min(darkest, r);
            brightest = Math.Max(brightest, r);
        }
        Assert.True(red > 200, $"only {red} red samples around the centre: the cube is not drawn there");
        Assert.True(brightest - darkest > 30, $"the cube's faces range only {darkest}..{brightest}: it is not lit");
        Assert.True(picture.DistinctColours() > 4, "the frame is nearly blank");
    }

    [DisplayTheory]
    [InlineData("a tap on the button clicks it", 1, new[] { "down:0.5,0.8958@8", "up@11" })]
    [InlineData("a press that slides off the button does not click", 0, new[] { "down:0.5,0.8958@8", "move:0.5,0.5@10", "up@12" })]
    [InlineData("a press begun elsewhere and released on the button does not click", 0, new[] { "down:0.5,0.5@8", "move:0.5,0.8958@10", "up@12" })]
    public void Injected_pointer_presses_the_button_by_the_pointer_rule(string why, int clicks, string[] steps)
    {
        using var host = new HostRun();
        var args = new List<string> { "--assets", HostRun.TestAssets, "--frames", "16", "--fixed-step", "--size", "540x960" };
        foreach (var step in steps) args.AddRange(["--input", step]);
        host.Run(args.ToArray());
        Assert.True(host.ExitCode == 0, host.Output);
        int seen = host.Output.Split('\n').Count(l => l.Contains(ClickLine, StringComparison.Ordinal));
        Assert.True(clicks == seen, $"{why}: expected {clicks} click(s), saw {seen}\n{host.Output}");
    }

    [DisplayFact]
    public void The_window_opens_at_its_remembered_size_and_a_damaged_settings_file_gives_the_default()
    {
        using var host = new HostRun();
        string settings = Path.Combine(host.DataPath, "window.json");

        File.WriteAllText(settings, """{ "width": 600, "height": 900 }""");
        host.Run("--assets", HostRun.TestAssets, "--frames", "5", "--screenshot", host.Screenshot);
        Assert.True(host.ExitCode == 0, host.Output);
        var picture = Picture.Load(host.Screenshot);
        Assert.Equal((600, 900), (picture.Width, picture.Height));
        Assert.Contains("\"width\": 600", File.ReadAllText(settings), StringComparison.Ordinal);

        File.WriteAllText(settings, "{ not json");
        host.Run("--assets", HostRun.TestAssets, "--frames", "5", "--screenshot", host.Screenshot);
        Assert.True(host.ExitCode == 0, host.Output);
        Assert.Contains("window settings could not be read", host.Output, StringComparison.Ordinal);
        picture = Picture.Load(host.Screenshot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
    }

    [DisplayFact]
    public void The_boot_scene_of_the_build_list_starts_cleanly()
    {
        using var host = new HostRun();
        host.Run("--frames", "30", "--fixed-step", "--size", "540x960", "--screenshot", host.Screenshot);
        host.AssertClean();
        Assert.True(File.Exists(host.Screenshot));
    }

    [DisplayTheory]
    [InlineData(true)]
#if !DEBUG
    [InlineData(false)]
#endif
    public void The_game_scene_draws_and_an_injected_tap_then_drag_aims_the_gun(bool dev)
    {
        using var host = new HostRun();
        var args = new List<string> { "--scene", "1", "--frames", "110", "--fixed-step", "--size", "540x960", "--screenshot", host.Screenshot };
        if (dev) args.Add("--dev");
        // Tap the start screen, then press again and drag upward: the game aims while the pointer is held.
        args.AddRange(["--input", "down:0.5,0.6@20", "--input", "up@23", "--input", "down:0.5,0.7@50"]);
        for (int i = 1; i <= 10; i++) args.AddRange(["--input", FormattableString.Invariant($"move:{0.5 + 0.005 * i:F3},{0.7 - 0.01 * i:F3}@{50 + i * 3}")]);
        host.Run(args.ToArray());
        host.AssertClean();
        // The aim's debug lines are development mode's; a player's release build writes none.
        Assert.Equal(dev, host.Output.Contains("AIM: (", StringComparison.Ordinal));
        Assert.True(Picture.Load(host.Screenshot).DistinctColours() > 100, "the game scene's frame is nearly blank");
    }

    [DisplayFact]
    public void A_playing_video_covers_the_window_letterboxed()
    {
        using var host = new HostRun();
        host.Run("--assets", HostRun.TestAssets, "--scene", "1", "--frames", "10", "--fixed-step", "--size", "540x960", "--screenshot", host.Screenshot);
        host.AssertClean();
        var picture = Picture.Load(host.Screenshot);
        Assert.True(Picture.Near(picture.AtFraction(0.5, 0.5), (255, 0, 255), 3), $"centre is {picture.AtFraction(0.5, 0.5)}, not the video's frame");
        // A 4:3 clip fills the width of a portrait window; the bands above and below are black, not the scene.
        Assert.True(Picture.Near(picture.AtFraction(0.5, 0.05), (0, 0, 0), 3), $"top band is {picture.AtFraction(0.5, 0.05)}");
    }

    [DisplayFact]
    public void A_missing_first_scene_fails_with_a_message()
    {
        using var host = new HostRun();
        host.Run("--assets", HostRun.TestAssets, "--scene", "5", "--frames", "3");
        Assert.NotEqual(0, host.ExitCode);
        Assert.Contains("The first scene (#5) could not be started", host.Output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Help_prints_every_option_and_a_mistake_prints_the_usage_and_exits_with_2()
    {
        using var host = new HostRun();
        host.Run("--help");
        Assert.Equal(0, host.ExitCode);
        Assert.Contains("--level N", host.Output, StringComparison.Ordinal);

        foreach (var wrong in new[] { new[] { "--no-such-option" }, new[] { "--frames", "many" } })
        {
            host.Run(wrong);
            Assert.True(host.ExitCode == 2, $"{string.Join(' ', wrong)} exited with {host.ExitCode}:\n{host.Output}");
            Assert.Contains("Usage: Convoy", host.Output, StringComparison.Ordinal);
        }
    }

    [DisplayFact]
    public void The_players_fullscreen_setting_opens_the_window_over_the_whole_screen()
    {
        using var host = new HostRun();
        File.WriteAllText(Path.Combine(host.DataPath, "preferences.json"), """{ "settings.fullscreen": { "int": 1 } }""");
        host.Run("--assets", HostRun.TestAssets, "--frames", "8", "--fixed-step", "--screenshot", host.Screenshot);
        host.AssertClean();
        var picture = Picture.Load(host.Screenshot);
        Assert.True(picture.Width > 540 && picture.Height > 960, $"the window is {picture.Width} x {picture.Height}, not the screen");
    }

    [DisplayFact]
    public void With_a_size_given_fullscreen_stays_off_and_the_stored_choice_is_left_as_it_was()
    {
        using var host = new HostRun();
        // F11 during play: the window stays as --size made it, the log says why, and nothing is stored for the next start.
        host.Run("--scene", "1", "--frames", "60", "--fixed-step", "--size", "540x960", "--screenshot", host.Screenshot,
            "--input", "key:F11@20");
        host.AssertClean();
        var picture = Picture.Load(host.Screenshot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.Contains("Fullscreen is left as it was: --size keeps the window at the size it gave.", host.Output, StringComparison.Ordinal);
        string preferences = File.ReadAllText(Path.Combine(host.DataPath, "preferences.json"));
        Assert.DoesNotMatch("\"settings.fullscreen\"\\s*:\\s*\\{\\s*\"int\"\\s*:\\s*1", preferences);
    }

    [DisplayFact]
    public void Escape_opens_the_pause_menu_over_the_game_with_resume_focused()
    {
        using var host = new HostRun();
        // Enter starts the level; a first Escape skips the first-time coach, the second pauses; the picture is taken
        // with the menu up.
        host.Run("--scene", "1", "--frames", "80", "--fixed-step", "--size", "540x960", "--screenshot", host.Screenshot,
            "--input", "key:Return@30", "--input", "key:Escape@45", "--input", "key:Escape@55");
        host.AssertClean();
        var picture = Picture.Load(host.Screenshot);
        // RESUME sits 250 reference pixels above the middle; at 540 x 960 the menu is drawn at half its reference size.
        // Focused, it is drawn in the menus' focused colour (the others are not).
        var resume = picture.At(270 - 120, 480 - 125);
        Assert.True(Picture.Near(resume, (0x41, 0x64, 0x8A), 12), $"RESUME is {resume}, not the focused entry's colour");
        var restart = picture.At(270 - 120, 480 - 55);
        Assert.True(Picture.Near(restart, (0x2A, 0x3A, 0x4C), 12), $"RESTART LEVEL is {restart}, not an entry without the focus");
        // The focus ring runs just outside the button's top edge (32 pixels above its middle).
        bool ring = Enumerable.Range(480 - 125 - 42, 12).Any(y => Picture.Near(picture.At(270, y), (0xFF, 0xD1, 0x4A), 40));
        Assert.True(ring, "no focus ring above RESUME");
    }
}
