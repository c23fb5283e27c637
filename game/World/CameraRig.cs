using Engine.Cameras;

/// <summary>Switches the aiming, shot and end-of-level views on and off; the default view stays active underneath.</summary>
public sealed class CameraRig : Behaviour
{
    [Authored] private VirtualCamera _defaultCamera = null!;
    [Authored] private VirtualCamera _endView = null!;
    [Authored] private VirtualCamera _aimCamera = null!;
    [Authored] private Camera? _camera;

    /// <summary>The view of a shot's flight and landing, between the release and the turn's hand-over; none to stay on the default view.</summary>
    [Authored] private VirtualCamera? _shotView;

    /// <summary>Where the shot's view looks: kept at the aim point while aiming.</summary>
    [Authored] private Transform? _shotFocus;

    /// <summary>
    /// The formation's field. A shot aimed outside it (into the desert or the sky) is watched from the default view,
    /// which keeps the enemies in sight, instead of being followed to the end of the world.
    /// </summary>
    [Authored] private Vector3 _shotFieldMin = new(float.MinValue), _shotFieldMax = new(float.MaxValue);

    protected override void OnCreate()
    {
        _ = _camera;
        _defaultCamera.SceneObject.SetActive(true);
        _aimCamera.SceneObject.SetActive(false);
        _endView.SceneObject.SetActive(false);
        _shotView?.SceneObject.SetActive(false);
    }

    public void AimCamera(bool active) => _aimCamera.SceneObject.SetActive(active);

    public void EndView(bool active) => _endView.SceneObject.SetActive(active);

    public void ShotView(bool active) => _shotView?.SceneObject.SetActive(active && AimedIntoTheField());

    private bool AimedIntoTheField()
    {
        if (_shotFocus is null) return true;
        var p = _shotFocus.Position;
        return Vector3.Clamp(p, _shotFieldMin, _shotFieldMax) == p;
    }
}
