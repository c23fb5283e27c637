using System.Text;
using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>
/// A headless engine over its own temporary data folder with a real-time clock the test sets by hand,
/// plus helpers to look at the save files.
/// </summary>
internal sealed class SaveScenario : IDisposable
{
    public SaveScenario()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "convoy-framework-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Runtime = Start();
    }

    public string DataPath { get; }
    public ManualRealClock Clock { get; private set; } = new();
    public EngineRuntime Runtime { get; private set; }

    public List<string> LogLines => Runtime.LogCapture.Messages();

    /// <summary>Stops the engine and starts a fresh one over the same folder, as a restart of the game does.</summary>
    public void Restart()
    {
        Runtime.Dispose();
        Clock = new ManualRealClock();
        Runtime = Start();
    }

    public string FilePath(string name) => Path.Combine(DataPath, name);

    public string ReadText(string name) => File.ReadAllText(FilePath(name), new UTF8Encoding(false));

    public byte[] ReadBytes(string name) => File.ReadAllBytes(FilePath(name));

    /// <summary>The members of a save file as the format stores them (the stored texts).</summary>
    public Dictionary<string, string> ReadMembers(string name) =>
        Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, string>>(ReadText(name)) ?? new Dictionary<string, string>();

    public SaveSystemJson Open(string name = "SaveData", bool useHash = false) => new(name, useHash: useHash, saveDataValid: null);

    private EngineRuntime Start() => new(new EngineOptions
    {
        PersistentDataPath = DataPath,
        RealClock = Clock,
        RandomSeed = 1,
        WriteLogFile = false,
        LogToConsole = false,
        Platform = RuntimePlatform.Headless,
    });

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
