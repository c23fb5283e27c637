using System.Diagnostics.CodeAnalysis;

namespace Quarvel.Lite.Utils;

/// <summary>
/// A key/value store kept in one file. Values of any type are stored as their JSON text. The keys
/// "_timestamp" and "_v" belong to the store: they can be read, never set or removed by callers.
/// Main thread only. Misuse (an absent or empty key, a reserved key) throws <see cref="ArgumentException"/>;
/// a failed write throws the I/O error and leaves the previous file in place.
/// </summary>
public interface ISaveSystem
{
    /// <summary>
    /// The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or
    /// its text does not convert to <typeparamref name="T"/>. With no default, an unconvertible value throws its
    /// JSON error and a stored null throws <see cref="InvalidOperationException"/>.
    /// </summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    T? GetValue<T>(string key, T? defaultValue = default);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, then writes as <paramref name="saveMode"/> allows.</summary>
    /// <param name="savedToFileCallback">Called with true once the file is written, with false when the request is refused; not called when the write is held back.</param>
    void SetValue<T>(string key, T value, SaveMode saveMode = SaveMode.Normal, Action<bool>? savedToFileCallback = null);

    /// <summary>Removes <paramref name="key"/> and writes; a key that is not stored calls the callback with false and does nothing else.</summary>
    void RemoveKey(string key, SaveMode saveMode = SaveMode.Normal, Action<bool>? savedToFileCallback = null);

    /// <summary>Removes every stored key of <paramref name="keys"/> and writes once if anything was removed.</summary>
    void RemoveKeys(string[] keys, SaveMode saveMode = SaveMode.Normal, Action<bool>? savedToFileCallback = null);

    /// <summary>Empties the store and writes past any cooldown.</summary>
    void RemoveAllData(Action<bool>? savedToFileCallback = null);

    bool HasKey(string key);

    /// <summary>Writes the whole store as <paramref name="saveMode"/> and the cooldown allow.</summary>
    void SaveData(SaveMode saveMode = SaveMode.Normal, Action<bool>? savedToFileCallback = null);
}
