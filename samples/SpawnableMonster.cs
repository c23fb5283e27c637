using System.Globalization;

namespace Quarvel.Lite.Samples;

/// <summary>A plain spawnable; no binding of the samples makes one.</summary>
public sealed class SpawnableMonster : ISpawnable
{
    private readonly ILogger _logger;

    public SpawnableMonster(ILogger logger) => _logger = logger;

    public void Hit() => _logger.Log("Monster hits");

    public void Heal(int points) => _logger.Log("Monster heals: " + points.ToString(CultureInfo.InvariantCulture));
}
