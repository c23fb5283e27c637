namespace Convoy.App;

/// <summary>Which build this is: a debug build (what <c>dotnet run</c> makes) runs in development mode.</summary>
internal static class BuildFlavor
{
#if DEBUG
    public const bool IsDebug = true;
#else
    public const bool IsDebug = false;
#endif
}
