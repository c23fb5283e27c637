namespace Quarvel.Lite.Samples;

/// <summary>Writes each message as one line to standard output.</summary>
public sealed class ConsoleLog : ILogger
{
    public void Log(string message) => Console.WriteLine(message);
}
