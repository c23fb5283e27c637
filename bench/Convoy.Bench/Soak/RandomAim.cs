using Convoy.Playtest;
using Engine.Physics;

namespace Convoy.Bench.Soak;

/// <summary>
/// The soak's random aims within the gun's limits: half uniform over the whole range, half within 2° of the
/// shot that meets a random living enemy's body centre (so hits, slides, crushes and wins happen often).
/// </summary>
public sealed class RandomAim : IAimPolicy
{
    private readonly Random _random;

    public RandomAim(int seed) => _random = new Random(seed);

    public (float Pitch, float Yaw) Choose(GameManager manager)
    {
        if (_random.Next(2) == 0)
            return (Uniform(-AimSolver.PitchLimit, AimSolver.PitchLimit), Uniform(-AimSolver.YawLimit, AimSolver.YawLimit));
        var living = manager._enemies.FindAll(e => e.piece.IsAlive());
        var target = living[_random.Next(living.Count)];
        var body = target.piece.GetComponent<BoxCollider>()!;
        float speed = manager._weapons[manager._currentWeaponIdx].projectilePrefab.Speed();
        var (pitch, yaw) = AimSolver.Solve(manager._shooter, speed, PhysicsWorld.Gravity, target.piece.Transform.TransformPoint(body.center));
        return (Math.Clamp(pitch + Uniform(-2f, 2f), -AimSolver.PitchLimit, AimSolver.PitchLimit),
            Math.Clamp(yaw + Uniform(-2f, 2f), -AimSolver.YawLimit, AimSolver.YawLimit));
    }

    private float Uniform(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
