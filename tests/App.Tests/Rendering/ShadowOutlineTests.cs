using System.Numerics;
using Convoy.App.Rendering;
using Convoy.App.Rendering.Batching;
using Engine.Rendering;

namespace Convoy.App.Tests.Rendering;

/// <summary>
/// The coarser shapes the shadow pass draws: close enough to the shapes drawn in colour that a shadow does not
/// change, closed and turned the same way where the shape is closed, and per group exactly the shown casting parts.
/// </summary>
public sealed class ShadowOutlineTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly SceneBatches _batches = new();

    public void Dispose()
    {
        _batches.Dispose();
        _engine.Dispose();
    }

    // Each detail level's largest part (world units; the last level has no bound, 4 units is a large rock) and half a
    // Low texel (75 units over 1024 texels).
    private static readonly float[] LargestOfLevel = [0.6f, 2.5f, 4f];
    private const float Allowed = 75f / 1024f / 2f;

    public static TheoryData<MeshKind, int> RoundShapes()
    {
        var data = new TheoryData<MeshKind, int>();
        foreach (var kind in new[] { MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Cone, MeshKind.Capsule })
            for (int detail = 0; detail < PrimitiveGeometry.DetailLevels; detail++) data.Add(kind, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void An_outline_lies_within_half_a_texel_of_the_shape_drawn_in_colour(MeshKind kind, int detail)
    {
        var outline = PrimitiveGeometry.Outline(kind, detail);
        var shape = PrimitiveGeometry.Of(kind, detail);
        Assert.True(outline.Indices.Length < shape.Indices.Length, $"{kind} {detail}: the outline has {outline.Indices.Length / 3} triangles, the shape {shape.Indices.Length / 3}");
        Assert.True(outline.VertexCount < shape.VertexCount);
        // Both are chords of the same round surface: how far inside it each cuts is what a shadow's edge can move by.
        float gap = MathF.Abs(Sag(outline, kind) - Sag(shape, kind)) * LargestOfLevel[detail];
        Assert.True(gap <= Allowed, $"{kind} at detail {detail}: the outline's edge is {gap:F4} units from the shape's (half a texel is {Allowed:F4})");
    }

    [Theory]
    [InlineData(MeshKind.Cube)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Cone)]
    public void A_closed_outline_stays_closed_and_faces_out_as_its_shape_does(MeshKind kind)
    {
        for (int detail = 0; detail < PrimitiveGeometry.DetailLevels; detail++)
        {
            var outline = PrimitiveGeometry.Outline(kind, detail);
            var shape = PrimitiveGeometry.Of(kind, detail);
            // Closed and consistently turned: every edge runs once each way. Turned outward: it encloses a positive volume
            // near the shape's (coarser chords cut a little off).
            var edges = new HashSet<(int, int)>();
            for (int i = 0; i < outline.Indices.Length; i += 3)
                for (int e = 0; e < 3; e++)
                    Assert.True(edges.Add((outline.Indices[i + e], outline.Indices[i + (e + 1) % 3])), $"{kind} {detail}: an edge runs twice the same way");
            Assert.All(edges, edge => Assert.Contains((edge.Item2, edge.Item1), edges));
            float volume = Volume(outline), expected = Volume(shape);
            Assert.True(volume > expected * 0.8f && volume <= expected * 1.01f, $"{kind} {detail}: the outline encloses {volume:F4}, the shape {expected:F4}");
        }
    }

    [Fact]
    public void A_group_outline_holds_its_shown_casting_parts_where_they_are_and_follows_their_changes()
    {
        var root = new SceneObject("Vehicle");
        var body = Part(root, "Body", new Vector3(0f, 1f, 0f), castShadows: true);
        var wheel = Part(root, "Wheel", new Vector3(2f, 0f, 0f), castShadows: true);
        Part(root, "Decal", new Vector3(0f, 3f, 0f), castShadows: false);
        root.Transform.Position = new Vector3(10f, 0f, 20f);
        Frame();
        var group = Assert.Single(_batches.Groups);
        var outline = group.Outline;
        outline.Refresh(group);
        Assert.Equal(2 * 8, outline.VertexCount);
        Assert.Equal(2 * 12 * 3, outline.IndexCount);
        // In the root's space, raylib convention, like the merged mesh: the decal (no shadow) is not there.
        var (min, max) = Bounds(outline);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), min, new Vector3Comparer());
        Assert.Equal(new Vector3(2.5f, 1.5f, 0.5f), max, new Vector3Comparer());

        wheel.Enabled = false;
        Frame();
        outline.Refresh(group);
        Assert.Equal(8, outline.VertexCount);

        wheel.Enabled = true;
        body.Transform.LocalPosition = new Vector3(0f, 1f, 4f);
        Frame();
        outline.Refresh(group);
        Assert.Equal(16, outline.VertexCount);
        Assert.Equal(-4.5f, Bounds(outline).Min.Z, 4);
    }

    private void Frame()
    {
        _engine.Step();
        _batches.BeginFrame();
        foreach (var r in RenderWorld.Current.MeshRenderers)
            if (r.color.a >= 1f) _batches.Track(r);
        _batches.EndFrame();
    }

    private static MeshRenderer Part(SceneObject parent, string name, Vector3 position, bool castShadows)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.castShadows = castShadows;
        return r;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(Convoy.App.Rendering.Shadows.GroupOutline outline)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < outline.VertexCount; i++)
        {
            min = Vector3.Min(min, outline.Positions[i]);
            max = Vector3.Max(max, outline.Positions[i]);
        }
        return (min, max);
    }

    // How far inside the unit shape's round surface (radius 0.5 about the y axis, or about the centre for spheres and
    // capsule domes) its triangles reach at most, as a share of its size: sampled at each triangle's centre.
    private static float Sag(PrimitiveGeometry g, MeshKind kind)
    {
        float deepest = 0f;
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var c = g.Positions[g.Indices[i + 2]];
            var centre = (a + b + c) / 3f;
            float radius = kind is MeshKind.Sphere or MeshKind.Capsule ? centre.Length() : new Vector2(centre.X, centre.Z).Length();
            // Flat caps and the cone's slope are not round in this sense.
            if (MathF.Abs(a.Y - b.Y) < 1e-5f && MathF.Abs(b.Y - c.Y) < 1e-5f && kind is MeshKind.Cylinder or MeshKind.Cone) continue;
            if (kind == MeshKind.Cone) continue;
            deepest = MathF.Max(deepest, 0.5f - radius);
        }
        return deepest;
    }

    // Signed volume by the divergence theorem: positive when the triangles turn counter-clockwise seen from outside.
    private static float Volume(PrimitiveGeometry g)
    {
        float v = 0f;
        for (int i = 0; i < g.Indices.Length; i += 3)
            v += Vector3.Dot(g.Positions[g.Indices[i]], Vector3.Cross(g.Positions[g.Indices[i + 1]], g.Positions[g.Indices[i + 2]])) / 6f;
        return v;
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
