using System.Globalization;
using System.Numerics;
using Engine;

namespace Convoy.App.Input;

/// <summary>
/// Scripted input for smoke tests and benchmarks, fed through the same path as the mouse and keyboard.
/// Steps are "down:FX,FY@FRAME", "move:FX,FY@FRAME", "up@FRAME" and "key:NAME@FRAME"; positions are fractions
/// of the window from its top left, frames count from 1. Once a script is set, the real mouse is ignored.
/// </summary>
internal sealed class InputScript
{
    private readonly List<Step> _steps;
    private int _next;

    private InputScript(List<Step> steps) => _steps = steps;

    public bool Held { get; private set; }

    /// <summary>The pointer as a fraction of the window from its top left.</summary>
    public Vector2 Position { get; private set; } = new(0.5f, 0.5f);

    /// <summary>Parses steps; throws <see cref="FormatException"/> naming the bad step.</summary>
    public static InputScript Parse(IEnumerable<string> steps)
    {
        var list = new List<Step>();
        foreach (var raw in steps)
        {
            int at = raw.LastIndexOf('@');
            if (at < 0 || !int.TryParse(raw.AsSpan(at + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"Input step '{raw}' needs '@FRAME' with a frame from 1.");
            string body = raw[..at];
            int colon = body.IndexOf(':', StringComparison.Ordinal);
            string kind = colon < 0 ? body : body[..colon];
            string arg = colon < 0 ? "" : body[(colon + 1)..];
            list.Add(kind switch
            {
                "down" => new Step(frame, StepKind.Down, ParsePoint(arg, raw), Key.None),
                "move" => new Step(frame, StepKind.Move, ParsePoint(arg, raw), Key.None),
                "up" => new Step(frame, StepKind.Up, default, Key.None),
                "key" => new Step(frame, StepKind.Key, default, Enum.TryParse<Key>(arg, true, out var key) && key != Key.None
                    ? key : throw new FormatException($"Input step '{raw}' names no key the engine knows.")),
                _ => throw new FormatException($"Input step '{raw}' is not down, move, up or key."),
            });
        }
        list.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        return new InputScript(list);
    }

    /// <summary>Posts the steps due at <paramref name="frame"/> to <paramref name="input"/> as events; a key step presses and releases the key.</summary>
    public void Advance(int frame, InputState input, int renderWidth, int renderHeight)
    {
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            var step = _steps[_next++];
            switch (step.Kind)
            {
                case StepKind.Down:
                    Held = true;
                    Position = step.Point;
                    input.Post(InputEvent.PointerDown(Pixels(renderWidth, renderHeight)));
                    break;
                case StepKind.Move:
                    Position = step.Point;
                    input.Post(InputEvent.PointerMove(Pixels(renderWidth, renderHeight)));
                    break;
                case StepKind.Up:
                    Held = false;
                    input.Post(InputEvent.PointerUp(Pixels(renderWidth, renderHeight)));
                    break;
                case StepKind.Key:
                    input.Post(InputEvent.KeyDown(step.Key));
                    input.Post(InputEvent.KeyUp(step.Key));
                    break;
            }
        }
    }

    // The engine's pixels have their origin at the lower left; the script's fractions at the top left.
    private Vector2 Pixels(int renderWidth, int renderHeight) => new(Position.X * renderWidth, (1f - Position.Y) * renderHeight);

    private static Vector2 ParsePoint(string arg, string raw)
    {
        var parts = arg.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            && x is >= 0 and <= 1 && y is >= 0 and <= 1)
            return new Vector2(x, y);
        throw new FormatException($"Input step '{raw}' needs a position FX,FY with fractions from 0 to 1.");
    }

    private enum StepKind { Down, Move, Up, Key }

    private readonly record struct Step(int Frame, StepKind Kind, Vector2 Point, Key Key);
}
