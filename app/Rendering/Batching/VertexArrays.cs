using System.Numerics;
using Raylib_cs;

namespace Convoy.App.Rendering.Batching;

/// <summary>
/// Growable vertex arrays in the layout the lit shader reads (position, normal, colour, emission in the second
/// texture coordinate) with 16-bit indices, and the code that writes a renderer's pieces into them in raylib space.
/// Arrays grow by doubling and are never shrunk, so refilling them every frame allocates nothing once warm.
/// </summary>
internal sealed unsafe class VertexArrays
{
    private static float[] _zeroTexCoords = new float[512];

    public const int MaxVertices = ushort.MaxValue + 1;

    public Vector3[] Positions = new Vector3[256];
    public Vector3[] Normals = new Vector3[256];
    public Color[] Colors = new Color[256];
    public Vector2[] Emission = new Vector2[256];
    public ushort[] Indices = new ushort[512];
    public int VertexCount;
    public int IndexCount;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Makes room for <paramref name="vertices"/> and <paramref name="indices"/> more; returns the first new vertex.</summary>
    public int Append(int vertices, int indices)
    {
        int first = VertexCount;
        Grow(ref Positions, first + vertices);
        Grow(ref Normals, first + vertices);
        Grow(ref Colors, first + vertices);
        Grow(ref Emission, first + vertices);
        Grow(ref Indices, IndexCount + indices);
        VertexCount += vertices;
        return first;
    }

    /// <summary>Writes the pieces' triangles for vertices starting at <paramref name="firstVertex"/>, turned around where a piece is mirrored.</summary>
    public void WriteIndices(ReadOnlySpan<MeshPiece> pieces, in Matrix4x4 toSpace, int firstVertex, int baseVertex) =>
        IndexCount = WriteTriangles(pieces, toSpace, Indices, IndexCount, firstVertex - baseVertex);

    /// <summary>
    /// Writes the pieces' triangles into <paramref name="target"/> from <paramref name="at"/>, numbering their vertices
    /// from <paramref name="firstVertex"/>, turned around where a piece is mirrored; returns where the next one goes.
    /// </summary>
    public static int WriteTriangles(ReadOnlySpan<MeshPiece> pieces, in Matrix4x4 toSpace, ushort[] target, int at, int firstVertex)
    {
        int v = firstVertex;
        foreach (var p in pieces)
        {
            bool mirrored = (p.Local * toSpace).GetDeterminant() < 0f;
            var source = p.Geometry.Indices;
            for (int i = 0; i < source.Length; i += 3)
            {
                target[at++] = (ushort)(v + source[i]);
                target[at++] = (ushort)(v + (mirrored ? source[i + 2] : source[i + 1]));
                target[at++] = (ushort)(v + (mirrored ? source[i + 1] : source[i + 2]));
            }
            v += p.Geometry.VertexCount;
        }
        return at;
    }

    /// <summary>
    /// Writes the pieces' vertices from <paramref name="firstVertex"/>, placed by <paramref name="toSpace"/> (engine
    /// object space to the target space, engine convention) and converted to raylib space; returns their bounds.
    /// </summary>
    public (Vector3 Min, Vector3 Max) WriteVertices(ReadOnlySpan<MeshPiece> pieces, in Matrix4x4 toSpace, int firstVertex, Color color, float emission)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int v = firstVertex;
        var glow = new Vector2(emission, 0f);
        foreach (var p in pieces)
        {
            var m = RaylibSpace.Conjugate(p.Local * toSpace);
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var positions = p.Geometry.Positions;
            var normals = p.Geometry.Normals;
            for (int i = 0; i < positions.Length; i++, v++)
            {
                var position = Vector3.Transform(positions[i], m);
                Positions[v] = position;
                var n = Vector3.TransformNormal(normals[i], normalMatrix);
                float length = n.Length();
                Normals[v] = length > 1e-12f ? n / length : Vector3.UnitY;
                Colors[v] = color;
                Emission[v] = glow;
                min = Vector3.Min(min, position);
                max = Vector3.Max(max, position);
            }
        }
        return (min, max);
    }

    /// <summary>Collapses <paramref name="count"/> vertices from <paramref name="first"/> onto one point, so their triangles draw nothing.</summary>
    public void Collapse(int first, int count) => Array.Clear(Positions, first, count);

    /// <summary>
    /// Sends the first <paramref name="vertices"/> vertices and <paramref name="indices"/> indices to a new GPU mesh
    /// whose buffers can be updated in place. The arrays stay ours: the mesh keeps no pointer to them.
    /// </summary>
    public Mesh Upload(int vertices, int indices)
    {
        if (_zeroTexCoords.Length < vertices * 2) _zeroTexCoords = new float[Math.Max(vertices * 2, _zeroTexCoords.Length * 2)];
        var mesh = new Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
        fixed (Vector3* p = Positions)
        fixed (Vector3* n = Normals)
        fixed (Color* c = Colors)
        fixed (Vector2* e = Emission)
        fixed (ushort* i = Indices)
        fixed (float* t = _zeroTexCoords)
        {
            mesh.Vertices = (float*)p;
            mesh.Normals = (float*)n;
            mesh.Colors = (byte*)c;
            mesh.TexCoords2 = (float*)e;
            mesh.TexCoords = t;
            mesh.Indices = i;
            Raylib.UploadMesh(ref mesh, true);
        }
        ForgetArrays(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Clears an uploaded mesh's pointers to managed arrays: raylib frees a mesh's arrays when it is unloaded, and these
    /// must not be. DrawMesh draws by index only while the index pointer is set, so it points at a marker of raylib's
    /// own, freed with the mesh.
    /// </summary>
    public static void ForgetArrays(ref Mesh mesh)
    {
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.TexCoords2 = null;
        mesh.TexCoords = null;
        mesh.Indices = (ushort*)Raylib.MemAlloc(sizeof(ushort));
    }

    /// <summary>Grows <paramref name="array"/> by doubling until it holds <paramref name="needed"/> items.</summary>
    public static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        int size = Math.Max(array.Length, 4);
        while (size < needed) size *= 2;
        Array.Resize(ref array, size);
    }
}
