/*
 * Drives the first-time coach through the game scene and reads back its card, line of text, drag
 * hand and stored "seen" flag. Each test builds a Coached, which loads the scene and stops on the
 * start screen, then starts the level and feeds pointer or key input frame by frame. Waits are
 * worked out from the timings in the CoachScript asset, so a retimed script needs no change here,
 * while the line texts are mostly literals that must match it. Loading the scene again on the same
 * engine keeps the preferences, which is how the tests check that a seen or skipped coach stays
 * away.
 */
using Convoy.Playtest;
using Engine.Data;
using Engine.UI;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Game.Tests.Presentation;

/// <summary>The first-time coach on level 1: its lines in play's order, shown once, and never again once seen or skipped.</summary>
[Collection("Process-wide state")]
public class CoachTests
{
    /// <summary>
    /// Owns the engine and disposes it. It stops at the Start state, so a test can look at the card
    /// before play begins.
    /// </summary>
    private sealed class Coached : IDisposable
    {
        public readonly TestEngine Engine = new(options: GameEngineOptions.Default, seed: 3);
        public readonly GamePlayer Player;

        public Coached(int level = 1)
        {
            // The preference must be written before the scene loads. It counts from zero: level 1
            // is stored as 0, level 2 as 1.
            Engine.Runtime.Platform.IsDevelopment = false;
            Engine.Runtime.Preferences.SetInt("LVL", level - 1);
            Player = new GamePlayer(Engine.Runtime, Engine.FrameTime);
            Load();
        }

        public void Load()
        {
            // On a reload the old manager may still be the current instance, so the wait asks for
            // a different one that has reached Start. Without the comparison a second load could
            // pass on the scene being left.
            var before = GameManager.Instance;
            Engine.Runtime.Scenes.LoadScene(1);
            Assert.True(Player.RunUntil(() => GameManager.Instance is { } m && m != before && m.CurrentState == Start, 5f), "the game scene did not load");
            Player.Frames(2);
        }

        public void StartLevel()
        {
            // The tap both starts the level and counts as pointer input for the coach. The state
            // check proves it did not also begin an aim.
            Player.Tap(Player.ScreenCentre);
            Player.Frames(30);
            Assert.Equal(PlayerStart, Player.Manager.CurrentState);
        }

        /// <summary>
        /// Looked up on every read, so after Load it gives the new scene's coach; a copy kept in a
        /// variable would still point into the old scene.
        /// </summary>
        public FirstTimeCoach Coach => Root("Coach Canvas").GetComponent<FirstTimeCoach>()!;
        public SceneObject Card => Coach._card;
        public string Line => Coach._text.Text;
        /// <summary>
        /// A preference that was never written reads as 0, hence as not seen.
        /// </summary>
        public bool Seen => Engine.Runtime.Preferences.GetInt("coach.seen", 0) == 1;
        public PauseMenu Pause => Root("Pause Canvas").GetComponent<PauseMenu>()!;
        public SceneObject Hint => Player.Manager._ui.inGameCanvas.Transform.Find("Tutorial")!.SceneObject;

        public SceneObject Root(string name) => Platform.Scenes.ActiveScene.RootObjects.First(o => o.Name == name);

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void On_a_first_level_one_the_coach_walks_through_aim_fire_and_the_enemies_turn_then_never_shows_again()
    {
        using var game = new Coached();
        var script = AssetDatabase.LoadAsset<CoachScript>("Coach/FirstLevel");
        Assert.False(game.Card.ActiveSelf, "the coach speaks over the start screen");
        game.StartLevel();
        Assert.True(game.Card.ActiveSelf);
        Assert.Equal("drag to aim", game.Line);
        Assert.True(game.Coach._hand.SceneObject.ActiveSelf, "no hand shows the drag");
        Assert.False(game.Hint.ActiveSelf, "the hint and the coach both speak");

        // The card takes nothing from play: a drag aims under it.
        game.Engine.PointerDown(game.Player.ScreenCentre);
        // The press gets a frame of its own before the move, so the game sees a press and then a
        // drag.
        game.Player.Frame();
        game.Engine.PointerMove(game.Player.ScreenCentre + new Vector2(0, 30));
        game.Player.Frame();
        Assert.Equal(PlayerAim, game.Player.Manager.CurrentState);
        Assert.False(game.Coach._hand.SceneObject.ActiveSelf, "the hand stays while the player drags");
        // The cast drops a part frame and the 2 makes up for it with one to spare. A wait of 1.1 s
        // at 0.25 s a frame gives 4.4, cut to 4, so 6 frames or 1.5 s are run.
        game.Player.Frames((int)(script.releaseAfterSeconds / game.Engine.FrameTime) + 2);
        Assert.Equal("release to fire", game.Line);

        game.Engine.PointerUp();
        Assert.True(game.Player.RunUntil(() => game.Player.Manager.CurrentState == EnemyShoot, 20f), "no enemies' turn");
        // One more frame lets the coach react to the state the wait has just seen.
        game.Player.Frame();
        Assert.Equal("they shoot back", game.Line);
        Assert.True(game.Card.ActiveSelf);
        Assert.False(game.Seen, "stored as seen before its last line");
        Assert.True(game.Player.RunUntil(() => !game.Card.ActiveSelf, 10f), "the last line never went");
        Assert.True(game.Seen);

        // Same engine and same preferences, so only the stored flag can keep the coach quiet this
        // time.
        game.Load();
        game.StartLevel();
        Assert.False(game.Coach.IsCoaching);
        Assert.False(game.Card.ActiveSelf);
        Assert.True(game.Hint.ActiveSelf, "the hint is back once the coach is done");
    }

