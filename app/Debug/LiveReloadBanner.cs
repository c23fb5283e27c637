using Engine;
using Engine.Data;
using Raylib_cs;

namespace Convoy.App.Debug;

/// <summary>
/// Development builds only: watches the assets folder for saves and, while the last save does not load, shows the
/// loader's message across the top of the window, so a designer sees the mistake without reading the log.
/// </summary>
internal sealed class LiveReloadBanner
{
    private const int FontSize = 18;
    private const int Margin = 8;
    private readonly AssetReloader _reloader;
    private string? _shown;
    private string[] _lines = [];

    private LiveReloadBanner(AssetReloader reloader) => _reloader = reloader;

    /// <summary>Starts watching; none when the runtime has no reloader or the assets folder cannot be watched.</summary>
    public static LiveReloadBanner? TryStart(EngineRuntime runtime)
    {
        if (runtime.FindSystem<AssetReloader>() is not { } reloader) return null;
        try
        {
            reloader.Watch();
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Log.Warning($"Live reload is off: the assets folder cannot be watched ({e.Message}).");
            return null;
        }
        return new LiveReloadBanner(reloader);
    }

    public void Draw(int width)
    {
        string? problem = _reloader.Problem;
        if (problem is null) return;
        // The message is wrapped once per problem, not every frame.
        if (!ReferenceEquals(problem, _shown))
        {
            _shown = problem;
            _lines = Wrap("Not reloaded: " + problem, width - 2 * Margin);
        }
        int lineHeight = FontSize + 4;
        Raylib.DrawRectangle(0, 0, width, _lines.Length * lineHeight + 2 * Margin, new Color(120, 16, 16, 230));
        for (int i = 0; i < _lines.Length; i++)
            Raylib.DrawText(_lines[i], Margin, Margin + i * lineHeight, FontSize, Color.White);
    }

    private static string[] Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(candidate, FontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines.ToArray();
    }
}
