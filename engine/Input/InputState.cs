using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Input as events in, this frame's state and edges out. The host (or a test) posts what happened with
/// <see cref="Post"/>, in the order it happened; at the frame's input phase (after the physics steps, before
/// the every-frame hooks) the engine applies the events posted since the last frame, in order, and the UI routes
/// the pointer. From then until the end of the frame the state reads: held (down now, or pressed at any moment in
/// this frame), pressed (went down in this frame), released (went up in this frame). A press and its release within
/// one frame are both seen: pressed and released are both true, and held is true for that frame only. The edges stay
/// readable after the frame until the next one begins (the host reads its shortcuts after the tick); from the start of
/// a frame to its input phase (physics-step hooks) the state is the last frame's, without its edges. Most readers
/// want the actions (<see cref="Actions"/>) rather than keys and buttons. Main thread only.
/// </summary>
public sealed class InputState
{
    /// <summary>Gamepads the engine tracks, numbered from 0.</summary>
    public const int MaxGamepads = 4;

    /// <summary>Keys the engine tracks: <see cref="Key"/> values from 0 to this, excluded.</summary>
    public const int KeySlots = 512;

    /// <summary>Buttons per gamepad: <see cref="GamepadButton"/> values from 0 to this, excluded.</summary>
    public const int PadButtons = (int)GamepadButton.RightStick + 1;

    /// <summary>Axes per gamepad: <see cref="GamepadAxis"/> values from 0 to this, excluded.</summary>
    public const int PadAxes = (int)GamepadAxis.RightTrigger + 1;

    // Room for a busy frame's events from the start, so that steady input never grows a list.
    private List<InputEvent> _pending = new(64);
    private List<InputEvent> _frame = new(64);
    private readonly ButtonStates _pointer = new(1);
    private readonly ButtonStates _keys = new(KeySlots);
    private readonly ButtonStates _padButtons = new(MaxGamepads * PadButtons);
    private readonly float[] _padAxes = new float[MaxGamepads * PadAxes];
    private readonly List<int> _text = new(16);
    private readonly bool[] _padConnected = new bool[MaxGamepads];
    private readonly bool[] _padLost = new bool[MaxGamepads];

    public InputState() => Actions = new InputActions(this);

    /// <summary>This frame's actions (fire, cancel, pause, the host's shortcuts, menu navigation), from the same events.</summary>
    public InputActions Actions { get; }

