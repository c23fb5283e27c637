using Engine.Physics;

/// <summary>
/// Turns a drag in screen pixels into degrees of aim that follow what the player sees: a pixel moves the shot's path,
/// where it comes down, by the same share of the window whatever the window's size, the weapon or the range. Sideways
/// that is the landing point's move across the road; up and down it is the path's move across its own flight, so a
/// lobbed shot's landing point walks along the road by rows while a flat shot's sweeps up a vehicle's side at about the
/// same pace on the screen. Without that, one pixel was a fixed fraction of a degree, and near the formation a degree
/// of pitch carried a lob past a whole row.
/// </summary>
public static class PointerAim
{
    /// <summary>
    /// The turn of the gun in degrees (x yaw, y pitch, as a drag gives it) for a drag of <paramref name="pixels"/> at
    /// the gun's current aim, with the shot at <paramref name="speed"/> coming down on the road at
    /// <paramref name="roadHeight"/>, in a window <paramref name="screenHeight"/> pixels tall. A drag of the window's
    /// height moves the landing point <paramref name="reach"/>.X metres across the road, or the path
    /// <paramref name="reach"/>.Y metres across its flight, and never turns the gun more than
    /// <paramref name="mostTurnPerScreen"/> degrees (the rate where the path hardly moves or never comes down).
    /// </summary>
    public static Vector2 Turn(Shooter shooter, Vector2 pixels, float speed, float roadHeight, float screenHeight,
        Vector2 reach, float mostTurnPerScreen)
    {
        if (pixels == Vector2.Zero) return Vector2.Zero;
        float height = Math.Max(screenHeight, 1f);
        float mostPerPixel = mostTurnPerScreen / height;
        var (across, along) = PathShiftPerDegree(shooter, speed, roadHeight);
        return new Vector2(pixels.X * PerPixel(reach.X / height, across, mostPerPixel),
            pixels.Y * PerPixel(reach.Y / height, along, mostPerPixel));
    }

    /// <summary>
    /// How many metres a degree of yaw moves the landing point across the road, and a degree of pitch moves the path
    /// across its own flight where it comes down; zero for an axis on which a shot at the aim or beside it never lands.
    /// </summary>
    public static (float Across, float Along) PathShiftPerDegree(Shooter shooter, float speed, float roadHeight)
    {
        float pitch = shooter._xRot, yaw = shooter._yRot;
        var (spreadAcross, spreadAlong) = LandingSpread.At(shooter, speed, roadHeight);
        float across = spreadAcross is float a ? a / (2f * LandingSpread.Probe) : 0f;
        float along = spreadAlong is float b
            ? b / (2f * LandingSpread.Probe) * DescentSine(shooter, pitch, yaw, speed, roadHeight)
            : 0f;
        return (across, along);
    }

    private static float PerPixel(float metresPerPixel, float metresPerDegree, float mostPerPixel) =>
        Coarse(metresPerDegree > 0f ? Math.Min(metresPerPixel / metresPerDegree, mostPerPixel) : mostPerPixel);

    /// <summary>
    /// <paramref name="value"/> kept to 8 significant bits (steps of under half a percent, which no hand feels). The
    /// rates come through sines and cosines whose last bits differ between the platforms' maths libraries; kept
    /// coarse, the same drag turns the gun by the same degrees on every platform, so a replay aims alike everywhere.
    /// </summary>
    private static float Coarse(float value)
    {
        if (!(value > 0f) || float.IsInfinity(value)) return value;
        float quantum = MathF.ScaleB(1f, MathF.ILogB(value) - 8);
        return MathF.Round(value / quantum) * quantum;
    }

    // The sine of the angle at which the shot meets the road: how much of a move along the road is a move across the path.
    private static float DescentSine(Shooter shooter, float pitch, float yaw, float speed, float roadHeight)
    {
        var (muzzle, velocity) = shooter.LaunchAt(pitch, yaw, speed);
        float g = -PhysicsWorld.Gravity.Y;
        float fall = velocity.Y * velocity.Y + 2f * g * (muzzle.Y - roadHeight);
        if (!(fall > 0f)) return 0f;
        float horizontal = velocity.X * velocity.X + velocity.Z * velocity.Z;
        return MathF.Sqrt(fall / (fall + horizontal));
    }
}
