using System.Numerics;
using Engine.Rendering;

namespace Convoy.App.Rendering;

/// <summary>
/// The unit primitives as vertex data, centred on their origin, in raylib's right-handed convention (front faces
/// counter-clockwise), generated once per kind and detail level. Round shapes come in three detail levels so a
/// small part is not drawn with as many segments as a large one: at this game's camera distances a part under
/// 0.6 units spans at most a few dozen pixels, where ten segments around are indistinguishable from twenty-four.
/// </summary>
internal sealed class PrimitiveGeometry
{
    public const int DetailLevels = 3;

    private static readonly PrimitiveGeometry?[] Cache = new PrimitiveGeometry?[(int)MeshKind.Model * DetailLevels];
    private static readonly int[] Slices = [10, 16, 24];
    private static readonly int[] Rings = [6, 10, 16];

    private PrimitiveGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;

    /// <summary>The detail level for a part whose largest extent in world units is <paramref name="worldSize"/>.</summary>
    public static int DetailFor(float worldSize) => worldSize < 0.6f ? 0 : worldSize < 2.5f ? 1 : 2;

    /// <summary>
    /// The shape of <paramref name="kind"/>; for <see cref="MeshKind.Capsule"/> the cap, a dome of diameter 1 from
    /// y 0 to 0.5 (the capsule's body is an open <see cref="OpenCylinder"/>).
    /// </summary>
    public static PrimitiveGeometry Of(MeshKind kind, int detail)
    {
        if (kind == MeshKind.Model) throw new ArgumentException("Model files are not primitives.", nameof(kind));
        detail = Math.Clamp(detail, 0, DetailLevels - 1);
        ref var slot = ref Cache[(int)kind * DetailLevels + detail];
        return slot ??= kind switch
        {
            MeshKind.Cube => Box(),
            MeshKind.Sphere => Sphere(Rings[detail], Slices[detail], hemisphere: false),
            MeshKind.Capsule => Sphere(Math.Max(Rings[detail] / 2, 2), Slices[detail], hemisphere: true),
            MeshKind.Cylinder => Cylinder(Slices[detail], capped: true, topRadius: 0.5f),
            MeshKind.Cone => Cylinder(Slices[detail], capped: true, topRadius: 0f),
            MeshKind.Plane => Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    /// <summary>A cylinder without end caps, for a capsule's body between its two domes.</summary>
    public static PrimitiveGeometry OpenCylinder(int detail)
    {
        detail = Math.Clamp(detail, 0, DetailLevels - 1);
        ref var slot = ref OpenCylinders[detail];
        return slot ??= Cylinder(Slices[detail], capped: false, topRadius: 0.5f);
    }

    private static readonly PrimitiveGeometry?[] OpenCylinders = new PrimitiveGeometry?[DetailLevels];

    private static PrimitiveGeometry Box()
    {
        var b = new Builder();
        // Each face: normal n and two edges u, v with u × v = n, so the corners run counter-clockwise seen from outside.
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.Build();
    }

    private static PrimitiveGeometry Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        Quad(b, Vector3.Zero, n, Vector3.UnitZ * 0.5f, Vector3.UnitX * 0.5f);
        return b.Build();
    }

    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v) => Quad(b, n * 0.5f, n, u * 0.5f, v * 0.5f);

    private static void Quad(Builder b, Vector3 centre, Vector3 n, Vector3 u, Vector3 v)
    {
        int first = b.Count;
        b.Vertex(centre - u - v, n);
        b.Vertex(centre + u - v, n);
        b.Vertex(centre + u + v, n);
        b.Vertex(centre - u + v, n);
        b.Triangle(first, first + 1, first + 2);
        b.Triangle(first, first + 2, first + 3);
    }

    // Rings run from the top pole down; a hemisphere stops at the equator (y 0).
    private static PrimitiveGeometry Sphere(int rings, int slices, bool hemisphere)
    {
        var b = new Builder();
        float lastPhi = hemisphere ? MathF.PI / 2f : MathF.PI;
        for (int i = 0; i <= rings; i++)
        {
            float phi = lastPhi * i / rings;
            float y = MathF.Cos(phi), r = MathF.Sin(phi);
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(r * MathF.Sin(theta), y, r * MathF.Cos(theta));
                b.Vertex(n * 0.5f, n);
            }
        }
        Strip(b, 0, rings, slices);
        return b.Build();
    }

    // Height 1 centred on the origin; a top radius of 0 makes a cone.
    private static PrimitiveGeometry Cylinder(int slices, bool capped, float topRadius)
    {
        var b = new Builder();
        const float bottomRadius = 0.5f;
        float slope = bottomRadius - topRadius;
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2f * MathF.PI * j / slices;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            var n = Vector3.Normalize(new Vector3(s, slope, c));
            b.Vertex(new Vector3(s * topRadius, 0.5f, c * topRadius), n);
        }
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2f * MathF.PI * j / slices;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            var n = Vector3.Normalize(new Vector3(s, slope, c));
            b.Vertex(new Vector3(s * bottomRadius, -0.5f, c * bottomRadius), n);
        }
        Strip(b, 0, 1, slices);
        if (capped)
        {
            if (topRadius > 0f) Disc(b, 0.5f, topRadius, slices, up: true);
            Disc(b, -0.5f, bottomRadius, slices, up: false);
        }
        return b.Build();
    }

    private static void Disc(Builder b, float y, float radius, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Count;
        b.Vertex(new Vector3(0f, y, 0f), n);
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2f * MathF.PI * j / slices;
            b.Vertex(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius), n);
        }
        for (int j = 0; j < slices; j++)
        {
            if (up) b.Triangle(centre, centre + 1 + j, centre + 2 + j);
            else b.Triangle(centre, centre + 2 + j, centre + 1 + j);
        }
    }

    // Quads between consecutive rows of slices + 1 vertices each, rows going downward.
    private static void Strip(Builder b, int first, int rows, int slices)
    {
        int stride = slices + 1;
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < slices; j++)
        {
            int a = first + i * stride + j, below = a + stride;
            b.Triangle(a, below, below + 1);
            b.Triangle(a, below + 1, a + 1);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public void Vertex(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(normal);
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public PrimitiveGeometry Build() => new(_positions.ToArray(), _normals.ToArray(), _indices.ToArray());
    }
}
