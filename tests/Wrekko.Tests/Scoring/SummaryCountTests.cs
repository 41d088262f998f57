/*
 * Checks the arithmetic of the summary's count-up without booting a game: Advance moves a progress
 * value towards 1, and the other functions turn it into fill, coins and text.
 */
using Wrekko.Game.Scoring;

namespace Wrekko.Tests.Scoring;

public class SummaryCountTests
{
    /// <summary>
    /// Partial values are cut, not rounded: 0.025 × 870 = 21.75 shows 21.
    /// </summary>
    [Theory]
    // progress, distance, full fill, reward → fill, reward shown, distance text
    [InlineData(0.025f, 87.77f, 0.3f, 870, 0.0075f, 21, "2")]
    [InlineData(0.5f, 87.77f, 0.3f, 870, 0.15f, 435, "43")]
    [InlineData(0.999f, 87.77f, 0.3f, 870, 0.2997f, 869, "87")]
    [InlineData(1f, 87.77f, 0.3f, 870, 0.3f, 870, "87.77m")]
    [InlineData(0.5f, 0f, 0f, 0, 0f, 0, "0")]
    [InlineData(1f, 420f, 1f, 4200, 1f, 4200, "420.00m")]
    public void The_distance_count_shows_whole_metres_while_counting_and_the_exact_distance_at_the_end(
        float t, float distance, float fullFill, int reward, float fill, int shownReward, string text)
    {
        var f = SummaryCount.Distance(t, distance, fullFill, reward);
        Assert.Equal(fill, f.Fill, 4);
        Assert.Equal(shownReward, f.Reward);
        Assert.Equal(text, f.ScoreText);
        Assert.Equal(distance * t, f.Reached, 3);
    }

    [Theory]
    [InlineData(0f, 870, 87, 870, 0)]
    [InlineData(0.5f, 870, 87, 913, 377)]
    [InlineData(1f, 870, 87, 957, 755)]
    public void The_boost_goes_onto_the_reward_and_the_bonus_counts_from_zero(float t, int reward, int boost, int withBoost, int bonusShown)
    {
        Assert.Equal(withBoost, SummaryCount.WithBoost(t, reward, boost));
        Assert.Equal(bonusShown, SummaryCount.Partial(t, 755));
    }

    [Fact]
    public void A_step_lasts_two_thirds_of_a_second_and_stops_exactly_at_one()
    {
        float p = 0f;
        int frames = 0;
        while (!SummaryCount.Advance(ref p, 1f / 60f, 1.5f)) frames++;
        Assert.Equal(1f, p);
        // Each call adds 1.5 / 60 = 0.025, so 40 calls reach 1, or 41 if float error leaves the
        // sum just short. The loop does not count the call that finishes, hence the added one.
        Assert.InRange(frames + 1, 40, 41);
    }
}
