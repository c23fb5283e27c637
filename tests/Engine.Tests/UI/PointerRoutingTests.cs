using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Who gets a press, the UI or the game, with a button at the bottom of a 540 × 960 screen over a full-screen
/// picture; input is posted as events, as the host posts it, and routed inside the frame.
/// </summary>
public sealed class PointerRoutingTests : IDisposable
{
    private static readonly Vector2 OnButton = new(270, 100);
    private static readonly Vector2 OffButton = new(270, 500);

    private readonly TestEngine _engine = new() { FrameTime = 0.02f };
    private readonly UIButton _button;
    private readonly FrameLog _log;

    /// <summary>Notes, in order, the physics-step and every-frame hooks and what the game saw of the pointer.</summary>
    private sealed class FrameLog : Behaviour
    {
        public readonly List<string> Calls = new();
        public bool GameSaw;
        protected internal override void OnPhysicsStep() => Calls.Add("physics");
        protected internal override void OnUpdate()
        {
            GameSaw = UserInput.PointerHeld;
            Calls.Add("update");
        }
    }

    public PointerRoutingTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();
        // A full-screen picture, like the start screen: it is hit-testable but not a button.
        var picture = new SceneObject("Picture", canvas.Transform);
        var pictureRect = picture.AddComponent<UIRect>();
        pictureRect.anchorMin = Vector2.Zero;
        pictureRect.anchorMax = Vector2.One;
        pictureRect.sizeDelta = Vector2.Zero;
        picture.AddComponent<UIImage>();
        var button = new SceneObject("Button", canvas.Transform);
        var rect = button.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0, 200);
        rect.sizeDelta = new Vector2(600, 200);
        button.AddComponent<UIImage>();
        _button = button.AddComponent<UIButton>();
        _log = new SceneObject("Log").AddComponent<FrameLog>();
        _button.Clicked += () => _log.Calls.Add("click");
        _engine.Step();
    }

    private int Clicks => _log.Calls.Count(c => c == "click");

    /// <summary>One frame after <paramref name="post"/>; returns whether the game saw the pointer held in it.</summary>
    private bool Frame(Action<TestEngine>? post = null)
    {
        post?.Invoke(_engine);
        _engine.Step();
        return _log.GameSaw;
    }

    [Fact]
    public void A_press_on_a_button_is_the_UIs_until_released_and_clicks_on_release()
    {
        Assert.False(Frame(e => e.PointerDown(OnButton)));
        Assert.True(_button.IsPressed);
        Assert.False(Frame());
        Assert.Equal(0, Clicks);
        Assert.False(Frame(e => e.PointerUp(OnButton)));
        Assert.Equal(1, Clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void A_click_runs_its_handler_inside_the_frame_after_the_physics_steps_and_before_the_every_frame_hooks()
    {
        _log.Calls.Clear();
        _engine.Click(OnButton);
        _engine.Step();
        Assert.Equal(["physics", "click", "update"], _log.Calls);
    }

    [Fact]
    public void A_click_within_one_frame_clicks_a_button_and_the_game_never_sees_it()
    {
        Assert.False(Frame(e => e.Click(OnButton)));
        Assert.Equal(1, Clicks);
        Assert.False(Frame());
        // Two clicks in one frame are two clicks.
        Frame(e =>
        {
            e.Click(OnButton);
            e.Click(OnButton);
        });
        Assert.Equal(3, Clicks);
    }

    [Fact]
    public void A_click_within_one_frame_off_the_buttons_is_the_games_for_that_frame()
    {
        Assert.True(Frame(e => e.Click(OffButton)));
        Assert.False(Frame());
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void A_press_on_the_full_screen_picture_is_the_games_and_never_clicks_the_button()
    {
        Assert.True(Frame(e => e.PointerDown(OffButton)));
        Assert.True(Frame(e => e.PointerMove(OnButton)));
        Assert.False(Frame(e => e.PointerUp(OnButton)));
        Assert.Equal(0, Clicks);
        // The next press on the button is the UI's again.
        Assert.False(Frame(e => e.PointerDown(OnButton)));
    }

    [Fact]
    public void A_button_press_that_slides_off_clicks_nothing_and_the_game_never_sees_it()
    {
        Assert.False(Frame(e => e.PointerDown(OnButton)));
        Assert.False(Frame(e => e.PointerMove(OffButton)));
        Assert.False(Frame(e => e.PointerUp(OffButton)));
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void A_cancelled_press_ends_without_a_click_and_the_next_release_clicks_nothing()
    {
        Frame(e => e.PointerDown(OnButton));
        Assert.False(Frame(e => e.Post(InputEvent.PointerCancel())));
        Assert.False(_engine.Input.PointerHeld);
        Assert.False(_button.IsPressed);
        Frame(e => e.PointerUp(OnButton));
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void Without_any_UI_every_press_is_the_games()
    {
        _button.SceneObject.Transform.Parent!.SceneObject.Destroy();
        _engine.Step();
        Assert.True(Frame(e => e.PointerDown(OnButton)));
    }

    public void Dispose() => _engine.Dispose();
}
