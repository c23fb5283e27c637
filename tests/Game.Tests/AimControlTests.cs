using Convoy.Playtest;
using Quarvel.GameName;

namespace Game.Tests;

/// <summary>How far a drag turns the gun in the authored game scene: the player's sensitivity, Shift for fine aim, and the hint that gives way to the first drag.</summary>
[Collection("Process-wide state")]
public class AimControlTests
{
    private static (TestEngine Engine, GamePlayer Player) Start(float? sensitivity = null)
    {
        var engine = new TestEngine(options: GameEngineOptions.Default, seed: 5);
        engine.Runtime.Platform.IsDevelopment = false;
        if (sensitivity is { } s) engine.Runtime.Settings.AimSensitivity.Value = s;
        // Past the first-time coach, whose lines stand in for the hint on a first level 1.
        engine.Runtime.Preferences.SetInt("coach.seen", 1);
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        engine.Runtime.Scenes.LoadScene(1);
        player.Frames(2);
        player.Tap(player.ScreenCentre);
        return (engine, player);
    }

    // The yaw a held 20-pixel drag to the right turns the gun by.
    private static float YawAfterDrag(TestEngine engine, GamePlayer player, bool shift)
    {
        if (shift) engine.KeyDown(Key.LeftShift);
        var start = player.ScreenCentre;
        engine.PointerDown(start);
        player.Frame();
        float before = player.Manager._shooter._yRot;
        for (int i = 1; i <= 10; i++)
        {
            engine.PointerMove(start + new Vector2(2f * i, 0f));
            player.Frame();
        }
        player.Frames(3);
        engine.KeyUp(Key.LeftShift);
        return player.Manager._shooter._yRot - before;
    }

    [Theory]
    // stored sensitivity (none: the default), Shift held, the turn per pixel as a multiple of the drag's own scale
    [InlineData(null, false, 1f)]
    [InlineData(null, true, 0.25f)]
    [InlineData(2f, false, 2f)]
    [InlineData(0.5f, true, 0.125f)]
    [InlineData(float.NaN, false, 1f)]
    [InlineData(100f, false, 4f)]
    public void A_drag_turns_the_gun_by_the_scene_scale_times_the_sensitivity_and_a_quarter_with_shift(float? sensitivity, bool shift, float scale)
    {
        var (engine, player) = Start(sensitivity);
        using var _ = engine;
        // Degrees a pixel turns the gun at this aim at the default sensitivity: the drag's own scale.
        float yaw = YawAfterDrag(engine, player, shift);
        float perPixel = player.Manager.PointerTurnPerPixel().X / engine.Runtime.Settings.AimSensitivity.Value;
        float expected = 20f * scale * perPixel * (player.Manager._shooter.flipX ? -1f : 1f);
        Assert.Equal(expected, yaw, MathF.Abs(expected) * 0.02f);
    }

    [Fact]
    public void The_tutorial_hint_fades_as_soon_as_the_first_drag_begins()
    {
        var (engine, player) = Start();
        using var _ = engine;
        var hint = player.Manager._ui.inGameCanvas.Transform.Find("Tutorial")!.SceneObject;
        player.Frames(30);
        Assert.True(hint.ActiveSelf, "the hint should still show half a second into the turn");

        engine.PointerDown(player.ScreenCentre);
        player.Frame();
        var fade = hint.GetComponent<Engine.UI.UIOpacity>()!;
        player.Frames(3);
        Assert.True(fade.alpha < 1f, "the hint did not start fading at the first drag");
        player.Frames(12);
        Assert.False(hint.ActiveSelf, "the hint was still up a quarter of a second into the first drag");
    }
}
