/*
 * Keeps three things in step: the code, the JSON schema generated from it, and the loader that
 * reads authored files. Game validates with the schema file committed in the assets folder and is
 * used on the real files and on typical mistakes. Shapes validates with a schema generated here
 * from Gizmo's assembly; those tests then put the same JSON into an assets folder of their own and
 * load it in an engine, so schema and loader are judged on the same input. Failures are strings
 * that open with a JSON path and a colon.
 */
using Convoy.Schema;
using Engine.Data;
using Engine.Data.Schema;
using Engine.Testing;

namespace Schema.Tests;

public class AuthoredSchemaTests
{
    /// <summary>
    /// Built on first use and shared by the test cases. Lazy caches an exception from its factory
    /// as well, so if the assets folder is not found, every test that needs it fails with that
    /// error.
    /// </summary>
    private static readonly Lazy<string> Assets = new(Engine.AssetLocator.FindDefault);
    private static readonly Lazy<SchemaValidator> Game = new(() => new SchemaValidator(File.ReadAllText(SchemaFile.PathIn(Assets.Value))));
    private static readonly Lazy<SchemaValidator> Shapes = new(() => new SchemaValidator(
        AuthoredSchema.Write("shapes", [typeof(Gizmo).Assembly], ["Default", "Enemy"])));

    // The layer names the shape schema offers, so a file may use them.
    private const string Layers = """{ "asset": "PhysicsLayerTable", "layers": [ { "number": 0, "name": "Default" }, { "number": 8, "name": "Enemy" } ] }""";

    private static AssetsFolder ShapeAssets(params (string Path, string Text)[] files) => new([("data/Physics/Layers.json", Layers), .. files]);

    /// <summary>
    /// Loads components from Gizmo's assembly, the same one the Shapes schema is generated from.
    /// The folder must outlive the engine; callers declare it first, so it is disposed last.
    /// </summary>
    private static TestEngine ShapeEngine(AssetsFolder folder) =>
        new(assetsPath: folder.Path, options: new Engine.EngineOptions { AuthoredAssemblies = [typeof(Gizmo).Assembly] });

    [Fact]
    public void The_committed_schema_matches_the_code()
    {
        // Compared character by character, so formatting and line endings count as well as
        // content.
        string committed = File.ReadAllText(SchemaFile.PathIn(Assets.Value));
        Assert.True(committed == SchemaFile.Generate(Assets.Value),
            "assets/schema/authored.schema.json is stale: run 'dotnet run --project tools/Convoy.Schema' and commit the result.");
    }

