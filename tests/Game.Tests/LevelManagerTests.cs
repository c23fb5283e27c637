/*
 * Checks how LevelManager turns the integer stored under the preference key "LVL" into a level of
 * its list. The stored number counts from zero and may grow past the list, and the formation is
 * picked by its remainder. Each test starts its own TestEngine, stores a number where it needs
 * one, and only then builds the manager through Create. Tests of writing restart the engine and
 * read the preference again.
 */
using Quarvel.GameName;

namespace Game.Tests;

public class LevelManagerTests
{
    private static LevelDefList List(int count)
    {
        var list = new LevelDefList { levels = new LevelDef[count] };
        for (int i = 0; i < count; i++) list.levels[i] = new LevelDef();
        return list;
    }

    /// <summary>
    /// The list is assigned after AddComponent, so the manager has no list from here while it is
    /// being added; the tests query it only afterwards.
    /// </summary>
    private static LevelManager Create(LevelDefList list)
    {
        var manager = new SceneObject("Levels").AddComponent<LevelManager>();
        manager.levelList = list;
        return manager;
    }

    [Fact]
    public void With_nothing_stored_the_first_level_is_played()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var list = List(3);
        var manager = Create(list);
        Assert.Equal(0, manager.CurrentLevel());
        Assert.Same(list.levels[0], manager.GetCurrentLevelDef());
    }

    /// <summary>
    /// With three levels, 3 % 3 = 0 starts the list again and 20 % 3 = 2 picks the last, while
    /// CurrentLevel still returns the unreduced number.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(20, 2)]
    public void The_stored_level_picks_its_formation_modulo_the_list(int stored, int index)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Preferences.SetInt("LVL", stored);
        var list = List(3);
        var manager = Create(list);
        Assert.Equal(stored, manager.CurrentLevel());
        Assert.Same(list.levels[index], manager.GetCurrentLevelDef());
    }

    [Fact]
    public void A_negative_stored_level_reads_as_the_first_with_a_warning()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        // In C# -4 % 3 is -1, which is no valid index, so a negative number has to be replaced
        // before the remainder is taken.
        engine.Runtime.Preferences.SetInt("LVL", -4);
        var list = List(3);
        var manager = Create(list);
        Assert.Equal(0, manager.CurrentLevel());
        Assert.Same(list.levels[0], manager.GetCurrentLevelDef());
        Assert.Contains(engine.Log.Messages(LogLevel.Warning), m => m.Contains("LVL") && m.Contains("-4"));
    }

    [Fact]
    public void Progress_stores_the_next_level_on_disk_at_once()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var manager = Create(List(2));
        manager.ProgressLevel();
        manager.ProgressLevel();
        manager.ProgressLevel();
        Assert.Equal(3, manager.CurrentLevel());
        // After the restart the value must come from what was saved; the default of -1 would
        // reveal a missing entry. Three steps over two levels give 3, so the counter itself does
        // not wrap.
        engine.Restart();
        Assert.Equal(3, engine.Runtime.Preferences.GetInt("LVL", -1));
    }

    /// <summary>
    /// With five levels, 0 goes to 4, the last index. 8 goes to 7 and not to 2, because a number
    /// above the list length is only lowered by one.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(3, 2)]
    [InlineData(8, 7)]
    public void Debug_previous_level_wraps_only_below_zero(int start, int expected)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Preferences.SetInt("LVL", start);
        var manager = Create(List(5));
        manager.DebugPrevLevel();
        Assert.Equal(expected, manager.CurrentLevel());
        engine.Restart();
        Assert.Equal(expected, engine.Runtime.Preferences.GetInt("LVL", -1));
    }

    [Fact]
    public void An_empty_level_list_is_reported_once_by_name_and_yields_no_level()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var manager = Create(new LevelDefList());
        Assert.Null(manager.GetCurrentLevelDef());
        var errors = engine.Log.Messages(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains("level list", errors[0]);

        // Wrapping below zero in a list of length 0 would give -1, so the level has to stay at 0.
        manager.DebugPrevLevel();
        Assert.Equal(0, manager.CurrentLevel());
    }
}
