/*
 * Calls a PointerRouter directly, outside the engine's own frame, to check whether the UI or the
 * game owns a press. The constructor lays out a button over a full-screen picture, and Frame then
 * sets the raw pointer, routes it, notes what the game sees and steps the engine. Ownership is
 * settled when the press begins and holds until release, so the tests move the pointer between the
 * two positions while it is held.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Who gets a press, the UI or the game, with a button at the bottom of a 540 × 960 screen over a full-screen picture.</summary>
public sealed class PointerRouterTests : IDisposable
{
    /// <summary>
    /// At half scale the 600 × 200 button covers 300 × 100 px around this point; OffButton is well
    /// above it, over the picture.
    /// </summary>
    private static readonly Vector2 OnButton = new(270, 100);
    private static readonly Vector2 OffButton = new(270, 500);

    private readonly TestEngine _engine = new();
    private readonly PointerRouter _router = new();
    private int _clicks;

    public PointerRouterTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();
        // A full-screen picture, like the start screen: it is hit-testable but not a button.
        var picture = new SceneObject("Picture", canvas.Transform);
        var pictureRect = picture.AddComponent<UIRect>();
        pictureRect.anchorMin = Vector2.Zero;
        pictureRect.anchorMax = Vector2.One;
        // With anchors at opposite corners, a zero size delta makes the picture exactly as large
        // as the canvas.
        pictureRect.sizeDelta = Vector2.Zero;
        picture.AddComponent<UIImage>();
        var button = new SceneObject("Button", canvas.Transform);
        var rect = button.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0, 200);
        rect.sizeDelta = new Vector2(600, 200);
        button.AddComponent<UIImage>();
        button.AddComponent<UIButton>().Clicked += () => _clicks++;
        // One frame lays out the UI, so the first routed press has rectangles to hit.
        _engine.Step();
    }

    private UISystem UI => _engine.Runtime.GetSystem<UISystem>();

    /// <summary>One frame with the pointer at <paramref name="at"/>; returns whether the game saw it held.</summary>
    private bool Frame(bool held, Vector2 at)
    {
        _engine.Input.SetPointer(held, at);
        _router.Route(_engine.Input, UI);
        // Read after routing, which decides who gets the pointer, and before the step moves the
        // engine on.
        bool gameSaw = UserInput.PointerHeld;
        _engine.Step();
        return gameSaw;
    }

    [Fact]
    public void A_press_on_a_button_is_the_UIs_until_released_and_clicks_on_release()
    {
        Assert.False(Frame(true, OnButton));
        Assert.False(Frame(true, OnButton));
        Assert.Equal(0, _clicks);
        Assert.False(Frame(false, OnButton));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_press_on_the_full_screen_picture_is_the_games_and_never_clicks_the_button()
    {
        Assert.True(Frame(true, OffButton));
        // The pointer is over the button now, but the press began on the picture, so it stays with
        // the game.
        Assert.True(Frame(true, OnButton));
        Assert.False(Frame(false, OnButton));
        Assert.Equal(0, _clicks);
        // The next press on the button is the UI's again.
        Assert.False(Frame(true, OnButton));
    }

    [Fact]
    public void A_button_press_that_slides_off_clicks_nothing_and_the_game_never_sees_it()
    {
        Assert.False(Frame(true, OnButton));
        Assert.False(Frame(true, OffButton));
        Assert.False(Frame(false, OffButton));
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Losing_focus_mid_press_drops_the_press_without_a_click()
    {
        Frame(true, OnButton);
        // Cancel clears the held state at once, so the release in the following frame has no press
        // to complete.
        _router.Cancel(_engine.Input, UI);
        Assert.False(_engine.Input.PointerHeld);
        Frame(false, OnButton);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Without_any_UI_every_press_is_the_games()
    {
        _engine.Input.SetPointer(true, OnButton);
        // The position is over the button, yet with a null UI there is nothing to claim the press.
        _router.Route(_engine.Input, null);
        Assert.True(UserInput.PointerHeld);
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own engine and click count, and
    /// the engine is released here.
    /// </summary>
    public void Dispose() => _engine.Dispose();
}
