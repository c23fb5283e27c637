using Convoy.Playtest;
using Engine.Physics;
using Quarvel.GameName;

namespace Game.Tests.Scene;

/// <summary>
/// What the authored tuning must keep true however designers retune it: every weapon's preview reaches the back
/// row, a shot at a jeep's body kills it with every weapon, and the enemies' answer stays short on the biggest
/// formation. The bench's balance run shows the difficulty curve these values make.
/// </summary>
[Collection("Process-wide state")]
public class AuthoredTuningTests
{
    private const float LongestEnemyTurnSeconds = 5f;

    [Fact]
    public void Every_weapon_shows_its_marker_on_every_cell_of_the_back_row()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var manager = LoadGame(engine);
        // An empty road: nothing in front may stop the arc before the back row.
        foreach (var enemy in manager._enemies) enemy.SceneObject.SetActive(false);
        engine.Step();

        var grid = manager._gameGrid;
        float cellLength = grid.length / grid.rows;
        foreach (var weapon in manager._weapons)
        {
            float speed = weapon.projectilePrefab.Speed();
            for (int column = 0; column < grid.columns; column++)
            {
                Vector3 target = grid.Transform.Position + grid.GetPosition(column, grid.rows - 1);
                var (pitch, yaw) = AimSolver.Solve(manager._shooter, speed, PhysicsWorld.Gravity, target);
                var (muzzle, velocity) = manager._shooter.LaunchAt(pitch, yaw, speed);
                bool landed = manager._arc.PredictLanding(muzzle, velocity, manager._arcStep, out var landing, out _, out _);
                Assert.True(landed, $"{weapon.name}: no marker for the back row's column {column} (aimed at pitch {pitch:0.0}, yaw {yaw:0.0})");
                Assert.True(MathF.Abs(landing.Point.Z - target.Z) < cellLength * 0.5f,
                    $"{weapon.name}: the marker for the back row's column {column} lies at z {landing.Point.Z:0.0}, not near {target.Z:0.0}");
            }
        }
    }

    [Fact]
    public void Every_weapons_burst_on_a_jeeps_body_kills_it()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var manager = LoadGame(engine);
        var jeep = manager._gameGrid._enemyTypes.First(t => t.type == LevelDef.ElementType.Enemy_Jeep).prefab;
        int hitPoints = jeep.GetComponentInChildren<Enemy>(includeInactive: true)!._hitPoints;
        foreach (var weapon in manager._weapons)
            Assert.True(Math.Max(1, weapon.burst) * weapon.projectilePrefab.DamageDirectHit() >= hitPoints,
                $"{weapon.name}: a burst deals {Math.Max(1, weapon.burst) * weapon.projectilePrefab.DamageDirectHit()} to a jeep of {hitPoints}");
    }

    [Fact]
    public void The_enemies_turn_on_the_biggest_formation_lasts_at_most_five_seconds()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var manager = LoadGame(engine);
        var levels = manager._levelManager.levelList.levels;
        int most = levels.Max(l => l.elements.Count(e => e.type != LevelDef.ElementType.Ignored));
        float seconds = manager._enemyActionTime * (most + 1);
        Assert.True(seconds <= LongestEnemyTurnSeconds, $"{most} enemies take {seconds:0.00} s to answer");
    }

    private static GameManager LoadGame(TestEngine engine)
    {
        engine.Runtime.Scenes.LoadScene(1);
        engine.Step(10);
        return GameManager.Instance ?? throw new InvalidOperationException("the game scene did not load");
    }
}
