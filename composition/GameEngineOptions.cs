using System.Reflection;
using Engine;
using FacebookSdk;
using GameAnalyticsSdk;
using Quarvel.Analytics;
using Quarvel.Lite.Utils;

namespace Quarvel.GameName;

/// <summary>
/// What an engine runtime needs to run the game's scenes: the assemblies whose types the game's authored files
/// name, and the outside SDK's per-frame work. The host, the tests and the benchmarks start from these and set
/// their own folders, seed and clock with <c>with</c>.
/// </summary>
public static class GameEngineOptions
{
    /// <summary>The game, the framework, analytics, the SDKs' stand-ins and this composition root.</summary>
    public static IReadOnlyList<Assembly> AuthoredAssemblies { get; } =
    [
        typeof(GameManager).Assembly,
        typeof(SaveSystemJson).Assembly,
        typeof(AnalyticsManager).Assembly,
        typeof(GameAnalytics).Assembly,
        typeof(GameInstaller).Assembly,
    ];

    public static EngineOptions Default { get; } = new()
    {
        AuthoredAssemblies = AuthoredAssemblies,
        Systems = [static () => new FacebookService()],
        // Every load of the game scene is an attempt, recorded with the level it plays.
        ReplayScene = "Game",
        ReplayPreferences = [LevelManager.LevelKey],
    };
}
