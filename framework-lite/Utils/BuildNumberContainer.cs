using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Data;

namespace Quarvel.Lite.Utils;

/// <summary>
/// The build number, from the resources asset "Quarvel/BuildNumber". The number itself is stamped into this
/// assembly by the build (the MSBuild property <c>BuildNumber</c>, 0 by default) and taken by the asset when it
/// loads, so the file stays authored and the number cannot drift from the binaries. When the asset is missing
/// an in-memory one with build number 0 is used. Cached for the life of the process.
/// </summary>
public sealed class BuildNumberContainer : DataAsset
{
    /// <summary>Where the asset lives under the resources folder.</summary>
    public const string ResourcePath = "Quarvel/BuildNumber";

    private const string BuildNumberMetadataKey = "BuildNumber";

    private static BuildNumberContainer? _instance;

    private int _buildNumber;

    /// <summary>The asset in use; loaded, or created in memory when missing, on the first request.</summary>
    public static BuildNumberContainer Instance => _instance ??= GetOrCreateInstance();

    /// <summary>The build number; 0 when the asset is missing.</summary>
    public int BuildNumber => _buildNumber;

    /// <summary>The number the build stamped into this assembly.</summary>
    internal static int StampedBuildNumber { get; } = ReadStamp();

    protected override void OnLoaded() => _buildNumber = StampedBuildNumber;

    /// <summary>Forgets the cached asset so the next request loads it again (tests).</summary>
    internal static void ResetInstance() => _instance = null;

    private static BuildNumberContainer GetOrCreateInstance()
    {
        var loaded = Resources.Load<BuildNumberContainer>(ResourcePath);
        if (loaded is not null) return loaded;
        Log.Info("QUARVEL LITE: There's no build number container. Creating a new one.");
        return new BuildNumberContainer();
    }

    private static int ReadStamp()
    {
        foreach (var metadata in typeof(BuildNumberContainer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key != BuildNumberMetadataKey) continue;
            return int.Parse(metadata.Value ?? "", NumberStyles.None, CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("The build did not stamp a build number into " + typeof(BuildNumberContainer).Assembly.GetName().Name + ".");
    }
}
