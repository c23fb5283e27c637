/// <summary>The scene-wide record of the level number shown to the player and of the level's outcome.</summary>
public sealed class Globals : Behaviour
{
    // One per engine runtime, and a runtime belongs to its thread.
    [ThreadStatic] private static Globals? _instance;

    /// <summary>The level number shown and reported: the reached level + 1, so the first level is 1.</summary>
    public int currentLevel;

    /// <summary>Set when the level ends: true when lost.</summary>
    public bool playerDied;

    /// <summary>Set when the level ends: true when won.</summary>
    public bool goalReached;

    /// <summary>A palette; nothing reads it.</summary>
    public ColorList? colors;

    /// <summary>The globals of the loaded scene, or none.</summary>
    public static Globals? Instance => _instance;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroyed()
    {
        // A reload may create the next scene's globals before these are destroyed; never clear newer ones.
        if (_instance == this) _instance = null;
    }

    /// <summary>True unless the level has been won (so also while it is still being played).</summary>
    public bool LevelWasFailed() => playerDied || !goalReached;
}
