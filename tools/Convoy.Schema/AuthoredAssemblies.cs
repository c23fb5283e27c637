using System.Reflection;

namespace Convoy.Schema;

/// <summary>The assemblies whose component and data asset types the game's authored files may name, one type standing for each.</summary>
public static class AuthoredAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } =
    [
        typeof(Engine.Component).Assembly,
        typeof(Quarvel.Lite.Utils.SaveSystemJson).Assembly,
        typeof(Quarvel.Framework.Utils.CanvasHelperComponent).Assembly,
        typeof(Quarvel.Analytics.AnalyticsManager).Assembly,
        typeof(GameAnalyticsSdk.GameAnalytics).Assembly,
        typeof(GameManager).Assembly,
        typeof(Quarvel.GameName.GameInstaller).Assembly,
        typeof(Quarvel.Lite.Samples.SampleInstaller).Assembly,
    ];
}
