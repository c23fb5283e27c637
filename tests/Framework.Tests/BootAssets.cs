namespace Framework.Tests;

/// <summary>
/// A temporary assets folder with a boot scene (a video player and <c>LoadGameScene</c>) and a one-object game
/// scene, so the boot's timing can be watched without the real game. Deleted on dispose.
/// </summary>
internal sealed class BootAssets : IDisposable
{
    private readonly string _parent = Path.Combine(Path.GetTempPath(), "convoy-boot-" + Guid.NewGuid().ToString("N"));

    /// <param name="clip">A GIF under TestAssets, "broken" for a file that is not a GIF, or none for a boot without a video player.</param>
    /// <param name="loaderFields">Extra authored fields of LoadGameScene, as JSON members.</param>
    public BootAssets(string? clip, string loaderFields = "")
    {
        Root = Path.Combine(_parent, "assets");
        Write("build.json", """{ "scenes": ["Boot", "Game"] }""");
        Write("scenes/Game.json", """{ "objects": [ { "name": "Game world" } ] }""");
        Write("data/Video/Splash.json", """{ "asset": "VideoClip", "file": "video/Splash.gif" }""");
        if (clip == "broken") Write("video/Splash.gif", "not a picture");
        else if (clip is not null) Write("video/Splash.gif", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "TestAssets", clip)));
        string player = clip is null ? "" : """{ "component": "VideoPlayer", "clip": "asset:Video/Splash", "playOnActivate": false },""";
        string reference = clip is null ? "" : "\"_videoPlayer\": \"#Splash/VideoPlayer\"";
        string fields = string.Join(", ", new[] { reference, loaderFields }.Where(f => f.Length > 0));
        Write("scenes/Boot.json", $$"""
            { "objects": [ { "name": "Splash", "components": [
                {{player}}
                { "component": "LoadGameScene"{{(fields.Length > 0 ? ", " + fields : "")}} } ] } ] }
            """);
    }

    public string Root { get; }

    private void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    private void Write(string relative, byte[] bytes)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        try { Directory.Delete(_parent, recursive: true); }
        catch (IOException) { }
    }
}
