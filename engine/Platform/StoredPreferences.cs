using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Small typed values kept per user in "preferences.json" in the persistent data folder. Changes live in
/// memory until <see cref="Save"/> (also run on quit); the file is replaced atomically, then copied to
/// "preferences.bak.json". At load, an entry that is not one typed value is taken from that backup, or
/// dropped, with one warning naming it; a file that cannot be read at all is replaced by the backup whole, and is
/// itself kept under another name (<see cref="Damage"/>) before anything is written over it, as is a backup that
/// could not be read either.
/// </summary>
public sealed class StoredPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly string _backupPath;
    private readonly PlatformServices _platform;
    private bool _dirty;
    private Dictionary<string, object>? _sandboxed;
    private bool _sandboxedDirty;

    internal StoredPreferences(PlatformServices platform)
    {
        _platform = platform;
        string folder = platform.PersistentDataPath;
        _path = Path.Combine(folder, "preferences.json");
        _backupPath = Path.Combine(folder, "preferences.bak.json");
        Load();
    }

    public string FilePath => _path;

    /// <summary>The copy of the last file written, from which a damaged file recovers.</summary>
    public string BackupPath => _backupPath;

    /// <summary>The file could not be read at load: whether the backup restored it and where it is kept; none when it read.</summary>
    public DamagedPreferences? Damage { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>The value stored under <paramref name="key"/>: an int, a float or a string.</summary>
    internal bool TryGet(string key, out object value) => _values.TryGetValue(key, out value!);

    /// <summary>Stores an int, a float or a string as it is.</summary>
    internal void SetValue(string key, object value)
    {
        if (value is not (int or float or string)) throw new ArgumentException($"A preference is an int, a float or a string, not {value.GetType().Name}.", nameof(value));
        Set(key, value);
    }

    /// <summary>
    /// From now until <see cref="EndSandbox"/>, changes stay in memory and <see cref="Save"/> writes nothing; ending
    /// it puts every value back as it was (a replay plays with its own level and settings and leaves the player's alone).
    /// </summary>
    internal void BeginSandbox()
    {
        if (_sandboxed is not null) throw new InvalidOperationException("The preferences are already sandboxed.");
        _sandboxed = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        _sandboxedDirty = _dirty;
    }

    internal void EndSandbox()
    {
        if (_sandboxed is null) return;
        _values.Clear();
        foreach (var (key, value) in _sandboxed) _values[key] = value;
        _dirty = _sandboxedDirty;
        _sandboxed = null;
    }

    /// <summary>Writes the values to disk now if anything changed (nothing while sandboxed).</summary>
    public void Save()
    {
        if (!_dirty || _sandboxed is not null) return;
        var root = new JObject();
        foreach (var (key, value) in _values)
        {
            root[key] = value switch
            {
                int i => new JObject { ["int"] = i },
                float f => new JObject { ["float"] = f },
                _ => new JObject { ["string"] = (string)value },
            };
        }
        string text = root.ToString(Formatting.Indented);
        // A damaged file is kept under another name first; when it cannot be, nothing is written over it.
        if (Damage is not null && !AtomicFile.WritesHeld && !Damage.SetAside(_platform)) return;
        try
        {
            AtomicFile.WriteAllText(_path, text);
            _dirty = false;
            AtomicFile.WriteAllText(_backupPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and are written again at the next save; the player is told once.
            _platform.ReportDataFolderFault(e);
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    private void Load()
    {
        // A file deleted by hand is a reset the player asked for; only damage is recovered from the backup.
        if (!File.Exists(_path)) return;
        if (!ReadFile(_path, out var entries, out string? damage))
        {
            bool restored = ReadFile(_backupPath, out var backup, out _);
            if (restored) foreach (var (key, value) in backup) _values[key] = value;
            var now = DateTime.UtcNow;
            Damage = new DamagedPreferences(restored);
            Damage.Keep(_path, now);
            // A backup that is there but unreadable is kept too: the next save would otherwise copy over it.
            if (!restored && File.Exists(_backupPath)) Damage.Keep(_backupPath, now);
            Log.Warning(restored
                ? $"Preferences file {_path} is damaged ({damage}); restored {backup.Count} entries from {_backupPath}. The damaged file is kept as {Damage.KeptAs}."
                : $"Preferences file {_path} is damaged ({damage}) and there is no backup to restore from; starting with no stored preferences. The damaged file is kept as {Damage.KeptAs}.");
            // Saved at the latest on quit, so the damaged file is set aside and a sound one takes its place.
            _dirty = true;
            return;
        }
        Dictionary<string, object>? fallback = null;
        foreach (var (key, value) in entries)
        {
            if (value is not BadEntry bad)
            {
                _values[key] = value;
                continue;
            }
            fallback ??= ReadFile(_backupPath, out var b, out _) ? b : new Dictionary<string, object>();
            if (fallback.TryGetValue(key, out var good) && good is not BadEntry)
            {
                _values[key] = good;
                Log.Warning($"Preferences entry {LogText.Quote(key)} in {_path} {bad.Problem}; restored it from {_backupPath}.");
            }
            else
            {
                Log.Warning($"Preferences entry {LogText.Quote(key)} in {_path} {bad.Problem}; it was dropped.");
            }
            _dirty = true;
        }
    }

    /// <summary>
    /// The entries of a preferences file, each a typed value or a <see cref="BadEntry"/>; false (with what is wrong)
    /// when the file cannot be read or is not a JSON object.
    /// </summary>
    private static bool ReadFile(string path, out Dictionary<string, object> entries, out string? damage)
    {
        entries = new Dictionary<string, object>(StringComparer.Ordinal);
        damage = null;
        JObject root;
        try
        {
            if (!File.Exists(path))
            {
                damage = "missing";
                return false;
            }
            root = JObject.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            damage = e.Message;
            return false;
        }
        foreach (var (key, token) in root)
            entries[key] = ReadEntry(token);
        return true;
    }

    private static object ReadEntry(JToken? token)
    {
        if (token is not JObject entry || entry.Count != 1 || entry.First is not JProperty typed) return new BadEntry("is not one typed value");
        var value = typed.Value;
        try
        {
            return typed.Name switch
            {
                "int" when value.Type == JTokenType.Integer => value.Value<int>(),
                "float" when value.Type is JTokenType.Float or JTokenType.Integer => value.Value<float>(),
                "float" when value.Type == JTokenType.String && NotANumber(value.Value<string>()!) is { } special => special,
                "string" when value.Type == JTokenType.String => value.Value<string>()!,
                "int" or "float" or "string" => new BadEntry($"holds {value.Type} where its kind '{typed.Name}' needs another"),
                _ => new BadEntry($"has an unknown kind {LogText.Quote(typed.Name)}"),
            };
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
        {
            return new BadEntry($"holds a number out of range for its kind '{typed.Name}'");
        }
    }

    // JSON has no NaN or infinities; the writer spells them as these strings, so they read back as they were stored.
    private static float? NotANumber(string text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    /// <summary>An entry that is not one typed value, with what is wrong with it.</summary>
    private sealed record BadEntry(string Problem);
}
