/*
 * Writes one debug and one information line through a live runtime, then compares what reached the
 * capture, the console and the log file. The development flag is set after the runtime is built
 * and before the lines are written.
 */
namespace Engine.Tests.Diagnostics;

/// <summary>Where each level of log line goes: debug lines reach a player's console only in a development build.</summary>
[Collection("Process-wide state")]
public class LogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_are_kept_in_the_capture_and_the_file_and_printed_only_by_a_development_build(bool development)
    {
        string data = Path.Combine(Path.GetTempPath(), "convoy-log-" + Guid.NewGuid().ToString("N"));
        var console = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        // Both streams go to one writer, so the test does not depend on which of them a level
        // uses. Console is shared by the process, so the finally block puts the old writers back
        // even when an assertion fails.
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            using (var runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = data, LogToConsole = true }))
            {
                runtime.Platform.IsDevelopment = development;
                runtime.Tick(1f / 60f);
                Log.Debug("LOCATION HIT!: Driver");
                Log.Info("an information line");
                Assert.Contains(runtime.LogCapture.Entries, e => e is { Level: LogLevel.Debug, Message: "LOCATION HIT!: Driver" });
            }
            string printed = console.ToString();
            Assert.Contains("an information line", printed);
            Assert.Equal(development, printed.Contains("LOCATION HIT!: Driver", StringComparison.Ordinal));
            Assert.Contains("[debug] LOCATION HIT!: Driver", File.ReadAllText(Path.Combine(data, "log.txt")));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Directory.Delete(data, recursive: true);
        }
    }
}
