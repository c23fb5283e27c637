/*
 * Checks how templates, data assets and scenes written as JSON become objects, and how mistakes in
 * them are reported. Each test writes files to an AssetsFolder, makes a TestEngine on that path
 * and loads through the static AssetDatabase, so the engine must exist before the first load.
 * TestAssemblyOptions.Authored lets the files name types from this test assembly, such as Gadget,
 * Marker and Tuning. The error tests expect one line that names the file, the JSON path and the
 * problem; BadTemplates and BadAssets hold their cases as rows.
 */
using System.Numerics;
using Engine.Data;

namespace Engine.Tests.Data;

public class LoaderTests
{
    /// <summary>
    /// Several fields are left out or cut short on purpose, such as stage.count, the value of
    /// steps[0] and the second number of span, so the load test can see what they default to.
    /// References use both forms of address: '#Arm/Hand' goes by object names, '#arm' by the
    /// child's id, and '#/Gadget' means a component on the root itself.
    /// </summary>
    private const string Rig = """
        // A template exercising every value shape; comments are allowed.
        {
          "name": "Rig",
          "components": [
            { "component": "Gadget",
              "hitPoints": 12, "speed": 3, "armed": true, "label": "front",
              "part": "TireFL", "marks": "Hot, Loud",
              "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4],
              "turn": { "euler": [0, 90, 0] },
              "tint": "#FF000080", "cell": [4, -2], "area": [0, 1, 2, 3],
              "numbers": [3, 1, 2], "names": ["a", "b"], "scores": { "x": 1 },
              "stage": { "title": "one", "weights": [0.5], "anchor": "#Arm" },
              "stages": [ { "count": 9 } ],
              "step": { "time": 1, "value": 2 },
              "steps": [ { "time": 0.5 } ],
              "span": [2],
              "maybe": null,
              "tuning": "asset:Tuning/Fast",
              "target": "#Arm/Hand", "targetTransform": "#arm", "other": "#/Gadget", "marker": "#Arm/Hand",
              "prefab": "template:Props/Crate", "prefabMarker": "template:Props/Crate",
              "resourceText": "resource:not-a-reference", "blob": "resource:Blobs/One",
              "_secret": 42, "baseValue": 8 }
          ],
          "children": [
            { "id": "arm", "name": "Arm", "position": [0, 1, 0], "rotation": [90, 0, 0], "scale": [2, 2, 2], "active": false,
              "children": [ { "name": "Hand", "layer": 9, "components": [ { "component": "Marker", "note": "hand" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Holds each file that Rig refers to: a template, a data asset and a resource. The paths in
    /// Rig leave out the top folder and the extension.
    /// </summary>
    private static AssetsFolder RigAssets() => new(
        ("templates/Gear/Rig.json", Rig),
        ("templates/Props/Crate.json", """{ "name": "Crate", "components": [ { "component": "Marker", "note": "crate" } ] }"""),
        ("data/Tuning/Fast.json", """{ "asset": "Tuning", "speed": 9, "parts": ["Body", "TireFR"] }"""),
        ("resources/Blobs/One.blob", "blob one"));

    [Fact]
    public void A_template_loads_every_value_shape_and_reference()
    {
        // Rig has a field that takes a Blob resource, so the type is registered before the
        // template is loaded.
        Blob.Register();
        using var assets = RigAssets();
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var rig = AssetDatabase.LoadTemplate("Gear/Rig");
        var g = rig.GetComponent<Gadget>()!;
        var arm = rig.Transform.Find("Arm")!;
        var hand = arm.Find("Hand")!;

        // Comparing tuples checks many fields in one assertion. "Hot, Loud" becomes two flags
        // combined, which only a flags value accepts; the same form for part is an error in
        // BadTemplates.
        Assert.Equal((12, 3f, true, "front", Part.TireFL, Marks.Hot | Marks.Loud), (g.hitPoints, g.speed, g.armed, g.label, g.part, g.marks));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (g.v2, g.v3, g.v4));
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, g.turn)) < 1e-5f, "euler [0, 90, 0] turns forward to +x");
        // The eight digits are red, green, blue and then alpha, so the last pair, hex 80, gives
        // 128 / 255.
        Assert.Equal(new Color4(1, 0, 0, 128 / 255f), g.tint);
        Assert.Equal((new Int2(4, -2), new RectF(0, 1, 2, 3)), (g.cell, g.area));
        Assert.Equal([3, 1, 2], g.numbers);
        Assert.Equal(["a", "b"], g.names);
        Assert.Equal(1, g.scores["x"]);
        // The JSON for stage has no count, so 3 is the value Stage starts with: the loader sets
        // the named fields and leaves the others alone. The same goes for the title "untitled" in
        // the next assertion.
        Assert.Equal(("one", 3, 0.5f, arm), (g.stage.title, g.stage.count, g.stage.weights.Single(), g.stage.anchor));
        Assert.Equal(("untitled", 9), (g.stages[0].title, g.stages[0].count));
        // The only entry of steps gives just a time, so its value stays 0.
        Assert.Equal((1f, 2f, 0.5f, 0f), (g.step.time, g.step.value, g.steps[0].time, g.steps[0].value));
        // The array form may be shorter than the type: [2] sets the first number and the second
        // comes out as 9.
        Assert.Equal(new Span(2, 9), g.span);
        Assert.Null(g.maybe);
        Assert.Equal((9f, 2), (g.tuning!.speed, g.tuning.parts.Count));
        // The path an asset knows itself by includes the data folder but not the extension, unlike
        // the reference 'asset:Tuning/Fast'.
        Assert.Equal("data/Tuning/Fast", g.tuning.AssetPath);
        // The type of the field decides what a reference yields. '#Arm/Hand' gives the scene
        // object here and the Marker on that object for the field marker below.
        Assert.Same(hand.SceneObject, g.target);
        Assert.Same(arm, g.targetTransform);
        Assert.Same(g, g.other);
        Assert.Same(hand.SceneObject.GetComponent<Marker>(), g.marker);
        var crate = AssetDatabase.LoadTemplate("Props/Crate");
        // A template reference gives the same cached object as LoadTemplate, not a copy. A field
        // of a component type gets that component from the template's root.
        Assert.Same(crate, g.prefab);
        Assert.Same(crate.GetComponent<Marker>(), g.prefabMarker);
        Assert.Equal("resource:not-a-reference", g.resourceText); // text fields are text
        Assert.Equal("blob one", g.blob!.Text);
        Assert.Equal((42, 8f), (g.Secret, g.baseValue));
        // Neither value appears in the JSON, so these members keep what Gadget itself gives them.
        // Naming runtimeCount in a file is an error, as BadTemplates shows.
        Assert.Equal((7, 11), (g.runtimeCount, g.Hidden));

        Assert.Equal((new Vector3(0, 1, 0), new Vector3(2, 2, 2), false), (arm.LocalPosition, arm.LocalScale, arm.SceneObject.ActiveSelf));
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), arm.Forward) < 1e-5f, "a positive x rotation tilts forward downward");
        Assert.Equal(9, hand.SceneObject.Layer);
        // A loaded template belongs to no scene; it only serves as a source for instances.
        Assert.Null(rig.Scene);
        Assert.Equal(-1, g.CreatedSeenMarkers); // a template runs no hooks
    }

    [Fact]
    public void Data_assets_are_shared_per_path_and_may_refer_to_each_other()
    {
        // The two assets point at each other, and B writes its type with the full namespace to
        // show that both spellings work.
        using var assets = new AssetsFolder(
            ("data/A.json", """{ "asset": "Tuning", "speed": 1, "next": "asset:B" }"""),
            ("data/B.json", """{ "asset": "Engine.Tests.Data.Tuning", "speed": 2, "next": "asset:A", "prefab": "template:T" }"""),
            ("templates/T.json", """{ "name": "T" }"""));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var a = AssetDatabase.LoadAsset<Tuning>("A");
        var b = AssetDatabase.LoadAsset<Tuning>("B");
        // The circle must close on the same two objects. That requires an asset to be found by a
        // reference back to it before its own loading has finished.
        Assert.Same(b, a.next);
        Assert.Same(a, b.next);
        // Asking by the base type gives the same object, so the type asked for is not part of an
        // asset's identity.
        Assert.Same(a, AssetDatabase.LoadAsset<DataAsset>("A"));
        Assert.Equal("T", b.prefab!.Name);
    }

    [Fact]
    public void Fields_named_like_format_keys_are_set_through_the_fields_escape()
    {
        // The outer 'enabled' switches the behaviour itself, while the one inside 'fields' sets
        // the field of that name. They have opposite values here, so mixing them up would fail the
        // test.
        using var assets = new AssetsFolder(("templates/S.json", """
            { "components": [ { "component": "Switch", "enabled": false, "fields": { "enabled": true, "component": "c", "fields": 3 } } ] }
            """));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var s = AssetDatabase.LoadTemplate("S").GetComponent<Switch>()!;
        Assert.False(s.Enabled);
        Assert.Equal((true, "c", 3), (s.enabled, s.component, s.fields));
    }

    [Fact]
    public void A_nested_template_instance_takes_overrides_and_keeps_its_own_references()
    {
        // Slot is an instance of Inner with changes. The Gadget entry alters the Gadget that Inner
        // already has, the Marker entry adds a component because Inner has none, and Extra joins
        // the child Tip instead of replacing it.
        using var assets = new AssetsFolder(
            ("templates/Inner.json", """
                { "name": "Inner", "components": [ { "component": "Gadget", "hitPoints": 1, "target": "#Tip" } ],
                  "children": [ { "name": "Tip" } ] }
                """),
            ("templates/Outer.json", """
                { "name": "Outer", "components": [ { "component": "Gadget", "target": "#Slot/Tip", "other": "#Slot/Gadget" } ],
                  "children": [ { "template": "Inner", "name": "Slot", "position": [1, 0, 0],
                                  "components": [ { "component": "Gadget", "hitPoints": 2 }, { "component": "Marker" } ],
                                  "children": [ { "name": "Extra" } ] } ] }
                """));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var outer = AssetDatabase.LoadTemplate("Outer");
        var slot = outer.Transform.Find("Slot")!;
        var inner = slot.SceneObject.GetComponent<Gadget>()!;
        Assert.Equal(2, inner.hitPoints);
        // Inner's own '#Tip' must lead to the Tip of this instance. If it still led to the one in
        // the cached template, instances would share an object outside themselves.
        Assert.Same(slot.Find("Tip")!.SceneObject, inner.target);
        Assert.NotNull(slot.SceneObject.GetComponent<Marker>());
        Assert.NotNull(slot.Find("Extra"));
        Assert.Equal(new Vector3(1, 0, 0), slot.LocalPosition);
        var g = outer.GetComponent<Gadget>()!;
        // References in Outer reach into the nested instance through its new name, Slot, and must
        // find the same objects that the instance uses.
        Assert.Same(inner.target, g.target);
        Assert.Same(inner, g.other);
        // The cached template itself is untouched by the instance's overrides.
        Assert.Equal(1, AssetDatabase.LoadTemplate("Inner").GetComponent<Gadget>()!.hitPoints);
    }

    [Fact]
    public void A_misspelt_field_fails_naming_the_file_and_json_path()
    {
        using var assets = new AssetsFolder(("templates/Enemies/Jeep.json", """
            {
              "name": "Jeep",
              "children": [
                { "name": "Piece", "components": [ { "component": "Marker" }, { "component": "Gadget", "_hitPonts": 10 } ] }
              ]
            }
            """));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var e = Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadTemplate("Enemies/Jeep"));
        // Positions in the path count from 0, so components[1] is the second one, while lines
        // count from 1: the Piece entry is on the fourth line of the file.
        Assert.Equal("assets/templates/Enemies/Jeep.json: $.children[0].components[1]._hitPonts: unknown field '_hitPonts' on Gadget (line 4)", e.Message);
        Assert.Equal("$.children[0].components[1]._hitPonts", e.JsonPath);
        // A failed template is not cached half-built: fixing the file makes it load.
        assets.Write("templates/Enemies/Jeep.json", """{ "name": "Jeep" }""");
        Assert.Equal("Jeep", AssetDatabase.LoadTemplate("Enemies/Jeep").Name);
    }

    [Fact]
    public void Files_may_name_their_schema_at_the_root_only()
    {
        // The first four files carry '$schema' at the root, one for each kind of file. Nested has
        // it on a child, where it is an unknown key like any other.
        using var assets = new AssetsFolder(
            ("build.json", """{ "$schema": "schema/authored.schema.json", "scenes": ["Main"] }"""),
            ("scenes/Main.json", """{ "$schema": "../schema/authored.schema.json", "objects": [ { "template": "Crate" } ] }"""),
            ("templates/Crate.json", """{ "$schema": "../schema/authored.schema.json", "name": "Crate", "components": [ { "component": "Marker", "note": "crate" } ] }"""),
            ("data/Tuning/Fast.json", """{ "$schema": "../../schema/authored.schema.json", "asset": "Tuning", "speed": 9 }"""),
            ("templates/Nested.json", """{ "children": [ { "$schema": "x", "name": "Child" } ] }"""));
        using var engine = new TestEngine(assetsPath: assets.Path, options: TestAssemblyOptions.Authored);
        // Index 0 is the first name in the scenes list of build.json, so this load reads the build
        // list, the scene and the template together.
        engine.Runtime.Scenes.LoadScene(0);
        engine.Step(1);
        Assert.Equal("crate", Assert.Single(engine.Runtime.Scenes.ActiveScene.RootObjects).GetComponent<Marker>()!.note);
        Assert.Equal(9f, AssetDatabase.LoadAsset<Tuning>("Tuning/Fast").speed);
        var e = Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadTemplate("Nested"));
        Assert.Contains("$.children[0].$schema: unknown key '$schema'", e.Message);
    }

    /// <summary>
    /// Each row holds the JSON of a template, the exact path the error must give and a part of its
    /// message. Some rows need a second look: Tuning exists but is a data asset and so no
    /// component, and 3000000000 is a whole number but more than an int can hold (2147483647).
    /// Where the JSON itself is broken, the path is the place that reading had reached. The last
    /// two rows have a line break inside a key, which must appear escaped as \n in brackets so the
    /// message stays on one line.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        // unknown types, fields and keys
        { """{ "components": [ { "component": "Gizmo" } ] }""", "$.components[0].component", "unknown component type 'Gizmo'" },
        { """{ "components": [ { "component": "Tuning" } ] }""", "$.components[0].component", "unknown component type 'Tuning'" },
        { """{ "components": [ { "component": "Fragile" } ] }""", "$.components[0].component", "constructing Fragile failed: no power" },
        { """{ "components": [ { "component": "Transform" } ] }""", "$.components[0].component", "position, rotation and scale" },
        { """{ "components": [ { "enabled": true } ] }""", "$.components[0]", "needs \"component\"" },
        { """{ "components": [ { "component": "Gadget", "runtimeCount": 1 } ] }""", "$.components[0].runtimeCount", "unknown field 'runtimeCount' on Gadget" },
        { """{ "components": [ { "component": "Gadget", "log": [1] } ] }""", "$.components[0].log", "unknown field 'log'" },
        { """{ "components": [ { "component": "Marker", "enabled": false } ] }""", "$.components[0].enabled", "not a behaviour" },
        { """{ "nmae": "x" }""", "$.nmae", "unknown key 'nmae' on an object" },
        { """{ "components": [ { "component": "Gadget", "stage": { "titel": "x" } } ] }""", "$.components[0].stage.titel", "unknown field 'titel' on Stage" },
        { """{ "components": [ { "component": "Gadget", "span": { "from": 1, "too": 2 } } ] }""", "$.components[0].span.too", "unknown field 'too' on Span" },
        // unknown references
        { """{ "components": [ { "component": "Gadget", "target": "#Nope" } ] }""", "$.components[0].target", "unknown reference '#Nope'" },
        { """{ "components": [ { "component": "Gadget", "marker": "#/Marker" } ] }""", "$.components[0].marker", "has no Marker" },
        { """{ "components": [ { "component": "Gadget", "prefab": "template:Missing" } ] }""", "$.components[0].prefab", "unknown reference 'template:Missing'" },
        { """{ "components": [ { "component": "Gadget", "tuning": "asset:Missing" } ] }""", "$.components[0].tuning", "unknown reference 'asset:Missing'" },
        { """{ "components": [ { "component": "Gadget", "tuning": "asset:../secret" } ] }""", "$.components[0].tuning", "not a path inside the assets folder" },
        { """{ "components": [ { "component": "Gadget", "blob": "resource:Missing" } ] }""", "$.components[0].blob", "no resource 'Missing' of type Blob" },
        { """{ "children": [ { "template": "Missing" } ] }""", "$.children[0].template", "unknown reference 'template:Missing'" },
        { """{ "children": [ { "id": "a" }, { "id": "a" } ] }""", "$.children[1].id", "id 'a' is used twice" },
        // values of the wrong shape
        { """{ "components": [ { "component": "Gadget", "v3": [1, 2] } ] }""", "$.components[0].v3", "expected an array of 3 numbers, found an array of 2" },
        { """{ "components": [ { "component": "Gadget", "hitPoints": 1.5 } ] }""", "$.components[0].hitPoints", "expected a whole number, found 1.5" },
        { """{ "components": [ { "component": "Gadget", "hitPoints": 3000000000 } ] }""", "$.components[0].hitPoints", "does not fit" },
        { """{ "components": [ { "component": "Gadget", "speed": "fast" } ] }""", "$.components[0].speed", "expected a number, found \"fast\"" },
        { """{ "components": [ { "component": "Gadget", "armed": 1 } ] }""", "$.components[0].armed", "expected true or false" },
        { """{ "components": [ { "component": "Gadget", "part": "TireRR" } ] }""", "$.components[0].part", "'TireRR' is not a Part" },
        { """{ "components": [ { "component": "Gadget", "part": "1" } ] }""", "$.components[0].part", "'1' is not a Part" },
        { """{ "components": [ { "component": "Gadget", "part": "Body, TireFL" } ] }""", "$.components[0].part", "is not a Part" },
        { """{ "components": [ { "component": "Gadget", "tint": "#GG0000" } ] }""", "$.components[0].tint", "expected a colour" },
        { """{ "components": [ { "component": "Gadget", "turn": [0, 0, 0, 0] } ] }""", "$.components[0].turn", "cannot be zero" },
        { """{ "components": [ { "component": "Gadget", "turn": [0, 90, 0] } ] }""", "$.components[0].turn", "[x, y, z, w]" },
        { """{ "components": [ { "component": "Gadget", "hitPoints": null } ] }""", "$.components[0].hitPoints", "null is not a value" },
        { """{ "components": [ { "component": "Gadget", "names": "a" } ] }""", "$.components[0].names", "expected an array of String" },
        { """{ "components": [ { "component": "Gadget", "numbers": [1, "2"] } ] }""", "$.components[0].numbers[1]", "expected a whole number" },
        { """{ "components": [ { "component": "Gadget", "target": 3 } ] }""", "$.components[0].target", "expected a reference" },
        { """{ "components": [ { "component": "Gadget", "tuning": "Tuning/Fast" } ] }""", "$.components[0].tuning", "expected a data asset reference" },
        { """{ "components": [ { "component": "Gadget", "targetTransform": "#Tip/Marker" } ], "children": [ { "name": "Tip", "components": [ { "component": "Marker" } ] } ] }""", "$.components[0].targetTransform", "is a Marker, not a Transform" },
        { """{ "layer": 32 }""", "$.layer", "outside 0..31" },
        { """{ "layer": "NoSuchLayer" }""", "$.layer", "unknown layer 'NoSuchLayer'" },
        { """{ "position": [0, 0, "1"] }""", "$.position[2]", "expected a number" },
        { """{ "rotation": { "pitch": 3 } }""", "$.rotation", "expected a rotation" },
        { """{ "children": {} }""", "$.children", "must be an array" },
        { """[ ]""", "$", "expected an object entry" },
        { """{ "name": "x", }  trailing""", "$", "not valid JSON" },
        { """{ "name": "a", "name": "b" }""", "$.name", "not valid JSON: Property with the name 'name' already exists" },
        { """{ "children": [ { "name": "a", "layer": 3 ] }""", "$.children[0]", "not valid JSON" },
        { """{ "components": [ { "component": "Gadget", "hitPoints": 3 } ], "children": [ { "position": [1, 2, } ] }""", "$.children[0].position[1]", "not valid JSON" },
        { "{ \"components\": [ { \"component\": \"Gadget\", \"a\nb\": 1 } ] }", "$.components[0]['a\\nb']", "unknown field 'a\\nb' on Gadget" },
        { "{ \"children\": [ { \"na\nme\": \"x\", \"na\nme\": \"y\" } ] }", "$.children[0]['na\\nme']", "not valid JSON" },
    };

    [Fact]
    public void Authored_files_name_only_the_engine_and_the_declared_assemblies_and_the_error_says_which_were_searched()
    {
        // Gadget comes from this test assembly and BoxCollider from the engine, so the template
        // loads only when both assemblies are searched.
        using var assets = new AssetsFolder(
            ("templates/Gadgets.json", """{ "components": [ { "component": "Gadget" }, { "component": "BoxCollider" } ] }"""),
            ("data/Tuning/Fast.json", """{ "asset": "Tuning" }"""));
        // Read from the type, so the check below follows the assembly if it is renamed.
        string testAssembly = typeof(Gadget).Assembly.GetName().Name!;

        // Without the options only the engine's assembly is searched. Gadget is the first
        // component listed, so the load stops there with the path components[0].
        using (var undeclared = new TestEngine(assetsPath: assets.Path))
        {
            var component = Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadTemplate("Gadgets"));
            Assert.Contains("$.components[0].component: unknown component type 'Gadget' (searched Convoy.Engine;", component.Message);
            // DataAsset is asked for here and not Tuning, since naming Tuning would bring in its
            // assembly, as the last block shows.
            var asset = Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadAsset<DataAsset>("Tuning/Fast"));
            Assert.Contains("unknown data asset type 'Tuning' (searched Convoy.Engine;", asset.Message);
            Assert.DoesNotContain(testAssembly, component.Message);
        }

        // The same files now load with the test assembly declared, so the failure above came from
        // the search and not from the files. Each engine is disposed before the next one is made.
        using (var declared = new TestEngine(assetsPath: assets.Path, options: TestAssemblyOptions.Authored))
        {
            var template = AssetDatabase.LoadTemplate("Gadgets");
            Assert.NotNull(template.GetComponent<Gadget>());
            Assert.NotNull(template.GetComponent<Engine.Physics.BoxCollider>());
        }

        // A load that asks for the type by name vouches for its assembly.
        using (var typed = new TestEngine(assetsPath: assets.Path))
            Assert.IsType<Tuning>(AssetDatabase.LoadAsset<Tuning>("Tuning/Fast"));
    }

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_bad_template_fails_with_one_message_naming_file_and_path(string json, string path, string problem)
    {
        // One row of BadTemplates refers to a Blob that does not exist. The type has to be
        // registered for the error to be about the missing resource.
        Blob.Register();
        // Tuning/Fast exists so that the row with the plain text "Tuning/Fast" fails for its
        // missing 'asset:' prefix. The only thing wrong in each row is then what the row is about.
        using var assets = new AssetsFolder(("templates/Bad.json", json), ("data/Tuning/Fast.json", """{ "asset": "Tuning" }"""));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var e = Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadTemplate("Bad"));
        // The colon after the path matters: without it, a longer path that begins in the same way
        // would pass too.
        Assert.StartsWith($"assets/templates/Bad.json: {path}: ", e.Message);
        Assert.Contains(problem, e.Message);
        // Broken JSON and keys with line breaks must not spread the message over several lines,
        // since it is meant to be read as one entry.
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(path, e.JsonPath);
    }

    /// <summary>
    /// The rows have the same layout as BadTemplates, with data assets as the JSON. A negative
    /// speed is reported at '$' because the value is a valid number and the complaint comes from a
    /// check on the whole asset. '#Root' fails because a data asset has no objects to point at. In
    /// the last row a long text is described only by its length, whereas the short "fast" in
    /// BadTemplates is quoted in full.
    /// </summary>
    public static TheoryData<string, string, string> BadAssets => new()
    {
        { """{ "speed": 1 }""", "$", "needs \"asset\": \"TypeName\"" },
        { """{ "asset": "Nope" }""", "$.asset", "unknown data asset type 'Nope'" },
        { """{ "asset": "Gadget" }""", "$.asset", "unknown data asset type 'Gadget'" },
        { """{ "asset": "DataAsset" }""", "$.asset", "abstract" },
        { """{ "asset": "Tuning", "sped": 1 }""", "$.sped", "unknown field 'sped' on Tuning" },
        { """{ "asset": "Tuning", "prefab": "#Root" }""", "$.prefab", "this file has no objects" },
        { """{ "asset": "Tuning", "parts": ["Wheel"] }""", "$.parts[0]", "'Wheel' is not a Part" },
        { """{ "asset": "Tuning", "speed": -1 }""", "$", "speed cannot be negative" },
        { """{ "asset": "Tuning", "speed": "16813a12f718bc5c620f56944e1abc3ea13ccbac" }""", "$.speed", "expected a number, found a text of 40 characters" },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void A_bad_data_asset_fails_with_one_message_naming_file_and_path(string json, string path, string problem)
    {
        using var assets = new AssetsFolder(("data/Bad.json", json));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        // Tuning is asked for in each row, even where the file names another type, because the
        // errors about the type must come up while the file is being read.
        var e = Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadAsset<Tuning>("Bad"));
        Assert.StartsWith($"assets/data/Bad.json: {path}: ", e.Message);
        Assert.Contains(problem, e.Message);
        // A key pasted into the wrong field stays out of the message.
        Assert.DoesNotContain("16813a12f718", e.Message);
    }

    [Fact]
    public void An_error_in_a_referenced_file_names_that_file()
    {
        // Uses.json is correct in itself; the mistake is one file further on, in the speed of
        // Broken.json.
        using var assets = new AssetsFolder(
            ("templates/Uses.json", """{ "components": [ { "component": "Gadget", "tuning": "asset:Broken" } ] }"""),
            ("data/Broken.json", """{ "asset": "Tuning", "speed": "x" }"""));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        var e = Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadTemplate("Uses"));
        // The message must begin with the inner file, so the error passes through the load of
        // Uses.json without being wrapped or given that file's name.
        Assert.StartsWith("assets/data/Broken.json: $.speed: expected a number", e.Message);
    }

    [Fact]
    public void Asking_for_an_asset_of_another_type_or_a_missing_file_fails_clearly()
    {
        using var assets = new AssetsFolder(("data/T.json", """{ "asset": "Tuning" }"""));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        // A missing file is reported as an authored data error, the same kind that a mistake
        // inside a file gives.
        Assert.Contains("the file does not exist", Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadAsset<Tuning>("Missing")).Message);
        // The file is valid and its type is known, but a Tuning cannot be handed out as Other, so
        // the load must fail instead of returning null.
        Assert.Contains("not a Other", Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadAsset<Other>("T")).Message);
        // A path that leaves the assets folder is an argument error when code passes it in. The
        // same mistake written in a file, as 'asset:../secret' in BadTemplates, is an authored
        // data error, because the fault then has a file and a path to name.
        Assert.Throws<ArgumentException>(() => AssetDatabase.LoadAsset<Tuning>("../T"));
        Assert.Throws<ArgumentException>(() => AssetDatabase.LoadTemplate("/etc/passwd"));
    }

    [Fact]
    public void A_template_that_contains_itself_fails_instead_of_recursing()
    {
        // Each Loop would need a full copy of itself as its child, without end. Data assets may
        // refer to each other in a circle because they are shared and not copied; a nested
        // template has no such way out, so it has to be refused. Without that, the load would run
        // until the stack overflowed, which ends the whole test process.
        using var assets = new AssetsFolder(("templates/Loop.json", """{ "children": [ { "template": "Loop" } ] }"""));
        using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets.Path);
        Assert.Contains("contains an instance of itself", Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadTemplate("Loop")).Message);
    }

    /// <summary>
    /// Exists only as a data asset type that T.json is not. It needs no fields, because the load is
    /// refused on the type alone.
    /// </summary>
    public sealed class Other : DataAsset
    {
    }
}
