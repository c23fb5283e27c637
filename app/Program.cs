/*
 * Parses the arguments, then runs the bare loop or the host and returns its exit code.
 */
using Convoy.App;
using Convoy.App.Bench;
using Engine;

HostArguments arguments;
try
{
    arguments = HostArguments.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.Write(HostArguments.Usage());
    return 2;
}

if (arguments.Help)
{
    Console.Write(HostArguments.Usage());
    return 0;
}

if (arguments.Bare) return BareRaylibLoop.Run(arguments);

// Declared outside the try, so disposal comes after a failure is logged.
using var host = new DesktopHost(arguments);
try
{
    return host.Run();
}
catch (Exception e)
{
    Log.Error(e);
    return 1;
}
