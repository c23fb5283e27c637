/*
 * Runs a camera brain against virtual cameras in a headless scene and checks which camera it shows
 * and how the view travels between two of them. A test makes its TestEngine first, then a Rig with
 * the real camera and its brain, then places cameras with Virtual and steps the engine. The brain
 * chooses and blends during a step, so a change to a priority, an active flag or a transform is
 * read back after the next step. Expected positions are worked out from whole frames of the fixed
 * frame time, which makes the number of steps part of each expectation.
 */
using System.Numerics;
using Engine.Cameras;

namespace Engine.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// Twenty steps make one second, so the blend points used below fall on whole frames: 0.25 s is
    /// 5 steps and 0.75 s is 15.
    /// </summary>
    private const float Frame = 0.05f;

    private sealed class Rig
    {
        public readonly Camera Camera;
        public readonly CameraBrain Brain;

        public Rig(float blendTime = 1f, CameraBlendStyle style = CameraBlendStyle.EaseInOut)
        {
            var o = new SceneObject("Main Camera");
            Camera = o.AddComponent<Camera>();
            Brain = o.AddComponent<CameraBrain>();
            Brain.defaultBlendTime = blendTime;
            Brain.defaultBlendStyle = style;
        }

        public Vector3 Position => Camera.Transform.Position;
    }

    /// <summary>
    /// The object is switched on or off before the component is added, so a camera made with
    /// active: false is not activated until the test does it. Priority and field of view are set
    /// after the component is added, which is early enough because the brain is read only after a
    /// later step.
    /// </summary>
    private static VirtualCamera Virtual(string name, Vector3 position, int priority = 10, float fov = 60f, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.SetActive(active);
        var v = o.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.fieldOfView = fov;
        return v;
    }

    [Fact]
    public void The_brain_shows_the_highest_priority_and_the_most_recently_activated_among_equals()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        // With no blend time a switch is a cut, so the position can be compared exactly after a
        // single step.
        var rig = new Rig(blendTime: 0f);
        var low = Virtual("Low", new Vector3(1f, 0f, 0f), priority: 5);
        var first = Virtual("First", new Vector3(2f, 0f, 0f));
        // Made last but inactive, so First still wins the tie at priority 10 until Second is
        // switched on.
        var second = Virtual("Second", new Vector3(3f, 0f, 0f), active: false);
        engine.Step();
        Assert.Same(first, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(2f, rig.Position.X);

        second.SceneObject.SetActive(true);
        engine.Step();
        Assert.Same(second, rig.Brain.ActiveVirtualCamera);

        // Both calls fall between two steps, so the new order has to come from the activation
        // itself; comparing one frame's active cameras with the next would show no change.
        first.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true); // activated again: now the most recent of the two
        engine.Step();
        Assert.Same(first, rig.Brain.ActiveVirtualCamera);

        // Two ways out of the running, an inactive object and a disabled component, leave only the
        // camera with the lower priority.
        first.SceneObject.SetActive(false);
        second.Enabled = false;
        engine.Step();
        Assert.Same(low, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(1f, rig.Position.X);

        low.priority = -1; // a priority change counts at once
        // Priority 0 would lose to Low's earlier 5, so this camera wins only if the brain reads
        // the new -1.
        var other = Virtual("Other", new Vector3(7f, 0f, 0f), priority: 0);
        engine.Step();
        Assert.Same(other, rig.Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// The eased values follow 3t² - 2t³: t = 0.25 gives 0.1875 - 0.03125 = 0.15625, and t = 0.75
    /// gives 1.6875 - 0.84375 = 0.84375.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.EaseInOut, 0.25f, 0.15625f)]   // smooth step of 0.25
    [InlineData(CameraBlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.75f, 0.84375f)]
    [InlineData(CameraBlendStyle.Linear, 0.25f, 0.25f)]
    public void A_blend_moves_position_rotation_and_field_of_view_with_its_easing(CameraBlendStyle style, float at, float expected)
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var rig = new Rig(blendTime: 1f, style);
        Virtual("Default", Vector3.Zero, fov: 60f);
        engine.Step();
        var aim = Virtual("Aim", new Vector3(10f, 0f, 0f), priority: 20, fov: 40f);
        aim.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);

        engine.Step(); // the blend's first frame already moves by one frame's time
        Assert.True(rig.Brain.IsBlending);
        // One frame of the blend is already spent, so only the rest is stepped: for 0.25 that is
        // 0.05 + 0.20 s.
        engine.StepSeconds(at - Frame);

        // For an eased 0.15625 the view stands at x = 1.5625, with a field of view of 56.875 and a
        // turn of 14.0625 degrees.
        Assert.Equal(10f * expected, rig.Position.X, 3);
        Assert.Equal(60f - 20f * expected, rig.Camera.fieldOfView, 3);
        Assert.Equal(90f * expected, Rotations.Angle(Quaternion.Identity, rig.Camera.Transform.Rotation), 1);

        // Runs past the end of the one-second blend, so the view must stop at the target and not
        // overshoot it.
        engine.StepSeconds(1f);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(10f, rig.Position.X, 4);
        Assert.Equal(40f, rig.Camera.fieldOfView);
    }

    [Fact]
    public void The_first_choice_cuts_and_custom_pair_blends_override_the_default()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var rig = new Rig(blendTime: 2f, CameraBlendStyle.Linear);
        // A pair with time 0 is a cut, which the 2 s default would otherwise turn into a long
        // blend.
        rig.Brain.customBlends.Add(new CameraBlend { from = "Default", to = "End", time = 0f });
        rig.Brain.customBlends.Add(new CameraBlend { from = CameraBlend.Any, to = "Aim", time = 0.5f, style = CameraBlendStyle.Linear });
        Virtual("Default", new Vector3(4f, 0f, 0f));
        engine.Step();
        Assert.Equal(4f, rig.Position.X);
        Assert.False(rig.Brain.IsBlending);

        var aim = Virtual("Aim", new Vector3(8f, 0f, 0f), priority: 20);
        // Half of the linear blend from 4 to 8 gives 6; the 2 s default would only have reached
        // 4.5.
        engine.Step(5); // 0.25 of a 0.5 s blend
        Assert.Equal(6f, rig.Position.X, 3);
        engine.Step(10);
        aim.SceneObject.SetActive(false);
        engine.Step(); // back to Default: no pair matches, the default 2 s blend
        Assert.True(rig.Brain.IsBlending);
        // Lets the return to Default finish, so the switch to End starts from a settled Default
        // and meets the first custom pair.
        engine.StepSeconds(2f);

        Virtual("End", new Vector3(-3f, 0f, 0f), priority: 30);
        engine.Step();
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(-3f, rig.Position.X);
    }

    [Fact]
    public void Interrupting_a_blend_continues_from_the_view_on_screen()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var rig = new Rig(blendTime: 1f, CameraBlendStyle.Linear);
        Virtual("Default", Vector3.Zero);
        engine.Step();
        var aim = Virtual("Aim", new Vector3(10f, 0f, 0f), priority: 20);
        engine.Step(5); // 0.25 of the way: x = 2.5
        Assert.Equal(2.5f, rig.Position.X, 3);

        // The new blend starts at the 2.5 on screen and runs to 0 over a full second. Starting
        // from Aim's own position would show 9.5 after one frame, and a cut would show 0.
        aim.SceneObject.SetActive(false);
        engine.Step();
        Assert.Equal(2.5f * 0.95f, rig.Position.X, 3); // one frame on from where it was: no jump to either end
        engine.Step(9); // half-way from 2.5 back to 0
        Assert.Equal(1.25f, rig.Position.X, 3);
    }

    [Fact]
    public void Follow_and_look_at_place_and_turn_the_view()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var rig = new Rig();
        var convoy = new SceneObject("Convoy");
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        var v = Virtual("Follow", Vector3.Zero);
        v.follow = convoy.Transform;
        v.followOffset = new Vector3(0f, 5f, -10f);
        v.lookAt = target.Transform;
        // Raises the aim point to the camera's own height, so the first view is level and looks
        // straight along +z.
        v.lookAtOffset = new Vector3(0f, 5f, 0f);
        engine.Step();
        Assert.Equal(new Vector3(0f, 5f, -10f), rig.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rig.Camera.Forward) < 1e-4f);

        // The camera moves to x = 3 while the aim point stays at x = 0, so the direction becomes
        // (-3, 0, 30). The whole offset is covered in one step, with no lag.
        convoy.Transform.Position = new Vector3(3f, 0f, 0f);
        engine.Step();
        Assert.Equal(new Vector3(3f, 5f, -10f), rig.Position);
        Assert.True(rig.Camera.Forward.X < 0f); // turned back toward the target
    }

    private sealed class LateMover : Behaviour
    {
        protected internal override void OnLateUpdate() => Transform.Translate(Vector3.UnitZ);
    }

    [Fact]
    public void A_target_moved_in_a_late_update_is_followed_in_the_same_frame()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var rig = new Rig();
        var convoy = new SceneObject("Convoy");
        convoy.AddComponent<LateMover>();
        Virtual("Follow", Vector3.Zero).follow = convoy.Transform;
        // One unit per late update gives 3 after three steps; a brain that read the target before
        // the late updates would be one unit behind.
        engine.Step(3);
        Assert.Equal(3f, convoy.Transform.Position.Z);
        Assert.Equal(3f, rig.Position.Z);
    }

    [Fact]
    public void A_blend_frame_allocates_nothing()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        // One run of the measured loop advances 25 s, a small part of this blend, and the last
        // assertion confirms that the measured frames were still blend frames.
        var rig = new Rig(blendTime: 1000f);
        var follow = new SceneObject("Convoy");
        Virtual("Default", Vector3.Zero).follow = follow.Transform;
        engine.Step();
        var aim = Virtual("Aim", new Vector3(10f, 0f, 0f), priority: 20);
        aim.lookAt = follow.Transform;
        var system = engine.Runtime.GetSystem<CameraSystem>();
        // Starts the blend outside the measurement. Calling the system directly keeps the rest of
        // the engine's frame out of the count.
        system.AfterLateUpdate(Frame);
        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                follow.Transform.Position = new Vector3(0f, 0f, i);
                system.AfterLateUpdate(Frame);
            }
        }));
        Assert.True(rig.Brain.IsBlending);
    }
}
