using System.Collections.Concurrent;

namespace Engine.Data;

/// <summary>
/// Files under "resources/" in the assets folder, by path without extension: data assets from ".json" files,
/// text (<see cref="string"/>) and bytes (<see cref="byte"/>[]) from any file, and types whose owners register a
/// file reader (textures, sounds, clips). Results are cached per runtime and shared. Main thread only.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, (Func<string, object> Read, string[] Extensions)> Readers = new();

    /// <summary>
    /// The resource at <paramref name="path"/> as a <typeparamref name="T"/>; none when there is no such file
    /// (or it is not a <typeparamref name="T"/>). A damaged data asset throws <see cref="AuthoredDataException"/>.
    /// </summary>
    public static T? Load<T>(string path) where T : class => AssetStore.Current.LoadResource(path, typeof(T)) as T;

    /// <summary>Registers how files with one of <paramref name="extensions"/> (".png") become a <typeparamref name="T"/>; the reader gets the full path.</summary>
    public static void RegisterFileReader<T>(Func<string, T> read, params string[] extensions) where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        if (extensions.Length == 0) throw new ArgumentException("Give at least one file extension.", nameof(extensions));
        Readers[typeof(T)] = (path => read(path), extensions);
    }

    /// <summary>The file for <paramref name="basePath"/> (no extension) that a <paramref name="type"/> can be read from.</summary>
    internal static string? FindFile(string basePath, Type type)
    {
        string? directory = Path.GetDirectoryName(basePath);
        if (directory is null || !Directory.Exists(directory)) return null;
        if (Readers.TryGetValue(type, out var reader))
        {
            foreach (var extension in reader.Extensions)
                if (File.Exists(basePath + extension)) return basePath + extension;
            return null;
        }
        if (type != typeof(string) && type != typeof(byte[])) return null;
        if (File.Exists(basePath)) return basePath;
        var matches = Directory.GetFiles(directory, Path.GetFileName(basePath) + ".*");
        Array.Sort(matches, StringComparer.Ordinal);
        return matches.Length > 0 ? matches[0] : null;
    }

    internal static object ReadFile(string file, Type type)
    {
        if (Readers.TryGetValue(type, out var reader)) return reader.Read(file);
        return type == typeof(string) ? File.ReadAllText(file) : File.ReadAllBytes(file);
    }
}
