namespace Quarvel.Lite.Utils;

/// <summary>What a write request does while a save system's cooldown is or is not running.</summary>
public enum SaveMode
{
    /// <summary>Write unless the cooldown is running.</summary>
    Normal = 0,

    /// <summary>Write even while the cooldown is running.</summary>
    Force = 1,

    /// <summary>Never write; the change stays in memory until the next write.</summary>
    Skip = 2,
}
