using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Small typed values kept per user in "preferences.json" in the persistent data folder. Changes live in
/// memory until <see cref="Save"/> (also run on quit); the file is replaced atomically. A damaged file
/// loads as empty with a warning.
/// </summary>
public sealed class StoredPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _dirty;

    internal StoredPreferences(string folder)
    {
        _path = Path.Combine(folder, "preferences.json");
        Load();
    }

    public string FilePath => _path;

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

    /// <summary>Writes the values to disk now if anything changed.</summary>
    public void Save()
    {
        if (!_dirty) return;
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
        try
        {
            AtomicFile.WriteAllText(_path, root.ToString(Formatting.Indented));
            _dirty = false;
        }
        catch (IOException e)
        {
            Log.Error($"Preferences could not be written to {_path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Preferences could not be written to {_path}: {e.Message}");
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
        if (!File.Exists(_path)) return;
        try
        {
            var root = JObject.Parse(File.ReadAllText(_path));
            foreach (var (key, token) in root)
            {
                if (token is not JObject entry || entry.Count != 1) throw new FormatException($"entry '{key}' is not one typed value");
                var (kind, value) = entry.Properties().Select(p => (p.Name, p.Value)).First();
                _values[key] = kind switch
                {
                    "int" when value.Type == JTokenType.Integer => value.Value<int>(),
                    "float" when value.Type is JTokenType.Float or JTokenType.Integer => value.Value<float>(),
                    "string" when value.Type == JTokenType.String => value.Value<string>()!,
                    _ => throw new FormatException($"entry '{key}' has an unknown kind '{kind}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidCastException or OverflowException)
        {
            _values.Clear();
            Log.Warning($"Preferences file {_path} is damaged and was ignored ({e.Message}); starting with no stored preferences.");
        }
    }
}
