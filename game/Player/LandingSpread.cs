/// <summary>
/// How far the shot's landing point on the road moves for a small turn of the gun either side of its current aim:
/// the one measure both the keys' pacing and the pointer's drag scale read, so the two stay looking at the same spot.
/// </summary>
public static class LandingSpread
{
    /// <summary>Degrees either side of the aim at which the landing point is looked at.</summary>
    public const float Probe = 0.25f;

    /// <summary>
    /// The metres between the landing points at yaw ±<see cref="Probe"/> (across) and at pitch ±<see cref="Probe"/>
    /// (along), with the shot at <paramref name="speed"/> coming down at <paramref name="roadHeight"/>; null for an
    /// axis on which a shot beside the aim never comes down.
    /// </summary>
    public static (float? Across, float? Along) At(Shooter shooter, float speed, float roadHeight)
    {
        float pitch = shooter._xRot, yaw = shooter._yRot;
        float? across = null, along = null;
        if (Landing(shooter, pitch, yaw - Probe, speed, roadHeight, out var left)
            && Landing(shooter, pitch, yaw + Probe, speed, roadHeight, out var right))
            across = Vector3.Distance(left, right);
        if (Landing(shooter, pitch - Probe, yaw, speed, roadHeight, out var far)
            && Landing(shooter, pitch + Probe, yaw, speed, roadHeight, out var near))
            along = Vector3.Distance(far, near);
        return (across, along);
    }

    private static bool Landing(Shooter shooter, float pitch, float yaw, float speed, float roadHeight, out Vector3 landing)
    {
        var (muzzle, velocity) = shooter.LaunchAt(pitch, yaw, speed);
        return ProjecileArc.LandingAtHeight(muzzle, velocity, roadHeight, out landing);
    }
}
