using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.App.Debug;
using Convoy.App.Editor;
using Convoy.App.Input;
using Convoy.App.Audio;
using Convoy.App.Rendering;
using Convoy.App.UI;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Effects;
using Engine.Reactive;
using Engine.Replays;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;
using Quarvel.GameName;
using Raylib_cs;

namespace Convoy.App;

/// <summary>
/// The desktop window around one engine runtime: opens the window (remembered size and position), writes what the
/// input devices did as the engine's input events, ticks the engine at the target frame rate and draws the scene,
/// then the overlays. The host runs no game or UI code of its own: clicks reach the UI inside the engine's frame. Losing focus
/// pauses the game (pause and focus notifications, sound muted) until focus returns. Closing the window,
/// or the game quitting, runs the quit notification and writes the preferences and the window settings.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private const float FixedFrameTime = 1f / 60f;


    private readonly HostArguments _args;
    private readonly EngineRuntime _runtime;
    private readonly string _dataPath;
    private readonly InputCollector _input;
    private readonly DebugLines _debugLines;
    private readonly RaylibScratchFolder _scratch = new();
    private WindowSettings _settings;
    private SceneRenderer? _scene;
    private QualityChoice? _quality;
    private VideoRenderer? _video;
    private UIRenderer? _ui;
    private AudioBackend? _audio;
    private DebugPanel? _panel;
    private HostDebugOptions? _options;
    private LiveReloadBanner? _liveReload;
    private LevelEditor? _editor;
    // The editor opened the window wider than the player's; that size is not the player's to remember.
    private bool _editorSizedWindow;
    private bool _windowOpen;
    private bool _audioOpen;
    private bool _focused;
    private bool _hadFocus;
    private int _appliedFrameRate = int.MinValue;
    private bool? _appliedVSync;
    private readonly FramePacer _pacer = new();
    private (int X, int Y, int Width, int Height) _windowedBounds;
    // The stored fullscreen choice as the window opened, held while --size keeps the window windowed.
    private bool _fullscreenSetting;
    private bool _screenshotRequested;
    private readonly HostToast _toast = new();
    private volatile bool _closeRequested;
    private readonly Replay? _replay;
    private readonly ReplayViewer _viewer = new();
    private readonly ReplayKeys _replayKeys = new();
    private ReplayBadge? _badge;
    private bool _watching;
    private readonly ReplayPacer _replayPacer = new();
    private Func<double>? _nextReplayFrame;
    private Action? _playReplayFrame;

    /// <param name="replay">The replay <c>--replay</c> named, already read, or none.</param>
    public DesktopHost(HostArguments args, Replay? replay = null)
    {
        _args = args;
        _replay = replay;
        _runtime = new EngineRuntime(GameEngineOptions.Default with
        {
            // The build's third scene is the framework's samples.
            AuthoredAssemblies = [.. GameEngineOptions.AuthoredAssemblies, typeof(Quarvel.Lite.Samples.SampleInstaller).Assembly],
            // None: the runtime finds the player's folder, and moves one an earlier build kept elsewhere.
            PersistentDataPath = args.DataPath,
            // One copy of the game per data folder: a second would write its stale progress over the first's.
            ExclusiveDataFolder = true,
            AssetsPath = args.AssetsPath,
            RealClock = new StopwatchRealClock(),
            RandomSeed = args.Seed,
            // R3's timers, per-frame streams and await continuations run on this loop, in engine time, from the first scene on.
            ReactiveDefaults = true,
            // Designers' saves reload while the game runs, in development builds only.
            Systems = args.Development ? [.. GameEngineOptions.Default.Systems, static () => new AssetReloader()] : GameEngineOptions.Default.Systems,
        });
        _runtime.Platform.IsDevelopment = args.Development;
        _dataPath = _runtime.Platform.PersistentDataPath;
        _debugLines = _runtime.DebugLines;
        _input = new InputCollector(_runtime.Input);
        _settings = WindowSettings.Load(_dataPath);
        if (args.InputSteps.Count > 0) _input.Script = InputScript.Parse(args.InputSteps);
    }

    /// <summary>Runs until the window closes, the game quits or the requested frames are done; the process exit code.</summary>
    public int Run()
    {
        if (!Open()) return 1;
        // A terminal's Ctrl+C or a session's end closes the window like its close button: quit hooks run, files are written.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestClose);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestClose);
        for (int frame = 1; RunFrame(frame); frame++) { }
        return 0;
    }

    /// <summary>Scene draws of the last frame (the shadow map's included).</summary>
    public int DrawCalls => _scene?.DrawCalls ?? 0;

    /// <summary>
    /// Opens the window, the audio and the renderers and starts the first scene (<paramref name="buildScene"/> instead
    /// of the build list's, when given); false when the window or the scene could not be started (logged).
    /// </summary>
    public bool Open(Action? buildScene = null)
    {
        // Interactive runs only: a scripted or timed run must draw the same however fast the machine is.
        _quality = new QualityChoice(_runtime.Settings, _runtime.Preferences, _args.Quality, interactive: _args.Frames is null && _input.Script is null && _replay is null);
        if (!OpenWindow()) return false;
        // Half a second is soon enough for a player who started the game again, looking for this window.
        _runtime.Platform.DataFolderLock?.ListenForKnocks(TimeSpan.FromSeconds(0.5));
        OpenAudio();
        if (_args.ShaderDepthTests) Rendering.Shadows.DepthCompare.TurnOff();
        _scene = new SceneRenderer(_runtime.Assets) { MergeMeshes = !_args.SeparateMeshes, KeepStillShadows = !_args.ShadowsEveryFrame };
        _video = new VideoRenderer();
        _ui = new UIRenderer(_runtime.Assets);
        _badge = new ReplayBadge(_ui.Fonts);
        _options = new HostDebugOptions(_runtime, _debugLines, () => _screenshotRequested = true, OpenEditor);
        _runtime.DebugOptions.Add(_options);
        // Scripted input (tests, benchmarks) replaces the mouse, so only a live pointer is listened to.
        if (_input.Script is null) _input.PointerButtons = X11PointerButtons.TryStart();
        // A replay named on the command line is watched with the player's own keys, read before its bindings replace them.
        _replayKeys.Bind(_runtime.Input.Actions);
        if (buildScene is not null) buildScene();
        else if (!StartScene()) return false;
        else _liveReload = LiveReloadBanner.TryStart(_runtime);
        if (_args.Panel) TogglePanel();
        if (_args.Editor) OpenEditor();
        return true;
    }

    /// <summary>One frame: poll, tick, draw, wait. False once the window closed, the game quit or the last requested frame ran.</summary>
    public bool RunFrame(int frame)
    {
        if (_runtime.Platform.IsQuitting) return false;
        _pacer.BeginFrame();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // The panel's wishes of the last frame decide whether the game hears the mouse and the keys in this one.
        // While the editor edits, the game beneath hears nothing.
        bool editing = _editor is { Editing: true };
        _input.Block(pointer: editing || _panel is { WantsMouse: true }, keys: editing || _panel is { WantsKeyboard: true });
        _input.BeginFrame(frame, width, height);
        if (_input.CloseRequested || _closeRequested) return false;
        TrackFocus();
        if (_runtime.Platform.DataFolderLock?.TakeKnock() == true) ComeForward();
        ApplyWindowSettings();
        _quality!.Update(_pacer.WorkSeconds, _scene!.DrawCalls, _pacer.TargetFrameRate);
        _scene.Quality = _quality.Current;

        _runtime.Display.SetSize(Math.Max(width, 1), Math.Max(height, 1), Raylib.GetWindowScaleDPI().X);
        // A press that begins on the panel is the panel's, even when the pointer moved onto it since the last frame.
        _runtime.Input.OverlayArea = _panel?.Area(Raylib.GetWindowScaleDPI(), height) ?? default;
        // A replay's frames are its own: the host's shortcuts it recorded are not the watcher's.
        if (_runtime.Replays.Playback is { } playback)
        {
            if (!PlayReplayFrames(playback)) return false;
        }
        else if (!_runtime.IsPaused)
        {
            _replayKeys.Bind(_runtime.Input.Actions);
            // Whole microseconds, as the clock measures them anyway: a replay keeps each frame's time in a byte or two.
            _runtime.Tick(_args.FixedStep ? FixedFrameTime : ReplayFile.WholeMicroseconds(_pacer.FrameSeconds));
            HandleHostKeys();
        }
        if (frame == _args.CrashAt) throw new InvalidOperationException($"A crash asked for by --crash-at {frame}.");
        _audio!.Update(_runtime.FindSystem<AudioSystem>());
        _editor?.Update();
        var at = Raylib.GetWindowPosition();
        _input.PointerButtons?.SetWindowArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        bool last = _args.Frames is { } n && frame >= n;
        Raylib.BeginDrawing();
        DrawFrame(width, height);
        _input.EndFrame();
        if (last && _args.Screenshot is { } shot) Screenshot.Save(shot);
        else if (_screenshotRequested) _toast.Show(Screenshot.Save(Screenshot.NextPath(_dataPath)) ? HostToast.ScreenshotSaved : HostToast.ScreenshotFailed);
        // After the capture, so the word about it is not in the picture.
        _toast.Draw(_ui!.Fonts, width, height, _runtime.Settings.TextSize.Value);
        Raylib.EndDrawing();
        _pacer.WaitForNextFrame(_input);
        // raylib wrote its own copy of an F12 capture while presenting the frame.
        if (_screenshotRequested) _scratch.Sweep();
        _screenshotRequested = false;
        return !last;
    }

    // The watcher's keys set the speed and the pacer plays the frames due (their times are the replay's). False when
    // the watcher left a replay the command line named, which ends the run.
    private bool PlayReplayFrames(ReplayPlayback playback)
    {
        if (!_watching)
        {
            _watching = true;
            _replayPacer.Reset();
            _viewer.Reset();
        }
        int speed = _runtime.IsPaused ? 0 : _viewer.Update(_replayKeys.Read(_input), playback.Finished);
        // A fixed-step run (tests, screenshots) plays one recorded frame per speed step, as it draws one per frame.
        double real = _args.FixedStep ? Math.Min(playback.NextFrameTime(), ReplayPacer.MaxLag) : _pacer.FrameSeconds;
        _replayPacer.Advance(real, speed, _nextReplayFrame ??= () => _runtime.Replays.Playback?.NextFrameTime() ?? FixedFrameTime,
            _playReplayFrame ??= () => _runtime.Tick(FixedFrameTime));
        if (!_viewer.Leaving) return true;
        _watching = false;
        _runtime.Replays.Stop();
        if (_args.ReplayPath is not null) return false;
        // Back to play: the level the player has reached, from its start screen.
        _runtime.Scenes.LoadScene(HostArguments.GameSceneIndex);
        return true;
    }

    /// <summary>Keeps the attempt's replay so far beside the log, after an unhandled exception; the log's last line says where.</summary>
    public void KeepCrashReplay() => _runtime.Replays.KeepCrashReplay();

    /// <summary>Why the run failed, for a player who does not see the log: its last error's first line and where the log is.</summary>
    public string Failure()
    {
        var errors = _runtime.LogCapture.Messages(LogLevel.Error);
        string reason = errors.Count == 0 ? "The game stopped because of an error." : errors[^1].Split('\n')[0].TrimEnd('\r');
        return reason + "\n\nThe log is in " + Path.Combine(_dataPath, "log.txt") + ".";
    }

    private void DrawFrame(int width, int height)
    {
        var camera = Camera.Main;
        var view = camera is null ? ViewPose.Fallback : ViewPose.Of(camera);
        var editorView = _editor?.Pose(width, height, view);
        _scene!.Draw(RenderWorld.Current, _runtime.FindSystem<EffectSystem>(), editorView ?? view, width, height, _debugLines.Enabled ? _debugLines : null);
        _video!.Draw(_runtime.FindSystem<VideoSystem>(), width, height);
        // The game's screens belong to play, not to the editor's view of the grid.
        if (_editor is not { Editing: true }) _ui!.Draw(_runtime.FindSystem<UISystem>(), height);
        if (_runtime.Replays.Playback is { } playback) _badge!.Draw(playback, _viewer, _replayKeys, _runtime.Replays.BuildNumber, width, height);
        _liveReload?.Draw(width);
        float frameTime = _pacer.FrameSeconds;
        _panel?.RecordFrame(frameTime);
        _panel?.Draw(frameTime, _input, _runtime.LogCapture, new FrameStats(_scene.DrawCalls, _scene.ParticlesDrawn, _ui!.ItemsDrawn));
        _editor?.Draw(frameTime, _input, width, height);
        if (_editor is { Closed: true })
        {
            _editor.Dispose();
            _editor = null;
        }
    }

    /// <summary>Opens the level editor (development mode), in a window wide enough for its panel and the grid.</summary>
    private void OpenEditor()
    {
        if (_editor is not null || !_runtime.Platform.IsDevelopment) return;
        if (_args.Size is null && Raylib.GetScreenWidth() < EditorWindow.Width)
        {
            Raylib.SetWindowSize(EditorWindow.Width, EditorWindow.Height);
            _editorSizedWindow = true;
        }
        _editor = LevelEditor.TryOpen(_runtime, FontPath(), Raylib.GetWindowScaleDPI().X, HostArguments.GameSceneIndex, _args.Level is { } level ? level - 1 : 0);
    }

    private void RequestClose(PosixSignalContext context)
    {
        context.Cancel = true;
        _closeRequested = true;
    }

    private bool OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_runtime.Settings.VSync.Value && !_args.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A replay is watched at the size it was played at, so its pointer lands where it did.
        var recorded = _replay?.DisplayAt(0) is { } d ? (Math.Max(d.Width, WindowSettings.MinimumWidth), Math.Max(d.Height, WindowSettings.MinimumHeight)) : ((int, int)?)null;
        var (w, h) = _args.Size ?? recorded ?? (_settings.Width, _settings.Height);
        _scratch.OpenFrom(() => Raylib.InitWindow(w, h, "Convoy"));
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display, or no OpenGL 3.3 driver).");
            return false;
        }
        _windowOpen = true;
        WindowIcon.Apply(_runtime.Assets);
        Raylib.SetWindowMinSize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
        if (_args.Size is null && _replay is null && _settings.X is { } x && _settings.Y is { } y && IsOnAMonitor(x, y, w, h)) Raylib.SetWindowPosition(x, y);
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _windowedBounds = CurrentBounds();
        // A size forced on the command line (tests, benchmarks) keeps the window windowed.
        _fullscreenSetting = _runtime.Settings.Fullscreen.Value;
        if (_fullscreenSetting && _args.Size is null) ToggleFullscreen();
        return true;
    }

    private void OpenAudio()
    {
        Raylib.InitAudioDevice();
        _audioOpen = Raylib.IsAudioDeviceReady();
        if (!_audioOpen) Log.Info("No audio device could be opened; the game runs silent.");
        _audio = new AudioBackend(_audioOpen);
    }

    private bool StartScene()
    {
        try
        {
            GameStartup.Attach(_runtime);
            if (_replay is not null)
            {
                _runtime.Replays.Play(_replay, _args.ReplayPath);
                return true;
            }
            if (_args.Level is { } level) GameStartup.StartAtLevel(_runtime, level);
            _runtime.Scenes.LoadScene(_args.SceneIndex);
            return true;
        }
        catch (ReplayFileException e)
        {
            Log.Error(e.Message);
            return false;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or DirectoryNotFoundException or IOException or AuthoredDataException)
        {
            Log.Error($"The first scene (#{_args.SceneIndex}) could not be started: {e.Message}");
            return false;
        }
    }

    // The frame's actions, read after the tick: every press the window reported since the last frame is in them, however
    // many polls the pacer's wait made, and one the game's menus took is still the host's (global shortcuts).
    private void HandleHostKeys()
    {
        var actions = _runtime.Input.Actions;
        var settings = _runtime.Settings;
        if (actions.Pressed(InputAction.Fullscreen)) settings.Fullscreen.Value = !settings.Fullscreen.Value;
        if (actions.Pressed(InputAction.Mute))
        {
            settings.Mute.Value = !settings.Mute.Value;
            _toast.Show(settings.Mute.Value ? HostToast.Muted : HostToast.SoundOn);
        }
        if (actions.Pressed(InputAction.Screenshot)) _screenshotRequested = true;
        if (actions.Pressed(InputAction.DebugLines) && _runtime.Platform.IsDevelopment) _debugLines.Enabled = !_debugLines.Enabled;
        // Players get no debug panel; testers start a release build with --dev.
        if (actions.Pressed(InputAction.DebugPanel) && _runtime.Platform.IsDevelopment) TogglePanel();
    }

    private void TogglePanel()
    {
        // The panel's ImGui context is made on first use; a run that never opens it never pays for it.
        _panel ??= new DebugPanel(new ImGuiRenderer(FontPath(), Raylib.GetWindowScaleDPI().X), _runtime.DebugOptions);
        _panel.Visible = !_panel.Visible;
    }

    private string? FontPath()
    {
        try
        {
            return _runtime.Assets.PathOf(FontLibrary.DefaultFont);
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    private void ToggleFullscreen()
    {
        bool entering = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (entering) _windowedBounds = CurrentBounds();
        Raylib.ToggleBorderlessWindowed();
        if (!entering)
        {
            Raylib.SetWindowSize(_windowedBounds.Width, _windowedBounds.Height);
            Raylib.SetWindowPosition(_windowedBounds.X, _windowedBounds.Y);
        }
    }

    // A window that never had focus (a virtual display without a window manager) has not lost it.
    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        if (focused && !_hadFocus)
        {
            _hadFocus = true;
            return;
        }
        _input.Suspend(!focused);
        _runtime.SetFocused(focused);
        _runtime.SetPaused(!focused);
        // No frame runs while the window is away, so what the focus loss put on screen is laid out now.
        if (!focused) _runtime.FindSystem<UISystem>()?.Layout();
        if (_audio is not null) _audio.Suspended = !focused;
    }

    // Another start on this data folder was refused: it was the player looking for this window.
    private void ComeForward()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        _toast.Show(HostToast.AlreadyOpen);
    }

    // The player's window settings take effect the frame after they change, wherever they were changed from.
    private void ApplyWindowSettings()
    {
        var settings = _runtime.Settings;
        if (_args.Size is null)
        {
            if (settings.Fullscreen.Value != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
        }
        else if (settings.Fullscreen.Value != _fullscreenSetting)
        {
            // A size forced on the command line keeps the window windowed; the player's stored choice is left as it
            // was, or the next start would open in a mode this run never showed.
            settings.Fullscreen.Value = _fullscreenSetting;
            _toast.Show(HostToast.NoFullscreenWithSize);
            Log.Info("Fullscreen is left as it was: --size keeps the window at the size it gave.");
        }

        bool vsync = settings.VSync.Value && !_args.Uncapped;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        int target = FrameRatePolicy.Target(settings.FrameRateCap.Value, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), _args.Uncapped);
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        // The pacer waits, not raylib, so input is polled during the wait; it also caps where a virtual display has no vertical sync.
        Raylib.SetTargetFPS(0);
        _pacer.TargetFrameRate = target;
    }

    private static (int X, int Y, int Width, int Height) CurrentBounds()
    {
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static bool IsOnAMonitor(int x, int y, int width, int height)
    {
        int count = Raylib.GetMonitorCount();
        if (count == 0) return true;
        var centre = new Vector2(x + width * 0.5f, y + Math.Min(height, 40) * 0.5f);
        for (int m = 0; m < count; m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            if (centre.X >= origin.X && centre.Y >= origin.Y && centre.X < origin.X + Raylib.GetMonitorWidth(m) && centre.Y < origin.Y + Raylib.GetMonitorHeight(m)) return true;
        }
        return false;
    }

    private void RememberWindow()
    {
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var bounds = fullscreen ? _windowedBounds : CurrentBounds();
        _settings = new WindowSettings { X = bounds.X, Y = bounds.Y, Width = Math.Max(bounds.Width, WindowSettings.MinimumWidth), Height = Math.Max(bounds.Height, WindowSettings.MinimumHeight) };
        _settings.Save(_dataPath);
    }

    /// <summary>Runs the quit notification, writes the files and closes the window and the audio device.</summary>
    public void Dispose()
    {
        _runtime.Quit();
        if (_options is not null) _runtime.DebugOptions.Remove(_options);
        // A size forced on the command line is not the user's choice, so it is not remembered.
        if (_windowOpen && _args.Size is null && _replay is null && !_editorSizedWindow) RememberWindow();
        _editor?.Dispose();
        _panel?.Dispose();
        _ui?.Dispose();
        _video?.Dispose();
        _scene?.Dispose();
        _audio?.Dispose();
        if (_audioOpen) Raylib.CloseAudioDevice();
        if (_windowOpen) Raylib.CloseWindow();
        _scratch.Dispose();
        _runtime.Dispose();
    }
}
