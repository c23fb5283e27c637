/*
 * Checks the end screen's scripts on small hand-built objects: which view appears, what the win
 * label says and what the buttons run. Screens builds the objects with End switched off; the view
 * and label tests then write the result into Globals and activate End, which makes the scripts act
 * on it. The button test stores its actions through a live UserInterface and calls the EndCanvas
 * handlers directly.
 */
using Engine.UI;
using Quarvel.GameName;

namespace Game.Tests.Presentation;

[Collection("Process-wide state")]
public class ScreenTests
{
    private sealed class Screens : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists when the first
        /// SceneObject is created.
        /// </summary>
        public readonly TestEngine Engine = new(options: GameEngineOptions.Default);
        public readonly Globals Globals;
        public readonly SceneObject Win, Lose, End;
        public readonly UIText Label;
        public readonly EndCanvas EndCanvas;

        public Screens(string pattern)
        {
            Globals = new SceneObject("Globals").AddComponent<Globals>();
            End = new SceneObject("End");
            // End is switched off before its components are added, so they do not act before the
            // test has set Globals.
            End.SetActive(false);
            Win = new SceneObject("Win", End.Transform);
            Lose = new SceneObject("Lose", End.Transform);
            var labelObject = new SceneObject("Label", Win.Transform);
            Label = labelObject.AddComponent<UIText>();
            Label.Text = pattern;
            labelObject.AddComponent<WinView>().Set("_levelCompleted", Label);
            EndCanvas = End.AddComponent<EndCanvas>().Set("_winView", Win).Set("_loseView", Lose);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(false, false, true)]  // not reached the goal: lost
    [InlineData(true, true, true)]    // died: lost even with the goal reached
    [InlineData(false, true, false)]
    public void End_screen_picks_its_view_from_the_level_result(bool playerDied, bool goalReached, bool lost)
    {
        using var s = new Screens("Level {0}");
        s.Globals.playerDied = playerDied;
        s.Globals.goalReached = goalReached;
        s.End.SetActive(true);
        Assert.Equal(lost, s.Lose.ActiveSelf);
        Assert.Equal(!lost, s.Win.ActiveSelf);
    }

    /// <summary>
    /// The second pattern has no placeholder, so the level number is ignored and the text stays as
    /// written.
    /// </summary>
    [Theory]
    [InlineData("LEVEL {0} COMPLETE", 7, "LEVEL 7 COMPLETE")]
    [InlineData("Well done!", 7, "Well done!")]
    public void Win_view_fills_the_level_number_into_its_pattern(string pattern, int level, string shown)
    {
        using var s = new Screens(pattern);
        s.Globals.goalReached = true;
        s.Globals.currentLevel = level;
        s.End.SetActive(true);
        Assert.Equal(shown, s.Label.Text);
    }

    [Fact]
    public void End_screen_buttons_run_the_stored_actions_and_do_nothing_without_them()
    {
        using var s = new Screens("{0}");
        // No action is stored yet; an exception from either call would fail the test.
        s.EndCanvas.OnNextLevel();
        s.EndCanvas.OnTryAgain();
        var start = new SceneObject("Start");
        var inGame = new SceneObject("InGame");
        int next = 0, retry = 0;
        // The holder is detached so that its canvases are assigned before Instantiate makes the
        // live copy, which switches the start and in-game canvases off.
        var holder = SceneObject.CreateDetached("UI2");
        var ui2 = holder.AddComponent<UserInterface>();
        ui2.startCanvas = start;
        ui2.inGameCanvas = inGame;
        ui2.endCanvas = s.End;
        var live = SceneObject.Instantiate(holder).GetComponent<UserInterface>()!;
        Assert.False(start.ActiveSelf);
        Assert.False(inGame.ActiveSelf);
        live.SetOnNextLevel(() => next++);
        live.SetOnTryAgain(() => retry++);
        s.EndCanvas.OnNextLevel();
        s.EndCanvas.OnTryAgain();
        s.EndCanvas.OnTryAgain();
        // One press of next and two of retry are counted; the presses made before the actions were
        // stored are not replayed.
        Assert.Equal((1, 2), (next, retry));
    }
}
