using Engine.UI;

public sealed partial class GameManager
{

    /// <summary>The index of a weapon chosen at random by weight (one draw of the shared generator).</summary>
    internal int RandomWeaponIndex()
    {
        float total = 0f;
        for (int i = 0; i < _weapons.Count; i++) total += _weapons[i].probability;
        float r = Platform.Random.Range(0f, total);
        return WeightedIndex(_weapons, r);
    }

    /// <summary>
    /// The first index whose running sum of weights reaches <paramref name="r"/>; a draw on a boundary goes to
    /// the lower index. The last index when none qualifies (-1 for an empty list).
    /// </summary>
    internal static int WeightedIndex(List<Weapon> weapons, float r)
    {
        float sum = 0f;
        for (int i = 0; i < weapons.Count; i++)
        {
            sum += weapons[i].probability;
            if (r <= sum) return i;
        }
        return weapons.Count - 1;
    }

    /// <summary>Fine aim is held: every aim step is a quarter, and the keys and the stick never speed up.</summary>
    internal static bool FineAimHeld() => UserInput.Held(InputAction.FineAim);

    private void SetCurrentWeaponvisual() => _shooter.SetWeaponVisual(_currentWeaponIdx);

    private Routine? _aimRoutine;
    private float _turnOpenedAt = float.NegativeInfinity;
    private bool _aimByKeys;
    private int _aimBeganFrame;
    private float _aimSensitivity = 1f;

    /// <summary>
    /// The player's turn opens. A press still held from the enemies' turn was meant for it, so it is taken and must be
    /// released before it aims; the fire key waits out <see cref="_turnOpenGuard"/> for the same reason.
    /// </summary>
    private void OpenPlayerTurn()
    {
        UserInput.ConsumePointer();
        _turnOpenedAt = GameTime.Time;
        _currentState = GameState.PlayerStart;
    }

    private bool TurnGuardPassed() => GameTime.Time - _turnOpenedAt >= _turnOpenGuard;

    private void BeginAim(bool byKeys)
    {
        _cameraRig.AimCamera(true);
        _aimByKeys = byKeys;
        _aimBeganFrame = GameTime.FrameCount;
        // The player's setting is read once an aim, so changing it never jolts an aim in progress.
        _aimSensitivity = Platform.Settings.AimSensitivity.Value;
        BeginTurnAim();
        _currentState = GameState.PlayerAim;
    }

    // The pointer's aim: the gun follows the drag, and releasing a drag fires. A tap (a press that never dragged) only
    // shows the aim and waits for a drag or the fire key, so a click to hurry the game along never shoots unaimed.
    private IEnumerator PlayerAimRoutine()
    {
        while (true)
        {
            if (AimCancelled())
            {
                UserInput.ConsumePointer();
                EndAimWithoutShot();
                yield break;
            }
            // The release of a drag still aims in its frame (the smoothing's last half step) and fires in the next.
            bool fire = !_input.IsTouching()
                && (_input.Dragged() || (_aimInput is not null && _aimInput.FirePressed() && TurnGuardPassed()));
            Vector2 d = _input.PixelDelta();
            _shooter.AimControl(PlayersAim(PointerTurn((d + _prevDelta) * 0.5f)));
            _prevDelta = d;
            ShowArc();
            yield return null;
            if (fire) break;
        }
        EndAim();
    }

    // The keys' aim: the gun turns at the keys' rate until a fire key goes down; the key that began the aim does not fire it.
    private IEnumerator KeyAimRoutine()
    {
        while (true)
        {
            if (AimCancelled())
            {
                EndAimWithoutShot();
                yield break;
            }
            if (_aimInput!.FirePressed() && GameTime.FrameCount > _aimBeganFrame && TurnGuardPassed()) break;
            _shooter.AimControl(PlayersAim(Paced(_aimInput.Turn())));
            ShowArc();
            yield return null;
        }
        EndAim();
    }

    // The keys' pitch, slowed where a degree of it carries the landing point further along the road than a degree of yaw carries it across.
    private Vector2 Paced(Vector2 turn)
    {
        if (turn.Y == 0f) return turn;
        float speed = _weapons[_currentWeaponIdx].projectilePrefab.Speed();
        turn.Y *= AimPace.PitchScale(_shooter, speed, _ground.Transform.Position.Y, _aimInput!._leastPitchPace);
        return turn;
    }

    // A drag step in pixels as degrees that move the shot's path by the same share of the window at any aim.
    private Vector2 PointerTurn(Vector2 pixels) => PointerAim.Turn(_shooter, pixels, CurrentSpeed(),
        _ground.Transform.Position.Y, Platform.Display.Height,
        new Vector2(_input._reachAcrossPerScreen, _input._reachAlongPerScreen), _input._mostTurnPerScreen);

