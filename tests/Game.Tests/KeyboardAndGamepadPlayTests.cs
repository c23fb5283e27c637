/*
 * Plays the authored scene through posted key, gamepad and pointer events, and checks what reaches
 * the gun, the shot count, the menus and the stored settings. A test creates its own Game, which
 * sets preferences and screen size, loads the scene and owns the engine; the test posts input
 * through its helpers and disposes it at the end. Input takes effect when a frame is stepped, so
 * the helpers pair events with frames. Most tests leave the start screen with StartLevel. From
 * PlayerStart a first fire press only begins the aim, and a second one fires, which is why many
 * tests nudge the gun with an arrow before firing.
 */
using Quarvel.GameName;
using Convoy.Playtest;
using Engine.Physics;
using Engine.UI;
using static GameManager.GameState;

namespace Game.Tests;

/// <summary>The authored game scene played by keyboard and gamepad, beside the pointer: aim, fire, cancel, fast-forward, pause.</summary>
[Collection("Process-wide state")]
public class KeyboardAndGamepadPlayTests
{
    /// <summary>
    /// One running game per test. It owns the engine, so a test must dispose it, and the platform,
    /// level and screen are set before the scene loads so that the scene starts with them.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly TestEngine Engine = new(options: GameEngineOptions.Default, seed: 3);
        public readonly GamePlayer Player;
        /// <summary>
        /// Counts entries into PlayerShoot, not projectiles, so a burst of several is one shot. It
        /// goes on counting across scene loads only as far as the player reports state changes.
        /// </summary>
        public int Shots;

        /// <summary>
        /// The level counts from 1. A width of 0 keeps the engine's own screen size, and the height
        /// is then ignored.
        /// </summary>
        public Game(int level = 1, int width = 0, int height = 0)
        {
            Engine.Runtime.Platform.IsDevelopment = false;
            Player = new GamePlayer(Engine.Runtime, Engine.FrameTime);
            // A player who has met the first-time coach: its card would take the first Escape.
            Engine.Runtime.Preferences.SetInt("coach.seen", 1);
            // The preference counts levels from 0, so level 20 is stored as 19.
            Engine.Runtime.Preferences.SetInt(LevelManager.LevelKey, level - 1);
            if (width > 0) Engine.Runtime.Display.SetSize(width, height);
            Engine.Runtime.Scenes.LoadScene(1);
            Player.Frames(2);
            Player.StateChanged += (_, now) => Shots += now == PlayerShoot ? 1 : 0;
        }

        /// <summary>
        /// Looked up through the player on each use, so it follows a scene reload; a test that
        /// needs the old manager for comparison keeps its own reference.
        /// </summary>
        public GameManager Manager => Player.Manager;
        public Shooter Gun => Manager._shooter;
        /// <summary>
        /// Found by name among the active scene's root objects; First throws if it is not there.
        /// </summary>
        public PauseMenu Pause => Platform.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Pause Canvas").GetComponent<PauseMenu>()!;

        /// <summary>
        /// Press and release both arrive before the single frame that follows, the shortest press a
        /// player can make.
        /// </summary>
        public void Tap(Key key)
        {
            Engine.TapKey(key);
            Player.Frame();
        }

        /// <summary>
        /// Rounds up, so a part of a frame counts as a whole one. The extra frame at the end lets
        /// the release take effect before the test reads the gun.
        /// </summary>
        public void Hold(Key key, float seconds)
        {
            Engine.KeyDown(key);
            Player.Frames((int)MathF.Ceiling(seconds / Engine.FrameTime));
            Engine.KeyUp(key);
            Player.Frame();
        }

        /// <summary>
        /// Unlike Tap, the button is down for one frame and released in the next, so this takes two
        /// frames.
        /// </summary>
        public void Pad(GamepadButton button)
        {
            Engine.GamepadButtonDown(0, button);
            Player.Frame();
            Engine.GamepadButtonUp(0, button);
            Player.Frame();
        }

        /// <summary>
        /// Uses Enter, the second of fire's two keys, so it still works in a test that has rebound
        /// the first.
        /// </summary>
        public void StartLevel()
        {
            Tap(Key.Return);
            Assert.Equal(PlayerStart, Manager.CurrentState);
        }

        /// <summary>
        /// Counts live projectiles in the scene itself, as a check independent of the manager's own
        /// counter.
        /// </summary>
        public int ProjectilesInFlight() => Platform.Scenes.ActiveScene.RootObjects.Count(o => o.GetComponent<Projectile>() is { isAlive: true });

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Keys_turn_the_gun_to_its_limits_and_one_press_of_Space_fires_exactly_one_shot()
    {
        using var game = new Game();
        game.StartLevel();
        game.Hold(Key.RightArrow, 4.5f);
        Assert.Equal(PlayerAim, game.Manager.CurrentState);
        Assert.True(game.Manager._arc.SceneObject.ActiveSelf, "the arc is not shown while aiming by keys");
        // The gun stops exactly at its limit, so exact equality holds. The sign follows flipX,
        // since a flipped gun turns its angle the other way.
        Assert.Equal(42f * (game.Gun.flipX ? -1 : 1), game.Gun._yRot);
        game.Hold(Key.W, 12f); // paced while the shot lands far away, so it takes a while
        Assert.Equal(28f * (game.Gun.flipY ? -1 : 1), game.Gun._xRot); // up raises the gun, as dragging up does
        // The sweep back covers 84 degrees, from one limit to the other, and so gets a longer
        // hold.
        game.Hold(Key.LeftArrow, 8f);
        Assert.Equal(-42f * (game.Gun.flipX ? -1 : 1), game.Gun._yRot);
        // Turning the gun by keys has not fired anything, however often keys were pressed and
        // released.
        Assert.Equal(0, game.Shots);

        var weapon = game.Manager._weapons[game.Manager._currentWeaponIdx];
        game.Engine.KeyDown(Key.Space);
        game.Player.Frames(3);
        // A burst of 0 still fires one projectile, hence the lower bound of 1.
        Assert.Equal(Math.Max(weapon.burst, 1), game.Manager._activeProjectileCount); // one burst
        game.Player.Frames(90); // held on: still one shot
        game.Engine.KeyUp(Key.Space);
        game.Tap(Key.Space); // a press while the shot flies fires nothing
        Assert.Equal(1, game.Shots);
        Assert.True(game.Player.RunUntil(() => game.Manager.CurrentState is EnemyShoot or GameOver, 20f), "the shot never came to rest");
        Assert.Equal(1, game.Shots);
    }

