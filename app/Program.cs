using Convoy.App;
using Convoy.App.Bench;
using Convoy.App.Platform;
using Engine;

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

try
{
    if (BenchmarkHost.Wanted(arguments)) return BenchmarkHost.Run(arguments);
    using var host = new DesktopHost(arguments);
    return host.Run();
}
catch (Exception e)
{
    Log.Error(e);
    return 1;
}
