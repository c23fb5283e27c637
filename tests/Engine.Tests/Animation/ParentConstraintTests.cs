/*
 * Checks that ParentConstraint places its object relative to a source transform, with offsets that
 * are either given or captured on activation. Each test moves the source, steps the engine and
 * compares world positions, because the constraint writes its result during a frame and not when
 * the source moves.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class ParentConstraintTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, as rotated offsets pick up rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_object_follows_its_source_with_offsets_in_the_sources_frame()
    {
        using var engine = new TestEngine();
        var vehicle = new SceneObject("Vehicle");
        var gunner = new SceneObject("Gunner").AddComponent<ParentConstraint>();
        gunner.source = vehicle.Transform;
        gunner.positionOffset = new Vector3(0f, 2f, 1f);
        gunner.rotationOffset = new Vector3(0f, 10f, 0f);

        vehicle.Transform.Position = new Vector3(5f, 0f, 0f);
        vehicle.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f); // forward becomes +x
        engine.Step();

        // The offset turns with the source: its forward part of 1 now points along +x, giving (5 +
        // 1, 2, 0). The yaw adds up to 90 + 10 = 100 degrees.
        Near(new Vector3(6f, 2f, 0f), gunner.Transform.Position);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, 100f, 0f), gunner.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Captured_offsets_keep_the_object_where_it_was_and_switching_off_releases_it()
    {
        using var engine = new TestEngine();
        var vehicle = new SceneObject("Vehicle");
        vehicle.Transform.Position = new Vector3(1f, 0f, 0f);
        var gunnerObject = new SceneObject("Gunner");
        gunnerObject.Transform.Position = new Vector3(1f, 1.5f, -0.5f);
        // Deactivated first so that source and capture flag are set before activation, the moment
        // at which the offsets are taken.
        gunnerObject.SetActive(false);
        var constraint = gunnerObject.AddComponent<ParentConstraint>();
        constraint.source = vehicle.Transform;
        constraint.captureOffsetsOnActivate = true;
        gunnerObject.SetActive(true);
        engine.Step();
        // The captured offset is (0, 1.5, -0.5), so the first frame must not move the object.
        Near(new Vector3(1f, 1.5f, -0.5f), gunnerObject.Transform.Position);

        vehicle.Transform.Translate(new Vector3(0f, 0f, 3f));
        engine.Step();
        Near(new Vector3(1f, 1.5f, 2.5f), gunnerObject.Transform.Position);

        // From here on the constraint must not write. Otherwise the next frames would pull the
        // object to (1, 1.5, 5.5).
        constraint.constraintActive = false;
        gunnerObject.Transform.Position = new Vector3(1f, 0f, 2.5f); // dropped to the ground
        vehicle.Transform.Translate(new Vector3(0f, 0f, 3f));
        engine.Step(3);
        Near(new Vector3(1f, 0f, 2.5f), gunnerObject.Transform.Position);
    }

    [Fact]
    public void The_constraint_applies_after_the_animations_of_the_same_frame()
    {
        var clip = new AnimationClip { tracks = { new TransformTrack { z = AnimationCurve.Linear(0f, 0f, 1f, 10f) } } };
        var asset = new AnimationControllerAsset { states = { new AnimationState { name = "Drive", clip = clip } } };
        using var engine = new TestEngine { FrameTime = 0.05f };
        // Being created before the animated vehicle, it would lag if creation order decided: it
        // would hold the vehicle's position of the previous frame, z = 4.5, and not 5.
        var gunner = new SceneObject("Gunner").AddComponent<ParentConstraint>(); // created first on purpose
        var vehicle = new SceneObject("Vehicle");
        vehicle.AddComponent<AnimationController>().controller = asset;
        gunner.source = vehicle.Transform;

        engine.Step(10);
        Near(vehicle.Transform.Position, gunner.Transform.Position);
        Assert.Equal(5f, gunner.Transform.Position.Z, 3);
    }
}
