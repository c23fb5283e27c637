namespace Engine;

/// <summary>
/// The frame's actions (<see cref="InputAction"/>): each is bound to keys, gamepad controls (any pad) and, for a few,
/// the secondary pointer button, and reads this frame's pressed, held and released, as keys do (see
/// <see cref="InputState"/>): an action pressed and released between two frames reads pressed and released in the
/// next frame, and is seen by that frame only. The edges come from the frame's events in the order they happened, so
/// a second control of a held action is no new press, and a stick or trigger presses its action past half way and
/// releases it below a third. Edges stay readable after the frame's input phase until the next frame begins, so the
/// host reads its shortcuts after the tick.
/// <para>One owner for each press: the first reader that acts on a press <see cref="Consume"/>s it, and every action
/// that the same control pressed in this frame then reads as not pressed (Escape that closed a menu does not also
/// open the pause menu). Readers take presses in this order: the topmost menu (in the input phase), then the aim,
/// then the game; the host's global shortcuts (mute, fullscreen, screenshot, the debug panel) are heard over menus.</para>
/// <para>Bindings can be changed (<see cref="Rebind"/>) and are stored preferences ("controls." keys); the capture of
/// a new control takes the next press for itself (<see cref="BeginCapture"/>). Main thread only.</para>
/// </summary>
public sealed partial class InputActions
{
    /// <summary>Keyboard bindings per action (slots 0 and 1).</summary>
    public const int KeySlots = 2;

    /// <summary>Gamepad bindings per action (slots 2 and 3).</summary>
    public const int PadSlots = 2;

    /// <summary>How far a stick or trigger must move to press its action; it releases below <see cref="AxisReleasePoint"/>.</summary>
    public const float AxisPressPoint = 0.5f;

    public const float AxisReleasePoint = 0.35f;

    // The slots an action has: its keys, its gamepad controls, then a fixed pointer slot the player does not rebind.
    private const int Slots = KeySlots + PadSlots + 1;
    private const int PointerSlot = Slots - 1;

    /// <summary>How many actions there are.</summary>
    public static readonly int Count = Enum.GetValues<InputAction>().Length;

    private readonly InputState _state;
    private readonly InputBinding[] _bindings = new InputBinding[Count * Slots];
    private readonly bool[] _slotHeld = new bool[Count * Slots];
    private readonly bool[] _held = new bool[Count];
    private readonly bool[] _pressed = new bool[Count];
    private readonly bool[] _released = new bool[Count];
    private readonly bool[] _consumed = new bool[Count];
    private readonly InputBinding[] _pressedBy = new InputBinding[Count];
    private bool _anyEdge;

    internal InputActions(InputState state)
    {
        _state = state;
        for (int a = 0; a < Count; a++) SetDefaults((InputAction)a);
    }

    /// <summary>Grows by one whenever a binding changes, so a prompt that names a control knows to word itself again.</summary>
    public int Version { get; private set; }

    /// <summary>The action went down in this frame (and no reader has consumed the press).</summary>
    public bool Pressed(InputAction action) => _pressed[(int)action] && !_consumed[(int)action];

    /// <summary>The action is held, or was pressed at any moment in this frame (and that press was not consumed).</summary>
    public bool Held(InputAction action) => (_held[(int)action] || _pressed[(int)action]) && !_consumed[(int)action];

    /// <summary>The action went up in this frame.</summary>
    public bool Released(InputAction action) => _released[(int)action];

    /// <summary>
    /// How far the action is pressed, 0..1: 1 while a key or button of it is held, else the furthest deflection of a
    /// stick direction or trigger bound to it, on any pad. The aim's axis is right minus left and up minus down.
    /// </summary>
    public float Value(InputAction action)
    {
        int a = (int)action;
        if (_consumed[a]) return 0f;
        // A key tapped between two frames counts for the frame that sees it.
        if (_pressed[a] && _pressedBy[a].Kind != InputBindingKind.GamepadAxis) return 1f;
        float value = 0f;
        for (int s = 0; s < Slots; s++)
        {
            var binding = _bindings[a * Slots + s];
            if (binding.Kind == InputBindingKind.GamepadAxis) value = MathF.Max(value, _state.AxisDeflection(binding.Axis, binding.Direction));
            else if (_slotHeld[a * Slots + s]) return 1f;
        }
        return value;
    }

    /// <summary>Right minus left, up minus down: the aim as the sticks and keys give it, each component in -1..1.</summary>
    public System.Numerics.Vector2 Axis(InputAction left, InputAction right, InputAction down, InputAction up) =>
        new(Value(right) - Value(left), Value(up) - Value(down));

    /// <summary>
    /// Takes this frame's press of <paramref name="action"/> for the caller: it and every action the same control
    /// pressed in this frame read as not pressed and not held for the rest of the frame. Nothing happens when the action
    /// was not pressed.
    /// </summary>
    public void Consume(InputAction action)
    {
        int a = (int)action;
        if (!_pressed[a]) return;
        var by = _pressedBy[a];
        for (int i = 0; i < Count; i++)
            if (_pressed[i] && SameControl(_pressedBy[i], by)) _consumed[i] = true;
    }

    /// <summary>The binding in <paramref name="slot"/> (0 and 1 the keys, 2 and 3 the gamepad's); none for an empty slot.</summary>
    public InputBinding Binding(InputAction action, int slot)
    {
        CheckSlot(slot);
        return _bindings[(int)action * Slots + slot];
    }

