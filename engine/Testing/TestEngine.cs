using System.Numerics;

namespace Engine.Testing;

/// <summary>
/// A headless engine for tests: a fresh temporary data folder, a fixed seed, no log file, no console echo.
/// Step frames at a fixed frame time, post input events as the desktop host does (they take effect in the next
/// frame's input phase, in the order posted), read the log. Dispose to stop it and delete the folder.
/// </summary>
public sealed class TestEngine : IDisposable
{
    /// <param name="platform">What the engine reports as the running platform; headless by default.</param>
    /// <param name="options">What else the runtime starts with (the systems an application adds, the reactive
    /// defaults); the data folder, assets folder, seed, platform and log file are this engine's.</param>
    public TestEngine(int seed = 1, string? assetsPath = null, string? dataPath = null, float frameTime = 1f / 60f,
        RuntimePlatform platform = RuntimePlatform.Headless, EngineOptions? options = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "convoy-test-" + Guid.NewGuid().ToString("N"));
        _ownsData = dataPath is null;
        Directory.CreateDirectory(DataPath);
        Runtime = new EngineRuntime((options ?? new EngineOptions()) with
        {
            PersistentDataPath = DataPath,
            AssetsPath = assetsPath ?? options?.AssetsPath,
            RandomSeed = seed,
            WriteLogFile = false,
            LogToConsole = false,
            Platform = platform,
        });
        FrameTime = frameTime;
    }

    private readonly bool _ownsData;
    private Vector2 _pointerAt;

    public EngineRuntime Runtime { get; private set; }
    public string DataPath { get; }
    public float FrameTime { get; set; }
    public InputState Input => Runtime.Input;
    public LogCapture Log => Runtime.LogCapture;
    public FrameTiming Timing => Runtime.Timing;

    /// <summary>Runs <paramref name="frames"/> frames at <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        double until = Timing.TimePrecise + maxSeconds;
        while (!condition())
        {
            if (Timing.TimePrecise > until) throw new TimeoutException($"Condition {what ?? ""} not met within {maxSeconds} s of game time.");
            Step();
        }
    }

    /// <summary>Posts an input event for the next frame.</summary>
    public void Post(InputEvent e) => Input.Post(e);

    /// <summary>The pointer goes down at <paramref name="position"/> (pixels, origin lower left).</summary>
    public void PointerDown(Vector2 position)
    {
        _pointerAt = position;
        Input.Post(InputEvent.PointerDown(position));
    }

    public void PointerMove(Vector2 position)
    {
        _pointerAt = position;
        Input.Post(InputEvent.PointerMove(position));
    }

    /// <summary>The pointer goes up where it last went.</summary>
    public void PointerUp() => Input.Post(InputEvent.PointerUp(_pointerAt));

    public void PointerUp(Vector2 position)
    {
        _pointerAt = position;
        Input.Post(InputEvent.PointerUp(position));
    }

    /// <summary>A click within the next frame: the pointer goes down and up at <paramref name="position"/>.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    public void KeyDown(Key key) => Input.Post(InputEvent.KeyDown(key));

    public void KeyUp(Key key) => Input.Post(InputEvent.KeyUp(key));

    /// <summary>Presses and releases a key within the next frame.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Types <paramref name="text"/>, one text event per character.</summary>
    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            Input.Post(InputEvent.Text(char.ConvertToUtf32(text, i)));
    }

    public void GamepadButtonDown(int gamepad, GamepadButton button) => Input.Post(InputEvent.GamepadButtonDown(gamepad, button));

    public void GamepadButtonUp(int gamepad, GamepadButton button) => Input.Post(InputEvent.GamepadButtonUp(gamepad, button));

    public void GamepadAxis(int gamepad, GamepadAxis axis, float value) => Input.Post(InputEvent.GamepadAxisMoved(gamepad, axis, value));

    /// <summary>Stops this engine and starts a fresh one on the same data folder (a restart of the game).</summary>
    public void Restart(int seed = 1, string? assetsPath = null)
    {
        var options = Runtime.Options with { RandomSeed = seed, AssetsPath = assetsPath ?? Runtime.Options.AssetsPath };
        Runtime.Quit();
        Runtime.Dispose();
        Runtime = new EngineRuntime(options);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(DataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
