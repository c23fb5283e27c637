using Convoy.App;
using Convoy.App.Bench;
using Convoy.App.Platform;
using Engine;
using Engine.Replays;

HostArguments arguments;
try
{
    arguments = HostArguments.Parse(args);
}
catch (FormatException e)
{
    ConsoleOutput.UseTerminal();
    Console.Error.WriteLine(e.Message);
    Console.Error.Write(HostArguments.Usage());
    FailureBox.ShowIfUnseen(e.Message + "\n\n" + HostArguments.Usage());
    return 2;
}

if (arguments.Help)
{
    ConsoleOutput.UseTerminal();
    Console.Write(HostArguments.Usage());
    return 0;
}

if (arguments.ShowConsole) ConsoleOutput.Show();

if (DisplayCheck.Problem() is { } noDisplay)
{
    ConsoleOutput.UseTerminal();
    Console.Error.WriteLine(noDisplay);
    return DisplayCheck.ExitCode;
}

if (arguments.Bare) return BareRaylibLoop.Run(arguments);

Replay? replay = null;
if (arguments.ReplayPath is { } replayPath)
{
    try
    {
        replay = ReplayFile.Read(replayPath);
    }
    catch (ReplayFileException e)
    {
        ConsoleOutput.UseTerminal();
        Console.Error.WriteLine(e.Message);
        FailureBox.ShowIfUnseen(e.Message);
        return 2;
    }
}

// Measured runs (benchmarks, --measure-from) go through the benchmark host, which prints their figures.
if (BenchmarkHost.Wanted(arguments))
{
    try
    {
        return BenchmarkHost.Run(arguments, replay);
    }
    catch (DataFolderInUseException e)
    {
        return AlreadyRunning.Report(e);
    }
    catch (Exception e)
    {
        Log.Error(e);
        return 1;
    }
}

DesktopHost opened;
try
{
    opened = new DesktopHost(arguments, replay);
}
catch (DataFolderInUseException e)
{
    return AlreadyRunning.Report(e);
}

int code;
string? failure;
using (var host = opened)
{
    try
    {
        code = host.Run();
    }
    catch (Exception e)
    {
        Log.Error(e);
        // A bug report carries the attempt that led here; the log's last line says where it is.
        host.KeepCrashReplay();
        code = 1;
    }
    failure = code == 0 ? null : host.Failure();
}
// After the window has closed, so the message is not hidden behind it.
if (failure is not null) FailureBox.ShowIfUnseen(failure);
return code;
