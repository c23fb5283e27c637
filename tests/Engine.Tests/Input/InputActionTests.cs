/*
 * Posts raw key, button and axis events to a TestEngine and reads the actions they produce. Events
 * wait until Step, whose input phase turns them into pressed, held and released flags that stay
 * readable until the next step. Their order within one frame matters, since it decides which
 * control owns a press and whether a chord applies. The engine is created for each test instance
 * and released by Dispose.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Input;

/// <summary>Actions from the frame's events: every press seen by one frame, one owner per press, Alt chords.</summary>
public sealed class InputActionTests : IDisposable
{
    private readonly TestEngine _engine = new();

    private InputActions Actions => _engine.Input.Actions;

    private (bool Pressed, bool Held, bool Released) Fire => (Actions.Pressed(InputAction.Fire), Actions.Held(InputAction.Fire), Actions.Released(InputAction.Fire));

    /// <summary>
    /// Names understood by Press: South and RightTrigger are gamepad controls, and the others must
    /// be names of Key values, or Enum.Parse throws.
    /// </summary>
    public static TheoryData<string> FireControls => ["Space", "Return", "South", "RightTrigger"];

    private void Press(string control, bool down)
    {
        switch (control)
        {
            case "South": _engine.Post(down ? InputEvent.GamepadButtonDown(2, GamepadButton.South) : InputEvent.GamepadButtonUp(2, GamepadButton.South)); break;
            // The trigger is an axis with no up or down event, so 0.9 and 0 stand well beyond the
            // press and release points.
            case "RightTrigger": _engine.GamepadAxis(2, GamepadAxis.RightTrigger, down ? 0.9f : 0f); break;
            default: _engine.Post(down ? InputEvent.KeyDown(Enum.Parse<Key>(control)) : InputEvent.KeyUp(Enum.Parse<Key>(control))); break;
        }
    }

    [Theory]
    [MemberData(nameof(FireControls))]
    public void A_press_and_release_between_two_frames_is_seen_by_the_next_frame_only_and_stays_readable_after_it(string control)
    {
        // However many polls the host made, the events wait for the next frame's input phase.
        for (int poll = 0; poll < 5; poll++) _engine.PointerMove(new(poll, poll));
        Press(control, down: true);
        // No step separates the two events, so the next frame has to report a press, a hold and a
        // release together.
        Press(control, down: false);
        _engine.Step();
        Assert.Equal((true, true, true), Fire); // read after the tick, as the host reads its shortcuts
        _engine.Step();
        Assert.Equal((false, false, false), Fire);
    }

    [Fact]
    public void A_second_control_of_a_held_action_is_no_new_press_and_the_action_releases_with_the_last()
    {
        _engine.KeyDown(Key.Space);
        _engine.Step();
        Assert.True(Actions.Pressed(InputAction.Fire));
        // Return goes down before Space comes up, so at least one control holds the action
        // throughout and neither event shows as a press or a release.
        _engine.KeyDown(Key.Return);
        _engine.KeyUp(Key.Space);
        _engine.Step();
        Assert.Equal((false, true, false), Fire);
        _engine.KeyUp(Key.Return);
        _engine.Step();
        Assert.Equal((false, false, true), Fire);
    }

    [Fact]
    public void A_trigger_presses_past_half_way_and_releases_below_a_third_so_a_wobble_fires_once()
    {
        var seen = new List<bool>();
        // 0.6 presses; 0.45 stays above a third and keeps it held, so 0.55 is no new press. 0.2
        // releases, and 0.7 presses again.
        foreach (float pull in new[] { 0.3f, 0.6f, 0.45f, 0.55f, 0.2f, 0.7f })
        {
            _engine.GamepadAxis(0, GamepadAxis.RightTrigger, pull);
            _engine.Step();
            seen.Add(Actions.Pressed(InputAction.Fire));
        }
        Assert.Equal([false, true, false, false, false, true], seen);
    }

    [Fact]
    public void Alt_and_Enter_is_fullscreen_alone_and_Enter_without_Alt_is_not_fullscreen()
    {
        _engine.KeyDown(Key.LeftAlt);
        // Return is also a Fire control, so the chord must claim the key or leaving the menu bar
        // for fullscreen would fire a shot.
        _engine.TapKey(Key.Return);
        _engine.KeyUp(Key.LeftAlt);
        _engine.Step();
        Assert.True(Actions.Pressed(InputAction.Fullscreen));
        Assert.False(Actions.Pressed(InputAction.Fire));
        Assert.False(Actions.Pressed(InputAction.MenuConfirm));

        _engine.TapKey(Key.Return);
        _engine.Step();
        Assert.False(Actions.Pressed(InputAction.Fullscreen));
        Assert.True(Actions.Pressed(InputAction.Fire));
    }

    [Fact]
    public void Consuming_a_press_takes_it_from_every_action_that_control_pressed_and_from_no_other()
    {
        _engine.TapKey(Key.Escape);
        _engine.GamepadButtonDown(0, GamepadButton.Start);
        _engine.Step();
        Assert.True(Actions.Pressed(InputAction.Pause)); // by Escape and by Start; Escape pressed it first
        Assert.True(Actions.Pressed(InputAction.Cancel));
        // MenuBack was pressed by Escape, so consuming it takes Escape's press from Cancel too,
        // and from Pause, which Escape pressed before Start did.
        Actions.Consume(InputAction.MenuBack);
        Assert.False(Actions.Pressed(InputAction.MenuBack));
        Assert.False(Actions.Pressed(InputAction.Cancel));
        Assert.False(Actions.Pressed(InputAction.Pause));

        // Start is still held from the first half and must come up before it can press again.
        _engine.GamepadButtonUp(0, GamepadButton.Start);
        _engine.Step();
        // The order is reversed here: Start goes down first and owns the pause, so consuming
        // Escape's press leaves it standing.
        _engine.GamepadButtonDown(0, GamepadButton.Start);
        _engine.TapKey(Key.Escape);
        _engine.Step();
        Actions.Consume(InputAction.MenuBack); // Escape's press; the pause was Start's
        Assert.True(Actions.Pressed(InputAction.Pause));
    }

    [Fact]
    public void The_aim_axis_is_right_minus_left_and_up_minus_down_with_a_stick_giving_its_deflection()
    {
        // A key counts as a full 1, while the stick adds its own -0.4 on the vertical axis, where
        // negative is down.
        _engine.KeyDown(Key.RightArrow);
        _engine.GamepadAxis(1, GamepadAxis.LeftY, -0.4f);
        _engine.Step();
        Assert.Equal(new System.Numerics.Vector2(1f, -0.4f), Actions.Axis(InputAction.AimLeft, InputAction.AimRight, InputAction.AimDown, InputAction.AimUp));
        Assert.False(Actions.Pressed(InputAction.AimDown)); // not half way
    }

    [Fact]
    public void A_play_action_is_not_heard_by_gameplay_while_a_menu_has_the_keyboard_but_a_global_one_is()
    {
        _engine.Input.KeyboardCapturedByUI = true;
        _engine.TapKey(Key.Space);
        _engine.TapKey(Key.M);
        _engine.Step();
        _engine.Input.KeyboardCapturedByUI = true; // as a menu kept up would
        // Read through UserInput, the side gameplay uses, where the other tests ask Actions
        // directly.
        Assert.False(UserInput.Pressed(InputAction.Fire));
        Assert.True(UserInput.Pressed(InputAction.Mute));
    }

    public void Dispose() => _engine.Dispose();
}
