namespace Engine.Tests;

/// <summary>A data folder that keeps nothing: the engine starts, says why once, and keeps its values in memory.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "convoy-not-a-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => File.WriteAllText(_file, "a file where the data folder's parent should be");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_reported_once_and_the_engine_runs_on()
    {
        using var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false, PersistentDataPath = Path.Combine(_file, "Convoy"), WriteLogFile = true, Platform = RuntimePlatform.Headless });
        string? raised = null;
        runtime.Platform.DataFolderFaulted += problem => raised = problem;

        runtime.Preferences.SetInt("LVL", 4);
        runtime.Preferences.Save();
        runtime.Step(3);
        runtime.Quit();

        Assert.Contains("cannot be created", runtime.Platform.DataFolderProblem, StringComparison.Ordinal);
        Assert.Null(raised); // raised only for the first fault, which the start-up check met
        Assert.Equal(4, runtime.Preferences.GetInt("LVL"));
        Assert.Single(runtime.LogCapture.Messages(LogLevel.Error), m => m.StartsWith("Progress cannot be kept: the data folder ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disk_that_fills_during_play_is_reported_when_a_write_meets_it()
    {
        using var engine = new TestEngine();
        string? raised = null;
        engine.Runtime.Platform.DataFolderFaulted += problem => raised = problem;
        Assert.Null(engine.Runtime.Platform.DataFolderProblem);

        engine.Runtime.Platform.BeforeFileReplace = _ => throw new IOException("No space left on device");
        Platform.Preferences.SetInt("LVL", 2);
        Platform.Preferences.Save();
        Platform.Preferences.Save();

        Assert.StartsWith("the disk that holds ", raised, StringComparison.Ordinal);
        Assert.Single(engine.Log.Messages(LogLevel.Error));
        // The value waits in memory and goes out with the next save that can be written.
        engine.Runtime.Platform.BeforeFileReplace = null;
        Platform.Preferences.Save();
        engine.Restart();
        Assert.Equal(2, Platform.Preferences.GetInt("LVL"));
    }
}
