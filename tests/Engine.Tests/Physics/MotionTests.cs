/*
 * Checks how rigid bodies move: dynamic ones under gravity, drag and impulses, kinematic ones
 * following their scene object, and colliders attached to a body above them. The tests build small
 * scenes on an engine from PhysicsFixture, whose frame and physics step both last 0.02 s, so one
 * Step call advances one physics step and fifty make a second. Expected positions and speeds are
 * worked out from that length, and changing it in the fixture would break them.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class MotionTests
{
    [Fact]
    public void Launched_body_follows_the_closed_form_parabola_within_a_centimetre_over_a_second()
    {
        using var engine = NewEngine();
        PhysicsWorld.Gravity = new(0, -9.81f, 0);
        var shot = new SceneObject("shot");
        shot.AddComponent<SphereCollider>().radius = 0.1f;
        var body = shot.AddComponent<RigidBody>();
        body.Velocity = new(10, 10, 0);

        double worst = 0;
        for (int step = 1; step <= 50; step++)
        {
            engine.Step();
            float t = step * 0.02f;
            // At t = 1 this gives (10, 5.095, 0). Moving by the already updated velocity at each
            // step would fall short by g * 0.02 * t / 2, about 0.098 after a second, so the
            // centimetre limit demands a more exact integration.
            var expected = new Vector3(10 * t, 10 * t - 0.5f * 9.81f * t * t, 0);
            worst = Math.Max(worst, Vector3.Distance(expected, shot.Transform.Position));
        }
        Assert.True(worst <= 0.01, $"strayed {worst:F4} units from the parabola");
        Assert.Equal(new Vector3(10, 10 - 9.81f, 0), body.Velocity, new Vec3Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_body_with_a_mass_that_is_not_positive_is_reported_once_and_moves_as_mass_one(float mass)
    {
        using var engine = NewEngine();
        var o = new SceneObject("bad mass");
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<RigidBody>();
        body.mass = mass;
        // At mass one an impulse of 2 becomes a speed of 2 along z. NaN is a case of its own
        // because a check written as mass <= 0 would let it through.
        body.AddImpulse(new(0, 0, 2));
        engine.Step(10);

        Assert.Single(engine.Log.Messages(LogLevel.Error), m => m.Contains("'bad mass'", StringComparison.Ordinal));
        Assert.Equal(2f, body.Velocity.Z, 3);
        Assert.True(o.Transform.Position.Y < 0f, "it still falls");
    }

    [Fact]
    public void Drag_slows_and_gravity_off_keeps_a_straight_line()
    {
        using var engine = NewEngine();
        var o = new SceneObject("coasting");
        // No collider is attached; a body moves without one.
        var body = o.AddComponent<RigidBody>();
        body.useGravity = false;
        body.drag = 1f;
        body.Velocity = new(0, 0, 10);

        engine.StepSeconds(1f);

        Assert.Equal(0f, o.Transform.Position.Y, 4);
        // Fifty steps of 1 / (1 + 0.02): about e^-1 of the speed is left.
        Assert.Equal(10f * MathF.Pow(1f / 1.02f, 50), body.Velocity.Z, 3);
    }

    [Fact]
    public void Dynamic_body_moved_by_code_continues_from_there_with_its_velocity()
    {
        using var engine = NewEngine();
        var o = new SceneObject("moved");
        var body = o.AddComponent<RigidBody>();
        body.useGravity = false;
        body.Velocity = new(1, 0, 0);
        engine.Step(10);
        Assert.Equal(0.2f, o.Transform.Position.X, 4);

        // Writing the transform is a teleport that keeps the velocity: ten more steps at 1 unit
        // per second add 0.2 to the new place.
        o.Transform.Position = new(100, 0, 0);
        engine.Step(10);
        Assert.Equal(100.2f, o.Transform.Position.X, 3);

        // In the other direction, the body's position reaches the transform at once, before a
        // step; the next step then adds 0.02.
        body.Position = new(-5, 0, 0);
        Assert.Equal(new Vector3(-5, 0, 0), o.Transform.Position);
        engine.Step();
        Assert.Equal(-4.98f, body.Position.X, 3);
    }

    [Fact]
    public void Kinematic_body_reports_how_fast_its_object_moved_and_ignores_gravity_and_velocity_writes()
    {
        using var engine = NewEngine();
        var (body, _, _) = ScriptedBox("piece", Vector3.Zero, Vector3.One);
        // ScriptedBox turns gravity off, so it is switched back on here to show that a kinematic
        // body disregards it.
        body.useGravity = true;
        engine.Step();

        body.Velocity = new(0, 50, 0);
        for (int i = 0; i < 5; i++)
        {
            body.Transform.Translate(new(0, 0, 0.1f));
            engine.Step();
        }

        // The speed comes from the movement, 0.1 units per 0.02 s step, which is 5; the written 50
        // leaves no trace in velocity or position.
        Assert.Equal(new Vector3(0, 0, 5), body.Velocity, new Vec3Tolerance(1e-3f));
        Assert.Equal(new Vector3(0, 0, 0.5f), body.Position, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void A_child_collider_moved_by_an_animation_rides_its_body_at_its_new_offset()
    {
        using var engine = NewEngine();
        var (body, _, _) = ScriptedBox("vehicle", Vector3.Zero, Vector3.One, layer: 8);
        var zone = Box("zone", new(0, 0, 2), new(0.5f, 0.5f, 0.5f), layer: 10, parent: body.Transform);
        engine.Step();

        body.Transform.Position = new(10, 0, 0);
        body.Transform.Rotation = Rotations.FromEuler(0, 90, 0); // forward turns toward +x
        zone.Transform.LocalPosition = new(0, 0, 4);
        engine.Step();

        // The offset (0, 0, 4) turned by 90 degrees becomes (4, 0, 0), which puts the zone at (14,
        // 0, 0). The mask holds layer 10 alone, so the vehicle's own box on layer 8 can't answer
        // the ray.
        Assert.True(PhysicsWorld.Raycast(new(14, 5, 0), -Vector3.UnitY, out var hit, 10f, 1 << 10));
        Assert.Same(zone, hit.Collider);
        Assert.Same(body, hit.RigidBody);
        // Nothing may remain at the zone's first place, (0, 0, 2).
        Assert.False(PhysicsWorld.Raycast(new(0, 5, 2), -Vector3.UnitY, out _, 10f, 1 << 10));
    }

    [Fact]
    public void Colliders_move_to_a_body_that_arrives_above_them_and_back_when_it_leaves()
    {
        using var engine = NewEngine();
        var root = new SceneObject("root");
        var child = Box("child", new(0, 0, 0), Vector3.One, parent: root.Transform);
        Assert.Null(child.AttachedRigidBody);

        var body = root.AddComponent<RigidBody>();
        body.motion = RigidBodyMotion.Kinematic;
        // The attachment changes as soon as the body is added, without a step.
        Assert.Same(body, child.AttachedRigidBody);

        body.Enabled = false;
        Assert.Null(child.AttachedRigidBody);
        // Losing its body doesn't take the collider out of the world: rays still find it, now with
        // no body.
        Assert.True(PhysicsWorld.Raycast(new(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Null(hit.RigidBody);
    }
}
