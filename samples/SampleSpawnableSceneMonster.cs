using System.Globalization;
using Engine;
using Engine.Injection;

namespace Quarvel.Lite.Samples;

/// <summary>A spawnable that lives on a scene object, injected when the factory makes it.</summary>
public sealed class SampleSpawnableSceneMonster : Behaviour, ISpawnable
{
    private ILogger _logger = null!;

    [Inject]
    public void Construct(ILogger logger) => _logger = logger;

    public void Hit() => _logger.Log("Scene monster hits");

    public void Heal(int points) => _logger.Log("Scene monster heals: " + points.ToString(CultureInfo.InvariantCulture));
}
