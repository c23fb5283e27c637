using Engine.Settings;

namespace Engine.Replays;

/// <summary>
/// Records every attempt and plays replays back. An attempt is one load of <see cref="EngineOptions.ReplayScene"/>:
/// when that scene starts, the shared random generator gets a seed of its own and the recording begins with the
/// clocks, the held input and the preferences that shape play (<see cref="EngineOptions.ReplayPreferences"/>, the
/// settings that affect play and the control bindings); then every frame adds the time the host passed and the events the frame applied
/// (the host's input, whatever the game's actions later make of it). The game ends an attempt with its outcome
/// (<see cref="FinishAttempt"/>); leaving the scene or quitting ends it without one.
/// <para>While a replay plays (<see cref="Play"/>), its frames replace the host's: each frame takes the recorded time
/// and events, and what the host posts is dropped. The replay plays in a sandbox: the preferences and settings are
/// the recorded ones in memory only, nothing is written to disk, and <see cref="Stop"/> puts back everything the
/// player had. Main thread only.</para>
/// </summary>
public sealed class ReplaySystem
{
    private readonly EngineRuntime _runtime;
    private readonly ReplayRecorder _recorder = new();
    private ReplayPlayback? _playback;
    private List<InputEvent>? _liveHeld;
    private InputDevice _liveDevice;

