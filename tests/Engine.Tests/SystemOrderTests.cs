/*
 * Checks that the engine's systems run in one fixed order, whatever a scene creates first, and
 * that an application's own systems fit into it. The order is read from the runtime's
 * FrameSystems, and JournalSystem records the phases as they run in a list shared by the added
 * systems. The remaining tests cover asking for a system that was not supplied and supplying two
 * of the same type.
 */
using Engine.Animation;
using Engine.Cameras;
using Engine.Effects;
using Engine.Physics;
using Engine.Reactive;
using Engine.UI;
using Engine.Video;

namespace Engine.Tests;

public class SystemOrderTests
{
    /// <summary>
    /// The full expected order without added systems. It is compared as a whole, so adding,
    /// removing or moving a built-in system means changing this list too.
    /// </summary>
    private static readonly Type[] WrittenOrder =
    [
        typeof(PhysicsSystem), typeof(AnimationSystem), typeof(VideoSystem), typeof(EffectSystem),
        typeof(CameraSystem), typeof(UISystem), typeof(ReactiveSystem),
    ];

    /// <summary>A system an application adds; it writes each phase it runs to a shared journal.</summary>
    private class JournalSystem(string name, List<string> journal) : EngineSystem
    {
        /// <summary>
        /// -1 means the phase has not run, which differs from 0, a run that saw no draw items.
        /// </summary>
        public int DrawItemsSeenAfterLateUpdate = -1;

        protected internal override void PhysicsStep(float fixedDeltaTime) => journal.Add(name + " physics");

        protected internal override void AfterRoutines(float deltaTime) => journal.Add(name + " routines");

        protected internal override void AfterLateUpdate(float deltaTime)
        {
            journal.Add(name + " late");
            // Reads the UI's output in the middle of the frame; it is filled by then only if the
            // UI system ran its part earlier.
            DrawItemsSeenAfterLateUpdate = EngineRuntime.Current.UI.DrawItems.Length;
        }

        protected internal override void EndOfFrame() => journal.Add(name + " end");
    }

    /// <summary>
    /// A type of its own, as the runtime refuses two systems of one type; the behaviour is the
    /// same.
    /// </summary>
    private sealed class OtherJournalSystem(string name, List<string> journal) : JournalSystem(name, journal);

    /// <summary>
    /// Reduces the systems to their types in running order, so that runs can be compared with the
    /// written list.
    /// </summary>
    private static Type[] Order(EngineRuntime runtime)
    {
        var types = new List<Type>();
        foreach (var s in runtime.FrameSystems) types.Add(s.GetType());
        return types.ToArray();
    }

    // Each builder creates the objects its systems drive, in its own order; before, the order in which a scene
    // first touched a system decided where systems of equal rank ran.
    public static TheoryData<string> CreationOrders => new() { "ui first", "physics first", "effects first" };

    [Theory]
    [MemberData(nameof(CreationOrders))]
    public void The_systems_run_in_the_written_order_whatever_the_scene_creates_first(string creationOrder)
    {
        using var engine = new TestEngine();
        // The delegates only describe the objects; nothing is created until the loop below calls
        // them in the chosen order.
        Action ui = () => new SceneObject("Canvas").AddComponent<Canvas>();
        Action physics = () => new SceneObject("Box").AddComponent<BoxCollider>();
        Action effects = () => new SceneObject("Smoke").AddComponent<ParticleEffect>();
        Action animation = () => new SceneObject("Mover").AddComponent<AnimationController>();
        Action[] builders = creationOrder switch
        {
            "ui first" => [ui, physics, effects, animation],
            "physics first" => [physics, animation, effects, ui],
            _ => [effects, ui, animation, physics],
        };
        // Read while the scene has none of these objects, which shows that the order is set at the
        // start and not by first use.
        var before = Order(engine.Runtime);

        foreach (var build in builders) build();
        engine.Step(3);

        Assert.Equal(WrittenOrder, before);
        Assert.Equal(WrittenOrder, Order(engine.Runtime));
    }

    [Fact]
    public void Added_systems_run_after_the_UI_and_before_the_reactive_glue_in_the_order_given_in_every_phase()
    {
        var journal = new List<string>();
        JournalSystem? first = null;
        using var engine = new TestEngine(options: new EngineOptions
        {
            Systems = [() => first = new JournalSystem("A", journal), () => new OtherJournalSystem("B", journal)],
        });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        new SceneObject("Panel", canvas.Transform).AddComponent<UIImage>();

        // One frame of 0.02 s, in which the journal expects a single physics step.
        engine.Runtime.Tick(0.02f);

        // Grouped by phase and not by system: A and B both finish a phase before either begins the
        // next.
        Assert.Equal(["A physics", "B physics", "A routines", "B routines", "A late", "B late", "A end", "B end"], journal);
        // The one panel yields one draw item, already present when A's late phase runs.
        Assert.Equal(1, first!.DrawItemsSeenAfterLateUpdate);
        var order = Order(engine.Runtime);
        // The list ends with UI, A, B and the reactive system, so the UI is fourth from the end.
        Assert.Equal(typeof(UISystem), order[^4]);
        Assert.Equal(typeof(ReactiveSystem), order[^1]);
        // B's type derives from JournalSystem, yet asking for the base type returns A.
        Assert.Same(first, engine.Runtime.GetSystem<JournalSystem>());
    }

    [Fact]
    public void A_system_the_runtime_was_not_given_is_an_error_not_a_new_system()
    {
        using var engine = new TestEngine();

        // GetSystem throws for a missing system and FindSystem returns null; the order checked at
        // the end shows that neither call added one.
        var error = Assert.Throws<InvalidOperationException>(() => engine.Runtime.GetSystem<JournalSystem>());

        Assert.Contains("JournalSystem", error.Message, StringComparison.Ordinal);
        Assert.Null(engine.Runtime.FindSystem<JournalSystem>());
        Assert.Equal(WrittenOrder, Order(engine.Runtime));
    }

    [Fact]
    public void Two_systems_of_one_type_are_refused_when_the_runtime_starts()
    {
        var journal = new List<string>();

        // Builds the runtime directly, since the constructor is expected to throw; there is then
        // no instance to dispose.
        var error = Assert.Throws<InvalidOperationException>(() => new EngineRuntime(new EngineOptions
        {
            WriteLogFile = false,
            PersistentDataPath = Path.GetTempPath(),
            Systems = [() => new JournalSystem("A", journal), () => new JournalSystem("B", journal)],
        }));

        Assert.Contains("second JournalSystem", error.Message, StringComparison.Ordinal);
        // A failed start must not leave a half-built runtime registered as the current one.
        Assert.Null(EngineRuntime.CurrentOrNull);
    }
}
