/*
 * Checks that two kinematic boxes moved only by animation clips report their collision, once on
 * each side. SlidingBox builds a box with a one-second clip and returns its Recorder; the test
 * steps the engine past the end of the clip and reads both recorders.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class AnimatedContactTests
{
    /// <summary>A kinematic box whose controller slides it along x from <paramref name="fromX"/> to <paramref name="toX"/> in one second, then holds.</summary>
    private static Recorder SlidingBox(string name, float fromX, float toX)
    {
        var clip = new AnimationClip
        {
            length = 1f,
            tracks =
            {
                new TransformTrack
                {
                    path = "",
                    property = AnimatedProperty.LocalPosition,
                    x = AnimationCurve.Linear(0f, fromX, 1f, toX),
                    y = AnimationCurve.Constant(0f),
                    z = AnimationCurve.Constant(0f),
                },
            },
        };
        var controller = new AnimationControllerAsset { states = { new AnimationState { name = "Slide", clip = clip } }, defaultState = "Slide" };

        var o = new SceneObject(name) { Layer = 8 };
        // Kept inactive while the components are added and set up, so that the body is already
        // kinematic and the controller already has its clip when the object becomes active.
        o.SetActive(false);
        // Starts where the clip starts, so the first animated frame causes no jump.
        o.Transform.Position = new(fromX, 0, 0);
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>().motion = RigidBodyMotion.Kinematic;
        o.AddComponent<AnimationController>().controller = controller;
        var recorder = o.AddComponent<Recorder>();
        o.SetActive(true);
        return recorder;
    }

    [Fact]
    public void Two_kinematic_boxes_driven_into_each_other_by_animation_clips_raise_collision_began_once_for_each_side()
    {
        using var engine = NewEngine();
        var left = SlidingBox("left", -3f, -0.4f);
        var right = SlidingBox("right", 3f, 0.4f);

        engine.StepSeconds(0.5f);
        // Halfway through the clip left is near -1.7 and right near 1.7, still far apart.
        Assert.Empty(left.Collisions);
        engine.StepSeconds(2f); // meet near the end of the clip, then stay pressed together

        // Left ends exactly where its curve ends, so the contact did not push it back.
        Assert.Equal(-0.4f, left.Transform.Position.X, 3);
        Assert.Equal("right", Assert.Single(left.Collisions).Other.SceneObject.Name);
        Assert.Equal("left", Assert.Single(right.Collisions).Other.SceneObject.Name);
    }
}
