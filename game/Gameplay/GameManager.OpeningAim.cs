public sealed partial class GameManager
{
    // Where the last shot's path came down on the road; none before the level's first shot.
    private Vector3? _lastLanding;
    // The turn's first aim has yet to begin: the opening aim follows the gunner as he rises from cover.
    private bool _openingAimPending;
    // Where the gun's mount stood when the opening aim was last solved.
    private Vector3 _openingMount;

    /// <summary>
    /// Points the gun, as a turn opens, where the player can see the shot come down with this turn's weapon: the last
    /// shot's landing point kept within the living formation, or the front row's middle before the first shot. The
    /// gun's angles are not carried over, since a flat rocket and a lobbed grenade land far apart at the same pitch.
    /// </summary>
    private void OpenTurnAim()
    {
        _openingAimPending = true;
        AimAtOpeningPoint();
    }

    // Every frame of the turn's start: the gunner rises from cover as the turn opens, which lifts the muzzle, so the
    // opening aim is solved again while his mount moves, and only then (a still gunner costs nothing).
    private void KeepOpeningAim()
    {
        if (!_openingAimPending || _shooter._gun.Parent is not { } mount) return;
        if (Vector3.DistanceSquared(mount.Position, _openingMount) > 1e-6f) AimAtOpeningPoint();
    }

    // The turn's first aim starts from the opening point as the gunner stands now; later aims start where the last one left the gun.
    private void BeginTurnAim()
    {
        KeepOpeningAim();
        _openingAimPending = false;
    }

    private void AimAtOpeningPoint()
    {
        if (_shooter._gun.Parent is { } mount) _openingMount = mount.Position;
        if (!OpeningPoint(out var target)) return;
        var (pitch, yaw) = AimSolver.Solve(_shooter, CurrentSpeed(), Engine.Physics.PhysicsWorld.Gravity, target);
        // On a grid of 1/1024°: the solve's last bits follow the platform's sines and cosines, and a replay must
        // open every turn at the same aim on every platform.
        _shooter.AimAt(MathF.Round(pitch * 1024f) / 1024f, MathF.Round(yaw * 1024f) / 1024f);
    }

    // The landing point of the aim being fired, for the next turn's opening aim.
    private void KeepLanding()
    {
        var (muzzle, velocity) = _shooter.LaunchAt(_shooter._xRot, _shooter._yRot, CurrentSpeed());
        if (ProjecileArc.LandingAtHeight(muzzle, velocity, _ground.Transform.Position.Y, out var landing)) _lastLanding = landing;
    }

    private float CurrentSpeed() => _weapons[_currentWeaponIdx].projectilePrefab.Speed();

    // The last landing point kept within the living vehicles' spread, or the front row's middle; false with none alive.
    private bool OpeningPoint(out Vector3 point)
    {
        point = default;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var piece = _enemies[i].piece;
            if (piece is null || !piece.IsAlive()) continue;
            var p = piece.Transform.Position;
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minZ = Math.Min(minZ, p.Z);
            maxZ = Math.Max(maxZ, p.Z);
        }
        if (minX > maxX) return false;
        float road = _ground.Transform.Position.Y;
        point = _lastLanding is { } last
            ? new Vector3(Math.Clamp(last.X, minX, maxX), road, Math.Clamp(last.Z, minZ, maxZ))
            : new Vector3(_gameGrid.Transform.Position.X, road, minZ);
        return true;
    }
}
