using System.Numerics;
using Engine.Rendering;

namespace Convoy.App.Rendering;

/// <summary>
/// The unit primitives as vertex data, centred on their origin, in raylib's right-handed convention (front faces
/// counter-clockwise), generated once per kind and detail level. Round shapes come in three detail levels so a
/// small part is not drawn with as many segments as a large one: at this game's camera distances a part under
/// 0.6 units spans at most a few dozen pixels, where ten segments around are indistinguishable from twenty-four.
/// The shadow pass draws coarser shapes of each level (see <see cref="Outline"/>): a shadow map texel is 0.073 units
/// (0.037 at High), and each level's outline lies within half a Low texel of the shape drawn in colour.
/// </summary>
internal sealed class PrimitiveGeometry
{
    public const int DetailLevels = 3;

    private static readonly PrimitiveGeometry?[] Cache = new PrimitiveGeometry?[(int)MeshKind.Model * DetailLevels];
    private static readonly PrimitiveGeometry?[] OutlineCache = new PrimitiveGeometry?[(int)MeshKind.Model * DetailLevels];
    private static readonly int[] Slices = [10, 16, 24];
    private static readonly int[] Rings = [6, 10, 16];
    // The fewest segments that keep each level's largest part within half a Low texel of its shape in colour.
    private static readonly int[] OutlineSlices = [8, 14, 18];
    private static readonly int[] OutlineRings = [4, 8, 10];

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
    public static PrimitiveGeometry Of(MeshKind kind, int detail) => Shape(kind, detail, Cache, Slices, Rings);

    /// <summary>
    /// The same shape with fewer segments and each corner once, for the shadow pass, where vertices and triangles are
    /// most of the cost and a texel is wider than the difference. It has positions only (its normals are zero).
    /// </summary>
    public static PrimitiveGeometry Outline(MeshKind kind, int detail) => Shape(kind, detail, OutlineCache, OutlineSlices, OutlineRings, weld: true);

    private static PrimitiveGeometry Shape(MeshKind kind, int detail, PrimitiveGeometry?[] cache, int[] slices, int[] rings, bool weld = false)
    {
        if (kind == MeshKind.Model) throw new ArgumentException("Model files are not primitives.", nameof(kind));
        detail = Math.Clamp(detail, 0, DetailLevels - 1);
        ref var slot = ref cache[(int)kind * DetailLevels + detail];
        if (slot is not null) return slot;
        var shape = kind switch
        {
            MeshKind.Cube => Box(),
            MeshKind.Sphere => Sphere(rings[detail], slices[detail], hemisphere: false),
            MeshKind.Capsule => Sphere(Math.Max(rings[detail] / 2, 2), slices[detail], hemisphere: true),
            MeshKind.Cylinder => Cylinder(slices[detail], capped: true, topRadius: 0.5f),
            MeshKind.Cone => Cylinder(slices[detail], capped: true, topRadius: 0f),
            MeshKind.Plane => Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        return slot = weld ? Welded(shape) : shape;
    }

    /// <summary>A cylinder without end caps, for a capsule's body between its two domes; its outline when <paramref name="outline"/>.</summary>
    public static PrimitiveGeometry OpenCylinder(int detail, bool outline = false)
    {
        detail = Math.Clamp(detail, 0, DetailLevels - 1);
        ref var slot = ref OpenCylinders[outline ? DetailLevels + detail : detail];
        return slot ??= outline ? Welded(Cylinder(OutlineSlices[detail], capped: false, topRadius: 0.5f)) : Cylinder(Slices[detail], capped: false, topRadius: 0.5f);
    }

    // One vertex where several share a position (the seams, the poles, the box's corners), and no triangle left with
    // two corners in one place: the shape drawn is the same, with about half the vertices and no zero-area triangles.
    private static PrimitiveGeometry Welded(PrimitiveGeometry shape)
    {
        const float sameSquared = 1e-8f;
        var positions = new List<Vector3>();
        var map = new int[shape.VertexCount];
        for (int i = 0; i < shape.VertexCount; i++)
        {
            var p = shape.Positions[i];
            int found = positions.FindIndex(q => Vector3.DistanceSquared(p, q) < sameSquared);
            if (found < 0)
            {
                found = positions.Count;
                positions.Add(p);
            }
            map[i] = found;
        }
        var indices = new List<ushort>();
        for (int i = 0; i < shape.Indices.Length; i += 3)
        {
            int a = map[shape.Indices[i]], b = map[shape.Indices[i + 1]], c = map[shape.Indices[i + 2]];
            if (a == b || b == c || a == c) continue;
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }
        return new PrimitiveGeometry(positions.ToArray(), new Vector3[positions.Count], indices.ToArray());
    }

    private static readonly PrimitiveGeometry?[] OpenCylinders = new PrimitiveGeometry?[DetailLevels * 2];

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
