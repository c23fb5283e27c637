using Engine.Replays;

namespace Game.Tests.Replays;

/// <summary>
/// A replay is watched, not played: it plays with the level, aim settings and bindings it was recorded with, and
/// leaves the player's own level, settings, save files and analytics exactly as they were.
/// </summary>
[Collection("Process-wide state")]
public class ReplaySandboxTests
{
    [Fact]
    public void A_replay_plays_with_its_own_level_and_aim_and_writes_no_preference_save_or_event()
    {
        Replay replay;
        string line;
        using (var recording = ReplayScenario.NewEngine(seed: 5, frameTime: 1f / 60f))
        {
            var settings = recording.Runtime.Settings;
            settings.AimSensitivity.Value = 2f;
            settings.InvertAim.Value = true;
            ReplayScenario.PlayToTheEnd(ReplayScenario.StartAttempt(recording));
            line = ReplayScenario.OutcomeLine(recording)!;
            replay = recording.Runtime.Replays.LastAttempt!;
        }
        Assert.Contains(replay.Info.Preferences, p => p is { Key: "settings.aimSensitivity", Value: 2f });
        Assert.Contains(replay.Info.Preferences, p => p is { Key: "settings.invertAim", Value: 1 });

        // The player who watches is at level 5 with an aim of their own, and has played before: a save, events, preferences on disk.
        using var player = ReplayScenario.NewEngine(seed: 9, frameTime: 1f / 60f);
        var own = player.Runtime.Settings;
        player.Runtime.Preferences.SetInt(LevelManager.LevelKey, 4);
        own.AimSensitivity.Value = 0.5f;
        own.Save();
        player.Runtime.Scenes.LoadScene(1);
        player.Step(30);
        player.Log.Clear();
        // Watching ends the player's own attempt, which is kept as theirs; from then on nothing is written.
        player.Runtime.Replays.Play(replay);
        Assert.Single(player.Runtime.Replays.Library.Attempts());
        var before = Files(player.DataPath);
        Assert.Contains("Facebook/events.jsonl", before.Keys);
        // The replay starts no analytics session, so anything it reported would wait in the manager's queue.
        Assert.Equal(0, Quarvel.Analytics.AnalyticsManager.QueuedEventCount);

        Assert.Equal(line, ReplayScenario.RunToEnd(player));
        Assert.StartsWith("attempt: level 1 ", line);
        Assert.Equal(2f, own.AimSensitivity.Value);
        Assert.Equal(0, Quarvel.Analytics.AnalyticsManager.QueuedEventCount);
        AssertSameFiles(before, Files(player.DataPath));

        player.Runtime.Replays.Stop();
        Assert.Equal(4, player.Runtime.Preferences.GetInt(LevelManager.LevelKey, -1));
        Assert.Equal(0.5f, own.AimSensitivity.Value);
        Assert.False(own.InvertAim.Value);
        // The player's next start is theirs: the quit writes what they had, and nothing of the replay's.
        player.Runtime.Quit();
        AssertSameFiles(before, Files(player.DataPath));
    }

    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes);

    private static void AssertSameFiles(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after)
    {
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
    }
}
