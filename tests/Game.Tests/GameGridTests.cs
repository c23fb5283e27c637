/*
 * Checks how GameGrid turns a column and row into an offset, on bare grids without a scene.
 */
namespace Game.Tests;

public class GameGridTests
{
    [Theory]
    [InlineData(0, 0, -3.3333333f, -12.5f)]
    [InlineData(1, 0, 0f, -12.5f)]
    [InlineData(2, 5, 3.3333333f, 12.5f)]
    [InlineData(1, 3, 0f, 2.5f)]
    [InlineData(3, 6, 6.6666665f, 17.5f)]
    [InlineData(-1, -1, -6.6666665f, -17.5f)]
    public void Cells_are_centred_on_the_anchor_and_cells_outside_are_not_clamped(int c, int r, float x, float z)
    {
        var grid = new GameGrid();
        // The data fit cells of 3.33 by 5: column 2 gives (2 - 1) * 3.33, row 5 gives (5 - 2.5) *
        // 5 = 12.5.
        var p = grid.GetPosition(c, r);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(0f, p.Y);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void Designer_dimensions_change_the_cell_size()
    {
        var grid = new GameGrid { rows = 2, columns = 4, width = 8, length = 4 };
        // Cells are 8 / 4 = 2 wide and 4 / 2 = 2 long, so column 0 lies at (0 - 1.5) * 2 = -3.
        Assert.Equal(new Vector3(-3f, 0f, -1f), grid.GetPosition(0, 0));
        Assert.Equal(new Vector3(3f, 0f, 1f), grid.GetPosition(3, 1));
    }
}
