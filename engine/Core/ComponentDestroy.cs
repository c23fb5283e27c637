namespace Engine;

public static class ComponentDestroyExtensions
{
    /// <summary>Removes <paramref name="component"/> from its object at the end of the frame.</summary>
    public static void Destroy(this Component component)
    {
        if (component.IsDestroyed) return;
        if (component.SceneObject.Scene is null)
        {
            Lifecycle.DestroyNow(component);
            return;
        }
        EngineRuntime.Current.Destroyer.Queue(component);
    }
}
