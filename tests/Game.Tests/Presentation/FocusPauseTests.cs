/*
 * Takes the window focus away and gives it back on a running game scene, then checks the overlay,
 * the paused clock and what the continuing press does. AimedScene supplies a level already started
 * in PlayerStart, so any leaked press would show as an aim, a shot or an open menu. The second
 * test adds the player's own pause, which has to outlast the overlay's.
 */
using static GameManager.GameState;

namespace Game.Tests.Presentation;

/// <summary>A lost focus pauses behind an overlay that waits for the player, and the press that continues is spent.</summary>
[Collection("Process-wide state")]
public class FocusPauseTests
{
    [Theory]
    [InlineData("click")]
    [InlineData("Space")]
    [InlineData("Escape")]
    [InlineData("gamepad A")]
    public void A_lost_focus_waits_behind_the_overlay_until_a_click_or_key_which_does_nothing_else(string how)
    {
        using var a = new AimedScene();
        var runtime = a.Engine.Runtime;
        var m = a.Manager;
        var focus = a.Root("Focus Pause Canvas").GetComponent<FocusPause>()!;
        var overlay = focus._overlay;
        var pause = a.Root("Pause Canvas").GetComponent<PauseMenu>()!;

        // No frame runs before the checks below, so the overlay and the pause must take effect
        // within the call itself.
        runtime.SetFocused(false);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.True(runtime.Timing.GamePaused);
        runtime.SetFocused(true);
        // Read after focus is back; the exact match 60 frames later shows that regaining focus
        // alone does not restart the clock.
        float time = runtime.Timing.Time;
        a.Player.Frames(60); // back, and still waiting
        Assert.True(focus.IsWaiting);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Equal(time, runtime.Timing.Time);
        var message = overlay.Transform.Find("Card/Message")!.SceneObject.GetComponent<Engine.UI.UIText>()!;
        Assert.Equal("PAUSED — CLICK TO CONTINUE", message.Text);
        Assert.NotNull(a.Drawn(message.SceneObject));

        switch (how)
        {
            case "click": a.Player.Tap(a.Player.ScreenCentre); break;
            case "gamepad A":
                a.Engine.GamepadButtonDown(0, GamepadButton.South);
                a.Player.Frame();
                a.Engine.GamepadButtonUp(0, GamepadButton.South);
                a.Player.Frame();
                break;
            default:
                a.Engine.TapKey(Enum.Parse<Key>(how));
                a.Player.Frame();
                break;
        }
        // Extra frames give a press that was not spent time to reach the menu or the gun before
        // the checks.
        a.Player.Frames(5);
        Assert.False(focus.IsWaiting);
        Assert.False(overlay.ActiveInHierarchy);
        Assert.False(runtime.Timing.GamePaused);
        Assert.False(pause.IsOpen, $"the {how} that continued opened the pause menu");
        Assert.Equal(PlayerStart, m.CurrentState); // it neither aimed nor fired
        Assert.True(runtime.Timing.Time > time);
    }

    [Fact]
    public void A_game_the_player_paused_stays_paused_under_its_menu_after_the_overlay()
    {
        using var a = new AimedScene();
        var runtime = a.Engine.Runtime;
        var focus = a.Root("Focus Pause Canvas").GetComponent<FocusPause>()!;
        var pause = a.Root("Pause Canvas").GetComponent<PauseMenu>()!;
        // Opened before the focus goes, so two pauses overlap and ending the overlay's must leave
        // this one in force.
        pause.Open();
        runtime.SetFocused(false);
        runtime.SetFocused(true);
        a.Player.Frame();
        a.Engine.TapKey(Key.Return);
        a.Player.Frames(3);
        Assert.False(focus.IsWaiting);
        Assert.True(pause.IsOpen, "the key that continued also chose a menu entry");
        Assert.True(runtime.Timing.GamePaused);
    }
}
