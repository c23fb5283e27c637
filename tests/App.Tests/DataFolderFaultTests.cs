namespace Convoy.App.Tests;

/// <summary>
/// A data folder that keeps nothing does not stop the game: it starts and plays, says once on screen and once
/// on standard error why progress cannot be kept, and quits cleanly.
/// </summary>
[Collection("Window")]
public sealed class DataFolderFaultTests
{
    [DisplayFact]
    public void A_data_folder_that_cannot_be_created() => PlaysAndTells(DataFolderFaultKind.CannotBeCreated, "cannot be created");

    [DisplayMountFact]
    public void A_read_only_data_folder() => PlaysAndTells(DataFolderFaultKind.ReadOnly, "is read-only");

    [DisplayMountFact]
    public void A_full_disk() => PlaysAndTells(DataFolderFaultKind.Full, "is full");

    private static void PlaysAndTells(DataFolderFaultKind kind, string reason)
    {
        using var folder = new FaultyDataFolder(kind);
        using var host = new HostRun(folder.Folder);
        // The game scene is in by 3.1 s; the notice shows for 8 s from then. A tap starts the level.
        host.Run("--frames", "420", "--fixed-step", "--size", "540x960", "--input", "down:0.5,0.5@300", "--input", "up@303", "--screenshot", host.Screenshot);

        Assert.True(host.ExitCode == 0, $"The host exited with {host.ExitCode}:\n{host.Output}");
        var told = host.Output.Split('\n').Where(line => line.Contains("Progress cannot be kept", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(told);
        Assert.StartsWith("[error] Progress cannot be kept: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", host.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", host.Output, StringComparison.Ordinal);
        // Analytics was installed after the user id could not be kept.
        Assert.Contains("GameAnalytics Initialized", host.Output, StringComparison.Ordinal);

        var shot = Picture.Load(host.Screenshot);
        var banner = shot.AtFraction(0.08, 0.55);
        Assert.True(banner.R > banner.G + 40 && banner.R > banner.B + 40, $"no notice banner between the level's title and the gunner: {banner}");
    }
}
