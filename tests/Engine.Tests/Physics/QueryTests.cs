/*
 * Checks PhysicsWorld's ray casts and sphere overlaps: which collider is found, at what distance,
 * and how layer masks, triggers, buffer size and the collider's state affect the answer. Scenes
 * are built with PhysicsFixture's Box and Sphere and can be queried straight away; the tests step
 * the engine where an object is destroyed or a static one is moved. Vec3Tolerance, which the
 * motion tests use too, compares vectors that carry rounding error.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Bits 7, 8, 9 and 10: 128 + 256 + 512 + 1024 = 1920 = 0x780.
    /// </summary>
    private const int ShotMask = 0x780; // layers 7 to 10

    [Fact]
    public void Ray_with_a_mask_finds_the_nearest_collider_on_its_layers_only()
    {
        using var engine = NewEngine();
        // Along +x: layer 0 and 12 nearer than anything on 7..10; then 9, 8 (a trigger), 7, 10 further on.
        Box("default", new(2, 0, 0), Vector3.One, layer: 0);
        Box("player", new(3, 0, 0), Vector3.One, layer: 12);
        var border = Box("border", new(6, 0, 0), Vector3.One, layer: 9);
        Box("enemy", new(8, 0, 0), Vector3.One, layer: 8, trigger: true);
        Box("scenery", new(10, 0, 0), Vector3.One, layer: 7);
        Box("zone", new(12, 0, 0), Vector3.One, layer: 10);

        // The direction is three units long, yet the distance must come back in world units: the
        // border's near face is at 6 - 0.5 = 5.5, not a third of that.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var hit, 100f, ShotMask));
        Assert.Same(border, hit.Collider);
        Assert.Null(hit.RigidBody);
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(5.5f, 0, 0), hit.Point, new Vec3Tolerance(1e-3f));
        Assert.Equal(-Vector3.UnitX, hit.Normal, new Vec3Tolerance(1e-3f));

        // Each mask sees its own nearest; the unmasked ray sees the very first box.
        (int Mask, string Name)[] cases = { (-1, "default"), (1 << 8, "enemy"), (1 << 7, "scenery"), (1 << 10, "zone"), ((1 << 7) | (1 << 10), "scenery") };
        // -1 has every bit set, so it filters nothing. With layers 7 and 10 together the scenery
        // wins, its face at 9.5 being nearer than the zone's at 11.5.
        foreach (var (mask, name) in cases)
        {
            Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, mask), $"mask {mask:x}");
            Assert.Equal(name, hit.Collider.SceneObject.Name);
        }

        // Triggers count unless excluded.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, (1 << 8) | (1 << 7), includeTriggers: false));
        // The trigger at 8 is nearer and its layer is in the mask, so passing over it depends on
        // the flag alone.
        Assert.Equal("scenery", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void Ray_misses_beyond_its_length_off_its_line_and_with_an_empty_mask()
    {
        using var engine = NewEngine();
        Box("wall", new(10, 0, 0), Vector3.One, layer: 7);

        // The wall's near face is at 9.5, so a length of 9 falls short, while the 9.6 in the last
        // check just reaches it.
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 9f, ShotMask));
        Assert.Null(hit.Collider);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitY, out _, 100f, ShotMask));
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, 1 << 8));
        // A zero direction can't be normalised; it counts as a miss instead of throwing.
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.Zero, out _, 100f));
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out _, 9.6f, ShotMask));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_starting_inside_a_collider_ignores_it_and_finds_the_next(bool sphere)
    {
        using var engine = NewEngine();
        if (sphere) Sphere("around", Vector3.Zero, 2f, layer: 8);
        else Box("around", Vector3.Zero, new(4, 4, 4), layer: 8);
        var next = Box("next", new(5, 0, 0), Vector3.One, layer: 8);

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, ShotMask));
        Assert.Same(next, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        // The far side of the surrounding collider lies this way, and leaving through it isn't a
        // hit.
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, -Vector3.UnitX, out _, 100f, ShotMask));
        // From outside, the same collider is struck.
        Assert.True(PhysicsWorld.Raycast(new(-10, 0, 0), Vector3.UnitX, out hit, 100f, ShotMask));
        Assert.Equal("around", hit.Collider.SceneObject.Name);
        // Box and sphere both reach to x = -2, so either gives 10 - 2 = 8.
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void Sphere_overlap_fills_at_most_the_buffer_and_filters_by_mask()
    {
        using var engine = NewEngine();
        for (int i = 0; i < 8; i++) Box("enemy" + i, new(i * 0.5f, 0, 0), new(0.4f, 0.4f, 0.4f), layer: 8);
        Box("zone", new(1, 0, 0), new(0.4f, 0.4f, 0.4f), layer: 10);
        // Its corner at (20.5, 0.5, 0.5) serves a later check: a sphere centred 0.3 further out on
        // each axis is 0.52 from the corner, just over its radius of 0.5, though the two bounding
        // boxes overlap.
        Box("far enemy", new(20, 0, 0), Vector3.One, layer: 8);
        Sphere("ball", new(0, 1.5f, 0), 0.2f, layer: 8);

        var six = new Collider[6];
        // Nine colliders match but six fit: the result is the number written to the buffer, not
        // the number found, and which six they are is left open.
        Assert.Equal(6, PhysicsWorld.OverlapSphere(new(1.75f, 0, 0), 3f, six, 1 << 8));
        Assert.All(six, c => Assert.Equal(8, c.SceneObject.Layer));
        Assert.Equal(6, six.Distinct().Count());

        var wide = new Collider[16];
        int count = PhysicsWorld.OverlapSphere(new(1.75f, 0, 0), 3f, wide, 1 << 8);
        Assert.Equal(9, count); // the eight in a row and the ball, not the zone or the far one
        Assert.Contains(wide.Take(count), c => c.SceneObject.Name == "ball");
        // An enemy box sits at x = 1 as well, so the mask alone picks out the zone.
        Assert.Equal(1, PhysicsWorld.OverlapSphere(new(1, 0, 0), 0.1f, wide, 1 << 10));
        Assert.Equal("zone", wide[0].SceneObject.Name);

        // The exact test, not the boxes' bounds: a sphere just clear of a box's corner finds nothing.
        Assert.Equal(0, PhysicsWorld.OverlapSphere(new(20.8f, 0.8f, 0.8f), 0.5f, wide, 1 << 8));
        // A negative radius is refused as a caller's mistake rather than answered with zero hits.
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsWorld.OverlapSphere(Vector3.Zero, -1f, wide));
    }

    [Fact]
    public void Colliders_leave_the_queries_when_disabled_deactivated_or_destroyed_and_return_when_enabled()
    {
        using var engine = NewEngine();
        var a = Box("a", new(2, 0, 0), Vector3.One, layer: 7);
        var b = Box("b", new(4, 0, 0), Vector3.One, layer: 7);
        var c = Box("c", new(6, 0, 0), Vector3.One, layer: 7);
        // Gives the name of the nearest collider along +x, or null on a miss, so removing a, b and
        // c in turn moves the answer outwards.
        string? Nearest() => PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, ShotMask) ? hit.Collider.SceneObject.Name : null;

        Assert.Equal("a", Nearest());
        // Disabling and deactivating show in the very next query; the destroyed object is checked
        // after a step.
        a.Enabled = false;
        Assert.Equal("b", Nearest());
        b.SceneObject.SetActive(false);
        Assert.Equal("c", Nearest());
        c.SceneObject.Destroy();
        engine.Step();
        Assert.Null(Nearest());
        a.Enabled = true;
        Assert.Equal("a", Nearest());
    }

    [Fact]
    public void Static_collider_moved_by_code_is_found_where_it_now_is_after_a_step()
    {
        using var engine = NewEngine();
        var road = Box("road", new(0, -1, 5), new(4, 1, 4), layer: 7);
        // Steps once at the old place, so that the second step has a real move to pick up.
        engine.Step();
        road.Transform.Position = new(0, -1, 50);
        road.Transform.LocalScale = new(1, 2, 1);
        engine.Step();

        Assert.False(PhysicsWorld.Raycast(new(0, 5, 5), -Vector3.UnitY, out _, 100f, ShotMask));
        Assert.True(PhysicsWorld.Raycast(new(0, 5, 50), -Vector3.UnitY, out var hit, 100f, ShotMask));
        Assert.Equal(0f, hit.Point.Y, 3); // the scaled box reaches from -2 to 0
    }
}

internal sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;

    public Vec3Tolerance(float tolerance) => _tolerance = tolerance;

    /// <summary>
    /// The bound is inclusive and applies to the whole distance, not to each component. A NaN
    /// component makes the comparison false, so a broken vector can't pass.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and closeness can't be hashed, so all of
    /// them share 0.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