    /// <summary>
    /// The control of the device (the keyboard for a pointer) that a prompt names for the action: the one in the
    /// device's slot <paramref name="preferred"/> (0 or 1) when it has one, else its first; none when it has no control.
    /// </summary>
    public InputBinding PromptBinding(InputAction action, InputDevice device, int preferred = 0)
    {
        int first = device == InputDevice.Gamepad ? KeySlots : 0;
        int count = device == InputDevice.Gamepad ? PadSlots : KeySlots;
        int a = (int)action * Slots;
        if ((uint)preferred < count && !_bindings[a + first + preferred].IsNone) return _bindings[a + first + preferred];
        for (int s = first; s < first + count; s++)
            if (!_bindings[a + s].IsNone) return _bindings[a + s];
        return InputBinding.None;
    }

    /// <summary>Applies one of the frame's events, in order, after the state has taken it.</summary>
    internal void Apply(in InputEvent e)
    {
        if (_capture != CaptureDevice.None && TryCapture(e)) return;
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                bool alt = _state.KeyHeldNow(Key.LeftAlt) || _state.KeyHeldNow(Key.RightAlt);
                for (int i = 0; i < _bindings.Length; i++)
                    if (_bindings[i].Kind == InputBindingKind.Key && _bindings[i].Key == e.Key && (_bindings[i].Alt == alt || IsModifier(e.Key))) SetSlot(i, true);
                break;
            case InputEventKind.KeyUp:
                for (int i = 0; i < _bindings.Length; i++)
                    if (_bindings[i].Kind == InputBindingKind.Key && _bindings[i].Key == e.Key) SetSlot(i, false);
                break;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                for (int i = 0; i < _bindings.Length; i++)
                    if (_bindings[i].Kind == InputBindingKind.GamepadButton && _bindings[i].Button == e.Button) SetSlot(i, _state.PadButtonHeldNow(e.Button));
                break;
            case InputEventKind.GamepadAxis:
                for (int i = 0; i < _bindings.Length; i++)
                    if (_bindings[i].Kind == InputBindingKind.GamepadAxis && _bindings[i].Axis == e.Axis) SetSlot(i, AxisHeld(i));
                break;
            case InputEventKind.SecondaryPointerDown:
                // A click that reports no release: pressed and released within the frame.
                for (int i = 0; i < _bindings.Length; i++)
                {
                    if (_bindings[i].Kind != InputBindingKind.SecondaryPointer) continue;
                    SetSlot(i, true);
                    SetSlot(i, false);
                }
                break;
        }
    }

    /// <summary>Nothing held, no edges: the state is rebuilt from held input next (a replay's start).</summary>
    internal void ResetHeld()
    {
        Array.Clear(_slotHeld);
        Array.Clear(_held);
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_consumed);
        _anyEdge = false;
    }

    /// <summary>Forgets the last frame's edges and consumed presses; held state carries over.</summary>
    internal void ClearEdges()
    {
        if (!_anyEdge) return;
        _anyEdge = false;
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_consumed);
    }

    private void SetSlot(int slot, bool held)
    {
        if (_slotHeld[slot] == held) return;
        _slotHeld[slot] = held;
        int a = slot / Slots;
        bool now = false;
        for (int s = a * Slots; s < (a + 1) * Slots; s++) now |= _slotHeld[s];
        if (now == _held[a]) return;
        _held[a] = now;
        _anyEdge = true;
        if (now)
        {
            // A second press in the same frame by another control keeps the first as the press's owner.
            if (!_pressed[a]) _pressedBy[a] = _bindings[slot];
            _pressed[a] = true;
        }
        else _released[a] = true;
    }

    private bool AxisHeld(int slot)
    {
        var b = _bindings[slot];
        float v = _state.AxisDeflection(b.Axis, b.Direction);
        return _slotHeld[slot] ? v >= AxisReleasePoint : v >= AxisPressPoint;
    }

    // Where a slot's control is held as the binding changes: the new control takes over without an edge.
    private bool HeldNow(in InputBinding b) => b.Kind switch
    {
        InputBindingKind.Key => _state.KeyHeldNow(b.Key) && (!b.Alt || _state.KeyHeldNow(Key.LeftAlt) || _state.KeyHeldNow(Key.RightAlt)),
        InputBindingKind.GamepadButton => _state.PadButtonHeldNow(b.Button),
        InputBindingKind.GamepadAxis => _state.AxisDeflection(b.Axis, b.Direction) >= AxisPressPoint,
        _ => false,
    };

    private static bool SameControl(in InputBinding a, in InputBinding b) => a.Kind switch
    {
        InputBindingKind.Key => b.Kind == InputBindingKind.Key && a.Key == b.Key,
        InputBindingKind.GamepadButton => b.Kind == InputBindingKind.GamepadButton && a.Button == b.Button,
        InputBindingKind.GamepadAxis => b.Kind == InputBindingKind.GamepadAxis && a.Axis == b.Axis && a.Direction == b.Direction,
        _ => a.Kind == b.Kind,
    };

    private static bool IsModifier(Key key) => key is Key.LeftAlt or Key.RightAlt or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl;

    private static void CheckSlot(int slot)
    {
        if ((uint)slot >= KeySlots + PadSlots) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"Slots are 0 to {KeySlots + PadSlots - 1}.");
    }
}
