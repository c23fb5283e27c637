/*
 * Runs the start-up hook on a test engine and reads its effects back from the debug options
 * registry and the stored preferences. The hook acts during an engine step, not inside LoadScene,
 * so the tests step or restart the engine before they look for a result.
 */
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

        // Taking the options out by hand exposes a second registration: a hook that still reacted
        // to scene loads would put them back.
        registry.Remove(DebugOptions.Current);
        engine.Runtime.Scenes.LoadScene(0);
        engine.Step();
        Assert.False(registry.Contains(DebugOptions.Current));
    }

    [Fact]
    public void Starting_at_a_level_stores_it_as_the_reached_level_counted_from_0()
    {
        using var engine = new TestEngine();
        GameStartup.StartAtLevel(engine.Runtime, 7);
        engine.Restart();
        // Level 7 is stored as 6 and read after the restart; the fallback of -1 would show a
        // missing key.
        Assert.Equal(6, engine.Runtime.Preferences.GetInt(LevelManager.LevelKey, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameStartup.StartAtLevel(engine.Runtime, 0));
    }
}