    [Theory]
    [InlineData(true)] // held down from the enemies' turn well into the player's
    [InlineData(false)] // pressed again and again to hurry the enemies along
    public void Fire_meant_for_the_enemies_turn_does_not_fire_the_next_turn(bool held)
    {
        using var game = new Game();
        game.StartLevel();
        game.Hold(Key.RightArrow, 4.5f); // far off the formation, so the enemies get their turn
        game.Tap(Key.Space);
        Assert.Equal(1, game.Shots);
        Assert.True(game.Player.RunUntil(() => game.Manager.CurrentState == EnemyShoot, 20f), "the shot never came to rest");

        // Pressed during the enemies' turn and kept down over the hand-over, so the player's turn
        // never sees a new press.
        if (held) game.Engine.KeyDown(Key.Space);
        Assert.True(game.Player.RunUntil(() => game.Manager.CurrentState == PlayerStart, 20f), "the enemies never handed back");
        if (held)
        {
            game.Player.Frames(60);
            game.Engine.KeyUp(Key.Space);
            game.Player.Frame();
        }
        else
        {
            // Both presses fall within a few frames of the hand-over and must not even begin an
            // aim. The wait after them outlasts the time in which such presses are ignored.
            game.Player.Frames(2);
            game.Tap(Key.Space);
            game.Tap(Key.Space);
            game.Player.Frames((int)MathF.Ceiling(0.6f / game.Engine.FrameTime));
        }
        // PlayerStart, not PlayerAim: the stale presses have neither fired nor begun an aim.
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        Assert.Equal(1, game.Shots);

        // A new press once the turn has shown: Space begins the aim and the next Space fires it.
        game.Tap(Key.Space);
        Assert.Equal(PlayerAim, game.Manager.CurrentState);
        game.Tap(Key.Space);
        game.Player.Frame();
        Assert.Equal(2, game.Shots);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 2f)]
    public void The_players_sensitivity_scales_the_keys_rate_and_inverted_aim_turns_up_into_down(bool invert, float sensitivity)
    {
        using var game = new Game();
        game.Engine.Runtime.Settings.InvertAim.Value = invert;
        game.Engine.Runtime.Settings.AimSensitivity.Value = sensitivity;
        game.StartLevel();
        game.Engine.KeyDown(Key.RightArrow);
        game.Player.Frames(47); // past the fine start and the speed-up, short of the gun's limit
        float before = game.Gun._yRot;
        game.Player.Frame();
        game.Engine.KeyUp(Key.RightArrow);
        // Read after the measured frame, so it is the rate at full speed-up.
        float rate = game.Manager._aimInput!._turnRate;
        // One frame turns rate x sensitivity x frame time: a rate of 30 degrees a second at 1/60 s
        // turns 0.5 degrees, and 1 degree at sensitivity 2. The absolute value leaves flipX out of
        // it.
        Assert.Equal(rate * sensitivity * game.Engine.FrameTime, MathF.Abs(game.Gun._yRot - before), 4);

        float pitch = game.Gun._xRot;
        game.Hold(Key.UpArrow, 0.5f);
        // With flipY, going up lowers _xRot: a change from 0 to -5 gives -(-5) x 1 = 5. Without it
        // the two minus signs cancel and the change counts as it is.
        float raised = -(game.Gun._xRot - pitch) * (game.Gun.flipY ? 1 : -1); // positive when the gun went up
        Assert.True(invert ? raised < 0f : raised > 0f, $"Up moved the gun {raised:0.00}° (inverted: {invert})");
    }

    [Fact]
    public void A_key_starts_with_a_tenth_of_a_degree_a_frame_speeds_up_while_held_and_starts_fine_again_when_let_go_or_reversed()
    {
        using var game = new Game();
        game.StartLevel();
        var steps = Steps(game, Key.RightArrow, frames: 60);
        // The lower bound makes sure the gun moves at all in these frames; the small addition to
        // the upper one allows for float rounding.
        Assert.All(steps.Take(9), s => Assert.InRange(s, 0.001f, 0.1f + 1e-5f)); // the first 150 ms
        Assert.True(steps[^1] > 1.5f * steps[0], $"held for a second, the keys still turn {steps[^1]:0.000}° a frame");
        // The speed-up must be steady, with no dip between frames beyond rounding.
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] >= steps[i - 1] - 1e-4f, $"frame {i} turned less than the one before");

        // Steps has let the key go and run a frame, so this press starts fine again.
        Assert.InRange(Steps(game, Key.RightArrow, frames: 1)[0], 0.001f, 0.1f + 1e-5f); // a new press
        game.Engine.KeyDown(Key.RightArrow);
        game.Player.Frames(60);
        game.Engine.KeyUp(Key.RightArrow);
        // Steps counts a turn to the right as positive, so the left turn is negated before it is
        // compared.
        Assert.InRange(-Steps(game, Key.LeftArrow, frames: 1)[0], 0.001f, 0.1f + 1e-5f); // reversed straight after a fast sweep

        // Fine aim never speeds up, and is finer than the start.
        game.Engine.KeyDown(Key.LeftShift);
        var fine = Steps(game, Key.RightArrow, frames: 90);
        game.Engine.KeyUp(Key.LeftShift);
        // The bound holds for all 90 frames, well past the point where the unshifted key has sped
        // up.
        Assert.All(fine, s => Assert.InRange(s, 0.001f, 0.1f * game.Manager._fineAimScale + 1e-5f));
    }

    /// <summary>
    /// A wide and a tall screen, because the limits below are fractions of the screen's width and
    /// height.
    /// </summary>
    [Theory]
    [InlineData(1000, 600)]
    [InlineData(540, 960)]
    public void Up_carries_the_reticle_along_the_road_about_as_fast_as_Right_carries_it_across_and_keeps_on_screen(int width, int height)
    {
        using var game = new Game(level: 20, width, height);
        game.StartLevel();
        game.Tap(Key.RightArrow); // begins the aim without moving the gun to speak of
        game.Player.Frames(60); // the aim camera settles
        var arc = game.Manager._arc;
        var camera = Engine.Cameras.Camera.Main!;
        // Where the aim point appears on the screen, in pixels; the depth is dropped.
        Vector2 OnScreen() { var s = camera.WorldToScreenPoint(arc.AimPoint); return new Vector2(s.X, s.Y); }

        var start = arc.AimPoint;
        var startOnScreen = OnScreen();
        game.Hold(Key.RightArrow, 1f);
        // Measured on the ground in metres, while the limit for Up further down is measured on the
        // screen in pixels.
        float across = Vector3.Distance(start, arc.AimPoint);
        // Undoes the sweep by holding the other key for the same time; the check on startOnScreen
        // and middleOnScreen confirms that it did, to within a tenth of the width.
        game.Hold(Key.LeftArrow, 1f); // back where it began, then up
        var middle = arc.AimPoint;
        var middleOnScreen = OnScreen();
        game.Hold(Key.UpArrow, 1f);
        float along = Vector3.Distance(middle, arc.AimPoint);
        float upOnScreen = Vector2.Distance(middleOnScreen, OnScreen());

        Assert.True(Vector2.Distance(startOnScreen, middleOnScreen) < 0.1f * width, "Left did not bring the reticle back where it began");
        Assert.True(along < 1.5f * across, $"a second of Up carried the reticle {along:0.0} m along the road, a second of Right {across:0.0} m across");
        // The limit is a twelfth of the height: 50 pixels of 600, or 80 of 960.
        Assert.True(upOnScreen < height / 12f, $"a second of Up moved the reticle {upOnScreen:0} px of the screen's {height}");

        // Up starts as finely as Right does, and finer with Shift held.
        var steps = PitchSteps(game, frames: 9);
        // The lower bound is smaller than for yaw, since the pitch is paced by how far away the
        // shot lands and may move very little in a frame.
        Assert.All(steps, s => Assert.InRange(s, 1e-4f, 0.1f + 1e-5f));
        game.Engine.KeyDown(Key.LeftShift);
        var fine = PitchSteps(game, frames: 60);
        game.Engine.KeyUp(Key.LeftShift);
        Assert.All(fine, s => Assert.InRange(s, 1e-5f, 0.1f * game.Manager._fineAimScale + 1e-5f));
    }

    // How far the gun rises each frame while Up is held, in degrees.
    private static List<float> PitchSteps(Game game, int frames)
    {
        var steps = new List<float>();
        game.Engine.KeyDown(Key.UpArrow);
        for (int i = 0; i < frames; i++)
        {
            float before = game.Gun._xRot;
            game.Player.Frame();
            // Unsigned, so flipY does not matter, but a gun going down would count the same as one
            // going up.
            steps.Add(MathF.Abs(game.Gun._xRot - before));
        }
        game.Engine.KeyUp(Key.UpArrow);
        game.Player.Frame();
        return steps;
    }

    // The yaw each frame turns while the key is held, in degrees (toward the key's own direction when the gun is not flipped).
    private static List<float> Steps(Game game, Key key, int frames)
    {
        var steps = new List<float>();
        game.Engine.KeyDown(key);
        for (int i = 0; i < frames; i++)
        {
            float before = game.Gun._yRot;
            game.Player.Frame();
            // Turned into the key's sense: with flipX a press of Right lowers _yRot, and the
            // factor -1 makes the step positive again.
            steps.Add((game.Gun._yRot - before) * (game.Gun.flipX ? -1 : 1));
        }
        game.Engine.KeyUp(key);
        // The release is played out here, so that a following call counts as a new press.
        game.Player.Frame();
        return steps;
    }

    [Fact]
    public void The_stick_turns_the_gun_by_its_deflection_past_the_dead_zone_and_A_fires_once()
    {
        using var game = new Game();
        game.Pad(GamepadButton.South); // A starts the level
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        float opened = game.Gun._yRot;
        game.Engine.GamepadAxis(0, GamepadAxis.LeftX, 0.15f); // inside the dead zone: nothing
        game.Player.Frames(60);
        // A deflection inside the dead zone does not begin an aim either, so the state has not
        // moved.
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        Assert.Equal(opened, game.Gun._yRot);

        game.Engine.GamepadAxis(0, GamepadAxis.LeftX, 0.6f); // half way past the dead zone: half the rate, once sped up
        game.Player.Frame();
        // The stick has the same fine start as the keys, even at a deflection that later gives
        // half the rate.
        Assert.InRange(MathF.Abs(game.Gun._yRot - opened), 0.001f, 0.1f + 1e-3f);
        game.Player.Frames(60);
        float rate = game.Manager._aimInput!._turnRate;
        Assert.Equal(PlayerAim, game.Manager.CurrentState);
        float before = game.Gun._yRot;
        game.Player.Frame();
        // The deflection is counted from the dead zone's edge: with an edge of 0.2, (0.6 - 0.2) /
        // (1 - 0.2) = 0.5.
        Assert.Equal(rate * 0.5f * game.Engine.FrameTime, MathF.Abs(game.Gun._yRot - before), 4);
        game.Engine.GamepadAxis(0, GamepadAxis.LeftX, 1f);
        game.Engine.GamepadAxis(0, GamepadAxis.LeftY, 1f);
        // Long enough for both axes to reach their limits, with the slow pitch deciding how long.
        // The absolute values below leave out the flips.
        game.Player.Frames(900);
        Assert.Equal(42f, MathF.Abs(game.Gun._yRot));
        Assert.Equal(28f, MathF.Abs(game.Gun._xRot));
        game.Engine.GamepadAxis(0, GamepadAxis.LeftX, 0f);
        game.Engine.GamepadAxis(0, GamepadAxis.LeftY, 0f);

        // Held for 30 frames, and still one shot. The aim has outlasted the centring of the stick.
        game.Engine.GamepadButtonDown(0, GamepadButton.South);
        game.Player.Frames(30);
        game.Engine.GamepadButtonUp(0, GamepadButton.South);
        game.Player.Frame();
        Assert.Equal(1, game.Shots);
    }

    [Fact]
    public void The_right_trigger_fires_once_per_pull()
    {
        using var game = new Game();
        game.StartLevel();
        // Begins the aim, so that the pull is the press that fires and not the one that starts
        // aiming.
        game.Tap(Key.RightArrow);
        game.Engine.GamepadAxis(0, GamepadAxis.RightTrigger, 0.9f);
        game.Player.Frames(20);
        // A half-released trigger must not count as a new pull: the value goes 0.9, 0.3, 0, and
        // the count stays at one shot.
        game.Engine.GamepadAxis(0, GamepadAxis.RightTrigger, 0.3f);
        game.Player.Frames(2);
        game.Engine.GamepadAxis(0, GamepadAxis.RightTrigger, 0f);
        game.Player.Frame();
        Assert.Equal(1, game.Shots);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("right-click")]
    [InlineData("B")]
    [InlineData("unplugged")]
    [InlineData("focus lost")]
    public void A_cancelled_aim_leaves_the_gun_where_it_points_and_no_shot_and_no_projectile(string how)
    {
        using var game = new Game();
        game.StartLevel();
        // Only the two gamepad cases announce a pad; the others aim by key.
        if (how is "B" or "unplugged") game.Engine.Post(InputEvent.GamepadConnected(0));
        if (how is "B" or "unplugged") game.Engine.GamepadAxis(0, GamepadAxis.LeftX, 1f);
        else game.Engine.KeyDown(Key.RightArrow);
        game.Player.Frames(30);
        // Both devices are let go whichever one was used, so the gun is at rest before its yaw is
        // noted.
        game.Engine.KeyUp(Key.RightArrow);
        game.Engine.GamepadAxis(0, GamepadAxis.LeftX, 0f);
        game.Player.Frame();
        Assert.Equal(PlayerAim, game.Manager.CurrentState);
        float yaw = game.Gun._yRot;
        // A yaw other than 0 is needed for the later comparison to tell a gun left in place from
        // one sent back to its middle.
        Assert.NotEqual(0f, yaw);

        switch (how)
        {
            case "escape": game.Tap(Key.Escape); break;
            case "right-click": game.Engine.Post(InputEvent.SecondaryPointerDown(game.Player.ScreenCentre)); game.Player.Frame(); break;
            case "B": game.Pad(GamepadButton.East); break;
            case "unplugged": game.Engine.Post(InputEvent.GamepadDisconnected(0)); game.Player.Frame(); break;
            // Paused and resumed with no frame between, so the cancel has to come from the pause
            // itself and not from a frame spent in it.
            case "focus lost": game.Engine.Runtime.SetPaused(true); game.Engine.Runtime.SetPaused(false); break;
        }
        // Gives a late shot, projectile or menu time to show before the checks.
        game.Player.Frames(30);
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        Assert.False(game.Manager._arc.SceneObject.ActiveSelf);
        Assert.Equal(yaw, game.Gun._yRot);
        Assert.Equal(0, game.Shots);
        Assert.Equal(0, game.Manager._activeProjectileCount);
        Assert.Equal(0, game.ProjectilesInFlight());
        Assert.False(game.Pause.IsOpen, "the cancel also opened the pause menu");
    }

    [Fact]
    public void A_pointer_aim_cancelled_by_a_right_click_needs_a_new_press_to_aim_again()
    {
        using var game = new Game();
        game.StartLevel();
        game.Engine.PointerDown(game.Player.ScreenCentre);
        game.Player.Frame();
        game.Engine.PointerMove(game.Player.ScreenCentre + new Vector2(20, 0));
        game.Player.Frames(3);
        Assert.Equal(PlayerAim, game.Manager.CurrentState);
        game.Engine.Post(InputEvent.SecondaryPointerDown(game.Player.ScreenCentre));
        game.Player.Frames(10); // still held
        // The button is still down, but the cancelled press must not begin another aim.
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        game.Engine.PointerUp();
        game.Player.Frames(5);
        Assert.Equal(PlayerStart, game.Manager.CurrentState); // the release fires nothing
        Assert.Equal(0, game.Shots);
        game.Engine.PointerDown(game.Player.ScreenCentre);
        game.Player.Frame();
        Assert.Equal(PlayerAim, game.Manager.CurrentState);
    }

    [Fact]
    public void Tab_held_plays_the_enemies_turn_three_times_faster_and_never_starts_an_aim()
    {
        using var game = new Game();
        game.StartLevel();
        // Straight up and to the side: the shot misses, so the enemies answer.
        game.Hold(Key.UpArrow, 2f);
        game.Hold(Key.RightArrow, 2.5f);
        game.Tap(Key.Space);
        Assert.True(game.Player.RunUntil(() => game.Manager.CurrentState == EnemyShoot, 20f), "no enemies' turn");
        // Counted after the shot, so a jeep lost to it would not lengthen the expected turn.
        int enemies = game.Manager._enemyCount;
        // One action time per enemy and one more before the hand-over: four enemies at 0.5 s take
        // 2.5 s, or about 0.83 s at triple speed.
        float expected = game.Manager._enemyActionTime * (enemies + 1);

        game.Engine.KeyDown(Key.Tab);
        int frames = 0;
        // The cap on frames ends a turn that hangs; the state check after the loop then fails.
        while (game.Manager.CurrentState == EnemyShoot && frames < 1000)
        {
            game.Player.Frame();
            frames++;
        }
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        // Frames times frame time is the time the player waits, which shrinks to a third, while
        // game time runs on at triple speed.
        Assert.InRange(frames * game.Engine.FrameTime, expected / 3f - 0.05f, expected / 3f + 0.1f);
        game.Player.Frames(60); // still held at the hand-over: no aim begins
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        // The speed-up ends with the enemies' turn, even though Tab is still down.
        Assert.Equal(1f, GameTime.TimeScale);
        game.Engine.KeyUp(Key.Tab);
        game.Player.Frame();
        Assert.Equal(1, game.Shots);
    }

    [Fact]
    public void Escape_pauses_the_game_the_menu_and_settings_work_by_keys_and_the_key_that_resumes_does_not_play_on()
    {
        using var game = new Game();
        game.StartLevel();
        game.Tap(Key.RightArrow);
        Assert.Equal(PlayerAim, game.Manager.CurrentState);
        game.Tap(Key.Escape); // during an aim, Escape cancels it first
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        Assert.False(game.Pause.IsOpen);

        game.Tap(Key.Escape);
        Assert.True(game.Pause.IsOpen);
        Assert.True(GameTime.IsPaused);
        // Game time and the road's place are both noted, since a pause has to stop the clock and
        // the scenery alike.
        float time = game.Engine.Timing.Time;
        var road = Platform.Scenes.ActiveScene.RootObjects.First(o => o.GetComponent<MovingGround>() is not null).Transform;
        var roadAt = road.Position;
        game.Player.Frames(30);
        Assert.Equal(time, game.Engine.Timing.Time);
        Assert.Equal(roadAt, road.Position); // the road holds still too

        var ui = game.Engine.Runtime.UI;
        Assert.Equal("Resume", ui.Focused!.Name);
        // RESTART LEVEL lies between RESUME and SETTINGS, hence two presses.
        game.Tap(Key.DownArrow);
        game.Tap(Key.DownArrow);
        Assert.Equal("Settings", ui.Focused!.Name);
        game.Tap(Key.Return);
        game.Player.Frame();
        var settings = game.Engine.Runtime.Settings;
        Assert.Equal("Control", ui.Focused!.Name); // the first row's widget
        game.Tap(Key.LeftArrow);
        game.Tap(Key.LeftArrow);
        // A press of Left takes off 0.1, so two bring the volume from 1 to 0.8; the next line
        // checks that the sound follows at once, before the screen is left.
        Assert.Equal(0.8f, settings.MasterVolume.Value, 4);
        Assert.Equal(0.8f, game.Engine.Runtime.Audio.VolumeOf(Engine.Audio.AudioGroup.Interface), 4);
        game.Tap(Key.Escape); // back to the menu, on its SETTINGS entry
        Assert.Equal("Settings", ui.Focused!.Name);
        // Leaving the settings screen has written them to disk.
        Assert.Contains("settings.masterVolume", File.ReadAllText(game.Engine.Runtime.Preferences.FilePath), StringComparison.Ordinal);

        game.Tap(Key.UpArrow);
        game.Tap(Key.UpArrow);
        Assert.Equal("Resume", ui.Focused!.Name);
        game.Engine.KeyDown(Key.Return); // presses RESUME, and stays held into play
        game.Player.Frame();
        Assert.False(game.Pause.IsOpen);
        Assert.False(GameTime.IsPaused);
        game.Player.Frames(10);
        game.Engine.KeyUp(Key.Return);
        game.Player.Frames(10);
        // Enter is also a fire key, so the press that chose RESUME must begin no aim, neither
        // while held nor on its release.
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        Assert.Equal(0, game.Shots);
    }

    [Fact]
    public void Escape_in_the_open_pause_menu_resumes_and_stays_resumed_and_from_settings_goes_back_one_screen()
    {
        using var game = new Game();
        game.StartLevel();
        var events = new List<bool>();
        // Records each change of the pause, so a menu that closed and opened again within a few
        // frames would show up as extra entries.
        game.Engine.Runtime.GamePauseChanged += events.Add;
        game.Tap(Key.Escape);
        Assert.True(game.Pause.IsOpen);
        game.Tap(Key.Escape);
        // The frames after the press would reveal an Escape read twice, once to close the menu and
        // once to open it.
        game.Player.Frames(5);
        Assert.False(game.Pause.IsOpen);
        Assert.False(GameTime.IsPaused);
        Assert.Equal([true, false], events);

        game.Tap(Key.Escape);
        game.Tap(Key.DownArrow);
        game.Tap(Key.DownArrow);
        game.Tap(Key.Return); // SETTINGS
        game.Tap(Key.Escape); // back to the menu, still paused
        Assert.True(game.Pause.IsOpen);
        Assert.Equal("Settings", game.Engine.Runtime.UI.Focused!.Name);
        game.Tap(Key.Escape);
        game.Player.Frames(5);
        Assert.False(game.Pause.IsOpen);
        // Going back from the settings to the menu adds no entry, because the game stays paused
        // throughout.
        Assert.Equal([true, false, true, false], events);
        Assert.Equal(PlayerStart, game.Manager.CurrentState);

        game.Tap(Key.Escape);
        // TapKey posts without stepping a frame, so this press and the next one reach the game in
        // the same frame.
        game.Engine.TapKey(Key.Escape); // two taps between two frames: the menu closes, and the second does nothing more
        game.Tap(Key.Escape);
        game.Player.Frames(5);
        Assert.False(game.Pause.IsOpen);
        Assert.Equal([true, false, true, false, true, false], events);
    }

    [Fact]
    public void Fire_rebound_to_F_fires_on_F_and_not_on_Space()
    {
        using var game = new Game();
        // Replaces only the first of fire's two keys, so Space is free and Enter still starts the
        // level.
        game.Engine.Runtime.Input.Actions.Rebind(InputAction.Fire, 0, InputBinding.OfKey(Key.F));
        game.StartLevel(); // by Enter, fire's other key
        game.Tap(Key.RightArrow);
        game.Tap(Key.Space);
        game.Player.Frames(5);
        // Space leaves the aim as it was: it neither fires nor cancels.
        Assert.Equal(PlayerAim, game.Manager.CurrentState);
        Assert.Equal(0, game.Shots);
        game.Tap(Key.F);
        game.Player.Frames(2);
        Assert.Equal(1, game.Shots);
    }

    [Fact]
    public void The_accessibility_screen_works_by_keys_and_only_the_focused_entry_is_highlighted()
    {
        using var game = new Game();
        game.StartLevel();
        game.Tap(Key.Escape);
        game.Player.Frame();
        var ui = game.Engine.Runtime.UI;
        var settings = game.Engine.Runtime.Settings;
        // Checks the highlight on RESUME, RESTART LEVEL and SETTINGS in turn, and ends on
        // ACCESSIBILITY.
        for (int i = 0; i < 3; i++)
        {
            AssertOnlyFocusedHighlighted(game);
            game.Tap(Key.DownArrow);
        }
        Assert.Equal("Accessibility", ui.Focused!.Name);
        AssertOnlyFocusedHighlighted(game);

        game.Tap(Key.Return);
        game.Player.Frame();
        Assert.Equal("Control", ui.Focused!.Name);
        // The rows' widgets share the name Control, so the parent's name tells which row has the
        // focus.
        Assert.Equal("Shake", ui.Focused.Transform.Parent!.SceneObject.Name);
        game.Tap(Key.LeftArrow);
        Assert.Equal(0.9f, settings.ShakeStrength.Value, 4);
        game.Tap(Key.DownArrow);
        // Ten steps of 0.1 bring the strength from 1 down to 0, where it must be exactly 0.
        for (int i = 0; i < 10; i++) game.Tap(Key.LeftArrow);
        Assert.Equal(0f, settings.HitStopStrength.Value);
        game.Tap(Key.DownArrow);
        // This row is a toggle, so Enter switches it, where the rows above step with the arrows.
        game.Tap(Key.Return);
        Assert.True(settings.FewerFlashes.Value);
        game.Tap(Key.DownArrow);
        game.Tap(Key.RightArrow);
        Assert.Equal(Engine.Settings.TextSize.Percent125, settings.TextSize.Value);
        AssertOnlyFocusedHighlighted(game);

        game.Tap(Key.Escape); // back to the menu, on its ACCESSIBILITY entry, the choices on disk
        Assert.Equal("Accessibility", ui.Focused!.Name);
        string stored = File.ReadAllText(game.Engine.Runtime.Preferences.FilePath);
        foreach (var key in new[] { "settings.shakeStrength", "settings.hitStopStrength", "settings.fewerFlashes", "settings.textSize" })
            Assert.Contains(key, stored, StringComparison.Ordinal);
    }

    // Of every menu entry drawn now, the focused one alone is drawn in its focused colour, and the rest all alike.
    private static void AssertOnlyFocusedHighlighted(Game game)
    {
        var ui = game.Engine.Runtime.UI;
        // Brings the draw items up to date with the last input before they are read.
        ui.Layout();
        var focused = ui.Focused ?? throw new InvalidOperationException("nothing has the focus");
        // A clear focused colour would let the comparison below pass with nothing to be seen.
        Assert.True(focused.focusedColor.a > 0f, $"'{focused.Name}' has no focused colour");
        int highlighted = 0;
        var others = new HashSet<Color4>();
        foreach (var item in ui.DrawItems)
        {
            // Draw items that belong to no selectable entry, such as texts and backgrounds, are
            // skipped.
            if (item.Image?.GetComponent<UISelectable>() is not { } entry) continue;
            // The colour drawn carries the fading of the menu around it: a focused alpha of 1
            // inside a menu at 0.5 is drawn at 0.5.
            bool lit = item.Color.Equals(entry.focusedColor.WithAlpha(entry.focusedColor.a * item.Image.EffectiveAlpha));
            Assert.Equal(entry == focused, lit);
            highlighted += lit ? 1 : 0;
            if (!lit) others.Add(item.Color);
        }
        // Catches a focused entry that is not drawn at all, which the comparison inside the loop
        // would not notice.
        Assert.Equal(1, highlighted);
        Assert.True(others.Count <= 1, $"the entries without the focus are drawn in {others.Count} colours, so some look highlighted");
    }

    [Fact]
    public void The_controls_screen_rebinds_by_keys_swaps_a_taken_key_and_Escape_cancels_only_the_wait()
    {
        using var game = new Game();
        var ui = game.Engine.Runtime.UI;
        var actions = game.Engine.Runtime.Input.Actions;
        // The pause menu opens from the start screen too, so no level has been started here.
        game.Tap(Key.Escape);
        game.Tap(Key.DownArrow);
        game.Tap(Key.DownArrow);
        game.Tap(Key.Return); // SETTINGS
        game.Player.Frame();
        Assert.Equal("Control", ui.Focused!.Name); // the first row, as before
        // Up from the first row leads to the CONTROLS entry.
        game.Tap(Key.UpArrow);
        Assert.Equal("Controls", ui.Focused!.Name);
        game.Tap(Key.Return);
        game.Player.Frame();
        var controls = game.Pause._controls!;
        Assert.True(controls.SceneObject.ActiveInHierarchy);
        var message = controls._message;
        var fireCell = controls.Transform.Find("Panel/Rows/Fire/First Key/Value")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("First Key", ui.Focused!.Name);
        Assert.Equal("Space", fireCell.Text);

        // Enter on a key's cell starts the wait, and the next key pressed is bound instead of
        // being used to move through the menu.
        game.Tap(Key.Return);
        Assert.Equal("Press…", fireCell.Text);
        Assert.Equal("Press a key for Fire — Esc cancels.", message.Text);
        game.Tap(Key.F);
        Assert.Equal("F", fireCell.Text);
        Assert.Equal("Fire: F", message.Text);
        Assert.Equal(InputBinding.OfKey(Key.F), actions.Binding(InputAction.Fire, 0));

        game.Tap(Key.Return);
        game.Tap(Key.Escape); // cancels the wait, and nothing else
        Assert.True(controls.SceneObject.ActiveInHierarchy);
        Assert.Equal("Nothing changed.", message.Text);
        Assert.Equal("F", fireCell.Text);

        game.Tap(Key.Return);
        game.Tap(Key.Tab); // speed up's key
        // Fire held F and takes Tab, so speed up gets F in exchange, and neither action is left
        // without a key.
        Assert.Equal("Tab moved from Speed up, which now has F.", message.Text);
        Assert.Equal(InputBinding.OfKey(Key.F), actions.Binding(InputAction.FastForward, 0));

        game.Tap(Key.Escape); // back to the settings screen, on CONTROLS
        Assert.False(controls.SceneObject.ActiveInHierarchy);
        Assert.Equal("Controls", ui.Focused!.Name);
        Assert.Contains("\"controls.fire.keyboard\"", File.ReadAllText(game.Engine.Runtime.Preferences.FilePath), StringComparison.Ordinal);
        // One Escape leaves the settings for the menu, the second closes the menu.
        game.Tap(Key.Escape);
        game.Tap(Key.Escape);
        Assert.False(game.Pause.IsOpen);

        // The start screen's call names the keys that start the level, the rebound one first, as the line below it does.
        var prompt = game.Manager._ui.startCanvas.Transform.Find("Tap")!.SceneObject.GetComponent<UIText>()!;
        var how = game.Manager._ui.startCanvas.Transform.Find("How")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("PRESS TAB OR ENTER", prompt.Text);
        Assert.Equal("Arrows to aim, Tab to fire, Esc to pause.", how.Text);
        // The second key is changed while the start screen is showing, so the prompt has to follow
        // a rebind without the scene being loaded again.
        actions.Rebind(InputAction.Fire, 1, InputBinding.OfKey(Key.G));
        game.Player.Frame();
        Assert.Equal("PRESS TAB OR G", prompt.Text);
        game.Tap(Key.G);
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
    }

    [Fact]
    public void The_menus_name_the_bound_keys_and_the_gamepads_buttons()
    {
        using var game = new Game();
        game.Engine.Runtime.Input.Actions.Rebind(InputAction.Mute, 0, InputBinding.OfKey(Key.K));
        game.Tap(Key.Escape);
        var pause = game.Pause.SceneObject.Transform;
        var hint = pause.Find("Menu/Panel/Hint")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("ESC  RESUMES", hint.Text);
        game.Tap(Key.DownArrow);
        game.Tap(Key.DownArrow);
        game.Tap(Key.Return);
        game.Player.Frame();
        Assert.Equal("MUTE  (K)", pause.Find("Settings/Panel/Rows/Mute/Label")!.SceneObject.GetComponent<UIText>()!.Text);
        Assert.Equal("FULLSCREEN  (F11)", pause.Find("Settings/Panel/Rows/Fullscreen/Label")!.SceneObject.GetComponent<UIText>()!.Text);
        // Besides going back, this makes the gamepad the device last used, so the hint changes
        // from ESC to B.
        game.Pad(GamepadButton.East); // back to the menu, by the gamepad
        Assert.Equal("B  RESUMES", hint.Text);
    }

    [Fact]
    public void Start_pauses_even_mid_aim_and_restart_level_replays_it_unpaused()
    {
        using var game = new Game();
        game.StartLevel();
        game.Tap(Key.RightArrow);
        game.Pad(GamepadButton.Start);
        Assert.True(game.Pause.IsOpen);
        // Start cancels the aim and opens the menu with one press, where Escape needs one press
        // for each.
        Assert.Equal(PlayerStart, game.Manager.CurrentState);
        var before = game.Manager;
        game.Tap(Key.DownArrow);
        game.Tap(Key.Return); // RESTART LEVEL
        // A restart brings a new manager, so waiting for a different one in Start cannot be
        // satisfied by the old scene.
        Assert.True(game.Player.RunUntil(() => GameManager.Instance is { } m && m != before && m.CurrentState == Start, 5f), "the level did not restart");
        Assert.False(GameTime.IsPaused);
        Assert.Equal(0, game.Shots);
    }

    [Fact]
    public void Quit_in_the_pause_menu_asks_first_Escape_means_no_and_yes_quits()
    {
        using var game = new Game();
        game.StartLevel();
        game.Tap(Key.Escape);
        var ui = game.Engine.Runtime.UI;
        // The focus wraps round, so one press reaches the bottom of the list.
        game.Tap(Key.UpArrow); // from RESUME up to the last entry
        Assert.Equal("Quit", ui.Focused!.Name);
        game.Tap(Key.Return);
        game.Player.Frame();
        var question = game.Pause._quitConfirm;
        Assert.True(question.ActiveInHierarchy, "QUIT did not ask");
        Assert.Equal("Quit? Your progress is saved.", question.Transform.Find("Panel/Question")!.SceneObject.GetComponent<UIText>()!.Text);
        // The focus begins on NO, so a second Enter by habit does not quit.
        Assert.Equal("No", ui.Focused!.Name);
        Assert.False(game.Engine.Runtime.Platform.IsQuitting);

        game.Tap(Key.Escape); // means NO: back to the menu on QUIT, still paused
        Assert.False(question.ActiveInHierarchy);
        Assert.True(game.Pause.IsOpen);
        Assert.True(GameTime.IsPaused);
        Assert.Equal("Quit", ui.Focused!.Name);
        Assert.False(game.Engine.Runtime.Platform.IsQuitting);

        game.Tap(Key.Return);
        // The first Enter asks the question again and the second answers it with the focused NO.
        game.Tap(Key.Return); // NO, by its button
        Assert.Equal("Quit", ui.Focused!.Name);
        Assert.False(game.Engine.Runtime.Platform.IsQuitting);

        game.Tap(Key.Return);
        game.Tap(Key.LeftArrow);
        Assert.Equal("Yes", ui.Focused!.Name);
        game.Tap(Key.Return);
        Assert.True(game.Engine.Runtime.Platform.IsQuitting);
        // Quitting also lifts the pause.
        Assert.False(GameTime.IsPaused);
    }

    [Fact]
    public void The_settings_screen_resets_every_setting_to_its_default()
    {
        using var game = new Game();
        var settings = game.Engine.Runtime.Settings;
        settings.Mute.Value = true;
        settings.AimSensitivity.Value = 2f;
        settings.InvertAim.Value = true;
        game.Tap(Key.Escape);
        // Opened by a direct call, since this test is about the reset and other tests cover the
        // way there by keys.
        game.Pause.OpenSettings();
        game.Player.Frame();
        var reset = game.Pause._settings.SceneObject.Transform.Find("Panel/Reset")!.SceneObject.GetComponent<UIButton>()!;
        game.Player.Tap(reset);
        // Goes through all settings, not only the three changed above, so one added later is
        // covered as well.
        Assert.All(settings.All, s => Assert.True(s.IsDefault, $"{s.Key} was not reset"));
        // The row's widget and its text must be refreshed too, not only the stored value.
        var muteRow = game.Pause._settings.SceneObject.Transform.Find("Panel/Rows/Mute/Control")!;
        Assert.False(muteRow.SceneObject.GetComponent<UIToggle>()!.IsOn);
        Assert.Equal("OFF", muteRow.Find("Value")!.SceneObject.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void The_start_screen_and_the_hint_ask_for_the_device_last_used()
    {
        using var game = new Game();
        var prompt = game.Manager._ui.startCanvas.Transform.Find("Tap")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("CLICK TO START", prompt.Text);
        Assert.False(game.Manager.state.SceneObject.ActiveSelf, "a player's build shows the state label");
        // An arrow does not start the level, so the prompt changes while the start screen stays;
        // the shoulder button below serves the same end for the gamepad.
        game.Engine.KeyDown(Key.LeftArrow);
        game.Player.Frame();
        Assert.Equal("PRESS SPACE OR ENTER", prompt.Text);
        game.Engine.KeyUp(Key.LeftArrow);
        game.Engine.GamepadButtonDown(0, GamepadButton.RightShoulder);
        game.Player.Frame();
        Assert.Equal("PRESS A", prompt.Text);
        Assert.Equal(Start, game.Manager.CurrentState);
        game.Engine.GamepadButtonUp(0, GamepadButton.RightShoulder);
        // Enter starts the level and also makes the keyboard the last device again, which is what
        // the hint then asks for.
        game.Tap(Key.Return);
        game.Player.Frame();
        var hint = game.Manager._ui.inGameCanvas.Transform.Find("Tutorial/Text")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("ARROWS TO AIM\nSPACE TO FIRE", hint.Text);

        // A replay asks the same way: the device is the run's, not the scene's.
        var before = game.Manager;
        before.Retry();
        Assert.True(game.Player.RunUntil(() => GameManager.Instance is { } m && m != before && m.CurrentState == Start, 5f), "no replay");
        // Looked up again, because the replay's scene has its own text objects.
        prompt = game.Manager._ui.startCanvas.Transform.Find("Tap")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("PRESS SPACE OR ENTER", prompt.Text);
    }

    [Fact]
    public void A_level_is_won_by_keyboard_alone()
    {
        using var game = new Game();
        game.StartLevel();
        var manager = game.Manager;
        // At most six turns, so a level that cannot be won this way fails at the GameOver check
        // instead of looping on.
        for (int turn = 0; turn < 6 && manager.CurrentState != GameOver; turn++)
        {
            var target = manager._enemies.First(e => e.piece.IsAlive());
            var body = target.piece.GetComponent<BoxCollider>()!;
            float speed = manager._weapons[manager._currentWeaponIdx].projectilePrefab.Speed();
            var (pitch, yaw) = AimSolver.Solve(manager._shooter, speed, PhysicsWorld.Gravity, target.piece.Transform.TransformPoint(body.center));
            // Leaves the game in PlayerAim with the arrows let go, so the Enter that follows
            // fires.
            SteerTo(game, pitch, yaw);
            game.Tap(Key.Return);
            Assert.True(game.Player.RunUntil(() => manager.CurrentState is PlayerStart or GameOver, 30f), $"turn {turn + 1} did not end");
        }
        Assert.Equal(GameOver, manager.CurrentState);
        Assert.True(manager._globals.goalReached);
        var next = manager._ui.endCanvas.Transform.Find("Win View/Next")!.SceneObject.GetComponent<UIButton>()!;
        // The button gets the focus without any key being pressed, which a player without a
        // pointer depends on.
        Assert.True(game.Player.RunUntil(() => next.IsFocused, 5f), "the end screen's button never took the focus");
        // The summary tells how it went; a first win has no best to beat, so it says so instead of BEST.
        var summary = manager._ui.endCanvas.Transform.Find("Win View/Summary")!;
        var stats = manager.Stats;
        Assert.InRange(stats.Turns, 1, 6);
        // At least one shot must have struck, and no more can strike than were fired.
        Assert.InRange(stats.ShotsStruck, 1, stats.ShotsFired);
        Assert.Equal($"TURNS  {stats.Turns}\nSHOTS  {stats.ShotsFired}   STRUCK  {stats.ShotsStruck}\nLONGEST CRUSH CHAIN  {stats.LongestChain}\nCONVOY  {manager.ConvoyHitPoints} / {manager.ConvoyMaxHitPoints} HP",
            summary.Find("Text")!.SceneObject.GetComponent<UIText>()!.Text);
        Assert.True(summary.Find("First Win")!.SceneObject.ActiveSelf, "a first win does not say so");
        Assert.False(summary.Find("Best")!.SceneObject.ActiveSelf, "a first win claims a BEST with nothing beaten");
        Assert.Equal(stats.Turns, game.Engine.Runtime.Preferences.GetInt("best.1.turns", -1));
        // Pressed as the button comes up, the fire keys are a player still firing, not choosing; nor does a key held
        // from then on press the button once the screen takes presses.
        game.Tap(Key.Return);
        game.Engine.KeyDown(Key.Space);
        Assert.False(game.Player.RunUntil(() => GameManager.Instance != manager, 1.5f), "a press a moment after the end screen came up left it unread");
        game.Engine.KeyUp(Key.Space);
        game.Player.Frame();
        // A press begun after the button is ready, and after the held key was let go, is the one
        // that counts.
        game.Tap(Key.Return);
        Assert.True(game.Player.RunUntil(() => GameManager.Instance is { } m && m != manager, 5f), "NEXT LEVEL was not pressed");
        Assert.Equal(1, game.Engine.Runtime.Preferences.GetInt("LVL", -1));
    }

    // Holds the arrows toward the aim, fine (Shift) for the last degrees, as a player at the keys would.
    private static void SteerTo(Game game, float pitch, float yaw)
    {
        // Chooses the keys afresh each frame from what is left to turn, within a bound of 1200
        // frames, after which it returns wherever the gun then points.
        var gun = game.Gun;
        for (int frame = 0; frame < 1200; frame++)
        {
            // Positive means Right is needed: with flipX, a gun at 0 and a target of -10 gives
            // (-10 - 0) x -1 = 10. The pitch works the same way with Up.
            float dYaw = (yaw - gun._yRot) * (gun.flipX ? -1 : 1);
            float dPitch = (pitch - gun._xRot) * (gun.flipY ? -1 : 1);
            // Being on target is not enough, since in PlayerStart the next fire press would only
            // begin the aim.
            if (MathF.Abs(dYaw) < 0.15f && MathF.Abs(dPitch) < 0.15f && game.Manager.CurrentState == PlayerAim) break;
            Release(game);
            // Shift slows both axes, so it waits until both are within 1.5 degrees; otherwise the
            // farther one would crawl.
            bool fine = MathF.Abs(dYaw) < 1.5f && MathF.Abs(dPitch) < 1.5f;
            if (fine) game.Engine.KeyDown(Key.LeftShift);
            if (MathF.Abs(dYaw) >= 0.15f) game.Engine.KeyDown(dYaw > 0 ? Key.RightArrow : Key.LeftArrow);
            if (MathF.Abs(dPitch) >= 0.15f) game.Engine.KeyDown(dPitch > 0 ? Key.UpArrow : Key.DownArrow);
            // Already on target but with no aim begun: a nudge to the right begins it, and later
            // frames steer back if it went too far.
            if (game.Manager.CurrentState == PlayerStart && MathF.Abs(dYaw) < 0.15f && MathF.Abs(dPitch) < 0.15f) game.Engine.KeyDown(Key.RightArrow);
            game.Player.Frame();
        }
        // The last keys go up and a frame passes, so the gun rests before the caller fires.
        Release(game);
        game.Player.Frame();
    }

    /// <summary>
    /// Lets go only of the steering keys that are down, so no release is posted for a key that was
    /// not pressed.
    /// </summary>
    private static void Release(Game game)
    {
        foreach (var key in new[] { Key.LeftShift, Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow })
            if (game.Engine.Input.GetKey(key)) game.Engine.KeyUp(key);
    }
}
