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
    return 2;
}

if (arguments.Help)
{
    ConsoleOutput.UseTerminal();
    Console.Write(HostArguments.Usage());
    return 0;
}

if (arguments.ShowConsole) ConsoleOutput.Show();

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
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

using var host = new DesktopHost(arguments, replay);
try
{
    return host.Run();
}
catch (Exception e)
{
    Log.Error(e);
    // A bug report carries the attempt that led here; the log's last line says where it is.
    host.KeepCrashReplay();
    return 1;
}
