/*
 * Checks how a SceneContext turns the installers of a scene into one container, injects the
 * scene's behaviours from it, and gives it up when the scene or the engine ends. The tests build
 * objects in code, add the context, and step once; installation and injection happen in that step.
 * The consumers record their calls, and a shared Tracker records the order of injection and
 * whether it was disposed.
 */
using Engine.Injection;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Tests.Injection;

public class SceneContextTests
{
    public interface IGreeter
    {
        string Greet();
    }

    private sealed class Greeter(string word) : IGreeter
    {
        public string Greet() => word;
    }

    private sealed class Tracker : IDisposable
    {
        /// <summary>
        /// Names of the consumers in the order they were injected; it works across objects because
        /// the Tracker is a singleton.
        /// </summary>
        public readonly List<string> Order = new();
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    private sealed class GreeterInstaller : Installer
    {
        public string word = "";

        public override void InstallBindings(IServiceCollection services)
        {
            services.AddSingleton<IGreeter>(new Greeter(word));
            // Registered by type, so the container creates the Tracker and therefore disposes it
            // too. A ready-made instance, like the Greeter above, is not disposed by the
            // container.
            services.AddSingleton<Tracker>();
        }
    }

    private sealed class BrokenInstaller : Installer
    {
        public override void InstallBindings(IServiceCollection services) => throw new InvalidOperationException("installer failed");
    }

    private class ConsumerBase : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Private and declared on the base class, so injection has to search base types for
        /// non-public methods. The tests expect it to run before the derived Construct.
        /// </summary>
        [Inject]
        private void ConstructBase(Tracker tracker) => Calls.Add("base");
    }

    private sealed class Consumer : ConsumerBase
    {
        public IGreeter? Greeter;
        public string? SeenAtFirstFrame;

        [Inject]
        public void Construct(IGreeter greeter, Tracker tracker)
        {
            Greeter = greeter;
            Calls.Add("construct");
            tracker.Order.Add(Name);
        }

        /// <summary>
        /// Falls back to "not injected" when Greeter is still null, so a missing or late injection
        /// shows up as text and not as an exception.
        /// </summary>
        protected internal override void OnFirstFrame() => SeenAtFirstFrame = Greeter?.Greet() ?? "not injected";
    }

    private sealed class NeedsMissing : Behaviour
    {
        public bool Called;

        /// <summary>
        /// Tracker implements IDisposable but is registered only under its own type, so the
        /// container has nothing to offer for this parameter.
        /// </summary>
        [Inject]
        public void Construct(IDisposable notBound) => Called = true;
    }

    [Fact]
    public void Construct_runs_on_every_component_of_the_scene_before_the_first_frame()
    {
        using var engine = new TestEngine();
        // The consumer comes before the context in scene order, and one consumer is inactive.
        var early = new SceneObject("Early").AddComponent<Consumer>();
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        var inactive = hidden.AddComponent<Consumer>();
        var root = new SceneObject("Context");
        root.AddComponent<GreeterInstaller>().word = "hello";
        var context = root.AddComponent<SceneContext>();
        // Adding the context installs nothing yet; that waits for the step, when the objects of
        // the scene are in place.
        Assert.False(context.IsInstalled);

        engine.Step();

        Assert.Equal("hello", early.SeenAtFirstFrame);
        Assert.Equal(new[] { "base", "construct" }, early.Calls);
        Assert.Equal(new[] { "base", "construct" }, inactive.Calls);
        Assert.Same(early.Greeter, inactive.Greeter);
        // Injection follows scene order, and the inactive object keeps its turn in it.
        Assert.Equal(new[] { "Early", "Hidden" }, context.Resolve<Tracker>()!.Order);
        Assert.Same(context, SceneContext.For(root.Scene!));
    }

    [Fact]
    public void Installers_run_in_scene_order_and_a_failing_one_does_not_stop_the_others()
    {
        using var engine = new TestEngine();
        var a = new SceneObject("A");
        a.AddComponent<GreeterInstaller>().word = "first";
        new SceneObject("Broken").AddComponent<BrokenInstaller>();
        var b = new SceneObject("B");
        // A and B both register IGreeter and the container resolves the last registration, so
        // reading "second" also proves that B ran after the broken installer threw.
        b.AddComponent<GreeterInstaller>().word = "second";
        var consumer = new SceneObject("C").AddComponent<Consumer>();
        new SceneObject("Context").AddComponent<SceneContext>();

        engine.Step();

        Assert.Equal("second", consumer.SeenAtFirstFrame); // the later binding wins
        Assert.Contains(engine.Log.Messages(LogLevel.Error), m => m.Contains("installer failed"));
    }

    [Fact]
    public void A_method_with_an_unbound_parameter_is_reported_and_skipped()
    {
        using var engine = new TestEngine();
        new SceneObject("Installer").AddComponent<GreeterInstaller>();
        var needy = new SceneObject("Needy").AddComponent<NeedsMissing>();
        var fine = new SceneObject("Fine").AddComponent<Consumer>();
        new SceneObject("Context").AddComponent<SceneContext>();

        engine.Step();

        Assert.False(needy.Called);
        // Fine comes after Needy in the scene and still gets both of its calls, "base" and
        // "construct".
        Assert.Equal(2, fine.Calls.Count);
        // Exactly one error is expected, and it must name both the missing service type and the
        // object that asked for it.
        var error = Assert.Single(engine.Log.Messages(LogLevel.Error));
        Assert.Contains("System.IDisposable", error);
        Assert.Contains("Needy", error);
    }

    [Fact]
    public void The_container_and_its_services_are_disposed_when_the_scene_unloads()
    {
        using var engine = new TestEngine();
        var scene = engine.Runtime.Scenes.CreateScene("Level");
        // New objects go into the active scene, so this call is what puts the installer and the
        // context into Level.
        engine.Runtime.Scenes.SetActiveScene(scene);
        new SceneObject("Installer").AddComponent<GreeterInstaller>();
        var context = new SceneObject("Context").AddComponent<SceneContext>();
        engine.Step();
        // Resolve before unloading: this makes sure the singleton exists, and the context has no
        // container afterwards.
        var tracker = context.Resolve<Tracker>()!;

        engine.Runtime.Scenes.UnloadNow(scene);

        Assert.True(tracker.Disposed);
        Assert.Null(context.Container);
        Assert.Null(SceneContext.For(scene));
    }

    [Fact]
    public void Stopping_the_engine_disposes_the_containers_of_scenes_still_loaded()
    {
        // Declared outside the using block so that it can be checked after the engine has been
        // disposed.
        Tracker tracker;
        using (var engine = new TestEngine())
        {
            new SceneObject("Installer").AddComponent<GreeterInstaller>();
            var context = new SceneObject("Context").AddComponent<SceneContext>();
            engine.Step();
            tracker = context.Resolve<Tracker>()!;
            Assert.False(tracker.Disposed);
        }
        Assert.True(tracker.Disposed);
    }

    [Fact]
    public void A_scene_without_a_context_injects_nothing()
    {
        using var engine = new TestEngine();
        var consumer = new SceneObject("Alone").AddComponent<Consumer>();
        engine.Step();
        Assert.Equal("not injected", consumer.SeenAtFirstFrame);
        // Without a context even the base class method is not called, and the log stays free of
        // errors: having no container is a normal state.
        Assert.Empty(consumer.Calls);
        Assert.Null(SceneContext.For(consumer.SceneObject.Scene!));
        Assert.Empty(engine.Log.Messages(LogLevel.Error));
    }
}
