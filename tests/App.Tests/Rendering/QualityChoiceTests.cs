using Convoy.App.Rendering;
using Engine.Rendering;

namespace Convoy.App.Tests.Rendering;

/// <summary>Which quality the host draws at, and the first start's measurement that stores it.</summary>
public sealed class QualityChoiceTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private QualityChoice Choice(RenderQuality? forced = null, bool interactive = true) =>
        new(_engine.Runtime.Settings, _engine.Runtime.Preferences, forced, interactive);

    // Frames of the game scene (plenty of draws) that each took workMs before the wait for the cap.
    private static void Frames(QualityChoice choice, int count, double workMs)
    {
        for (int i = 0; i < count; i++) choice.Update(workMs / 1000.0, sceneDraws: 60, targetFrameRate: 60);
    }

    private string? Stored() => _engine.Runtime.Preferences.HasKey("settings.quality") ? _engine.Runtime.Preferences.GetString("settings.quality") : null;

    [Theory]
    [InlineData(5.0, RenderQuality.High, "frames drawn at High took 5.0 ms, within the 11.7 ms that High may take (70 % of the 16.7 ms frame)")]
    [InlineData(12.0, RenderQuality.Low, "frames drawn at Low took 12.0 ms, within the 14.2 ms that Low may take (85 % of the 16.7 ms frame)")]
    [InlineData(15.0, RenderQuality.Off, "frames drawn at Low took 15.0 ms, more than the 14.2 ms that Low may take (85 % of the 16.7 ms frame)")]
    [InlineData(30.0, RenderQuality.Off, "frames drawn at Low took 30.0 ms, more than the 14.2 ms")]
    public void The_first_start_measures_and_stores_the_highest_quality_that_holds_the_cap(double workMs, RenderQuality expected, string said)
    {
        var choice = Choice();
        Assert.Equal(RenderQuality.High, choice.Current);
        // Splash frames draw almost nothing and are not measured.
        for (int i = 0; i < 200; i++) choice.Update(0.1, sceneDraws: 2, targetFrameRate: 60);
        Assert.Null(Stored());

        Frames(choice, 300, workMs);
        Assert.Equal(expected, choice.Current);
        Assert.Equal(expected.ToString(), Stored());
        Assert.Equal(expected, _engine.Runtime.Settings.Quality.Value);
        // Under the whole frame's time and still Off reads as a contradiction unless the line names the share it compared with.
        Assert.Contains(_engine.Log.Messages(), m => m.StartsWith($"Render quality set to {expected}: {said}", StringComparison.Ordinal));

        // The next start reads the choice: no second measurement.
        _engine.Restart();
        var next = Choice();
        Assert.Equal(expected, next.Current);
        Frames(next, 300, 100.0);
        Assert.Equal(expected, next.Current);

        // A reset goes back to what this machine was measured to hold, not to the setting's default.
        var settings = _engine.Runtime.Settings;
        settings.Quality.Value = expected == RenderQuality.High ? RenderQuality.Off : RenderQuality.High;
        settings.ResetToDefaults();
        Assert.Equal(expected, settings.Quality.Value);
        Assert.Equal(expected, next.Current);
        _engine.Restart();
        Assert.Equal(expected, _engine.Runtime.Settings.Quality.Value);
    }

    [Fact]
    public void The_command_line_wins_for_the_run_and_stores_nothing_and_a_scripted_run_never_measures()
    {
        var forced = Choice(RenderQuality.Off);
        Frames(forced, 300, 1.0);
        Assert.Equal(RenderQuality.Off, forced.Current);
        Assert.Null(Stored());

        var scripted = Choice(interactive: false);
        Frames(scripted, 300, 1.0);
        Assert.Equal(RenderQuality.Low, scripted.Current);
        Assert.Null(Stored());
    }

    [Fact]
    public void A_change_in_the_settings_applies_at_once()
    {
        _engine.Runtime.Settings.Quality.Value = RenderQuality.Off;
        var choice = Choice();
        Assert.Equal(RenderQuality.Off, choice.Current);
        _engine.Runtime.Settings.Quality.Value = RenderQuality.High;
        Assert.Equal(RenderQuality.High, choice.Current);
    }
}
