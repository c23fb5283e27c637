/*
 * Checks how type names travel inside nested values and which types a save may bring back. Tests
 * either round-trip a value through SetValue and GetValue, or plant a file whose Extra member
 * names a type and then read it. The types at the end supply the cases: Loadout and Tally have
 * loosely declared members, so the runtime type matters, while Cannon and Fragile carry SaveData
 * and Unmarked does not. Expected texts spell out the nested type names and the assembly
 * Convoy.Framework.Tests, so renaming either breaks the tests.
 */
using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>"$type" on nested values: written for derived runtime types, read back only for save data types, refused alike both ways.</summary>
public sealed class SaveValueTypeTests : IDisposable
{
    private readonly SaveScenario _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_nested_derived_value_round_trips_with_its_type_and_the_top_level_carries_none()
    {
        var save = _s.Open();
        // Main is declared as Weapon and Extra as object, so only a stored type name can bring
        // back a Cannon and a List<int>.
        var loadout = new Loadout { Main = new Cannon { Calibre = 30 }, Extra = new List<int> { 1, 2 } };
        save.SetValue("loadout", loadout);
        // Stored as object although it is a Cannon: even then the outermost value gets no "$type".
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
        // The node refers to itself. The looping member is omitted altogether, not written as
        // null.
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
    [InlineData("Quarvel.Lite.AntiPattern.ServiceLocator, Quarvel.Lite")]
    [InlineData("Framework.Tests.SaveValueTypeTests+Unmarked, Convoy.Framework.Tests")]
    [InlineData("Made.Up.Type, Made.Up.Assembly")]
    public void A_stored_type_name_outside_the_allow_list_is_not_constructed(string typeName)
    {
        // The member is declared as object, so only the allow-list stands between the name and a new instance.
        string crafted = "{\"Main\":null,\"Extra\":{\"$type\":\"" + typeName + "\",\"fileName\":\"x\",\"Capacity\":4}}";
        // Members hold JSON as text, so the crafted object is serialized once more as a string,
        // which adds the outer quotes and escapes.
        string text = Newtonsoft.Json.JsonConvert.SerializeObject(crafted);
        File.WriteAllText(_s.FilePath("SaveData"), "{\"loadout\":" + text + "}");
        var save = _s.Open();
        // The count is static and other test data also builds an Unmarked, so the test compares it
        // before and after instead of expecting zero.
        int constructed = Unmarked.Constructed;

        var fallback = new Loadout();
        // A refused name spoils the whole value, not just Extra: with a default the caller gets
        // that instance and one log line, without one a JsonException.
        Assert.Same(fallback, save.GetValue("loadout", fallback));
        Assert.Single(_s.LogLines, line => line.StartsWith("QUARVEL LITE: The value of \"loadout\" in save file SaveData could not be read", StringComparison.Ordinal));
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => save.GetValue<Loadout>("loadout"));
        Assert.Empty(_s.Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Equal(constructed, Unmarked.Constructed);
    }

    [Fact]
    public void A_save_data_type_whose_constructor_throws_gives_the_default_with_one_warning()
    {
        // Fragile is marked as save data, so its name is accepted and an instance is built. The
        // failure comes from the Parts setter when -1 is assigned.
        string crafted = "{\"Main\":null,\"Extra\":{\"$type\":\"Framework.Tests.SaveValueTypeTests+Fragile, Convoy.Framework.Tests\",\"Parts\":-1}}";
        File.WriteAllText(_s.FilePath("SaveData"), "{\"loadout\":" + Newtonsoft.Json.JsonConvert.SerializeObject(crafted) + "}");
        var save = _s.Open();

        var fallback = new Loadout();
        Assert.Same(fallback, save.GetValue("loadout", fallback));
        var warning = Assert.Single(_s.LogLines, line => line.Contains("could not be read", StringComparison.Ordinal));
        Assert.Contains("Parts must not be negative", warning, StringComparison.Ordinal);
        var error = Assert.ThrowsAny<Exception>(() => save.GetValue<Loadout>("loadout"));
        // Accepts the setter's exception either bare or wrapped in another one.
        Assert.IsType<ArgumentOutOfRangeException>(error.InnerException ?? error);
    }

    /// <summary>
    /// The numbers are out of order on purpose of the comparison: a sorted set enumerates 1, 2, 3,
    /// while the queue, lists and array must keep 3, 1, 2.
    /// </summary>
    public static TheoryData<string, IEnumerable<int>> Collections => new()
    {
        { "queue", new Queue<int>([3, 1, 2]) },
        { "sorted set", new SortedSet<int>([3, 1, 2]) },
        { "read-only collection", new System.Collections.ObjectModel.ReadOnlyCollection<int>([3, 1, 2]) },
        { "linked list", new LinkedList<int>([3, 1, 2]) },
        { "hash set", new HashSet<int>([3, 1, 2]) },
        { "array", new[] { 3, 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void A_collection_behind_an_interface_reads_back_as_it_was_written(string kind, IEnumerable<int> numbers)
    {
        _s.Open().SetValue("tally", new Tally { Numbers = numbers });

        _s.Restart();
        // A failed read would return the empty default instead of throwing, so the exact type, the
        // contents and the log are all checked.
        var read = _s.Open().GetValue<Tally>("tally", new Tally());
        Assert.IsType(numbers.GetType(), read.Numbers);
        Assert.True(numbers.SequenceEqual(read.Numbers), kind + ": " + string.Join(",", read.Numbers));
        Assert.DoesNotContain(_s.LogLines, line => line.Contains("could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// A Stack enumerates from the top, so [1, 2] is listed as 2, 1, and pushing the items back in
    /// that order would reverse it.
    /// </summary>
    public static TheoryData<object, string> Unstorable => new()
    {
        { new Tally { Numbers = new Stack<int>([1, 2]) }, "System.Collections.Generic.Stack`1" },
        { new Loadout { Extra = new Unmarked() }, "Framework.Tests.SaveValueTypeTests+Unmarked" },
        { new Loadout { Extra = new System.Text.StringBuilder("x") }, "System.Text.StringBuilder" },
    };

    [Theory]
    [MemberData(nameof(Unstorable))]
    public void A_value_holding_a_type_the_reader_would_refuse_fails_when_set_and_keeps_the_file(object value, string typeName)
    {
        var save = _s.Open();
        save.SetValue("kept", 1);
        byte[] before = _s.ReadBytes("SaveData");
        var calls = new List<bool>();

        // The refusal happens at SetValue, not at a later read. The callback hears false, the
        // exception names both type and key, and the value enters neither memory nor the file.
        var error = Assert.Throws<ArgumentException>(() => save.SetValue("value", value, SaveMode.Normal, calls.Add));

        Assert.Contains(typeName, error.Message, StringComparison.Ordinal);
        Assert.Contains("\"value\"", error.Message, StringComparison.Ordinal);
        Assert.Equal([false], calls);
        Assert.False(save.HasKey("value"));
        Assert.Equal(before, _s.ReadBytes("SaveData"));
    }

    [Fact]
    public void The_same_crafted_value_naming_an_own_type_is_constructed()
    {
        // Has the same shape as the refused values and differs in the type named, so the refusals
        // cannot be blamed on the form of the text.
        string crafted = "{\"Main\":null,\"Extra\":{\"$type\":\"Framework.Tests.SaveValueTypeTests+Cannon, Convoy.Framework.Tests\",\"Calibre\":4}}";
        File.WriteAllText(_s.FilePath("SaveData"), "{\"loadout\":" + Newtonsoft.Json.JsonConvert.SerializeObject(crafted) + "}");

        var read = _s.Open().GetValue<Loadout>("loadout")!;
        Assert.Equal(4, Assert.IsType<Cannon>(read.Extra).Calibre);
    }

    /// <summary>
    /// Carries no SaveData mark and can still be saved and read, because the caller names it as the
    /// type argument and no stored type name is needed for it.
    /// </summary>
    public sealed class Loadout
    {
        public Weapon? Main { get; set; }
        public object? Extra { get; set; }
    }

    public class Weapon
    {
        public string Name { get; set; } = "";
    }

    [SaveData]
    public sealed class Cannon : Weapon
    {
        public int Calibre { get; set; }
    }

    public sealed class Tally
    {
        public IEnumerable<int> Numbers { get; set; } = [];
    }

    /// <summary>Not marked as save data: a save naming it must never build one.</summary>
    public sealed class Unmarked
    {
        /// <summary>
        /// Only the constructor raises this, so an unchanged count means that no instance was
        /// built.
        /// </summary>
        public static int Constructed { get; private set; }

        public Unmarked() => Constructed++;

        /// <summary>
        /// Matches the fileName member in the crafted text.
        /// </summary>
        public string fileName { get; set; } = "";
    }

    [SaveData]
    public sealed class Fragile
    {
        private int _parts;

        public int Parts
        {
            get => _parts;
            // Rejects negative values while the object is being filled, after its type has already
            // been accepted.
            set => _parts = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Parts must not be negative.");
        }
    }

    public sealed class Node
    {
        public string Name { get; set; } = "";
        public Node? Next { get; set; }
    }
}
