/*
 * Checks that CanvasHelperComponent turns the display's safe area into anchors of the UIRect on
 * its own object, as fractions of the screen size. The work happens while the component is being
 * added, so a test sets up the display, the canvas and the rectangle first and adds the component
 * last.
 */
using System.Numerics;
using Engine.UI;
using Quarvel.Framework.Utils;

namespace Framework.Tests;

public sealed class SafeAreaTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// An anchor is an edge of the area divided by the screen size. In the landscape row the right
    /// edge is (132 + 2076) / 2340 = 2208 / 2340 and the top is 1040 / 1080; a full-screen area
    /// gives 0 and 1.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, Vector2, Vector2> Screens => new()
    {
        // screen width, height; safe area x, y, width, height; expected anchors
        { 1080, 2340, 0, 100, 1080, 2160, new Vector2(0, 100f / 2340f), new Vector2(1, 2260f / 2340f) },
        { 1080, 1920, 0, 0, 1080, 1920, Vector2.Zero, Vector2.One },
        { 2340, 1080, 132, 0, 2076, 1040, new Vector2(132f / 2340f, 0), new Vector2(2208f / 2340f, 1040f / 1080f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_rectangle_under_the_canvas_is_anchored_to_the_safe_area_when_created(int width, int height, float x, float y, float w, float h, Vector2 min, Vector2 max)
    {
        _engine.Runtime.Display.SetSize(width, height);
        _engine.Runtime.Display.SimulateSafeArea(new RectF(x, y, w, h));
        var root = new SceneObject("HUD");
        root.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", root.Transform);
        var rect = panel.AddComponent<UIRect>();

        // No frame is stepped before the asserts, so the anchors must be set by the time
        // AddComponent returns.
        panel.AddComponent<CanvasHelperComponent>();

        Assert.Equal(min, rect.anchorMin);
        Assert.Equal(max, rect.anchorMax);
        Assert.Empty(_engine.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_canvas_or_a_rectangle_the_error_is_logged_and_nothing_changes()
    {
        _engine.Runtime.Display.SimulateSafeArea(new RectF(0, 50, 540, 860));
        var lone = new SceneObject("Lone");
        var rect = lone.AddComponent<UIRect>();
        // This object has a rectangle but no canvas; the next one sits under a canvas but has no
        // rectangle. Each logs the same error once.
        lone.AddComponent<CanvasHelperComponent>();

        var canvasOnly = new SceneObject("Canvas");
        canvasOnly.AddComponent<Canvas>();
        new SceneObject("NoRect", canvasOnly.Transform).AddComponent<CanvasHelperComponent>();

        Assert.Equal(["Canvas or Rect Transform null!", "Canvas or Rect Transform null!"], _engine.Log.Messages(LogLevel.Error));
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.anchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.anchorMax);
    }

    [Fact]
    public void The_safe_area_is_applied_once_and_not_followed_later()
    {
        _engine.Runtime.Display.SimulateSafeArea(new RectF(0, 96, 540, 768));
        var root = new SceneObject("HUD");
        root.AddComponent<Canvas>();
        var rect = root.AddComponent<UIRect>();
        root.AddComponent<CanvasHelperComponent>();
        // On a display 960 high, 96 / 960 is 0.1 and (96 + 768) / 960 is 0.9. The canvas is on the
        // same object here, which works too.
        Assert.Equal(new Vector2(0, 0.1f), rect.anchorMin);

        _engine.Runtime.Display.SimulateSafeArea(null);
        // Three frames give the component a chance to react to the changed area; the anchors must
        // stay as they were.
        _engine.Step(3);
        Assert.Equal(new Vector2(0, 0.1f), rect.anchorMin);
        Assert.Equal(new Vector2(1, 0.9f), rect.anchorMax);
    }
}