    /// <summary>Degrees a drag pixel turns the gun at its current aim and the player's sensitivity (x yaw, y pitch), before the flips.</summary>
    internal Vector2 PointerTurnPerPixel() => PointerTurn(Vector2.One) * Platform.Settings.AimSensitivity.Value;

    // An aim step as the player set it up: the sensitivity, a quarter of it while Shift is held, and inverted vertical aim.
    private Vector2 PlayersAim(Vector2 delta)
    {
        delta *= FineAimHeld() ? _aimSensitivity * _fineAimScale : _aimSensitivity;
        if (Platform.Settings.InvertAim.Value) delta.Y = -delta.Y;
        return delta;
    }

    private bool AimCancelled() => _aimInput is not null && _aimInput.CancelPressed();

    private void ShowArc()
    {
        float speed = _weapons[_currentWeaponIdx].projectilePrefab.Speed();
        _arc.SceneObject.SetActive(true);
        Vector3 start = _shooter.ShootPoint();
        Vector3 velocity = _shooter.AimDirection() * speed;
        int count = _arc.RaycastArc(start, velocity, _arcStep);
        _arc.UpdateArcLimit(start, velocity, _arcStep, count);
    }

    private void EndAim()
    {
        KeepLanding();
        _aimRoutine = null;
        _arc.SceneObject.SetActive(false);
        _cameraRig.AimCamera(false);
        _cameraRig.ShotView(true);
        _currentState = GameState.PlayerShoot;
    }

    /// <summary>
    /// Ends an aim in progress without a shot (a cancel, the pause menu, a lost focus or gamepad): the gun stays where
    /// it points and the player's turn starts again. A pointer still held must be released before it aims again.
    /// </summary>
    public void CancelAim()
    {
        if (_currentState != GameState.PlayerAim) return;
        StopRoutine(_aimRoutine);
        if (!_aimByKeys) UserInput.ConsumePointer();
        EndAimWithoutShot();
    }

    private void EndAimWithoutShot()
    {
        _aimRoutine = null;
        _prevDelta = Vector2.Zero;
        _arc.SceneObject.SetActive(false);
        _cameraRig.AimCamera(false);
        _currentState = GameState.PlayerStart;
    }

    // The enemies' turn plays faster while the player holds fast-forward; game time goes back to normal after it.
    private void FastForward(bool on)
    {
        if (on == _fastForwarding) return;
        _fastForwarding = on;
        GameTime.TimeScale = on ? _fastForwardScale : 1f;
        _fastForwardTag?.SetActive(on);
    }

    // Once a scene: the tag's pattern becomes "▶▶ ×3" (or whatever the authored scale is).
    private void ShowFastForwardScale()
    {
        if (_fastForwardTag is null) return;
        _fastForwardTag.SetActive(false);
        if (_fastForwardTag.GetComponentInChildren<UIText>(includeInactive: true) is not { } label) return;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, label.Text, _fastForwardScale);
    }

    private IEnumerator PlayerShootRoutine()
    {
        yield return null;
        var weapon = _weapons[_currentWeaponIdx];
        _feedback?.OnShotStart();
        _stats.OnTurn();
        SpawnProjectile(weapon);

        int b = weapon.burst;
        _burstSpawn = b;
        if (b >= 1)
        {
            _burstSpawn = b - 1;
            _activeProjectileCount = b;
            _burstInterval = _burstTimer = weapon.shootInterval;
            _burstWeapon = _currentWeaponIdx;
        }
        else
        {
            _activeProjectileCount = 1;
        }

        while (_burstSpawn > 0)
        {
            _burstTimer -= GameTime.DeltaTime;
            if (_burstTimer <= 0f)
            {
                _burstSpawn -= 1;
                _burstTimer += _burstInterval;
                SpawnProjectile(_weapons[_burstWeapon]);
            }
            yield return null;
        }

        while (_activeProjectileCount > 0) yield return null;
        while (_enemyAnimations > 0) yield return null;
        _analytics?.OnShotEnd(_stats.Chain);

        _cameraRig.ShotView(false);
        _shooter.Aim(false);
        if (_enemyCount != 0)
        {
            _currentWeaponIdx = _nextWeaponIdx;
            _nextWeaponIdx = RandomWeaponIndex();
            _weaponQueue.PushQueue(_nextWeaponIdx);
            _currentState = GameState.EnemyShoot;
        }
        else
        {
            OnGameEnd(true);
        }
    }

    private void SpawnProjectile(Weapon weapon)
    {
        var projectile = SceneObject.Instantiate(weapon.projectilePrefab);
        projectile.Init(_shooter.ShootPoint(), _shooter.AimDirection());
        _stats.OnShotFired();
    }
}
