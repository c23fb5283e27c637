using Game.Tests.Presentation;
using Xunit.Abstractions;

namespace Game.Tests.Scene;

/// <summary>
/// The aim a hand can place: at the default sensitivity every zone of a front-row vehicle is several drag pixels
/// wide, and every formation lies within a comfortable drag (about half the width of the default window).
/// </summary>
[Collection("Process-wide state")]
public class AimReachTests(ITestOutputHelper output)
{
    private const float FewestPixelsPerZone = 5f;
    private const float MostPixelsAcrossFormation = 250f;
    // A zone's width counts only where it is this tall too, and its height where it is this wide.
    private const float BandPixels = 2f;

    [Fact]
    public void Each_zone_of_level_ones_front_row_is_at_least_five_drag_pixels_wide_with_every_weapon()
    {
        using var scene = new AimedScene(level: 1);
        // The gunner up from cover and the muzzle still, as a player waits for it.
        scene.Player.Frames(120);
        var manager = scene.Manager;
        int frontRow = manager._enemies.Min(e => e.GridPosition().y);
        var front = manager._enemies.Where(e => e.GridPosition().y == frontRow).ToList();
        Assert.NotEmpty(front);

        for (int k = 0; k < manager._weapons.Count; k++)
        {
            var weapon = manager._weapons[k];
            float speed = weapon.projectilePrefab.Speed();
            foreach (var vehicle in front)
            {
                float pixelsPerDegree = SidewaysPixelsPerDegree(manager, k, vehicle.piece.Transform.Position);
                var widths = ZoneReach.Widths(manager, vehicle.piece, speed, band: BandPixels / pixelsPerDegree);
                foreach (var (part, w) in widths.OrderBy(p => p.Key))
                    output.WriteLine($"{weapon.name} {vehicle.GridPosition()} {part}: {w.Yaw:0.00}° ({w.Yaw * pixelsPerDegree:0.0} px) across, {w.Pitch:0.00}° ({w.Pitch * pixelsPerDegree:0.0} px) up");
                foreach (var zone in Enum.GetValues<HitLocation.Location>())
                {
                    Assert.True(widths.TryGetValue(zone.ToString(), out var w), $"{weapon.name}: {zone} of the vehicle at {vehicle.GridPosition()} cannot be struck at all");
                    Assert.True(w.Yaw * pixelsPerDegree >= FewestPixelsPerZone,
                        $"{weapon.name}: {zone} of the vehicle at {vehicle.GridPosition()} is {w.Yaw:0.00}° = {w.Yaw * pixelsPerDegree:0.0} drag px wide");
                }
            }
        }
    }

    [Fact]
    public void Every_levels_formation_is_at_most_250_drag_pixels_across()
    {
        int levels;
        using (var first = new AimedScene(level: 1)) levels = first.Manager._levelManager.levelList.levels.Length;
        for (int level = 1; level <= levels; level++)
        {
            using var scene = new AimedScene(level: level);
            var manager = scene.Manager;
            for (int k = 0; k < manager._weapons.Count; k++)
            {
                var weapon = manager._weapons[k];
                float pixelsPerDegree = SidewaysPixelsPerDegree(manager, k, manager._gameGrid.Transform.Position);
                float across = ZoneReach.FormationYaw(manager, weapon.projectilePrefab.Speed());
                output.WriteLine($"level {level}, {weapon.name}: {across:0.00}° = {across * pixelsPerDegree:0} px");
                Assert.True(across * pixelsPerDegree <= MostPixelsAcrossFormation,
                    $"level {level}, {weapon.name}: the formation spans {across:0.00}° = {across * pixelsPerDegree:0} drag px");
            }
        }
    }

    // Drag pixels per degree of yaw with weapon <paramref name="weapon"/> aimed at <paramref name="target"/>: the
    // pointer's rate follows the landing point, so it is read where the shot comes down.
    private static float SidewaysPixelsPerDegree(GameManager manager, int weapon, Vector3 target)
    {
        manager._currentWeaponIdx = weapon;
        var (pitch, yaw) = AimSolver.Solve(manager._shooter, manager._weapons[weapon].projectilePrefab.Speed(), Engine.Physics.PhysicsWorld.Gravity, target);
        manager._shooter.AimAt(pitch, yaw);
        return 1f / manager.PointerTurnPerPixel().X;
    }
}
