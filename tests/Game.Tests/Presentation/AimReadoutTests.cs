/*
 * Checks the aim readout and the shot camera against the authored scene, driven by pointer through
 * AimedScene. Holding an aim puts the manager in PlayerAim and predicts the arc; the readout turns
 * the collider that arc hits into a label, a marker shape and a lit target, or an edge arrow when
 * the point is off screen. Releasing the pointer fires, unless CancelAim came first, and a new aim
 * then has to wait for the next player turn. Some tests skip the pointer and ask LabelFor or
 * PredictLanding directly. Mask and ScreenHeightOf measure marker shapes and on-screen size.
 */
using Convoy.Playtest;
using Engine.Physics;
using static GameManager.DeathReaction;

namespace Game.Tests.Presentation;

/// <summary>The aim's marker, label, highlight and edge arrow in the authored game scene, aimed by pointer.</summary>
[Collection("Process-wide state")]
public class AimReadoutTests
{
        [Fact]
    public void Each_zone_is_named_with_the_reaction_the_death_table_gives_it_and_nothing_is_named_off_the_enemies()
    {
        using var a = new AimedScene();
        var readout = a.Readout;
        var jeep = a.FrontJeep;
        // Tyres are named by the side of the screen they appear on, so the vehicle's own left
        // tyres (FL, BL) read as RIGHT.
        var expected = new Dictionary<HitLocation.Location, string>
        {
            [HitLocation.Location.Driver] = "DRIVER — SLIDES BACK ↑",
            [HitLocation.Location.TireFL] = "RIGHT TYRE — SWERVES RIGHT →",
            [HitLocation.Location.TireBL] = "RIGHT TYRE — SWERVES RIGHT →",
            [HitLocation.Location.TireFR] = "LEFT TYRE — SWERVES LEFT ←",
            [HitLocation.Location.TireBR] = "LEFT TYRE — SWERVES LEFT ←",
            [HitLocation.Location.Engine] = "ENGINE — EXPLODES",
        };
        var zones = new List<HitLocation>();
        jeep.piece.SceneObject.GetComponentsInChildren(zones);
        // The loop below visits the zones it finds, so the count is what catches a missing one; a
        // zone absent from the table would throw at the lookup.
        Assert.Equal(expected.Count, zones.Count);
        foreach (var zone in zones)
        {
            var collider = zone.GetComponent<Collider>();
            Assert.Equal(expected[zone.type], readout.LabelFor(collider, out var enemy));
            Assert.Same(jeep.piece, enemy);
        }

        // The label follows the table the game plays by: a designer's change shows at once.
        var engine = a.Manager._deathReaction.First(c => c.location == HitLocation.Location.Engine);
        engine.reaction = SlideBack;
        var engineZone = zones.First(z => z.type == HitLocation.Location.Engine).GetComponent<Collider>();
        Assert.Equal("ENGINE — SLIDES BACK ↑", readout.LabelFor(engineZone, out _));
        // Unknown leaves the zone's name standing alone, without separator or reaction.
        engine.reaction = Unknown;
        Assert.Equal("ENGINE", readout.LabelFor(engineZone, out _));

        // The vehicle's own collider carries no zone, so it gets the body label, yet still reports
        // which vehicle it is.
        Assert.Equal("BODY — DAMAGE ONLY", readout.LabelFor(jeep.piece.GetComponent<Collider>(), out var body));
        Assert.Same(jeep.piece, body);
        var ground = a.Root("World").Transform.Find("Ground")!.SceneObject.GetComponent<Collider>();
        Assert.NotNull(ground);
        Assert.Equal("", readout.LabelFor(ground, out var none));
        Assert.Null(none);
        Assert.Equal("", readout.LabelFor(null, out _));

        // A vehicle already struck in a zone is not offered again.
        jeep.piece._currentHitpoints = 0;
        // The same zone had a label in the loop above, so the empty text comes from the hit points
        // being 0.
        Assert.Equal("", readout.LabelFor(zones[0].GetComponent<Collider>(), out _));
    }

