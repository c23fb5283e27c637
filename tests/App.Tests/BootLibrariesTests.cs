namespace Convoy.App.Tests;

/// <summary>
/// Libraries a game session does not use stay unloaded from boot into play: each one mapped costs resident memory
/// (the system's cryptography library alone about 5 MB). Saves, the user id and replays hash with the engine's own
/// digests, and the type directory reads the authored assemblies without pulling in what their other types name.
/// </summary>
[Collection("Window")]
public sealed class BootLibrariesTests
{
    private static readonly string[] Unused =
    [
        "libcrypto.so", "libssl.so", "System.Security.Cryptography.dll",
        "System.Text.RegularExpressions.dll", "System.Net.Http.dll",
    ];

    [DisplayFact]
    public void Booting_into_a_level_maps_none_of_the_libraries_it_does_not_use()
    {
        // The process's mappings are read from /proc, which only Linux has.
        if (!OperatingSystem.IsLinux()) return;
        using var host = new HostRun();
        var mapped = new HashSet<string>(StringComparer.Ordinal);
        host.RunWhile(process =>
        {
            while (!process.HasExited)
            {
                try
                {
                    foreach (string line in File.ReadLines($"/proc/{process.Id}/maps"))
                        if (line.IndexOf('/') is var at and >= 0) mapped.Add(Path.GetFileName(line[at..]));
                }
                catch (IOException)
                {
                    // The process ended between the check and the read.
                }
                Thread.Sleep(50);
            }
        }, "--scene", "0", "--fixed-step", "--frames", "420", "--size", "540x960",
           "--input", "down:0.5,0.5@10", "--input", "up@12", "--input", "down:0.5,0.6@300", "--input", "up@303", "--input", "down:0.5,0.7@330", "--input", "move:0.52,0.66@340");
        host.AssertClean();
        Assert.Contains("libraylib.so", mapped);
        foreach (string library in Unused)
            Assert.False(mapped.Any(m => m.StartsWith(library, StringComparison.Ordinal)), $"{library} was loaded on the way into play");
    }
}
