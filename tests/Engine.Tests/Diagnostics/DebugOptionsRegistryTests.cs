/*
 * Checks how DebugOptionsRegistry turns an object's public members into a list of debug options.
 * The nested Options class mixes members that can be shown with ones that must be left out, and
 * ExpectedOrder holds the list that should result. The tests add an Options object, pick entries
 * by name, and then read, write or invoke them and look for the effect on the object itself.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class DebugOptionsRegistryTests
{
    private sealed class Options
    {
        /// <summary>
        /// Counts runs of Reset; as a field, it must not be listed.
        /// </summary>
        public int Calls;

        [OptionCategory("Zeta"), OptionSort(1)]
        public void Reset() => Calls++;

        [OptionCategory("Zeta"), OptionSort(0)]
        public string Version => "1.2.3";

        [OptionCategory("Alpha")]
        public float Speed { get; set; } = 1f;

        [OptionCategory("Zeta"), OptionSort(1)]
        public bool Flag { get; set; }

        /// <summary>
        /// Has no category attribute, so it is listed under "General".
        /// </summary>
        public int Uncategorised => 7;

        [OptionCategory("Alpha")]
        public void Explode() => throw new InvalidOperationException("boom");

        /// <summary>
        /// Left out of the list because it needs an argument, as are the static property and the
        /// indexer below.
        /// </summary>
        public void WithArgument(int value) => Calls += value;

        public static int Static => 1;

        public int this[int i] => i;
    }

    /// <summary>
    /// Categories sort by name. Within Zeta, Version comes first with sort 0, then Reset and Flag
    /// share sort 1 and keep their declaration order. Speed and Explode have no sort value, so
    /// declaration order decides there too.
    /// </summary>
    private static readonly string[] ExpectedOrder = ["Alpha/Speed", "Alpha/Explode", "General/Uncategorised", "Zeta/Version", "Zeta/Reset", "Zeta/Flag"];

    [Fact]
    public void Members_are_listed_by_category_then_priority_then_declaration_and_only_those_the_panel_can_show()
    {
        var registry = new DebugOptionsRegistry();
        registry.Add(new Options());
        Assert.Equal(ExpectedOrder, registry.Options.Select(o => o.ToString()));
        Assert.Equal(DebugOptionKind.Action, registry.Options.Single(o => o.Name == "Reset").Kind);
        // Version has only a getter, so it is listed but read-only.
        Assert.False(registry.Options.Single(o => o.Name == "Version").CanWrite);
        Assert.True(registry.Options.Single(o => o.Name == "Speed").CanWrite);
    }

    [Fact]
    public void Values_and_actions_reach_the_options_object()
    {
        var registry = new DebugOptionsRegistry();
        var options = new Options();
        registry.Add(options);
        var speed = registry.Options.Single(o => o.Name == "Speed");
        speed.SetValue(2.5f);
        Assert.Equal(2.5f, options.Speed);
        Assert.Equal(2.5f, speed.GetValue());
        Assert.True(registry.Options.Single(o => o.Name == "Reset").Invoke());
        Assert.Equal(1, options.Calls);
        // The two failures differ by cause: writing a read-only option is an invalid operation,
        // while a value of the wrong type is a bad argument.
        Assert.Throws<InvalidOperationException>(() => registry.Options.Single(o => o.Name == "Version").SetValue("x"));
        Assert.Throws<ArgumentException>(() => speed.SetValue("not a number"));
    }

    [Fact]
    public void A_throwing_action_is_logged_and_reported_not_thrown()
    {
        // The engine is needed here because its log is where the caught exception ends up.
        using var engine = new TestEngine();
        var registry = new DebugOptionsRegistry();
        registry.Add(new Options());
        Assert.False(registry.Options.Single(o => o.Name == "Explode").Invoke());
        Assert.Contains(engine.Log.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Adding_twice_lists_once_and_removing_unlists()
    {
        var registry = new DebugOptionsRegistry();
        var options = new Options();
        registry.Add(options);
        int version = registry.Version;
        registry.Add(options);
        // An unchanged Version shows that the second Add altered nothing, so code that watches the
        // number sees no change.
        Assert.Equal(version, registry.Version);
        Assert.Equal(ExpectedOrder.Length, registry.Options.Count);
        Assert.True(registry.Remove(options));
        // The first Remove took the object out, so a second one finds nothing and returns false
        // instead of throwing.
        Assert.False(registry.Remove(options));
        Assert.Empty(registry.Options);
        Assert.Throws<ArgumentNullException>(() => registry.Add(null!));
    }
}
