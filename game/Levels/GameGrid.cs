/// <summary>
/// Maps grid cells to positions and builds a level's formation: one enemy template per element, as children
/// of this object, which is the formation's anchor. Column 0 lies at the lowest x, row 0 at the lowest z.
/// </summary>
public sealed partial class GameGrid : Behaviour
{
    public int rows = 6;
    public int columns = 3;
    public float width = 10f;
    public float length = 30f;

    /// <summary>Which template stands for which element kind; the first entry for a kind decides.</summary>
    public List<EnemyTypes> _enemyTypes = new();

    [Authored] internal SceneObject? _debugVisual = null;
    [Authored] internal SceneObject? _debugTile = null;

    private GridDebugOptions? _debugOptions;

    protected override void OnCreate()
    {
        _debugVisual?.SetActive(false);
        if (!Platform.IsDevelopment) return;
        _debugOptions = new GridDebugOptions(this);
        EngineRuntime.Current.DebugOptions.Add(_debugOptions);
    }

    protected override void OnDestroyed()
    {
        if (_debugOptions is not null) EngineRuntime.CurrentOrNull?.DebugOptions.Remove(_debugOptions);
    }

    /// <summary>Builds the formation of <paramref name="def"/> in array order; elements of a kind without a template place nothing.</summary>
    public void InitFromDefinition(LevelDef def)
    {
        var lastType = LevelDef.ElementType.Ignored;
        EnemyBase? template = null;
        foreach (var element in def.elements)
        {
            if (element.type != lastType)
            {
                template = FindPrefabType(element.type);
                lastType = element.type;
            }
            if (template is null) continue;
            Vector3 position = Transform.Position + GetPosition(element.position.x, element.position.y);
            var enemy = SceneObject.Instantiate(template, Transform);
            enemy.SetPosition(position, element.position);
        }
    }

    /// <summary>The centre of the cell in column <paramref name="c"/> and row <paramref name="r"/>, relative to the anchor; cells outside the grid are not clamped.</summary>
    public Vector3 GetPosition(int c, int r)
    {
        float cellWidth = width / columns;
        float cellLength = length / rows;
        float x = cellWidth * 0.5f - width * 0.5f + cellWidth * c;
        float z = cellLength * 0.5f - length * 0.5f + cellLength * r;
        return new Vector3(x, 0f, z);
    }

    /// <summary>The template of the first entry for <paramref name="type"/>, or none.</summary>
    public EnemyBase? FindPrefabType(LevelDef.ElementType type)
    {
        foreach (var entry in _enemyTypes)
            if (entry.type == type) return entry.prefab;
        return null;
    }

    /// <summary>
    /// Designer tool: lays one tile per cell under the debug visual, alternating white and black in the order
    /// made (so an odd column count gives a chequerboard). Earlier tiles stay.
    /// </summary>
    public void GenerateDebugVisual()
    {
        if (_debugTile is null || _debugVisual is null)
        {
            Log.Warning($"GameGrid on '{SceneObject.Name}' has no debug tile or debug visual to lay out.");
            return;
        }
        _debugTile.SetActive(true);
        float cellWidth = width / columns;
        float cellLength = length / rows;
        int made = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var tile = SceneObject.Instantiate(_debugTile, _debugVisual.Transform);
                tile.Transform.LocalPosition = GetPosition(c, r);
                tile.Transform.LocalScale = new Vector3(cellWidth, cellLength, 1f);
                var renderer = tile.GetComponent<MeshRenderer>();
                if (renderer is not null) renderer.color = made % 2 == 0 ? Color4.White : Color4.Black;
                made++;
            }
        }
        _debugTile.SetActive(false);
    }
}
