using System.Numerics;
using Convoy.Bench.Soak;
using Convoy.Playtest;
using Engine.Physics;

namespace Convoy.Bench.Balance;

/// <summary>
/// A skilled player's aim: tries aims over the gun's whole range and at every living enemy's zones and body,
/// predicts each landing with the game's own preview arc, and picks the shot with the most expected damage
/// (hit points actually taken, so overkill counts for nothing). The best few are re-scored over a small
/// neighbourhood, so a shot that only lands on a zone's very edge loses to one that lands squarely.
/// </summary>
public sealed class SkilledAim : IAimPolicy
{
    private const float CoarseStep = 3f;
    private const int Finalists = 8;
    private const float Steadiness = 0.2f;
    // A slide's victims are those it can reach: the column it keeps to is surer than the one it swerves into.
    private const float InLineCrushOdds = 0.8f;
    private const float SwerveCrushOdds = 0.6f;

    private readonly Collider[] _overlaps = new Collider[32];
    private readonly List<Candidate> _candidates = new();
    private readonly List<Vector3> _targets = new();
    private readonly List<BoxCollider> _colliders = new();

    public (float Pitch, float Yaw) Choose(GameManager manager)
    {
        var weapon = manager._weapons[manager._currentWeaponIdx];
        var shot = new Shot(weapon);
        _candidates.Clear();
        for (float pitch = -AimSolver.PitchLimit; pitch <= AimSolver.PitchLimit; pitch += CoarseStep)
            for (float yaw = -AimSolver.YawLimit; yaw <= AimSolver.YawLimit; yaw += CoarseStep)
                Consider(manager, shot, pitch, yaw);
        foreach (var target in Targets(manager))
        {
            var (pitch, yaw) = AimSolver.Solve(manager._shooter, shot.Speed, PhysicsWorld.Gravity, target);
            Consider(manager, shot, pitch, yaw);
        }

        _candidates.Sort((a, b) => b.Value.CompareTo(a.Value));
        var best = _candidates[0];
        float bestSteady = float.NegativeInfinity;
        for (int i = 0; i < Math.Min(Finalists, _candidates.Count); i++)
        {
            var c = _candidates[i];
            float steady = 0f;
            for (int dp = -1; dp <= 1; dp++)
                for (int dy = -1; dy <= 1; dy++)
                    steady += Value(manager, shot, Clamp(c.Pitch + dp * Steadiness, AimSolver.PitchLimit), Clamp(c.Yaw + dy * Steadiness, AimSolver.YawLimit));
            if (steady > bestSteady)
            {
                bestSteady = steady;
                best = c;
            }
        }
        return (best.Pitch, best.Yaw);
    }

    private void Consider(GameManager manager, Shot shot, float pitch, float yaw)
    {
        float value = Value(manager, shot, pitch, yaw);
        if (value > 0f) _candidates.Add(new Candidate(pitch, yaw, value));
        else if (_candidates.Count == 0) _candidates.Add(new Candidate(pitch, yaw, 0f));
    }

    // Every zone's and every body's centre of the living enemies.
    private List<Vector3> Targets(GameManager manager)
    {
        _targets.Clear();
        foreach (var enemy in manager._enemies)
        {
            if (!enemy.piece.IsAlive()) continue;
            enemy.piece.SceneObject.GetComponentsInChildren(_colliders);
            foreach (var collider in _colliders)
                _targets.Add(collider.Transform.TransformPoint(collider.center));
        }
        return _targets;
    }

    /// <summary>The hit points this aim is expected to take off the formation, as the arc predicts its landing.</summary>
    private float Value(GameManager manager, Shot shot, float pitch, float yaw)
    {
        var (muzzle, velocity) = AimSolver.Shot(manager._shooter, pitch, yaw, shot.Speed);
        if (!manager._arc.PredictLanding(muzzle, velocity, manager._arcStep, out var landing, out _, out _)) return 0f;
        var struck = landing.Collider.SceneObject;
        Enemy? direct = null;
        float value = 0f;
        switch (struck.Layer)
        {
            case Projectile.HitZoneLayer:
                direct = landing.RigidBody?.SceneObject.GetComponent<Enemy>();
                var zone = struck.GetComponent<HitLocation>();
                if (direct is null || zone is null || !direct.IsAlive() || direct.IsCrushing()) break;
                value = direct._currentHitpoints + Chain(manager, direct.ebase, zone.type);
                break;
            case Projectile.EnemyBodyLayer:
            case Projectile.EnemyCabinLayer:
                direct = landing.RigidBody?.SceneObject.GetComponent<Enemy>();
                if (direct is { } d && d.IsAlive()) value = Math.Min(d._currentHitpoints, shot.Direct * shot.Burst);
                break;
        }
        if (shot.Explosion > 0)
        {
            int n = PhysicsWorld.OverlapSphere(landing.Point, shot.Radius, _overlaps, 1 << Projectile.EnemyBodyLayer);
            for (int i = 0; i < n; i++)
            {
                var other = _overlaps[i].SceneObject.GetComponent<Enemy>();
                if (other is not null && other != direct && other.IsAlive()) value += Math.Min(other._currentHitpoints, shot.Explosion * shot.Burst);
            }
            Array.Clear(_overlaps, 0, n);
        }
        return value;
    }

    // The hit points a zone's death reaction is expected to take off the others: a slide's path, as the game marks it.
    private static float Chain(GameManager manager, EnemyBase dying, HitLocation.Location zone)
    {
        var reaction = manager._deathReaction.Find(c => c.location == zone)?.reaction ?? GameManager.DeathReaction.Unknown;
        int side = reaction switch
        {
            GameManager.DeathReaction.SlideBack => 0,
            GameManager.DeathReaction.SlideLeft => 1,
            GameManager.DeathReaction.SlideRight => -1,
            _ => int.MinValue,
        };
        if (side == int.MinValue) return 0f;
        var cell = dying.GridPosition();
        float value = 0f;
        foreach (var e in manager._enemies)
        {
            if (e == dying || !e.piece.IsAlive()) continue;
            var p = e.GridPosition();
            if (p.y <= cell.y) continue;
            if (p.x == cell.x) value += e.piece._currentHitpoints * (side == 0 ? InLineCrushOdds : SwerveCrushOdds);
            else if (side != 0 && p.x == cell.x + side) value += e.piece._currentHitpoints * SwerveCrushOdds;
        }
        return value;
    }

    private static float Clamp(float value, float limit) => Math.Clamp(value, -limit, limit);

    private readonly record struct Candidate(float Pitch, float Yaw, float Value);

    // What the turn's weapon does with one shot and its burst.
    private readonly struct Shot
    {
        public Shot(GameManager.Weapon weapon)
        {
            var p = weapon.projectilePrefab;
            Speed = p.Speed();
            Direct = p.DamageDirectHit();
            Explosion = p.DamageExplosion();
            Radius = p.ExplosionRadius();
            Burst = Math.Max(1, weapon.burst);
        }

        public float Speed { get; }
        public int Direct { get; }
        public int Explosion { get; }
        public float Radius { get; }
        public int Burst { get; }
    }
}
