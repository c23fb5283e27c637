namespace Engine.Settings;

/// <summary>
/// One choice the player makes, kept in the stored preferences under its own <see cref="Key"/>. A setting reads
/// its stored value once, when the runtime starts: a value of the wrong kind or outside the setting's range reads
/// as the default, with one warning naming the key. Changing a setting applies at once (<see cref="Changed"/>) and
/// writes the preference in memory; <see cref="PlayerSettings.Save"/> puts it on disk. Main thread only.
/// </summary>
public abstract class Setting
{
    private protected Setting(string key)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        Key = key;
    }

    /// <summary>The stored preference's key.</summary>
    public string Key { get; }

    /// <summary>The setting changes what the player's input does in play (the aim's), so a replay keeps it.</summary>
    public bool AffectsPlay { get; init; }

    /// <summary>The value is the default.</summary>
    public abstract bool IsDefault { get; }

    /// <summary>Raised after every change of the value, with this setting.</summary>
    public event Action<Setting>? Changed;

    /// <summary>Sets the default value (and stores it).</summary>
    public abstract void Reset();

    /// <summary>The value as the settings screen shows it.</summary>
    public abstract string Describe();

    internal StoredPreferences? Store { get; set; }

    internal abstract void Load(StoredPreferences preferences);

    /// <summary>Reads the value again from <paramref name="preferences"/> (its default when none is stored), storing nothing, and raises <see cref="Changed"/>.</summary>
    internal void Reload(StoredPreferences preferences)
    {
        var store = Store;
        Store = null;
        try
        {
            Reset();
            Load(preferences);
        }
        finally
        {
            Store = store;
        }
        Raise();
    }

    private protected void Raise() => Changed?.Invoke(this);

    private protected void WarnDamaged(string found) =>
        Log.Warning($"Stored setting \"{Key}\" is {found}, which it cannot be; using its default.");
}
