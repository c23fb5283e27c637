using System.Numerics;
using Engine.Templates;

namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="original"/> (a template or a live object) and its descendants into the active scene,
    /// or under <paramref name="parent"/> keeping the original's local pose. Each component is constructed anew
    /// and its authored fields copied; references inside the copied hierarchy point into the copy, others are
    /// kept. Every component of the copy exists before the first creation hook runs; the hooks run before this returns.
    /// </summary>
    /// <exception cref="ArgumentException">The original or the parent is destroyed.</exception>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        InstantiateCore(original, parent, null, out _);

    /// <summary>As <see cref="Instantiate(SceneObject, Transform?)"/>, placing the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(original, parent, (position, rotation), out _);

    /// <summary>Copies the object of <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        CheckComponent(component);
        InstantiateCore(component.SceneObject, parent, null, out var map);
        return (T)map[component];
    }

    /// <summary>Copies the object of <paramref name="component"/> at a world position and rotation and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        CheckComponent(component);
        InstantiateCore(component.SceneObject, parent, (position, rotation), out var map);
        return (T)map[component];
    }

    private static void CheckComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!component.Exists) throw new ArgumentException($"Cannot copy destroyed component {component}.", nameof(component));
    }

    private static SceneObject InstantiateCore(SceneObject original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose, out IReadOnlyDictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy destroyed object '{original.Name}'.", nameof(original));
        if (parent is not null && parent.SceneObject.IsDestroyed) throw new ArgumentException("The parent is destroyed.", nameof(parent));
        var world = original.Transform.Parent is not null && parent is null && pose is null
            ? (original.Transform.Position, original.Transform.Rotation)
            : pose;
        var copy = TemplateCopier.Copy(original, out map);
        copy.AttachCopy(parent, world);
        return copy;
    }

    /// <summary>Puts a detached hierarchy into the scene of <paramref name="parent"/> (or the active scene) and runs its hooks.</summary>
    internal void AttachCopy(Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (parent is not null)
        {
            parent.AddChildInternal(Transform);
            SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            var scene = EngineRuntime.Current.Scenes.ActiveScene;
            SetSceneRecursive(scene);
            scene.AddRoot(this);
        }
        if (pose is { } p)
        {
            Transform.Position = p.Position;
            Transform.Rotation = p.Rotation;
        }
        Lifecycle.RefreshActive(this);
    }
}
