namespace Engine.Replays;

/// <summary>One stored preference as a replay keeps it: an int, a float or a string, as the preferences store it.</summary>
public readonly record struct ReplayPreference(string Key, object Value)
{
    internal static ReplayPreference? Read(StoredPreferences preferences, string key) =>
        preferences.TryGet(key, out var value) ? new ReplayPreference(key, value) : null;
}
