using Convoy.Playtest;
using Engine.Physics;

namespace Game.Tests.Scene;

/// <summary>
/// How much aim each part of a vehicle takes, as the preview arc finds it: a grid of gun angles over the vehicle is
/// walked with the game's own landing prediction, and a part's width is the widest run of neighbouring aims across
/// that land on it along a band at least <c>band</c> degrees tall (its height likewise, along a band as wide), so a
/// sliver one aim thick does not count as room to aim in. Reads the scene; changes nothing.
/// </summary>
internal static class ZoneReach
{
    /// <summary>Angle between two neighbouring aims of the grid, in degrees.</summary>
    public const float Step = 0.02f;

    /// <summary>The name under which the body's own collider (no zone) is reported.</summary>
    public const string Body = "Body";

    /// <summary>Each part's width in yaw and height in pitch, in degrees, for a shot at <paramref name="speed"/>.</summary>
    public static Dictionary<string, (float Yaw, float Pitch)> Widths(GameManager manager, Enemy piece, float speed, float band)
    {
        var (pitch0, pitch1, yaw0, yaw1) = AimBounds(manager, piece, speed, margin: 0.3f);
        int columns = (int)MathF.Ceiling((yaw1 - yaw0) / Step) + 1;
        int rows = (int)MathF.Ceiling((pitch1 - pitch0) / Step) + 1;
        var map = new string?[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                map[r, c] = PartAt(manager, piece, speed, pitch0 + r * Step, yaw0 + c * Step);

        int thick = Math.Max(1, (int)MathF.Ceiling(band / Step));
        var widths = new Dictionary<string, (float Yaw, float Pitch)>();
        for (int r = 0; r + thick <= rows; r++)
            Runs(columns, c => Same(map, r, c, thick, across: false), (part, n) => Widen(widths, part, n * Step, 0f));
        for (int c = 0; c + thick <= columns; c++)
            Runs(rows, r => Same(map, r, c, thick, across: true), (part, n) => Widen(widths, part, 0f, n * Step));
        return widths;
    }

    /// <summary>The yaw, in degrees, from the leftmost to the rightmost corner of any vehicle's colliders.</summary>
    public static float FormationYaw(GameManager manager, float speed)
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var enemy in manager._enemies)
        {
            var (_, _, yaw0, yaw1) = AimBounds(manager, enemy.piece, speed, margin: 0f);
            lo = MathF.Min(lo, yaw0);
            hi = MathF.Max(hi, yaw1);
        }
        return hi - lo;
    }

    // The zone's name, "Body", or none when the shot at these angles lands elsewhere.
    private static string? PartAt(GameManager manager, Enemy piece, float speed, float pitch, float yaw)
    {
        var (muzzle, velocity) = manager._shooter.LaunchAt(pitch, yaw, speed);
        if (!manager._arc.PredictLanding(muzzle, velocity, manager._arcStep, out var landing, out _, out _)) return null;
        var struck = landing.Collider.SceneObject;
        if (struck.GetComponentInParent<Enemy>() != piece) return null;
        return struck.GetComponent<HitLocation>() is { } zone ? zone.type.ToString() : Body;
    }

    // The angles that put the shot through every corner of the piece's colliders, widened by a margin in degrees.
    private static (float Pitch0, float Pitch1, float Yaw0, float Yaw1) AimBounds(GameManager manager, Enemy piece, float speed, float margin)
    {
        float p0 = float.PositiveInfinity, p1 = float.NegativeInfinity, y0 = float.PositiveInfinity, y1 = float.NegativeInfinity;
        var colliders = new List<BoxCollider>();
        piece.SceneObject.GetComponentsInChildren(colliders);
        foreach (var box in colliders)
            for (int corner = 0; corner < 8; corner++)
            {
                var local = box.center + 0.5f * box.size * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                var (pitch, yaw) = AimSolver.Solve(manager._shooter, speed, PhysicsWorld.Gravity, box.Transform.TransformPoint(local));
                p0 = MathF.Min(p0, pitch);
                p1 = MathF.Max(p1, pitch);
                y0 = MathF.Min(y0, yaw);
                y1 = MathF.Max(y1, yaw);
            }
        return (p0 - margin, p1 + margin, y0 - margin, y1 + margin);
    }

    // The part at (row, column) when the next thick - 1 aims up (or across) land on it too, else none.
    private static string? Same(string?[,] map, int row, int column, int thick, bool across)
    {
        var part = map[row, column];
        for (int i = 1; part is not null && i < thick; i++)
            if ((across ? map[row, column + i] : map[row + i, column]) != part) return null;
        return part;
    }

    private static void Runs(int length, Func<int, string?> at, Action<string, int> run)
    {
        int start = 0;
        for (int i = 1; i <= length; i++)
        {
            if (i < length && at(i) == at(start)) continue;
            if (at(start) is { } part) run(part, i - start);
            start = i;
        }
    }

    private static void Widen(Dictionary<string, (float Yaw, float Pitch)> widths, string part, float yaw, float pitch)
    {
        widths.TryGetValue(part, out var w);
        widths[part] = (MathF.Max(w.Yaw, yaw), MathF.Max(w.Pitch, pitch));
    }
}
