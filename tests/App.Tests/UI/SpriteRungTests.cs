using Convoy.App.UI;

namespace Convoy.App.Tests.UI;

public sealed class SpriteRungTests
{
    // A sprite is drawn from the smallest scaled copy that still covers the drawn size, so bilinear filtering
    // never shrinks it by more than one rung's step.
    [Theory]
    [InlineData(128, 128, 128f, 128f, 0)]
    [InlineData(128, 128, 300f, 300f, 0)]
    [InlineData(128, 128, 57.2f, 57.2f, 3)]
    [InlineData(128, 128, 102.4f, 102.4f, 1)]
    [InlineData(128, 64, 20f, 60f, 0)]
    [InlineData(128, 128, 0.5f, 0.5f, 21)]
    [InlineData(128, 128, 0f, 0f, 21)]
    [InlineData(4, 4, 1f, 1f, 6)]
    public void The_rung_is_the_smallest_copy_that_covers_the_drawn_size(int w, int h, float drawnW, float drawnH, int expected) =>
        Assert.Equal(expected, TextureLibrary.Rung(w, h, drawnW, drawnH));

    [Fact]
    public void Every_drawn_size_is_covered_within_one_step()
    {
        for (float drawn = 1f; drawn <= 200f; drawn += 0.37f)
        {
            int size = TextureLibrary.RungSize(128, TextureLibrary.Rung(128, 128, drawn, drawn));
            Assert.True(size >= MathF.Min(drawn, 128f) - 0.01f, $"drawn {drawn}: copy {size}");
            Assert.True(size <= MathF.Max(drawn * 1.25f + 1f, 2f), $"drawn {drawn}: copy {size} is more than a step larger");
        }
    }
}
