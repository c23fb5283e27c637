/*
 * Builds a fixed canvas of five panels with five items each and times UISystem.Layout over it.
 * Setup creates the runtime before the scene objects and runs one layout itself, so first-time
 * work stays out of the measurement. Nothing changes between calls, so LayoutPass measures
 * repeated layout of the same tree.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Convoy.Bench;

/// <summary>One UI layout pass over a HUD-sized canvas: 30 elements with images, labels, buttons and opacity groups.</summary>
[MemoryDiagnoser]
public class UILayoutBench
{
    private EngineRuntime _runtime = null!;
    private UISystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = Path.GetTempPath(), WriteLogFile = false, LogToConsole = false, RandomSeed = 1 });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (int panel = 0; panel < 5; panel++)
        {
            var group = new SceneObject("Panel" + panel, canvas.Transform);
            var groupRect = group.AddComponent<UIRect>();
            // Each panel takes a fifth of the height: panel 1 spans 0.2 to 0.4.
            groupRect.anchorMin = new Vector2(0, panel / 5f);
            groupRect.anchorMax = new Vector2(1, (panel + 1) / 5f);
            groupRect.sizeDelta = new Vector2(-40, -20);
            group.AddComponent<UIOpacity>().alpha = 0.9f;
            group.AddComponent<UIImage>();
            for (int i = 0; i < 5; i++)
            {
                var item = new SceneObject("Item" + i, group.Transform);
                var rect = item.AddComponent<UIRect>();
                // Both anchors share one point, at 0.1, 0.3, 0.5, 0.7 and 0.9 across.
                rect.anchorMin = rect.anchorMax = new Vector2((i + 0.5f) / 5f, 0.5f);
                rect.sizeDelta = new Vector2(150, 120);
                // Items 0, 2 and 4 get images, 1 and 3 labels; item 4 also becomes a button.
                if (i % 2 == 0) item.AddComponent<UIImage>().FillAmount = 0.5f;
                else item.AddComponent<UIText>().text = "Label";
                if (i == 4) item.AddComponent<UIButton>();
            }
        }
        _ui = _runtime.GetSystem<UISystem>();
        _ui.Layout();
    }

    [Benchmark]
    public int LayoutPass()
    {
        _ui.Layout();
        // Returning the count gives the benchmark a result to consume.
        return _ui.DrawItems.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
