/*
 * Drives the quality choice with made-up frame times, so the outcome depends on the numbers fed in
 * and not on the machine's speed. Each test builds a choice over the test engine's settings and
 * preferences, feeds it frames, then checks the quality in use, the stored preference and
 * sometimes the log. A restart of the engine stands for the next start of the game: what was
 * stored carries over, and a new choice is built to read it.
 */
using Convoy.App.Rendering;
using Engine.Rendering;

namespace Convoy.App.Tests.Rendering;

/// <summary>Which quality the host draws at, and the first start's measurement that stores it.</summary>
public sealed class QualityChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees a quality stored by
    /// another.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Reads the engine's runtime at the time of the call, so after a restart a new choice has to
    /// be made to work on the new settings and preferences.
    /// </summary>
    private QualityChoice Choice(RenderQuality? forced = null, bool interactive = true) =>
        new(_engine.Runtime.Settings, _engine.Runtime.Preferences, forced, interactive);

    // Frames of the game scene (plenty of draws) that each took workMs before the wait for the cap.
    private static void Frames(QualityChoice choice, int count, double workMs)
    {
        for (int i = 0; i < count; i++) choice.Update(workMs / 1000.0, sceneDraws: 60, targetFrameRate: 60);
    }

    /// <summary>
    /// Null means that no quality has been stored, which the tests must tell apart from a stored
    /// "Off".
    /// </summary>
    private string? Stored() => _engine.Runtime.Preferences.HasKey("settings.quality") ? _engine.Runtime.Preferences.GetString("settings.quality") : null;

    /// <summary>
    /// At 60 fps a frame has 16.7 ms; High needs at most 11.7 ms and Low at most 14.2 ms. So 5 ms
    /// gives High, 12 ms misses High but fits Low, and 30 ms fits neither and gives Off.
    /// </summary>
    [Theory]
    [InlineData(5.0, RenderQuality.High)]
    [InlineData(12.0, RenderQuality.Low)]
    [InlineData(30.0, RenderQuality.Off)]
    public void The_first_start_measures_and_stores_the_highest_quality_that_holds_the_cap(double workMs, RenderQuality expected)
    {
        var choice = Choice();
        Assert.Equal(RenderQuality.High, choice.Current);
        // Splash frames draw almost nothing and are not measured.
        for (int i = 0; i < 200; i++) choice.Update(0.1, sceneDraws: 2, targetFrameRate: 60);
        // Had those 200 frames of 100 ms counted, they would have pointed to Off.
        Assert.Null(Stored());

        Frames(choice, 300, workMs);
        Assert.Equal(expected, choice.Current);
        Assert.Equal(expected.ToString(), Stored());
        Assert.Equal(expected, _engine.Runtime.Settings.Quality.Value);
        Assert.Contains(_engine.Log.Messages(), m => m.StartsWith($"Render quality set to {expected}", StringComparison.Ordinal));

        // The next start reads the choice; one below High is measured once more and never lowered by it.
        _engine.Restart();
        var next = Choice();
        Frames(next, 300, 100.0);
        Assert.Equal(expected, next.Current);
        Assert.Equal(expected.ToString(), Stored());
        if (expected == RenderQuality.Low) // High is not measured again; Off cannot be lowered
            Assert.Contains(_engine.Log.Messages(), m => m.StartsWith($"Render quality kept at {expected}, as the first start chose: this start was slower (a typical measured frame took 100.0 ms", StringComparison.Ordinal));
        _engine.Restart();
        var third = Choice();
        Assert.Equal(expected, third.Current);
        // Frames of 1 ms would earn High if this start measured, so an unchanged Low or Off shows
        // that it does not.
        Frames(third, 300, 1.0);
        Assert.Equal(expected, third.Current);

        // A reset goes back to what this machine was measured to hold, not to the setting's default.
        var settings = _engine.Runtime.Settings;
        // Picks a value that differs from the expected one, so the reset has something to undo.
        settings.Quality.Value = expected == RenderQuality.High ? RenderQuality.Off : RenderQuality.High;
        settings.ResetToDefaults();
        Assert.Equal(expected, settings.Quality.Value);
        Assert.Equal(expected, third.Current);
        _engine.Restart();
        Assert.Equal(expected, _engine.Runtime.Settings.Quality.Value);
    }

    [Fact]
    public void Frames_that_a_busy_machine_holds_up_now_and_then_do_not_lower_the_quality()
    {
        // The loop gives 100 frames of 8 ms and 200 of 33 ms. Their mean is about 24.7 ms and
        // their median 33 ms, both too slow for Low, so High is reached only if the typical frame
        // is taken from the fast end.
        var choice = Choice();
        // Two frames in three held up to twice the cap's budget by other programs; the game's own frames take 8 ms.
        for (int i = 0; i < 300; i++) choice.Update((i % 3 == 0 ? 8.0 : 33.0) / 1000.0, sceneDraws: 60, targetFrameRate: 60);

        Assert.Equal(RenderQuality.High, choice.Current);
        Assert.Equal("High", Stored());
        Assert.Contains(_engine.Log.Messages(), m => m == "Render quality set to High: a typical measured frame took 8.0 ms; High needs at most 11.7 ms of the 16.7 ms a frame has. It can be changed in Settings.");
    }

    [Theory]
    [InlineData(5.0, RenderQuality.High)]
    [InlineData(12.0, RenderQuality.Low)]
    [InlineData(30.0, RenderQuality.Off)]
    public void A_first_start_slowed_throughout_is_measured_again_once_on_the_next_start(double secondMs, RenderQuality expected)
    {
        var first = Choice();
        // 20 ms is over Low's 14.2 ms, so the first start stores Off.
        Frames(first, 300, 20.0);
        Assert.Equal("Off", Stored());
        Assert.Contains(_engine.Log.Messages(), m => m.StartsWith("Render quality set to Off: a typical measured frame took 20.0 ms; Low needs at most 14.2 ms", StringComparison.Ordinal));

        _engine.Restart();
        var second = Choice();
        // Off is stored, yet the choice runs at High while it measures again.
        Assert.Equal(RenderQuality.High, second.Current); // measuring
        Frames(second, 300, secondMs);
        Assert.Equal(expected, second.Current);
        Assert.Equal(expected.ToString(), Stored());
        Assert.Contains(_engine.Log.Messages(), m => m.StartsWith($"Render quality set to {expected}", StringComparison.Ordinal) && m.Contains("(the first start chose Off)", StringComparison.Ordinal));

        // Once only, whatever the second measurement found.
        _engine.Restart();
        var third = Choice();
        Assert.Equal(expected, third.Current);
        Frames(third, 300, 1.0);
        Assert.Equal(expected, third.Current);
    }

    [Fact]
    public void A_quality_the_player_chose_after_the_first_start_is_not_measured_again()
    {
        var first = Choice();
        Frames(first, 300, 20.0);
        Assert.Equal("Off", Stored());
        // Low differs from the measured Off, which marks it as the player's own choice; the 1 ms
        // frames below would otherwise raise it to High.
        _engine.Runtime.Settings.Quality.Value = RenderQuality.Low;
        _engine.Runtime.Settings.Save();

        _engine.Restart();
        var next = Choice();
        Assert.Equal(RenderQuality.Low, next.Current);
        Frames(next, 300, 1.0);
        Assert.Equal(RenderQuality.Low, next.Current);
        Assert.Equal("Low", Stored());
    }

    [Fact]
    public void The_command_line_wins_for_the_run_and_stores_nothing_and_a_scripted_run_never_measures()
    {
        // The fast frames would give High if measured, so Off shows that the forced quality holds.
        var forced = Choice(RenderQuality.Off);
        Frames(forced, 300, 1.0);
        Assert.Equal(RenderQuality.Off, forced.Current);
        Assert.Null(Stored());

        var scripted = Choice(interactive: false);
        Frames(scripted, 300, 1.0);
        // With nothing stored and no measurement, the quality is the settings' own Low, not the
        // High that a measuring start begins with.
        Assert.Equal(RenderQuality.Low, scripted.Current);
        Assert.Null(Stored());
    }

    [Fact]
    public void A_change_in_the_settings_applies_at_once()
    {
        _engine.Runtime.Settings.Quality.Value = RenderQuality.Off;
        var choice = Choice();
        Assert.Equal(RenderQuality.Off, choice.Current);
        // No frame is fed between the change and the check, so the existing choice must follow the
        // setting without an update.
        _engine.Runtime.Settings.Quality.Value = RenderQuality.High;
        Assert.Equal(RenderQuality.High, choice.Current);
    }
}
