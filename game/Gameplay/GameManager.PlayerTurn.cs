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

    private static bool FineAimHeld() => UserInput.GetKey(Key.LeftShift) || UserInput.GetKey(Key.RightShift);

    private void SetCurrentWeaponvisual() => _shooter.SetWeaponVisual(_currentWeaponIdx);

    private IEnumerator PlayerAimRoutine()
    {
        bool aiming = true;
        // The player's setting is read once a drag, so changing it never jolts a drag in progress.
        float sensitivity = AimSensitivity.Scale;
        while (aiming)
        {
            aiming = _input.IsTouching();
            Vector2 d = _input.Delta();
            float scale = FineAimHeld() ? sensitivity * _fineAimScale : sensitivity;
            _shooter.AimControl((d + _prevDelta) * 0.5f * scale);
            _prevDelta = d;
            float speed = _weapons[_currentWeaponIdx].projectilePrefab.Speed();
            _arc.SceneObject.SetActive(true);
            Vector3 start = _shooter.ShootPoint();
            Vector3 velocity = _shooter.AimDirection() * speed;
            int count = _arc.RaycastArc(start, velocity, _arcStep);
            _arc.UpdateArcLimit(start, velocity, _arcStep, count);
            yield return null;
        }
        _arc.SceneObject.SetActive(false);
        _cameraRig.AimCamera(false);
        _currentState = GameState.PlayerShoot;
    }

    private IEnumerator PlayerShootRoutine()
    {
        yield return null;
        var weapon = _weapons[_currentWeaponIdx];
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
    }
}
