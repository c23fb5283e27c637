/*
 * Tests the framework's debug options against a save system resolved from a scene built like the
 * game's. A typical test composes that scene, registers the options with OnStartup, presses the
 * remove button through the runtime's option list, and then reads the save file and the log. The
 * options object and the save system handed to it are reached through statics, so they outlast a
 * single test; the constructor and Dispose both clear the save system, and the class runs in the
 * process-wide collection.
 */
using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Injection;
using Newtonsoft.Json.Linq;
using Quarvel.GameName;
using Quarvel.Lite.Utils;

namespace Composition.Tests;

/// <summary>The debug panel's framework options over the game's save store as the game scene composes it.</summary>
[Collection("Process-wide state")]
public sealed class DebugOptionsTests : IDisposable
{
    private const string Category = "Framework Lite Utils";

    private readonly TestEngine _engine = new();

    /// <summary>
    /// A save system left by an earlier test would otherwise be found by the test that expects
    /// none.
    /// </summary>
    public DebugOptionsTests() => DebugOptions.ForgetSaveSystem();

    public void Dispose()
    {
        DebugOptions.ForgetSaveSystem();
        _engine.Dispose();
    }

    private string SavePath => Path.Combine(_engine.DataPath, "SaveData");

    /// <summary>The game scene's composition: a context running the game's installer, optionally handing its save system to the options.</summary>
    private ISaveSystem ComposeGame(bool handToOptions = false)
    {
        // The components go on before the single step, so the installer, and the hand-over
        // component when asked for, have taken part in a frame by the time the save system is
        // resolved.
        var root = new SceneObject("Scene Context");
        var context = root.AddComponent<SceneContext>();
        root.AddComponent<GameInstaller>();
        if (handToOptions) root.AddComponent<DebugOptionsDependencies>();
        _engine.Step();
        return context.Resolve<ISaveSystem>()!;
    }

    private static DebugOption RemoveButton() =>
        EngineRuntime.Current.DebugOptions.Options.Single(o => ReferenceEquals(o.Owner, DebugOptions.Current) && o.Name == nameof(DebugOptions.RemoveAllSavedData));

    [Fact]
    public void Startup_registers_the_three_options_once_in_their_category_and_order()
    {
        DebugOptions.OnStartup();
        // The second call must add nothing: the list below is compared whole, so a repeated
        // registration would give six entries instead of three.
        DebugOptions.OnStartup();

        var ours = EngineRuntime.Current.DebugOptions.Options.Where(o => ReferenceEquals(o.Owner, DebugOptions.Current)).ToList();
        Assert.Equal(
            [("VersionNumber", DebugOptionKind.Value, 0), ("BuildNumber", DebugOptionKind.Value, 0), ("RemoveAllSavedData", DebugOptionKind.Action, 1)],
            ours.Select(o => (o.Name, o.Kind, o.SortPriority)));
        Assert.All(ours, o => Assert.Equal(Category, o.Category));
        Assert.All(ours, o => Assert.False(o.CanWrite));
    }

    [Fact]
    public void The_version_and_build_number_are_the_builds()
    {
        // The expected number comes from metadata stamped into the test assembly, so it is not
        // read from the container being checked.
        int expected = int.Parse(
            typeof(DebugOptionsTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ExpectedBuildNumber").Value!,
            CultureInfo.InvariantCulture);

        Assert.Equal(expected, DebugOptions.Current.BuildNumber);
        Assert.Equal(BuildNumberContainer.Instance.BuildNumber, DebugOptions.Current.BuildNumber);
        Assert.Equal(Platform.Version, DebugOptions.Current.VersionNumber);
    }

    [Fact]
    public void In_the_game_as_composed_the_button_finds_no_save_system_and_leaves_the_file_alone()
    {
        var save = ComposeGame();
        // Force puts the value on disk at once, so there are bytes to compare after the button is
        // pressed.
        save.SetValue("kept", 7, SaveMode.Force);
        byte[] before = File.ReadAllBytes(SavePath);
        // Remembers the log length so that warnings written while composing the scene are not
        // counted.
        int logged = _engine.Log.Entries.Count;

        DebugOptions.OnStartup();
        // Invoke returns true even though nothing is removed; only the two warnings tell that the
        // save system was missing.
        Assert.True(RemoveButton().Invoke());

        var warnings = _engine.Log.Entries.Skip(logged).Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
        Assert.Equal(["Service of type Quarvel.Lite.Utils.ISaveSystem not found!", "Save system not found"], warnings);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_game_save_system_handed_in_the_button_empties_the_file_even_inside_the_cooldown(bool byTheSceneComponent)
    {
        var save = ComposeGame(handToOptions: byTheSceneComponent);
        save.SetValue("first", 1);
        // This second write falls inside the cooldown begun by the first, so it stays in memory;
        // the next line confirms that the file lacks it.
        save.SetValue("held", 2);
        Assert.DoesNotContain("held", File.ReadAllText(SavePath), StringComparison.Ordinal);

        // In the other case the scene component has already handed the save system over during
        // ComposeGame's step.
        if (!byTheSceneComponent) DebugOptions.AddFrameworkLiteDependencies(save);
        DebugOptions.OnStartup();
        Assert.True(RemoveButton().Invoke());

        // Only the store's own two properties may remain. The pending "held" value must not reach
        // the file either, and the version is back to "0".
        var file = JObject.Parse(File.ReadAllText(SavePath));
        Assert.Equal(["_timestamp", "_v"], file.Properties().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal("0", (string?)file["_v"]);
        Assert.False(save.HasKey("first"));
        Assert.DoesNotContain(_engine.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_reloaded_game_scene_hands_in_its_new_save_system()
    {
        var first = ComposeGame(handToOptions: true);
        // The old scene goes before the new one is composed; both save systems use the same file
        // in the data folder.
        _engine.Runtime.Scenes.UnloadNow(_engine.Runtime.Scenes.ActiveScene);
        var second = ComposeGame(handToOptions: true);
        second.SetValue("now", 1, SaveMode.Force);

        DebugOptions.Current.RemoveAllSavedData();
        // Forces out whatever the second save system still holds. Had the options kept the first
        // one, "now" would survive in the second and be found in the file.
        second.SaveData(SaveMode.Force);

        Assert.NotSame(first, second);
        Assert.False(second.HasKey("now"));
        Assert.DoesNotContain("now", File.ReadAllText(SavePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Property_changes_raise_the_panels_event_then_the_standard_one()
    {
        var order = new List<string>();
        var options = DebugOptions.Current;
        // Two separate events share the name PropertyChanged: this one passes sender and name,
        // while the standard one is reached only through the interface cast.
        Action<object, string> panel = (sender, name) => order.Add($"panel {name} {ReferenceEquals(sender, options)}");
        PropertyChangedEventHandler standard = (sender, e) => order.Add($"standard {e.PropertyName} {ReferenceEquals(sender, options)}");
        options.PropertyChanged += panel;
        ((INotifyPropertyChanged)options).PropertyChanged += standard;
        try
        {
            options.OnPropertyChanged("BuildNumber");
        }
        finally
        {
            // The options object is shared, so handlers left on it would keep running in later
            // tests.
            options.PropertyChanged -= panel;
            ((INotifyPropertyChanged)options).PropertyChanged -= standard;
        }

        Assert.Equal(["panel BuildNumber True", "standard BuildNumber True"], order);
        // Raised once more with both handlers removed: the count staying at 2 shows that the
        // removal worked.
        options.OnPropertyChanged("BuildNumber");
        Assert.Equal(2, order.Count);
    }
}
