using System.Diagnostics;
using System.Text.Json;

namespace Convoy.App.Tests;

/// <summary>
/// One copy of the game per data folder: a second start while the first runs is refused in one line before it
/// touches the folder, so it cannot write its stale progress over the first's; the folder is free again as soon as
/// the first copy is gone, even killed.
/// </summary>
[Collection("Window")]
public sealed class AlreadyRunningTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void A_second_start_is_refused_in_one_line_and_a_killed_first_copy_leaves_the_folder_free()
    {
        using var first = new HostRun();
        string preferences = Path.Combine(first.DataPath, "preferences.json");
        File.WriteAllText(preferences, """{ "LVL": { "int": 1 } }""");
        using var second = new HostRun(first.DataPath);
        using var third = new HostRun(first.DataPath);

        first.RunWhile(process =>
        {
            WaitUntilRunning(process, first.DataPath);
            second.Run("--frames", "30", "--size", "540x960");
            // A kill runs none of the game's quit work: only the OS lets the lock go.
            process.Kill();
        }, "--frames", "1000000", "--size", "540x960");

        Assert.True(second.ExitCode == 3, $"The second copy exited with {second.ExitCode}:\n{second.Output}");
        string line = Assert.Single(second.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal($"Convoy is already running with its data in {first.DataPath}: switch to its window (a second copy would overwrite its progress).", line);

        third.Run("--frames", "30", "--size", "540x960");
        third.AssertClean();
        using var stored = JsonDocument.Parse(File.ReadAllText(preferences));
        Assert.Equal(1, stored.RootElement.GetProperty("LVL").GetProperty("int").GetInt32());
    }

    // The log file opens right after the lock is taken, so once it exists the folder is held.
    private static void WaitUntilRunning(Process process, string dataPath)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dataPath, "log.txt")))
        {
            Assert.False(process.HasExited, $"The first copy ended before it started (exit {(process.HasExited ? process.ExitCode : 0)}).");
            Assert.True(clock.Elapsed < StartTimeout, "The first copy did not start within a minute.");
            Thread.Sleep(50);
        }
    }
}
