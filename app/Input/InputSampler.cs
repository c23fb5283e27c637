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
    private readonly bool[] _held = new bool[KeyMap.Pairs.Length];

    /// <summary>When set, the pointer and extra key taps come from the script instead of the mouse.</summary>
    public InputScript? Script { get; set; }

    public void Sample(InputState input, int frame, int renderWidth, int renderHeight)
    {
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            bool down = Raylib.IsKeyDown(pairs[i].Window);
            if (down == _held[i]) continue;
            _held[i] = down;
            if (down) input.PressKey(pairs[i].Engine);
            else input.ReleaseKey(pairs[i].Engine);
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
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
            position = ScreenPoint.ToEngine(Raylib.GetMousePosition(), Raylib.GetWindowScaleDPI(), renderHeight);
        }
        input.SetPointer(held, position);
    }
}
