using Quarvel.Analytics;
using Quarvel.GameName;

namespace Analytics.Tests;

/// <summary>
/// A headless engine that reports a desktop platform, over its own assets folder (empty unless the test writes
/// resources into it before they are first loaded), with the process-wide analytics queue emptied.
/// </summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public AnalyticsFixture(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        AssetsPath = Path.Combine(Path.GetTempPath(), "convoy-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetsPath);
        Engine = new TestEngine(assetsPath: AssetsPath, platform: platform, options: GameEngineOptions.Default with { ReactiveDefaults = true });
        // Drain what an earlier test may have left in the shared queue.
        new AnalyticsManager(new AnalyticsSettings(), new RecordingWrapper()).PublisherInitialize(true);
        Engine.Log.Clear();
    }

    public TestEngine Engine { get; }

    public string AssetsPath { get; }

    public List<string> Log => Engine.Log.Messages();

    public static AnalyticsSettings Settings(bool keys = true, bool logging = true) => new()
    {
        _gameAnalyticsLinuxGameKey = keys ? "linux-game" : "ignore",
        _gameAnalyticsLinuxSecretKey = keys ? "linux-secret" : "ignore",
        _loggingEnabled = logging,
    };

    /// <summary>Writes the file for resource <paramref name="path"/> (no extension) as JSON.</summary>
    public void WriteResource(string path, string json)
    {
        string file = Path.Combine(AssetsPath, "resources", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(AssetsPath, recursive: true); }
        catch (IOException) { }
    }
}
