/*
 * Checks how a Shooter turns drags into gun angles, animator values, an aim direction and a muzzle
 * point, and how its pose calls reach the gunner's and the vehicle's controllers. Each test builds
 * its own Rig, a small object tree wired by hand, then calls the Shooter directly and reads the
 * result without stepping a frame. Expected angles are in degrees and rest on limits of 42 for yaw
 * and 28 for pitch.
 */
using Engine.Animation;
using Quarvel.GameName;

namespace Game.Tests;

public class ShooterTests
{
    /// <summary>
    /// Owns the engine, so a test must dispose the rig. The engine's field initializer runs before
    /// the constructor body, so the engine exists when the first scene object is made.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestEngine Engine = new(options: GameEngineOptions.Default);
        public readonly Shooter Shooter;
        public readonly AnimationController Gunner;
        public readonly AnimationController Vehicle;
        public readonly List<SceneObject> Models = new();

        public Rig(bool flipX = false, bool flipY = false)
        {
            var o = new SceneObject("Shooter");
            // The object stays inactive until the references and flip flags are set, so that the
            // Shooter is first activated fully wired.
            o.SetActive(false);
            var gun = new SceneObject("Gun", o.Transform);
            var muzzle = new SceneObject("Muzzle", gun.Transform);
            // Two units ahead of the gun's pivot; the muzzle check multiplies the aim direction by
            // this length.
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
            Gunner = Controllers.Add(new SceneObject("Gunner", o.Transform), Controllers.Gunner());
            Vehicle = Controllers.Add(new SceneObject("Vehicle", o.Transform), Controllers.PlayerVehicle());
            for (int i = 0; i < 3; i++) Models.Add(new SceneObject("Model" + i, gun.Transform));
            Shooter = o.AddComponent<Shooter>();
            Shooter._gun = gun.Transform;
            Shooter._shootPoint = muzzle.Transform;
            Shooter._animator = Gunner;
            Shooter._vehicleAnimator = Vehicle;
            Shooter._weaponVisuals = Models;
            Shooter.flipX = flipX;
            Shooter.flipY = flipY;
            o.SetActive(true);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(false, false, 10f, 5f, 10f, 5f)]
    [InlineData(true, false, 10f, 5f, -10f, 5f)]
    [InlineData(false, true, 10f, 5f, 10f, -5f)]
    [InlineData(true, true, 10f, 5f, -10f, -5f)]
    public void Horizontal_drag_yaws_and_vertical_drag_pitches_each_flippable(bool flipX, bool flipY, float dx, float dy, float yaw, float pitch)
    {
        using var rig = new Rig(flipX, flipY);
        rig.Shooter.AimControl(new Vector2(dx, dy));
        Assert.Equal(yaw, rig.Shooter._yRot);
        Assert.Equal(pitch, rig.Shooter._xRot);
        Assert.Equal(yaw / 42f, rig.Gunner.GetFloat("aim_x"), 5);
        // Pitch reaches the animator negated: a drag of 5 gives -5 / 28, about -0.179.
        Assert.Equal(-pitch / 28f, rig.Gunner.GetFloat("aim_y"), 5);
    }

    [Fact]
    public void The_aim_is_kept_within_its_limits_and_turns_back_at_once()
    {
        using var rig = new Rig();
        rig.Shooter.AimControl(new Vector2(100, 100));
        // Overshoot is dropped, not stored: were a yaw of 150 kept, the drag of -2 below would
        // leave it at 42 instead of 40.
        rig.Shooter.AimControl(new Vector2(50, 50));
        Assert.Equal((42f, 28f), (rig.Shooter._yRot, rig.Shooter._xRot));
        Assert.Equal(1f, rig.Gunner.GetFloat("aim_x"));
        Assert.Equal(-1f, rig.Gunner.GetFloat("aim_y"));
        // The log line shows the pitch share with its own sign, while aim_y above is negated.
        Assert.Contains("AIM: (1,1)", rig.Engine.Log.Messages());

        rig.Shooter.AimControl(new Vector2(-2, -3));
        Assert.Equal((40f, 25f), (rig.Shooter._yRot, rig.Shooter._xRot));

        rig.Shooter.AimControl(new Vector2(-500, -500));
        Assert.Equal((-42f, -28f), (rig.Shooter._yRot, rig.Shooter._xRot));
        Assert.Contains("AIM: (-1,-1)", rig.Engine.Log.Messages());
    }

    [Fact]
    public void The_aim_direction_and_muzzle_follow_the_gun_pitch_then_yaw()
    {
        using var rig = new Rig();
        Assert.Equal(Vector3.UnitZ, rig.Shooter.AimDirection());
        rig.Shooter.AimControl(new Vector2(30, 20));
        var d = rig.Shooter.AimDirection();
        float pitch = 20f * MathF.PI / 180f, yaw = 30f * MathF.PI / 180f;
        // A positive pitch tilts forward downward; a positive yaw turns it toward +x.
        var expected = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), -MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        Assert.Equal(1f, d.Length(), 5);
        Assert.True(Vector3.Distance(expected, d) < 1e-4f, $"{d} != {expected}");
        // The gun sits at the origin, so the muzzle is the direction times its two-unit offset.
        Assert.True(Vector3.Distance(expected * 2f, rig.Shooter.ShootPoint()) < 1e-4f);
        // 30 / 42 is 0.714285..., and the prefix stops before the digits that depend on float
        // formatting.
        Assert.Contains(rig.Engine.Log.Messages(), m => m.StartsWith("AIM: (0.71428", StringComparison.Ordinal));
    }

    [Fact]
    public void The_aim_line_is_written_in_development_builds_only()
    {
        using var rig = new Rig();
        rig.Engine.Runtime.Platform.IsDevelopment = false;
        rig.Shooter.AimControl(new Vector2(4, 2));
        Assert.Equal(4f, rig.Shooter._yRot);
        Assert.DoesNotContain(rig.Engine.Log.Messages(), m => m.StartsWith("AIM: (", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rig has three models, 0 to 2; an index outside that range hides them all.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void Only_the_chosen_weapon_model_is_shown(int index, bool[] shown)
    {
        using var rig = new Rig();
        rig.Shooter.SetWeaponVisual(index);
        Assert.Equal(shown, rig.Models.ConvertAll(m => m.ActiveSelf));
    }

    [Fact]
    public void Poses_and_reactions_reach_the_two_controllers()
    {
        using var rig = new Rig();
        rig.Shooter.Aim(true);
        rig.Shooter.Cover(true);
        rig.Shooter.OnHit();
        Assert.True(rig.Gunner.GetBool("Aiming"));
        Assert.True(rig.Gunner.GetBool("Kneel"));
        Assert.True(rig.Vehicle.IsTriggerSet("Hit"));
        rig.Shooter.OnWin();
        Assert.True(rig.Gunner.IsTriggerSet("Cheer"));
        rig.Shooter.OnLose();
        Assert.True(rig.Gunner.IsTriggerSet("Death"));
        Assert.True(rig.Vehicle.IsTriggerSet("Death"));
    }
}
