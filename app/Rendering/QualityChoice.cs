using Engine;
using Engine.Rendering;
using Engine.Settings;

namespace Convoy.App.Rendering;

/// <summary>
/// Which render quality the host draws at: <c>--quality</c> for this run, else the player's setting (followed as the
/// settings screen changes it), else, on an interactive first start with nothing stored, a measurement: once the
/// game scene is drawing, a few frames at High's shadows, then at Low's if those were too slow, and the highest
/// quality whose frames leave room within the frame-rate cap is stored as the player's setting.
/// </summary>
internal sealed class QualityChoice
{
    private const int WarmUpFrames = 30;
    private const int MeasuredFrames = 45;
    // Both leave room for the game's own frame work; High more, as its edge filter grows with what the picture shows.
    private const double HighShare = 0.7, LowShare = 0.85;
    private const int SceneDrawsToMeasure = 20;

    private readonly PlayerSettings _settings;
    private readonly RenderQuality? _forced;
    private readonly double[] _samples = new double[MeasuredFrames];
    private bool _probing;
    private int _probeFrame;
    private RenderQuality _probed;

    public QualityChoice(PlayerSettings settings, StoredPreferences preferences, RenderQuality? forced, bool interactive)
    {
        _settings = settings;
        _forced = forced;
        _probing = forced is null && interactive && !preferences.HasKey(settings.Quality.Key);
        _probed = RenderQuality.High;
    }

    /// <summary>The quality to draw this frame at.</summary>
    public RenderQuality Current => _forced ?? (_probing ? _probed : _settings.Quality.Value);

    /// <summary>Called once a frame with the last frame's work time (without the wait for the cap) and the scene's draws.</summary>
    public void Update(double workSeconds, int sceneDraws, int targetFrameRate)
    {
        if (!_probing) return;
        // The splash and loading frames say nothing about the game's.
        if (sceneDraws < SceneDrawsToMeasure && _probeFrame == 0) return;
        _probeFrame++;
        if (_probeFrame <= WarmUpFrames) return;
        _samples[_probeFrame - WarmUpFrames - 1] = workSeconds;
        if (_probeFrame < WarmUpFrames + MeasuredFrames) return;

        Array.Sort(_samples);
        double median = _samples[MeasuredFrames / 2];
        double budget = 1.0 / (targetFrameRate > 0 ? targetFrameRate : 60);
        if (_probed == RenderQuality.High && median <= budget * HighShare) Choose(RenderQuality.High, median, budget, HighShare);
        else if (_probed == RenderQuality.Low) Choose(median <= budget * LowShare ? RenderQuality.Low : RenderQuality.Off, median, budget, LowShare);
        else
        {
            _probed = RenderQuality.Low;
            _probeFrame = 0;
        }
    }

    private void Choose(RenderQuality quality, double median, double budget, double share)
    {
        _probing = false;
        _settings.RecordMeasuredQuality(quality);
        // The rule leaves the game's own work room, so the line names the share it compared with, not the whole frame.
        double limit = budget * share;
        Log.Info(FormattableString.Invariant($"Render quality set to {quality}: frames drawn at {_probed} took {median * 1000:F1} ms, {(median <= limit ? "within" : "more than")} the {limit * 1000:F1} ms that {_probed} may take ({share * 100:F0} % of the {budget * 1000:F1} ms frame). It can be changed in Settings."));
    }
}
