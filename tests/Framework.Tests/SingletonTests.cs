/*
 * Exercises components that allow one instance per type, and a component that lets just the first
 * object of a given name live. A test creates objects or reads a type's Instance, steps the engine
 * where something has to be removed, and then looks at what is left. The nested types differ in
 * what they override: persistence, or what is destroyed when a second instance turns up.
 */
using Quarvel.Lite.AntiPattern;

namespace Framework.Tests;

/// <summary>Singleton components and the once-per-name object. Each test has its own singleton type: their state is static.</summary>
[Collection("Process-wide state")]
public sealed class SingletonTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Instance_creates_one_named_object_kept_across_loads_and_returns_it_again()
    {
        var instance = Music.Instance;

        Assert.NotNull(instance);
        Assert.Equal("<Framework.Tests.SingletonTests+Music>", instance.SceneObject.Name);
        Assert.Same(_engine.Runtime.Scenes.PersistentScene, instance.SceneObject.Scene);
        Assert.Same(instance, Music.Instance);
        // The counter belongs to this object, so 1 means that reading Instance twice ran OnCreate
        // on it once.
        Assert.Equal(1, instance.CreateCalls);
    }

    [Fact]
    public void A_singleton_that_is_not_persistent_stays_in_its_scene()
    {
        var instance = Local.Instance!;
        Assert.Same(_engine.Runtime.Scenes.ActiveScene, instance.SceneObject.Scene);
    }

    [Fact]
    public void A_second_instance_removes_only_itself_by_default()
    {
        var first = new SceneObject("First").AddComponent<Sound>();
        var holder = new SceneObject("Second");
        var second = holder.AddComponent<Sound>();
        _engine.Step();

        Assert.Same(first, Sound.Instance);
        // The default strategy takes away the surplus component alone. Its scene object stays,
        // since it may carry other components.
        Assert.False(second.Exists);
        Assert.False(holder.IsDestroyed);
        Assert.True(first.Exists);
    }

    [Fact]
    public void A_second_instance_removes_its_whole_object_when_so_configured()
    {
        var first = new SceneObject("First").AddComponent<Whole>();
        var holder = new SceneObject("Second");
        holder.AddComponent<Whole>();
        _engine.Step();

        Assert.Same(first, Whole.Instance);
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_on_the_next_request_until_the_application_quits()
    {
        var first = Voice.Instance!;
        first.SceneObject.Destroy();
        _engine.Step();

        var second = Voice.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        // Quitting has to come before the destroy: the same destroy and step led to a new instance
        // above, and only the quit makes the next request return null.
        _engine.Runtime.Quit();
        second.SceneObject.Destroy();
        _engine.Step();
        Assert.Null(Voice.Instance);
    }

    [Fact]
    public void After_quitting_with_no_instance_nothing_is_created()
    {
        _engine.Runtime.Quit();
        Assert.Null(Unused.Instance);
        // A null result alone would not rule out an object that was created and then dropped; the
        // empty persistent scene does.
        Assert.Empty(_engine.Runtime.Scenes.PersistentScene.RootObjects);
    }

    [Fact]
    public void Only_the_first_object_of_a_name_survives_even_after_it_is_destroyed()
    {
        // SavedInstances is static and keyed by object name, so a fresh GUID keeps this test clear
        // of entries already made in the same process.
        string name = "Keeper-" + Guid.NewGuid().ToString("N");
        var first = new SceneObject(name);
        first.AddComponent<OnlyOneInstanceOfThisSceneObject>();
        var other = new SceneObject("Other-" + Guid.NewGuid().ToString("N"));
        other.AddComponent<OnlyOneInstanceOfThisSceneObject>();
        var newcomer = new SceneObject(name);
        newcomer.AddComponent<OnlyOneInstanceOfThisSceneObject>();
        _engine.Step();

        Assert.False(first.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.True(newcomer.IsDestroyed);
        Assert.Same(first, OnlyOneInstanceOfThisSceneObject.SavedInstances[name]);

        // The entry for the name outlives its object. A later object of that name is therefore
        // still treated as a duplicate and destroyed, although no other one is alive.
        first.Destroy();
        _engine.Step();
        var later = new SceneObject(name);
        later.AddComponent<OnlyOneInstanceOfThisSceneObject>();
        _engine.Step();
        Assert.True(later.IsDestroyed);
    }

    private sealed class Music : SingletonComponent<Music>
    {
        public int CreateCalls { get; private set; }

        protected override void OnCreate()
        {
            base.OnCreate();
            CreateCalls++;
        }
    }

    private sealed class Local : SingletonComponent<Local>
    {
        protected override bool IsPersistent() => false;
    }

    private sealed class Sound : SingletonComponent<Sound>;

    private sealed class Whole : SingletonComponent<Whole>
    {
        protected override DestroyStrategy MultipleInstanceDestroyStrategy => DestroyStrategy.SceneObject;
    }

    private sealed class Voice : SingletonComponent<Voice>;

    private sealed class Unused : SingletonComponent<Unused>;
}
