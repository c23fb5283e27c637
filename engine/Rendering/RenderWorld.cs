namespace Engine.Rendering;

/// <summary>
/// The drawable state of the running engine: the active mesh renderers and lights, kept as
/// they activate and deactivate so a renderer walks flat lists instead of the hierarchy. Lists are in
/// activation order except the mesh renderers, whose order is unspecified. Main thread only.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _meshes = new(256);
    private readonly List<Light> _lights = new(4);

    /// <summary>The render world of the running engine.</summary>
    public static RenderWorld Current => EngineRuntime.Current.RenderWorld;

    /// <summary>Active, enabled mesh renderers. Do not keep the list across frames' structural changes.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;

    /// <summary>Active, enabled lights in activation order; the first one lights the scene.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The light the scene is drawn with: the first active light, or none.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.RenderIndex >= 0) return;
        renderer.RenderIndex = _meshes.Count;
        _meshes.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        int i = renderer.RenderIndex;
        if (i < 0) return;
        int last = _meshes.Count - 1;
        var moved = _meshes[last];
        _meshes[i] = moved;
        moved.RenderIndex = i;
        _meshes.RemoveAt(last);
        renderer.RenderIndex = -1;
    }

    internal void Add(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void Remove(Light light) => _lights.Remove(light);
}
