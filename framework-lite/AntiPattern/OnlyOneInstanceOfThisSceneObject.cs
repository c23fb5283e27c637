using Engine;

namespace Quarvel.Lite.AntiPattern;

/// <summary>
/// Keeps the first scene object of each name and destroys every later object of that name when it is created.
/// A name stays taken for the life of the process, also after its first holder is destroyed.
/// </summary>
public sealed class OnlyOneInstanceOfThisSceneObject : Behaviour
{
    /// <summary>The first object of each name; entries are never removed.</summary>
    public static Dictionary<string, SceneObject> SavedInstances { get; } = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        if (SavedInstances.ContainsKey(SceneObject.Name)) SceneObject.Destroy();
        else SavedInstances.Add(SceneObject.Name, SceneObject);
    }
}
