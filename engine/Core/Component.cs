namespace Engine;

/// <summary>
/// A part attached to one scene object. Plain components carry data (the transform, colliders'
/// shapes); <see cref="Behaviour"/> adds the enabled flag and the lifecycle hooks.
/// A component reads as missing (<see cref="Exists"/> false) once it or its object has been destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to. Throws before attachment.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>False once this component or its object has been destroyed.</summary>
    public bool Exists => !IsDestroyed && _sceneObject is { IsDestroyed: false };

    internal bool IsDestroyed { get; set; }

    internal bool DestroyQueued { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public string Name => _sceneObject?.Name ?? GetType().Name;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class ExistsExtensions
{
    /// <summary>True when <paramref name="component"/> is set and neither it nor its object has been destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? component) => component is not null && component.Exists;

    /// <summary>True when <paramref name="sceneObject"/> is set and has not been destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;
}
