/*
 * Loads a scene written as JSON into a temporary folder and clicks its button through the UI
 * system. The binding in the file names a target component and a method, and the test checks that
 * a click reaches that method, first on the loaded object and then on an instantiated copy. The
 * engine is stepped after loading and after copying, before layout is read or presses are sent.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class AuthoredCanvasTests
{
    public sealed class AuthoredEndScreen : Behaviour
    {
        public int NextLevelCalls { get; private set; }
        /// <summary>
        /// The scene text refers to this method and its class by name, so renaming either breaks
        /// the binding without a compile error.
        /// </summary>
        public void OnNextLevel() => NextLevelCalls++;
    }

    [Fact]
    public void An_authored_button_binding_calls_its_method_and_a_template_copy_calls_its_own_copy()
    {
        // A fresh GUID keeps simultaneous runs out of each other's folder.
        string assets = Path.Combine(Path.GetTempPath(), "convoy-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(assets, "build.json"), """{ "scenes": ["Screen"] }""");
            File.WriteAllText(Path.Combine(assets, "scenes", "Screen.json"), """
            { "objects": [
              { "name": "End", "components": [
                  { "component": "Canvas" },
                  { "component": "AuthoredEndScreen" } ],
                "children": [
                  { "name": "Next", "scale": [2, 2, 1], "components": [
                      { "component": "UIRect", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0],
                        "anchoredPosition": [0, 100], "sizeDelta": [300, 100] },
                      { "component": "UIImage", "color": "#20A0FFFF", "_fillAmount": 5 },
                      { "component": "UIButton", "onClick": [ { "target": "#End/AuthoredEndScreen", "method": "OnNextLevel" } ] } ] } ] }
            ] }
            """);
            // The options name this test assembly, which is where the component name
            // AuthoredEndScreen is found.
            using var engine = new TestEngine(options: TestAssemblyOptions.Authored, assetsPath: assets);
            engine.Runtime.Scenes.LoadScene(0);
            engine.Step();
            var end = engine.Runtime.Scenes.ActiveScene.RootObjects[0];
            var screen = end.GetComponent<AuthoredEndScreen>()!;
            var ui = engine.Runtime.GetSystem<UISystem>();
            var image = end.GetComponentInChildren<UIImage>()!;
            Assert.Equal(1f, image.FillAmount); // authored out of range, read within 0..1

            // 540 × 960: scale 0.5; the doubled button is 300 × 100 px, its bottom edge 50 px up.
            var rect = end.GetComponentInChildren<UIRect>()!.ScreenRect;
            // Width is 300 × 2 × 0.5 = 300 px; centred on x = 270 that puts the left edge at 120,
            // and (270, 100) is the button's middle.
            Assert.Equal(new RectF(120, 50, 300, 100), rect);
            ui.PointerDown(new Vector2(270, 100));
            ui.PointerUp(new Vector2(270, 100));
            Assert.Equal(1, screen.NextLevelCalls);

            var copy = SceneObject.Instantiate(end);
            engine.Step();
            var copyScreen = copy.GetComponent<AuthoredEndScreen>()!;
            // The copy lies exactly over the original, so the original is switched off to let the
            // same press reach the copy.
            end.SetActive(false);
            ui.PointerDown(new Vector2(270, 100));
            ui.PointerUp(new Vector2(270, 100));
            // One click gives 1 and not 2, so the copy counts from zero, while the original's
            // count stays where it was.
            Assert.Equal(1, copyScreen.NextLevelCalls);
            Assert.Equal(1, screen.NextLevelCalls);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
