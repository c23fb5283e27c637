using System.Globalization;
using System.Text;

namespace Convoy.App;

/// <summary>
/// The host's command line. A player starts the game without any; testers add <c>--dev</c>, and smoke tests and
/// benchmarks drive the window with the rest. Every option is listed once, in <see cref="Options"/>, which is also
/// what <c>--help</c> prints.
/// </summary>
internal sealed class HostArguments
{
    /// <summary>The build list's index of the game scene, which <c>--level</c> starts directly.</summary>
    public const int GameSceneIndex = 1;

    private int? _sceneIndex;

    /// <summary>The first scene: the one <c>--scene</c> names, else the game scene with <c>--level</c>, else the boot scene.</summary>
    public int SceneIndex => _sceneIndex ?? (Level is null ? 0 : GameSceneIndex);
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
    public bool SeparateMeshes { get; private set; }

    /// <summary>Draw the shadow map afresh every frame instead of keeping it while no caster moves (<c>--shadows-every-frame</c>).</summary>
    public bool ShadowsEveryFrame { get; private set; }

    /// <summary>Test shadow depths in the shaders instead of the texture unit (<c>--shader-depth-tests</c>).</summary>
    public bool ShaderDepthTests { get; private set; }

    /// <summary>Development only: the frame after which the host throws, to check what a crash leaves for a bug report (<c>--crash-at</c>).</summary>
    public int? CrashAt { get; private set; }

    /// <summary>The replay file to play from its start screen on (<c>--replay</c>); read from that path only.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>From the first measured frame on, draw that frame's meshes merged by a bare raylib loop (<c>--bare-game</c>).</summary>
    public bool BareGame { get; private set; }

    /// <summary>The render quality for this run (<c>--quality</c>), over the stored one; not stored.</summary>
    public Engine.Rendering.RenderQuality? Quality { get; private set; }
    public bool Help { get; private set; }

    /// <summary><c>--console</c>: the Windows build shows its output in a console (other builds write to their terminal anyway).</summary>
    public bool ShowConsole { get; private set; }

    /// <summary><c>--dev</c> was given: development mode in a release build.</summary>
    public bool Dev { get; private set; }

    /// <summary><c>--editor</c>: open the level editor at start (development mode only).</summary>
    public bool Editor { get; private set; }

    /// <summary>The level to start at, counted from 1 as the player sees it (<c>--level</c>).</summary>
    public int? Level { get; private set; }

    /// <summary>Development mode: always in a debug build, in a release build only with <c>--dev</c>.</summary>
    public bool Development => BuildFlavor.IsDebug || Dev;

    private sealed record Option(string Name, string? Value, string Description, Action<HostArguments, string> Apply);

