/*
 * Checks that a scene loaded from JSON files is injected before its first frame, and that loading
 * it again builds a new container. The nested types give it a service, an installer whose text
 * comes from the scene file, and a behaviour that notes what it received. The test writes a
 * throwaway assets folder, loads scene 0 twice with one step after each load, and compares the two
 * contexts and their services.
 */
using Engine.Injection;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Tests.Injection;

public class AuthoredContextTests
{
    public sealed class GreetingService(string text)
    {
        public string Text { get; } = text;
    }

    public sealed class AuthoredGreetingInstaller : Installer
    {
        /// <summary>
        /// The scene JSON fills this field by name, so it must match the "greeting" key in
        /// Game.json.
        /// </summary>
        public string greeting = "";

        public override void InstallBindings(IServiceCollection services) => services.AddSingleton(new GreetingService(greeting));
    }

    public sealed class AuthoredGreetingUser : Behaviour
    {
        public string? Injected;
        /// <summary>
        /// Copies Injected when the first frame starts, so it stays null if injection comes later
        /// than that.
        /// </summary>
        public string? AtFirstFrame;

        [Inject]
        public void Construct(GreetingService service) => Injected = service.Text;

        protected internal override void OnFirstFrame() => AtFirstFrame = Injected;
    }

    [Fact]
    public void A_loaded_scene_is_injected_before_its_first_frame_and_the_next_load_gets_a_fresh_container()
    {
        string assets = Path.Combine(Path.GetTempPath(), "convoy-di-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(assets, "build.json"), """{ "scenes": ["Game"] }""");
            // Both users stand before the context and Bridge is inactive, so injection may depend
            // on neither. RootObjects follows this order: 0 is Bridge, 1 is User.
            File.WriteAllText(Path.Combine(assets, "scenes", "Game.json"), """
            { "objects": [
              { "name": "Bridge", "active": false, "components": [ { "component": "AuthoredGreetingUser" } ] },
              { "name": "User", "components": [ { "component": "AuthoredGreetingUser" } ] },
              { "name": "Context", "components": [
                  { "component": "AuthoredGreetingInstaller", "greeting": "hello" },
                  { "component": "SceneContext" } ] }
            ] }
            """);
            using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets);
            engine.Runtime.Scenes.LoadScene(0);
            engine.Step();
            var scene = engine.Runtime.Scenes.ActiveScene;
            var user = scene.RootObjects[1].GetComponent<AuthoredGreetingUser>()!;
            var bridge = scene.RootObjects[0].GetComponent<AuthoredGreetingUser>()!;
            Assert.Equal("hello", user.AtFirstFrame);
            Assert.Equal("hello", bridge.Injected);
            var firstContext = SceneContext.For(scene)!;
            var firstService = firstContext.Resolve<GreetingService>();

            engine.Runtime.Scenes.LoadScene(0);
            engine.Step();
            var reloaded = SceneContext.For(engine.Runtime.Scenes.ActiveScene)!;
            Assert.NotSame(firstContext, reloaded);
            Assert.Null(firstContext.Container);
            Assert.NotSame(firstService, reloaded.Resolve<GreetingService>());
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
