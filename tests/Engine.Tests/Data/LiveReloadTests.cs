/*
 * Checks that AssetReloader picks up changed asset files while a scene is running, waits for a
 * burst of saves to end, and keeps the old scene when a file is bad. Start builds an engine with
 * the reloader as one of its systems and loads the scene; the tests then rewrite files in a
 * temporary assets folder. One test relies on the real file watcher, while the others call
 * NotifyChanged themselves and step the engine, so that timing follows engine time.
 */
using System.Diagnostics;
using Engine.Data;
using Engine.Diagnostics;

namespace Engine.Tests.Data;

public class LiveReloadTests
{
    /// <summary>
    /// NOTE is a marker that the tests replace with a letter, so the note on a new instance tells
    /// which version of the file it was made from.
    /// </summary>
    private const string Crate = """{ "name": "Crate", "components": [ { "component": "Marker", "note": "NOTE" } ] }""";

    private static AssetsFolder Assets() => new(
        ("build.json", """{ "scenes": ["Main"] }"""),
        ("scenes/Main.json", """{ "objects": [ { "name": "Spawner", "components": [ { "component": "Marker", "note": "scene" } ] } ] }"""),
        ("templates/Crate.json", Crate.Replace("NOTE", "a")));

    /// <summary>
    /// Loads the scene and steps once, so tests start with it active. The caller owns the returned
    /// engine and must dispose it.
    /// </summary>
    private static (TestEngine Engine, AssetReloader Reloader) Start(AssetsFolder assets)
    {
        var engine = new TestEngine(assetsPath: assets.Path, options: TestAssemblyOptions.Authored with { Systems = [static () => new AssetReloader()] });
        engine.Runtime.Scenes.LoadScene(0);
        engine.Step(1);
        return (engine, engine.Runtime.GetSystem<AssetReloader>());
    }

    /// <summary>
    /// Makes a fresh instance on each call, so it shows what the next spawn would get and not what
    /// existing objects hold.
    /// </summary>
    private static string NoteOfNewCrate() => SceneObject.Instantiate(AssetDatabase.LoadTemplate("Crate")).GetComponent<Marker>()!.note;

    [Fact]
    public void A_template_saved_on_disk_changes_the_next_instance_and_reloads_the_scene()
    {
        using var assets = Assets();
        var (engine, reloader) = Start(assets);
        // A deconstructed tuple cannot be declared with using, so the engine gets its own variable
        // for disposal. It is disposed before the assets folder, because using variables are
        // released in reverse order.
        using var _ = engine;
        // Starts the real file watcher. The other tests leave it off and report changes by hand.
        reloader.Watch();
        var scene = engine.Runtime.Scenes.ActiveScene;
        Assert.Equal("a", NoteOfNewCrate());

        assets.Write("templates/Crate.json", Crate.Replace("NOTE", "b"));
        // The file system's notice comes on its own thread, in real time.
        var clock = Stopwatch.StartNew();
        // The engine must keep stepping for the reloader to act on the notice. If no notice comes,
        // the loop gives up after 10 s of real time and the count below fails the test.
        while (reloader.Reloads == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            engine.Step();
            Thread.Sleep(5);
        }
        engine.Step();

        Assert.Equal(1, reloader.Reloads);
        Assert.NotSame(scene, engine.Runtime.Scenes.ActiveScene);
        Assert.Equal("Main", engine.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal("b", NoteOfNewCrate());
        Assert.Null(reloader.Problem);
    }

    [Fact]
    public void A_bad_save_keeps_the_running_scene_and_reports_its_message_once_until_a_good_save()
    {
        using var assets = Assets();
        var (engine, reloader) = Start(assets);
        using var _ = engine;
        var spawner = engine.Runtime.Scenes.ActiveScene.RootObjects[0];
        Assert.Equal("a", NoteOfNewCrate());

        // The key 'nmae' is misspelt on purpose; it must be reported as an unknown field.
        assets.Write("templates/Crate.json", """{ "name": "Crate", "components": [ { "component": "Marker", "nmae": "b" } ] }""");
        reloader.NotifyChanged("templates/Crate.json");
        engine.StepSeconds(0.5f);
        // The editor saves the same mistake again.
        reloader.NotifyChanged("templates/Crate.json");
        engine.StepSeconds(0.5f);

        const string message = "assets/templates/Crate.json: $.components[0].nmae: unknown field 'nmae' on Marker (line 1)";
        Assert.Equal(message, reloader.Problem);
        // Comparing the whole list shows that the second notice of the same mistake added no
        // second error.
        Assert.Equal([$"Live reload: {message} (the running scene is kept)"], engine.Log.Messages(LogLevel.Error));
        Assert.Equal(0, reloader.Reloads);
        Assert.Same(spawner, engine.Runtime.Scenes.ActiveScene.RootObjects[0]);
        Assert.True(spawner.Exists());
        // The template from before the bad save is still the one handed out.
        Assert.Equal("a", NoteOfNewCrate());

        assets.Write("templates/Crate.json", Crate.Replace("NOTE", "c"));
        reloader.NotifyChanged("templates/Crate.json");
        engine.StepSeconds(0.5f);

        Assert.Null(reloader.Problem);
        Assert.Equal(1, reloader.Reloads);
        // The good save replaces the scene, so the object that survived the bad save is now
        // destroyed.
        Assert.False(spawner.Exists());
        Assert.Equal("c", NoteOfNewCrate());
    }

    [Fact]
    public void A_burst_of_saves_reloads_once_after_it_goes_quiet()
    {
        using var assets = Assets();
        var (engine, reloader) = Start(assets);
        using var _ = engine;
        var reloaded = new List<IReadOnlyCollection<string>>();
        reloader.Reloaded += files => reloaded.Add(files);

        // The gap of 0.1 s after each notice is too short for a reload to start, so nothing may be
        // reported inside the loop. Crate.json is reported twice.
        foreach (string file in new[] { "templates/Crate.json", "scenes/Main.json", "templates/Crate.json", "resources/Icons/Rifle.png" })
        {
            reloader.NotifyChanged(file);
            engine.StepSeconds(0.1f);
            Assert.Empty(reloaded);
        }
        engine.StepSeconds(0.5f);

        // The whole burst arrives as one event with its paths sorted and the repeated one listed
        // once.
        Assert.Equal(["resources/Icons/Rifle.png", "scenes/Main.json", "templates/Crate.json"], Assert.Single(reloaded));
        Assert.Equal(1, reloader.Reloads);
    }

    [Theory]
    [InlineData("templates/.Crate.json.swp")]
    [InlineData("templates/Crate.json~")]
    [InlineData("templates/Crate.tmp")]
    [InlineData("schema/authored.schema.json")]
    [InlineData("build.json")]
    public void Editor_scratch_files_the_schema_and_the_build_list_reload_nothing(string file)
    {
        using var assets = Assets();
        var (engine, reloader) = Start(assets);
        using var _ = engine;
        reloader.NotifyChanged(file);
        // One second is twice the wait after which the other tests see their reload, so a count of
        // 0 does not just mean the check came too early.
        engine.StepSeconds(1f);
        Assert.Equal(0, reloader.Reloads);
    }
}
