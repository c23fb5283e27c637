/*
 * Produces a string that identifies the device, preferring what the operating system offers. Read
 * chooses a source by platform, and a blank result or a failed read passes control to Generated.
 * That method reuses the id kept in the data folder, or creates one and stores it through
 * AtomicFile so that later runs return the same value.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Reads the OS's machine identifier; falls back to a random one stored in the data folder.</summary>
internal static class DeviceIdentifier
{
    public static string Read(string dataFolder)
    {
        string? id = null;
        try
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux))
            {
                // The first file that exists ends the search, even if it is empty; the blank check
                // below then falls back to Generated.
                foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
                    if (File.Exists(path)) { id = File.ReadAllText(path).Trim(); break; }
            }
            else if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                id = Environment.MachineName + "-" + Environment.UserName;
            }
            else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            {
                id = Environment.MachineName;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (!string.IsNullOrWhiteSpace(id)) return id;
        return Generated(dataFolder);
    }

    private static string Generated(string dataFolder)
    {
        string path = Path.Combine(dataFolder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var existing = File.ReadAllText(path).Trim();
                // An empty or blank file counts as missing and is overwritten with a new id.
                if (existing.Length > 0) return existing;
            }
            string fresh = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that keeps nothing gives an id for this run only.
            return Guid.NewGuid().ToString("N");
        }
    }
}
