/*
 * Checks how a data folder's path is built from an assembly's maker and product, and how a folder
 * left in an older place is adopted. The first two tests only compare paths for this machine; the
 * last one moves real files, so it works under a temporary directory that is created for each test
 * and deleted with it.
 */
namespace Convoy.App.Tests;

/// <summary>The per-user data folder is named by the build (the app's maker and product), not by engine code.</summary>
public sealed class DataFolderNameTests : IDisposable
{
    private static readonly System.Reflection.Assembly Game = typeof(WindowSettings).Assembly;
    private readonly string _temp = Directory.CreateTempSubdirectory("convoy-data-name-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void The_game_keeps_its_data_under_its_maker_and_product()
    {
        var folder = PersistentDataFolder.OfThisMachine;

        Assert.Equal(Path.Combine(folder.Root, "Quarvel", "Convoy"), folder.For(Game));
    }

    [Fact]
    public void An_application_that_names_no_maker_keeps_its_data_under_its_product_alone()
    {
        // The engine's own assembly names neither: its folder is its name.
        var engine = typeof(PlatformServices).Assembly;
        var folder = PersistentDataFolder.OfThisMachine;

        Assert.Equal(Path.Combine(folder.Root, engine.GetName().Name!), folder.For(engine));
    }

    [Fact]
    public void On_windows_an_earlier_builds_folder_moves_to_the_new_place_and_the_emptied_makers_folder_goes()
    {
        string local = Path.Combine(_temp, "Local"), roaming = Path.Combine(_temp, "Roaming");
        // The platform and both lookups are passed in, so the Windows rules run on any system: no
        // environment variable is set, ApplicationData resolves to the roaming folder and every
        // other special folder to the local one.
        var windows = new PersistentDataFolder(RuntimePlatform.WindowsPlayer, _ => null,
            folder => folder == Environment.SpecialFolder.ApplicationData ? roaming : local);
        string former = Path.Combine(local, "Quarvel", "Convoy");
        Directory.CreateDirectory(former);
        File.WriteAllText(Path.Combine(former, "preferences.json"), "{\"LVL\":3}");
        // A second maker's folder beside the old one shows that the clean-up removes only the
        // maker's folder the move has emptied.
        Directory.CreateDirectory(Path.Combine(local, "Other maker", "Other game"));

        string found = windows.Find(Game, out var note);

        Assert.Equal(Path.Combine(roaming, "Quarvel", "Convoy"), found);
        Assert.Equal("{\"LVL\":3}", File.ReadAllText(Path.Combine(found, "preferences.json")));
        Assert.False(Directory.Exists(Path.Combine(local, "Quarvel")));
        Assert.True(Directory.Exists(Path.Combine(local, "Other maker", "Other game")));
        Assert.Equal("The game's data was moved from " + former + " to " + found + ".", note?.Message);
    }
}
