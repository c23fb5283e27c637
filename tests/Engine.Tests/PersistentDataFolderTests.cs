/*
 * Checks where the game's data folder lies on each platform and how a folder from a former place
 * is taken over. The root tests pass in the platform, an environment lookup and a Windows folder
 * lookup, so each platform's rule can be checked on any machine. The Adopt tests work on real
 * files in a temporary folder and look at the returned path, the note and what is left on disk.
 * Adopt returns the folder to use, which is the former one when the move fails.
 */
namespace Engine.Tests;

/// <summary>Each desktop's own data folder, and a former build's folder that must be found, never left behind.</summary>
public sealed class PersistentDataFolderTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, since xUnit creates the class anew for each, and Dispose
    /// deletes it with all that the test left there.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("convoy-data-folder-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, null, @"C:\Users\ann\AppData\Roaming")]
    [InlineData(RuntimePlatform.OSXPlayer, null, "/Users/ann/Library/Application Support")]
    [InlineData(RuntimePlatform.LinuxPlayer, "/data/ann", "/data/ann")]
    [InlineData(RuntimePlatform.LinuxPlayer, null, "/home/ann/.local/share")]
    [InlineData(RuntimePlatform.LinuxPlayer, "", "/home/ann/.local/share")]
    // XDG_DATA_HOME must be absolute: a relative one is ignored.
    [InlineData(RuntimePlatform.LinuxPlayer, "relative/data", "/home/ann/.local/share")]
    public void The_root_follows_the_platforms_convention(RuntimePlatform platform, string? xdgDataHome, string expected)
    {
        // Only the Unix-like platforms read HOME here; the Windows path comes from WindowsFolders.
        string home = platform == RuntimePlatform.OSXPlayer ? "/Users/ann" : "/home/ann";
        var folder = new PersistentDataFolder(platform, name => name switch { "XDG_DATA_HOME" => xdgDataHome, "HOME" => home, _ => null }, WindowsFolders);

        Assert.Equal(expected, folder.Root);
    }

    [Fact]
    public void Only_windows_had_its_data_elsewhere_before()
    {
        // The former root is the Local folder, while the present one in the test above is Roaming.
        Assert.Equal([@"C:\Users\ann\AppData\Local"], Machine(RuntimePlatform.WindowsPlayer).FormerRoots);
        Assert.Empty(Machine(RuntimePlatform.OSXPlayer).FormerRoots);
        Assert.Empty(Machine(RuntimePlatform.LinuxPlayer).FormerRoots);
    }

    [Fact]
    public void A_linux_folder_is_where_earlier_builds_kept_it()
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // DoNotVerify returns the path even if the folder does not exist; without it .NET would
        // give an empty string on a fresh machine and the comparison would fail.
        string before = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        Assert.Equal(before, PersistentDataFolder.OfThisMachine.Root);
    }

    [Fact]
    public void A_former_folder_is_moved_to_the_new_place_with_everything_in_it()
    {
        string former = Path.Combine(_temp, "Local", "Quarvel", "Convoy");
        Directory.CreateDirectory(Path.Combine(former, "GameAnalytics"));
        File.WriteAllText(Path.Combine(former, "SaveData"), "{\"level\":7}");
        File.WriteAllText(Path.Combine(former, "GameAnalytics", "events.jsonl"), "{}\n");
        // Not even the parent "Roaming" exists yet, so Adopt has to create the folders above the
        // target before it can move anything there.
        string folder = Path.Combine(_temp, "Roaming", "Quarvel", "Convoy");

        string found = PersistentDataFolder.Adopt(folder, [former], out var note);

        Assert.Equal(folder, found);
        Assert.Equal("{\"level\":7}", File.ReadAllText(Path.Combine(folder, "SaveData")));
        Assert.True(File.Exists(Path.Combine(folder, "GameAnalytics", "events.jsonl")));
        // The data must be moved, not copied: a former folder left behind would fail here.
        Assert.False(Directory.Exists(former));
        Assert.Equal(LogLevel.Info, note?.Level);
        Assert.Contains(former, note?.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Data_already_in_the_new_place_is_kept_and_the_former_folder_left_alone()
    {
        string former = Path.Combine(_temp, "old");
        string folder = Path.Combine(_temp, "new");
        Directory.CreateDirectory(former);
        Directory.CreateDirectory(folder);
        // The two files differ in content, so the checks below can tell a kept file from one that
        // was overwritten or merged.
        File.WriteAllText(Path.Combine(former, "SaveData"), "old");
        File.WriteAllText(Path.Combine(folder, "SaveData"), "new");

        Assert.Equal(folder, PersistentDataFolder.Adopt(folder, [former], out var note));
        // No note, because nothing was moved and nothing failed.
        Assert.Null(note);
        Assert.Equal("new", File.ReadAllText(Path.Combine(folder, "SaveData")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(former, "SaveData")));
    }

    [Fact]
    public void With_no_former_folder_the_new_place_is_used_and_nothing_is_made()
    {
        string folder = Path.Combine(_temp, "new");

        Assert.Equal(folder, PersistentDataFolder.Adopt(folder, [Path.Combine(_temp, "never")], out var note));
        Assert.Null(note);
        // Adopt only names the folder in this case; creating it is left to whoever writes there
        // first.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_former_folder_that_cannot_be_moved_is_used_where_it_is()
    {
        string former = Path.Combine(_temp, "old");
        Directory.CreateDirectory(former);
        File.WriteAllText(Path.Combine(former, "SaveData"), "kept");
        // The new place's parent is a file, so the move fails as one onto another volume or without rights would.
        string blocker = Path.Combine(_temp, "a-file");
        File.WriteAllText(blocker, "");

        string found = PersistentDataFolder.Adopt(Path.Combine(blocker, "Convoy"), [former], out var note);

        // The caller must use the returned path and not the one it asked for, or the game would
        // start without its saved data.
        Assert.Equal(former, found);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(former, "SaveData")));
        Assert.Equal(LogLevel.Warning, note?.Level);
        Assert.StartsWith("The game's data stays in " + former, note?.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every environment variable reads as unset, which is enough for FormerRoots.
    /// </summary>
    private static PersistentDataFolder Machine(RuntimePlatform platform) => new(platform, _ => null, WindowsFolders);

    /// <summary>
    /// Fixed Windows paths, so the expected values hold on any machine. A folder not listed throws,
    /// so a new lookup fails the test instead of passing with a wrong path.
    /// </summary>
    private static string WindowsFolders(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.ApplicationData => @"C:\Users\ann\AppData\Roaming",
        Environment.SpecialFolder.LocalApplicationData => @"C:\Users\ann\AppData\Local",
        Environment.SpecialFolder.UserProfile => @"C:\Users\ann",
        _ => throw new ArgumentOutOfRangeException(nameof(folder)),
    };
}
