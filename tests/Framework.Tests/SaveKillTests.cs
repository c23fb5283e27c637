/*
 * Starts the writer program on the scenario's data folder, kills it in mid-loop and loads what it
 * left, five times over. The folder is kept between rounds, so each writer continues from the
 * number the last one saved.
 */
using System.Diagnostics;
using Framework.SaveWriter;
using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>
/// A process killed while it writes its save in a loop leaves a save that loads whole, the old content or the new,
/// with a companion hash that agrees with it.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly SaveScenario _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_writer_killed_at_random_moments_leaves_a_whole_save_and_an_agreeing_hash_every_time()
    {
        // The seed repeats the delays, but the exact point of the kill still depends on the
        // machine.
        var random = new Random(7);
        int last = 0;
        for (int round = 0; round < 5; round++)
        {
            using (var writer = StartWriter())
            {
                // The first write is complete at this line, so each round has a newer save to
                // find. A writer that exits early gives null and fails here.
                Assert.Equal("ready", writer.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(5, 120));
                writer.Kill(entireProcessTree: true);
                // Kill does not wait, and a process still ending could hold the files.
                writer.WaitForExit();
            }

            bool? valid = null;
            var record = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => valid = v).GetValue<WrittenRecord>("record");
            Assert.NotNull(record);
            Assert.True(valid, $"round {round}: an untouched save was reported changed");
            // The writer saves last + 1 or more before it reports ready, so an equal number would
            // mean a lost write.
            Assert.True(record.N > last, $"round {round}: the save went back from {last} to {record.N}");
            Assert.Equal(WrittenRecord.Expected(record.N), record.Text);
            last = record.N;
        }
    }

    private Process StartWriter()
    {
        // Uses the host that runs the tests where the variable names it, else the one on the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Convoy.Framework.SaveWriter.dll"));
        start.ArgumentList.Add(_s.DataPath);
        return Process.Start(start) ?? throw new InvalidOperationException("The save writer did not start.");
    }
}
