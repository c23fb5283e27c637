/// <summary>
/// The level the player has reached, kept in the stored preferences under "LVL" (counted from 0, never
/// wrapped), and the formation played for it: the list repeats after its last level.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>The stored preference that holds the reached level.</summary>
    public const string LevelKey = "LVL";

    /// <summary>The game's levels.</summary>
    public LevelDefList levelList = null!;

    /// <summary>The level reached, from 0; never negative.</summary>
    [NotAuthored] public int currentLevel;

    protected override void OnCreate()
    {
        currentLevel = Platform.Preferences.GetInt(LevelKey, 0);
        if (currentLevel < 0)
        {
            Log.Warning($"Stored level \"{LevelKey}\" is {currentLevel}, below 0; playing from the first level.");
            currentLevel = 0;
        }
    }

    /// <summary>The formation for the reached level; none, after one error line, when the level list is missing or empty.</summary>
    public LevelDef? GetCurrentLevelDef()
    {
        int count = LevelCount();
        if (count == 0)
        {
            string name = levelList?.AssetPath ?? "(none)";
            Log.Error($"LevelManager on '{SceneObject.Name}': level list '{name}' holds no levels; play does not start.");
            return null;
        }
        return levelList.levels[currentLevel % count];
    }

    public int CurrentLevel() => currentLevel;

    /// <summary>Which pass through the level list the reached level is on, from 0; 0 without levels.</summary>
    public int CurrentPass()
    {
        int count = LevelCount();
        return count == 0 ? 0 : currentLevel / count;
    }

    /// <summary>The authored tuning of the current pass, or none when the list authors none.</summary>
    public LevelPass? CurrentPassTuning() => levelList?.Pass(CurrentPass());

    /// <summary>Moves on one level and writes it to disk at once.</summary>
    public void ProgressLevel()
    {
        currentLevel += 1;
        Store();
    }

    /// <summary>Debug: goes back one level; below the first it wraps to the list's last level.</summary>
    public void DebugPrevLevel()
    {
        currentLevel -= 1;
        // With no levels there is no last level; stay at the first rather than store a negative level.
        if (currentLevel < 0) currentLevel = Math.Max(LevelCount() - 1, 0);
        Store();
    }

    private int LevelCount() => levelList?.levels?.Length ?? 0;

    private void Store()
    {
        var preferences = Platform.Preferences;
        preferences.SetInt(LevelKey, currentLevel);
        preferences.Save();
    }
}
