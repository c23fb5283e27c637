using Engine.Diagnostics;
using Quarvel.GameName;

namespace Convoy.App.Tests;

/// <summary>The game's start-up hook: the debug options join the panel once the first scene has loaded, and only then.</summary>
public sealed class GameStartupTests
{
    [Fact]
    public void The_options_register_after_the_first_scene_has_loaded_and_only_once()
    {
        using var engine = new TestEngine(assetsPath: HostRun.TestAssets);
        var registry = engine.Runtime.DebugOptions;
        GameStartup.Attach(engine.Runtime);
        engine.Runtime.Scenes.LoadScene(0);
        Assert.False(registry.Contains(DebugOptions.Current));

        engine.Step();
        Assert.True(registry.Contains(DebugOptions.Current));
        Assert.True(registry.Contains(DeveloperOptions.Current));

        registry.Remove(DebugOptions.Current);
        engine.Runtime.Scenes.LoadScene(0);
        engine.Step();
        Assert.False(registry.Contains(DebugOptions.Current));
    }
}
