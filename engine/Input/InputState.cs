using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's pointer and keyboard state. The host (or a test) writes it before each frame; the engine
/// clears the per-frame key presses at the end of the frame. Pointer positions are in pixels with the
/// origin at the lower left of the window and y growing upward.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _down = new bool[KeySlots];
    private bool _prevHeld;

    /// <summary>The primary pointer (left button or first touch) is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer was pressed in this frame.</summary>
    public bool PointerPressed => PointerHeld && !_prevHeld;

    /// <summary>The pointer was released in this frame.</summary>
    public bool PointerReleased => !PointerHeld && _prevHeld;

    /// <summary>The pointer's position in pixels, origin lower left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>When set, the UI owns the pointer this frame and the game sees it as not held (see the host's pointer rule).</summary>
    public bool PointerCapturedByUI { get; set; }

    /// <summary>A menu is up and owns this frame's keys (see <see cref="UI.UIMenu"/>), so gameplay sees none of them.</summary>
    public bool KeyboardCapturedByUI { get; set; }

    /// <summary>The pointer as gameplay sees it: held and not taken by the UI.</summary>
    public bool GamePointerHeld => PointerHeld && !PointerCapturedByUI;

    public void SetPointer(bool held, Vector2 position)
    {
        PointerHeld = held;
        PointerPosition = position;
    }

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    /// <summary>Records a key press for this frame (and holds it until <see cref="ReleaseKey"/>).</summary>
    public void PressKey(Key key)
    {
        int i = Slot(key);
        if (!_held[i]) _down[i] = true;
        _held[i] = true;
    }

    public void ReleaseKey(Key key) => _held[Slot(key)] = false;

    /// <summary>Presses and releases a key within this frame.</summary>
    public void TapKey(Key key)
    {
        _down[Slot(key)] = true;
    }

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _down[Slot(key)];

    public bool GetKey(Key key) => _held[Slot(key)];

    internal void EndFrame()
    {
        Array.Clear(_down);
        _prevHeld = PointerHeld;
    }

    private static int Slot(Key key) => (uint)key < KeySlots ? (int)key : 0;
}
