using Engine;

namespace Convoy.App.Editor;

internal static class SceneSearch
{
    /// <summary>The first <typeparamref name="T"/> under the roots of <paramref name="scene"/>, inactive objects included; none when there is no scene or no such component.</summary>
    public static T? First<T>(Scene? scene) where T : class
    {
        if (scene is null) return null;
        foreach (var root in scene.RootObjects)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }
}
