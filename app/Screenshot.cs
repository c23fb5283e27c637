using Engine;
using Raylib_cs;

namespace Convoy.App;

/// <summary>Saves what is drawn so far this frame as a PNG (call before the frame is presented).</summary>
internal static class Screenshot
{
    /// <summary>Writes the back buffer to <paramref name="path"/>; false, after a log line, when it could not be written.</summary>
    public static bool Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot folder for '{path}' could not be created: {e.Message}");
            return false;
        }
        // Flush what is still batched, or the capture misses the last things drawn (the UI).
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Screenshot could not be written to {path}.");
        return ok;
    }

    /// <summary>A new file name in the data folder's "screenshots" folder.</summary>
    public static string NextPath(string dataFolder) =>
        Path.Combine(dataFolder, "screenshots", "convoy-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
