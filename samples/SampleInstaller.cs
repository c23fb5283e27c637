using Engine;
using Engine.Injection;
using Microsoft.Extensions.DependencyInjection;

namespace Quarvel.Lite.Samples;

/// <summary>
/// The samples' own bindings: the logger, a factory of scene monsters placed under "Enemies", and the hero's
/// factory. The save system and the message broker come from the game's installer in the same scene.
/// </summary>
public sealed class SampleInstaller : Installer
{
    /// <summary>A template a designer can set; the bindings do not use it.</summary>
    public SceneObject? spawnableTemplate;

    /// <summary>A scene monster a designer can point at; the bindings do not use it.</summary>
    public SampleSpawnableSceneMonster? sceneMonster;

    public override void InstallBindings(IServiceCollection services)
    {
        services.AddSingleton<ILogger, EngineLog>();
        services.AddComponentFactory<SpawnableFactory, ISpawnable, SampleSpawnableSceneMonster>("Enemies");
        services.AddFactory<SpawnableHero.Factory, float, SpawnableHero>();
    }
}
