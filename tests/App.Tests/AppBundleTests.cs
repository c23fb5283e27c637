/*
 * Runs tools/make-app-bundle.sh on a minimal published folder and inspects the bundle, the exit
 * code and the messages it leaves. Published builds the input, MakeBundle runs the script through
 * bash, and ReadPlist turns the resulting Info.plist into a dictionary for the assertions. One
 * test does without the script: it compares the macOS version in the repository's Info.plist with
 * the versions that MachO reads out of the native libraries. Each test works in its own temporary
 * folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Xml.Linq;

namespace Convoy.App.Tests;

/// <summary>
/// The macOS app bundle that tools/make-app-bundle.sh makes from a published folder: the layout macOS expects, the
/// keys it reads from Info.plist, and the assets where the game looks for them inside the bundle.
/// </summary>
public sealed class AppBundleTests : IDisposable
{
    /// <summary>
    /// The parent of the assets folder that AssetLocator finds; the script and the source
    /// Info.plist are located from here.
    /// </summary>
    private static readonly string Repository = Path.GetDirectoryName(AssetLocator.FindDefault())!;
    private readonly string _temp = Directory.CreateTempSubdirectory("convoy-bundle-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void A_published_folder_becomes_a_bundle_macos_can_open()
    {
        string published = Published();
        // The folder above Convoy.app does not exist yet, so the script has to create it as well.
        string app = Path.Combine(_temp, "Convoy-osx-arm64", "Convoy.app");

        var (code, output) = MakeBundle(published, app, "1.2.3", "45");

        Assert.True(code == 0, output);
        string contents = Path.Combine(app, "Contents");
        var plist = ReadPlist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("Convoy", plist["CFBundleExecutable"]);
        // Asks for three or more lowercase parts joined by dots: a.b.c passes and a.b does not.
        Assert.Matches(@"^[a-z]+(\.[a-z]+){2,}$", (string)plist["CFBundleIdentifier"]);
        Assert.Equal("Convoy", plist["CFBundleName"]);
        Assert.Equal("Convoy", plist["CFBundleDisplayName"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("1.2.3", plist["CFBundleShortVersionString"]);
        Assert.Equal("45", plist["CFBundleVersion"]);
        Assert.Matches(@"^\d+\.\d+$", (string)plist["LSMinimumSystemVersion"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);

        // The path is built from the plist's own value, so the key and the file name must agree.
        // The icon below is found the same way.
        string executable = Path.Combine(contents, "MacOS", (string)plist["CFBundleExecutable"]);
        Assert.True(File.GetUnixFileMode(executable).HasFlag(UnixFileMode.UserExecute), "the executable lost its executable bit");
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")), "the native libraries belong beside the executable");
        string icon = Path.Combine(contents, "Resources", (string)plist["CFBundleIconFile"]);
        Assert.Equal("icns"u8.ToArray(), File.ReadAllBytes(icon)[..4]);

        // The assets moved out of the executable's folder into Resources, where the game finds them from MacOS.
        Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "assets")));
        // The search is given only the MacOS folder, so it has to climb to Contents and look in
        // Resources from there.
        Assert.Equal(Path.Combine(contents, "Resources", "assets"), AssetLocator.FindAbove([Path.Combine(contents, "MacOS")]));
    }

    [Fact]
    public void The_version_in_the_bundle_is_the_builds_own()
    {
        string version = typeof(WindowSettings).Assembly.GetName().Version!.ToString(3);
        string app = Path.Combine(_temp, "Convoy.app");

        var (code, output) = MakeBundle(Published(), app, version, "0");

        Assert.True(code == 0, output);
        Assert.Equal(version, ReadPlist(Path.Combine(app, "Contents", "Info.plist"))["CFBundleShortVersionString"]);
    }

    /// <summary>
    /// A malformed version or build number exits with 2 and a missing executable with 1. The
    /// expected code also tells the test when to delete the executable.
    /// </summary>
    [Theory]
    [InlineData("1.0.0-beta", "1", 2, "version '1.0.0-beta'")]
    [InlineData("1.0.0", "x7", 2, "build number 'x7'")]
    [InlineData("1.0.0", "1", 1, "no executable Convoy")]
    public void What_macos_would_refuse_stops_the_bundle_with_a_message(string version, string build, int expectedCode, string message)
    {
        string published = Published();
        if (expectedCode == 1) File.Delete(Path.Combine(published, "Convoy"));

        var (code, output) = MakeBundle(published, Path.Combine(_temp, "Convoy.app"), version, build);

        Assert.Equal(expectedCode, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        // A refusal must not leave a partial bundle behind that could be taken for a finished one.
        Assert.False(Directory.Exists(Path.Combine(_temp, "Convoy.app")));
    }

    [Fact]
    public void The_bundle_claims_no_older_macos_than_its_native_libraries_are_built_for()
    {
        var claimed = Version.Parse((string)ReadPlist(Path.Combine(Repository, "app", "Platform", "Info.plist"))["LSMinimumSystemVersion"]);
        // The arm64 native libraries the packages ship, as the build copies them beside the tests.
        string runtimes = Path.Combine(AppContext.BaseDirectory, "runtimes");
        // Either folder name may be absent, so missing ones are skipped; the NotEmpty check below
        // keeps the test from passing with no library examined.
        var libraries = new[] { "osx-arm64", "osx" }.Select(r => Path.Combine(runtimes, r, "native"))
            .Where(Directory.Exists).SelectMany(d => Directory.GetFiles(d, "*.dylib")).ToList();

        Assert.NotEmpty(libraries);
        foreach (var library in libraries)
        {
            var needed = MachO.Arm64MinimumSystemVersion(File.ReadAllBytes(library));
            // Versions compare number by number: a library that needs 11.0 passes against a claim
            // of 11.0, while one that needs 12.0 fails.
            Assert.True(needed <= claimed, $"{Path.GetFileName(library)} needs macOS {needed}, but Info.plist says {claimed}");
        }
    }

    // The parts of a published osx-arm64 folder that the bundle rearranges.
    private string Published()
    {
        string dir = Path.Combine(_temp, "published");
        Directory.CreateDirectory(Path.Combine(dir, "assets"));
        File.WriteAllText(Path.Combine(dir, "assets", "build.json"), "{ \"scenes\": [] }");
        File.WriteAllText(Path.Combine(dir, "libraylib.dylib"), "");
        File.WriteAllText(Path.Combine(dir, "Convoy.dll"), "");
        string executable = Path.Combine(dir, "Convoy");
        File.WriteAllText(executable, "#!/bin/sh\n");
        // A newly written text file is not executable, so the bit is set here; the bundle test
        // then checks that it survives the script.
        File.SetUnixFileMode(executable, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return dir;
    }

    private static (int Code, string Output) MakeBundle(string published, string app, string version, string build)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is added separately, so paths with spaces need no quoting. The script
        // takes them in this order: published folder, bundle path, version, build number.
        foreach (var a in new[] { Path.Combine(Repository, "tools", "make-app-bundle.sh"), published, app, version, build }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard output comes first and errors after it, so a message is found whichever stream
        // the script used.
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    /// <summary>The macOS version an arm64 Mach-O binary (alone or in a universal file) says it needs.</summary>
    private static class MachO
    {
        private const uint Fat = 0xCAFEBABE, Thin64 = 0xFEEDFACF, Arm64 = 0x0100000C, BuildVersion = 0x32;

        public static Version Arm64MinimumSystemVersion(byte[] file)
        {
            var data = file.AsSpan();
            // The header of a universal file is big-endian on every machine, whereas Thin reads
            // the image in the machine's own byte order.
            if (BinaryPrimitives.ReadUInt32BigEndian(data) == Fat)
            {
                uint count = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                for (int i = 0; i < count; i++)
                {
                    // The entries follow an 8-byte header and take 20 bytes each, so entry 0
                    // starts at byte 8 and entry 1 at byte 28.
                    var arch = data[(8 + 20 * i)..];
                    if (BinaryPrimitives.ReadUInt32BigEndian(arch) != Arm64) continue;
                    int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
                    // The slice starts at the arm64 image, because the positions in Thin count
                    // from the start of the image and not of the file.
                    return Thin(data[offset..]);
                }
                throw new InvalidDataException("a universal file without an arm64 part");
            }
            return Thin(data);
        }

        private static Version Thin(ReadOnlySpan<byte> image)
        {
            if (BitConverter.ToUInt32(image) != Thin64 || BitConverter.ToUInt32(image[4..]) != Arm64) throw new InvalidDataException("not an arm64 Mach-O image");
            uint commands = BitConverter.ToUInt32(image[16..]);
            // Load commands begin right after the 32-byte header of a 64-bit image; their count
            // was read from byte 16.
            int at = 32;
            for (int i = 0; i < commands; i++)
            {
                uint command = BitConverter.ToUInt32(image[at..]);
                if (command == BuildVersion)
                {
                    uint minimum = BitConverter.ToUInt32(image[(at + 12)..]);
                    // The version is packed as major in the upper 16 bits, then minor and patch in
                    // a byte each. 0x000B0300 gives 11 and 3, so 11.3; the patch byte is dropped.
                    return new Version((int)(minimum >> 16), (int)((minimum >> 8) & 0xFF));
                }
                // Each command holds its own length at byte 4, which lets the loop step over kinds
                // it does not know.
                at += (int)BitConverter.ToUInt32(image[(at + 4)..]);
            }
            throw new InvalidDataException("no build version load command");
        }
    }

    // A property list's top-level dictionary: strings as strings, true and false as booleans.
    private static Dictionary<string, object> ReadPlist(string path)
    {
        // Keys and values are siblings in a property list, so a key at index i has its value at i
        // + 1 and the loop moves by two. The check on the element name catches a list that has
        // slipped out of step.
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, object>();
        for (int i = 0; i < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var value = dict[i + 1];
            // Other value types, such as integers and arrays, throw, so a key of that kind in
            // Info.plist needs a case here before these tests can read the file.
            values[dict[i].Value] = value.Name.LocalName switch
            {
                "string" => value.Value,
                "true" => true,
                "false" => false,
                var other => throw new InvalidDataException($"{path}: {dict[i].Value} is a <{other}>"),
            };
        }
        return values;
    }
}
