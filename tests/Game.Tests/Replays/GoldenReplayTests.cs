/*
 * Plays each golden replay through GoldenReplays and compares the logged outcome line with the
 * stored one. Two further tests guard that comparison: one checks that the replays cover the level
 * list without gaps, the other changes one hit point in copied assets to prove that the lines
 * react to it. Playback goes through the static GameManager.Instance, hence the shared collection.
 */
using Engine.Replays;

namespace Game.Tests.Replays;

/// <summary>
/// Play has not changed by accident: each level's golden replay, played headless, gives the outcome line stored
/// beside it. A change to play that is meant rerecords them (tools/rerecord-replays.sh), and the diff of the lines
/// shows what it changed.
/// </summary>
[Collection("Process-wide state")]
public class GoldenReplayTests
{
    public static TheoryData<string> Levels => new(GoldenReplays.Levels());

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_levels_golden_replay_gives_its_stored_outcome_line(string level)
    {
        string expected = GoldenReplays.ExpectedLine(level);
        string? played = GoldenReplays.Play(level);
        // The played line is null when the engine logged no outcome, which fails here as well.
        Assert.True(expected == played, $"{level}: the golden replay played to \"{played}\", not \"{expected}\"; rerecord with tools/rerecord-replays.sh if play changed on purpose");
    }

    [Fact]
    public void There_is_one_golden_replay_and_one_outcome_line_for_every_level_of_the_list()
    {
        int levels = Directory.GetFiles(Path.Combine(AssetLocator.FindDefault(), "data", "Levels"), "Level??.json").Length;
        var names = GoldenReplays.Levels().ToList();
        // Names must run from level-01 without gaps or extras, in that order.
        Assert.Equal(Enumerable.Range(1, levels).Select(n => $"level-{n:00}"), names);
        // Skipping the six characters of "level-" turns "level-07" into 7. The stored line must
        // also be a win.
        foreach (string level in names) Assert.StartsWith($"attempt: level {int.Parse(level[6..])} won in ", GoldenReplays.ExpectedLine(level));
    }

    [Fact]
    public void A_humvee_with_one_more_hit_point_fails_exactly_the_levels_that_have_humvees()
    {
        // The edit goes into a disposable copy, leaving the repository's assets untouched.
        using var assets = AssetsFolder.CopyOf(AssetLocator.FindDefault());
        string humvee = Path.Combine(assets.Path, "templates", "Enemies", "Humvee.json");
        string text = File.ReadAllText(humvee);
        var hitPoints = System.Text.RegularExpressions.Regex.Match(text, "\"_hitPoints\": ([0-9]+)");
        Assert.True(hitPoints.Success, "the humvee template sets no hit points");
        int more = int.Parse(hitPoints.Groups[1].Value) + 1;
        File.WriteAllText(humvee, text.Remove(hitPoints.Index, hitPoints.Length).Insert(hitPoints.Index, $"\"_hitPoints\": {more}"));

        var failed = new List<string>();
        var withHumvees = new List<string>();
        foreach (string level in GoldenReplays.Levels())
        {
            // The manager is read after Play returns and before the next level's playback can
            // replace it.
            if (GoldenReplays.Play(level, assets.Path) != GoldenReplays.ExpectedLine(level)) failed.Add(level);
            // The level played, not the one the win stored.
            var manager = GameManager.Instance!;
            var levels = manager._levelManager.levelList.levels;
            // Levels count from 1 and wrap around the list: with 10 entries, level 11 uses index
            // 0.
            var formation = levels[(manager._globals.currentLevel - 1) % levels.Length];
            if (formation.elements.Any(e => e.type == LevelDef.ElementType.Enemy_Humvee)) withHumvees.Add(level);
        }
        // Without this, two empty lists would compare equal and prove nothing.
        Assert.NotEmpty(withHumvees);
        // Fails both ways: for a humvee level whose line stayed the same, and for a level without
        // humvees whose line changed.
        Assert.Equal(withHumvees, failed);
    }

}
