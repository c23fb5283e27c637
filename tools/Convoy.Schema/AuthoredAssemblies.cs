using System.Reflection;
using Quarvel.GameName;

namespace Convoy.Schema;

/// <summary>
/// The assemblies whose component and data asset types the build's authored files may name: what the desktop host
/// declares to the engine (the game's, and the samples scene's). The engine's own are always included.
/// </summary>
public static class AuthoredAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } =
        [.. GameEngineOptions.AuthoredAssemblies, typeof(Quarvel.Lite.Samples.SampleInstaller).Assembly];
}
