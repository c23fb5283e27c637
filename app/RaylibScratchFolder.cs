namespace Convoy.App;

/// <summary>
/// raylib saves a capture of its own on F12 (and records a GIF on Ctrl+F12) into the working folder it saw
/// when the window opened, numbering from 0 each run, so it would overwrite earlier files wherever the game
/// was started. The window is opened from this private scratch folder instead; it is emptied after every
/// capture key and deleted on exit. The host writes the real screenshots itself.
/// </summary>
internal sealed class RaylibScratchFolder : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "convoy-raylib-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Runs <paramref name="open"/> with the scratch folder as the working folder, then restores it.</summary>
    public void OpenFrom(Action open)
    {
        string previous = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(_path);
        Directory.SetCurrentDirectory(_path);
        try
        {
            open();
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
    }

    /// <summary>Deletes raylib's captures written so far.</summary>
    public void Sweep()
    {
        if (!Directory.Exists(_path)) return;
        foreach (var file in Directory.EnumerateFiles(_path))
        {
            try { File.Delete(file); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
