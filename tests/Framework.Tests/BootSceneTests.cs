/*
 * Checks when LoadGameScene lets the game scene in, measured on the engine's clock from the moment
 * the boot scene loaded. Two switches compete: the video's end plus a pause, through
 * ActivateScene, and a fixed limit, through ForceLoadScene; the earlier one decides. BootRun
 * writes a temporary assets folder, listens for scene loads, starts scene 0 and runs one frame;
 * the tests then step the engine and compare the recorded times. The test of the shipped scene
 * drives a TestEngine directly instead.
 */
using Engine.Video;
using Quarvel.Lite.Bootstrap;

namespace Framework.Tests;

/// <summary>The boot scene: splash video, held background load of the game scene, and the two timed switches.</summary>
public sealed class BootSceneTests
{
    /// <summary>
    /// The unit of tolerance: a switch happens on a frame, so it can land a little after its due
    /// time.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Hands the engine the assembly of LoadGameScene, because the scene JSON refers to the
    /// component just by its name as a string.
    /// </summary>
    private static readonly EngineOptions FrameworkTypes = new() { AuthoredAssemblies = [typeof(LoadGameScene).Assembly] };

    /// <summary>Boots scene 0 and records when each scene switched in, in seconds after the boot scene did.</summary>
    private sealed class BootRun : IDisposable
    {
        private readonly BootAssets _assets;
        /// <summary>
        /// NaN until Boot has loaded, so a game load that came first would be recorded as NaN and
        /// fail the range checks.
        /// </summary>
        private double _bootTime = double.NaN;

