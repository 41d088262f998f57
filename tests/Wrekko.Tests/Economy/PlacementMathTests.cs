using Wrekko.Game.Economy;
using Wrekko.Game.Scoring;
using Wrekko.Tests.World;

namespace Wrekko.Tests.Economy;

/// <summary>Edges of the pick-up reappearance and payout sums that outside values (remote shares, multipliers) can reach.</summary>
public class PlacementMathTests
{
    [Theory]
    [InlineData(0.3f, 10, 3)]
    [InlineData(0.25f, 10, 3)]   // ceiling
    [InlineData(2f, 5, 5)]       // more than all: all
    [InlineData(float.PositiveInfinity, 5, 0)]
    [InlineData(float.NaN, 5, 0)]
    [InlineData(-0.5f, 5, 0)]
    [InlineData(0.5f, 0, 0)]
    public void The_share_that_comes_back_stays_within_the_items(float share, int count, int expected) =>
        Assert.Equal(expected, PickupPlacement.ReappearCount(share, count));

    [Theory]
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    [InlineData(8, 5)] // asking for more than there are draws them all, once each
    public void A_draw_gives_distinct_items_and_starts_afresh_each_time(int k, int count)
    {
        using var rig = new WorldRig();
        var scratch = new List<int>();
        var drawn = new List<int>();
        for (int round = 0; round < 3; round++)
        {
            PickupPlacement.Draw(k, count, scratch, drawn);
            Assert.Equal(Math.Min(k, count), drawn.Count);
            Assert.Equal(drawn.Count, drawn.Distinct().Count());
            Assert.All(drawn, i => Assert.InRange(i, 0, count - 1));
        }
    }

    [Theory]
    [InlineData(double.NaN, 0)]
    [InlineData(-5.0, 0)]
    [InlineData(1e12, int.MaxValue)]
    [InlineData(41.9, 41)]
    public void A_payout_from_a_broken_multiplier_is_never_negative_or_wrapped(double amount, int expected) =>
        Assert.Equal(expected, PayoutMath.Clamp(amount));
}
