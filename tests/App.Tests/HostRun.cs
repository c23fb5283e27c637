using System.Diagnostics;

namespace Convoy.App.Tests;

/// <summary>
/// Runs the host in a child process (a native crash there cannot take the test run down) with its own data
/// folder, and collects what it printed. The window is 540 × 960 unless the arguments say otherwise.
/// </summary>
public sealed class HostRun : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string _folder;

    /// <param name="dataPath">The data folder the host is given; by default a fresh one of its own.</param>
    public HostRun(string? dataPath = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "convoy-host-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        DataPath = dataPath ?? _folder;
    }

    public string DataPath { get; }

    public static string TestAssets => Path.Combine(AppContext.BaseDirectory, "TestAssets");

    /// <summary>Where a screenshot goes: a folder of the run's own, writable even when the data folder is not.</summary>
    public string Screenshot => Path.Combine(_folder, "shot.png");

    public int ExitCode { get; private set; }
    public string Output { get; private set; } = "";

    /// <summary>Runs the host with <paramref name="args"/> (and <c>--data</c>); fails the test on a timeout.</summary>
    public HostRun Run(params string[] args) => RunWhile(null, args);

    /// <summary>Runs the host with no display to open a window on (as from a plain terminal or a service).</summary>
    public HostRun RunWithoutDisplay(params string[] args) => Start(null, display: false, args);

    /// <summary>Runs the host with <paramref name="args"/>, calling <paramref name="meanwhile"/> once it has started; fails the test on a timeout.</summary>
    public HostRun RunWhile(Action<Process>? meanwhile, params string[] args)
    {
        WindowDisplay.Require();
        return Start(meanwhile, display: true, args);
    }

    private HostRun Start(Action<Process>? meanwhile, bool display, string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        if (!display)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Convoy.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(DataPath);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            meanwhile?.Invoke(process);
        }
        finally
        {
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"The host did not finish within {Timeout.TotalSeconds} s. Output so far:\n{stdout.Result}\n{stderr.Result}");
            }
        }
        ExitCode = process.ExitCode;
        Output = stdout.Result + "\n" + stderr.Result;
        return this;
    }

    /// <summary>Asserts a clean exit with no error line.</summary>
    public void AssertClean()
    {
        Assert.True(ExitCode == 0, $"The host exited with {ExitCode}:\n{Output}");
        Assert.DoesNotContain("[error]", Output, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
