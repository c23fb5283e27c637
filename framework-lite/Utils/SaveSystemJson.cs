using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Newtonsoft.Json;

namespace Quarvel.Lite.Utils;

/// <summary>
/// An <see cref="ISaveSystem"/> over one file in the persistent data folder, named exactly as given (no extension).
/// The file is one compact UTF-8 JSON object whose member values are the stored texts; "_timestamp" holds the
/// local time the last write began ("MM/dd/yyyy HH:mm:ss") and "_v" counts writes from "0". Every write replaces
/// the file whole and atomically, so a failed or interrupted write leaves the previous file loadable. A file
/// that is not such an object loads as an empty store. With the hash on, a companion file "&lt;name&gt;_hash"
/// holds a keyed digest of the save file, checked at creation and rewritten after every write.
/// Instances share nothing but their files. Main thread only; an engine runtime must be running.
/// </summary>
public sealed partial class SaveSystemJson : ISaveSystem
{
    public const string timeStampSaveKey = "_timestamp";
    public const string versionSaveKey = "_v";

    private const string KeyMustHaveValue = "Key must have a value";
    private const string TimestampFormat = "MM/dd/yyyy HH:mm:ss";

    private readonly string _fileName = "SaveData";
    private readonly bool _saveCooldown;
    private readonly float _saveCooldownFrequency = 1f;
    private readonly bool _useHash = true;
    private readonly string[] _reservedKeys = [timeStampSaveKey, versionSaveKey];
    private float _lastSaveTime;
    private bool _writeHeldBack;

    /// <summary>Creates the store over <paramref name="fileName"/> and loads it (creating an empty file when there is none).</summary>
    /// <param name="saveCooldown">Rate-limit <see cref="SaveMode.Normal"/> writes to one per <paramref name="saveCooldownFrequency"/> seconds of real time.</param>
    /// <param name="useHash">Check the companion hash now and rewrite it after every write.</param>
    /// <param name="saveDataValid">Receives the hash check's result during construction; not called when the file was missing or the hash is off.</param>
    public SaveSystemJson(string fileName = "SaveData", bool saveCooldown = false, float saveCooldownFrequency = 1f, bool useHash = true, Action<bool>? saveDataValid = null)
    {
        _fileName = RequireFileName(fileName);
        _saveCooldown = saveCooldown;
        _saveCooldownFrequency = saveCooldownFrequency;
        _useHash = useHash;
        SavedData = LoadData(saveDataValid);
    }

    // The two shorter constructors take every argument: with defaults of their own, calls such as
    // (name, useHash: false) would be ambiguous with the full constructor, which gives the same result.

    /// <summary>Creates the store with a cooldown; the hash stays on.</summary>
    public SaveSystemJson(string fileName, bool saveCooldown, float saveCooldownFrequency)
    {
        _fileName = RequireFileName(fileName);
        _saveCooldown = saveCooldown;
        _saveCooldownFrequency = saveCooldownFrequency;
        SavedData = LoadData(null);
    }

    /// <summary>Creates the store with the hash on or off and no cooldown.</summary>
    public SaveSystemJson(string fileName, bool useHash, Action<bool>? saveDataValid)
    {
        _fileName = RequireFileName(fileName);
        _useHash = useHash;
        SavedData = LoadData(saveDataValid);
    }

    /// <summary>True when no file existed at creation and nothing has been written since.</summary>
    public bool IsEmptySave { get; private set; }

    private Dictionary<string, string> SavedData { get; }

