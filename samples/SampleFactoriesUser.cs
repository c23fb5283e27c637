/*
 * Depends on Construct having filled the fields before OnFirstFrame runs. This class knows the
 * first product only as ISpawnable; SampleInstaller binds the class behind it.
 */
using Engine;
using Engine.Injection;

namespace Quarvel.Lite.Samples;

/// <summary>Makes a spawnable of each injected factory and hits and heals it.</summary>
public sealed class SampleFactoriesUser : Behaviour
{
    private ILogger _logger = null!;
    private SpawnableFactory _spawnableFactory = null!;
    private SpawnableHero.Factory _spawnableHeroFactory = null!;

    [Inject]
    public void Construct(ILogger logger, SpawnableFactory spawnableFactory, SpawnableHero.Factory spawnableHeroFactory)
    {
        _logger = logger;
        _spawnableFactory = spawnableFactory;
        _spawnableHeroFactory = spawnableHeroFactory;
    }

    protected override void OnFirstFrame() => TestFactories();

    private void TestFactories()
    {
        var spawnable = _spawnableFactory.Create();
        spawnable.Hit();
        spawnable.Heal(50);

        // The 5 is the hero's heal speed, given per call, while the container supplies its logger
        // and save system.
        var hero = _spawnableHeroFactory.Create(5f);
        hero.Hit();
        hero.Heal(20);
    }
}
