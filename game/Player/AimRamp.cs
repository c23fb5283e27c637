/// <summary>
/// How the keys and the stick speed up the longer they are held: a fine start, so a tap or a short press moves the gun
/// a tenth of a degree a frame at most and a zone can be reached step by step, then a ramp up to the full rate for
/// sweeping across the formation. Each axis ramps on its own and starts again when it is let go or reversed; fine aim
/// never leaves the fine start. Designer data on <see cref="AimInput"/>.
/// </summary>
public sealed class AimRamp
{
    /// <summary>Degrees per second at the start of a press, and all along while fine aim is held.</summary>
    public float fineRate = 6f;

    /// <summary>Seconds a press stays at the fine rate before it speeds up.</summary>
    public float fineSeconds = 0.15f;

    /// <summary>Seconds from the fine rate to the full rate.</summary>
    public float rampSeconds = 0.6f;

    /// <summary>The most one frame of the fine start turns the gun, in degrees, however long the frame.</summary>
    public float fineStepLimit = 0.1f;

    /// <summary>
    /// One frame's turn along one axis, in degrees: <paramref name="deflection"/> (-1..1) at the rate for how long
    /// the axis has been held in this direction (<paramref name="axis"/>, which this updates), up to
    /// <paramref name="fullRate"/> degrees per second.
    /// </summary>
    public float Step(ref Axis axis, float deflection, float fullRate, float dt, bool fine)
    {
        int sign = Math.Sign(deflection);
        if (sign == 0 || sign != axis.Sign) axis.HeldSeconds = 0f;
        axis.Sign = sign;
        if (sign == 0) return 0f;

        bool starting = fine || axis.HeldSeconds < fineSeconds;
        float ramp = rampSeconds > 0f ? Math.Clamp((axis.HeldSeconds - fineSeconds) / rampSeconds, 0f, 1f) : 1f;
        float rate = starting ? fineRate : fineRate + (fullRate - fineRate) * ramp;
        float step = deflection * rate * dt;
        if (starting) step = Math.Clamp(step, -fineStepLimit, fineStepLimit);
        axis.HeldSeconds += dt;
        return step;
    }

    /// <summary>One axis's press: its direction and for how long it has been held that way.</summary>
    public struct Axis
    {
        public int Sign;
        public float HeldSeconds;
    }
}
