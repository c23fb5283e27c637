namespace Sdks;

// Temporary until the engine's resource loader lands; removed then.
internal static class PendingResources
{
    public static T? Load<T>(string path) where T : class => null;
}
