using System.Numerics;
using Engine;
using Raylib_cs;

namespace Convoy.App.Input;

/// <summary>
/// Copies the window's keyboard and primary pointer into the engine's input before each frame. The primary
/// pointer is the first touch point when the screen is touched, otherwise the left mouse button.
/// </summary>
internal sealed class InputSampler
{
    private const int WindowKeySlots = 512;
    private readonly bool[] _held = new bool[KeyMap.Pairs.Length];
    private readonly bool[] _pressed = new bool[WindowKeySlots];
    private readonly int[] _chars = new int[64];
    private int _charCount;
    private Vector2 _wheel;
    private bool _pointerSeenDown;

    /// <summary>Sees clicks shorter than a frame on X11 (none elsewhere).</summary>
    public X11PointerWatch? PointerWatch { get; set; }

    /// <summary>When set, the pointer and extra key taps come from the script instead of the mouse.</summary>
    public InputScript? Script { get; set; }

    /// <summary>
    /// Collects this frame's key presses from the window's queue. A key pressed and released between two frames
    /// (a quick tap, or a synthetic one) is only in the queue, not in the held state; reading the queue keeps it.
    /// </summary>
    public void BeginFrame() => DrainQueues();

    /// <summary>
    /// Polls the window's events between two frames (the frame pacer calls it while it waits). raylib empties its
    /// key and character queues on every poll, so they are drained first; a pointer seen down at any poll counts as
    /// held for the next frame.
    /// </summary>
    public void PollBetweenFrames()
    {
        // Each poll replaces the wheel movement of the one before, so it is added up before polling.
        _wheel += Raylib.GetMouseWheelMoveV();
        DrainQueues();
        Raylib.PollInputEvents();
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) _pointerSeenDown = true;
    }

    /// <summary>Characters typed since the last frame, for text fields of the debug panel. Do not keep the span.</summary>
    public ReadOnlySpan<int> TypedCharacters => new(_chars, 0, _charCount);

    /// <summary>Mouse wheel movement since the last frame.</summary>
    public Vector2 WheelMove => _wheel + Raylib.GetMouseWheelMoveV();

    private void DrainQueues()
    {
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if ((uint)key < WindowKeySlots) _pressed[key] = true;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (_charCount < _chars.Length) _chars[_charCount++] = c;
    }

    /// <summary>Forgets this frame's queued presses, characters and latched pointer once everything has read them.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        _charCount = 0;
        _wheel = Vector2.Zero;
        _pointerSeenDown = false;
    }

    /// <summary>The window key went down since the last frame.</summary>
    public bool WasPressed(KeyboardKey key) => ((uint)key < WindowKeySlots && _pressed[(int)key]) || Raylib.IsKeyPressed(key);

    /// <summary>
    /// Writes this frame's keys and pointer into <paramref name="input"/>. With <paramref name="blockPointer"/> (the debug
    /// panel has the mouse) the pointer reads as released; with <paramref name="blockKeys"/> (someone is typing into the
    /// panel) every key reads as up.
    /// </summary>
    public void Sample(InputState input, int frame, int renderWidth, int renderHeight, bool blockPointer = false, bool blockKeys = false)
    {
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            bool down = !blockKeys && Raylib.IsKeyDown(pairs[i].Window);
            if (down != _held[i])
            {
                _held[i] = down;
                if (down) input.PressKey(pairs[i].Engine);
                else input.ReleaseKey(pairs[i].Engine);
            }
            else if (!down && !blockKeys && WasPressed(pairs[i].Window))
            {
                input.TapKey(pairs[i].Engine);
            }
        }

        bool held;
        Vector2 position;
        if (Script is { } script)
        {
            script.Advance(frame, input);
            held = script.Held;
            position = new Vector2(script.Position.X * renderWidth, (1f - script.Position.Y) * renderHeight);
        }
        else if (Raylib.GetTouchPointCount() > 0)
        {
            held = true;
            position = ScreenPoint.ToEngine(Raylib.GetTouchPosition(0), Raylib.GetWindowScaleDPI(), renderHeight);
        }
        else
        {
            // A click whose press and release both fell between two frames (seen by a poll while the frame
            // waited, or by the window system's raw events) still counts as held for this frame, so the release
            // is seen on the next one: a quick tap on the start screen starts the game.
            bool watched = PointerWatch?.TakePressSeen() ?? false;
            held = Raylib.IsMouseButtonDown(MouseButton.Left) || _pointerSeenDown || watched;
            position = ScreenPoint.ToEngine(Raylib.GetMousePosition(), Raylib.GetWindowScaleDPI(), renderHeight);
        }
        input.SetPointer(held && !blockPointer, position);
    }
}
