/*
 * Checks factories that a container hands out: they mix arguments given to Create with services
 * from the container, and inject what they build. Sample installers bind a plain class, a
 * component placed under a named group, a hierarchy built by a delegate, and a copy of a template.
 * The scene tests add an installer and a context, then step the engine once, because the bindings
 * exist only after that step. The last two tests cover misuse and need no engine.
 */
using Engine.Injection;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Tests.Injection;

public class FactoryTests
{
    public sealed class Logbook
    {
        public readonly List<string> Lines = new();
    }

    public sealed class Hero(float speed, Logbook log)
    {
        public float Speed { get; } = speed;
        public Logbook Log { get; } = log;
        /// <summary>
        /// True only when the constructor and the injected method were given the same Logbook,
        /// which shows that both ran against one container.
        /// </summary>
        public bool Constructed { get; private set; }

        [Inject]
        public void Construct(Logbook logbook) => Constructed = ReferenceEquals(logbook, Log);

        public sealed class Factory : PlaceholderFactory<float, Hero>
        {
        }
    }

    public interface ISpawnable
    {
        void Hit();
    }

    public sealed class Monster : Behaviour, ISpawnable
    {
        public Logbook? Log;

        [Inject]
        public void Construct(Logbook log) => Log = log;

        /// <summary>
        /// Writes through the injected Logbook, so calling it on a monster that was not injected
        /// fails on the null Log.
        /// </summary>
        public void Hit() => Log!.Lines.Add("monster " + Name + " hit");
    }

    public sealed class SpawnableFactory : PlaceholderFactory<ISpawnable>
    {
    }

    public sealed class Turret : Behaviour
    {
        public float Range;
        public Logbook? Log;
        public Logbook? BarrelLog;

        /// <summary>
        /// Takes range from the caller of Create and log from the container. The parameters are
        /// told apart by type, not by an attribute.
        /// </summary>
        [Inject]
        public void Construct(float range, Logbook log)
        {
            Range = range;
            Log = log;
        }

        public sealed class Factory : PlaceholderFactory<float, Turret>
        {
        }
    }

    public sealed class Barrel : Behaviour
    {
        public Logbook? Log;

        [Inject]
        public void Construct(Logbook log) => Log = log;
    }

    private sealed class SampleInstaller : Installer
    {
        public override void InstallBindings(IServiceCollection services)
        {
            services.AddSingleton<Logbook>();
            services.AddFactory<Hero.Factory, float, Hero>();
            services.AddComponentFactory<SpawnableFactory, ISpawnable, Monster>("Enemies");
            services.AddComponentFactory<Turret.Factory, float, Turret>(static _ =>
            {
                // Stands for instantiating a template: a hierarchy with an inactive part.
                var turret = new SceneObject("Turret").AddComponent<Turret>();
                var barrel = new SceneObject("Barrel", turret.Transform);
                // The barrel is switched off so that the test can show injection reaching inactive
                // children of what the delegate returns.
                barrel.SetActive(false);
                barrel.AddComponent<Barrel>();
                return turret;
            });
        }
    }

    private sealed class User : Behaviour
    {
        public Hero? Hero;
        public ISpawnable? Spawned;
        public Turret? Turret;

        /// <summary>
        /// Calls the factories while the scene is still being injected, so their products must come
        /// out complete at that moment. The turret factory is asked for by its interface, which
        /// shows that the binding answers to IFactory as well as to Turret.Factory.
        /// </summary>
        [Inject]
        public void Construct(Hero.Factory heroes, SpawnableFactory spawnables, IFactory<float, Turret> turrets)
        {
            Hero = heroes.Create(5f);
            Spawned = spawnables.Create();
            Turret = turrets.Create(12.5f);
        }
    }