    [Fact]
    public void Every_authored_file_names_the_schema_and_matches_it()
    {
        var problems = new List<string>();
        string schema = SchemaFile.PathIn(Assets.Value);
        foreach (var file in Directory.EnumerateFiles(Assets.Value, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The schema lies in the folder being searched and is itself JSON, but it is not
            // authored data.
            if (file == schema) continue;
            string name = Path.GetRelativePath(Assets.Value, file).Replace('\\', '/');
            string text = File.ReadAllText(file);
            // The reference is relative to the file's own folder: templates/Rig.json needs
            // ../schema/authored.schema.json, and a file one folder deeper needs
            // ../../schema/authored.schema.json.
            string expected = Path.GetRelativePath(Path.GetDirectoryName(file)!, schema).Replace('\\', '/');
            // A plain text search, so the spacing must match too: one space after the colon.
            if (!text.Contains($"\"$schema\": \"{expected}\"", StringComparison.Ordinal)) problems.Add($"{name}: does not name its schema as \"$schema\": \"{expected}\"");
            foreach (var failure in Game.Value.Failures(text)) problems.Add($"{name}: {failure}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Each row pairs a file's text with the place of its mistake. A misspelled member is reported
    /// at the misspelled name, a wrong value at the member that holds it, and a wrong array element
    /// at its index.
    /// </summary>
    public static TheoryData<string, string> GameMistakes => new()
    {
        { """{ "name": "Jeep", "children": [ { "components": [ { "component": "Enemy", "_hitPonts": 3 } ] } ] }""", "/children/0/components/0/_hitPonts" },
        { """{ "components": [ { "component": "Enemy", "_hitPoints": "ten" } ] }""", "/components/0/_hitPoints" },
        { """{ "components": [ { "component": "Enemmy" } ] }""", "/components/0/component" },
        { """{ "components": [ { "component": "HitLocation", "type": "TireXX" } ] }""", "/components/0/type" },
        { """{ "name": "Jeep", "postion": [0, 0, 0] }""", "/postion" },
        { """{ "layer": "Enemies" }""", "/layer" },
        { """{ "objects": [ { "name": "Camera", "position": [0, 1] } ] }""", "/objects/0/position" },
        { """{ "asset": "LevelDef", "elemnts": [] }""", "/elemnts" },
        { """{ "asset": "LevelDeff" }""", "/asset" },
        { """{ "scenes": ["Boot", 3] }""", "/scenes/1" },
    };

    [Theory]
    [MemberData(nameof(GameMistakes))]
    public void A_mistake_in_a_game_file_fails_validation_at_its_path(string json, string path)
    {
        var failures = Game.Value.Failures(json);
        // Stricter than the shape test below: the expected failure must come first, not merely be
        // present.
        Assert.True(failures.Count > 0 && failures[0].StartsWith(path + ": ", StringComparison.Ordinal), $"expected a failure at {path}, got:\n{string.Join("\n", failures)}");
    }

    [Fact]
    public void Every_value_shape_the_loader_reads_validates_and_loads()
    {
        // Covers both ways to write a component's values, directly or under fields, and both
        // rotation forms, three Euler angles or four quaternion numbers. The #Arm references point
        // at the child's id, so that id must stay.
        const string gizmo = """
            {
              "$schema": "../schema/authored.schema.json",
              "name": "Rig", "layer": "Enemy", "rotation": [0, 90, 0],
              "components": [
                { "component": "Gizmo", "enabled": false,
                  "count": -3, "small": 255, "speed": 1.5, "armed": true, "label": null, "zone": "TireFL", "traits": "Hot, Loud",
                  "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": { "euler": [0, 90, 0] }, "tint": "#FF000080",
                  "cell": [4, -2], "area": [0, 1, 2, 3], "numbers": [3, 1], "names": ["a"], "scores": { "x": 1 },
                  "leg": { "title": "one", "weights": [0.5], "anchor": "#Arm" }, "range": [2], "maybe": null,
                  "knobs": "asset:Knobs/Fast", "target": "#Arm", "other": "#/Gizmo" },
                { "component": "Gizmo", "fields": { "count": 2 }, "range": { "from": 1 }, "tint": [1, 0, 0] }
              ],
              "children": [ { "id": "Arm", "name": "Arm", "rotation": [0, 0, 0, 1], "scale": [1, 1, 1], "active": false } ]
            }
            """;
        const string knobs = """{ "$schema": "../../schema/authored.schema.json", "asset": "Knobs", "speed": 2, "zones": ["Body"] }""";
        Assert.Empty(Shapes.Value.Failures(gizmo));
        Assert.Empty(Shapes.Value.Failures(knobs));
        // The paths matter: LoadTemplate looks up Rig by this file name, and the gizmo's
        // asset:Knobs/Fast resolves to data/Knobs/Fast.json.
        using var folder = ShapeAssets(("templates/Rig.json", gizmo), ("data/Knobs/Fast.json", knobs));
        using var engine = ShapeEngine(folder);
        var gizmos = new List<Gizmo>();
        AssetDatabase.LoadTemplate("Rig").GetComponents(gizmos);
        // The disabled Gizmo is counted too. The second one's count of 2 comes through fields, and
        // 255 is the largest small that fits: 256 is among the mistakes below.
        Assert.Equal((2, 255, 2), (gizmos.Count, (int)gizmos[0].small, gizmos[1].count));
    }

    // Mistakes a file can be seen to have without loading it: the schema and the loader name the same path.
    public static TheoryData<string, string> ShapeMistakes => new()
    {
        { """{ "components": [ { "component": "Gizmo", "cuont": 1 } ] }""", "/components/0/cuont" },
        { """{ "components": [ { "component": "Gizmo", "count": 1.5 } ] }""", "/components/0/count" },
        { """{ "components": [ { "component": "Gizmo", "count": 3000000000 } ] }""", "/components/0/count" },
        { """{ "components": [ { "component": "Gizmo", "small": 256 } ] }""", "/components/0/small" },
        { """{ "components": [ { "component": "Gizmo", "speed": "fast" } ] }""", "/components/0/speed" },
        { """{ "components": [ { "component": "Gizmo", "armed": 1 } ] }""", "/components/0/armed" },
        { """{ "components": [ { "component": "Gizmo", "zone": "Body, TireFL" } ] }""", "/components/0/zone" },
        { """{ "components": [ { "component": "Gizmo", "traits": "Hot, Cold" } ] }""", "/components/0/traits" },
        { """{ "components": [ { "component": "Gizmo", "v3": [1, 2] } ] }""", "/components/0/v3" },
        { """{ "components": [ { "component": "Gizmo", "turn": [0, 90, 0] } ] }""", "/components/0/turn" },
        { """{ "components": [ { "component": "Gizmo", "tint": "#GG0000" } ] }""", "/components/0/tint" },
        { """{ "components": [ { "component": "Gizmo", "cell": [1.5, 2] } ] }""", "/components/0/cell/0" },
        { """{ "components": [ { "component": "Gizmo", "numbers": [1, "2"] } ] }""", "/components/0/numbers/1" },
        { """{ "components": [ { "component": "Gizmo", "scores": { "x": "high" } } ] }""", "/components/0/scores/x" },
        { """{ "components": [ { "component": "Gizmo", "leg": { "titel": "x" } } ] }""", "/components/0/leg/titel" },
        { """{ "components": [ { "component": "Gizmo", "range": { "from": 1, "too": 2 } } ] }""", "/components/0/range/too" },
        { """{ "components": [ { "component": "Gizmo", "count": null } ] }""", "/components/0/count" },
        { """{ "components": [ { "component": "Gizmo", "knobs": "Knobs/Fast" } ] }""", "/components/0/knobs" },
        { """{ "components": [ { "component": "Gizmo", "target": 3 } ] }""", "/components/0/target" },
        { """{ "components": [ { "component": "Gizmo", "fields": { "cuont": 1 } } ] }""", "/components/0/fields/cuont" },
        { """{ "components": [ { "component": "Gizmmo" } ] }""", "/components/0/component" },
        { """{ "components": [ { "component": "Knobs" } ] }""", "/components/0/component" },
        { """{ "components": [ { "enabled": true } ] }""", "/components/0" },
        { """{ "nmae": "x" }""", "/nmae" },
        { """{ "layer": 32 }""", "/layer" },
        { """{ "layer": "Enemies" }""", "/layer" },
        { """{ "rotation": { "pitch": 3 } }""", "/rotation" },
        { """{ "children": [ { "$schema": "x" } ] }""", "/children/0/$schema" },
        { """{ "position": [0, 0, "1"] }""", "/position/2" },
    };

    [Theory]
    [MemberData(nameof(ShapeMistakes))]
    public void The_schema_and_the_loader_fail_a_mistake_at_the_same_path(string json, string path)
    {
        var failures = Shapes.Value.Failures(json);
        // The schema may report several failures for one mistake, so the expected path only has to
        // be among them.
        Assert.True(failures.Count > 0 && failures.Any(f => f.StartsWith(path + ": ", StringComparison.Ordinal)), $"expected a schema failure at {path}, got:\n{string.Join("\n", failures)}");

        // Knobs/Fast exists here, so the row that leaves out the asset: prefix fails for the
        // prefix and not for a missing file.
        using var folder = ShapeAssets(("templates/Bad.json", json), ("data/Knobs/Fast.json", """{ "asset": "Knobs" }"""));
        using var engine = ShapeEngine(folder);
        var e = Assert.Throws<AuthoredDataException>(() => AssetDatabase.LoadTemplate("Bad"));
        // Turns the loader's path into the schema's form: $.components[0].cell[1] loses its $. and
        // becomes components[0/cell[1], then components/0/cell/1], then /components/0/cell/1. A
        // member name with a dot in it would be split, so the rows must not use one.
        string loaderPath = "/" + e.JsonPath!.TrimStart('$', '.').Replace("].", "/").Replace('[', '/').Replace("]", "").Replace('.', '/');
        Assert.Equal(path.TrimEnd('/'), loaderPath.TrimEnd('/'));
    }
}
