namespace Engine;

/// <summary>A 2D vector of 32-bit signed integers (a grid cell: x the column, y the row).</summary>
public readonly record struct Int2(int x, int y)
{
    public static readonly Int2 Zero = new(0, 0);

    public static Int2 operator +(Int2 a, Int2 b) => new(a.x + b.x, a.y + b.y);
    public static Int2 operator -(Int2 a, Int2 b) => new(a.x - b.x, a.y - b.y);

    public override string ToString() => $"({x}, {y})";
}
