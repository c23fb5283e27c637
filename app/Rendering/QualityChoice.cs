using Engine;
using Engine.Rendering;

namespace Convoy.App.Rendering;

/// <summary>
/// Which render quality the host draws at: <c>--quality</c> for this run, else the stored preference (followed as
/// the settings screen changes it), else, on an interactive first start, a measurement: once the game scene is
/// drawing, a few frames at High's shadows, then at Low's if those were too slow, and the highest quality whose
/// frames leave room within the frame-rate cap is stored. Anti-aliasing belongs to the window, which is made before
/// any frame: High's multisampling starts with the next start after it is chosen.
/// </summary>
internal sealed class QualityChoice
{
    private const int WarmUpFrames = 30;
    private const int MeasuredFrames = 45;
    // High must leave room for the multisampling it adds at the next start; Low only for the game's own frame work.
    private const double HighShare = 0.5, LowShare = 0.85;
    private const int SceneDrawsToMeasure = 20;

    private readonly StoredPreferences _preferences;
    private readonly RenderQuality? _forced;
    private readonly double[] _samples = new double[MeasuredFrames];
    private string? _seenStored;
    private bool _probing;
    private int _probeFrame;

    public QualityChoice(StoredPreferences preferences, RenderQuality? forced, bool interactive)
    {
        _preferences = preferences;
        _forced = forced;
        _probing = forced is null && interactive && !RenderQualitySetting.IsChosen(preferences);
        Current = forced ?? (_probing ? RenderQuality.High : RenderQualitySetting.Read(preferences));
        _seenStored = preferences.GetString(RenderQualitySetting.Key, "");
    }

    /// <summary>The quality to draw this frame at.</summary>
    public RenderQuality Current { get; private set; }

    /// <summary>Whether the window should be opened with multisampling (High, chosen before this start).</summary>
    public bool Multisampling => Current == RenderQuality.High && !_probing;

    /// <summary>
    /// Called once a frame with the last frame's work time (without the wait for the cap) and the scene's draws.
    /// Allocates nothing unless the stored preference changed.
    /// </summary>
    public void Update(double workSeconds, int sceneDraws, int targetFrameRate)
    {
        if (_probing)
        {
            Probe(workSeconds, sceneDraws, targetFrameRate);
            return;
        }
        if (_forced is not null) return;
        string stored = _preferences.GetString(RenderQualitySetting.Key, "");
        if (ReferenceEquals(stored, _seenStored)) return;
        _seenStored = stored;
        Current = RenderQualitySetting.Read(_preferences);
    }

    private void Probe(double workSeconds, int sceneDraws, int targetFrameRate)
    {
        // The splash and loading frames say nothing about the game's.
        if (sceneDraws < SceneDrawsToMeasure && _probeFrame == 0) return;
        _probeFrame++;
        if (_probeFrame <= WarmUpFrames) return;
        _samples[_probeFrame - WarmUpFrames - 1] = workSeconds;
        if (_probeFrame < WarmUpFrames + MeasuredFrames) return;

        Array.Sort(_samples);
        double median = _samples[MeasuredFrames / 2];
        double budget = 1.0 / (targetFrameRate > 0 ? targetFrameRate : 60);
        if (Current == RenderQuality.High && median <= budget * HighShare) Choose(RenderQuality.High, median, budget);
        else if (Current == RenderQuality.Low && median <= budget * LowShare) Choose(RenderQuality.Low, median, budget);
        else if (Current == RenderQuality.Low) Choose(RenderQuality.Off, median, budget);
        else
        {
            Current = RenderQuality.Low;
            _probeFrame = 0;
        }
    }

    private void Choose(RenderQuality quality, double median, double budget)
    {
        _probing = false;
        Current = quality;
        RenderQualitySetting.Write(_preferences, quality);
        _preferences.Save();
        _seenStored = _preferences.GetString(RenderQualitySetting.Key, "");
        Log.Info(FormattableString.Invariant($"Render quality set to {quality}: the last measured frames took {median * 1000:F1} ms against {budget * 1000:F1} ms a frame. It can be changed in Settings."));
    }
}
