/*
 * Drives animation controllers inside a TestEngine whose clock advances a fixed 0.05 s per step,
 * and judges them by what they leave behind: the current state name, its normalized time,
 * transform values and logged messages. A test builds an asset, either the shared Gunner state
 * machine or a small one of its own, attaches it with Animate, sets parameters and steps the
 * engine before it asserts. Parameter changes take effect on a later step, so the order of set,
 * step and assert matters. The engine is created before the scene objects in each test. The last
 * test skips the full step and calls the animation system directly to measure its allocations.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// Seconds per engine step. The step counts in the tests depend on it: 10 steps are 0.5 s, the
    /// length of Gunner's Hit clip, so changing it shifts every expected time and pose.
    /// </summary>
    private const float Frame = 0.05f;

    private static AnimationParameter Trigger(string name) => new() { name = name, type = AnimationParameterType.Trigger };
    private static AnimationParameter Bool(string name) => new() { name = name, type = AnimationParameterType.Bool };
    private static AnimationParameter Float(string name) => new() { name = name, type = AnimationParameterType.Float };
    /// <summary>
    /// On a bool this holds while the flag is true; on a trigger it holds once the trigger is set,
    /// and taking the transition clears it.
    /// </summary>
    private static AnimationCondition If(string p) => new() { parameter = p, mode = AnimationConditionMode.If };
    /// <summary>
    /// Only meaningful for a parameter that can be tested for being false: asset validation rejects
    /// it on a trigger.
    /// </summary>
    private static AnimationCondition IfNot(string p) => new() { parameter = p, mode = AnimationConditionMode.IfNot };

    /// <summary>A clip that holds the root at x = <paramref name="x"/>, so the pose shows which state plays.</summary>
    private static AnimationClip HoldX(float x, float length = 1f, bool loop = false) => new()
    {
        length = length,
        loop = loop,
        tracks = { new TransformTrack { path = "", property = AnimatedProperty.LocalPosition, x = AnimationCurve.Constant(x) } },
    };

    /// <summary>
    /// The default blend of 0 makes a hard cut, so the target's pose shows in the same step that
    /// takes the transition. Called without conditions it gives a transition with no exit time
    /// either, which validation refuses; the "empty" case below relies on that.
    /// </summary>
    private static AnimationTransition Move(string from, string to, float blend = 0f, params AnimationCondition[] conditions)
    {
        var t = new AnimationTransition { from = from, to = to, blendDuration = blend };
        t.conditions.AddRange(conditions);
        return t;
    }

    /// <summary>Idle (x=0), Hit (x=1, 0.5 s, back to Idle at its end), Aim (x=2, while "Aiming"), Death (x=9, from anywhere).</summary>
    private static AnimationControllerAsset Gunner() => new()
    {
        parameters = { Trigger("Hit"), Bool("Aiming"), Trigger("Death"), Bool("Dead") },
        states =
        {
            new AnimationState { name = "Idle", clip = HoldX(0f, loop: true) },
            new AnimationState { name = "Hit", clip = HoldX(1f, 0.5f) },
            new AnimationState { name = "Aim", clip = HoldX(2f, loop: true) },
            new AnimationState { name = "Death", clip = HoldX(9f, 2f) },
        },
        transitions =
        {
            Move(AnimationTransition.AnyState, "Death", 0f, If("Death")),
            Move(AnimationTransition.AnyState, "Death", 0f, If("Dead")),
            Move("Idle", "Hit", 0f, If("Hit")),
            new AnimationTransition { from = "Hit", to = "Idle", hasExitTime = true, exitTime = 1f, blendDuration = 0f },
            Move("Idle", "Aim", 0f, If("Aiming")),
            Move("Aim", "Idle", 0f, IfNot("Aiming")),
        },
        defaultState = "Idle",
    };

    /// <summary>
    /// Adds a controller to the given object, or to a new one named "Gunner", and hands it the
    /// asset. Nothing is validated here, so a broken asset can be attached too. Pass an object when
    /// the asset's paths must find children under it.
    /// </summary>
    private static AnimationController Animate(AnimationControllerAsset asset, SceneObject? on = null)
    {
        var c = (on ?? new SceneObject("Gunner")).AddComponent<AnimationController>();
        c.controller = asset;
        return c;
    }

    /// <summary>
    /// The position is checked beside the state name because HoldX gives each state its own x: 1
    /// proves that the Hit pose was applied and not just that the state changed.
    /// </summary>
    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(Gunner());
        engine.Step();
        Assert.Equal("Idle", c.CurrentStateName);

        c.SetTrigger("Hit");
        engine.Step();
        Assert.Equal("Hit", c.CurrentStateName);
        Assert.Equal(1f, c.Transform.LocalPosition.X);
        Assert.False(c.IsTriggerSet("Hit"));

        // Exit time is a share of the clip's length, so 1 on the 0.5 s Hit clip is reached after
        // 10 of these steps. The rest of the time, and the second after it, would show a second
        // Hit if the trigger had survived.
        engine.StepSeconds(0.6f); // Hit ends at its exit time and does not start again
        Assert.Equal("Idle", c.CurrentStateName);
        engine.StepSeconds(1f);
        Assert.Equal("Idle", c.CurrentStateName);
        Assert.Equal(0f, c.Transform.LocalPosition.X);
    }

    /// <summary>
    /// A trigger is cleared by the transition that uses it, not by the passing of frames, so one
    /// set in the wrong state stays pending until a state that tests it is reached.
    /// </summary>
    [Fact]
    public void A_trigger_set_where_nothing_tests_it_waits_for_its_transition_and_ResetTrigger_drops_it()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(Gunner());
        c.SetBool("Aiming", true);
        engine.Step();
        Assert.Equal("Aim", c.CurrentStateName);

        c.SetTrigger("Hit"); // Aim has no transition on Hit
        engine.Step(5);
        Assert.Equal("Aim", c.CurrentStateName);
        Assert.True(c.IsTriggerSet("Hit"));
        c.SetBool("Aiming", false);
        // Two steps leave room for two transitions: Aim to Idle because the flag is off, then Idle
        // to Hit on the trigger that was still waiting.
        engine.Step(2);
        Assert.Equal("Hit", c.CurrentStateName);

        // Long enough for the 0.5 s Hit to end and return to Idle, the one state that listens for
        // the trigger. Setting and resetting it with no step between means no frame sees it.
        engine.StepSeconds(0.6f);
        c.SetTrigger("Hit");
        c.ResetTrigger("Hit");
        engine.Step(3);
        Assert.Equal("Idle", c.CurrentStateName);
    }

    /// <summary>
    /// The getter reflects the new flag at once, while the state follows only when the engine
    /// steps.
    /// </summary>
    [Fact]
    public void Bool_transitions_follow_the_flag_both_ways()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(Gunner());
        engine.Step();
        c.SetBool("Aiming", true);
        Assert.True(c.GetBool("Aiming"));
        engine.Step(3);
        Assert.Equal("Aim", c.CurrentStateName);
        Assert.Equal(2f, c.Transform.LocalPosition.X);
        c.SetBool("Aiming", false);
        engine.Step();
        Assert.Equal("Idle", c.CurrentStateName);
        Assert.False(c.GetBool("Aiming"));
    }

    /// <summary>
    /// Both requirements must hold together: the condition is true from the start, so only the exit
    /// time keeps A playing.
    /// </summary>
    [Fact]
    public void Exit_time_holds_a_transition_until_the_state_has_played_that_far()
    {
        // No default state is named, and A, the first in the list, is the one that starts.
        var asset = new AnimationControllerAsset
        {
            parameters = { Bool("Go") },
            states = { new AnimationState { name = "A", clip = HoldX(0f, 1f) }, new AnimationState { name = "B", clip = HoldX(1f) } },
            transitions = { new AnimationTransition { from = "A", to = "B", hasExitTime = true, exitTime = 0.5f, blendDuration = 0f, conditions = { If("Go") } } },
        };
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(asset);
        c.SetBool("Go", true);
        engine.Step(9); // 0.45 s: condition holds, exit time not reached
        Assert.Equal("A", c.CurrentStateName);
        Assert.Equal(0.45f, c.CurrentStateNormalizedTime, 3);
        // The tenth step brings A to 0.5 of its 1 s clip and switches in that same step. B then
        // starts at 0, with none of the step's time carried over.
        engine.Step();
        Assert.Equal("B", c.CurrentStateName);
        Assert.Equal(0f, c.CurrentStateNormalizedTime);
    }

    /// <summary>
    /// The loop adds a fresh controller for each starting state, so no run inherits the parameters
    /// or the state of the one before.
    /// </summary>
    [Fact]
    public void Any_state_transitions_leave_every_state_and_do_not_restart_their_target()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        foreach (string start in new[] { "Idle", "Hit", "Aim" })
        {
            var c = Animate(Gunner());
            c.Play(start);
            // Aim needs its flag on, or its own transition would return it to Idle in the first
            // step, before Death is tried.
            c.SetBool("Aiming", start == "Aim");
            engine.Step();
            Assert.Equal(start, c.CurrentStateName);
            c.SetTrigger("Death");
            engine.Step();
            Assert.Equal("Death", c.CurrentStateName);
        }

        var dead = Animate(Gunner());
        dead.SetBool("Dead", true); // stays true: the any-state transition must not fire again every frame
        engine.Step(10);
        Assert.Equal("Death", dead.CurrentStateName);
        // The first of the 10 steps enters Death at time 0 and the other nine advance it by 0.45 s
        // of its 2 s clip, giving 0.225. A restart on each frame would leave the time at 0.
        Assert.Equal(0.45f / 2f, dead.CurrentStateNormalizedTime, 3);
    }

    /// <summary>
    /// Track paths are relative to the object that carries the controller, so "Body/Turret" is a
    /// grandchild of Vehicle. The turret gets non-zero y and z beforehand to show that a track with
    /// only an x curve leaves them alone.
    /// </summary>
    [Fact]
    public void A_clip_moves_a_child_by_path_and_toggles_another_childs_active_flag()
    {
        var clip = new AnimationClip
        {
            length = 1f,
            tracks =
            {
                new TransformTrack { path = "Body/Turret", property = AnimatedProperty.LocalPosition, x = AnimationCurve.Linear(0f, 0f, 1f, 2f) },
                new TransformTrack { path = "Body", property = AnimatedProperty.LocalRotation, y = AnimationCurve.Linear(0f, 0f, 1f, 90f) },
            },
            activeTracks = { new ActiveTrack { path = "Flash", keys = { new ActiveKey(0f, false), new ActiveKey(0.5f, true) } } },
        };
        var asset = new AnimationControllerAsset { states = { new AnimationState { name = "Fire", clip = clip } } };
        using var engine = new TestEngine { FrameTime = Frame };
        var root = new SceneObject("Vehicle");
        var body = new SceneObject("Body", root.Transform);
        var turret = new SceneObject("Turret", body.Transform);
        turret.Transform.LocalPosition = new Vector3(0f, 3f, 4f);
        var flash = new SceneObject("Flash", root.Transform);
        Animate(asset, root);

        engine.Step(5); // 0.25 s
        // A quarter of the way through the 1 s clip, x is 0.25 of 2, which is 0.5, and the body
        // has turned 0.25 of 90 degrees, which is 22.5. Flash still follows its key at 0, as the
        // next key comes at 0.5 s.
        Assert.Equal(new Vector3(0.5f, 3f, 4f), turret.Transform.LocalPosition); // unanimated axes keep their values
        Assert.Equal(22.5f, body.Transform.LocalEulerAngles.Y, 2);
        Assert.False(flash.ActiveSelf);

        engine.Step(5); // 0.5 s
        Assert.True(flash.ActiveSelf);
        engine.StepSeconds(1f); // a clip that plays once holds its last pose
        Assert.Equal(2f, turret.Transform.LocalPosition.X, 4);
        Assert.Equal(90f, body.Transform.LocalEulerAngles.Y, 2);
        Assert.True(flash.ActiveSelf);
    }

    /// <summary>
    /// The pose wraps and the reported time does not: 1.25 s into a 1 s loop samples the curve at
    /// 0.25, so the scale is 1 + 0.25 * 2 = 1.5, while the normalized time reads 1.25.
    /// </summary>
    [Fact]
    public void A_looping_clip_starts_again_after_its_length()
    {
        var clip = new AnimationClip
        {
            length = 1f,
            loop = true,
            tracks = { new TransformTrack { property = AnimatedProperty.LocalScale, y = AnimationCurve.Linear(0f, 1f, 1f, 3f) } },
        };
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(new AnimationControllerAsset { states = { new AnimationState { name = "Pulse", clip = clip } } });
        engine.Step(25); // 1.25 s
        Assert.Equal(1.5f, c.Transform.LocalScale.Y, 3);
        Assert.Equal(1.25f, c.CurrentStateNormalizedTime, 3);
    }

    /// <summary>
    /// The state has no clip, only pose tracks, each of which looks up its curve at a parameter's
    /// value instead of at a time. Both tracks turn the same Spine about different axes and must
    /// combine into one rotation.
    /// </summary>
    [Fact]
    public void Float_parameters_drive_the_pose()
    {
        var asset = new AnimationControllerAsset
        {
            parameters = { Float("aim_x"), Float("aim_y"), Bool("Kneel") },
            states =
            {
                new AnimationState
                {
                    name = "Aiming",
                    poses =
                    {
                        new PoseTrack { parameter = "aim_x", path = "Spine", y = AnimationCurve.Linear(-1f, -40f, 1f, 40f) },
                        new PoseTrack { parameter = "aim_y", path = "Spine", x = AnimationCurve.Linear(-1f, -20f, 1f, 20f) },
                    },
                },
            },
        };
        using var engine = new TestEngine { FrameTime = Frame };
        var root = new SceneObject("Gunner");
        var spine = new SceneObject("Spine", root.Transform);
        var c = Animate(asset, root);

        c.SetFloat("aim_x", 0.5f);
        c.SetFloat("aim_y", -1f);
        engine.Step();
        Assert.Equal(0.5f, c.GetFloat("aim_x"));
        // aim_x at 0.5 gives 20 degrees about y, and aim_y at -1 gives -20 about x. The angle
        // between the rotations is compared because it tolerates rounding and does not depend on
        // how a rotation is stored.
        Assert.True(Rotations.Angle(Rotations.FromEuler(-20f, 20f, 0f), spine.Transform.LocalRotation) < 0.01f);

        c.SetFloat("aim_x", 3f); // beyond the curve: clamped to its end
        c.SetFloat("aim_y", 0f);
        engine.Step();
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, 40f, 0f), spine.Transform.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// The target counts as the current state from the step that takes the transition, while the
    /// pose is still at the source's end of the blend.
    /// </summary>
    [Fact]
    public void A_cross_fade_passes_through_the_middle_of_both_poses()
    {
        var asset = new AnimationControllerAsset
        {
            parameters = { Trigger("Go") },
            states = { new AnimationState { name = "A", clip = HoldX(0f, loop: true) }, new AnimationState { name = "B", clip = HoldX(10f, loop: true) } },
            transitions = { Move("A", "B", 0.5f, If("Go")) },
        };
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(asset);
        engine.Step();
        c.SetTrigger("Go");
        engine.Step();
        Assert.True(c.IsInTransition);
        Assert.Equal("B", c.CurrentStateName);
        engine.Step(5); // 0.25 of 0.5 s
        // Halfway through the blend each pose weighs one half: 0.5 * 0 + 0.5 * 10 = 5.
        Assert.Equal(5f, c.Transform.LocalPosition.X, 3);
        engine.Step(5);
        Assert.False(c.IsInTransition);
        Assert.Equal(10f, c.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Position and time are compared exactly, without a tolerance, since a frozen controller must
    /// not advance at all. Still holds x at -1, a value the Run clip, which goes from 0 to 2,
    /// cannot produce.
    /// </summary>
    [Fact]
    public void A_disabled_controller_is_frozen_and_resumes_where_it_stopped()
    {
        var clip = new AnimationClip { length = 2f, tracks = { new TransformTrack { x = AnimationCurve.Linear(0f, 0f, 2f, 2f) } } };
        var asset = new AnimationControllerAsset
        {
            parameters = { Trigger("Stop") },
            states = { new AnimationState { name = "Run", clip = clip }, new AnimationState { name = "Still", clip = HoldX(-1f) } },
            transitions = { Move("Run", "Still", 0f, If("Stop")) },
        };
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(asset);
        engine.Step(10);
        c.Enabled = false;
        float x = c.Transform.LocalPosition.X;
        float t = c.CurrentStateNormalizedTime;
        c.SetTrigger("Stop");
        engine.Step(20);
        Assert.Equal(x, c.Transform.LocalPosition.X);
        Assert.Equal(t, c.CurrentStateNormalizedTime);
        Assert.Equal("Run", c.CurrentStateName);

        c.Enabled = true; // the trigger set while frozen fires now
        engine.Step();
        Assert.Equal("Still", c.CurrentStateName);
        Assert.Equal(-1f, c.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Wrong names are reported in the log and do not throw. Each warning is found by its quoted
    /// name, since several kinds end up in the same log, and must occur once even though "Jump" is
    /// set twice.
    /// </summary>
    [Fact]
    public void Unknown_or_mistyped_names_warn_once_and_change_nothing()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(Gunner());
        engine.Step();
        c.SetTrigger("Jump");
        c.SetTrigger("Jump");
        c.SetBool("Hit", true); // "Hit" is a trigger
        c.SetFloat("Hit", 1f);
        c.Play("Nowhere");
        engine.Step(3);

        Assert.Equal("Idle", c.CurrentStateName);
        Assert.False(c.IsTriggerSet("Hit"));
        var warnings = engine.Log.Messages(LogLevel.Warning);
        Assert.Single(warnings, m => m.Contains("'Jump'"));
        Assert.Single(warnings, m => m.Contains("bool parameter 'Hit'"));
        Assert.Single(warnings, m => m.Contains("float parameter 'Hit'"));
        Assert.Single(warnings, m => m.Contains("state 'Nowhere'"));

        // With no asset there is no parameter to look up, so both setters meet the same problem
        // and share a single warning. There is no state to report either, hence the null name.
        var bare = new SceneObject("Bare").AddComponent<AnimationController>();
        bare.SetTrigger("Hit");
        bare.SetBool("Aiming", true);
        engine.Step();
        Assert.Null(bare.CurrentStateName);
        Assert.Single(engine.Log.Messages(LogLevel.Warning), m => m.Contains("'Bare' has no controller asset"));
    }

    /// <summary>
    /// Each row damages an otherwise valid Gunner asset in one way; the second value is the piece
    /// of text that must appear both in the exception and in the log.
    /// </summary>
    [Theory]
    [InlineData("to", "'Nowhere' is not one of its states")]
    [InlineData("condition", "unknown parameter 'Missing'")]
    [InlineData("mode", "IfNot does not apply to Trigger parameter 'Hit'")]
    [InlineData("empty", "neither a condition nor an exit time")]
    [InlineData("default", "default state 'Sleep'")]
    public void A_broken_controller_asset_is_rejected_with_what_is_wrong(string fault, string message)
    {
        var asset = Gunner();
        switch (fault)
        {
            case "to": asset.transitions.Add(Move("Idle", "Nowhere", 0f, If("Hit"))); break;
            case "condition": asset.transitions.Add(Move("Idle", "Aim", 0f, If("Missing"))); break;
            case "mode": asset.transitions.Add(Move("Idle", "Aim", 0f, IfNot("Hit"))); break;
            case "empty": asset.transitions.Add(Move("Idle", "Aim")); break;
            case "default": asset.defaultState = "Sleep"; break;
        }
        var e = Assert.Throws<InvalidDataException>(asset.Validate);
        Assert.Contains(message, e.Message);

        // The same fault met at run time does not throw out of the step: the controller plays no
        // state and logs the error once, although two frames pass.
        using var engine = new TestEngine { FrameTime = Frame };
        var c = Animate(asset);
        c.SetTrigger("Hit");
        engine.Step(2);
        Assert.Null(c.CurrentStateName);
        Assert.Single(engine.Log.Messages(LogLevel.Error), m => m.Contains(message));
    }

    /// <summary>
    /// Covers the parameter setters as well as the system's update, since both run inside the
    /// measured function.
    /// </summary>
    [Fact]
    public void A_frame_of_the_animation_system_allocates_nothing()
    {
        using var engine = new TestEngine { FrameTime = Frame };
        var controllers = new List<AnimationController>();
        for (int i = 0; i < 10; i++)
        {
            var root = new SceneObject("Gunner" + i);
            _ = new SceneObject("Spine", root.Transform);
            // Each controller gets an asset of its own, since the next lines add a parameter and a
            // pose track to it. Index 2 is Aim in Gunner's list, so that state has both a clip and
            // a parameter-driven pose.
            var asset = Gunner();
            asset.parameters.Add(Float("aim_x"));
            asset.states[2].poses.Add(new PoseTrack { parameter = "aim_x", path = "Spine", y = AnimationCurve.Linear(-1f, -40f, 1f, 40f) });
            controllers.Add(Animate(asset, root));
        }
        var system = engine.Runtime.GetSystem<AnimationSystem>();
        // No asset declares aim_z, so this spends the one-time warning, whose message would
        // otherwise count as an allocation. The steps after it let the controllers start up before
        // the system is called directly.
        foreach (var c in controllers) c.SetFloat("aim_z", 0f);
        engine.Step(3);
        // Cycles through the states: Aiming is on for 20 frames and off for 20, and Hit is set
        // every 50. At frame 50 Aiming is on (50 % 40 = 10), so that trigger waits until Aim is
        // left at frame 60, which covers pending triggers too.
        void Frames()
        {
            for (int frame = 0; frame < 200; frame++)
            {
                foreach (var c in controllers)
                {
                    c.SetBool("Aiming", frame % 40 < 20);
                    c.SetFloat("aim_x", frame / 200f);
                    if (frame % 50 == 0) c.SetTrigger("Hit");
                    c.SetFloat("aim_z", 1f); // unknown: warned about once, before the measurement
                }
                // Called directly instead of through a full engine step, so that the work of other
                // systems stays out of the count.
                system.AfterRoutines(Frame);
            }
        }
        Frames(); // warm-up
        Assert.Equal(0, Allocations.InSteadyState(Frames));
    }
}