    private string Path => Platform.PersistentDataPath + "/" + _fileName;

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public T? GetValue<T>(string key, T? defaultValue = default)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException(KeyMustHaveValue);
        if (!SavedData.TryGetValue(key, out var text)) return defaultValue;
        T? result;
        try
        {
            result = SaveValueText.Read<T>(text);
        }
        catch (Exception e) when (defaultValue is not null)
        {
            // Plain damage falls back quietly; a refused type or a constructor that failed is worth a line.
            if (!SaveValueText.IsConversionFailure(e))
                Log.Warning("QUARVEL LITE: The value of \"" + key + "\" in save file " + _fileName + " could not be read as " + typeof(T).FullName + " (" + SaveValueText.Reason(e) + "); using the default.");
            return defaultValue;
        }
        if (result is not null) return result;
        if (defaultValue is not null) return defaultValue;
        throw new InvalidOperationException(
            "Trying to get value of type " + typeof(T).FullName + " from save system. The saved value and default value was null");
    }

    public void SetValue<T>(string key, T value, SaveMode saveMode = SaveMode.Normal, Action<bool>? savedToFileCallback = null)
    {
        if (string.IsNullOrEmpty(key))
        {
            savedToFileCallback?.Invoke(false);
            throw new ArgumentException(KeyMustHaveValue);
        }
        if (IsReservedKey(key))
        {
            savedToFileCallback?.Invoke(false);
            throw new ArgumentException(key + " is reserved for SaveSystem and cannot be set by user");
        }
        string stored;
        try
        {
            stored = SaveValueText.Write(value);
        }
        catch (SaveTypeRefusedException e)
        {
            savedToFileCallback?.Invoke(false);
            throw new ArgumentException("The value for \"" + key + "\" cannot be saved: " + e.Message, nameof(value), e);
        }
        SavedData[key] = stored;
        SaveData(saveMode, savedToFileCallback);
    }

    public void RemoveKey(string key, SaveMode saveMode = SaveMode.Normal, Action<bool>? savedToFileCallback = null)
    {
        if (key is not null && IsReservedKey(key))
        {
            savedToFileCallback?.Invoke(false);
            throw new ArgumentException(key + " is reserved for SaveSystem and cannot be removed by user");
        }
        if (string.IsNullOrEmpty(key))
        {
            savedToFileCallback?.Invoke(false);
            throw new ArgumentException(KeyMustHaveValue);
        }
        if (SavedData.Remove(key)) SaveData(saveMode, savedToFileCallback);
        else savedToFileCallback?.Invoke(false);
    }

    public void RemoveKeys(string[] keys, SaveMode saveMode = SaveMode.Normal, Action<bool>? savedToFileCallback = null)
    {
        ArgumentNullException.ThrowIfNull(keys);
        bool removed = false;
        foreach (var key in keys)
        {
            if (string.IsNullOrEmpty(key)) throw new ArgumentException(KeyMustHaveValue);
            if (IsReservedKey(key))
            {
                savedToFileCallback?.Invoke(false);
                throw new ArgumentException(key + " is reserved for SaveSystem and cannot be removed by user");
            }
            removed |= SavedData.Remove(key);
        }
        if (removed) SaveData(saveMode, savedToFileCallback);
    }

    public void RemoveAllData(Action<bool>? savedToFileCallback = null)
    {
        SavedData.Clear();
        SaveData(SaveMode.Force, savedToFileCallback);
    }

    public bool HasKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException(KeyMustHaveValue);
        return SavedData.ContainsKey(key);
    }

    public void SaveData(SaveMode saveMode = SaveMode.Normal, Action<bool>? savedToFileCallback = null)
    {
        if (saveMode == SaveMode.Skip) return;
        if (saveMode == SaveMode.Normal && IsCooldownRunning())
        {
            _writeHeldBack = true;
            return;
        }
        Write(savedToFileCallback);
    }

    /// <summary>
    /// Writes now what a running cooldown held back, if anything; changes made with <see cref="SaveMode.Skip"/>
    /// alone stay in memory. The store's owner calls this when its scene unloads and when the game quits, so a
    /// held-back change is not lost.
    /// </summary>
    public void SaveHeldBackData()
    {
        if (_writeHeldBack) Write(null);
    }

    /// <summary>The stored text under <paramref name="key"/>, as the file holds it.</summary>
    internal bool TryGetStoredText(string key, [NotNullWhen(true)] out string? text) => SavedData.TryGetValue(key, out text);

    /// <summary>How many entries the store holds, reserved ones included.</summary>
    internal int Count => SavedData.Count;

    private bool IsCooldownRunning() =>
        _lastSaveTime > 0f && _saveCooldown && _lastSaveTime + _saveCooldownFrequency > GameTime.RealtimeSinceStartup;

    private void Write(Action<bool>? savedToFileCallback)
    {
        string path = Path;
        try
        {
            if (!File.Exists(path)) CreateEmptyFile(path);
            byte[] bytes = NextFileContent();
            // With the hash on, the file and its companion are replaced as a pair (see WriteWithHash), so a crash at
            // any moment leaves them agreeing.
            if (_useHash) WriteWithHash(path, bytes);
            else AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller gets the error; the player is told once that progress is not being kept.
            Platform.ReportDataFolderFault(e);
            throw;
        }
        _writeHeldBack = false;
        savedToFileCallback?.Invoke(true);
        if (_saveCooldown) _lastSaveTime = GameTime.RealtimeSinceStartup;
    }

    /// <summary>Stamps the map for a write (time, counter) and gives the file's new bytes.</summary>
    private byte[] NextFileContent()
    {
        SavedData[timeStampSaveKey] = DateTime.Now.ToString(TimestampFormat, CultureInfo.InvariantCulture);
        SavedData[versionSaveKey] = NextVersion();
        IsEmptySave = false;
        return SaveFileFormat.Write(SavedData);
    }

    private string NextVersion()
    {
        if (!SavedData.TryGetValue(versionSaveKey, out var text)) return "0";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int version))
            return unchecked(version + 1).ToString(CultureInfo.InvariantCulture);
        // Only a file edited outside the game holds such a counter; refusing every later write would lose data.
        Log.Warning("QUARVEL LITE: The write counter \"" + versionSaveKey + "\" of save file " + _fileName + " is not a number (" + text + "); counting again from 0.");
        return "0";
    }

    private Dictionary<string, string> LoadData(Action<bool>? saveDataValid)
    {
        string path = Path;
        if (!File.Exists(path))
        {
            IsEmptySave = true;
            try
            {
                CreateEmptyFile(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot take the file still gives a working store, kept in memory for this run.
                Platform.ReportDataFolderFault(e);
            }
            return new Dictionary<string, string>();
        }
        if (_useHash)
        {
            FinishInterruptedWrite();
            bool valid = IsSaveDataValid();
            Log.Info("QUARVEL LITE: Save data valid: " + (valid ? "True" : "False"));
            saveDataValid?.Invoke(valid);
        }
        return SaveFileFormat.Read(path);
    }

    private bool IsReservedKey(string key)
    {
        foreach (var reserved in _reservedKeys)
            if (string.Equals(reserved, key, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void CreateEmptyFile(string path)
    {
        // A replay that plays leaves the player's folder as it found it.
        if (AtomicFile.WritesHeld) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using (File.Create(path)) { }
    }

    // A save is one file directly in the data folder: a name that could lead elsewhere ("../x", "/tmp/x",
    // "a\\b" on Windows) or that some system refuses is refused on every system alike.
    private static readonly char[] UnsafeNameCharacters = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    private static string RequireFileName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) throw new ArgumentException("A save file needs a name.", nameof(fileName));
        bool unsafeName = fileName is "." or ".." || fileName.IndexOfAny(UnsafeNameCharacters) >= 0 || fileName.Any(char.IsControl);
        if (unsafeName) throw new ArgumentException("A save file name must be a plain file name inside the data folder, not '" + fileName + "'.", nameof(fileName));
        return fileName;
    }
}
