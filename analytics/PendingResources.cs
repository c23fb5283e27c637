namespace Quarvel.Analytics;

// Temporary until the engine's resource loader lands; removed then.
internal static class Resources
{
    public static T? Load<T>(string path) where T : class => null;
}
