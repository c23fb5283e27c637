using System.Numerics;
using Engine;
using Raylib_cs;

namespace Convoy.App.Rendering.Shadows;

/// <summary>
/// Where the shadow map lies in one frame. The light sees a square of <see cref="Resolution"/> × <see cref="Resolution"/>
/// texels over <see cref="ShadowPlacement.Distance"/> units, centred half that distance ahead of the camera and snapped to whole
/// texels of a grid fixed in the light's space (so edges do not crawl as the camera moves); of that square only the
/// texels that can shade something the camera sees are drawn: the rectangle <see cref="X0"/>, <see cref="Y0"/>,
/// <see cref="Width"/>, <see cref="Height"/> of grid texels around the view's part of the receivers' height band,
/// padded by the filter's reach. A texel holds the same depth whatever the rectangle, so fitting changes nothing seen.
/// Two placements are equal exactly when a map drawn for one serves the other.
/// </summary>
internal readonly record struct ShadowPlacement(Quaternion Rotation, int GridX, int GridY, float EyeZ, int X0, int Y0, int Width, int Height, float Texel, float Depth, int Resolution)
{
    /// <summary>How far from the camera shadows are drawn, in world units: the truck to the formation's last row.</summary>
    public const float Distance = 75f;

    // The lit shader's filter reads up to 1.5 texels from a point pushed 1.5 texels along its normal; a little more.
    private const int FilterReach = 4;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// The placement for a light shining along <paramref name="lightDirection"/> (engine space, unit length) onto what
    /// <paramref name="view"/> sees at <paramref name="aspect"/>, where every receiver lies between heights
    /// <paramref name="lowest"/> and <paramref name="highest"/>; <paramref name="fit"/> false keeps the whole square.
    /// </summary>
    public static ShadowPlacement For(Vector3 lightDirection, in ViewPose view, float aspect, int resolution, float lowest, float highest, bool fit = true)
    {
        float radius = Distance * 0.5f;
        float texel = Distance / resolution;
        var rotation = Rotations.LookRotation(lightDirection);
        var inverse = Quaternion.Inverse(rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var centre = Vector3.Transform(view.Position + forward * radius, inverse);
        int gridX = (int)MathF.Floor(centre.X / texel), gridY = (int)MathF.Floor(centre.Y / texel);
        float depth = radius * 4f;
        var eyeLocal = new Vector3(gridX * texel, gridY * texel, centre.Z - depth * 0.5f);
        int half = resolution / 2;
        int x0 = gridX - half, y0 = gridY - half, x1 = gridX + half, y1 = gridY + half;

        if (fit && highest >= lowest)
        {
            var bounds = ViewedBand(view, aspect, lowest, highest, inverse, FarthestCorner(view.Position, eyeLocal, radius, depth, rotation));
            if (bounds.Min.X > bounds.Max.X) return new ShadowPlacement(rotation, gridX, gridY, eyeLocal.Z, x0, y0, 0, 0, texel, depth, resolution);
            x0 = Math.Max(x0, (int)MathF.Floor(bounds.Min.X / texel) - FilterReach);
            y0 = Math.Max(y0, (int)MathF.Floor(bounds.Min.Y / texel) - FilterReach);
            x1 = Math.Min(x1, (int)MathF.Ceiling(bounds.Max.X / texel) + FilterReach);
            y1 = Math.Min(y1, (int)MathF.Ceiling(bounds.Max.Y / texel) + FilterReach);
        }
        return new ShadowPlacement(rotation, gridX, gridY, eyeLocal.Z, x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0), texel, depth, resolution);
    }

    /// <summary>Where the light looks from (engine space): behind the square's centre by half the depth.</summary>
    public Vector3 Eye => Vector3.Transform(new Vector3(GridX * Texel, GridY * Texel, EyeZ), Rotation);

    /// <summary>The light's view matrix (raylib convention): light space with the eye at the origin.</summary>
    public Matrix4x4 View => RaylibSpace.View(Eye, Rotation);

    /// <summary>The orthographic projection of the drawn rectangle, depth from the eye to <see cref="Depth"/>.</summary>
    public Matrix4x4 Projection
    {
        get
        {
            double left = (X0 - GridX) * (double)Texel, bottom = (Y0 - GridY) * (double)Texel;
            return Raymath.MatrixOrtho(left, left + Width * (double)Texel, bottom, bottom + Height * (double)Texel, 0.01, Depth);
        }
    }

    /// <summary>Whether a sphere (engine space) may cast into the drawn rectangle: inside it across, at any depth before its far end.</summary>
    public bool MayCast(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, Quaternion.Inverse(Rotation));
        return p.X + radius >= X0 * Texel && p.X - radius <= (X0 + Width) * Texel
            && p.Y + radius >= Y0 * Texel && p.Y - radius <= (Y0 + Height) * Texel
            && p.Z + radius >= EyeZ && p.Z - radius <= EyeZ + Depth;
    }

    // The light's box (the whole square, eye to far end): no receiver beyond its farthest corner takes a shadow.
    private static float FarthestCorner(Vector3 from, Vector3 eyeLocal, float radius, float depth, Quaternion rotation)
    {
        float farthest = 0f;
        for (int c = 0; c < 8; c++)
        {
            var local = eyeLocal + new Vector3((c & 1) == 0 ? -radius : radius, (c & 2) == 0 ? -radius : radius, (c & 4) == 0 ? 0f : depth);
            farthest = MathF.Max(farthest, Vector3.Distance(from, Vector3.Transform(local, rotation)));
        }
        return farthest;
    }

    // The light-space bounds (x, y) of the view's volume from its near plane to `far` within the height band: the
    // twelve edges of that frustum clipped to the band, whose ends are the corners of the part inside it.
    private static (Vector2 Min, Vector2 Max) ViewedBand(in ViewPose view, float aspect, float lowest, float highest, Quaternion toLight, float far)
    {
        far = MathF.Min(far, view.Far);
        Span<Vector3> corners = stackalloc Vector3[8];
        float tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f), tanX = tanY * aspect;
        for (int c = 0; c < 8; c++)
        {
            float d = (c & 4) == 0 ? view.Near : far;
            var local = new Vector3(((c & 1) == 0 ? -tanX : tanX) * d, ((c & 2) == 0 ? -tanY : tanY) * d, d);
            corners[c] = view.Position + Vector3.Transform(local, view.Rotation);
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int a = 0; a < 8; a++)
        for (int bit = 1; bit <= 4; bit <<= 1)
        {
            if ((a & bit) != 0) continue;
            var from = corners[a];
            var to = corners[a | bit];
            if (!ClipToBand(ref from, ref to, lowest, highest)) continue;
            Include(from, toLight, ref min, ref max);
            Include(to, toLight, ref min, ref max);
        }
        return (min, max);
    }

    private static bool ClipToBand(ref Vector3 from, ref Vector3 to, float lowest, float highest)
    {
        float t0 = 0f, t1 = 1f, dy = to.Y - from.Y;
        if (MathF.Abs(dy) < 1e-6f)
        {
            if (from.Y < lowest || from.Y > highest) return false;
        }
        else
        {
            float a = (lowest - from.Y) / dy, b = (highest - from.Y) / dy;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        var start = Vector3.Lerp(from, to, t0);
        to = Vector3.Lerp(from, to, t1);
        from = start;
        return true;
    }

    private static void Include(Vector3 world, Quaternion toLight, ref Vector2 min, ref Vector2 max)
    {
        var p = Vector3.Transform(world, toLight);
        min = Vector2.Min(min, new Vector2(p.X, p.Y));
        max = Vector2.Max(max, new Vector2(p.X, p.Y));
    }
}
