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

    /// <summary>When set, the pointer and extra key taps come from the script instead of the mouse.</summary>
    public InputScript? Script { get; set; }

    /// <summary>
    /// Collects this frame's key presses from the window's queue. A key pressed and released between two frames
    /// (a quick tap, or a synthetic one) is only in the queue, not in the held state; reading the queue keeps it.
    /// </summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if ((uint)key < WindowKeySlots) _pressed[key] = true;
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
            // A click whose press and release both fall between two frames still counts as held for this
            // frame, so the release is seen on the next one (a quick tap on the start screen starts the game).
            held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
            position = ScreenPoint.ToEngine(Raylib.GetMousePosition(), Raylib.GetWindowScaleDPI(), renderHeight);
        }
        input.SetPointer(held && !blockPointer, position);
    }
}