    private static readonly Option[] Options =
    [
        new("--help", null, "print these options and exit", static (a, _) => a.Help = true),
        new("--dev", null, "development mode in a release build: debug keys, debug lines, state label, F1 panel", static (a, _) => a.Dev = true),
        new("--level", "N", "start the game scene at level N, from 1 (development mode only)", static (a, v) => a.Level = Positive("--level", v)),
        new("--scene", "INDEX", "start at scene INDEX of the build list (0 boots, 1 is the game, 2 the samples)", static (a, v) => a._sceneIndex = NonNegative("--scene", v)),
        new("--console", null, "Windows: show the game's output in a console (the log file in the data folder has it too)", static (a, _) => a.ShowConsole = true),
        new("--data", "DIR", "keep saves, preferences and the log in DIR instead of the per-user folder", static (a, v) => a.DataPath = Path.GetFullPath(v)),
        new("--assets", "DIR", "read the authored assets from DIR", static (a, v) => a.AssetsPath = Path.GetFullPath(v)),
        new("--size", "WxH", "open the window at W x H pixels (not remembered)", static (a, v) => a.Size = ParseSize(v)),
        new("--editor", null, "open the level editor at start, on the --level given or the first (development mode only)", static (a, _) => a.Editor = true),
        new("--panel", null, "open the debug panel at start (development mode only)", static (a, _) => a.Panel = true),
        new("--frames", "N", "quit after N frames", static (a, v) => a.Frames = Math.Max(1, NonNegative("--frames", v))),
        new("--screenshot", "FILE", "save a screenshot to FILE after the last frame", static (a, v) => a.Screenshot = Path.GetFullPath(v)),
        new("--replay", "FILE", "play the replay FILE from its start screen on (the Pause key pauses, Enter then leaves, Speed up plays it 3x); nothing is stored", static (a, v) => a.ReplayPath = Path.GetFullPath(v)),
        new("--crash-at", "N", "throw an unhandled exception after frame N, to check the crash report (development mode only)", static (a, v) => a.CrashAt = Positive("--crash-at", v)),
        new("--input", "STEP", "scripted input, repeatable: down:FX,FY@F, move:FX,FY@F, up@F, key:NAME@F", static (a, v) => a.InputSteps.Add(v)),
        new("--fixed-step", null, "advance every frame by 1/60 s", static (a, _) => a.FixedStep = true),
        new("--seed", "N", "seed the shared random generator, for repeatable runs", static (a, v) => a.Seed = NonNegative("--seed", v)),
        new("--uncapped", null, "no frame-rate cap and no vsync", static (a, _) => a.Uncapped = true),
        new("--render-bench", null, "draw the render benchmark's scene", static (a, _) => a.RenderBench = true),
        new("--bare", null, "draw the render benchmark's scene with a bare raylib loop", static (a, _) => { a.Bare = true; a.RenderBench = true; }),
        new("--quality", "off|low|high", "draw at this render quality for this run (the stored choice is kept)", static (a, v) => a.Quality = ParseQuality(v)),
        new("--bare-game", null, "with --measure-from: from that frame on, draw its meshes merged by material in a bare raylib loop", static (a, _) => a.BareGame = true),
        new("--shadows-every-frame", null, "draw the shadow map afresh every frame instead of keeping it while nothing moves (to compare the two)", static (a, _) => a.ShadowsEveryFrame = true),
        new("--shader-depth-tests", null, "test shadow depths in the shaders instead of the texture unit (to compare the two)", static (a, _) => a.ShaderDepthTests = true),
        new("--separate-meshes", null, "draw every mesh on its own instead of merged (to compare the two)", static (a, _) => a.SeparateMeshes = true),
        new("--measure-from", "N", "print frame times and draws per frame, measured from frame N on", static (a, v) => a.MeasureFrom = Math.Max(1, NonNegative("--measure-from", v))),
    ];

    /// <summary>One line per option, for <c>--help</c> and after a mistake on the command line.</summary>
    public static string Usage()
    {
        var text = new StringBuilder("Usage: Convoy [OPTION]...\n");
        int width = 0;
        foreach (var o in Options) width = Math.Max(width, Signature(o).Length);
        foreach (var o in Options) text.Append("  ").Append(Signature(o).PadRight(width + 2)).Append(o.Description).Append('\n');
        return text.ToString();
    }

    private static string Signature(Option o) => o.Value is null ? o.Name : o.Name + " " + o.Value;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static HostArguments Parse(IReadOnlyList<string> args)
    {
        var a = new HostArguments();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            var option = Array.Find(Options, o => o.Name == name) ?? throw new FormatException($"Unknown option '{name}'.");
            string value = "";
            if (option.Value is not null)
            {
                if (i + 1 >= args.Count) throw new FormatException($"{name} needs a value ({option.Value}).");
                value = args[++i];
            }
            option.Apply(a, value);
        }
        if (!a.Development)
        {
            if (a.Level is not null) throw new FormatException("--level is a development option; add --dev.");
            if (a.Panel) throw new FormatException("--panel is a development option; add --dev.");
            if (a.CrashAt is not null) throw new FormatException("--crash-at is a development option; add --dev.");
            if (a.Editor) throw new FormatException("--editor is a development option; add --dev.");
        }
        return a;
    }

    private static int NonNegative(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0
            ? n : throw new FormatException($"{name} needs a whole number from 0, not '{value}'.");

    private static int Positive(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n : throw new FormatException($"{name} needs a whole number from 1, not '{value}'.");

    private static Engine.Rendering.RenderQuality ParseQuality(string value) =>
        !value.StartsWith('-') && !char.IsAsciiDigit(value.FirstOrDefault()) && Enum.TryParse<Engine.Rendering.RenderQuality>(value, ignoreCase: true, out var quality) && Enum.IsDefined(quality)
            ? quality : throw new FormatException($"--quality needs off, low or high, not '{value}'.");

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
