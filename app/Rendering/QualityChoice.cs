using Engine;
using Engine.Rendering;
using Engine.Settings;

namespace Convoy.App.Rendering;

/// <summary>
/// Which render quality the host draws at: <c>--quality</c> for this run, else the player's setting (followed as the
/// settings screen changes it), else, on an interactive first start with nothing stored, a measurement: once the
/// game scene is drawing, a few frames at High's shadows, then at Low's if those were too slow, and the highest
/// quality whose frames leave room within the frame-rate cap is stored as the player's setting. A first start that
/// chose less than High may have been a busy moment, so the next interactive start measures once more, unless the
/// player has changed the setting since, and the higher of the two choices stands.
/// </summary>
internal sealed class QualityChoice
{
    private const int WarmUpFrames = 30;
    private const int MeasuredFrames = 45;
    // Both leave room for the game's own frame work; High more, as its edge filter grows with what the picture shows.
    private const double HighShare = 0.7, LowShare = 0.85;
    private const int SceneDrawsToMeasure = 20;
    // The choice of a first measurement that is to be checked on the next start.
    private const string RecheckKey = "settings.quality.recheck";

    private readonly PlayerSettings _settings;
    private readonly StoredPreferences _preferences;
    private readonly RenderQuality? _forced;
    private readonly double[] _samples = new double[MeasuredFrames];
    private readonly RenderQuality? _firstChoice;
    private bool _probing;
    private int _probeFrame;
    private RenderQuality _probed;

    public QualityChoice(PlayerSettings settings, StoredPreferences preferences, RenderQuality? forced, bool interactive)
    {
        _settings = settings;
        _preferences = preferences;
        _forced = forced;
        string qualityKey = settings.Quality.Key;
        if (forced is null && interactive && preferences.HasKey(RecheckKey))
        {
            // A setting the player changed since the first start is theirs: no second measurement.
            string first = preferences.GetString(RecheckKey);
            if (preferences.GetString(qualityKey) == first && Enum.TryParse(first, out RenderQuality parsed)) _firstChoice = parsed;
            else ForgetRecheck();
        }
        _probing = forced is null && interactive && (!preferences.HasKey(qualityKey) || _firstChoice is not null);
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

        // The lower quartile: what a frame of the game costs here, where the median also counts the frames that other
        // programs on a busy machine held up, which a lower quality would not make any shorter.
        Array.Sort(_samples);
        double typical = _samples[MeasuredFrames / 4];
        double budget = 1.0 / (targetFrameRate > 0 ? targetFrameRate : 60);
        if (_probed == RenderQuality.High && typical <= budget * HighShare) Choose(RenderQuality.High, typical, budget);
        else if (_probed == RenderQuality.Low) Choose(typical <= budget * LowShare ? RenderQuality.Low : RenderQuality.Off, typical, budget);
        else
        {
            _probed = RenderQuality.Low;
            _probeFrame = 0;
        }
    }

    private void Choose(RenderQuality measured, double typical, double budget)
    {
        _probing = false;
        bool recheck = _firstChoice is not null;
        var quality = recheck && _firstChoice > measured ? _firstChoice.Value : measured;
        if (recheck || quality == RenderQuality.High) ForgetRecheck();
        else _preferences.SetString(RecheckKey, quality.ToString());
        // Stored even when it is the default, so the next start does not measure again; a reset comes back to it.
        _settings.RecordMeasuredQuality(quality);
        string figures = Measured(measured, typical, budget);
        Log.Info(quality == measured
            ? FormattableString.Invariant($"Render quality set to {quality}: {figures}{(recheck ? $" (the first start chose {_firstChoice})" : "")}. It can be changed in Settings.")
            : FormattableString.Invariant($"Render quality kept at {quality}, as the first start chose: this start was slower ({figures}). It can be changed in Settings."));
    }

    // The figures beside the rule they were held to: a frame may take a share of the cap's budget, less at High.
    private static string Measured(RenderQuality measured, double typical, double budget)
    {
        double limit = budget * (measured == RenderQuality.High ? HighShare : LowShare);
        string rule = measured == RenderQuality.Off ? "Low needs" : $"{measured} needs";
        return FormattableString.Invariant($"a typical measured frame took {typical * 1000:F1} ms; {rule} at most {limit * 1000:F1} ms of the {budget * 1000:F1} ms a frame has");
    }

    private void ForgetRecheck() => _preferences.DeleteKey(RecheckKey);
}
