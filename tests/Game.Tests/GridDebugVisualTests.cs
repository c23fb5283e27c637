/*
 * Tests the grid's debug tiles and the debug panel entry that makes them. Grid builds a small
 * wired grid in the running engine, Tiles reads back what was generated, and OfGrid picks out the
 * panel entry that belongs to one given grid. An engine must be created before Grid is called.
 */
using Engine.Diagnostics;
using Engine.Rendering;
using Quarvel.GameName;

namespace Game.Tests;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel, which matters because
/// EngineRuntime.Current is shared by the process.
/// </summary>
[Collection("Process-wide state")]
public class GridDebugVisualTests
{
    private static GameGrid Grid(int rows, int columns)
    {
        var o = new SceneObject("Grid");
        // Inactive until the fields are set, so the grid starts with its size, tile and parent
        // known.
        o.SetActive(false);
        var visual = new SceneObject("DebugVisual", o.Transform);
        var tile = new SceneObject("Tile", o.Transform);
        tile.AddComponent<MeshRenderer>();
        tile.SetActive(false);
        var grid = o.AddComponent<GameGrid>();
        grid.rows = rows;
        grid.columns = columns;
        grid._debugVisual = visual;
        grid._debugTile = tile;
        o.SetActive(true);
        return grid;
    }

    private static List<MeshRenderer> Tiles(GameGrid grid)
    {
        var list = new List<MeshRenderer>();
        // Inactive objects are included because the visual starts out hidden.
        grid._debugVisual!.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Matches on the grid by reference, so options of other owners or another grid with the same
    /// name do not count.
    /// </summary>
    private static bool OfGrid(DebugOption option, GameGrid grid, string name) =>
        option.Name == name && option.Owner is GridDebugOptions && ReferenceEquals(option.Owner.Get<GameGrid>("_grid"), grid);

    [Theory]
    [InlineData(2, 3, new[] { true, false, true, false, true, false })]
    [InlineData(2, 2, new[] { true, false, true, false })]
    public void Tiles_alternate_white_and_black_in_the_order_made(int rows, int columns, bool[] white)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var grid = Grid(rows, columns);
        Assert.False(grid._debugVisual!.ActiveSelf);
        grid.GenerateDebugVisual();
        var tiles = Tiles(grid);
        // Colour follows creation order, not a checkerboard: with 2 columns, row 1 starts white
        // again.
        Assert.Equal(white, tiles.ConvertAll(t => t.color == Color4.White));
        Assert.All(tiles, t => Assert.True(t.color == Color4.White || t.color == Color4.Black));
        Assert.False(grid._debugTile!.ActiveSelf);
        // Row by row: the second tile is column 1 of row 0.
        Assert.Equal(grid.GetPosition(1, 0), tiles[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(grid.width / columns, grid.length / rows, 1f), tiles[1].Transform.LocalScale);

        grid.GenerateDebugVisual();
        // A second run adds tiles to the first ones: a 2 by 3 grid then has 12.
        Assert.Equal(2 * rows * columns, Tiles(grid).Count);
    }

    [Fact]
    public void A_development_build_offers_the_tool_on_the_debug_panel_while_the_grid_lives()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var grid = Grid(6, 3);
        var option = Assert.Single(EngineRuntime.Current.DebugOptions.Options, o => OfGrid(o, grid, "GenerateDebugVisual"));
        Assert.True(option.Invoke());
        Assert.Equal(18, Tiles(grid).Count);
        Assert.True(grid._debugVisual!.ActiveSelf);

        grid.SceneObject.Destroy();
        // The frame lets the destruction take effect before the panel is checked.
        engine.Step();
        Assert.DoesNotContain(EngineRuntime.Current.DebugOptions.Options, o => OfGrid(o, grid, "GenerateDebugVisual"));
    }

    [Fact]
    public void Outside_development_builds_the_tool_is_not_offered()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        // Set before the grid is built, because activation is when the option would be registered.
        engine.Runtime.Platform.IsDevelopment = false;
        var grid = Grid(6, 3);
        Assert.DoesNotContain(EngineRuntime.Current.DebugOptions.Options, o => OfGrid(o, grid, "GenerateDebugVisual"));
    }
}