    /// <summary>Records what happened, for the next input phase. Throws for a key or gamepad the engine does not track.</summary>
    public void Post(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp when (uint)e.Key >= KeySlots:
                throw new ArgumentOutOfRangeException(nameof(e), e.Key, "Not a key the engine tracks.");
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp or InputEventKind.GamepadAxis
                or InputEventKind.GamepadConnected or InputEventKind.GamepadDisconnected when (uint)e.Gamepad >= MaxGamepads:
                throw new ArgumentOutOfRangeException(nameof(e), e.Gamepad, $"Gamepads are numbered 0 to {MaxGamepads - 1}.");
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp when (uint)e.Button >= PadButtons:
                throw new ArgumentOutOfRangeException(nameof(e), e.Button, "Not a gamepad button.");
            case InputEventKind.GamepadAxis when (uint)e.Axis >= PadAxes:
                throw new ArgumentOutOfRangeException(nameof(e), e.Axis, "Not a gamepad axis.");
        }
        _pending.Add(e with { Order = _pending.Count });
    }

    /// <summary>This frame's events in the order they happened, from the input phase to the end of the frame. Do not keep the span.</summary>
    public ReadOnlySpan<InputEvent> Events => CollectionsMarshal.AsSpan(_frame);

    /// <summary>The primary pointer (left button or first touch) is held, or was pressed in this frame.</summary>
    public bool PointerHeld => _pointer.Held(0);

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed => _pointer.Down(0);

    /// <summary>
    /// The device that last pressed something (a pointer press, a key, a gamepad button or a stick or trigger pushed
    /// past half way), for the rest of the run: prompts follow it across scene loads. A mouse that only moves changes nothing.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The secondary pointer button (the right mouse button) went down in this frame.</summary>
    public bool SecondaryPointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased => _pointer.Up(0);

    /// <summary>The pointer's position in pixels, origin lower left: where the last pointer event put it.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The UI owns the press in progress (it began on a button, or on the host's overlay), so gameplay sees the pointer as not held.</summary>
    public bool PointerCapturedByUI { get; internal set; }

    /// <summary>A menu is up and owns this frame's keys (see <see cref="UI.UIMenu"/>), so gameplay sees none of them.</summary>
    public bool KeyboardCapturedByUI { get; internal set; }

    /// <summary>
    /// Where the host draws an overlay above the UI (the debug panel), in pixels with the origin at the lower left; empty
    /// when there is none. A press that begins there is the overlay's for its whole life: no UI element is pressed and
    /// gameplay sees no pointer (<see cref="PointerCapturedByUI"/> is set). The host sets it before each frame.
    /// </summary>
    public RectF OverlayArea { get; set; }

    /// <summary>A reader took the press in progress for itself (<see cref="ConsumePointer"/>): gameplay sees no pointer until it ends.</summary>
    public bool PointerSpent { get; internal set; }

    /// <summary>The pointer as gameplay sees it: held, and its press neither the UI's nor spent.</summary>
    public bool GamePointerHeld => PointerHeld && !PointerCapturedByUI && !PointerSpent;

    /// <summary>Gameplay's press began in this frame.</summary>
    public bool GamePointerPressed => PointerPressed && !PointerCapturedByUI && !PointerSpent;

    /// <summary>Gameplay's press ended in this frame.</summary>
    public bool GamePointerReleased => PointerReleased && !PointerCapturedByUI && !PointerSpent;

    /// <summary>
    /// Takes the press in progress (an aim cancelled while the pointer is down): for the rest of its life gameplay sees
    /// the pointer as not held, so it must be released before it begins anything again. Nothing happens when it is up.
    /// </summary>
    public void ConsumePointer()
    {
        if (_pointer.HeldAtEnd(0)) PointerSpent = true;
    }

    /// <summary>The key is held, or was pressed in this frame.</summary>
    public bool GetKey(Key key) => (uint)key < KeySlots && _keys.Held((int)key);

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => (uint)key < KeySlots && _keys.Down((int)key);

    /// <summary>The key went up in this frame.</summary>
    public bool GetKeyUp(Key key) => (uint)key < KeySlots && _keys.Up((int)key);

    /// <summary>Characters typed in this frame, as Unicode code points. Do not keep the span.</summary>
    public ReadOnlySpan<int> Text => CollectionsMarshal.AsSpan(_text);

    /// <summary>How far the wheel turned in this frame, in notches (y up).</summary>
    public Vector2 WheelScroll { get; private set; }

    /// <summary>The gamepad button is held, or was pressed in this frame.</summary>
    public bool GetGamepadButton(int gamepad, GamepadButton button) => PadSlot(gamepad, button) is int i && _padButtons.Held(i);

    public bool GetGamepadButtonDown(int gamepad, GamepadButton button) => PadSlot(gamepad, button) is int i && _padButtons.Down(i);

    public bool GetGamepadButtonUp(int gamepad, GamepadButton button) => PadSlot(gamepad, button) is int i && _padButtons.Up(i);

    /// <summary>The axis's value (see <see cref="GamepadAxis"/> for the ranges); 0 for an unknown pad or axis.</summary>
    public float GetGamepadAxis(int gamepad, GamepadAxis axis) =>
        (uint)gamepad < MaxGamepads && (uint)axis < PadAxes ? _padAxes[gamepad * PadAxes + (int)axis] : 0f;

    /// <summary>Gamepad <paramref name="gamepad"/> is plugged in (as of this frame's events).</summary>
    public bool IsGamepadConnected(int gamepad) => (uint)gamepad < MaxGamepads && _padConnected[gamepad];

    /// <summary>Gamepad <paramref name="gamepad"/> was unplugged in this frame.</summary>
    public bool GamepadDisconnectedThisFrame(int gamepad) => (uint)gamepad < MaxGamepads && _padLost[gamepad];

    /// <summary>The input phase: this frame's events become state and edges, in the order posted.</summary>
    internal void BeginFrame()
    {
        (_frame, _pending) = (_pending, _frame);
        _pending.Clear();
        foreach (ref readonly var e in CollectionsMarshal.AsSpan(_frame))
        {
            Apply(e);
            Actions.Apply(e);
        }
    }

    /// <summary>The start of a frame: clears the last frame's edges, characters and wheel movement; held state and axes carry over.</summary>
    internal void ClearFrame()
    {
        Actions.ClearEdges();
        _pointer.EndFrame();
        _keys.EndFrame();
        _padButtons.EndFrame();
        _text.Clear();
        _frame.Clear();
        Array.Clear(_padLost);
        SecondaryPointerPressed = false;
        WheelScroll = Vector2.Zero;
    }

    /// <summary>Events posted since the last input phase, not yet applied. Do not keep the span.</summary>
    internal ReadOnlySpan<InputEvent> Pending => CollectionsMarshal.AsSpan(_pending);

    /// <summary>Forgets the events posted since the last input phase (a replay plays its own in their place).</summary>
    internal void DiscardPending() => _pending.Clear();

    /// <summary>
    /// What is held now, as events that rebuild it: pads plugged in, their axes off zero and buttons held, keys held,
    /// the pointer's position and its press. Made once per attempt, so it may allocate.
    /// </summary>
    internal List<InputEvent> CaptureHeld()
    {
        var held = new List<InputEvent>();
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (_padConnected[pad]) held.Add(InputEvent.GamepadConnected(pad));
            for (int a = 0; a < PadAxes; a++)
                if (_padAxes[pad * PadAxes + a] != 0f) held.Add(InputEvent.GamepadAxisMoved(pad, (GamepadAxis)a, _padAxes[pad * PadAxes + a]));
            for (int b = 0; b < PadButtons; b++)
                if (_padButtons.HeldAtEnd(pad * PadButtons + b)) held.Add(InputEvent.GamepadButtonDown(pad, (GamepadButton)b));
        }
        for (int k = 0; k < KeySlots; k++)
            if (_keys.HeldAtEnd(k)) held.Add(InputEvent.KeyDown((Key)k));
        held.Add(InputEvent.PointerMove(PointerPosition));
        if (_pointer.HeldAtEnd(0)) held.Add(InputEvent.PointerDown(PointerPosition));
        return held;
    }

    /// <summary>
    /// Replaces the held state with what <paramref name="held"/> rebuilds (see <see cref="CaptureHeld"/>), with no
    /// edges: nothing reads as pressed. Events already posted for the next input phase stay posted.
    /// </summary>
    internal void RestoreHeld(IReadOnlyList<InputEvent> held, InputDevice lastDevice)
    {
        _pointer.Clear();
        _keys.Clear();
        _padButtons.Clear();
        Array.Clear(_padAxes);
        Array.Clear(_padConnected);
        PointerPosition = default;
        Actions.ResetHeld();
        foreach (var e in held)
        {
            Apply(e);
            Actions.Apply(e);
        }
        ClearFrame();
        LastDevice = lastDevice;
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: PointerPosition = e.Position; _pointer.Press(0); LastDevice = InputDevice.Pointer; break;
            case InputEventKind.PointerUp: PointerPosition = e.Position; _pointer.Release(0); break;
            case InputEventKind.PointerMove: PointerPosition = e.Position; break;
            case InputEventKind.PointerCancel: _pointer.Cancel(0); break;
            case InputEventKind.SecondaryPointerDown: PointerPosition = e.Position; SecondaryPointerPressed = true; LastDevice = InputDevice.Pointer; break;
            case InputEventKind.Wheel: WheelScroll += e.Scroll; break;
            case InputEventKind.KeyDown: _keys.Press((int)e.Key); LastDevice = InputDevice.Keyboard; break;
            case InputEventKind.KeyUp: _keys.Release((int)e.Key); break;
            case InputEventKind.Text: _text.Add(e.Character); break;
            case InputEventKind.GamepadButtonDown: _padButtons.Press(e.Gamepad * PadButtons + (int)e.Button); LastDevice = InputDevice.Gamepad; break;
            case InputEventKind.GamepadButtonUp: _padButtons.Release(e.Gamepad * PadButtons + (int)e.Button); break;
            case InputEventKind.GamepadAxis:
                _padAxes[e.Gamepad * PadAxes + (int)e.Axis] = e.Value;
                if (MathF.Abs(e.Value) >= 0.5f) LastDevice = InputDevice.Gamepad;
                break;
            case InputEventKind.GamepadConnected: _padConnected[e.Gamepad] = true; break;
            case InputEventKind.GamepadDisconnected: _padConnected[e.Gamepad] = false; _padLost[e.Gamepad] = true; break;
        }
    }

    internal bool KeyHeldNow(Key key) => (uint)key < KeySlots && _keys.HeldAtEnd((int)key);

    internal bool PadButtonHeldNow(GamepadButton button)
    {
        for (int pad = 0; pad < MaxGamepads; pad++)
            if (_padButtons.HeldAtEnd(pad * PadButtons + (int)button)) return true;
        return false;
    }

    /// <summary>The furthest any pad's <paramref name="axis"/> is pushed in <paramref name="direction"/>, 0..1.</summary>
    internal float AxisDeflection(GamepadAxis axis, int direction)
    {
        float most = 0f;
        for (int pad = 0; pad < MaxGamepads; pad++) most = MathF.Max(most, _padAxes[pad * PadAxes + (int)axis] * direction);
        return MathF.Min(most, 1f);
    }

    private static int? PadSlot(int gamepad, GamepadButton button) =>
        (uint)gamepad < MaxGamepads && (uint)button < PadButtons ? gamepad * PadButtons + (int)button : null;
}
