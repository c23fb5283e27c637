using System.Numerics;
using Convoy.Playtest;
using Engine.Audio;
using Engine.UI;
using Game.Tests.Replays;
using static GameManager.GameState;

namespace Game.Tests.Presentation;

/// <summary>
/// What a new player reads between turns in the authored scene: the end screen's one highlighted button, which the keys
/// and the mouse move alike, and the cue that the gun is the player's again after the enemies' turn.
/// </summary>
[Collection("Process-wide state")]
public class TurnFeedbackScreenTests
{
    private static Color4 DrawnColour(TestEngine engine, UIButton button)
    {
        var image = button.GetComponent<UIImage>();
        foreach (var item in engine.Runtime.UI.DrawItems)
            if (item.Kind == UIDrawKind.Image && item.Image == image) return item.Color;
        throw new Xunit.Sdk.XunitException(button.Name + " was not drawn");
    }

    private static float Brightness(Color4 c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    private static void AssertOnlyHighlighted(TestEngine engine, UIButton focused, UIButton other)
    {
        Assert.Same(focused, engine.Runtime.UI.Focused);
        Assert.Equal(focused.focusedColor, DrawnColour(engine, focused));
        Assert.Equal(other.GetComponent<UIImage>()!.color, DrawnColour(engine, other));
        Assert.True(Brightness(DrawnColour(engine, other)) < Brightness(DrawnColour(engine, focused)) * 0.7f,
            $"{other.Name} looks as selected as {focused.Name}");
    }

    [Fact]
    public void The_lose_screen_highlights_only_the_focused_button_and_the_mouse_moves_the_focus_as_the_keys_do()
    {
        using var engine = ReplayScenario.NewEngine(seed: 5, frameTime: 1f / 60f);
        var player = ReplayScenario.StartAttempt(engine);
        var lost = player.Manager;
        lost.OnGameEnd(false);
        var end = lost._ui.endCanvas.Transform;
        var retry = end.Find("Lose View/Retry")!.SceneObject.GetComponent<UIButton>()!;
        var watch = end.Find("Watch Replay")!.SceneObject.GetComponent<UIButton>()!;
        Assert.True(player.RunUntilReady(retry, 5f) && player.RunUntilReady(watch, 5f), "the lose screen's buttons never took presses");
        player.Frame();
        AssertOnlyHighlighted(engine, retry, watch);

        engine.TapKey(Key.DownArrow);
        player.Frame();
        AssertOnlyHighlighted(engine, watch, retry);

        engine.PointerMove(retry.GetComponent<UIRect>()!.ScreenRect.Center);
        player.Frame();
        AssertOnlyHighlighted(engine, retry, watch);

        // Enter activates what is highlighted: the level starts again, no replay plays.
        engine.TapKey(Key.Return);
        Assert.True(player.RunUntil(() => GameManager.Instance is { } m && m != lost, 5f), "TRY AGAIN did not start the level again");
        Assert.Null(engine.Runtime.Replays.Playback);
    }

    [Fact]
    public void Your_turn_shows_when_the_enemies_turn_ends_not_at_the_first_turn_and_goes_as_the_player_aims()
    {
        using var engine = ReplayScenario.NewEngine(seed: 5, frameTime: 1f / 60f);
        var player = ReplayScenario.StartAttempt(engine);
        var manager = player.Manager;
        var cue = manager._ui.inGameCanvas.Transform.Find("Turn Cue")!.SceneObject;
        Assert.Equal("YOUR TURN", cue.Transform.Find("Label")!.SceneObject.GetComponent<UIText>()!.Text);
        player.Frames(30);
        Assert.False(cue.ActiveSelf, "the cue showed at the level's first turn");

        // Over the formation's heads: a miss, so the level goes on to the enemies' turn and back.
        player.AimAndFire(30f, 0f);
        Assert.True(player.RunUntil(() => manager.CurrentState == EnemyShoot, 30f), "the enemies never took their turn");
        Assert.True(player.RunUntil(() => manager.CurrentState == PlayerStart, 30f), "the turn never came back");
        player.Frame();
        Assert.True(cue.ActiveInHierarchy, "no cue when the turn came back");
        // Under the convoy's bar, above the middle of the screen: the formation is below it.
        var bar = manager._ui.inGameCanvas.Transform.Find("HitPoints")!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        var at = cue.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(at.yMax <= bar.y && at.y > engine.Runtime.Display.Height * 0.8f, $"the cue at {at} is not just under the bar at {bar}");

        // A press begins the aim: the cue is gone within a few frames, long before its time is up.
        player.Frames(10);
        Assert.True(cue.ActiveSelf);
        engine.PointerDown(player.ScreenCentre);
        player.Frame();
        engine.PointerMove(player.ScreenCentre + new Vector2(0, 20));
        player.Frames(12);
        Assert.Equal(PlayerAim, manager.CurrentState);
        Assert.False(cue.ActiveSelf, "the cue stayed beside the arc");
        engine.PointerUp();
    }

    [Fact]
    public void Your_turn_fades_by_itself_when_the_player_waits()
    {
        using var engine = ReplayScenario.NewEngine(seed: 5, frameTime: 1f / 60f);
        var player = ReplayScenario.StartAttempt(engine);
        var manager = player.Manager;
        var cue = manager._ui.inGameCanvas.Transform.Find("Turn Cue")!.SceneObject;
        player.AimAndFire(30f, 0f);
        Assert.True(player.RunUntil(() => manager.CurrentState == EnemyShoot, 30f));
        Assert.True(player.RunUntil(() => manager.CurrentState == PlayerStart, 30f));
        player.Frame();
        Assert.True(cue.ActiveSelf);
        // Its sound, for a player looking away from the bar.
        var audio = engine.Runtime.FindSystem<AudioSystem>()!;
        bool sounded = false;
        while (audio.TryDequeue(out var request))
            sounded |= request.Kind == AudioRequestKind.Play && request.Source.SceneObject == cue && request.Clip is not null;
        Assert.True(sounded, "the cue made no sound");
        var opacity = cue.GetComponent<UIOpacity>()!;
        player.Frames(90); // 1.5 s: into the fade
        Assert.True(cue.ActiveSelf && opacity.alpha is > 0f and < 1f, $"alpha {opacity.alpha} at 1.5 s");
        player.Frames(30);
        Assert.False(cue.ActiveSelf, "the cue never went");
    }
}
