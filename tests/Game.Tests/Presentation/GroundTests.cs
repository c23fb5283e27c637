/*
 * Checks that a moving road stays gapless while pieces that pass a limit are sent to the back.
 * Road builds a spawner and returns it with its live pieces; the tests then step the engine by
 * 0.02 s and read the pieces' Z positions.
 */
namespace Game.Tests.Presentation;

public class GroundTests
{
    /// <summary>
    /// Lays spawnCount + 1 pieces. The fields are set on a detached template because instantiating
    /// it reads them at once; the caller must dispose the returned engine.
    /// </summary>
    private static (TestEngine engine, GroundSpawner spawner, List<MovingGround> pieces) Road(int spawnCount, float speed, float destroyZone)
    {
        var engine = new TestEngine { FrameTime = 0.02f };
        var template = SceneObject.CreateDetached("Piece");
        template.SetActive(false);
        var pieceTemplate = template.AddComponent<MovingGround>();
        var spawnerObject = SceneObject.CreateDetached("Spawner");
        var spawner = spawnerObject.AddComponent<GroundSpawner>();
        spawner.movementSpeed = speed;
        spawner.destroyZone = destroyZone;
        spawner.Set("_groundSpawnCount", spawnCount).Set("_groundPieces", new List<MovingGround> { pieceTemplate });
        var live = SceneObject.Instantiate(spawnerObject).GetComponent<GroundSpawner>()!; // creation lays the road
        var pieces = new List<MovingGround>();
        foreach (var root in engine.Runtime.Scenes.ActiveScene.RootObjects)
            if (root.GetComponent<MovingGround>() is { } p) pieces.Add(p);
        return (engine, live, pieces);
    }

    [Fact]
    public void Pieces_are_laid_end_to_end_and_recycled_behind_the_rearmost()
    {
        var (engine, _, pieces) = Road(spawnCount: 2, speed: 10f, destroyZone: 55f);
        using var _e = engine;
        Assert.Equal(new[] { 0f, 25f, 50f }, pieces.Select(p => p.Transform.Position.Z));
        // The front piece goes from 50 to 56 and crosses the line on the way, so it ends one
        // length behind the rearmost, leaving roughly -19, 6 and 31.
        engine.Step(30); // 0.6 s at 10 u/s: the front piece passes 55 and jumps to the rear
        var zs = pieces.Select(p => p.Transform.Position.Z).OrderBy(z => z).ToArray();
        Assert.Equal(25f, zs[1] - zs[0], 3);
        Assert.Equal(25f, zs[2] - zs[1], 3);
        Assert.True(zs[0] < 0f);
    }

    [Fact]
    public void A_single_piece_jumps_back_one_length_and_a_piece_on_the_line_stays()
    {
        var (engine, spawner, pieces) = Road(spawnCount: 0, speed: 0f, destroyZone: 0f);
        using var _e = engine;
        var piece = Assert.Single(pieces);
        engine.Step(5);
        Assert.Equal(0f, piece.Transform.Position.Z); // exactly on the line: not recycled
        spawner.movementSpeed = 10f;
        engine.Step(1);
        Assert.Equal(0.2f, piece.Transform.Position.Z, 3);
        spawner.movementSpeed = 0f; // takes effect at once; the next physics step still recycles the piece
        engine.Step(3);
        // Being its own rearmost, the piece lands 25 behind where it stood, at -24.8, and the
        // remaining steps leave it there.
        Assert.Equal(0.2f - 25f, piece.Transform.Position.Z, 3);
    }
}
