namespace Engine;

/// <summary>
/// A runtime that must have its data folder to itself (<see cref="EngineOptions.ExclusiveDataFolder"/>) found it held
/// by another process: it stopped before reading or writing anything there, so the other's files are untouched.
/// </summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception inner)
        : base("The data folder " + folder + " is in use by another process.", inner) => Folder = folder;

    /// <summary>The persistent data folder that is held.</summary>
    public string Folder { get; }
}
