using Convoy.Playtest;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Game.Tests;

/// <summary>The debug panel above the game: a press that begins on it is the panel's, never the game's aim.</summary>
[Collection("Process-wide state")]
public class DebugPanelPressTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_or_drag_on_the_debug_panel_never_starts_an_aim_and_one_beside_it_does(bool quick)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default, seed: 3);
        engine.Runtime.Display.SetSize(540, 960);
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        engine.Runtime.Scenes.LoadScene(1);
        player.Frames(2);
        player.Tap(player.ScreenCentre);
        Assert.Equal(PlayerStart, player.Manager.CurrentState);

        // The panel covers the upper half; the pointer arrives on it and presses within one frame, as a hand can.
        engine.Input.OverlayArea = new RectF(0, 480, 540, 480);
        var onPanel = new Vector2(270, 700);
        engine.PointerDown(onPanel);
        if (quick) engine.PointerUp(onPanel);
        player.Frames(3);
        engine.PointerMove(onPanel + new Vector2(40, -300)); // dragged off the panel, still the panel's press
        player.Frames(3);
        Assert.Equal(PlayerStart, player.Manager.CurrentState);
        engine.PointerUp();
        player.Frames(3);
        Assert.Equal(PlayerStart, player.Manager.CurrentState);

        engine.PointerDown(new Vector2(270, 300));
        player.Frames(2);
        Assert.Equal(PlayerAim, player.Manager.CurrentState);
    }
}
