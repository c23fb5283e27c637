/// <summary>
/// Lights up one enemy vehicle's meshes (their emission raised toward a glow) and puts them back as they were
/// when another vehicle, or none, is chosen. Keeps its lists, so choosing allocates nothing once they have grown.
/// </summary>
internal sealed class VehicleHighlight
{
    private readonly List<MeshRenderer> _renderers = new(32);
    private readonly List<float> _emission = new(32);
    private Enemy? _target;

    /// <summary>The vehicle lit now, or none.</summary>
    public Enemy? Target => _target;

    /// <summary>Lights <paramref name="target"/> (none to light nothing) at <paramref name="glow"/> (0..1).</summary>
    public void Set(Enemy? target, float glow)
    {
        // A vehicle already killed (or removed) is not worth pointing at.
        if (target is not null && (!target.Exists || !target.IsAlive())) target = null;
        if (target != _target)
        {
            Clear();
            _target = target;
            if (target is null) return;
            target.SceneObject.GetComponentsInChildren(_renderers);
            for (int i = 0; i < _renderers.Count; i++) _emission.Add(_renderers[i].emission);
        }
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].Exists) _renderers[i].emission = MathF.Max(_emission[i], glow);
    }

    /// <summary>Puts every lit mesh back as it was and lights nothing.</summary>
    public void Clear()
    {
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].Exists) _renderers[i].emission = _emission[i];
        _renderers.Clear();
        _emission.Clear();
        _target = null;
    }
}
