/*
 * Checks what SceneObject.Instantiate copies, from JSON templates and from live objects.
 * References to something inside the copied tree must point into the copy, while references to
 * templates, assets or outside objects stay shared. The tests also cover placement, the component
 * overloads and the order in which hooks run. Turret holds one of each kind of reference; Probe
 * logs its hooks and ProbeSpawner creates one in the middle of a frame.
 */
using System.Collections;
using System.Numerics;
using Engine.Data;
using Engine.Tests.Data;

namespace Engine.Tests.Templates;

public class InstantiationTests
{
    /// <summary>
    /// The paths start at the object that holds the component: "#Barrel" is a child, "#/Gadget" a
    /// component on the object itself, "#Barrel/Marker" a component on the child. The "template:"
    /// and "asset:" forms point outside the tree.
    /// </summary>
    private const string Turret = """
        { "name": "Turret", "layer": 4,
          "components": [
            { "component": "Gadget", "hitPoints": 20, "target": "#Barrel", "other": "#/Gadget", "marker": "#Barrel/Marker",
              "prefab": "template:Shell", "tuning": "asset:T", "numbers": [1, 2], "stages": [ { "title": "s", "anchor": "#Barrel" } ],
              "stage": { "anchor": "#Barrel" } }
          ],
          "children": [ { "name": "Barrel", "position": [0, 0, 2], "active": false, "components": [ { "component": "Marker", "note": "b" } ] } ] }
        """;

    /// <summary>
    /// Shell and T are here because Turret refers to them by name.
    /// </summary>
    private static AssetsFolder TurretAssets() => new(
        ("templates/Turret.json", Turret),
        ("templates/Shell.json", """{ "name": "Shell" }"""),
        ("data/T.json", """{ "asset": "Tuning" }"""));

    [Fact]
    public void A_copy_remaps_internal_references_keeps_external_ones_and_runs_constructor_defaults()
    {
        using var assets = TurretAssets();
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var template = AssetDatabase.LoadTemplate("Turret");
        var original = template.GetComponent<Gadget>()!;
        original.runtimeCount = 99; // not authored: the copy gets the constructor's 7

        var copy = SceneObject.Instantiate(template);
        var g = copy.GetComponent<Gadget>()!;
        var barrel = copy.Transform.Find("Barrel")!.SceneObject;

        Assert.NotSame(original, g);
        Assert.Equal(20, g.hitPoints);
        Assert.Equal(7, g.runtimeCount);
        // The fields that pointed into the template now point to the matching objects and
        // components of the copy, including those inside nested data and lists.
        Assert.Same(barrel, g.target);
        Assert.Same(g, g.other);
        Assert.Same(barrel.GetComponent<Marker>(), g.marker);
        Assert.Equal("b", g.marker!.note);
        Assert.Same(barrel.Transform, g.stage.anchor);
        Assert.Same(barrel.Transform, g.stages[0].anchor);
        // References that leave the tree are not copied: both sides share the Shell template and
        // the tuning asset.
        Assert.Same(AssetDatabase.LoadTemplate("Shell"), g.prefab);
        Assert.Same(original.tuning, g.tuning);
        // Lists and nested data are new instances, as sharing them would let a change to the copy
        // reach the template.
        Assert.NotSame(original.numbers, g.numbers);
        Assert.NotSame(original.stages, g.stages);
        Assert.NotSame(original.stage, g.stage);
        Assert.Equal([1, 2], g.numbers);

        // The copy is its own: changing it leaves the template alone.
        g.numbers[0] = 5;
        g.stages[0].title = "changed";
        Assert.Equal((1, "s"), (original.numbers[0], original.stages[0].title));

        Assert.Equal((4, false, new Vector3(0, 0, 2)), (copy.Layer, barrel.ActiveSelf, barrel.Transform.LocalPosition));
        Assert.Same(engine.Runtime.Scenes.ActiveScene, copy.Scene);
        Assert.Same(copy.Scene, barrel.Scene);
        Assert.True(copy.ActiveInHierarchy);
        // Barrel keeps its own inactive flag, so it is inactive in the hierarchy although its
        // parent is active.
        Assert.False(barrel.ActiveInHierarchy);
    }