    internal ReplaySystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        Library = new ReplayLibrary(runtime.Platform);
    }

    /// <summary>The build number written into each replay (the host sets it from the build's asset).</summary>
    public int BuildNumber { get; set; }

    /// <summary>The data folder's replays.</summary>
    public ReplayLibrary Library { get; }

    /// <summary>An attempt is being recorded.</summary>
    public bool IsRecording => _recorder.Active;

    /// <summary>A replay is playing: the frames are the replay's, and nothing is written or sent.</summary>
    public bool IsPlaying => _playback is not null;

    public ReplayPlayback? Playback => _playback;

    /// <summary>The last attempt that ended (with an outcome or without), for watching at once; none before the first.</summary>
    public Replay? LastAttempt { get; private set; }

    /// <summary>Where the last attempt was written, or none when it could not be.</summary>
    public string? LastAttemptPath { get; private set; }

    /// <summary>
    /// Ends the attempt in progress with its outcome line: it is kept as the newest attempt and, when
    /// <paramref name="keepAs"/> names a replay not kept yet, under that name for good. The frame in progress is
    /// part of it. Does nothing while a replay plays or when nothing is recorded. Returns the replay.
    /// </summary>
    public Replay? FinishAttempt(string outcome, bool won, string? keepAs = null)
    {
        if (!_recorder.Active) return null;
        _recorder.Stop();
        var replay = _recorder.ToReplay(_recorder.Info with { Outcome = outcome, Won = won }, _recorder.FrameCount);
        Keep(replay, keepAs);
        return replay;
    }

    /// <summary>The attempt in progress so far, or the last one when none is (a crash report's copy).</summary>
    public Replay? CurrentOrLast() =>
        _recorder.Active ? _recorder.ToReplay(_recorder.Info, _recorder.FrameCount) : LastAttempt;

    /// <summary>
    /// After an unhandled exception: writes the attempt so far (or the replay that was playing) beside the log as
    /// "crash-&lt;time&gt;.replay", and logs where as the last line. Returns the path, or none when there was nothing
    /// to keep or it could not be written.
    /// </summary>
    public string? KeepCrashReplay()
    {
        var replay = _playback?.Replay ?? CurrentOrLast();
        Stop();
        if (replay is null)
        {
            Log.Info("No attempt had begun, so no replay is kept for this crash.");
            return null;
        }
        string path = Path.Combine(_runtime.Platform.PersistentDataPath, "crash-" + ReplayLibrary.Stamp(DateTime.UtcNow) + ReplayFile.Extension);
        if (!ReplayLibrary.TryWrite(replay, path)) return null;
        Log.Error("The replay of the attempt that crashed is kept beside this log: " + path);
        return path;
    }

    /// <summary>
    /// Starts playing <paramref name="replay"/> from its scene's start: loads the scene at the next frame, with the
    /// recorded preferences in a sandbox. <paramref name="source"/> names the file it came from. Throws
    /// <see cref="ReplayFileException"/> when the replay's scene is not in this build.
    /// </summary>
    public void Play(Replay replay, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (_playback is not null) throw new InvalidOperationException("A replay is already playing; stop it first.");
        int index = _runtime.Scenes.BuildList.IndexOf(replay.Info.Scene);
        if (index < 0) throw new ReplayFileException(source ?? "(the last attempt)", $"it plays scene \"{replay.Info.Scene}\", which this build does not have");
        EndAbandoned(keepLastFrame: true);
        var preferences = _runtime.Preferences;
        preferences.BeginSandbox();
        var kept = PlayPreferenceKeys();
        foreach (var p in replay.Info.Preferences)
            if (kept.Contains(p.Key)) preferences.SetValue(p.Key, p.Value);
        // A preference the replay does not name plays as it does on a fresh start: absent.
        foreach (string key in kept)
            if (replay.Info.Find(key) is null) preferences.DeleteKey(key);
        _runtime.Settings.Reload();
        _runtime.Input.Actions.Reload(preferences);
        _runtime.Platform.WritesHeld = true;
        _liveHeld = _runtime.Input.CaptureHeld();
        _liveDevice = _runtime.Input.LastDevice;
        _playback = new ReplayPlayback(replay, source);
        _runtime.Scenes.LoadScene(index);
    }

    /// <summary>
    /// Stops the replay and gives the player back everything it had: preferences, settings, writes, the input as it
    /// was held. The replay's scene stays loaded; the caller loads what comes next. Nothing when none plays.
    /// </summary>
    public void Stop()
    {
        if (_playback is null) return;
        _playback = null;
        _runtime.Preferences.EndSandbox();
        _runtime.Settings.Reload();
        _runtime.Input.Actions.Reload(_runtime.Preferences);
        _runtime.Platform.WritesHeld = false;
        _runtime.Input.DiscardPending();
        _runtime.Input.RestoreHeld(_liveHeld ?? [], _liveDevice);
        _liveHeld = null;
    }

    /// <summary>
    /// Before a frame begins: the frame time it plays with. While a replay plays, the recorded one, and the display
    /// takes the recorded size, whatever the host set.
    /// </summary>
    internal float FrameTimeFor(float given)
    {
        if (_playback is not { } p) return given;
        ShowDisplayOf(p.Replay, p.Started ? Math.Min(p.Frame, p.Replay.FrameCount - 1) : 0);
        return p.NextFrameTime();
    }

    // The display takes the size the replay recorded for that frame, when it recorded one.
    private void ShowDisplayOf(Replay replay, int frame)
    {
        if (replay.DisplayAt(frame) is { } d) _runtime.Display.SetSize(d.Width, d.Height, d.Scale);
    }

    /// <summary>A scene's objects are about to be created (the others are gone): an attempt may begin here.</summary>
    internal void SceneStarting(Scene scene, SceneLoadMode mode)
    {
        // A scene added beside the attempt's is part of it.
        if (mode != SceneLoadMode.Single) return;
        if (_playback is { } playback)
        {
            if (playback.Started || scene.Name != playback.Replay.Info.Scene) return;
            var start = playback.Replay.Start;
            _runtime.Random.Seed(start.Seed);
            _runtime.Timing.Restore(start.Timing);
            _runtime.Input.RestoreHeld(start.HeldInput, start.LastDevice);
            ShowDisplayOf(playback.Replay, 0);
            playback.Started = true;
            playback.Frame = 0;
            return;
        }
        // The frame that left the scene is not the attempt's: its input is what left it.
        EndAbandoned(keepLastFrame: false);
        var recorded = _runtime.Options.ReplayScene;
        if (recorded is null || scene.Name != recorded) return;
        int seed = _runtime.Random.Range(0, int.MaxValue);
        _runtime.Random.Seed(seed);
        var info = new ReplayInfo
        {
            Build = BuildNumber,
            Scene = scene.Name,
            RecordedAt = DateTime.UtcNow,
            Preferences = CapturePreferences(),
        };
        var held = _runtime.Input.CaptureHeld();
        _recorder.Begin(info, new ReplayStart { Seed = seed, Timing = _runtime.Timing.Capture(), HeldInput = held, LastDevice = _runtime.Input.LastDevice });
    }

    /// <summary>The input phase is about to apply the frame's events: a replay puts its own in place of the host's.</summary>
    internal void BeforeInput()
    {
        if (_playback is not { Started: true } p) return;
        var input = _runtime.Input;
        input.DiscardPending();
        if (p.Finished) return;
        foreach (ref readonly var e in p.Replay.EventsOf(p.Frame)) input.Post(e);
        p.Frame++;
    }

    /// <summary>The input phase applied this frame's events: they and the frame time join the attempt's recording.</summary>
    internal void AfterInput(float frameTime)
    {
        if (_recorder.Active) _recorder.Record(frameTime, _runtime.Input.Events, _runtime.Display);
    }

    /// <summary>The application quits: the attempt in progress ends without an outcome.</summary>
    internal void Quitting()
    {
        Stop();
        EndAbandoned(keepLastFrame: true);
    }

    private void EndAbandoned(bool keepLastFrame)
    {
        if (!_recorder.Active) return;
        _recorder.Stop();
        int frames = keepLastFrame ? _recorder.FrameCount : _recorder.FrameCount - 1;
        Keep(_recorder.ToReplay(_recorder.Info, frames), keepAs: null);
    }

    private void Keep(Replay replay, string? keepAs)
    {
        LastAttempt = replay;
        LastAttemptPath = Library.Save(replay, keepAs);
    }

    private List<ReplayPreference> CapturePreferences()
    {
        var list = new List<ReplayPreference>();
        foreach (string key in PlayPreferenceKeys())
            if (ReplayPreference.Read(_runtime.Preferences, key) is { } p) list.Add(p);
        return list;
    }

    private HashSet<string> PlayPreferenceKeys()
    {
        var keys = new HashSet<string>(_runtime.Options.ReplayPreferences, StringComparer.Ordinal);
        foreach (Setting setting in _runtime.Settings.All)
            if (setting.AffectsPlay) keys.Add(setting.Key);
        // The bindings decide what a key or a button does, so a replay plays with the ones it was played with.
        foreach (var action in Enum.GetValues<InputAction>())
        {
            if (!InputActions.IsRebindable(action)) continue;
            keys.Add(InputActions.PreferenceKey(action, gamepad: false));
            keys.Add(InputActions.PreferenceKey(action, gamepad: true));
        }
        return keys;
    }
}
