using System.Globalization;

namespace Engine.Replays;

/// <summary>
/// The data folder's "replays" folder: the last <see cref="KeptAttempts"/> attempts ("attempt-&lt;time&gt;.replay",
/// older ones removed as new ones come) and the replays kept for good under a name of their own (every first win of
/// a level). Each file is written atomically. A folder that cannot keep them (read-only, full) never stops play: the
/// failure is reported once as a data folder fault and the attempt stays in memory, still watchable.
/// </summary>
public sealed class ReplayLibrary
{
    /// <summary>Attempts kept besides the ones kept for good.</summary>
    public const int KeptAttempts = 20;

    private const string AttemptPrefix = "attempt-";
    private readonly PlatformServices _platform;

    internal ReplayLibrary(PlatformServices platform)
    {
        _platform = platform;
        Folder = Path.Combine(platform.PersistentDataPath, "replays");
    }

    public string Folder { get; }

    /// <summary>
    /// Writes <paramref name="replay"/> as the newest attempt and, when <paramref name="keepAs"/> names a replay not
    /// kept yet, under that name for good. Returns the attempt's path, or none when it could not be written.
    /// </summary>
    public string? Save(Replay replay, string? keepAs = null)
    {
        if (_platform.DataFolderProblem is not null) return null;
        try
        {
            byte[] bytes = ReplayFile.ToBytes(replay);
            string path = Path.Combine(Folder, AttemptPrefix + Stamp(replay.Info.RecordedAt) + ReplayFile.Extension);
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(Folder, AttemptPrefix + Stamp(replay.Info.RecordedAt) + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
            AtomicFile.WriteAllBytes(path, bytes);
            if (keepAs is not null)
            {
                string kept = Path.Combine(Folder, keepAs + ReplayFile.Extension);
                if (!File.Exists(kept)) AtomicFile.WriteAllBytes(kept, bytes);
            }
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _platform.ReportDataFolderFault(e);
            return null;
        }
    }

    /// <summary>Writes <paramref name="replay"/> to <paramref name="path"/> (a crash report's copy); false when it could not be.</summary>
    public static bool TryWrite(Replay replay, string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, ReplayFile.ToBytes(replay));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The attempts kept, newest first.</summary>
    public IReadOnlyList<string> Attempts()
    {
        if (!Directory.Exists(Folder)) return [];
        var files = Directory.GetFiles(Folder, AttemptPrefix + "*" + ReplayFile.Extension);
        // The names begin with the time, so the newest sorts last.
        Array.Sort(files, StringComparer.Ordinal);
        Array.Reverse(files);
        return files;
    }

    private void Prune()
    {
        var attempts = Attempts();
        for (int i = KeptAttempts; i < attempts.Count; i++) File.Delete(attempts[i]);
    }

    internal static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
}
