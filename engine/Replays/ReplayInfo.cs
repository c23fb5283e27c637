namespace Engine.Replays;

/// <summary>
/// What a replay says about its attempt, besides the frames: the build that recorded it, the scene played, the
/// stored preferences that shaped play (the level, the aim settings) and, once known, the attempt's outcome line.
/// </summary>
public sealed record ReplayInfo
{
    /// <summary>The build number of the game that recorded it.</summary>
    public int Build { get; init; }

    /// <summary>The build list's name of the scene the attempt played.</summary>
    public string Scene { get; init; } = "";

    /// <summary>When the attempt began, in UTC.</summary>
    public DateTime RecordedAt { get; init; }

    /// <summary>The stored preferences that shaped play, as they were when the attempt began.</summary>
    public IReadOnlyList<ReplayPreference> Preferences { get; init; } = [];

    /// <summary>The attempt's outcome line, when it ended in one.</summary>
    public string? Outcome { get; init; }

    /// <summary>The attempt was won (meaningful with an <see cref="Outcome"/>).</summary>
    public bool Won { get; init; }

    /// <summary>The recorded value of the preference <paramref name="key"/>, or none.</summary>
    public ReplayPreference? Find(string key)
    {
        foreach (var p in Preferences)
            if (p.Key == key) return p;
        return null;
    }
}
