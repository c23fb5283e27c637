using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>"$type" on nested values: written for derived runtime types, read back only for allowed types.</summary>
public sealed class SaveValueTypeTests : IDisposable
{
    private readonly SaveScenario _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_nested_derived_value_round_trips_with_its_type_and_the_top_level_carries_none()
    {
        var save = _s.Open();
        var loadout = new Loadout { Main = new Cannon { Calibre = 30 }, Extra = new List<int> { 1, 2 } };
        save.SetValue("loadout", loadout);
        save.SetValue<object>("top", new Cannon { Calibre = 5 });

        var members = _s.ReadMembers("SaveData");
        Assert.Contains("\"$type\":\"Framework.Tests.SaveValueTypeTests+Cannon, Convoy.Framework.Tests\"", members["loadout"], StringComparison.Ordinal);
        Assert.DoesNotContain("$type", members["top"], StringComparison.Ordinal);

        _s.Restart();
        var read = _s.Open().GetValue<Loadout>("loadout")!;
        Assert.Equal(30, Assert.IsType<Cannon>(read.Main).Calibre);
        Assert.Equal([1, 2], Assert.IsType<List<int>>(read.Extra));
    }

    [Fact]
    public void A_reference_loop_is_left_out_instead_of_failing()
    {
        var save = _s.Open();
        var node = new Node { Name = "a" };
        node.Next = node;
        save.SetValue("node", node);
        Assert.Equal("{\"Name\":\"a\"}", _s.ReadMembers("SaveData")["node"]);
    }

    [Theory]
    [InlineData("System.Text.StringBuilder, System.Private.CoreLib")]
    [InlineData("System.IO.FileInfo, System.Private.CoreLib")]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("System.Collections.Generic.List`1[[System.IO.DirectoryInfo, System.Private.CoreLib]], System.Private.CoreLib")]
    [InlineData("Quarvel.Lite.AntiPattern.OnlyOneInstanceOfThisSceneObject, Quarvel.Lite")]
    [InlineData("Made.Up.Type, Made.Up.Assembly")]
    public void A_stored_type_name_outside_the_allow_list_is_not_constructed(string typeName)
    {
        // The member is declared as object, so only the allow-list stands between the name and a new instance.
        string crafted = "{\"Main\":null,\"Extra\":{\"$type\":\"" + typeName + "\",\"fileName\":\"x\",\"Capacity\":4}}";
        string text = Newtonsoft.Json.JsonConvert.SerializeObject(crafted);
        File.WriteAllText(_s.FilePath("SaveData"), "{\"loadout\":" + text + "}");
        var save = _s.Open();

        var fallback = new Loadout();
        Assert.Same(fallback, save.GetValue("loadout", fallback));
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => save.GetValue<Loadout>("loadout"));
        Assert.Empty(_s.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void The_same_crafted_value_naming_an_own_type_is_constructed()
    {
        string crafted = "{\"Main\":null,\"Extra\":{\"$type\":\"Framework.Tests.SaveValueTypeTests+Cannon, Convoy.Framework.Tests\",\"Calibre\":4}}";
        File.WriteAllText(_s.FilePath("SaveData"), "{\"loadout\":" + Newtonsoft.Json.JsonConvert.SerializeObject(crafted) + "}");

        var read = _s.Open().GetValue<Loadout>("loadout")!;
        Assert.Equal(4, Assert.IsType<Cannon>(read.Extra).Calibre);
    }

    public sealed class Loadout
    {
        public Weapon? Main { get; set; }
        public object? Extra { get; set; }
    }

    public class Weapon
    {
        public string Name { get; set; } = "";
    }

    public sealed class Cannon : Weapon
    {
        public int Calibre { get; set; }
    }

    public sealed class Node
    {
        public string Name { get; set; } = "";
        public Node? Next { get; set; }
    }
}