    [Fact]
    public void A_tap_that_only_shows_the_aim_is_taught_the_drag_again()
    {
        using var game = new Coached();
        var script = AssetDatabase.LoadAsset<CoachScript>("Coach/FirstLevel");
        game.StartLevel();
        // The tap leaves the game in PlayerAim with the pointer up, so the time that normally
        // brings the release line passes with nothing to release.
        game.Player.Tap(game.Player.ScreenCentre);
        game.Player.Frames((int)(script.releaseAfterSeconds / game.Engine.FrameTime) + 2);

        Assert.Equal(PlayerAim, game.Player.Manager.CurrentState);
        Assert.Equal("drag to aim", game.Line); // not "release to fire" with nothing held
        Assert.True(game.Coach._hand.SceneObject.ActiveSelf, "no hand shows the drag");
    }

    [Theory]
    [InlineData("TireFL", false)]
    [InlineData("TireFL", true)]  // the label comes up only after "release to fire"
    [InlineData(null, false)]     // the body's label tells too
    public void When_the_aim_s_label_comes_up_the_coach_says_what_the_label_tells(string? zone, bool late)
    {
        using var game = new Coached();
        game.StartLevel();
        var m = game.Player.Manager;
        var piece = m._enemies[0].piece;
        // The collider's centre is in the piece's local space and has to be turned into a world
        // point; a zone's position already is one.
        var target = zone is null ? piece.Transform.TransformPoint(piece.GetComponent<Engine.Physics.BoxCollider>()!.center) : piece.Transform.Find(zone)!.Position;
        float speed = m._weapons[m._currentWeaponIdx].projectilePrefab.Speed();
        var (pitch, yaw) = AimSolver.Solve(m._shooter, speed, Engine.Physics.PhysicsWorld.Gravity, target);
        var start = game.Player.ScreenCentre;
        game.Engine.PointerDown(start);
        game.Player.Frame();
        if (late)
        {
            // First off to the side, into the desert where no label shows, held until the coach moves on.
            game.Engine.PointerMove(start + new Vector2(250, 0));
            game.Player.Frame();
            Assert.Equal(PlayerAim, game.Player.Manager.CurrentState);
            var script = AssetDatabase.LoadAsset<CoachScript>("Coach/FirstLevel");
            game.Player.Frames((int)(script.releaseAfterSeconds / game.Engine.FrameTime) + 2);
            Assert.Equal("release to fire", game.Line);
        }
        // The drag has to continue from where the pointer now is, which in the late case is 250 to
        // the side of the press.
        game.Player.HoldAimTo(late ? start + new Vector2(250, 0) : start, pitch, yaw);
        game.Player.Frames(3);
        Assert.Equal("the label tells what the hit does", game.Line);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_a_click_on_the_card_skips_it_for_good_and_does_nothing_else(bool byEscape)
    {
        using var game = new Coached();
        game.StartLevel();
        Assert.True(game.Card.ActiveSelf);
        if (byEscape)
        {
            game.Engine.TapKey(Key.Escape);
            game.Player.Frame();
        }
        else
        {
            game.Player.Tap(game.Coach._skip);
        }
        Assert.True(game.Seen);
        Assert.False(game.Pause.IsOpen, "the skip opened the pause menu");
        Assert.Equal(PlayerStart, game.Player.Manager.CurrentState); // and began no aim
        var script = AssetDatabase.LoadAsset<CoachScript>("Coach/FirstLevel");
        // Seen is stored at once, but the card stays active while it fades, so its going is
        // checked only after the fade time.
        game.Player.Frames((int)(script.fadeSeconds / game.Engine.FrameTime) + 2);
        Assert.False(game.Card.ActiveSelf, "the card outlived its fade");

        game.Engine.TapKey(Key.Escape); // Escape is the game's again
        game.Player.Frame();
        Assert.True(game.Pause.IsOpen);
        // Closes the menu so that the next load and start do not begin in a paused game.
        game.Pause.Resume();

        game.Load();
        game.StartLevel();
        Assert.False(game.Card.ActiveSelf);
    }

    [Fact]
    public void A_first_time_player_who_starts_past_level_one_is_not_coached()
    {
        using var game = new Coached(level: 2);
        game.StartLevel();
        Assert.False(game.Coach.IsCoaching);
        Assert.False(game.Card.ActiveSelf);
        // Not being coached does not count as having seen the coach.
        Assert.False(game.Seen);
    }

    [Fact]
    public void A_player_on_keys_is_told_the_keys_they_have_not_a_drag()
    {
        using var game = new Coached();
        var script = AssetDatabase.LoadAsset<CoachScript>("Coach/FirstLevel");
        // Starts with a key instead of StartLevel, whose tap would make the player one who uses
        // the pointer.
        game.Engine.TapKey(Key.Return);
        game.Player.Frames(30);
        Assert.Equal(PlayerStart, game.Player.Manager.CurrentState);
        Assert.Equal("Arrows to aim", game.Line);

        game.Engine.KeyDown(Key.RightArrow);
        game.Player.Frames((int)(script.releaseAfterSeconds / game.Engine.FrameTime) + 2);
        game.Engine.KeyUp(Key.RightArrow);
        game.Player.Frame();
        Assert.Equal(PlayerAim, game.Player.Manager.CurrentState);
        // The turning gun may pass over something that brings up a label, so either line is
        // accepted here. If it is the label line, waiting out labelSeconds must bring the fire
        // line.
        Assert.Contains(game.Line, new[] { "Space to fire", script.labelText });
        if (game.Line == script.labelText) game.Player.Frames((int)(script.labelSeconds / game.Engine.FrameTime) + 2);
        Assert.Equal("Space to fire", game.Line);
    }
}
