/*
 * Runs the game scene at chosen level numbers inside a TestEngine and compares what it spawned
 * with what the level list authors. Load stores the level, loads the scene and steps it; the tests
 * then read the live manager, its enemies and its convoy. Template and ConvoyHitPointsAsAuthored
 * supply the unscaled side of the comparison, from the prefab and from the scene's JSON text.
 * Levels count from 1 here, while the stored preference and the pass index count from 0.
 */
using Engine.UI;
using Quarvel.GameName;

namespace Game.Tests;

/// <summary>
/// After the list's last level the formations repeat with the number still counting; each pass through the list
/// plays them with the hit points its authored entry gives, and the start screen names the pass from the second on.
/// </summary>
[Collection("Process-wide state")]
public class LevelPassTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(95)]
    public void Each_pass_plays_the_lists_formation_with_its_authored_hit_points(int level)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var manager = Load(engine, level);
        var list = manager._levelManager.levelList;
        int count = list.levels.Length;
        // Quotient and remainder split the level into pass and formation: with 20 levels, level 41
        // gives 40 / 20 = pass 2 and 40 % 20 = entry 0.
        var pass = list.Pass((level - 1) / count)!;
        var def = list.levels[(level - 1) % count];
        // A level that authors no positive figure leaves the convoy with the scene's own.
        int convoy = def.convoyHitPoints > 0 ? def.convoyHitPoints : ConvoyHitPointsAsAuthored();

        Assert.Equal(level, manager._globals.currentLevel);
        Assert.Equal(LevelPass.Scaled(convoy, pass.convoyHitPointScale), manager._convoyCurrentHitPoints);
        // Checked before the loop because Template pairs enemies with elements by index.
        Assert.Equal(def.elements.Length, manager._enemies.Count);
        foreach (var enemy in manager._enemies)
        {
            int authored = Template(manager, enemy)._hitPoints;
            Assert.Equal(LevelPass.Scaled(authored, pass.enemyHitPointScale), enemy.piece._currentHitpoints);
        }
    }

    [Fact]
    public void The_second_pass_is_tougher_than_the_first_from_level_21_on()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var twentyOne = Load(engine, 21);
        var list = twentyOne._levelManager.levelList;
        Assert.Same(list.levels[0], twentyOne._levelManager.GetCurrentLevelDef());
        var one = list.Pass(0)!;
        var two = list.Pass(1)!;
        Assert.Equal(1f, one.enemyHitPointScale);
        Assert.Equal(1f, one.convoyHitPointScale);
        Assert.True(two.enemyHitPointScale > 1f || two.convoyHitPointScale < 1f, "the second pass authors neither tougher enemies nor a weaker convoy");

        // Level 21 is level 1's formation, with more hit points per enemy or a weaker convoy than level 1 has.
        var levelOne = list.levels[0];
        int convoyAsAuthored = levelOne.convoyHitPoints > 0 ? levelOne.convoyHitPoints : ConvoyHitPointsAsAuthored();
        // No enemy may fall below its authored figure and at least one must exceed it, so a figure
        // that scaling leaves unchanged does not fail the test.
        bool tougherEnemies = twentyOne._enemies.All(e => e.piece._currentHitpoints >= Template(twentyOne, e)._hitPoints)
            && twentyOne._enemies.Any(e => e.piece._currentHitpoints > Template(twentyOne, e)._hitPoints);
        Assert.True(tougherEnemies || twentyOne._convoyCurrentHitPoints < convoyAsAuthored);
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(20, "")]
    [InlineData(21, "PASS 2")]
    [InlineData(41, "PASS 3")]
    public void The_start_screen_names_the_pass_from_the_second_on(int level, string text)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var manager = Load(engine, level);
        var label = manager._ui.startCanvas.Transform.Find("Pass")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void Passes_beyond_the_authored_ones_play_as_the_last_and_an_empty_list_scales_nothing()
    {
        var list = new LevelDefList
        {
            passes = [new LevelPass(), new LevelPass { enemyHitPointScale = 2f, convoyHitPointScale = 0.5f }],
        };
        Assert.Same(list.passes[0], list.Pass(0));
        Assert.Same(list.passes[1], list.Pass(1));
        // An index past the end falls back to the last entry, while a list without passes gives
        // null.
        Assert.Same(list.passes[1], list.Pass(7));
        Assert.Null(new LevelDefList().Pass(3));
        // 1 × 0.2 is below one, yet the result is 1: scaling down does not take the last hit
        // point.
        Assert.Equal(1, LevelPass.Scaled(1, 0.2f));
        Assert.Equal(15, LevelPass.Scaled(10, 1.5f));
    }

    private static Enemy Template(GameManager manager, EnemyBase enemy)
    {
        // Relies on _enemies keeping the order of the level's elements, so call it before any
        // enemy leaves the list.
        var kind = manager._levelManager.GetCurrentLevelDef()!.elements[manager._enemies.IndexOf(enemy)].type;
        return manager._gameGrid.FindPrefabType(kind)!.GetComponentInChildren<Enemy>(includeInactive: true)!;
    }

    // The scene's own figure, as authored, before any level or pass changes it.
    private static int ConvoyHitPointsAsAuthored()
    {
        string scene = File.ReadAllText(Path.Combine(AssetLocator.FindDefault(), "scenes", "Game.json"));
        // Reads the first whole number authored under this key, independent of any running scene.
        var match = System.Text.RegularExpressions.Regex.Match(scene, "\"_convoyHitPoints\":\\s*(\\d+)");
        Assert.True(match.Success, "the game scene authors no convoy hit points");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static GameManager Load(TestEngine engine, int level)
    {
        // Must be stored before the scene loads, since the level is taken from it; level 21 is
        // stored as 20.
        engine.Runtime.Preferences.SetInt(LevelManager.LevelKey, level - 1);
        engine.Runtime.Scenes.LoadScene(1);
        engine.Step(10);
        return GameManager.Instance ?? throw new InvalidOperationException("the game scene did not load");
    }
}
