namespace Engine.Cameras;

/// <summary>
/// The running engine's cameras, virtual cameras and brains. After the late-update hooks each brain shows
/// the best active virtual camera. Lists are in activation order. Main thread only.
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly ActiveSet<Camera> _cameras = new();
    private readonly ActiveSet<VirtualCamera> _virtualCameras = new();
    private readonly ActiveSet<CameraBrain> _brains = new();
    private long _stamp;

    /// <summary>The first active, enabled camera, or none.</summary>
    public Camera? Main
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i] is { } c) return c;
            return null;
        }
    }

    /// <summary>Active, enabled cameras in activation order.</summary>
    public int CameraCount => _cameras.Count;

    /// <summary>The camera at <paramref name="index"/> of the active cameras.</summary>
    public Camera? GetCamera(int index) => _cameras[index];

    /// <summary>The active, enabled virtual camera of highest priority (the last activated among equals), or none.</summary>
    public VirtualCamera? Best
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _virtualCameras.Count; i++)
            {
                var v = _virtualCameras[i];
                if (v is null) continue;
                if (best is null || v.priority > best.priority || (v.priority == best.priority && v.ActivationStamp > best.ActivationStamp))
                    best = v;
            }
            return best;
        }
    }

    internal long NextActivationStamp() => ++_stamp;

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(VirtualCamera camera) => _virtualCameras.Add(camera);
    internal void Remove(VirtualCamera camera) => _virtualCameras.Remove(camera);
    internal void Add(CameraBrain brain) => _brains.Add(brain);
    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    protected internal override void AfterLateUpdate(float deltaTime)
    {
        if (_brains.Count == 0) return;
        var best = Best;
        _brains.BeginWalk();
        try
        {
            for (int i = 0; i < _brains.Count; i++) _brains[i]?.UpdateView(best, deltaTime);
        }
        finally
        {
            _brains.EndWalk();
        }
    }
}