    [Fact]
    public void Every_component_exists_with_its_fields_before_the_first_creation_hook()
    {
        using var assets = TurretAssets();
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var g = SceneObject.Instantiate(AssetDatabase.LoadTemplate("Turret")).GetComponent<Gadget>()!;
        // The root's hook saw one Marker, the one on the child, so the whole tree was built before
        // the first hook. The template's -1 shows that its own hook has not run.
        Assert.Equal(1, g.CreatedSeenMarkers);
        Assert.Equal(-1, AssetDatabase.LoadTemplate("Turret").GetComponent<Gadget>()!.CreatedSeenMarkers);
    }

    [Fact]
    public void Overloads_place_the_copy_and_the_component_form_returns_the_copys_component()
    {
        using var assets = TurretAssets();
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var template = AssetDatabase.LoadTemplate("Turret");
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);

        var marker = template.Transform.Find("Barrel")!.SceneObject.GetComponent<Marker>()!;
        // Copying a component copies the object it sits on, here Barrel and not the whole Turret.
        // Its local position (0, 0, 2) is kept under the holder at (10, 0, 0), which gives (10, 0,
        // 2).
        var markerCopy = SceneObject.Instantiate(marker, holder.Transform);
        Assert.NotSame(marker, markerCopy);
        Assert.Equal("Barrel", markerCopy.SceneObject.Name);
        Assert.Same(holder.Transform, markerCopy.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 2), markerCopy.Transform.Position);

        var rotation = Rotations.FromEuler(0, 90, 0);
        // The position is in world space: the copy stands at (1, 2, 3) although its parent is at
        // (10, 0, 0).
        var placed = SceneObject.Instantiate(template.GetComponent<Gadget>()!, new Vector3(1, 2, 3), rotation, holder.Transform);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), placed.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 5), placed.Transform.Find("Barrel")!.Position) > 0.5f, "the rotation turns the child");
        // The quarter turn about Y carries the child's offset (0, 0, 2) to (2, 0, 0), so it stands
        // at (3, 2, 3); without the turn it would be at (1, 2, 5).
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), placed.Transform.Find("Barrel")!.Position) < 1e-4f);
        Assert.Same(placed.SceneObject, placed.target!.Transform.Parent!.SceneObject);
    }

    [Fact]
    public void A_live_object_copies_its_current_state_and_enabled_flags()
    {
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored);
        var live = new SceneObject("Live");
        var child = new SceneObject("Child", live.Transform);
        var g = live.AddComponent<Gadget>();
        g.hitPoints = 3;
        g.target = child;
        var outside = new SceneObject("Outside");
        // An object outside the copied tree, set to check that the copy keeps the reference as it
        // is.
        g.prefab = outside;
        g.Enabled = false;
        engine.Step();

        var copy = SceneObject.Instantiate(g);
        // For a live object the values of the moment are copied, the disabled flag among them.
        Assert.Equal(3, copy.hitPoints);
        Assert.False(copy.Enabled);
        Assert.Same(copy.SceneObject.Transform.Find("Child")!.SceneObject, copy.target);
        Assert.Same(outside, copy.prefab);
        // Without a parent argument the copy becomes a root.
        Assert.Null(copy.SceneObject.Transform.Parent);

        live.Destroy();
        // After the frame the object is gone, and a destroyed object cannot serve as a source.
        engine.Step();
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(live));
    }

    [Fact]
    public void A_behaviour_instantiated_from_a_routine_gets_its_first_frame_before_its_first_update()
    {
        using var assets = new AssetsFolder(("templates/Probe.json", """{ "components": [ { "component": "Probe" } ] }"""));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var spawner = new SceneObject("Spawner").AddComponent<ProbeSpawner>();
        engine.Step(2); // the routine starts in frame 1 and spawns when it resumes in frame 2
        Assert.NotNull(spawner.Spawned);
        // The copy was made while routines ran, so it has had its creation hook but neither a
        // first frame nor an update yet.
        Assert.Equal(["create"], spawner.Spawned!.Calls);
        engine.Step();
        // The next frame runs the first-frame hook and then the update, each once.
        Assert.Equal(["create", "first", "update"], spawner.Spawned.Calls);
    }

    public sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnFirstFrame() => Calls.Add("first");
        protected internal override void OnUpdate() => Calls.Add("update");
    }

    public sealed class ProbeSpawner : Behaviour
    {
        public Probe? Spawned;

        protected internal override void OnFirstFrame() => StartRoutine(Spawn());

        private IEnumerator Spawn()
        {
            // Puts the spawn one frame after the routine's start, so that it happens on a resume.
            yield return null;
            Spawned = SceneObject.Instantiate(AssetDatabase.LoadTemplate("Probe")).GetComponent<Probe>();
        }
    }
}
