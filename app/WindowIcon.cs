using Engine;
using Raylib_cs;

namespace Convoy.App;

/// <summary>The game's icon on the window (the title bar, the task switcher).</summary>
internal static class WindowIcon
{
    /// <summary>The icon's place in the assets folder; the publish script also puts it beside the Linux desktop entry.</summary>
    public const string AssetPath = "icon/Convoy.png";

    /// <summary>Sets the icon from <paramref name="assets"/>; an assets folder without one (a test's) keeps the default.</summary>
    public static void Apply(AssetLocator assets)
    {
        string path;
        try
        {
            path = assets.PathOf(AssetPath);
        }
        catch (DirectoryNotFoundException)
        {
            return;
        }
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"The window icon {path} could not be read; the window keeps the default icon.");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
