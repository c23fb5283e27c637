/*
 * Checks how physics layer names, numbers and collision pairs are read from
 * data/Physics/Layers.json and answered by PhysicsLayers. One test looks up the repository's own
 * table, one reaches a copy of it through template loading, one feeds in damaged tables, and the
 * last builds a PhysicsLayerTable in memory without an engine. Tests that need their own assets
 * write a temporary folder first, because its path goes to TestEngine's constructor, and delete it
 * in a finally block.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class LayerTableTests
{
    [Fact]
    public void Authored_table_names_the_layers_the_game_uses()
    {
        using var engine = NewEngine();
        (string Name, int Layer)[] expected =
        {
            ("Default", 0), ("IgnoreRaycast", 2), ("UI", 5), ("Scenery", 7), ("Enemy", 8), ("ProjectileBorder", 9),
            ("HitZone", 10), ("LevelBorderEnemy", 11), ("Player", 12),
        };
        foreach (var (name, layer) in expected)
        {
            Assert.Equal(layer, PhysicsLayers.NameToLayer(name));
            Assert.Equal(name, PhysicsLayers.LayerToName(layer));
        }
        Assert.Equal(-1, PhysicsLayers.NameToLayer("enemy")); // names are exact
        // Layer 3 has no name in the table. Number to name then gives an empty string, while an
        // unknown name gives -1 from NameToLayer and makes GetMask throw, so a misspelt mask can't
        // quietly match nothing.
        Assert.Equal("", PhysicsLayers.LayerToName(3));
        // A mask has one bit per layer number: 256 for layer 8 plus 2048 for layer 11 gives 2304.
        Assert.Equal((1 << 8) | (1 << 11), PhysicsLayers.GetMask("Enemy", "LevelBorderEnemy"));
        Assert.Throws<ArgumentException>(() => PhysicsLayers.GetMask("Enemies"));
        Assert.True(PhysicsLayers.LayersCollide(8, 11));
        Assert.False(PhysicsLayers.LayersCollide(11, 11));
    }

    [Fact]
    public void Authored_files_give_layers_by_name()
    {
        string assets = Path.Combine(Path.GetTempPath(), "convoy-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "data", "Physics"));
        Directory.CreateDirectory(Path.Combine(assets, "templates"));
        // The real table goes in beside the made-up templates, since it is what turns "Enemy" into
        // 8 and "HitZone" into 10.
        File.Copy(Path.Combine(RepoAssets, "data", "Physics", "Layers.json"), Path.Combine(assets, "data", "Physics", "Layers.json"));
        File.WriteAllText(Path.Combine(assets, "templates", "Piece.json"), """{ "name": "Piece", "layer": "Enemy", "children": [ { "name": "Zone", "layer": "HitZone" } ] }""");
        File.WriteAllText(Path.Combine(assets, "templates", "Typo.json"), """{ "name": "Typo", "layer": "Enemies" }""");
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder.
            using var engine = new TestEngine(assetsPath: assets);
            var piece = Engine.Data.AssetDatabase.LoadTemplate("Piece");
            Assert.Equal(8, piece.Layer);
            Assert.Equal(10, piece.Transform.GetChild(0).SceneObject.Layer);
            var error = Assert.Throws<Engine.Data.AuthoredDataException>(() => Engine.Data.AssetDatabase.LoadTemplate("Typo"));
            Assert.Contains("Enemies", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// Rows pair a table with text its error must contain. The index in brackets is the entry's
    /// position in the array, not its layer number. 32 is refused because a mask is an int with
    /// bits 0 to 31. The cut-off last row has no entry to blame, so the file name is expected
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "asset": "PhysicsLayerTable", "layers": [ { "number": 32, "name": "Far" } ] }""", "layers[0] has number 32")]
    [InlineData("""{ "asset": "PhysicsLayerTable", "layers": [ { "number": 1, "name": "A" }, { "number": 1, "name": "B" } ] }""", "layers[1] repeats layer 1")]
    [InlineData("""{ "asset": "PhysicsLayerTable", "layers": [ { "number": 1, "name": "A" }, { "number": 2, "name": "A" } ] }""", "layers[1] repeats the name \"A\"")]
    [InlineData("""{ "asset": "PhysicsLayerTable", "layers": [ { "number": 1, "name": "A", "collidesWith": [ "B" ] } ] }""", "layers[0] collides with \"B\"")]
    [InlineData("""{ "asset": "PhysicsLayerTable", "layers": [ { "number": 1, "name": "" } ] }""", "layers[0] has no name")]
    [InlineData("""{ "asset": "PhysicsLayerTable", "layers": [ { "number": 1, "name": "A", "colour": 3 } ] }""", "colour")]
    [InlineData("""{ "asset": "PhysicsLayerTable", "layers": [ """, "Layers.json")]
    public void Damaged_table_fails_with_the_file_and_the_fault(string json, string fault)
    {
        string assets = Path.Combine(Path.GetTempPath(), "convoy-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "data", "Physics"));
        File.WriteAllText(Path.Combine(assets, "data", "Physics", "Layers.json"), json);
        try
        {
            using var engine = new TestEngine(assetsPath: assets, frameTime: 0.02f);
            // The constructor above accepts the damaged table; the failure comes out of a lookup.
            var error = Assert.Throws<Engine.Data.AuthoredDataException>(() => PhysicsLayers.NameToLayer("A"));
            Assert.Contains("data/Physics/Layers.json", error.Message, StringComparison.Ordinal);
            Assert.Contains(fault, error.Message, StringComparison.Ordinal);

            // The world still runs, everything colliding, and says once what is wrong.
            var a = ScriptedBox("a", Vector3.Zero, Vector3.One);
            // Unit boxes centred 0.5 apart overlap by half a unit, a lasting contact that three
            // steps must report as one beginning.
            ScriptedBox("b", new(0.5f, 0, 0), Vector3.One);
            engine.Step(3);
            Assert.Single(a.Recorder.Collisions);
            Assert.Single(engine.Log.Messages(LogLevel.Error), m => m.Contains(fault, StringComparison.Ordinal));
            Assert.Throws<Engine.Data.AuthoredDataException>(() => PhysicsLayers.GetMask("A"));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_layer_that_lists_partners_excludes_every_other_layer_on_both_sides()
    {
        // A missing collidesWith leaves a layer open, while an empty one, as on Ghost, shuts out
        // every layer, Ghost included.
        var table = new PhysicsLayerTable
        {
            layers =
            {
                new() { number = 0, name = "Default" },
                new() { number = 3, name = "Ghost", collidesWith = new() },
                new() { number = 4, name = "Car", collidesWith = new() { "Car", "Wall" } },
                new() { number = 6, name = "Wall" },
            },
        };
        table.Build();

        (int A, int B, bool Collide)[] pairs = { (0, 0, true), (0, 3, false), (3, 3, false), (4, 4, true), (4, 6, true), (6, 4, true), (0, 4, false), (4, 0, false), (6, 0, true), (31, 31, true) };
        // Car with Default is false in both orders although Default lists nothing, because Car's
        // list leaves it out. Wall with Default is true, as neither has a list. Layer 31 has no
        // entry and still collides.
        foreach (var (a, b, collide) in pairs) Assert.True(table.LayersCollide(a, b) == collide, $"{a} with {b}");
    }
}
