namespace Quarvel.Lite.Samples;

/// <summary>Writes to the engine's log at information level.</summary>
public sealed class EngineLog : ILogger
{
    public void Log(string message) => Engine.Log.Info(message);
}
