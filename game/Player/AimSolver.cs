/// <summary>
/// Finds the gun angles whose shot passes through a target point, from the gunner's own transforms: the shot
/// leaves the muzzle (which swings with the gun) along the gun's forward at the projectile's speed and falls
/// under gravity on an exact parabola, as the physics world flies it. Reads the scene; changes nothing. The turn's
/// opening aim and the bench's players use it.
/// </summary>
public static class AimSolver
{
    /// <summary>The gun's pitch limit either way, in degrees (the gunner's own).</summary>
    public const float PitchLimit = Shooter.PitchLimit;

    /// <summary>The gun's yaw limit either way, in degrees (the gunner's own).</summary>
    public const float YawLimit = Shooter.YawLimit;

    /// <summary>
    /// Pitch and yaw in degrees as the gunner stores them (positive pitch tilts the gun down, positive yaw turns it
    /// toward +x), kept within the gun's limits. A target out of reach gives the angles at the nearest limit.
    /// </summary>
    public static (float Pitch, float Yaw) Solve(Shooter shooter, float speed, Vector3 gravity, Vector3 target)
    {
        float pitch = 0f, yaw = 0f;
        for (int round = 0; round < 8; round++)
        {
            // Sideways miss grows with yaw; height at the target grows as the pitch falls (the gun rises).
            yaw = Bisect(-YawLimit, YawLimit, y => Miss(pitch, y).X);
            pitch = -Bisect(-PitchLimit, PitchLimit, p => Miss(-p, yaw).Y);
        }
        return (pitch, yaw);

        Vector3 Miss(float p, float y)
        {
            var (muzzle, velocity) = shooter.LaunchAt(p, y, speed);
            // Where the shot crosses the target's depth.
            float t = velocity.Z > 1e-3f ? (target.Z - muzzle.Z) / velocity.Z : 0f;
            return muzzle + velocity * t + 0.5f * gravity * t * t - target;
        }
    }

    // The root of an increasing function on [lo, hi], or the end nearest to it.
    private static float Bisect(float lo, float hi, Func<float, float> f)
    {
        if (f(lo) >= 0f) return lo;
        if (f(hi) <= 0f) return hi;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (f(mid) < 0f) lo = mid;
            else hi = mid;
        }
        return 0.5f * (lo + hi);
    }
}