        public BootRun(string? clip, string loaderFields = "")
        {
            _assets = new BootAssets(clip, loaderFields);
            Engine = new TestEngine(assetsPath: _assets.Root, options: FrameworkTypes);
            // Attached before LoadScene(0) so that Boot's own load sets the zero point. A scene
            // with another name counts as a game load, so a repeated switch shows up as a second
            // entry.
            Engine.Runtime.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.Name == "Boot") _bootTime = Engine.Timing.TimePrecise;
                else GameLoads.Add(Engine.Timing.TimePrecise - _bootTime);
            };
            Engine.Runtime.Scenes.LoadScene(0);
            // The boot scene must be in before its component can be fetched, so tests start with
            // one frame already run.
            Engine.Step();
            Boot = Engine.Runtime.Scenes.GetSceneByName("Boot")!.RootObjects[0].GetComponent<LoadGameScene>()!;
        }

        public TestEngine Engine { get; }
        public LoadGameScene Boot { get; }
        public List<double> GameLoads { get; } = new();
        public double Elapsed => Engine.Timing.TimePrecise - _bootTime;
        public Scene? GameScene => Engine.Runtime.Scenes.GetSceneByName("Game");
        /// <summary>
        /// Null once the scene is unloaded, which is how the tests tell a Single switch from an
        /// Additive one.
        /// </summary>
        public Scene? BootScene => Engine.Runtime.Scenes.GetSceneByName("Boot");

        public void StepUntilGame() => Engine.StepUntil(() => GameLoads.Count > 0, 10f, "game scene loaded");

        public void Dispose()
        {
            // The engine goes first because it works from the folder; BootAssets ignores an
            // IOException on deletion, so a file still in use could leave the folder behind
            // unnoticed.
            Engine.Dispose();
            _assets.Dispose();
        }
    }

    [Theory]
    [InlineData("Clip3s.gif", "Single", 3.1)]
    [InlineData("Clip8s.gif", "Single", 5.0)]
    [InlineData("Clip3s.gif", "Additive", 3.1)]
    [InlineData("Clip8s.gif", "Additive", 5.0)]
    public void The_game_scene_switches_in_at_the_video_end_plus_the_pause_or_at_the_forced_time(string clip, string mode, double expected)
    {
        // 3.1 is the 3 s clip plus the 0.1 s pause. The 8 s clip would give 8.1, so there the 5 s
        // limit comes first.
        using var run = new BootRun(clip, $"\"_loadSceneMode\": \"{mode}\"");

        run.StepUntilGame();

        Assert.InRange(run.GameLoads[0], expected, expected + 3 * Frame);
        Assert.Same(run.GameScene, run.Engine.Runtime.Scenes.ActiveScene);
        Assert.Equal(mode == "Additive", run.BootScene is not null);

        // Past the video's end and the forced time nothing switches again.
        run.Engine.StepSeconds(9f - (float)run.Elapsed);
        // At 9 s both 5 and 8.1 have passed, so a single entry means the losing switch added
        // nothing.
        Assert.Single(run.GameLoads);
        Assert.Same(run.GameScene, run.Engine.Runtime.Scenes.ActiveScene);
        if (mode == "Additive")
        {
            // In Additive mode the boot object lives on and its timers could still fire, so
            // neither may be left pending.
            Assert.False(run.Boot.IsInvoking("ActivateScene"));
            Assert.False(run.Boot.IsInvoking("ForceLoadScene"));
        }
    }

    [Fact]
    public void The_load_starts_held_in_the_first_playing_frame_and_the_video_end_cancels_the_forced_switch()
    {
        using var run = new BootRun("Clip3s.gif");
        // Kept in a local to prove further down that the video's end releases this very load and
        // does not start another.
        var load = run.Boot._sceneLoad;
        Assert.True(run.Boot._videoPlayer!.IsPlaying);
        Assert.NotNull(load);
        Assert.False(load.AllowSceneActivation);
        Assert.True(run.Boot.IsInvoking("ForceLoadScene"));

        run.Engine.Step();
        // A held load stops at 0.9; the rest waits for AllowSceneActivation.
        Assert.Equal(0.9f, load.Progress);
        Assert.Null(run.GameScene);

        // The forced switch is cancelled in the frame that ends the pause, at 3 + 0.1 s, so its
        // disappearance marks that moment. Allowing activation does not switch at once: GameLoads
        // stays empty until the next step.
        run.Engine.StepUntil(() => !run.Boot.IsInvoking("ForceLoadScene"), 10f, "forced switch cancelled");
        Assert.InRange(run.Elapsed, 3.1 - Frame / 2, 3.1 + Frame);
        Assert.True(load.AllowSceneActivation);
        Assert.Same(load, run.Boot._sceneLoad);
        Assert.Empty(run.GameLoads);

        run.Engine.Step();
        Assert.Single(run.GameLoads);
        Assert.Null(run.BootScene);
    }

    [Fact]
    public void A_long_video_is_still_playing_when_the_forced_time_lets_the_scene_in()
    {
        // Additive keeps the boot scene and its player alive after the switch, so the video can be
        // watched to its end.
        using var run = new BootRun("Clip8s.gif", "\"_loadSceneMode\": \"Additive\"");
        var player = run.Boot._videoPlayer!;

        run.StepUntilGame();
        Assert.True(player.IsPlaying);
        Assert.False(run.Boot.IsInvoking("ActivateScene"));

        run.Engine.StepUntil(() => !player.IsPlaying, 5f, "video ended");
        // The clip's end still schedules ActivateScene although the game is already in. Stepping
        // 0.2 s outlasts the 0.1 s pause, so the call has come due and must not add a load.
        Assert.True(run.Boot.IsInvoking("ActivateScene"));
        run.Engine.StepSeconds(0.2f);
        Assert.Single(run.GameLoads);
    }

    [Theory]
    [InlineData("broken")]
    [InlineData(null)]
    public void A_video_that_never_plays_still_reaches_the_game_scene_at_the_forced_time(string? clip)
    {
        using var run = new BootRun(clip);
        // The early load begins with a playing video, so here there is none and the forced switch
        // has to load the scene itself.
        Assert.Null(run.Boot._sceneLoad);

        run.StepUntilGame();

        Assert.InRange(run.GameLoads[0], 5.0, 5.0 + 2 * Frame);
        Assert.Same(run.GameScene, run.Engine.Runtime.Scenes.ActiveScene);
        Assert.Null(run.BootScene);
        Assert.Contains("QUARVEL LITE: The splash video did not play within 5 s; loading scene 1 now.", run.Engine.Log.Messages());
    }

    [Fact]
    public void The_forced_time_is_logged_the_same_in_every_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 2.5 as "2,5", so a message formatted with the current culture would not
        // match.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var run = new BootRun(null, "\"_forceLoadTime\": 2.5");
            run.StepUntilGame();
            Assert.Contains("QUARVEL LITE: The splash video did not play within 2.5 s; loading scene 1 now.", run.Engine.Log.Messages());
        }
        finally
        {
            // Restored even after a failed assert, because the culture belongs to the thread and
            // another test may run on it.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_forced_time_and_the_pause_are_the_designers()
    {
        using var run = new BootRun("Clip3s.gif", "\"_waitTimeAfterVideoHasEnded\": 0.5, \"_forceLoadTime\": 2");

        run.StepUntilGame();

        // The clip would switch at 3 + 0.5 = 3.5 s, so the authored limit of 2 s wins, well before
        // the usual 5.
        Assert.InRange(run.GameLoads[0], 2.0, 2.0 + 2 * Frame);
    }

    [Fact]
    public void The_shipped_boot_scene_plays_the_three_second_splash_and_loads_scene_one_in_place_of_itself()
    {
        using var engine = new TestEngine(options: FrameworkTypes);
        engine.Runtime.Scenes.LoadScene(0);
        engine.Step();

        // Single also fails when two root objects carry the component, not just when none does.
        var boot = engine.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<LoadGameScene>()).Single(c => c is not null)!;
        Assert.Equal(1, boot._sceneToLoad);
        Assert.Equal(SceneLoadMode.Single, boot._loadSceneMode);
        Assert.Equal(0.1f, boot._waitTimeAfterVideoHasEnded);
        Assert.Equal(5f, boot._forceLoadTime);
        VideoPlayer player = boot._videoPlayer!;
        Assert.True(player.IsPlaying);
        Assert.Equal(3.0, player.clip!.Duration, 3);
        Assert.Equal(1, boot._sceneLoad!.BuildIndex);
    }

    [Theory]
    [InlineData("key", true)]
    [InlineData("click", true)]
    [InlineData("gamepad", true)]
    [InlineData("key", false)]
    public void A_click_a_key_or_a_button_skips_the_splash_when_the_boot_scene_allows_it(string input, bool skippable)
    {
        using var run = new BootRun("Clip8s.gif", $"\"_skipOnInput\": {(skippable ? "true" : "false")}");
        run.Engine.StepSeconds(0.5f);
        switch (input)
        {
            case "key": run.Engine.TapKey(Key.Escape); break;
            case "click": run.Engine.Click(new System.Numerics.Vector2(10, 10)); break;
            case "gamepad": run.Engine.GamepadButtonDown(0, GamepadButton.South); break;
        }
        run.StepUntilGame();
        // Input is sent at 0.5 s, and five frames are left for the press and the switch. With
        // skipping off, the 8 s clip runs into the 5 s limit as if nothing was pressed.
        if (skippable) Assert.InRange(run.GameLoads[0], 0.5, 0.5 + 5 * Frame);
        else Assert.InRange(run.GameLoads[0], 5.0, 5.0 + 3 * Frame);
        Assert.Same(run.GameScene, run.Engine.Runtime.Scenes.ActiveScene);
    }
}
