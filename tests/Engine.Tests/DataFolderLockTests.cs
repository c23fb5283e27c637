/*
 * Exercises the lock that gives one holder a data folder, first alone and then through an
 * EngineRuntime that asks for exclusive use. Take has three outcomes: a lock, an exception when
 * someone else holds the folder, and null with a problem text when the folder cannot be made.
 * Holders here live in one process, so a refusal does not depend on a second process being
 * started.
 */
namespace Engine.Tests;

/// <summary>
/// One holder per data folder: a second taker is refused until the first lets go, and a runtime that must have the
/// folder to itself stops before it touches another holder's files.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// Only a path at this point, unique to the test instance; the first test leaves it to Take to
    /// create the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "convoy-lock-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never made the folder ends here with DirectoryNotFoundException, which is an
        // IOException and is swallowed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_held_folder_refuses_a_second_taker_until_it_is_let_go()
    {
        var first = DataFolderLock.Take(_folder, out string? problem);
        Assert.NotNull(first);
        Assert.Null(problem);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(_folder, out _));
        Assert.Equal(_folder, refused.Folder);

        first.Dispose();
        using var second = DataFolderLock.Take(_folder, out _);
        Assert.NotNull(second);
        // The file stays between holders, so a waiting taker and a new one can never lock two different files.
        Assert.True(File.Exists(Path.Combine(_folder, DataFolderLock.FileName)));
    }

    [Fact]
    public void A_listening_holder_hears_each_refused_start_once_and_not_a_knock_left_from_before()
    {
        Directory.CreateDirectory(_folder);
        string knock = Path.Combine(_folder, DataFolderLock.KnockFileName);
        File.WriteAllText(knock, "an earlier run's");
        // Dated an hour back, so the file is plainly older than the lock taken next.
        File.SetLastWriteTimeUtc(knock, DateTime.UtcNow.AddHours(-1));
        using var held = DataFolderLock.Take(_folder, out _)!;
        held.ListenForKnocks(TimeSpan.FromMilliseconds(10));

        Thread.Sleep(100);
        Assert.False(held.TakeKnock());

        DataFolderLock.Knock(_folder);
        // Knocks are heard in the background, so the test waits for up to ten seconds. TakeKnock
        // uses up the knock it reports, which is why the later call returns false.
        Assert.True(SpinWait.SpinUntil(held.TakeKnock, TimeSpan.FromSeconds(10)), "the knock was not heard");
        Thread.Sleep(100);
        Assert.False(held.TakeKnock());
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_no_lock_and_says_why()
    {
        // A plain file in the parent's place makes creating the subfolder fail without relying on
        // permissions.
        string file = _folder + ".file";
        File.WriteAllText(file, "a file where the data folder's parent should be");
        try
        {
            Assert.Null(DataFolderLock.Take(Path.Combine(file, "Convoy"), out string? problem));
            Assert.False(string.IsNullOrEmpty(problem));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_runtime_on_a_held_folder_stops_before_it_reads_or_writes_anything_there()
    {
        Directory.CreateDirectory(_folder);
        string preferences = Path.Combine(_folder, "preferences.json"), log = Path.Combine(_folder, "log.txt");
        File.WriteAllText(preferences, """{ "LVL": { "int": 1 } }""");
        File.WriteAllText(log, "the first copy's log\n");
        using var held = DataFolderLock.Take(_folder, out _);

        var options = new EngineOptions { PersistentDataPath = _folder, ExclusiveDataFolder = true, LogToConsole = false, Platform = RuntimePlatform.Headless };
        Assert.Throws<DataFolderInUseException>(() => new EngineRuntime(options));

        Assert.Equal("""{ "LVL": { "int": 1 } }""", File.ReadAllText(preferences));
        Assert.Equal("the first copy's log\n", File.ReadAllText(log));
        Assert.False(File.Exists(Path.Combine(_folder, "log-prev.txt")));
        // The refused runtime left the thread free for the next one.
        Assert.Null(EngineRuntime.CurrentOrNull);

        // Let go early so the same options can succeed; the using declaration disposes it again at
        // the end, so a second Dispose must do no harm.
        held!.Dispose();
        using (var runtime = new EngineRuntime(options))
        {
            Assert.Equal(1, runtime.Preferences.GetInt("LVL"));
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(_folder, out _));
        }
        // Disposing the runtime lets the folder go.
        using var after = DataFolderLock.Take(_folder, out _);
        Assert.NotNull(after);
    }
}
