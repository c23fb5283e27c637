using Convoy.Playtest;
using Engine.Data;
using Quarvel.GameName;
using Xunit.Abstractions;

namespace Game.Tests.Scene;

/// <summary>
/// The pointer's aim in the authored scene as a player meets it: the formation takes the same share of a drag at any
/// window size, a tyre is several drag pixels tall, each turn opens with the shot coming down at the formation
/// whatever the weapon, and the coach's demonstrated drag lands on a vehicle.
/// </summary>
[Collection("Process-wide state")]
public class PointerAimTests(ITestOutputHelper output)
{
    private static (TestEngine Engine, GamePlayer Player) Start(int level, int width, int height, int weapon = -1)
    {
        var engine = new TestEngine(seed: 3, options: GameEngineOptions.Default);
        engine.Runtime.Platform.IsDevelopment = false;
        engine.Runtime.Preferences.SetInt("LVL", level - 1);
        engine.Runtime.Preferences.SetInt("coach.seen", 1);
        engine.Runtime.Display.SetSize(width, height);
        var player = new GamePlayer(engine.Runtime, engine.FrameTime);
        engine.Runtime.Scenes.LoadScene(1);
        player.Frames(2);
        if (weapon >= 0) player.Manager._currentWeaponIdx = weapon;
        player.Tap(player.ScreenCentre);
        // The gunner up from cover, as a player waits for him.
        player.Frames(60);
        Assert.Equal(GameManager.GameState.PlayerStart, player.Manager.CurrentState);
        return (engine, player);
    }

    // The vehicle (or none) the preview arc strikes first.
    private static EnemyBase? Struck(GameManager m) =>
        m._arc.HitCollider?.SceneObject.GetComponentInParent<Enemy>() is { } piece ? m._enemies.Find(e => e.piece == piece) : null;

    // Drags straight up from the press a pixel a frame and gives the first and last pixel at which the arc strikes a vehicle.
    private static (int First, int Last) VerticalSpan(TestEngine engine, GamePlayer player, int from, int to)
    {
        var m = player.Manager;
        var press = new Vector2(player.ScreenCentre.X, engine.Runtime.Display.Height * 0.25f);
        engine.PointerDown(press);
        player.Frame();
        int first = int.MaxValue, last = int.MinValue;
        for (int dy = from; dy <= to; dy++)
        {
            engine.PointerMove(press + new Vector2(0, dy));
            player.Frames(2);
            if (Struck(m) is null) continue;
            first = Math.Min(first, dy);
            last = Math.Max(last, dy);
        }
        engine.PointerUp(press + new Vector2(0, to));
        return (first, last);
    }

    [Theory]
    // the deepest formations (five rows), in a window as tall as the default, a wide one and a large one
    [InlineData(8, 540, 960)]
    [InlineData(8, 1280, 720)]
    [InlineData(14, 1600, 1200)]
    public void A_deep_formation_spans_a_quarter_to_a_third_of_the_windows_height_of_upward_drag(int level, int width, int height)
    {
        for (int weapon = 0; weapon < 3; weapon++)
        {
            var (engine, player) = Start(level, width, height, weapon);
            using var _ = engine;
            var (first, last) = VerticalSpan(engine, player, -height / 4, height / 2);
            float share = (last - first) / (float)height;
            output.WriteLine($"level {level} at {width}x{height}, {player.Manager._weapons[weapon].name}: vehicles from {first} to {last} px, {share:P0} of the height");
            // The turn opens at the front row: the formation starts within a few pixels of the press.
            Assert.InRange(first, -height / 24, 0);
            Assert.InRange(share, 0.22f, 0.36f);
        }
    }

