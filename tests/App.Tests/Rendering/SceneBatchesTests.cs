/*
 * Builds small object trees, runs frames through SceneBatches and reads the merged vertex arrays
 * back. Frame steps the engine and then hands the opaque renderers to the batches; Member finds a
 * part's entry afterwards, and its vertex range leads to the part's positions, colours and
 * emission. A group merges the parts that stay still against one root transform, so the tests
 * watch both the group count and which root a part hangs from.
 */
using System.Numerics;
using Convoy.App.Rendering;
using Convoy.App.Rendering.Batching;
using Engine.Animation;
using Engine.Rendering;

namespace Convoy.App.Tests.Rendering;

/// <summary>
/// The merged meshes' bookkeeping, headless: what is written into the merged vertex data as parts are shown,
/// hidden, recoloured, moved and destroyed. (The GPU side is covered by the rendered comparison.)
/// </summary>
public sealed class SceneBatchesTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly SceneBatches _batches = new();

    public void Dispose()
    {
        _batches.Dispose();
        _engine.Dispose();
    }

    // What the renderer does each frame, without drawing.
    private void Frame()
    {
        // The step comes first so that the batches see this frame's transforms and flags. Tracking
        // has to fall between BeginFrame and EndFrame, and the vertex data is only read after
        // EndFrame.
        _engine.Step();
        _batches.BeginFrame();
        // Parts with an alpha below 1 are left out of the merged meshes.
        foreach (var r in RenderWorld.Current.MeshRenderers)
            if (r.color.a >= 1f) _batches.Track(r);
        _batches.EndFrame();
    }

    private static MeshRenderer Part(SceneObject parent, string name, Vector3 position, Color4 color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.color = color;
        return r;
    }

    /// <summary>
    /// Look the member up again after each frame, since a part can move to another group. An
    /// untracked part throws with its name.
    /// </summary>
    private MeshMember Member(MeshRenderer r)
    {
        foreach (var g in _batches.Groups)
            foreach (var m in g.Members)
                if (m.Renderer == r) return m;
        throw new InvalidOperationException($"{r.Name} is in no group");
    }

    /// <summary>
    /// A hidden part keeps its vertex range, but its positions are all zero, so its triangles have
    /// no area. One vertex elsewhere is enough to count as shown.
    /// </summary>
    private static bool Collapsed(MeshMember m)
    {
        var positions = m.Mesh!.Data.Positions;
        for (int i = m.FirstVertex; i < m.FirstVertex + m.VertexCount; i++)
            if (positions[i] != Vector3.Zero) return false;
        return true;
    }

    /// <summary>
    /// The first vertex stands for the whole part, which has a single colour.
    /// </summary>
    private static Raylib_cs.Color ColourOf(MeshMember m) => m.Mesh!.Data.Colors[m.FirstVertex];

    [Fact]
    public void Static_parts_of_one_object_share_one_mesh_and_keep_their_own_places_and_colours()
    {
        var root = new SceneObject("Vehicle");
        var body = Part(root, "Body", new Vector3(0f, 1f, 0f), new Color4(1f, 0f, 0f));
        var hood = Part(root, "Hood", new Vector3(0f, 2f, 3f), new Color4(0f, 1f, 0f));
        var lamp = Part(root, "Lamp", new Vector3(1f, 0f, 0f), new Color4(0f, 0f, 1f));
        lamp.emission = 1f;
        root.Transform.Position = new Vector3(10f, 0f, 20f);
        Frame();

        Assert.Equal(1, _batches.GroupCount);
        var mesh = Member(body).Mesh!;
        Assert.Same(mesh, Member(hood).Mesh);
        Assert.Equal(3, mesh.VisibleMembers);
        // Each part brings 24 vertices, so the shared mesh holds 72.
        Assert.Equal(3 * 24, mesh.VertexCount);
        // Vertices are in the root's space (raylib convention: z mirrored), whatever the root's world place.
        var hoodCentre = Centre(Member(hood));
        // The hood's local (0, 2, 3) becomes (0, 2, -3); the root's (10, 0, 20) must not appear in
        // it.
        Assert.True(Vector3.Distance(hoodCentre, new Vector3(0f, 2f, -3f)) < 1e-4f, $"hood at {hoodCentre}");
        Assert.Equal((byte)255, ColourOf(Member(hood)).G);
        // Emission is kept per vertex, which lets a lit lamp share a mesh with an unlit body.
        Assert.Equal(1f, mesh.Data.Emission[Member(lamp).FirstVertex].X);
        Assert.Equal(0f, mesh.Data.Emission[Member(body).FirstVertex].X);
    }

    [Fact]
    public void A_disabled_part_is_collapsed_and_comes_back_and_a_colour_change_is_rewritten_in_place()
    {
        var root = new SceneObject("Vehicle");
        var body = Part(root, "Body", Vector3.Zero, new Color4(1f, 0f, 0f));
        var wheel = Part(root, "Wheel", new Vector3(1f, 0f, 0f), new Color4(0f, 0f, 0f));
        var gunner = Part(root, "Gunner", new Vector3(0f, 2f, 0f), new Color4(0f, 1f, 0f));
        Frame();
        var mesh = Member(body).Mesh;

        // Hides one part through its renderer and the other through its object, as both ways must
        // collapse the vertices.
        wheel.Enabled = false;
        gunner.SceneObject.SetActive(false);
        body.color = new Color4(0f, 0f, 1f);
        body.emission = 0.5f;
        Frame();
        Assert.True(Collapsed(Member(wheel)), "a disabled part still draws");
        Assert.True(Collapsed(Member(gunner)), "a deactivated part still draws");
        Assert.False(Collapsed(Member(body)), "the part left on vanished with its neighbours");
        Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), ColourOf(Member(body)));
        Assert.Equal(0.5f, mesh!.Data.Emission[Member(body).FirstVertex].X);
        Assert.Equal(1, mesh.VisibleMembers);
        // The same mesh instance shows that hiding and recolouring wrote into the existing data
        // instead of building a new mesh.
        Assert.Same(mesh, Member(body).Mesh);

        wheel.Enabled = true;
        gunner.SceneObject.SetActive(true);
        Frame();
        Assert.False(Collapsed(Member(wheel)), "a part enabled again stays hidden");
        Assert.False(Collapsed(Member(gunner)), "a part activated again stays hidden");
        Assert.Equal(3, Member(body).Mesh!.VisibleMembers);
    }

    [Fact]
    public void A_part_that_keeps_moving_against_its_object_gets_a_group_of_its_own_and_is_drawn_where_it_is()
    {
        var root = new SceneObject("Vehicle");
        Part(root, "Body", Vector3.Zero, Color4.White);
        var gun = Part(root, "Gun", new Vector3(0f, 2f, 0f), Color4.White);
        Frame();
        Assert.Equal(1, _batches.GroupCount);

        for (int i = 1; i <= 3; i++)
        {
            gun.Transform.LocalPosition = new Vector3(i, 2f, 0f);
            Frame();
            var m = Member(gun);
            // The gun's root changes once it gets its own group, so the expected place is worked
            // out from the current root each frame. Under the vehicle it is (i, 2, 0); under the
            // gun itself the matrices cancel and it is the origin.
            Matrix4x4.Invert(m.Group!.Root.LocalToWorld, out var rootInverse);
            var expected = Vector3.Transform(Vector3.Zero, gun.Transform.LocalToWorld * rootInverse);
            Assert.True(Vector3.Distance(Centre(m), RaylibSpace.Point(expected)) < 1e-4f, $"frame {i}: the gun is drawn at {Centre(m)}, not {RaylibSpace.Point(expected)}");
        }
        // After three moves in a row the body and the gun are in separate groups.
        Assert.Equal(2, _batches.GroupCount);
        Assert.Same(gun.Transform, Member(gun).Group!.Root);
    }

    [Fact]
    public void Animated_objects_root_their_own_groups_and_destroyed_parts_leave()
    {
        var root = new SceneObject("Vehicle");
        Part(root, "Body", Vector3.Zero, Color4.White);
        var turret = new SceneObject("Turret", root.Transform);
        // Even a disabled controller makes its object the root of a group.
        turret.AddComponent<AnimationController>().Enabled = false;
        var barrel = Part(turret, "Barrel", new Vector3(0f, 0f, 1f), Color4.White);
        Frame();
        Assert.Equal(2, _batches.GroupCount);
        Assert.Same(turret.Transform, Member(barrel).Group!.Root);

        barrel.SceneObject.Destroy();
        Frame();
        Frame();
        // The turret's only part is gone, so its group goes too and just the body's is left.
        Assert.Equal(1, _batches.GroupCount);
    }

    /// <summary>
    /// The mean of the vertices matches the part's position only because its mesh is centred on its
    /// own origin. A collapsed part gives zero.
    /// </summary>
    private static Vector3 Centre(MeshMember m)
    {
        var p = m.Mesh!.Data.Positions;
        var sum = Vector3.Zero;
        for (int i = m.FirstVertex; i < m.FirstVertex + m.VertexCount; i++) sum += p[i];
        return sum / m.VertexCount;
    }
}
