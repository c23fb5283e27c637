using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace GameAnalyticsSdk;

/// <summary>
/// The fields the collection API requires on every event ("default annotations") that describe the machine, in
/// the API's own patterns: the platform by the API's name ("linux", "windows", "mac_osx"), the OS version as
/// that name and a three-part version ("linux 6.1.0"), and the SDK version a client of its own sends.
/// A desktop does not tell its maker or model in a portable way, so those read "unknown", as the API asks.
/// </summary>
public sealed record DefaultAnnotations(string Platform, string OsVersion, string Manufacturer, string Device)
{
    /// <summary>What the API takes as the SDK version from a client that is not one of its own SDKs.</summary>
    public const string SdkVersion = "rest api v2";

    /// <summary>The version of the event format.</summary>
    public const int EventFormatVersion = 2;

    /// <summary>What the API asks for when a fact of the machine is not known.</summary>
    public const string Unknown = "unknown";

    /// <summary>The annotations of the machine this process runs on, for the engine's platform.</summary>
    public static DefaultAnnotations ForThisMachine(RuntimePlatform platform)
    {
        string name = PlatformName(platform);
        string manufacturer = name is "mac_osx" or "ios" ? "apple" : Unknown;
        return new DefaultAnnotations(name, name + " " + ThreePartVersion(Environment.OSVersion.Version), manufacturer, Unknown);
    }

    /// <summary>The API's name of a platform; a headless run is named after the operating system it runs on.</summary>
    public static string PlatformName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.LinuxPlayer => "linux",
        RuntimePlatform.WindowsPlayer => "windows",
        RuntimePlatform.OSXPlayer => "mac_osx",
        RuntimePlatform.Android => "android",
        RuntimePlatform.IPhonePlayer => "ios",
        _ when RuntimeInformation.IsOSPlatform(OSPlatform.Windows) => "windows",
        _ when RuntimeInformation.IsOSPlatform(OSPlatform.OSX) => "mac_osx",
        _ => "linux",
    };

    /// <summary>"major.minor.patch" of a version whose missing parts read 0 (the kernel's "6.1.0-18-amd64" gives "6.1.0").</summary>
    public static string ThreePartVersion(Version version) =>
        string.Create(CultureInfo.InvariantCulture, $"{version.Major}.{Math.Max(0, version.Minor)}.{Math.Max(0, version.Build)}");
}
