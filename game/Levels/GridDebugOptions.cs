using Engine.Diagnostics;

/// <summary>The grid's designer tool on the debug panel, offered while a development build runs the game scene.</summary>
public sealed class GridDebugOptions
{
    private const string Category = "Level grid";
    private readonly GameGrid _grid;

    internal GridDebugOptions(GameGrid grid) => _grid = grid;

    /// <summary>Shows or hides the tiles laid out under the grid's debug visual.</summary>
    [OptionCategory(Category), OptionSort(0)]
    public bool ShowDebugVisual
    {
        get => _grid._debugVisual?.ActiveSelf ?? false;
        set => _grid._debugVisual?.SetActive(value);
    }

    /// <summary>Lays out one tile per cell and shows them.</summary>
    [OptionCategory(Category), OptionSort(1)]
    public void GenerateDebugVisual()
    {
        _grid.GenerateDebugVisual();
        ShowDebugVisual = true;
    }
}
