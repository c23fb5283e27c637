using Engine;
using Newtonsoft.Json;

namespace Convoy.App;

/// <summary>
/// The window's remembered size and position, kept in "window.json" in the data folder. A missing or
/// damaged file gives the defaults (after one log line); sizes are kept at least at the minimum. Fullscreen is
/// the player's setting (<see cref="Engine.Settings.PlayerSettings.Fullscreen"/>).
/// </summary>
internal sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;

    [JsonProperty("width")] public int Width { get; set; } = DefaultWidth;
    [JsonProperty("height")] public int Height { get; set; } = DefaultHeight;

    /// <summary>Top-left corner on the desktop; none lets the system place the window.</summary>
    [JsonProperty("x")] public int? X { get; set; }

    [JsonProperty("y")] public int? Y { get; set; }

    public static WindowSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new WindowSettings();
        try
        {
            var settings = JsonConvert.DeserializeObject<WindowSettings>(File.ReadAllText(path)) ?? new WindowSettings();
            settings.Width = Math.Max(settings.Width, MinimumWidth);
            settings.Height = Math.Max(settings.Height, MinimumHeight);
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The remembered window settings could not be read ({e.Message}); using the defaults.");
            return new WindowSettings();
        }
    }

    public void Save(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            AtomicFile.WriteAllText(Path.Combine(dataFolder, FileName), JsonConvert.SerializeObject(this, Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window settings could not be saved: {e.Message}");
        }
    }
}
