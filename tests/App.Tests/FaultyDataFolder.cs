using System.Diagnostics;

namespace Convoy.App.Tests;

/// <summary>How a data folder fails the game.</summary>
public enum DataFolderFaultKind
{
    CannotBeCreated,
    ReadOnly,
    Full,
}

/// <summary>
/// A data folder that cannot keep anything: one whose parent is a file (it cannot be created), or a small tmpfs
/// mounted read-only or filled to the last byte. The mounts need the right to mount, so tests that use them skip
/// where it is missing (<see cref="CanMount"/>).
/// </summary>
public sealed class FaultyDataFolder : IDisposable
{
    private static readonly Lazy<bool> Mountable = new(ProbeMount);

    private readonly string _root;
    private readonly bool _mounted;

    public FaultyDataFolder(DataFolderFaultKind kind)
    {
        _root = Path.Combine(Path.GetTempPath(), "convoy-faulty-data-" + Guid.NewGuid().ToString("N"));
        switch (kind)
        {
            case DataFolderFaultKind.CannotBeCreated:
                File.WriteAllText(_root, "a file where the data folder's parent should be");
                Folder = Path.Combine(_root, "Convoy");
                break;
            case DataFolderFaultKind.ReadOnly:
                Directory.CreateDirectory(_root);
                Mount("size=1m,ro");
                _mounted = true;
                Folder = _root;
                break;
            default:
                Directory.CreateDirectory(_root);
                Mount("size=64k");
                _mounted = true;
                using (var fill = new FileStream(System.IO.Path.Combine(_root, "fill"), FileMode.Create))
                {
                    var block = new byte[4096];
                    try { while (true) fill.Write(block); }
                    catch (IOException) { }
                }
                Folder = _root;
                break;
        }
    }

    /// <summary>True where this process may mount a tmpfs (the read-only and full kinds need it).</summary>
    public static bool CanMount => Mountable.Value;

    public string Folder { get; }

    private void Mount(string options)
    {
        if (Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", _root) != 0) throw new InvalidOperationException("mount failed: " + options);
    }

    private static bool ProbeMount()
    {
        if (!OperatingSystem.IsLinux()) return false;
        string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "convoy-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=4k", "tmpfs", probe) != 0) return false;
            Run("umount", probe);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            try { Directory.Delete(probe); }
            catch (IOException) { }
        }
    }

    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (_mounted) Run("umount", _root);
        try
        {
            if (File.Exists(_root)) File.Delete(_root);
            else if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
