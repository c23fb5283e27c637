using System.Globalization;

namespace Convoy.App;

/// <summary>
/// The host's command line, used by smoke tests and benchmarks (a player starts it without any):
/// <c>--scene INDEX</c>, <c>--frames N</c> (quit after N frames), <c>--screenshot FILE</c> (after the last frame),
/// <c>--data DIR</c>, <c>--assets DIR</c>, <c>--size WxH</c> (not remembered), <c>--input STEP</c> (repeatable,
/// see <see cref="Input.InputScript"/>), <c>--fixed-step</c> (every frame advances 1/60 s), <c>--seed N</c> (the shared random generator's seed, for repeatable runs), <c>--uncapped</c>
/// (no frame-rate cap, no vsync), <c>--panel</c> (start with the debug panel open), <c>--render-bench</c> and <c>--bare</c> (the render benchmark's scene, drawn by
/// the host or by a bare raylib loop), <c>--measure-from N</c> (print frame times and draws per frame from frame N on).
/// </summary>
internal sealed class HostArguments
{
    public int SceneIndex { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataPath { get; private set; }
    public string? AssetsPath { get; private set; }
    public (int Width, int Height)? Size { get; private set; }
    public List<string> InputSteps { get; } = new();
    public bool FixedStep { get; private set; }
    public bool Uncapped { get; private set; }
    public bool RenderBench { get; private set; }
    public bool Bare { get; private set; }
    public bool Panel { get; private set; }
    public int? Seed { get; private set; }
    public int? MeasureFrom { get; private set; }

    /// <summary>Parses <paramref name="args"/>; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static HostArguments Parse(IReadOnlyList<string> args)
    {
        var a = new HostArguments();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{name} needs a value.");
            switch (name)
            {
                case "--scene": a.SceneIndex = NonNegative(name, Value()); break;
                case "--frames": a.Frames = Math.Max(1, NonNegative(name, Value())); break;
                case "--seed": a.Seed = NonNegative(name, Value()); break;
                case "--screenshot": a.Screenshot = Path.GetFullPath(Value()); break;
                case "--data": a.DataPath = Path.GetFullPath(Value()); break;
                case "--assets": a.AssetsPath = Path.GetFullPath(Value()); break;
                case "--size": a.Size = ParseSize(Value()); break;
                case "--input": a.InputSteps.Add(Value()); break;
                case "--fixed-step": a.FixedStep = true; break;
                case "--uncapped": a.Uncapped = true; break;
                case "--render-bench": a.RenderBench = true; break;
                case "--bare": a.Bare = true; a.RenderBench = true; break;
                case "--panel": a.Panel = true; break;
                case "--measure-from": a.MeasureFrom = Math.Max(1, NonNegative(name, Value())); break;
                default: throw new FormatException($"Unknown option '{name}'.");
            }
        }
        return a;
    }

    private static int NonNegative(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0
            ? n : throw new FormatException($"{name} needs a whole number from 0, not '{value}'.");

    private static (int, int) ParseSize(string value)
    {
        var parts = value.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
            && w >= WindowSettings.MinimumWidth && h >= WindowSettings.MinimumHeight)
            return (w, h);
        throw new FormatException($"--size needs WIDTHxHEIGHT of at least {WindowSettings.MinimumWidth}x{WindowSettings.MinimumHeight}, not '{value}'.");
    }
}
