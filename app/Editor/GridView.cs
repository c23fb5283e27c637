using System.Numerics;
using Convoy.App.Rendering;
using Engine;

namespace Convoy.App.Editor;

/// <summary>
/// The editor's camera over the formation grid, and the mapping between the grid's cells and the window: each
/// cell's outline on screen, and the cell under a point. The view looks down the road from behind and above the
/// grid, tilted so that every row is seen; row 0 (the front row, nearest the convoy) is at the bottom.
/// </summary>
internal sealed class GridView
{
    private const float Pitch = 58f;
    private const float FieldOfView = 50f;

    private readonly Vector3 _origin;
    private readonly float _width, _length;
    private readonly int _columns, _rows;

    /// <param name="origin">The grid's anchor in the world: the centre of its cells.</param>
    public GridView(Vector3 origin, float width, float length, int columns, int rows)
    {
        _origin = origin;
        _width = width;
        _length = length;
        _columns = columns;
        _rows = rows;
    }

    public static GridView Of(GameGrid grid) => new(grid.Transform.Position, grid.width, grid.length, grid.columns, grid.rows);

    /// <summary>
    /// The pose to draw the scene from in a window <paramref name="width"/> × <paramref name="height"/> whose left
    /// <paramref name="leftMargin"/> pixels are covered by a panel: the grid fills the rest, centred in it.
    /// </summary>
    public ViewPose Pose(float width, float height, float leftMargin, Color4 clear)
    {
        var rotation = Rotations.FromEuler(Pitch, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanY = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float aspect = width / MathF.Max(height, 1f);
        float free = MathF.Max(width - leftMargin, width * 0.25f) / width;
        // Far enough back that the grid's length fits the height and its width (with a cell to spare) the free width.
        float byLength = _length * 0.56f / tanY;
        float byWidth = (_width + _width / _columns) * 0.5f / (tanY * aspect * free);
        float distance = MathF.Max(byLength, byWidth) + 2f;
        // Sideways so the grid's centre lands in the middle of the free part (its x in normalised screen units).
        float centreX = 1f - free;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var position = _origin - forward * distance - right * (centreX * distance * tanY * aspect);
        return new ViewPose(position, rotation, FieldOfView, 0.1f, 500f, clear);
    }

    /// <summary>The world point on the ground at the centre of <paramref name="cell"/>, corner offsets in cell units (±0.5).</summary>
    public Vector3 CellPoint(Int2 cell, float dx = 0f, float dz = 0f)
    {
        float cw = _width / _columns, cl = _length / _rows;
        return _origin + new Vector3(cw * (0.5f + cell.x + dx) - _width * 0.5f, 0f, cl * (0.5f + cell.y + dz) - _length * 0.5f);
    }

    /// <summary>
    /// Where <paramref name="world"/> appears in a window of <paramref name="width"/> × <paramref name="height"/> seen from
    /// <paramref name="pose"/> (pixels from the top left); false when it is behind the camera.
    /// </summary>
    public static bool Project(in ViewPose pose, Vector3 world, float width, float height, out Vector2 screen)
    {
        var local = Vector3.Transform(world - pose.Position, Quaternion.Inverse(pose.Rotation));
        screen = default;
        if (local.Z <= pose.Near) return false;
        float tanY = MathF.Tan(pose.FieldOfView * 0.5f * Rotations.Deg2Rad);
        float aspect = width / MathF.Max(height, 1f);
        float ndcX = local.X / (local.Z * tanY * aspect);
        float ndcY = local.Y / (local.Z * tanY);
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
        return true;
    }

    /// <summary>The cell's four corners on screen, in order around it; false when any is behind the camera.</summary>
    public bool Outline(in ViewPose pose, Int2 cell, float width, float height, Span<Vector2> corners)
    {
        return Project(pose, CellPoint(cell, -0.5f, -0.5f), width, height, out corners[0])
            & Project(pose, CellPoint(cell, 0.5f, -0.5f), width, height, out corners[1])
            & Project(pose, CellPoint(cell, 0.5f, 0.5f), width, height, out corners[2])
            & Project(pose, CellPoint(cell, -0.5f, 0.5f), width, height, out corners[3]);
    }

    /// <summary>The cell whose outline holds <paramref name="point"/>, or none.</summary>
    public Int2? CellAt(in ViewPose pose, Vector2 point, float width, float height)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _columns; c++)
                if (Outline(pose, new Int2(c, r), width, height, corners) && Inside(corners, point)) return new Int2(c, r);
        return null;
    }

    // A convex outline holds the point when it is on the same side of every edge.
    private static bool Inside(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
