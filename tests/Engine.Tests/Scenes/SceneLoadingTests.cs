/*
 * Checks loading, unloading and reloading of scenes from JSON files in a temporary assets folder.
 * A test writes the files, starts an engine on the folder, asks for a load and steps frames until
 * the scene is switched in. A request returns an operation that carries progress, completion and
 * any error in the scene file, while a bad index, name or build list throws from the call itself.
 * BusyClock replaces real time so that the background load's frame budget can be tested without
 * waiting.
 */
using Engine.Data;
using Engine.Tests.Data;

namespace Engine.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// Position in the build list is the build index: Boot 0, Game 1, Extra 2. Player refers to
    /// Camera, which comes after it in the file, so references have to be resolved once both
    /// objects exist.
    /// </summary>
    private static AssetsFolder Build() => new(
        ("build.json", """{ "scenes": ["Boot", "Game", "Extra"] }"""),
        ("scenes/Boot.json", """{ "objects": [ { "name": "Boot" } ] }"""),
        ("scenes/Game.json", """
            { "objects": [
                { "name": "Player", "components": [ { "component": "Gadget", "hitPoints": 3, "target": "#Camera" } ] },
                { "name": "Camera", "components": [ { "component": "Marker", "note": "cam" } ] } ] }
            """),
        ("scenes/Extra.json", """{ "objects": [ { "name": "Extra" } ] }"""));

    /// <summary>
    /// Looks at the root objects of the loaded scenes and returns the first with that name, or
    /// null; children are not searched.
    /// </summary>
    private static SceneObject? Root(EngineRuntime runtime, string name)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (root.Name == name) return root;
        return null;
    }

    [Fact]
    public void A_single_load_switches_at_the_start_of_the_next_frame_and_replaces_the_loaded_scenes()
    {
        using var assets = Build();
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var scenes = engine.Runtime.Scenes;
        var loaded = new List<(string, SceneLoadMode)>();
        scenes.SceneLoaded += (s, m) => loaded.Add((s.Name, m));
        var kept = new SceneObject("Kept");
        kept.KeepAcrossLoads();
        var doomed = new SceneObject("Doomed").AddComponent<Gadget>();

        // The call queues the switch; the check before Step shows that nothing of the new scene is
        // there yet.
        scenes.LoadScene(1);
        Assert.Null(Root(engine.Runtime, "Player"));
        engine.Step();

        var player = Root(engine.Runtime, "Player")!;
        Assert.Equal("Game", scenes.ActiveScene.Name);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.Same(scenes.ActiveScene, scenes.GetSceneByBuildIndex(1));
        Assert.Same(scenes.ActiveScene, player.Scene);
        Assert.Same(Root(engine.Runtime, "Camera"), player.GetComponent<Gadget>()!.target);
        Assert.True(player.ActiveInHierarchy);
        // Both objects were made in the scene being replaced. The marked one survives, and the
        // other's component reports that it no longer exists.
        Assert.False(doomed.Exists);
        Assert.False(kept.IsDestroyed);
        Assert.Single(scenes.LoadedScenes);
        Assert.Equal([("Game", SceneLoadMode.Single)], loaded);

        // An additive load joins the loaded scenes and leaves Game active, unlike the single load
        // above.
        scenes.LoadScene("Extra", SceneLoadMode.Additive);
        engine.Step();
        Assert.Equal(2, scenes.LoadedScenes.Count);
        Assert.Equal("Game", scenes.ActiveScene.Name);
        Assert.NotNull(Root(engine.Runtime, "Extra"));

        scenes.UnloadSceneAsync(2);
        engine.Step();
        Assert.Null(Root(engine.Runtime, "Extra"));
        Assert.Null(scenes.GetSceneByBuildIndex(2));
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var assets = Build();
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var scenes = engine.Runtime.Scenes;
        var op = scenes.LoadSceneAsync(1);
        // Has to be set before the first Step, or the load could finish before it is held.
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        // Loads complete in the order asked for, so this one cannot finish while the one ahead of
        // it is held, even though its own activation is allowed.
        var queuedBehind = scenes.LoadSceneAsync(2, SceneLoadMode.Additive);

        engine.Step(3);
        // Three frames go by and progress stays at 0.9: the last tenth stands for the activation.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.False(queuedBehind.IsDone);
        Assert.Null(Root(engine.Runtime, "Player"));

        op.AllowSceneActivation = true;
        // One frame is enough for both: the released load switches in and the queued additive one
        // follows it.
        engine.Step();
        Assert.True(op.IsDone);
        Assert.True(queuedBehind.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Game", op.Scene!.Name);
        Assert.NotNull(Root(engine.Runtime, "Player"));
        Assert.NotNull(Root(engine.Runtime, "Extra"));
        int late = 0;
        // A handler added after completion is called during the subscription, with no further
        // step, so late subscribers do not miss the event.
        op.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Reloading_the_active_scene_recreates_its_components_and_keeps_stored_preferences()
    {
        using var assets = Build();
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var scenes = engine.Runtime.Scenes;
        scenes.LoadScene(1);
        engine.Step();
        var before = Root(engine.Runtime, "Player")!.GetComponent<Gadget>()!;
        // Changes the live object only. The 3 read after the reload must then come from the file
        // and not from the old component.
        before.hitPoints = 0;
        Platform.Preferences.SetInt("level", 4);

        scenes.LoadScene(scenes.ActiveScene.BuildIndex);
        engine.Step();

        var after = Root(engine.Runtime, "Player")!.GetComponent<Gadget>()!;
        Assert.NotSame(before, after);
        Assert.False(before.Exists);
        Assert.Equal(3, after.hitPoints);
        Assert.NotEqual(-1, after.CreatedSeenMarkers); // its creation hook ran
        Assert.Equal(4, Platform.Preferences.GetInt("level"));
        Assert.Single(scenes.LoadedScenes);
    }

    /// <summary>
    /// The names cover parent steps, a rooted path, a drive letter and a backslash. In
    /// "Levels/../../outside" the first ".." cancels "Levels" and the second leaves the scenes
    /// folder, so a check of the first segment alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Levels/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:x")]
    [InlineData("Levels\\Desert")]
    public void A_build_list_naming_a_scene_outside_the_scenes_folder_is_refused(string name)
    {
        using var assets = Build();
        // A readable scene file lies right where "../outside" leads from scenes/, so the refusal
        // comes from the name and not from a missing file.
        assets.Write("outside.json", """{ "objects": [ { "name": "Outside" } ] }""");
        // SerializeObject adds the quotes and escapes the name; the backslash in the last case
        // becomes two, which keeps the build list valid JSON.
        assets.Write("build.json", "{ \"scenes\": [\"Boot\", " + Newtonsoft.Json.JsonConvert.SerializeObject(name) + "] }");
        using var engine = new TestEngine(assetsPath: assets.Path);

        // The error comes out of the call itself, before any step, and its path points at entry 1
        // of the list, the name under test.
        var error = Assert.Throws<AuthoredDataException>(() => engine.Runtime.Scenes.LoadScene(1));

        Assert.Equal("$.scenes[1]", error.JsonPath);
        Assert.Contains("is not a path inside scenes/", error.Message, StringComparison.Ordinal);
        Assert.Null(Root(engine.Runtime, "Outside"));
    }

    [Fact]
    public void A_damaged_scene_file_is_reported_and_leaves_the_loaded_scenes_alone()
    {
        using var assets = Build();
        assets.Write("scenes/Extra.json", """{ "objects": [ { "name": "Extra", "components": [ { "component": "Gadget", "hitPonts": 1 } ] } ] }""");
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var scenes = engine.Runtime.Scenes;
        scenes.LoadScene(1);
        engine.Step();
        // A fault inside a scene file does not throw here; it appears in the operation's Error
        // once a frame has tried the load.
        var op = scenes.LoadScene(2);
        engine.Step();

        Assert.True(op.IsDone);
        Assert.IsType<AuthoredDataException>(op.Error);
        Assert.Equal("Game", scenes.ActiveScene.Name);
        Assert.NotNull(Root(engine.Runtime, "Player"));
        Assert.Contains(engine.Log.Messages(), m => m.Contains("assets/scenes/Extra.json: $.objects[0].components[0].hitPonts: unknown field 'hitPonts' on Gadget", StringComparison.Ordinal));
        // The list has indexes 0 to 2, so 3 is the first one outside it. An index or name not in
        // the list fails in the call.
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.LoadScene(3));
        Assert.Throws<ArgumentException>(() => scenes.LoadScene("Nowhere"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_file_that_is_not_valid_JSON_fails_its_load_with_the_reader_error_in_either_mode(bool background)
    {
        using var assets = Build();
        // The C# escape puts a raw control character where the value should be, so the JSON reader
        // stops there, before any object is read.
        assets.Write("scenes/Extra.json", "{ \"objects\": [ { \"name\": \u0001 } ] }");
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);

        var op = background ? engine.Runtime.Scenes.LoadSceneAsync(2) : engine.Runtime.Scenes.LoadScene(2);
        engine.Step();

        Assert.True(op.IsDone);
        var error = Assert.IsType<AuthoredDataException>(op.Error);
        Assert.StartsWith("assets/scenes/Extra.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains("not valid JSON", error.Message, StringComparison.Ordinal);
        Assert.Null(Root(engine.Runtime, "Extra"));
    }

    /// <summary>A clock on which every reading costs a millisecond, as if each step of the main thread's work took that long.</summary>
    private sealed class BusyClock : IRealClock
    {
        private double _seconds;

        /// <summary>
        /// Reading changes the clock: elapsed time counts the readings made, so four more readings
        /// are 4 ms later on any machine.
        /// </summary>
        public double Seconds => _seconds += 0.001;
    }

    [Fact]
    public void A_background_load_builds_a_few_objects_a_frame_within_its_budget_and_switches_in_once_all_are_set()
    {
        // Crate i refers to crate (i + 1) % 40, so crate 39 points back to crate 0. The references
        // form a ring, and no order of building would have each target ready beforehand.
        var objects = string.Join(", ", Enumerable.Range(0, 40).Select(i => $$"""{ "name": "Crate {{i}}", "components": [ { "component": "Gadget", "hitPoints": {{i}}, "target": "#Crate {{(i + 1) % 40}}" } ] }"""));
        using var assets = new AssetsFolder(
            ("build.json", """{ "scenes": ["Boot", "Yard"] }"""),
            ("scenes/Boot.json", """{ "objects": [ { "name": "Boot" } ] }"""),
            ("scenes/Yard.json", $$"""{ "objects": [ {{objects}} ] }"""));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored with { RealClock = new BusyClock() }, assetsPath: assets.Path);
        var scenes = engine.Runtime.Scenes;
        // 4 ms at 1 ms a reading leaves room for a few steps a frame, which forces the load to
        // spread over many frames.
        scenes.BackgroundLoadBudget = 0.004;

        var op = scenes.LoadSceneAsync(1);
        var progress = new List<float>();
        int frames = 0;
        // The cap ends the loop if the load never completes; the assertion after it then reports
        // that.
        while (!op.IsDone && frames < 200)
        {
            engine.Step();
            frames++;
            progress.Add(op.Progress);
            // Until the operation is done no crate may be found, so a half-built scene never shows
            // among the loaded ones.
            if (!op.IsDone) Assert.Null(Root(engine.Runtime, "Crate 0"));
        }

        Assert.True(op.IsDone, "the load did not finish in 200 frames");
        Assert.Null(op.Error);
        // 40 objects and 40 components' fields at a few steps a frame take well over ten frames.
        Assert.InRange(frames, 10, 80);
        // The sorted values equal the recorded ones, so progress never went back; equal values in
        // a row are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        var crate = Root(engine.Runtime, "Crate 39")!.GetComponent<Gadget>()!;
        Assert.Equal(39, crate.hitPoints);
        Assert.Same(Root(engine.Runtime, "Crate 0"), crate.target);
        Assert.Equal(40, op.Scene!.RootObjects.Count);
    }

    [Fact]
    public void A_plain_load_builds_the_whole_scene_in_the_next_frame_even_on_a_busy_clock()
    {
        using var assets = Build();
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored with { RealClock = new BusyClock() }, assetsPath: assets.Path);

        // The same slow clock as in the background test, yet one Step completes the load: a plain
        // load is not split up by the budget.
        var op = engine.Runtime.Scenes.LoadScene(1);
        engine.Step();

        Assert.True(op.IsDone);
        Assert.NotNull(Root(engine.Runtime, "Player"));
    }
}