    [Fact]
    public void Factories_combine_caller_arguments_with_services_and_inject_what_they_make()
    {
        using var engine = new TestEngine();
        new SceneObject("Installer").AddComponent<SampleInstaller>();
        var user = new SceneObject("User").AddComponent<User>();
        var context = new SceneObject("Context").AddComponent<SceneContext>();
        // Runs the installer and injects User; before this step the user's fields are null.
        engine.Step();
        var log = context.Resolve<Logbook>();

        Assert.NotNull(user.Hero);
        Assert.Equal(5f, user.Hero!.Speed);
        Assert.Same(log, user.Hero.Log);
        Assert.True(user.Hero.Constructed);

        var monster = Assert.IsType<Monster>(user.Spawned);
        Assert.Same(log, monster.Log);
        // The group object "Enemies" is made by the factory, not by the test, and the next check
        // shows that it sits at the root of the scene.
        Assert.Equal("Enemies", monster.Transform.Parent!.SceneObject.Name);
        Assert.Null(monster.Transform.Parent.Parent);
        monster.Hit();
        Assert.Equal("monster Monster hit", log!.Lines.Single());

        Assert.Equal(12.5f, user.Turret!.Range);
        Assert.Same(log, user.Turret.Log);
        Assert.Same(log, user.Turret.GetComponentInChildren<Barrel>(includeInactive: true)!.Log);

        // A second monster joins the same group.
        context.Resolve<SpawnableFactory>()!.Create();
        // One child came from User.Construct and one from the Create call above; a new group per
        // call would leave the count at 1.
        Assert.Equal(2, monster.Transform.Parent.ChildCount);
    }

    private sealed class TemplateInstaller : Installer
    {
        /// <summary>
        /// Must be set before the first step, since InstallBindings reads it then and passes it on
        /// as non-null.
        /// </summary>
        public SceneObject? template;

        public override void InstallBindings(IServiceCollection services)
        {
            services.AddSingleton<Logbook>();
            services.AddTemplateFactory<Turret.Factory, float, Turret>(template!, "Turrets");
        }
    }

    [Fact]
    public void A_template_factory_instantiates_and_injects_the_whole_copy_with_the_caller_argument()
    {
        using var engine = new TestEngine();
        var template = SceneObject.CreateDetached("TurretTemplate");
        template.AddComponent<Turret>();
        var barrel = SceneObject.CreateDetached("Barrel", template.Transform);
        barrel.SetActive(false);
        barrel.AddComponent<Barrel>();
        new SceneObject("Installer").AddComponent<TemplateInstaller>().template = template;
        var context = new SceneObject("Context").AddComponent<SceneContext>();
        engine.Step();

        // 30 goes to the range parameter of Turret.Construct on the copy, while its Logbook comes
        // from the container.
        var turret = context.Resolve<Turret.Factory>()!.Create(30f);

        Assert.NotSame(template, turret.SceneObject);
        Assert.True(turret.SceneObject.ActiveInHierarchy);
        Assert.Equal("Turrets", turret.Transform.Parent!.SceneObject.Name);
        Assert.Equal(30f, turret.Range);
        Assert.Same(context.Resolve<Logbook>(), turret.Log);
        // The inactive barrel inside the copy gets the same Logbook, so injection covers the whole
        // hierarchy and not just the turret.
        Assert.Same(turret.Log, turret.GetComponentInChildren<Barrel>(includeInactive: true)!.Log);
        Assert.Null(template.GetComponent<Turret>()!.Log); // the template itself is untouched
    }

    [Fact]
    public void A_template_without_the_factory_type_fails_the_binding()
    {
        var services = new ServiceCollection();
        // The template has no Turret component, so the call throws while binding, before a
        // container is built or Create is called.
        var e = Assert.Throws<ArgumentException>(() => services.AddTemplateFactory<Turret.Factory, float, Turret>(SceneObject.CreateDetached("Empty")));
        Assert.Contains("Turret", e.Message);
    }

    [Fact]
    public void A_factory_not_made_by_a_container_says_how_to_bind_it()
    {
        // A factory created with new has no container behind it, so Create throws and its message
        // names the binding call to use.
        var e = Assert.Throws<InvalidOperationException>(() => new Hero.Factory().Create(1f));
        Assert.Contains("AddFactory", e.Message);
    }
}
