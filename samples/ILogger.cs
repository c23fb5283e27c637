namespace Quarvel.Lite.Samples;

/// <summary>Where the samples write what they did.</summary>
public interface ILogger
{
    void Log(string message);
}
