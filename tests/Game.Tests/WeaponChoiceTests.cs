/*
 * Checks the weighted choice of a weapon in two layers: WeightedIndex with given draws, where the
 * result is exact, and RandomWeaponIndex with random draws, where the outcome is either forced or
 * compared as a share of many draws. Weights builds the lists; the names it gives are not checked.
 */
using Quarvel.GameName;

namespace Game.Tests;

public class WeaponChoiceTests
{
    private static List<GameManager.Weapon> Weights(params float[] weights)
    {
        var list = new List<GameManager.Weapon>();
        foreach (var w in weights) list.Add(new GameManager.Weapon { name = "w" + list.Count, probability = w });
        return list;
    }

    /// <summary>
    /// The running sums are 1, 2 and 4, and a draw equal to a sum still belongs to it: 1 gives
    /// index 0, 1.5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.5f, 1)]
    [InlineData(2f, 1)]
    [InlineData(3.9f, 2)]
    [InlineData(4f, 2)]
    public void Draws_against_weights_1_1_2_go_to_the_first_running_sum_they_reach(float r, int expected)
    {
        Assert.Equal(expected, GameManager.WeightedIndex(Weights(1, 1, 2), r));
    }

    [Fact]
    public void A_zero_weight_is_chosen_only_by_a_zero_draw_with_only_zero_weights_before_it()
    {
        var weights = Weights(0, 0, 3);
        // The sums are 0, 0 and 3: a draw of 0 reaches the first at once, 0.001 only the third.
        Assert.Equal(0, GameManager.WeightedIndex(weights, 0f));
        Assert.Equal(2, GameManager.WeightedIndex(weights, 0.001f));
    }

    [Fact]
    public void A_draw_beyond_every_running_sum_falls_back_to_the_last_index()
    {
        Assert.Equal(2, GameManager.WeightedIndex(Weights(1, 1, 2), 4.5f));
        // An empty list has no last index, so the fallback of count minus one gives -1.
        Assert.Equal(-1, GameManager.WeightedIndex(Weights(), 0f));
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 0f }, 0)]
    [InlineData(new[] { 5f }, 0)]
    [InlineData(new[] { 0f }, 0)]
    public void Random_choice_is_fixed_when_only_one_outcome_is_possible(float[] weights, int expected)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default, seed: 7);
        var manager = new GameManager { _weapons = Weights(weights) };
        for (int i = 0; i < 200; i++) Assert.Equal(expected, manager.RandomWeaponIndex());
    }

    [Fact]
    public void Random_choice_follows_the_weights_and_reaches_every_weapon()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default, seed: 3);
        var manager = new GameManager { _weapons = Weights(1, 1, 2) };
        var counts = new int[3];
        const int draws = 8000;
        for (int i = 0; i < draws; i++) counts[manager.RandomWeaponIndex()]++;
        // Each band is 0.03 either side of the weight's share, over five standard deviations at
        // 8000 draws.
        Assert.InRange(counts[0] / (float)draws, 0.22f, 0.28f);
        Assert.InRange(counts[1] / (float)draws, 0.22f, 0.28f);
        Assert.InRange(counts[2] / (float)draws, 0.47f, 0.53f);
    }
}