    [Theory]
    [InlineData(540, 960, 10)]
    [InlineData(1280, 720, 7)]
    [InlineData(1600, 1200, 12)]
    public void A_front_tyre_is_several_drag_pixels_tall(int width, int height, int fewest)
    {
        var (engine, player) = Start(2, width, height);
        using var _ = engine;
        var m = player.Manager;
        var jeep = m._enemies.MinBy(e => e.piece.Transform.Position.Z + e.piece.Transform.Position.X)!;
        var tyre = jeep.piece.Transform.Find("TireBL")!;
        var (pitch, yaw) = AimSolver.Solve(m._shooter, m._weapons[m._currentWeaponIdx].projectilePrefab.Speed(), Engine.Physics.PhysicsWorld.Gravity, tyre.Position);
        var press = player.ScreenCentre;
        engine.PointerDown(press);
        player.Frame();
        var onTyre = player.HoldAimTo(press, pitch, yaw, tolerance: 0.001f);
        Assert.Equal(tyre.SceneObject, m._arc.HitCollider?.SceneObject);
        int tall = 1;
        foreach (int sense in new[] { 1, -1 })
            for (int dy = sense; Math.Abs(dy) < 200; dy += sense)
            {
                engine.PointerMove(onTyre + new Vector2(0, dy));
                player.Frames(2);
                if (m._arc.HitCollider?.SceneObject != tyre.SceneObject) break;
                tall++;
            }
        output.WriteLine($"{width}x{height}: the tyre is {tall} drag px tall");
        Assert.True(tall >= fewest, $"at {width}x{height} the tyre is {tall} drag px tall");
    }

    [Fact]
    public void Each_turn_opens_with_its_weapons_shot_coming_down_at_the_formation_after_a_shot_over_it()
    {
        var (engine, player) = Start(2, 540, 960);
        using var _ = engine;
        var m = player.Manager;
        for (int turn = 0; turn < 3; turn++)
        {
            if (turn > 0) Assert.True(player.RunUntil(() => m.CurrentState == GameManager.GameState.PlayerStart, 20f), "the next turn did not open");
            player.Frames(60);
            var landing = Landing(m);
            var living = m._enemies.Where(e => e.piece.IsAlive()).Select(e => e.piece.Transform.Position).ToList();
            output.WriteLine($"turn {turn + 1}, {m._weapons[m._currentWeaponIdx].name}: opens at {landing}, pitch {m._shooter._xRot:0.0}");
            Assert.InRange(landing.Z, living.Min(p => p.Z) - 1f, living.Max(p => p.Z) + 1f);
            Assert.InRange(landing.X, living.Min(p => p.X) - 1f, living.Max(p => p.X) + 1f);
            // High over the whole formation, far to the side: the next turn must not open there.
            player.AimAndFire(-25f, 40f);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_coachs_demonstrated_drag_lands_on_a_jeep(int width, int height)
    {
        var (engine, player) = Start(1, width, height);
        using var _ = engine;
        var m = player.Manager;
        var script = AssetDatabase.LoadAsset<CoachScript>("Coach/FirstLevel");
        // The hand moves in the coach canvas's reference pixels.
        float scale = m.SceneObject.Scene!.RootObjects.First(o => o.Name == "Coach Canvas").GetComponent<Engine.UI.Canvas>()!.ScaleFactor;
        var drag = (script.handTo - script.handFrom) * scale;
        var press = player.ScreenCentre;
        engine.PointerDown(press);
        player.Frame();
        for (int i = 1; i <= 20; i++)
        {
            engine.PointerMove(press + drag * (i / 20f));
            player.Frame();
        }
        player.Frames(3);
        Assert.NotNull(Struck(m));
    }

    private static Vector3 Landing(GameManager m)
    {
        var (muzzle, velocity) = m._shooter.LaunchAt(m._shooter._xRot, m._shooter._yRot, m._weapons[m._currentWeaponIdx].projectilePrefab.Speed());
        Assert.True(ProjecileArc.LandingAtHeight(muzzle, velocity, m._ground.Transform.Position.Y, out var landing));
        return landing;
    }
}
