namespace Engine.Cameras;

/// <summary>
/// Drives the camera on its object: after the late-update hooks of every frame it shows the active virtual
/// camera of highest priority (the one activated last among equals) and, when that choice changes, blends
/// position, rotation and field of view from the view shown so far over the pair's blend time. The first
/// choice is a cut. With no virtual camera active the camera stays where it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>Seconds of a blend without a matching <see cref="customBlends"/> entry. Default 1.</summary>
    public float defaultBlendTime = 1f;

    public CameraBlendStyle defaultBlendStyle = CameraBlendStyle.EaseInOut;

    /// <summary>Blend times for particular pairs of views, matched by the virtual cameras' object names.</summary>
    public List<CameraBlend> customBlends = new();

    private Camera? _camera;
    private VirtualCamera? _active;
    private VirtualCamera? _blendFrom;
    private CameraPose _fromSnapshot;
    private CameraPose _output;
    private bool _hasOutput;
    private float _blendElapsed;
    private float _blendTime;
    private CameraBlendStyle _blendStyle;
    private bool _blending;

    /// <summary>The virtual camera shown (or being blended to); none before the first choice.</summary>
    public VirtualCamera? ActiveVirtualCamera => _active;

    /// <summary>True while moving from one view to another.</summary>
    public bool IsBlending => _blending;

    /// <summary>The pose written to the camera in the last update.</summary>
    public CameraPose Output => _output;

    protected internal override void OnCreate() => _camera = GetComponent<Camera>();

    protected internal override void OnActivate() => EngineRuntime.Current.Cameras.Add(this);

    protected internal override void OnDeactivate() => EngineRuntime.Current.Cameras.Remove(this);

    /// <summary>Chooses, blends and moves the camera; <see cref="CameraSystem"/> calls it once a frame.</summary>
    internal void UpdateView(VirtualCamera? best, float deltaTime)
    {
        if (best is null)
        {
            _active = null;
            _blending = false;
            return;
        }
        if (best != _active)
        {
            if (_active is null || !_hasOutput) Cut();
            else StartBlend(best);
            _active = best;
        }

        CameraPose target = best.State;
        if (_blending)
        {
            _blendElapsed += deltaTime;
            float f = _blendElapsed / _blendTime;
            if (f >= 1f)
            {
                _blending = false;
                _blendFrom = null;
                _output = target;
            }
            else
            {
                CameraPose from = _blendFrom.Exists() ? _blendFrom.State : _fromSnapshot;
                _output = CameraPose.Lerp(from, target, Ease(_blendStyle, f));
            }
        }
        else
        {
            _output = target;
        }
        _hasOutput = true;
        Transform.SetPositionAndRotation(_output.Position, _output.Rotation);
        if (_camera.Exists()) _camera.fieldOfView = _output.FieldOfView;
    }

    private void Cut()
    {
        _blending = false;
        _blendFrom = null;
    }

    private void StartBlend(VirtualCamera to)
    {
        FindBlend(_active!.Name, to.Name, out float time, out var style);
        if (time <= 0f || style == CameraBlendStyle.Cut)
        {
            Cut();
            return;
        }
        // Interrupting a blend starts from the view on screen; otherwise from the outgoing camera, live.
        _blendFrom = _blending ? null : _active;
        _fromSnapshot = _output;
        _blendElapsed = 0f;
        _blendTime = time;
        _blendStyle = style;
        _blending = true;
    }

    private void FindBlend(string from, string to, out float time, out CameraBlendStyle style)
    {
        time = defaultBlendTime;
        style = defaultBlendStyle;
        int bestScore = 0;
        foreach (var blend in customBlends)
        {
            if (blend is null) continue;
            bool fromMatch = blend.from == from;
            bool toMatch = blend.to == to;
            int score = fromMatch && toMatch ? 3
                : blend.from == CameraBlend.Any && toMatch ? 2
                : fromMatch && blend.to == CameraBlend.Any ? 1
                : 0;
            if (score <= bestScore) continue;
            bestScore = score;
            time = blend.time;
            style = blend.style;
        }
    }

    private static float Ease(CameraBlendStyle style, float f) => style == CameraBlendStyle.EaseInOut ? Maths.SmoothStep01(f) : Maths.Clamp01(f);
}
