/*
 * Tests the developer's scene and level moves, invoked as panel options or directly on the shared
 * DeveloperOptions object. Scene switching, the refusal outside the game and the development-only
 * rule run on a small throwaway asset folder with three near-empty scenes, while the level test
 * loads the game scene from the test engine's default assets. Scene loads are followed by engine
 * steps before their results are checked.
 */
using Engine.Diagnostics;
using Quarvel.GameName;

namespace Composition.Tests;

/// <summary>The developer's moves on the debug panel.</summary>
[Collection("Process-wide state")]
public sealed class DeveloperOptionsTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs apart. The path ends in a child folder, so Dispose deletes its parent to
    /// remove everything created here.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "convoy-dev-" + Guid.NewGuid().ToString("N"), "assets");

    public DeveloperOptionsTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        // The order of this list gives the build indices used below: Boot 0, Game 1, Samples 2.
        File.WriteAllText(Path.Combine(_assets, "build.json"), """{ "scenes": ["Boot", "Game", "Samples"] }""");
        // With two dollar signs only double braces interpolate, so the single ones stay as JSON.
        foreach (var name in new[] { "Boot", "Game", "Samples" })
            File.WriteAllText(Path.Combine(_assets, "scenes", name + ".json"), $$"""{ "objects": [ { "name": "{{name}} root" } ] }""");
    }

    public void Dispose()
    {
        Directory.Delete(Path.GetDirectoryName(_assets)!, recursive: true);
    }

    [Theory]
    [InlineData(nameof(DeveloperOptions.OpenSamplesScene), "Samples", 2)]
    [InlineData(nameof(DeveloperOptions.OpenGameScene), "Game", 1)]
    public void The_scene_buttons_replace_the_loaded_scenes(string button, string scene, int index)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default, assetsPath: _assets);
        // Starts in Boot, which is neither button's target, so the active scene has to change for
        // the test to pass.
        engine.Runtime.Scenes.LoadScene(0);
        engine.Step();
        DeveloperOptions.OnStartup();

        var option = EngineRuntime.Current.DebugOptions.Options.Single(o => ReferenceEquals(o.Owner, DeveloperOptions.Current) && o.Name == button);
        Assert.Equal("Developer", option.Category);
        Assert.True(option.Invoke());
        engine.Step();

        Assert.Equal(scene, engine.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(index, engine.Runtime.Scenes.ActiveScene.BuildIndex);
        // One loaded scene means that Boot was replaced, not kept beside the new scene.
        Assert.Single(engine.Runtime.Scenes.LoadedScenes);
    }

    [Fact]
    public void A_level_move_outside_the_game_says_so_and_loads_nothing()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default, assetsPath: _assets);
        engine.Runtime.Scenes.LoadScene(2);
        engine.Step();
        var loaded = new List<string>();
        // Subscribed after Samples has loaded, so only loads caused by the three moves would be
        // recorded.
        engine.Runtime.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);

        DeveloperOptions.Current.RestartLevel();
        DeveloperOptions.Current.NextLevel();
        DeveloperOptions.Current.PreviousLevel();
        engine.Step();

        Assert.Empty(loaded);
        Assert.Equal(
            ["RestartLevel", "NextLevel", "PreviousLevel"],
            engine.Log.Messages(LogLevel.Warning).Select(m => m[..m.IndexOf(':', StringComparison.Ordinal)]));
    }

    [Fact]
    public void In_the_game_scene_the_level_moves_store_the_level_and_reload_the_scene()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var loads = new List<string>();
        engine.Runtime.Scenes.SceneLoaded += (s, _) => loads.Add(s.Name);
        engine.Runtime.Scenes.LoadScene(DeveloperOptions.GameScene);
        engine.Step(3);

        DeveloperOptions.Current.NextLevel();
        engine.Step(3);
        // The default of 0 differs from the expected 1, so a level that was never stored fails
        // here.
        Assert.Equal(1, Platform.Preferences.GetInt("LVL", 0));

        // From 1, the next move goes to 2 and the previous one returns to 1, each given three
        // steps to reload the scene before the following move.
        DeveloperOptions.Current.NextLevel();
        engine.Step(3);
        DeveloperOptions.Current.PreviousLevel();
        engine.Step(3);
        Assert.Equal(1, Platform.Preferences.GetInt("LVL", 0));

        DeveloperOptions.Current.RestartLevel();
        engine.Step(3);
        Assert.Equal(1, Platform.Preferences.GetInt("LVL", 0));
        // Five loads: the opening one, two next moves, one previous and one restart.
        Assert.Equal(Enumerable.Repeat("Game", 5), loads);
        Assert.Empty(engine.Log.Messages(LogLevel.Warning));

        // Disposing a runtime destroys nothing, so unload the game here: its manager clears the static instance.
        engine.Runtime.Scenes.UnloadNow(engine.Runtime.Scenes.ActiveScene);
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void Only_development_builds_offer_the_moves()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default, assetsPath: _assets);
        // The refusal is checked first, while this runtime has no registration yet. Turning the
        // flag on and calling OnStartup again shows that the flag is read at each call.
        engine.Runtime.Platform.IsDevelopment = false;
        DeveloperOptions.OnStartup();
        Assert.False(EngineRuntime.Current.DebugOptions.Contains(DeveloperOptions.Current));

        engine.Runtime.Platform.IsDevelopment = true;
        DeveloperOptions.OnStartup();
        Assert.True(EngineRuntime.Current.DebugOptions.Contains(DeveloperOptions.Current));
    }
}
