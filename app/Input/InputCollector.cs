using System.Numerics;
using Engine;
using Raylib_cs;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;

namespace Convoy.App.Input;

/// <summary>
/// Turns what the window saw into the engine's input events. raylib keeps only the state of the last poll (and
/// clears its key and character queues, its wheel movement and its close request at every poll), so
/// <see cref="Collect"/> runs after every poll and before the next: at the start of each frame (after the poll
/// that presenting the frame made) and before each poll of the frame pacer's wait. Each collection keeps what it
/// saw, in order: key presses from raylib's queue (so a key tapped between two polls is pressed and released),
/// releases, characters, the wheel, the pointer, the gamepads and a close request. On X11 the pointer's button
/// comes from <see cref="X11PointerButtons"/>, which sees presses and releases between two polls; elsewhere it is
/// the button's state at each poll.
/// </summary>
internal sealed class InputCollector
{
    private const int WindowKeySlots = 512;
    private const int Pads = InputState.MaxGamepads;

    private static readonly (GamepadButton Window, Engine.GamepadButton Engine)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Engine.GamepadButton.South), (GamepadButton.RightFaceRight, Engine.GamepadButton.East),
        (GamepadButton.RightFaceLeft, Engine.GamepadButton.West), (GamepadButton.RightFaceUp, Engine.GamepadButton.North),
        (GamepadButton.LeftFaceUp, Engine.GamepadButton.DPadUp), (GamepadButton.LeftFaceDown, Engine.GamepadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, Engine.GamepadButton.DPadLeft), (GamepadButton.LeftFaceRight, Engine.GamepadButton.DPadRight),
        (GamepadButton.LeftTrigger1, Engine.GamepadButton.LeftShoulder), (GamepadButton.RightTrigger1, Engine.GamepadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, Engine.GamepadButton.LeftTrigger), (GamepadButton.RightTrigger2, Engine.GamepadButton.RightTrigger),
        (GamepadButton.MiddleLeft, Engine.GamepadButton.Back), (GamepadButton.MiddleRight, Engine.GamepadButton.Start),
        (GamepadButton.Middle, Engine.GamepadButton.Guide), (GamepadButton.LeftThumb, Engine.GamepadButton.LeftStick),
        (GamepadButton.RightThumb, Engine.GamepadButton.RightStick),
    ];

    private static readonly GamepadAxis[] PadAxes =
        [GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY, GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger];

    private readonly InputState _engine;
    private readonly bool[] _keyHeld = new bool[KeyMap.Pairs.Length];
    private readonly bool[] _pressed = new bool[WindowKeySlots];
    private readonly bool[] _padHeld = new bool[Pads * PadButtons.Length];
    private readonly float[] _padAxis = new float[Pads * PadAxes.Length];
    private readonly bool[] _padAvailable = new bool[Pads];
    private readonly int[] _chars = new int[64];
    private int _charCount;
    private Vector2 _wheel;
    private bool _pointerHeld;
    private Vector2 _pointerAt = new(float.NaN);
    private bool _blockPointer, _blockKeys, _suspended;

    public InputCollector(InputState engine) => _engine = engine;

    /// <summary>On X11: the pointer's presses and releases as they happened, between polls too.</summary>
    public X11PointerButtons? PointerButtons { get; set; }

    /// <summary>When set, the pointer and extra key taps come from the script instead of the mouse.</summary>
    public InputScript? Script { get; set; }

    /// <summary>The window was asked to close (its close button, Alt+F4, the window manager) at some poll. It stays set.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Characters typed since the last frame was drawn, for text fields of the debug panel. Do not keep the span.</summary>
    public ReadOnlySpan<int> TypedCharacters => new(_chars, 0, _charCount);

    /// <summary>Mouse wheel movement since the last frame was drawn.</summary>
    public Vector2 WheelMove => _wheel;

    /// <summary>The window key went down since the debug panel last read the keys (<see cref="EndFrame"/>), for its key taps.</summary>
    public bool WasPressed(KeyboardKey key) => (uint)key < WindowKeySlots && _pressed[(int)key];

    /// <summary>
    /// Starts the host's frame: collects what the last poll saw and applies the script's steps for
    /// <paramref name="frame"/>. Keys reach the game and the host's shortcuts as the engine's events, so a press collected
    /// during the pacer's wait is the next frame's however many polls came between.
    /// </summary>
    public void BeginFrame(int frame, int renderWidth, int renderHeight)
    {
        Collect(renderHeight);
        Script?.Advance(frame, _engine, renderWidth, renderHeight);
    }

    /// <summary>The frame is drawn (the debug panel has read the keys, characters and wheel): they start again from nothing.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        _charCount = 0;
        _wheel = Vector2.Zero;
    }

    /// <summary>Polls the window's events between two frames (the frame pacer calls it while it waits), keeping what the last poll saw first.</summary>
    public void Poll()
    {
        Collect(Raylib.GetRenderHeight());
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// The debug panel has the mouse (<paramref name="pointer"/>) or the keyboard (<paramref name="keys"/>): the game
    /// stops hearing that device (but for the function keys, which type nothing), and a press it was told of ends.
    /// </summary>
    public void Block(bool pointer, bool keys)
    {
        if (pointer && !_blockPointer) ReleasePointer();
        if (keys && !_blockKeys) ReleaseKeys(keepFunctionKeys: true);
        _blockPointer = pointer;
        _blockKeys = keys;
    }

    /// <summary>
    /// The game is paused (focus lost) or resumed. While paused it hears nothing, and every press it was told of ends
    /// without a release (the UI's press clicks nothing); on resume, what is still held reads as pressed again.
    /// </summary>
    public void Suspend(bool suspended)
    {
        if (suspended && !_suspended)
        {
            ReleasePointer();
            ReleaseKeys(keepFunctionKeys: false);
            ReleasePads();
        }
        _suspended = suspended;
    }

    private void Collect(int renderHeight)
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        var wheel = Raylib.GetMouseWheelMoveV();
        _wheel += wheel;
        bool keys = !_suspended && !_blockKeys;
        CollectKeys(keys);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (_charCount < _chars.Length) _chars[_charCount++] = c;
            if (keys) _engine.Post(InputEvent.Text(c));
        }
        if (!_suspended) CollectPads();
        if (_suspended || _blockPointer)
        {
            DropPointerButtons();
            return;
        }
        if (wheel != Vector2.Zero) _engine.Post(InputEvent.Wheel(wheel));
        if (Script is null) CollectPointer(renderHeight);
    }

    // Presses first, from raylib's queue, which keeps a key pressed and released between two polls; then releases.
    // While the debug panel has the keyboard, the function keys still reach the engine: they type nothing, and F1 must
    // close the panel and F11 and F12 keep working.
    private void CollectKeys(bool post)
    {
        var pairs = KeyMap.Pairs;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if ((uint)key >= WindowKeySlots) continue;
            _pressed[key] = true;
            int i = KeyMap.IndexOf((KeyboardKey)key);
            if (i < 0 || _keyHeld[i] || !Hears(i, post)) continue;
            _keyHeld[i] = true;
            _engine.Post(InputEvent.KeyDown(pairs[i].Engine));
        }
        if (_suspended) return;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (!Hears(i, post)) continue;
            bool down = Raylib.IsKeyDown(pairs[i].Window);
            if (down == _keyHeld[i]) continue;
            _keyHeld[i] = down;
            _engine.Post(down ? InputEvent.KeyDown(pairs[i].Engine) : InputEvent.KeyUp(pairs[i].Engine));
        }
    }

    private bool Hears(int pair, bool allKeys) => allKeys || (!_suspended && IsFunctionKey(KeyMap.Pairs[pair].Engine));

    private static bool IsFunctionKey(Key key) => key is >= Key.F1 and <= Key.F12;

    private void CollectPointer(int renderHeight)
    {
        var dpi = Raylib.GetWindowScaleDPI();
        bool touched = Raylib.GetTouchPointCount() > 0;
        var at = ScreenPoint.ToEngine(touched ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition(), dpi, renderHeight);
        if (at != _pointerAt)
        {
            _pointerAt = at;
            _engine.Post(InputEvent.PointerMove(at));
        }
        bool right = Raylib.IsMouseButtonPressed(MouseButton.Right);
        if (PointerButtons is { } watched) right |= watched.TakeRightPresses() > 0;
        if (right) _engine.Post(InputEvent.SecondaryPointerDown(at));
        if (PointerButtons is { } buttons)
        {
            while (buttons.TryTake(out bool down, out var windowPoint))
            {
                // The listener reports window pixels, which are already the engine's, but for the flip.
                var p = ScreenPoint.ToEngine(windowPoint, Vector2.One, renderHeight);
                if (down == _pointerHeld) continue;
                _pointerHeld = down;
                _engine.Post(down ? InputEvent.PointerDown(p) : InputEvent.PointerUp(p));
            }
            return;
        }
        bool held = touched || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held == _pointerHeld) return;
        _pointerHeld = held;
        _engine.Post(held ? InputEvent.PointerDown(at) : InputEvent.PointerUp(at));
    }

    private void CollectPads()
    {
        for (int pad = 0; pad < Pads; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            if (available && !_padAvailable[pad])
            {
                _padAvailable[pad] = true;
                _engine.Post(InputEvent.GamepadConnected(pad));
            }
            for (int b = 0; b < PadButtons.Length; b++)
            {
                int slot = pad * PadButtons.Length + b;
                bool down = available && Raylib.IsGamepadButtonDown(pad, PadButtons[b].Window);
                if (down == _padHeld[slot]) continue;
                _padHeld[slot] = down;
                _engine.Post(down ? InputEvent.GamepadButtonDown(pad, PadButtons[b].Engine) : InputEvent.GamepadButtonUp(pad, PadButtons[b].Engine));
            }
            for (int a = 0; a < PadAxes.Length; a++)
            {
                int slot = pad * PadAxes.Length + a;
                float value = available ? EngineAxis(PadAxes[a], Raylib.GetGamepadAxisMovement(pad, PadAxes[a])) : 0f;
                if (value == _padAxis[slot]) continue;
                _padAxis[slot] = value;
                _engine.Post(InputEvent.GamepadAxisMoved(pad, (Engine.GamepadAxis)a, value));
            }
            if (!available && _padAvailable[pad])
            {
                _padAvailable[pad] = false;
                _engine.Post(InputEvent.GamepadDisconnected(pad));
            }
        }
    }

    // raylib's sticks read +y down and its triggers -1 (released) to 1; the engine's sticks read +y up and its triggers 0 to 1.
    private static float EngineAxis(GamepadAxis axis, float value) => axis switch
    {
        GamepadAxis.LeftY or GamepadAxis.RightY => -value,
        GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => (value + 1f) * 0.5f,
        _ => value,
    };

    // Presses the listener saw while the game was not listening are not the game's.
    private void DropPointerButtons()
    {
        while (PointerButtons?.TryTake(out _, out _) == true) { }
        PointerButtons?.TakeRightPresses();
    }

    private void ReleasePointer()
    {
        DropPointerButtons();
        if (!_pointerHeld) return;
        _pointerHeld = false;
        _engine.Post(InputEvent.PointerCancel());
    }

    private void ReleaseKeys(bool keepFunctionKeys)
    {
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (!_keyHeld[i] || (keepFunctionKeys && IsFunctionKey(pairs[i].Engine))) continue;
            _keyHeld[i] = false;
            _engine.Post(InputEvent.KeyUp(pairs[i].Engine));
        }
    }

    private void ReleasePads()
    {
        for (int slot = 0; slot < _padHeld.Length; slot++)
        {
            if (!_padHeld[slot]) continue;
            _padHeld[slot] = false;
            _engine.Post(InputEvent.GamepadButtonUp(slot / PadButtons.Length, PadButtons[slot % PadButtons.Length].Engine));
        }
        for (int slot = 0; slot < _padAxis.Length; slot++)
        {
            if (_padAxis[slot] == 0f) continue;
            _padAxis[slot] = 0f;
            _engine.Post(InputEvent.GamepadAxisMoved(slot / PadAxes.Length, (Engine.GamepadAxis)(slot % PadAxes.Length), 0f));
        }
    }
}
