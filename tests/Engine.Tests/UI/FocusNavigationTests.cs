/*
 * Drives menus through a TestEngine: input is posted to the engine, a frame is stepped, and the
 * test then reads the focus, element values, event counts or draw items. Most tests share the
 * five-element column that Build makes, while the grid test lays out its own canvas. A first Step
 * or Layout has to come before any check of focus or screen rectangles, because both come out of
 * the UI's own pass. KeyProbe stands in for gameplay and records what input gets past the menu.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Menus driven by keys and a gamepad: focus order, activation, cancel, sliders, toggles, steppers and the keyboard kept from gameplay.</summary>
public class FocusNavigationTests
{
    /// <summary>
    /// Build fills the references, and its event handlers raise the counters, so a test can tell
    /// which element was activated and how often.
    /// </summary>
    private sealed class Menu
    {
        public UIMenu Root = null!;
        public UIButton Play = null!, Back = null!;
        public UISlider Volume = null!;
        public UIToggle Mute = null!;
        public UIStepper Cap = null!;
        public int Plays, Backs, Steps;
    }

    // A column, top to bottom: Play, Volume, Mute, Cap, Back; built bottom first so the order comes from the layout.
    private static Menu Build(bool modal = false)
    {
        var m = new Menu();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<UIRect>();
        m.Root = canvas.SceneObject.AddComponent<UIMenu>();
        m.Root.modal = modal;
        // Makes a 400 × 100 element y units from its anchor. The rows are 200 apart, so neighbours
        // leave a gap of 100 and never overlap.
        T Add<T>(string name, float y) where T : UISelectable, new()
        {
            var o = new SceneObject(name, canvas.Transform);
            var r = o.AddComponent<UIRect>();
            r.anchoredPosition = new Vector2(0, y);
            r.sizeDelta = new Vector2(400, 100);
            o.AddComponent<UIImage>();
            return o.AddComponent<T>();
        }
        m.Back = Add<UIButton>("Back", -400);
        m.Cap = Add<UIStepper>("Cap", -200);
        m.Mute = Add<UIToggle>("Mute", 0);
        m.Volume = Add<UISlider>("Volume", 200);
        m.Play = Add<UIButton>("Play", 400);
        m.Play.Clicked += () => m.Plays++;
        m.Back.Clicked += () => m.Backs++;
        // Stepped hands over a signed step, so Steps is the net movement: one back and one on add
        // up to 0.
        m.Cap.Stepped += s => m.Steps += s;
        // Escape and the gamepad's East button act through this reference, so a cancel shows up in
        // the tests as one more click in Backs.
        m.Root.cancel = m.Back;
        return m;
    }

    /// <summary>
    /// Taps a key and runs the one frame that routes it, so the caller can assert the outcome
    /// straight away. Held keys need KeyDown and KeyUp instead.
    /// </summary>
    private static void Press(TestEngine engine, Key key)
    {
        engine.TapKey(key);
        engine.Step();
    }

    [Fact]
    public void Focus_starts_at_the_top_moves_in_reading_order_wraps_and_Enter_activates_the_focused_element()
    {
        using var engine = new TestEngine();
        var m = Build();
        // The first frame lays the menu out and gives the top element the focus; no key has been
        // pressed yet.
        engine.Step();
        var ui = engine.Runtime.UI;
        Assert.Same(m.Play, ui.Focused);
        Assert.True(m.Play.IsFocused);

        Press(engine, Key.DownArrow);
        Assert.Same(m.Volume, ui.Focused);
        Press(engine, Key.Tab);
        Assert.Same(m.Mute, ui.Focused);
        // Shift has to stay down through the frame that handles Tab. It turns the move round, from
        // Mute back to Volume.
        engine.KeyDown(Key.LeftShift);
        Press(engine, Key.Tab);
        engine.KeyUp(Key.LeftShift);
        Assert.Same(m.Volume, ui.Focused);
        // From Volume the first press reaches Play, the top element, and the second wraps to Back
        // at the bottom.
        Press(engine, Key.UpArrow);
        Press(engine, Key.UpArrow);
        Assert.Same(m.Back, ui.Focused); // wrapped from the top

        // Play's count must stay 0, which shows that Enter goes to the focused element and not to
        // the first one in the menu.
        Press(engine, Key.Return);
        Assert.Equal(1, m.Backs);
        Assert.Equal(0, m.Plays);

        // The ring is drawn around the focused element, on top of everything.
        var ring = ui.DrawItems[^1];
        Assert.Equal(UIDrawKind.FocusRing, ring.Kind);
        // The ring has to reach outside the element it marks, so its width is compared with the
        // element's own screen width.
        Assert.True(ring.Rect.width > m.Back.GetComponent<UIRect>()!.ScreenRect.width);
    }

    [Fact]
    public void Up_and_down_walk_a_grid_by_its_rows_and_keep_the_column()
    {
        using var engine = new TestEngine();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<UIRect>();
        canvas.SceneObject.AddComponent<UIMenu>();
        // Buttons are 200 × 80. With centres at x = -150 and 150 the columns span -250 to -50 and
        // 50 to 250, and rows 200 apart stay clearly separate.
        UIButton Add(string name, float x, float y)
        {
            var o = new SceneObject(name, canvas.Transform);
            var r = o.AddComponent<UIRect>();
            r.anchoredPosition = new Vector2(x, y);
            r.sizeDelta = new Vector2(200, 80);
            o.AddComponent<UIImage>();
            return o.AddComponent<UIButton>();
        }
        // Two rows of a key column and a pad column, and one button under them on the left.
        var fireKey = Add("Fire key", -150, 200);
        var firePad = Add("Fire pad", 150, 200);
        var muteKey = Add("Mute key", -150, 0);
        var mutePad = Add("Mute pad", 150, 0);
        var back = Add("Back", -150, -200);
        engine.Step();
        var ui = engine.Runtime.UI;
        Assert.Same(fireKey, ui.Focused);
        Press(engine, Key.RightArrow); // a button has no use for it: the next in the row
        Assert.Same(firePad, ui.Focused);
        Press(engine, Key.DownArrow);
        Assert.Same(mutePad, ui.Focused); // down the pad column, not on to the next in reading order
        Press(engine, Key.DownArrow);
        Assert.Same(back, ui.Focused); // the only one in the last row
        // The pad column used earlier is not remembered: the move starts from Back at x = -150, so
        // it lands on Fire key and not on Fire pad.
        Press(engine, Key.DownArrow);
        Assert.Same(fireKey, ui.Focused); // wrapped round to the top row, nearest across
        Press(engine, Key.UpArrow);
        Assert.Same(back, ui.Focused);
        // Back sits under the key column, so going up picks Mute key at the same x over Mute pad,
        // 300 units to the right.
        Press(engine, Key.UpArrow);
        Assert.Same(muteKey, ui.Focused);
    }

    [Fact]
    public void Left_and_right_adjust_a_slider_by_its_step_a_toggle_and_a_stepper_and_move_past_a_button()
    {
        using var engine = new TestEngine();
        var m = Build();
        // Sets the starting value before the handler is attached and without raising the event, so
        // anything in reported comes from a key press.
        m.Volume.SetWithoutNotify(0.5f);
        // A slider value here lies between 0 and 1, so -1 means that no change has been reported.
        float reported = -1;
        m.Volume.ValueChanged += v => reported = v;
        engine.Step();
        Press(engine, Key.RightArrow); // a button has no use for it: focus moves on
        Assert.Same(m.Volume, engine.Runtime.UI.Focused);
        // Volume has the focus now, so the same key adjusts it by one step of 0.1, from 0.5 to
        // 0.6, and the event carries the new value.
        Press(engine, Key.RightArrow);
        Assert.Equal(0.6f, m.Volume.Value, 4);
        Assert.Equal(0.6f, reported, 4);
        // Four of these presses reach 1 from 0.6; the other four must leave the value at the end
        // of the range, and the focus on the slider.
        for (int i = 0; i < 8; i++) Press(engine, Key.RightArrow);
        Assert.Equal(1f, m.Volume.Value);

        Press(engine, Key.DownArrow);
        Press(engine, Key.RightArrow);
        Assert.True(m.Mute.IsOn);
        Press(engine, Key.RightArrow);
        Assert.True(m.Mute.IsOn); // right is "on", not a flip
        // Space activates the toggle, which flips it, unlike the arrow keys, which each set a
        // fixed state. It was on, so it goes off.
        Press(engine, Key.Space);
        Assert.False(m.Mute.IsOn);

        Press(engine, Key.DownArrow);
        Press(engine, Key.LeftArrow);
        Press(engine, Key.Return);
        Assert.Equal(0, m.Steps); // one back, one on
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        using var engine = new TestEngine();
        var m = Build();
        engine.Step();
        // Moves the focus from Play to Volume, which still has its starting value of 0.
        Press(engine, Key.DownArrow);
        engine.KeyDown(Key.RightArrow);
        // The press itself gives one step at once. After 0.3 seconds the value is still 0.1, so
        // repeating must not have begun by then.
        engine.StepSeconds(0.3f);
        Assert.Equal(0.1f, m.Volume.Value, 4);
        // By 0.8 seconds in all, at least four repeats must have followed the first step. The
        // check is a lower bound, so it does not pin the exact delay or rate.
        engine.StepSeconds(0.5f);
        Assert.True(m.Volume.Value >= 0.5f, $"the held key did not repeat: {m.Volume.Value}");
        engine.KeyUp(Key.RightArrow);
        // This frame delivers the release before the value is sampled; the half second after it
        // must then add nothing.
        engine.Step();
        float stopped = m.Volume.Value;
        engine.StepSeconds(0.5f);
        Assert.Equal(stopped, m.Volume.Value);
    }

    [Fact]
    public void The_gamepad_navigates_activates_and_cancels_like_the_keys()
    {
        using var engine = new TestEngine();
        var m = Build();
        engine.Step();
        // Up from Play, the top element, wraps to Back, just as the arrow key does.
        engine.GamepadButtonDown(1, GamepadButton.DPadUp);
        engine.Step();
        Assert.Same(m.Back, engine.Runtime.UI.Focused);
        // The release and the next button's press are posted together and handled in the same
        // frame.
        engine.GamepadButtonUp(1, GamepadButton.DPadUp);
        engine.GamepadButtonDown(1, GamepadButton.South);
        engine.Step();
        Assert.Equal(1, m.Backs);
        engine.GamepadButtonUp(1, GamepadButton.South);
        // East runs the menu's cancel, which is Back, so the count goes from 1 to 2.
        engine.GamepadButtonDown(1, GamepadButton.East);
        engine.Step();
        Assert.Equal(2, m.Backs);
    }

    [Fact]
    public void While_a_menu_is_up_gameplay_sees_no_keys_and_a_modal_menu_takes_every_press()
    {
        using var engine = new TestEngine();
        var m = Build(modal: true);
        bool escapeSeen = false, spaceHeld = false;
        var probe = new SceneObject("Game").AddComponent<KeyProbe>();
        // The flags are gathered with |=, so input that leaks through in a single frame is still
        // seen at the end. The reads happen in OnUpdate, where gameplay code would make them.
        probe.Seen = () => { escapeSeen |= UserInput.GetKeyDown(Key.Escape); spaceHeld |= UserInput.GetKey(Key.Space); };
        engine.Step();
        engine.TapKey(Key.Escape);
        engine.KeyDown(Key.Space);
        engine.PointerDown(new Vector2(5, 5)); // far from every element
        engine.Step();
        // Escape was used by the menu as its cancel, and the probe saw neither that tap nor the
        // held Space.
        Assert.Equal(1, m.Backs);
        Assert.False(escapeSeen);
        Assert.False(spaceHeld);
        // The press hit no element, yet the modal menu claims it: the UI has captured the pointer
        // and the game's view of it is not held.
        Assert.True(engine.Input.PointerCapturedByUI);
        Assert.False(UserInputPointerHeld(engine));

        // Root sits on the canvas object, so this hides the whole menu. Space was never released,
        // which is why the probe can see it held in the next frame.
        m.Root.SceneObject.SetActive(false);
        engine.PointerUp();
        engine.Step();
        Assert.True(spaceHeld); // the held key is the game's again once the menu is gone
        Assert.Null(engine.Runtime.UI.Focused);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_on_its_step_grid_and_a_press_focuses_it()
    {
        using var engine = new TestEngine();
        // At this size the canvas scale is 1, so the slider is 400 pixels wide.
        engine.Runtime.Display.SetSize(1080, 1920);
        var m = Build();
        engine.Step();
        var r = m.Volume.GetComponent<UIRect>()!.ScreenRect;
        // 26 % of the way along is 104 pixels in. The raw value would be 0.26, and the step grid
        // of 0.1 turns it into 0.3.
        engine.PointerDown(new Vector2(r.x + r.width * 0.26f, r.Center.Y));
        engine.Step();
        Assert.Equal(0.3f, m.Volume.Value, 4);
        Assert.Same(m.Volume, engine.Runtime.UI.Focused);
        // The drag goes on although the pointer is 50 pixels past the right edge, and the value
        // stops at 1.
        engine.PointerMove(new Vector2(r.xMax + 50, r.Center.Y));
        engine.Step();
        Assert.Equal(1f, m.Volume.Value);
        engine.PointerUp();
        engine.Step();
        Assert.Equal(1f, m.Volume.Value);
    }

    [Fact]
    public void The_pointer_moving_onto_an_element_gives_it_the_focus_a_still_pointer_leaves_the_keys_focus_and_a_press_elsewhere_keeps_its_own()
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(1080, 1920);
        var m = Build();
        engine.Step();
        var ui = engine.Runtime.UI;
        var back = m.Back.GetComponent<UIRect>()!.ScreenRect.Center;
        var mute = m.Mute.GetComponent<UIRect>()!.ScreenRect.Center;

        // Only a move is posted, with no press, so it is hovering that brings the focus to Back.
        engine.PointerMove(back);
        engine.Step();
        Assert.Same(m.Back, ui.Focused);
        Press(engine, Key.Return);
        Assert.Equal(1, m.Backs);

        // The keys move the focus away; the pointer resting on Back does not take it back.
        Press(engine, Key.DownArrow);
        // Several frames pass with no pointer event while the pointer still lies over Back; the
        // focus must stay on Play, where Down wrapped to.
        engine.Step(5);
        Assert.Same(m.Play, ui.Focused);

        // Off every element: the focus stays where it was.
        engine.PointerMove(new Vector2(back.X + 800, back.Y));
        engine.Step();
        Assert.Same(m.Play, ui.Focused);

        // A press that began on Play is Play's while it lasts: passing over Mute does not move the focus.
        var play = m.Play.GetComponent<UIRect>()!.ScreenRect.Center;
        engine.PointerDown(play);
        engine.Step();
        engine.PointerMove(mute);
        engine.Step();
        Assert.Same(m.Play, ui.Focused);
        // The release comes over Mute, not over Play where the press began, so Play is not
        // clicked.
        engine.PointerUp(mute);
        engine.Step();
        Assert.Equal(0, m.Plays);
    }

    [Fact]
    public void A_focused_button_draws_its_own_colour_and_its_label_in_the_focused_text_colour_and_only_while_focused()
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(1080, 1920);
        var m = Build();
        // Three clearly different colours, so a focused colour used in the wrong place, or an
        // image and text mix-up, fails the comparison.
        var bright = new Color4(1f, 0.77f, 0.25f, 1f);
        var dark = new Color4(0.04f, 0.07f, 0.1f, 1f);
        var light = new Color4(0.9f, 0.93f, 0.95f, 1f);
        foreach (var button in new[] { m.Play, m.Back })
        {
            button.focusedColor = bright;
            button.focusedTextColor = dark;
            var label = new SceneObject("Label", button.Transform);
            label.AddComponent<UIRect>().anchorMax = Vector2.One;
            label.AddComponent<UIText>().color = light;
            label.GetComponent<UIText>()!.Text = button.Name;
        }
        engine.Step();
        (Color4 Image, Color4 Text) Drawn(UIButton button)
        {
            // An element with no matching draw item keeps the default colour, which equals none of
            // the expected ones, so a missing item fails the test too.
            Color4 image = default, text = default;
            foreach (var item in engine.Runtime.UI.DrawItems)
            {
                if (item.Kind == UIDrawKind.Image && item.Image == button.GetComponent<UIImage>()) image = item.Color;
                // The label is found through its parent, because the button holds no reference to
                // it here.
                if (item.Kind == UIDrawKind.Text && item.Text?.Transform.Parent == button.Transform) text = item.Color;
            }
            return (image, text);
        }

        Assert.Equal((bright, dark), Drawn(m.Play));
        // An unfocused button falls back to its image's own colour and its label to the text's own
        // colour.
        Assert.Equal((m.Back.GetComponent<UIImage>()!.color, light), Drawn(m.Back));

        Press(engine, Key.UpArrow); // wraps to Back
        Assert.Equal((m.Play.GetComponent<UIImage>()!.color, light), Drawn(m.Play));
        Assert.Equal((bright, dark), Drawn(m.Back));
    }

    /// <summary>
    /// Reads whether the game sees the pointer as held, which is false while the UI owns the press.
    /// </summary>
    private static bool UserInputPointerHeld(TestEngine engine) => engine.Input.GamePointerHeld;

    /// <summary>
    /// Runs a callback set by the test in every update, so input is read at the moment gameplay
    /// would read it. With no callback set it does nothing.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public Action? Seen;

        protected internal override void OnUpdate() => Seen?.Invoke();
    }

    [Fact]
    public void A_menu_with_an_input_delay_takes_no_press_until_its_element_has_shown_that_long_and_a_held_key_is_no_new_press()
    {
        using var engine = new TestEngine();
        var m = Build();
        m.Root.inputDelay = 0.5f;
        m.Play.SceneObject.SetActive(false); // shown later, as an end screen reveals its buttons one by one
        engine.Step();
        // Back is now on screen for longer than the 0.5 second delay, while Play has not been
        // shown at all. The delay counts for each element separately.
        engine.StepSeconds(1f);
        m.Play.SceneObject.SetActive(true);
        // Play has only just become active, so it is laid out here before it gets the focus and
        // before its centre is read.
        engine.Runtime.UI.Layout();
        m.Root.Focus(m.Play);
        var centre = m.Play.GetComponent<UIRect>()!.ScreenRect.Center;

        // Enter and the pointer click both reach Play within a few frames of its appearing, well
        // inside the half second, so neither may count.
        Press(engine, Key.Return);
        engine.PointerDown(centre);
        engine.Step();
        engine.PointerUp(centre);
        engine.Step();
        Press(engine, Key.Escape); // the back button, shown long before, takes its press
        Assert.Equal(0, m.Plays);
        Assert.Equal(1, m.Backs);

        // This press also begins inside the delay and is then held for a second, past its end.
        engine.KeyDown(Key.Return);
        engine.StepSeconds(1f);
        Assert.Equal(0, m.Plays); // held across the delay: still the press from before
        // Letting go ends the old press; the Enter that follows is a new one and is the first to
        // count.
        engine.KeyUp(Key.Return);
        engine.Step();
        Press(engine, Key.Return);
        Assert.Equal(1, m.Plays);
        // The pointer is accepted as well once the delay is over, which brings the count to 2.
        engine.PointerDown(centre);
        engine.Step();
        engine.PointerUp(centre);
        engine.Step();
        Assert.Equal(2, m.Plays);
    }
}
