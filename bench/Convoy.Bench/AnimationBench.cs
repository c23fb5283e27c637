/*
 * Builds one engine holding the gunners, a camera brain and the particle effects, then times each
 * system alone by calling its frame method directly instead of ticking the whole runtime. Setup
 * creates the scene and runs all three benchmark bodies as a warm-up, so first-use work is done
 * before measuring. The bodies share _frame: AnimationFrame advances it and BrainBlendFrame only
 * reads it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Effects;

namespace Convoy.Bench;

/// <summary>
/// Per-frame work of the animation, camera and effect systems: one animation frame over 50 gunner-like
/// controllers (looping clips on three children, an aim pose, bool-driven cross-fades and triggers), one
/// camera-brain frame in the middle of a blend between two moving views, and one particle frame of ten
/// looping effects at their pool caps.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    /// <summary>
    /// The time step in seconds handed to every system, fixed so that each call simulates the same
    /// amount.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const int Controllers = 50;

    private EngineRuntime _runtime = null!;
    private AnimationSystem _animation = null!;
    private CameraSystem _cameras = null!;
    private EffectSystem _effects = null!;
    private readonly List<AnimationController> _controllers = new();
    private Transform _convoy = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // Logging is off and the random seed is fixed, so file and console output stay out of the
        // timings and runs are comparable.
        _runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = Path.GetTempPath(), WriteLogFile = false, LogToConsole = false, RandomSeed = 1 });
        // One asset serves all the controllers; only their parameters and playback differ.
        var asset = GunnerController();
        for (int i = 0; i < Controllers; i++)
        {
            var root = new SceneObject("Gunner" + i);
            // These names and their nesting have to match the track paths in GunnerController:
            // "Spine", "Spine/Gun" and "Flash".
            var spine = new SceneObject("Spine", root.Transform);
            _ = new SceneObject("Gun", spine.Transform);
            _ = new SceneObject("Flash", root.Transform);
            var controller = root.AddComponent<AnimationController>();
            controller.controller = asset;
            _controllers.Add(controller);
        }
        _animation = _runtime.GetSystem<AnimationSystem>();

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>().defaultBlendTime = 1e6f; // stays mid-blend for the whole run
        _convoy = new SceneObject("Convoy").Transform;
        var defaultView = new SceneObject("Default").AddComponent<VirtualCamera>();
        defaultView.follow = _convoy;
        defaultView.followOffset = new Vector3(0f, 8f, -12f);
        defaultView.lookAt = _convoy;
        _cameras = _runtime.GetSystem<CameraSystem>();
        // One frame with only the default view makes it the current one. The Aim view added next
        // has priority 20, so the following frame starts a blend from one to the other; creating
        // both first would leave nothing to blend from.
        _cameras.AfterLateUpdate(Frame);
        var aim = new SceneObject("Aim").AddComponent<VirtualCamera>();
        aim.priority = 20;
        aim.follow = _convoy;
        aim.followOffset = new Vector3(1f, 3f, -4f);
        aim.lookAt = _convoy;
        aim.lookAtOffset = new Vector3(0f, 0f, 10f);

        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("Effect" + i);
            // Kept inactive while its fields are set, so the effect becomes active with its full
            // configuration.
            o.SetActive(false);
            var effect = o.AddComponent<ParticleEffect>();
            effect.loop = true;
            // At 200 a second, 100 particles take 30 frames to emit, well inside the warm-up.
            effect.rateOverTime = 200f;
            effect.maxParticles = 100;
            effect.gravityModifier = 1f;
            effect.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            effect.colorOverLifetime = new ColorGradient(new GradientKey(0f, Color4.Yellow), new GradientKey(1f, Color4.Red.WithAlpha(0f)));
            o.SetActive(true);
        }
        _effects = _runtime.GetSystem<EffectSystem>();

        // 120 frames cover one whole aiming cycle and at least one Hit trigger for every
        // controller, so the cross-fades have run before measuring.
        for (int i = 0; i < 120; i++) Warm();
    }

    private void Warm()
    {
        // Comes first because it advances the counter that places the convoy in BrainBlendFrame.
        AnimationFrame();
        BrainBlendFrame();
        ParticleFrame();
    }

    [Benchmark]
    public void AnimationFrame()
    {
        int f = ++_frame;
        // Aiming is on for 60 frames and off for 60, a second each at this step, which leaves room
        // for the 0.25 s cross-fades to finish.
        bool aiming = f % 120 < 60;
        // The sine stays within -1 to 1, the input range of the pose curves.
        float aim = MathF.Sin(f * 0.05f);
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            c.SetBool("Aiming", aiming);
            c.SetFloat("aim_x", aim);
            c.SetFloat("aim_y", -aim);
            // Staggers the triggers: controller 0 fires at frame 90, controller 1 at 89. With 50
            // controllers and a period of 90, at most one fires in a frame.
            if ((f + i) % 90 == 0) c.SetTrigger("Hit");
        }
        _animation.AfterRoutines(Frame);
    }

    [Benchmark]
    public void BrainBlendFrame()
    {
        // The mask wraps the counter at 1024, so z runs from 0 to 102.3 and starts again, keeping
        // the position bounded in a long run.
        _convoy.Position = new Vector3(0f, 0f, (_frame & 1023) * 0.1f);
        _cameras.AfterLateUpdate(Frame);
    }

    [Benchmark]
    public void ParticleFrame() => _effects.AfterRoutines(Frame);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// The states form a small graph: Idle and Aim swap with the Aiming bool, Hit can be entered
    /// from any state by its trigger, and Hit returns to Idle by exit time, halfway through its
    /// clip, without a condition.
    /// </summary>
    private static AnimationControllerAsset GunnerController()
    {
        // One clip shape at three strengths: Idle uses 1, Aim 0.3 and Hit 3, so the spine's x
        // rotation peaks at 5, 1.5 and 15. The Flash object is off for the first half of each loop
        // and on for the second.
        AnimationClip Loop(float amplitude) => new()
        {
            length = 1f,
            loop = true,
            tracks =
            {
                new TransformTrack { path = "", property = AnimatedProperty.LocalPosition, y = Wave(0.05f * amplitude) },
                new TransformTrack { path = "Spine", property = AnimatedProperty.LocalRotation, x = Wave(5f * amplitude), z = Wave(2f * amplitude) },
                new TransformTrack { path = "Spine/Gun", property = AnimatedProperty.LocalPosition, z = Wave(0.1f * amplitude) },
                new TransformTrack { path = "Spine/Gun", property = AnimatedProperty.LocalScale, x = Wave(0.02f * amplitude), y = Wave(0.02f * amplitude) },
            },
            activeTracks = { new ActiveTrack { path = "Flash", keys = { new ActiveKey(0f, false), new ActiveKey(0.5f, true) } } },
        };
        return new AnimationControllerAsset
        {
            parameters =
            {
                new AnimationParameter { name = "Aiming", type = AnimationParameterType.Bool },
                new AnimationParameter { name = "Hit", type = AnimationParameterType.Trigger },
                new AnimationParameter { name = "aim_x", type = AnimationParameterType.Float },
                new AnimationParameter { name = "aim_y", type = AnimationParameterType.Float },
            },
            states =
            {
                new AnimationState { name = "Idle", clip = Loop(1f) },
                new AnimationState
                {
                    name = "Aim",
                    clip = Loop(0.3f),
                    poses =
                    {
                        new PoseTrack { parameter = "aim_x", path = "Spine", y = AnimationCurve.Linear(-1f, -42f, 1f, 42f) },
                        new PoseTrack { parameter = "aim_y", path = "Spine/Gun", x = AnimationCurve.Linear(-1f, -28f, 1f, 28f) },
                    },
                },
                new AnimationState { name = "Hit", clip = Loop(3f) },
            },
            transitions =
            {
                new AnimationTransition { from = "Idle", to = "Aim", blendDuration = 0.25f, conditions = { new AnimationCondition { parameter = "Aiming" } } },
                new AnimationTransition { from = "Aim", to = "Idle", blendDuration = 0.25f, conditions = { new AnimationCondition { parameter = "Aiming", mode = AnimationConditionMode.IfNot } } },
                new AnimationTransition { from = AnimationTransition.AnyState, to = "Hit", blendDuration = 0.1f, conditions = { new AnimationCondition { parameter = "Hit" } } },
                new AnimationTransition { from = "Hit", to = "Idle", hasExitTime = true, exitTime = 0.5f, blendDuration = 0.2f },
            },
            defaultState = "Idle",
        };
    }

    /// <summary>
    /// One sine-like cycle over a second: 0, amplitude, 0, -amplitude, 0. The middle slope of -4 *
    /// amplitude is the fall from the peak to zero over 0.25 s. Equal first and last values let the
    /// clip loop without a jump.
    /// </summary>
    private static AnimationCurve Wave(float amplitude) => new(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(0.25f, amplitude),
        new Keyframe(0.5f, 0f, -4f * amplitude, -4f * amplitude),
        new Keyframe(0.75f, -amplitude),
        new Keyframe(1f, 0f));
}