    [Fact]
    public void Aiming_at_a_tyre_draws_the_marker_over_the_vehicle_lights_it_and_labels_the_zone()
    {
        using var a = new AimedScene();
        var jeep = a.FrontJeep;
        var tyre = jeep.piece.Transform.Find("TireFL")!;
        // The pointer stays down after this call, which keeps the game in PlayerAim while the
        // readout is examined.
        a.HoldAimAt(tyre.Position);

        var readout = a.Readout;
        var arc = a.Manager._arc;
        Assert.Equal(GameManager.GameState.PlayerAim, a.Manager.CurrentState);
        Assert.Same(tyre.SceneObject, arc.HitCollider?.SceneObject);
        var marker = readout._marker;
        var drawn = a.Drawn(marker.SceneObject);
        Assert.NotNull(drawn);
        // The marker is part of the UI, drawn after the whole 3D scene: it is at the impact point on screen
        // although the vehicle's body stands in the camera's line of sight to it.
        var camera = Engine.Cameras.Camera.Main!;
        var screen = camera.WorldToScreenPoint(arc.AimPoint);
        // The comparison holds to one decimal place of a pixel, which leaves room for float
        // rounding in the projection.
        Assert.Equal(screen.X, drawn!.Value.Rect.Center.X, 1);
        Assert.Equal(screen.Y, drawn.Value.Rect.Center.Y, 1);
        Assert.Equal("RIGHT TYRE — SWERVES RIGHT →", readout._label.Text);
        Assert.NotNull(a.Drawn(readout._label.SceneObject));
        Assert.Null(a.Drawn(readout._arrow.SceneObject));

        Assert.Same(jeep.piece, readout.Target);
        var body = jeep.piece.Transform.Find("Model/Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        // The glow has a lower bound, so a lit vehicle is at least that bright on whichever frame
        // is looked at; the small margin absorbs float error.
        Assert.True(body.emission >= readout._glowMin - 1e-4f, $"the aimed-at jeep is not lit (emission {body.emission})");

        // Released: the shot goes, the readout goes, and the jeep's own look comes back.
        a.Engine.PointerUp();
        a.Player.Frames(2);
        Assert.False(readout._marker.SceneObject.ActiveSelf);
        Assert.Null(readout.Target);
        // The shot just released may have removed the body, and then there is no emission left to
        // read.
        if (body.Exists) Assert.Equal(0f, body.emission);
    }

    [Theory]
    [InlineData(HitLocation.Location.TireFL)]
    [InlineData(HitLocation.Location.TireBL)]
    [InlineData(HitLocation.Location.TireFR)]
    [InlineData(HitLocation.Location.TireBR)]
    public void A_tyres_label_names_the_side_of_the_screen_it_is_on_and_the_way_the_vehicle_then_moves_there(HitLocation.Location tyre)
    {
        using var a = new AimedScene();
        var camera = Engine.Cameras.Camera.Main!;
        var jeep = a.FrontJeep;
        var zone = jeep.piece.Transform.Find(tyre.ToString())!.SceneObject.GetComponent<HitLocation>()!;
        float ScreenX(Vector3 p) => camera.WorldToScreenPoint(p).X;
        // Taken before the hit and kept, so that the movement afterwards is measured from where
        // the vehicle stood.
        float centre = ScreenX(jeep.piece.Transform.Position);
        string side = ScreenX(zone.Transform.Position) < centre ? "LEFT" : "RIGHT";

        string label = a.Readout.LabelFor(zone.GetComponent<Collider>(), out _);
        // Splitting at the authored separator keeps the test valid when its text changes; the
        // halves are the zone and the reaction.
        var parts = label.Split(a.Readout._names.separator);
        Assert.Equal(2, parts.Length);
        Assert.Equal(side + " TYRE", parts[0]);

        // Reports the hit straight to the vehicle, so the result does not depend on aiming; the
        // frames after it give the swerve time to show on screen.
        jeep.piece.OnHitLocation(zone);
        a.Player.Frames(30);
        string moved = ScreenX(jeep.piece.Transform.Position) < centre ? "LEFT" : "RIGHT";
        Assert.Equal($"SWERVES {moved} {(moved == "LEFT" ? "←" : "→")}", parts[1]);
        // Zone side and swerve side must agree: a tyre struck on the left of the screen sends the
        // vehicle left.
        Assert.Equal(side, moved);
    }

    [Theory]
    // Each a point of the model, in its own space: the windshield before the empty seat (before the driver is the
    // driver's zone), the gunner's head and helmet.
    [InlineData("Model/Windshield", 0.5f, 0f)]
    [InlineData("Model/Gunner/Head", 0f, 0f)]
    [InlineData("Model/Gunner/Helmet", 0f, 0.05f)]
    public void The_windshield_and_the_gunner_are_struck_as_the_body_labelled_and_hurt(string part, float x, float y)
    {
        using var a = new AimedScene();
        var m = a.Manager;
        m._currentWeaponIdx = 0;
        // One round per shot, so the damage measured below comes from the aimed round and not from
        // others of a burst.
        m._weapons[0].burst = 1;
        var jeep = a.FrontJeep;
        a.HoldAimAt(jeep.piece.Transform.Find(part)!.TransformPoint(new Vector3(x, y, 0f)));
        // The collider hit is traced through its rigid body to the vehicle, since the part aimed
        // at need not own a collider itself.
        Assert.Same(jeep.piece, m._arc.HitCollider?.AttachedRigidBody?.SceneObject.GetComponent<Enemy>());
        Assert.Equal("BODY — DAMAGE ONLY", a.Readout._label.Text);

        int before = jeep.piece._currentHitpoints;
        a.Fire();
        // Stops as the enemies' turn to shoot begins, when the player's shot has had its effect.
        a.LabelsUntil(() => m.CurrentState == GameManager.GameState.EnemyShoot);
        Assert.True(jeep.piece._currentHitpoints < before, $"a shot at the {part} did not hurt the jeep");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_aim_that_lands_on_a_vehicle_is_labelled(int level)
    {
        using var a = new AimedScene(level: level);
        a.Player.Frames(60);
        var m = a.Manager;
        float speed = m._weapons[m._currentWeaponIdx].projectilePrefab.Speed();
        int landed = 0;
        // Sweeps the whole pitch range and 40 degrees of yaw in steps of a tenth, about 400 yaws
        // for each pitch, to find gaps between colliders that a few chosen aims would miss.
        for (float pitch = -AimSolver.PitchLimit; pitch <= AimSolver.PitchLimit; pitch += 0.1f)
            for (float yaw = -20f; yaw <= 20f; yaw += 0.1f)
            {
                var (muzzle, velocity) = m._shooter.LaunchAt(pitch, yaw, speed);
                // Predicts the landing with the scene's own arc step and fires nothing, so the
                // formation stays the same for the whole sweep; arcs that land nowhere are
                // skipped.
                if (!m._arc.PredictLanding(muzzle, velocity, m._arcStep, out var landing, out _, out _)) continue;
                // Landings on anything but a vehicle are skipped as well, and struck is bound to
                // the vehicle for the check below.
                if (landing.RigidBody?.SceneObject.GetComponent<Enemy>() is not { } struck) continue;
                landed++;
                Assert.True(a.Readout.LabelFor(landing.Collider, out var labelled) != "",
                    $"pitch {pitch:0.0}, yaw {yaw:0.0} lands on '{landing.Collider.SceneObject.Name}' of a vehicle and shows no label");
                Assert.Same(struck, labelled);
            }
        // The checks above run for vehicle landings alone, so without this minimum a sweep that
        // hit nothing would pass.
        Assert.True(landed > 100, $"only {landed} aims landed on a vehicle");
    }

    [Fact]
    public void The_marker_takes_a_shape_of_its_own_on_a_zone_on_a_body_and_off_the_enemies()
    {
        using var a = new AimedScene();
        var readout = a.Readout;
        var image = readout._marker.GetComponent<Engine.UI.UIImage>()!;
        var jeep = a.FrontJeep;
        var seen = new Dictionary<string, string>();
        a.HoldAimAt(jeep.piece.Transform.Find("Engine")!.Position);
        seen["zone"] = image.sprite!;
        Assert.Equal(readout._zoneMarker.sprite, image.sprite);
        a.Manager.CancelAim(); // no shot: the next aim starts from here
        a.Engine.PointerUp();
        a.Player.Frame();
        // A point in the jeep's own space that lies on the body and outside the zones; the label
        // checked next confirms it.
        a.HoldAimAt(jeep.piece.Transform.TransformPoint(new Vector3(-0.6f, 1.4f, -1.3f)));
        Assert.Equal("BODY — DAMAGE ONLY", readout._label.Text);
        seen["body"] = image.sprite!;
        Assert.Equal(readout._bodyMarker.sprite, image.sprite);
        a.Manager.CancelAim();
        a.Engine.PointerUp();
        a.Player.Frame();
        a.HoldAim(28f, 0f); // the road in front of the convoy
        seen["ground"] = image.sprite!;
        Assert.Equal(readout._groundMarker.sprite, image.sprite);

        // Told apart by their shapes, whatever colours a player sees: the opaque pixels differ, not only the tint.
        var masks = seen.ToDictionary(p => p.Key, p => Mask(p.Value));
        foreach (var (x, y) in new[] { ("zone", "body"), ("zone", "ground"), ("body", "ground") })
        {
            int differ = masks[x].Zip(masks[y]).Count(p => p.First != p.Second);
            // More than a twentieth of the pixels must differ: for a 64 by 64 sprite, 4096 / 20 =
            // 204, so at least 205.
            Assert.True(differ > masks[x].Length / 20, $"the {x} and {y} markers differ in only {differ} pixels of their shape");
        }
    }

    private static bool[] Mask(string sprite)
    {
        using var file = File.OpenRead(Path.Combine(Engine.AssetLocator.FindDefault(), "resources", sprite + ".png"));
        var picture = StbImageSharp.ImageResult.FromStream(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var mask = new bool[picture.Width * picture.Height];
        // Four bytes per pixel with alpha last, so pixel 2 has its alpha at byte 2 * 4 + 3 = 11.
        // Colour is ignored and a pixel counts as opaque above 128.
        for (int i = 0; i < mask.Length; i++) mask[i] = picture.Data[i * 4 + 3] > 128;
        return mask;
    }

    [Fact]
    public void An_aim_point_off_screen_is_shown_by_an_arrow_at_the_window_edge()
    {
        using var a = new AimedScene();
        var readout = a.Readout;
        // The gun as far right and as high as it goes: the arc runs out beyond the window's right side.
        a.HoldAim(-28f, 42f);

        var arrow = readout._arrow;
        var drawn = a.Drawn(arrow.SceneObject);
        Assert.NotNull(drawn);
        Assert.False(arrow.OnScreen);
        var display = a.Engine.Runtime.Display;
        var c = drawn!.Value.Rect.Center;
        Assert.InRange(c.X, 0f, display.Width);
        Assert.InRange(c.Y, 0f, display.Height);
        // Zero degrees points right, so this range is the right half of the circle, straight up
        // and straight down included.
        Assert.InRange(drawn.Value.Rotation, -90f, 90f); // toward the right, where the shot goes
        Assert.Null(a.Drawn(readout._marker.SceneObject));

        // Back toward the formation: the arrow goes and the marker shows.
        a.Engine.PointerUp();
        // The release fired a shot, so the enemies' answer has to play out before a new aim can be
        // held.
        a.Player.RunUntil(() => a.Manager.CurrentState == GameManager.GameState.PlayerStart, 30f);
        a.HoldAimAt(a.FrontJeep.piece.Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.Null(a.Drawn(arrow.SceneObject));
        Assert.NotNull(a.Drawn(readout._marker.SceneObject));
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    public void The_label_sits_above_the_marker_and_inside_the_window_however_near_an_edge_the_marker_is(int width, int height)
    {
        using var a = new AimedScene(level: 4);
        a.Engine.Runtime.Display.SetSize(width, height);
        // The greatest world X is taken as furthest right on screen.
        var jeep = a.Manager._enemies.OrderByDescending(e => e.piece.Transform.Position.X).First();
        // The outer tyre of the jeep furthest right: the marker near the window's right side.
        a.HoldAimAt(jeep.piece.Transform.TransformPoint(new Vector3(1.15f, 0.45f, -1.2f)));
        var readout = a.Readout;
        // An empty label could meet the bounds below without showing anything, so the text is
        // checked first.
        Assert.NotEqual("", readout._label.Text);
        a.Player.Frame();

        var label = readout._label.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        var marker = readout._marker.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        Assert.True(label.x >= 0f && label.xMax <= width, $"the label [{label.x}, {label.xMax}] leaves a {width}-pixel window");
        Assert.True(label.Center.Y > marker.Center.Y, "the label is not above the marker");
    }

    [Fact]
    public void The_shot_view_follows_the_shot_to_its_landing_and_shows_the_target_large()
    {
        using var a = new AimedScene();
        // Fixes the window size because the limits and the height passed to ScreenHeightOf below
        // are written for 540 by 960.
        a.Engine.Runtime.Display.SetSize(540, 960);
        var m = a.Manager;
        var jeep = a.FrontJeep;
        var aimAt = jeep.piece.Transform.TransformPoint(new Vector3(-0.6f, 1.4f, 1.2f));
        a.HoldAimAt(aimAt);
        var camera = Engine.Cameras.Camera.Main!;
        // Measured while still aiming, as the base for the later comparison with the shot view.
        float aimedSize = ScreenHeightOf(camera, jeep, 960);

        a.Fire();
        a.Player.Frame();
        var shot = a.Root("Cameras").Transform.Find("Shot")!.SceneObject;
        Assert.True(shot.ActiveSelf, "the shot view did not take over at the release");
        a.Player.Frames(60);
        float landingSize = ScreenHeightOf(camera, jeep, 960);
        var centre = camera.WorldToScreenPoint(aimAt);
        Assert.True(landingSize >= 0.12f, $"the target fills {landingSize:P0} of the view's height at the landing");
        // Both limits must hold, one absolute and one relative: had the aim view shown 0.09 of the
        // height, the landing view would need more than 0.135.
        Assert.True(landingSize > 1.5f * aimedSize, $"the shot view ({landingSize:P0}) is no closer than the aim view ({aimedSize:P0})");
        // The aimed point has to lie in the middle half of the window both ways: 135 to 405 across
        // and 240 to 720 up.
        Assert.InRange(centre.X, 540 * 0.25f, 540 * 0.75f);
        Assert.InRange(centre.Y, 960 * 0.25f, 960 * 0.75f);

        Assert.True(a.Player.RunUntil(() => m.CurrentState != GameManager.GameState.PlayerShoot, 30f));
        Assert.False(shot.ActiveSelf, "the shot view stayed on after the shot");
    }

    [Theory]
    [InlineData(-28f, 42f)]
    [InlineData(-28f, -42f)]
    [InlineData(-28f, 0f)]
    public void A_shot_aimed_out_of_the_field_is_watched_from_the_view_that_keeps_the_formation_in_sight(float pitch, float yaw)
    {
        using var a = new AimedScene();
        a.Engine.Runtime.Display.SetSize(540, 960);
        a.HoldAim(pitch, yaw);
        a.Fire();
        a.Player.Frames(60);
        Assert.False(a.Root("Cameras").Transform.Find("Shot")!.SceneObject.ActiveSelf, "the shot view followed a shot into the desert");

        var camera = Engine.Cameras.Camera.Main!;
        var jeep = a.FrontJeep.piece.Transform.Position;
        var onScreen = camera.WorldToScreenPoint(jeep);
        // Z must be positive because a point behind the camera can still project to X and Y values
        // inside the window.
        Assert.True(onScreen.Z > 0f && onScreen.X is >= 0f and <= 540f && onScreen.Y is >= 0f and <= 960f,
            $"the front jeep at {jeep} is out of the shot view ({onScreen})");
    }

    // The share of the view's height the vehicle's body box covers.
    private static float ScreenHeightOf(Engine.Cameras.Camera camera, EnemyBase enemy, int screenHeight)
    {
        var box = enemy.piece.GetComponent<BoxCollider>()!;
        // Starting at the opposite extremes lets the first corner set both bounds.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on each axis, so 0 to 7 covers the eight
            // corners: i = 5, binary 101, gives (+1, -1, +1).
            var corner = box.center + 0.5f * box.size * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            // The corners are in the vehicle's own space; TransformPoint applies its position and
            // rotation, so a turned vehicle is measured as it stands.
            float y = camera.WorldToScreenPoint(enemy.piece.Transform.TransformPoint(corner)).Y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        // A share and not pixels: 96 pixels in a 960-pixel window give 0.1. The box is not clipped
        // to the window, so parts outside it count too.
        return (hi - lo) / screenHeight;
    }
}
