/// <summary>
/// Lays a row of road pieces end to end and recycles the one that passes the line to the rear, so a
/// few pieces make an endless road. The convoy never moves; the road does.
/// </summary>
public sealed class GroundSpawner : Behaviour
{
    public float movementSpeed;
    public float pieceLength = 25f;
    public float destroyZone;
    public Vector3 direction = new(0, 0, 1);
    [Authored] private int _groundSpawnCount;
    [Authored] private List<MovingGround> _groundPieces = new();
    private MovingGround? _firstPiece;

    protected override void OnCreate()
    {
        if (_groundPieces.Count == 0)
        {
            Log.Error("GroundSpawner has no road piece template; the road is empty.");
            return;
        }
        Vector3 p = Transform.Position;
        _firstPiece = Spawn(p);
        for (int i = 0; i < _groundSpawnCount; i++)
        {
            p += direction * pieceLength;
            Spawn(p);
        }
    }

    /// <summary>Puts <paramref name="piece"/> behind the rearmost piece (nothing is destroyed).</summary>
    public void DestroyPiece(MovingGround piece)
    {
        Vector3 q = _firstPiece!.Transform.Position;
        _firstPiece = piece;
        piece.Transform.Position = q - direction * pieceLength;
    }

    private MovingGround Spawn(Vector3 position)
    {
        var piece = SceneObject.Instantiate(_groundPieces[0], position, Quaternion.Identity);
        piece.SceneObject.SetActive(true);
        piece.spawner = this;
        return piece;
    }
}
