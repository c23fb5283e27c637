using System.Globalization;
using Engine.Injection;
using Quarvel.Lite.Utils;

namespace Quarvel.Lite.Samples;

/// <summary>A spawnable whose health is kept in the save system, so it grows across runs.</summary>
public sealed class SpawnableHero : ISpawnable
{
    private const string HealthKey = "VeroRevazed_HeroHealth";

    private readonly ILogger _logger;
    private readonly ISaveSystem _saveSystem;
    private float _healSpeed;

    /// <summary>The caller gives the speed; the container the logger and the save system.</summary>
    public SpawnableHero(float speed, ILogger logger, ISaveSystem saveSystem)
    {
        _healSpeed = speed;
        _logger = logger;
        _saveSystem = saveSystem;
    }

    public void Hit() => _logger.Log("Hero hits");

    public void Heal(int points)
    {
        _logger.Log("Hero heals at speed: " + _healSpeed.ToString(CultureInfo.InvariantCulture));
        int health = _saveSystem.GetValue(HealthKey, 100) + points;
        _saveSystem.SetValue(HealthKey, health, SaveMode.Normal);
        _logger.Log("Hero Current health: " + health.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Makes a hero from a heal speed.</summary>
    public sealed class Factory : PlaceholderFactory<float, SpawnableHero>
    {
    }
}
