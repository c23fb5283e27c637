using System.Globalization;
using Engine.Animation;

/// <summary>
/// The player's gunner: turns the gun by drag movements within its pitch and yaw limits, gives the muzzle
/// and aim direction, shows the current weapon's model and drives the gunner's and the vehicle's animations.
/// </summary>
public sealed class Shooter : Behaviour
{
    internal const float PitchLimit = 28f;
    internal const float YawLimit = 42f;

    /// <summary>The gunner's figure; dropped to the ground when the level is lost.</summary>
    public Transform character = null!;

    /// <summary>The player vehicle's model; hidden when the level is lost.</summary>
    public Transform pickup = null!;

    [Authored] internal Transform _gun = null!;
    [Authored] internal Transform _shootPoint = null!;
    [Authored] internal AnimationCurve _sensitivityCurve = new();
    [Authored] internal AnimationController _animator = null!;
    [Authored] internal AnimationController _vehicleAnimator = null!;
    [Authored] internal List<SceneObject> _weaponVisuals = new();

    /// <summary>Inverts the sense of vertical drag.</summary>
    public bool flipY;

    /// <summary>Inverts the sense of horizontal drag.</summary>
    public bool flipX;

    internal float _xRot;
    internal float _yRot;

    public void Aim(bool value) => _animator.SetBool("Aiming", value);

    public void Cover(bool value) => _animator.SetBool("Kneel", value);

    public void OnLose()
    {
        _animator.SetTrigger("Death");
        _vehicleAnimator.SetTrigger("Death");
    }

    public void OnWin() => _animator.SetTrigger("Cheer");

    public void OnHit() => _vehicleAnimator.SetTrigger("Hit");

    /// <summary>Turns the gun by <paramref name="delta"/> degrees (x yaws, y pitches), kept within its limits.</summary>
    public void AimControl(Vector2 delta)
    {
        AimAt(_xRot + (flipY ? -delta.Y : delta.Y), _yRot + (flipX ? -delta.X : delta.X));
    }

    /// <summary>Points the gun at <paramref name="pitch"/> and <paramref name="yaw"/> degrees, kept within its limits.</summary>
    public void AimAt(float pitch, float yaw)
    {
        _xRot = Math.Clamp(pitch, -PitchLimit, PitchLimit);
        _yRot = Math.Clamp(yaw, -YawLimit, YawLimit);
        _gun.LocalRotation = Rotations.FromEuler(_xRot, _yRot, 0f);
        float nx = _yRot / YawLimit;
        float ny = _xRot / PitchLimit;
        // A debug line of every aim step: development builds only, so a release build aims without allocating.
        if (Platform.IsDevelopment)
            Log.Debug("AIM: (" + nx.ToString(CultureInfo.InvariantCulture) + "," + ny.ToString(CultureInfo.InvariantCulture) + ")");
        _animator.SetFloat("aim_y", -ny);
        _animator.SetFloat("aim_x", nx);
    }

    /// <summary>
    /// Where a shot at <paramref name="pitch"/> and <paramref name="yaw"/> degrees (as <see cref="_xRot"/> and
    /// <see cref="_yRot"/> hold them) would leave the muzzle, which swings with the gun, and its launch velocity at
    /// <paramref name="speed"/>, without turning the gun.
    /// </summary>
    /// <exception cref="InvalidOperationException">When the gun has no mount to turn in.</exception>
    public (Vector3 Muzzle, Vector3 Velocity) LaunchAt(float pitch, float yaw, float speed)
    {
        var mount = _gun.Parent ?? throw new InvalidOperationException("The gun has no mount to turn in.");
        Vector3 muzzleInGun = _gun.InverseTransformPoint(_shootPoint.Position);
        var q = Rotations.FromEuler(pitch, yaw, 0f);
        Vector3 muzzle = mount.TransformPoint(_gun.LocalPosition + Vector3.Transform(muzzleInGun, q));
        Vector3 velocity = Vector3.Normalize(mount.TransformDirection(Vector3.Transform(Vector3.UnitZ, q))) * speed;
        return (muzzle, velocity);
    }

    /// <summary>The gun's forward direction in world space (unit length).</summary>
    public Vector3 AimDirection() => Vector3.Normalize(_gun.Forward);

    /// <summary>The muzzle's world position.</summary>
    public Vector3 ShootPoint() => _shootPoint.Position;

    /// <summary>Shows the model of weapon <paramref name="weaponIdx"/> only; an index outside the list shows none.</summary>
    public void SetWeaponVisual(int weaponIdx)
    {
        for (int i = 0; i < _weaponVisuals.Count; i++) _weaponVisuals[i].SetActive(i == weaponIdx);
    }
}
