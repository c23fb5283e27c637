/*
 * Runs two differently configured engine scenes first one after the other, then at the same time
 * on two threads, and compares their end states as text. Build fills a TestEngine from a Setup and
 * returns a Scene, whose Fingerprint gathers the state of the subsystems into one string. RunAlone
 * gives the reference strings on the test thread, and the threaded part repeats the same steps
 * with a Barrier before each frame. Scene objects are created without naming a runtime, so a
 * TestEngine must exist on the same thread before Build is called.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// Two runtimes on two threads, frame for frame in step, each over its own engine-only scene: physics with contacts,
/// animation, UI layout, timed routines, layer names, the log and the debug options. Each must end exactly as the
/// same scene does alone.
/// </summary>
public class TwoRuntimesTests
{
    private const int Frames = 240;

    private sealed record Setup(string Name, int Seed, float DropHeight, float AnimationSpeed, int Width, int Height, string LayerName);

    /// <summary>
    /// The two setups differ in every value, so state leaking from one runtime into the other has a
    /// chance to show in the fingerprint.
    /// </summary>
    private static readonly Setup Left = new("left", 3, 4f, 2f, 540, 960, "Crates");
    private static readonly Setup Right = new("right", 9, 9f, -5f, 1080, 720, "Barrels");

    private sealed class Lander : Behaviour
    {
        public string Runtime = "";
        public int Contacts;
        public int Ticks;
        /// <summary>
        /// Values drawn from the current runtime's seeded generator, one per tick; a draw taken
        /// from the other runtime's generator would change this sequence.
        /// </summary>
        public readonly List<int> Rolls = new();

        protected internal override void OnFirstFrame() => StartRoutine(Count());

        protected internal override void OnCollisionBegan(Collision collision)
        {
            Contacts++;
            Log.Info(Runtime + " landed on " + collision.Collider.Name);
        }

        /// <summary>
        /// Runs without end, so the number of ticks depends on how much engine time passes, and
        /// each resume looks up the current runtime again on the thread that is stepping.
        /// </summary>
        private IEnumerator Count()
        {
            while (true)
            {
                yield return new WaitSeconds(0.25f);
                Ticks++;
                Rolls.Add(EngineRuntime.Current.Random.Range(0, 1000));
            }
        }
    }

    private sealed class Scene(TestEngine engine, Lander lander, RigidBody ball, Transform mover, UIRect panel)
    {
        /// <summary>
        /// Formats with the invariant culture and fixed decimals, so equal states give equal text
        /// whatever the machine's locale; position differences too small for four decimals do not
        /// show.
        /// </summary>
        public string Fingerprint()
        {
            var inv = CultureInfo.InvariantCulture;
            var runtime = engine.Runtime;
            string options = string.Join(",", runtime.DebugOptions.Options.Select(o => o.Name));
            return string.Create(inv,
                $"ball y {ball.Position.Y:0.0000}, contacts {lander.Contacts}, mover x {mover.LocalPosition.X:0.0000}, " +
                $"panel {panel.ScreenRect.x:0.0},{panel.ScreenRect.y:0.0},{panel.ScreenRect.width:0.0}, ticks {lander.Ticks}, " +
                $"rolls {string.Join(" ", lander.Rolls)}, layer 12 '{runtime.Physics.Layers.LayerToName(12)}', options {options}, " +
                $"log [{string.Join(" | ", engine.Log.Messages())}]");
        }
    }

    private sealed class NamedOptions(string name)
    {
        public string Runtime => name;
    }

    /// <summary>
    /// Adds to the given engine and steps nothing, so the caller decides how the frames are run.
    /// </summary>
    private static Scene Build(TestEngine engine, Setup s)
    {
        var runtime = engine.Runtime;
        runtime.Display.SetSize(s.Width, s.Height);
        // Both runtimes name the same layer number, 12, but differently, so a shared table would
        // show the wrong name when the fingerprint reads it back.
        var layers = new PhysicsLayerTable { layers = { new PhysicsLayerTable.Layer { number = 12, name = s.LayerName } } };
        layers.Build();
        runtime.Physics.UseLayers(layers);
        runtime.DebugOptions.Add(new NamedOptions(s.Name));

        var ground = new SceneObject("Ground");
        // A box one unit high centred at -0.5 has its top face at y = 0, which is where the ball
        // lands.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);

        var ballObject = new SceneObject("Ball") { Layer = 12 };
        ballObject.Transform.Position = new Vector3(0, s.DropHeight, 0);
        var ball = ballObject.AddComponent<RigidBody>();
        ballObject.AddComponent<SphereCollider>();
        var lander = ballObject.AddComponent<Lander>();
        lander.Runtime = s.Name;

        var mover = new SceneObject("Mover").AddComponent<AnimationController>();
        // The curve is a straight line whose slope is AnimationSpeed: over 10 seconds the left
        // mover goes from 0 to 20 and the right one from 0 to -50.
        mover.controller = new AnimationControllerAsset
        {
            states =
            {
                new AnimationState
                {
                    name = "Slide",
                    clip = new AnimationClip
                    {
                        length = 10f,
                        tracks = { new TransformTrack { path = "", property = AnimatedProperty.LocalPosition, x = AnimationCurve.Linear(0f, 0f, 10f, 10f * s.AnimationSpeed) } },
                    },
                },
            },
            defaultState = "Slide",
        };

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform).AddComponent<UIRect>();
        // Anchors and pivot all sit in the top right corner, so the panel's screen rectangle
        // depends on the display size of its own runtime.
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(1, 1);
        panel.sizeDelta = new Vector2(200, 80);
        panel.SceneObject.AddComponent<UIImage>();
        return new Scene(engine, lander, ball, mover.Transform, panel);
    }

    private static string RunAlone(Setup s)
    {
        using var engine = new TestEngine(seed: s.Seed);
        var scene = Build(engine, s);
        engine.Step(Frames);
        return scene.Fingerprint();
    }

    [Fact]
    public void Two_runtimes_on_two_threads_run_side_by_side_and_each_ends_as_it_does_alone()
    {
        string leftAlone = RunAlone(Left), rightAlone = RunAlone(Right);
        // If both setups ended alike, the comparisons below could not tell one runtime's state
        // from the other's.
        Assert.NotEqual(leftAlone, rightAlone);

        // In step frame by frame, so each runtime's frame work interleaves with the other's.
        using var lockstep = new Barrier(2);
        // Each stays null until its thread has run all its frames, so a thread that stops early
        // cannot match its reference.
        string? leftTogether = null, rightTogether = null;
        Exception? failure = null;
        Thread Start(Setup s, Action<string> done) => new(() =>
        {
            try
            {
                using var engine = new TestEngine(seed: s.Seed);
                var scene = Build(engine, s);
                for (int i = 0; i < Frames; i++)
                {
                    // Waits until both threads are ready for this frame; within the frame the two
                    // steps overlap in no fixed order.
                    lockstep.SignalAndWait();
                    engine.Step();
                }
                done(scene.Fingerprint());
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would end the test process, so it is kept
                // here and asserted after the joins.
                failure ??= e;
                // Leaves the barrier so the other thread is not stuck waiting: with the count down
                // from 2 to 1, it carries on alone.
                lockstep.RemoveParticipant();
            }
        });
        var threads = new[] { Start(Left, f => leftTogether = f), Start(Right, f => rightTogether = f) };
        foreach (var t in threads) t.Start();
        // The time limit turns a deadlock into a failed test, and a completed join makes the
        // thread's results visible here.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a runtime's thread did not finish");

        Assert.Null(failure);
        Assert.Equal(leftAlone, leftTogether);
        Assert.Equal(rightAlone, rightTogether);
        // Equality alone would also hold for scenes in which nothing happened, so these check that
        // the ball really landed and was logged under its own name.
        Assert.Contains("contacts 1", leftAlone, StringComparison.Ordinal);
        Assert.Contains("left landed on Ground", leftAlone, StringComparison.Ordinal);
        Assert.DoesNotContain("right", leftAlone, StringComparison.Ordinal);
    }
}
