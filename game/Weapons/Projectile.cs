using Engine.Effects;
using Engine.Physics;

/// <summary>
/// One fired shot. It flies as a rigid body and every physics step casts a ray over the path it covered
/// since the last step, so a fast shot cannot pass through a thin collider. On a hit it deals direct damage
/// or strikes a hit zone, explodes (area damage on the "Enemy" layer) and reports its end to the game hub.
/// </summary>
public sealed partial class Projectile : Behaviour
{
    internal const int SceneryLayer = 7;
    internal const int EnemyBodyLayer = 8;
    internal const int BorderLayer = 9;
    internal const int HitZoneLayer = 10;

    /// <summary>
    /// The parts of a vehicle above its body (windshield, cabin, gunner): found by rays only, so the explosion's
    /// area query and the crush contacts still see one body per vehicle; a shot that strikes one deals the body's
    /// direct damage to the vehicle whose rigid body carries it.
    /// </summary>
    internal const int EnemyCabinLayer = 14;

    internal const int HitMask = (1 << SceneryLayer) | (1 << EnemyBodyLayer) | (1 << BorderLayer) | (1 << HitZoneLayer) | (1 << EnemyCabinLayer);

    // How far behind the previous position each step's ray starts.
    private const float RayBackOffset = 0.1f;

    /// <summary>Cleared when the projectile hits.</summary>
    public bool isAlive = true;

    /// <summary>What it struck, for the shot's report: a vehicle's zone, or its body.</summary>
    internal HitLocation.Location? _struckZone;
    internal bool _struckBody;

    [Authored] internal RigidBody _rb = null!;
    [Authored] internal VFX _vfx = new();
    [Authored] internal int _damageDirectHit = 10;
    [Authored] internal int _damageExplosion = 0;
    [Authored] internal float _explosionRadius = 2f;
    [Authored] internal float _speed = 40f;
    private Collider[] _explosionCache = null!;
    private bool _struckEnemy;
    private Vector3 _previousPosition;
    private bool tmp;

    protected override void OnCreate() => _explosionCache = new Collider[6];

    /// <summary>Launches the projectile from <paramref name="position"/> along the unit vector <paramref name="direction"/>.</summary>
    public void Init(Vector3 position, Vector3 direction)
    {
        SceneObject.SetActive(true);
        _rb.Position = position;
        _rb.Velocity = _speed * direction;
        PlayEffect(_vfx.muzzle, position, direction);
        _previousPosition = position;
    }

    /// <summary>Launch speed in world units per second; the preview arc uses it too.</summary>
    public float Speed() => _speed;

    public int DamageDirectHit() => _damageDirectHit;

    public int DamageExplosion() => _damageExplosion;

    public float ExplosionRadius() => _explosionRadius;

    /// <summary>The shot struck a living enemy: directly, in a zone, or by harming one with its explosion.</summary>
    public bool StruckEnemy => _struckEnemy;

    protected override void OnUpdate()
    {
        Vector3 v = _rb.Velocity;
        if (v.LengthSquared() > 0f) Transform.Rotation = Rotations.LookRotation(v);
    }

    protected override void OnPhysicsStep()
    {
        Vector3 p = _rb.Position;
        Vector3 m = p - _previousPosition;
        float d = m.Length();
        if (d > 0f)
        {
            Vector3 u = m / d;
            DebugDraw.Line(_previousPosition, p, tmp ? Color4.Green : Color4.Red);
            tmp = !tmp;
            if (PhysicsWorld.Raycast(_previousPosition - RayBackOffset * u, u, out var hit, d + RayBackOffset, HitMask))
                OnRayHit(hit);
        }
        _previousPosition = p;
    }

    private void OnRayHit(in RaycastHit hit)
    {
        var struck = hit.Collider.SceneObject;
        switch (struck.Layer)
        {
            case SceneryLayer:
                OnHit(hit.Normal, null);
                break;
            case EnemyBodyLayer:
            case EnemyCabinLayer:
            {
                var enemy = struck.GetComponent<Enemy>() ?? hit.RigidBody?.SceneObject.GetComponent<Enemy>();
                if (enemy is null)
                {
                    ReportMissing(struck, nameof(Enemy));
                    OnHit(hit.Normal, null);
                    break;
                }
                _struckBody = true;
                Damage(enemy, _damageDirectHit);
                OnHit(hit.Normal, enemy.SceneObject);
                break;
            }
            case BorderLayer:
                // Out of play from this step on: a later step of the same frame would meet the border again.
                SceneObject.SetActive(false);
                GameManager.Instance?.OnProjectileHitBorder(this);
                break;
            case HitZoneLayer:
            {
                var location = struck.GetComponent<HitLocation>();
                var enemy = hit.RigidBody?.SceneObject.GetComponent<Enemy>();
                if (location is null || enemy is null)
                {
                    ReportMissing(struck, location is null ? nameof(HitLocation) : nameof(Enemy) + " on its rigid body");
                    OnHit(hit.Normal, null);
                    break;
                }
                _struckEnemy |= enemy.IsAlive();
                _struckZone = location.type;
                enemy.OnHitLocation(location);
                OnHit(hit.Normal, enemy.SceneObject);
                break;
            }
        }
    }

    // A scene-authoring error; the shot still explodes so the turn can end.
    private static void ReportMissing(SceneObject struck, string what) =>
        Log.Error($"Projectile struck '{struck.Name}' on layer {struck.Layer}, which has no {what}; it explodes as scenery.");

    /// <summary>Explodes here: effect, area damage to every enemy but <paramref name="enemy"/> (the one struck directly), then the report.</summary>
    public void OnHit(Vector3 normal, SceneObject? enemy)
    {
        isAlive = false;
        Vector3 position = _rb.Position;
        PlayEffect(_vfx.explosion, position, normal);
        if (_damageExplosion >= 1)
        {
            int count = PhysicsWorld.OverlapSphere(position, _explosionRadius, _explosionCache, EnemyLayerMask());
            for (int i = 0; i < count; i++)
            {
                var other = _explosionCache[i].SceneObject.GetComponent<Enemy>();
                if (other is not null && other.SceneObject != enemy) Damage(other, _damageExplosion);
            }
            Array.Clear(_explosionCache, 0, count);
        }
        SceneObject.SetActive(false);
        GameManager.Instance?.RemoveProjectile(this);
    }

    // Told to the player only when it harms: a piece already at 0 takes nothing.
    private void Damage(Enemy enemy, int damage)
    {
        bool harmed = enemy.IsAlive();
        _struckEnemy |= harmed;
        enemy.OnHit(damage);
        if (harmed) GameManager.Instance?._feedback?.OnDamage(enemy, damage);
    }

    private static int EnemyLayerMask()
    {
        int layer = PhysicsLayers.NameToLayer("Enemy");
        return layer < 0 ? 0 : 1 << layer;
    }

    private static void PlayEffect(SceneObject? template, Vector3 position, Vector3 forward)
    {
        if (template is null) return;
        var effect = SceneObject.Instantiate(template, position, Rotations.LookRotation(forward));
        var particles = effect.GetComponentInChildren<ParticleEffect>(includeInactive: true);
        if (particles is not null) particles.stopAction = ParticleStopAction.Destroy;
    }
}
