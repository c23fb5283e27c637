/*
 * Checks which contacts and triggers the physics world reports, to whom and how often. The tests
 * place boxes through the shared fixture, move them by code or let them fall, step the engine, and
 * read the Recorder on the objects involved. A lasting overlap counts once, and it counts again
 * only after the pair has parted or a collider has left the world and come back. Layers, destroyed
 * objects and unloaded scenes are covered as well.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Layer number for the moving boxes. The fixture's matrix lets it collide with itself but not
    /// with layer 10, which the layer test checks first.
    /// </summary>
    private const int Enemy = 8;

    [Fact]
    public void Two_script_driven_boxes_moved_into_each_other_by_code_raise_collision_began_once_for_each_side()
    {
        using var engine = NewEngine();
        var left = ScriptedBox("left", new(-3, 0, 0), Vector3.One, Enemy);
        var right = ScriptedBox("right", new(3, 0, 0), Vector3.One, Enemy);
        engine.Step(5);
        Assert.Empty(left.Recorder.Collisions);

        // Drive both toward the middle a little each step, then hold them pressed together.
        for (int i = 0; i < 40; i++)
        {
            // Moves from -3 in steps of 0.1 until past -0.45, so it stops at -0.4 after 26 moves.
            // The limit lies midway between two stops, which keeps rounding from adding or
            // dropping a move. The remaining 14 steps hold the boxes 0.2 deep in each other.
            if (left.Body.Position.X < -0.45f) left.Body.Transform.Translate(new(0.1f, 0, 0));
            if (right.Body.Position.X > 0.45f) right.Body.Transform.Translate(new(-0.1f, 0, 0));
            engine.Step();
        }

        var seenByLeft = Assert.Single(left.Recorder.Collisions);
        var seenByRight = Assert.Single(right.Recorder.Collisions);
        Assert.Same(right.Box, seenByLeft.Other);
        Assert.Same(right.Body, seenByLeft.OtherBody);
        Assert.Same(left.Box, seenByRight.Other);
        // The normal points away from the other collider, towards the one that receives the
        // report, so the two sides see opposite signs.
        Assert.True(seenByLeft.Normal.X < -0.9f, $"left is pushed away from right, got {seenByLeft.Normal}");
        Assert.True(seenByRight.Normal.X > 0.9f, $"right is pushed away from left, got {seenByRight.Normal}");
        // Neither was pushed: scripted bodies go exactly where code puts them.
        Assert.Equal(-0.4f, left.Body.Position.X, 3);
        Assert.Equal(0.4f, right.Body.Position.X, 3);

        // Parted and brought together again, they begin again.
        left.Body.Position = new(-3, 0, 0);
        engine.Step(2);
        // Right still stands at 0.4, so the centres are 0.85 apart and the unit boxes overlap
        // again.
        left.Body.Position = new(-0.45f, 0, 0);
        engine.Step(2);
        Assert.Equal(2, left.Recorder.Collisions.Count);
        Assert.Equal(2, right.Recorder.Collisions.Count);
    }

    [Fact]
    public void Contacts_reach_the_behaviours_of_the_collider_object_and_of_the_body_object_once_each()
    {
        using var engine = NewEngine();
        var piece = ScriptedBox("piece", new(0, 0, 0), new(2, 1, 2), Enemy);
        // A child collider on the same body, with its own recorder: both objects hear about its contacts.
        var bumper = Box("bumper", new(0, 0, 1.5f), Vector3.One, Enemy, parent: piece.Body.Transform);
        var bumperRecorder = bumper.SceneObject.AddComponent<Recorder>();
        var other = ScriptedBox("other", new(0, 0, 5), Vector3.One, Enemy);
        engine.Step();
        Assert.Same(piece.Body, bumper.AttachedRigidBody);

        // Other now spans z 1.7 to 2.7. The bumper reaches 2 and the piece's own box only 1, so
        // there is a single pair of colliders.
        other.Body.Position = new(0, 0, 2.2f); // touches the bumper only
        engine.Step();

        Assert.Same(other.Box, Assert.Single(bumperRecorder.Collisions).Other);
        Assert.Same(other.Box, Assert.Single(piece.Recorder.Collisions).Other);
        // The other side is told of the child collider that was touched, while OtherBody names the
        // body that owns it.
        Assert.Same(bumper, Assert.Single(other.Recorder.Collisions).Other);
        Assert.Same(piece.Body, other.Recorder.Collisions[0].OtherBody);
    }

    [Fact]
    public void A_body_entering_a_trigger_raises_trigger_entered_once_on_both_sides()
    {
        using var engine = NewEngine();
        var border = Box("border", new(0, 0, 10), new(10, 2, 1), layer: 11, trigger: true);
        var borderRecorder = border.SceneObject.AddComponent<Recorder>();
        var piece = ScriptedBox("piece", Vector3.Zero, Vector3.One, Enemy);
        engine.Step();

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.25 end at z 15. The boxes overlap while the piece is between z 9
            // and 11, which takes several steps but must raise one event.
            piece.Body.Transform.Translate(new(0, 0, 0.25f));
            engine.Step();
        }

        Assert.Same(border, Assert.Single(piece.Recorder.Triggers));
        Assert.Same(piece.Box, Assert.Single(borderRecorder.Triggers));
        Assert.Empty(piece.Recorder.Collisions);
        // It passed straight through: a trigger blocks nothing.
        Assert.Equal(15f, piece.Body.Position.Z, 3);
    }

    [Fact]
    public void A_falling_dynamic_body_enters_a_trigger_and_lands_on_a_floor()
    {
        using var engine = NewEngine();
        var zone = Box("zone", new(0, 2, 0), new(4, 1, 4), trigger: true);
        var floor = Box("floor", new(0, -0.5f, 0), new(10, 1, 10));
        var floorRecorder = floor.SceneObject.AddComponent<Recorder>();
        var ball = Box("ball", new(0, 5, 0), new(0.5f, 0.5f, 0.5f));
        var body = ball.SceneObject.AddComponent<RigidBody>();
        var recorder = ball.SceneObject.AddComponent<Recorder>();

        engine.StepSeconds(3f);

        // The ball starts at y 5 and falls through the zone, which spans y 1.5 to 2.5, before it
        // reaches the floor.
        Assert.Same(zone, Assert.Single(recorder.Triggers));
        Assert.Same(floor, Assert.Single(recorder.Collisions).Other);
        Assert.Same(body, Assert.Single(floorRecorder.Collisions).OtherBody);
        // The floor's top is at y 0 and the ball is 0.5 high, so its centre rests near 0.25; the
        // range leaves 0.05 either way for the solver.
        Assert.InRange(body.Position.Y, 0.2f, 0.3f); // resting on the floor
        Assert.InRange(body.Velocity.Length(), 0f, 0.1f);
    }

    [Fact]
    public void The_layer_matrix_blocks_a_pair_for_contacts_and_triggers_but_not_for_queries()
    {
        using var engine = NewEngine();
        // States what the rest of the test relies on: the pair 8 and 10 is off, and 8 with itself
        // is on.
        Assert.False(PhysicsLayers.LayersCollide(Enemy, 10));
        Assert.True(PhysicsLayers.LayersCollide(Enemy, Enemy));
        var piece = ScriptedBox("piece", Vector3.Zero, Vector3.One, Enemy);
        var zone = ScriptedBox("zone", new(0, 0, 5), Vector3.One, layer: 10);
        var zoneTrigger = Box("zone trigger", new(0, 0, -5), Vector3.One, layer: 10, trigger: true);
        engine.Step();

        // Zone and trigger now each overlap half of the piece, one from either side along z, so
        // only the layer matrix can keep the recorders empty.
        zone.Body.Position = new(0, 0, 0.5f);
        zoneTrigger.Transform.Position = new(0, 0, -0.5f);
        engine.Step(3);

        Assert.Empty(piece.Recorder.Collisions);
        Assert.Empty(piece.Recorder.Triggers);
        Assert.Empty(zone.Recorder.Collisions);
        // The ray goes down at z 0.8, outside the piece, which ends at 0.5, and inside the zone,
        // which reaches 1. The mask 1 << 10 admits layer 10 only, and the query ignores the
        // matrix.
        Assert.True(PhysicsWorld.Raycast(new(0, 5, 0.8f), -Vector3.UnitY, out var hit, 10f, 1 << 10));
        Assert.Same(zone.Box, hit.Collider);
    }

    [Fact]
    public void A_collider_that_leaves_the_world_raises_nothing_and_raises_again_when_it_returns_overlapping()
    {
        using var engine = NewEngine();
        var a = ScriptedBox("a", Vector3.Zero, Vector3.One, Enemy);
        var b = ScriptedBox("b", new(0.5f, 0, 0), Vector3.One, Enemy);
        engine.Step(2);
        Assert.Single(a.Recorder.Collisions);

        // Disabling the collider ends the overlap without a report. Once it is enabled in the same
        // place the pair begins afresh, which takes the count from 1 to 2.
        b.Box.Enabled = false;
        engine.Step(2);
        b.Box.Enabled = true;
        engine.Step(2);
        Assert.Equal(2, a.Recorder.Collisions.Count);

        b.Body.SceneObject.Destroy();
        engine.Step(3);
        Assert.Equal(2, a.Recorder.Collisions.Count);
        // Only a is left, with its one body and one collider.
        Assert.Equal(1, engine.Runtime.GetSystem<PhysicsSystem>().BodyCount);
        Assert.Equal(1, engine.Runtime.GetSystem<PhysicsSystem>().ColliderCount);
    }

    [Fact]
    public void Unloading_a_scene_takes_its_bodies_and_colliders_out_of_the_world()
    {
        using var engine = NewEngine();
        var scenes = engine.Runtime.Scenes;
        var level = scenes.CreateScene("level");
        // New objects join the active scene, so the box and the wall belong to level and go away
        // with it.
        scenes.SetActiveScene(level);
        ScriptedBox("a", Vector3.Zero, Vector3.One, Enemy);
        Box("wall", new(5, 0, 0), Vector3.One, layer: 7);
        var system = engine.Runtime.GetSystem<PhysicsSystem>();
        // Both colliders are in the world as soon as they are created, before any step.
        Assert.Equal(2, system.ColliderCount);

        scenes.UnloadNow(level);
        engine.Step();

        Assert.Equal(0, system.ColliderCount);
        Assert.Equal(0, system.BodyCount);
        // The ray runs along x through the former places of both objects, so a collider left
        // behind would be hit.
        Assert.False(PhysicsWorld.Raycast(new(-5, 0, 0), Vector3.UnitX, out _));
    }
}
