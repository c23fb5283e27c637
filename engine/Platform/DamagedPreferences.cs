using System.Globalization;

namespace Engine;

/// <summary>
/// Preferences files that could not be read at load, and the names they are kept under: each is copied there (never
/// over another file) before the first save writes over it, so what the player had is never lost, however little
/// of it could be read. A copy rather than a move: a save that then fails leaves the damaged file where it was, to
/// be recovered from as before. The player is told once a run.
/// </summary>
public sealed class DamagedPreferences
{
    private readonly List<(string From, string To)> _pending = new();

    internal DamagedPreferences(bool restored) => Restored = restored;

    /// <summary>The backup was good and its values were restored; otherwise play starts from no stored preferences.</summary>
    public bool Restored { get; }

    /// <summary>The file name, in the data folder, the damaged preferences file is kept under.</summary>
    public string KeptAs { get; private set; } = "";

    /// <summary>Whether the player has been told (the game tells them once a run).</summary>
    public bool Shown { get; set; }

    /// <summary>
    /// Plans to keep <paramref name="path"/> under its name with ".damaged-" and the UTC time of <paramref name="at"/>
    /// before its extension; the first file planned names <see cref="KeptAs"/>.
    /// </summary>
    internal void Keep(string path, DateTime at)
    {
        string folder = Path.GetDirectoryName(path) ?? "";
        string stem = Path.GetFileNameWithoutExtension(path) + ".damaged-" + at.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string to = FreeName(folder, stem, Path.GetExtension(path));
        _pending.Add((path, to));
        if (KeptAs.Length == 0) KeptAs = Path.GetFileName(to);
    }

    /// <summary>
    /// Copies every damaged file to its kept name, once. False when one could not be copied (the fault is reported):
    /// nothing may then be written over it.
    /// </summary>
    internal bool SetAside(PlatformServices platform)
    {
        while (_pending.Count > 0)
        {
            var (from, to) = _pending[0];
            try
            {
                if (File.Exists(from))
                {
                    // A file of that name appeared since the load: keep both under another name.
                    if (File.Exists(to)) to = FreeName(Path.GetDirectoryName(to) ?? "", Path.GetFileNameWithoutExtension(to), Path.GetExtension(to));
                    File.Copy(from, to, overwrite: false);
                    Log.Info($"Kept the damaged preferences file {from} as {to}.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                platform.ReportDataFolderFault(e);
                return false;
            }
            _pending.RemoveAt(0);
        }
        return true;
    }

    // The stem itself, or the stem with "-2", "-3"… when a file of that name exists.
    private static string FreeName(string folder, string stem, string extension)
    {
        string path = Path.Combine(folder, stem + extension);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + extension);
        return path;
    }
}
