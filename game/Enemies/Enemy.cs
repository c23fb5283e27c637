using Engine.Physics;

/// <summary>
/// The piece of an enemy vehicle: hit points, damage, the zone hit that makes it crush its neighbours as it
/// slides, being crushed, exploding at the enemies' border, and its own attack's effect.
/// </summary>
public sealed class Enemy : Behaviour
{
    private const int CrushDamage = 99;

    /// <summary>The vehicle that owns this piece.</summary>
    public EnemyBase ebase = null!;

    [Authored] internal int _hitPoints = 10;
    internal int _currentHitpoints;

    /// <summary>Set on the enemies in a sliding vehicle's path.</summary>
    [NotAuthored] public bool _canBeCrushed;

    private bool _crushing;
    [Authored] internal Engine.Animation.AnimationController _shooterAnimator = null!;
    [Authored] internal Transform _shooterPosition = null!;
    [Authored] internal SceneObject _shootingVFX = null!;
    [Authored] internal SceneObject _crushExplosion = null!;

    protected override void OnFirstFrame() => _currentHitpoints = _hitPoints;

    /// <summary>Hit points above 0.</summary>
    public bool IsAlive() => _currentHitpoints > 0;

    public bool IsCrushing() => _crushing;

    public void SetCanBeCrushed(bool v) => _canBeCrushed = v;

    /// <summary>Damage from a projectile or a crush; nothing once the piece is at 0 or below.</summary>
    public void OnHit(int damage)
    {
        if (_currentHitpoints <= 0) return;
        _currentHitpoints -= damage;
        if (_currentHitpoints > 0)
        {
            ebase.OnHit();
            return;
        }
        Feedback?.OnVehicleDestroyed(this);
        SceneObject.SetActive(false);
        SpawnCrushExplosion();
        ebase.OnDeath();
    }

    /// <summary>A projectile struck one of this piece's zones: it dies at once and starts crushing; a second zone hit is ignored.</summary>
    public void OnHitLocation(HitLocation hitLocation)
    {
        if (_crushing) return;
        Log.Debug("LOCATION HIT!: " + LocationName(hitLocation.type));
        _crushing = true;
        _currentHitpoints = 0;
        Feedback?.OnZoneHit(this, hitLocation);
        ebase.OnHitLocation(hitLocation);
    }

    /// <summary>Immediate death with the explosion effect.</summary>
    public void OnExplode()
    {
        _currentHitpoints = 0;
        Feedback?.OnVehicleDestroyed(this);
        SpawnCrushExplosion();
        SceneObject.SetActive(false);
        ebase.OnDeath();
    }

    /// <summary>Run into by a crushing neighbour.</summary>
    public void OnCrush()
    {
        Log.Debug("Crushed");
        GameManager.Instance?.OnEnemyCrushed();
        Feedback?.OnCrush(this);
        SpawnCrushExplosion();
        OnHit(CrushDamage);
    }

    /// <summary>Shows this enemy's shot at the convoy; the damage is the hub's.</summary>
    public void OnAttack()
    {
        _shooterAnimator.SetTrigger("Shoot");
        var vfx = SceneObject.Instantiate(_shootingVFX);
        vfx.Transform.SetPositionAndRotation(_shooterPosition.Position, _shooterPosition.Rotation);
        vfx.Transform.LocalScale = new Vector3(2f, 2f, 2f);
    }

    protected override void OnCollisionBegan(Collision collision)
    {
        if (_crushing || _currentHitpoints <= 0 || !_canBeCrushed) return;
        var other = collision.RigidBody?.SceneObject;
        if (other is null || other.Layer != SceneObject.Layer) return;
        var otherEnemy = other.GetComponent<Enemy>();
        if (otherEnemy is not null && otherEnemy._crushing) OnCrush();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // Two border volumes entered in one step must not count the death twice.
        if (!SceneObject.ActiveSelf) return;
        if (other.SceneObject.Layer == PhysicsLayers.NameToLayer("LevelBorderEnemy")) OnExplode();
    }

    private static HitFeedback? Feedback => GameManager.Instance?._feedback;

    private void SpawnCrushExplosion() =>
        SceneObject.Instantiate(_crushExplosion, Transform.Position, Transform.Rotation);

    // Constant names: the zone line is written on every zone hit.
    private static string LocationName(HitLocation.Location l) => l switch
    {
        HitLocation.Location.Driver => "Driver",
        HitLocation.Location.TireFR => "TireFR",
        HitLocation.Location.TireBR => "TireBR",
        HitLocation.Location.TireFL => "TireFL",
        HitLocation.Location.TireBL => "TireBL",
        HitLocation.Location.Engine => "Engine",
        _ => l.ToString(),
    };
}
