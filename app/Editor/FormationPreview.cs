using Engine;

namespace Convoy.App.Editor;

/// <summary>
/// Keeps the loaded game scene's formation equal to the level being edited: once the game has built its own
/// (its start screen is up), and again after every edit, the grid's vehicles are replaced by the draft's. The
/// scene is never played while it previews, so the game's own count of its enemies may go stale; playing loads
/// the scene anew.
/// </summary>
internal sealed class FormationPreview
{
    private readonly List<EnemyBase> _vehicles = new();
    private GameGrid? _grid;
    private int _shownVersion = -1;

    /// <summary>The grid of the loaded scene, once the game has set it up.</summary>
    public GameGrid? Grid => _grid is { Exists: true } ? _grid : null;

    /// <summary>Makes the scene show the formation of <paramref name="level"/> (as of <paramref name="version"/>) when it does not yet.</summary>
    public void Sync(LevelDraft level, int version)
    {
        var game = GameManager.Instance;
        if (game is null || game.CurrentState != GameManager.GameState.Start) return;
        var grid = _grid is { Exists: true } ? _grid : game.SceneObject.Scene?.FindComponent<GameGrid>();
        if (grid is null) return;
        if (grid == _grid && version == _shownVersion) return;
        _grid = grid;
        _shownVersion = version;
        _vehicles.Clear();
        grid.SceneObject.GetComponentsInChildren(_vehicles);
        foreach (var vehicle in _vehicles) vehicle.SceneObject.DestroyImmediately();
        grid.InitFromDefinition(new LevelDef { elements = [.. level.Placements.Select(p => new LevelDef.Element { type = p.Type, position = p.Cell })] });
    }

    /// <summary>Forgets what was shown, so the next <see cref="Sync"/> builds again.</summary>
    public void Invalidate() => _shownVersion = -1;
}
