/// <summary>
/// Keeps the keys' and the stick's aim even over the road. Near the formation a degree of pitch sends the landing
/// point several metres along the road, where a degree of yaw moves it about one across, so a held Up would carry the
/// reticle past every row and off the screen while Right only crosses a lane. The pitch is slowed by how much
/// further its landing point moves at the current aim, so both keys move the reticle over the road at about the
/// same speed; the pointer keeps its own feel and is not paced.
/// </summary>
public static class AimPace
{
    // Degrees either side of the aim at which the landing point is looked at.
    private const float Probe = 0.25f;

    /// <summary>
    /// The factor (at least <paramref name="least"/>, at most 1) for a key or stick pitch step at the gun's current aim,
    /// with the shot at <paramref name="speed"/> landing on the road at <paramref name="roadHeight"/>. 1 when a
    /// shot at the aim or beside it never comes down to the road.
    /// </summary>
    public static float PitchScale(Shooter shooter, float speed, float roadHeight, float least)
    {
        float pitch = shooter._xRot, yaw = shooter._yRot;
        if (!Landing(shooter, pitch, yaw - Probe, speed, roadHeight, out var left)
            || !Landing(shooter, pitch, yaw + Probe, speed, roadHeight, out var right)
            || !Landing(shooter, pitch - Probe, yaw, speed, roadHeight, out var far)
            || !Landing(shooter, pitch + Probe, yaw, speed, roadHeight, out var near))
            return 1f;
        float across = Vector3.Distance(left, right);
        float along = Vector3.Distance(far, near);
        if (!(along > across)) return 1f;
        return Math.Max(across / along, least);
    }

    private static bool Landing(Shooter shooter, float pitch, float yaw, float speed, float roadHeight, out Vector3 landing)
    {
        var (muzzle, velocity) = shooter.LaunchAt(pitch, yaw, speed);
        return ProjecileArc.LandingAtHeight(muzzle, velocity, roadHeight, out landing);
    }
}
