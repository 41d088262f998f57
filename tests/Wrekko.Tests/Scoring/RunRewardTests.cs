using Wrekko.Game.Scoring;

namespace Wrekko.Tests.Scoring;

/// <summary>The run's reward from its numbers alone.</summary>
public class RunRewardTests
{
    [Theory]
    // distance, target, passed before → coins, passed after
    [InlineData(0f, 80, false, 0, false)]
    [InlineData(40.9f, 80, false, 400, false)]
    [InlineData(40.9f, 80, true, 80, true)]
    [InlineData(79.99f, 80, false, 790, false)]
    [InlineData(80f, 80, false, 800, true)]
    [InlineData(95.5f, 80, true, 190, true)]
    [InlineData(-3.5f, 80, false, 0, false)]                  // behind the ramp's lip never charges
    [InlineData(300000000f, 80, false, int.MaxValue, true)]   // never wraps
    public void Distance_coins(float distance, int target, bool passedBefore, int coins, bool passedAfter)
    {
        Assert.Equal(coins, RunReward.ForDistance(distance, target, passedBefore, out bool passed));
        Assert.Equal(passedAfter, passed);
    }

    [Theory]
    [InlineData(86.5f, 1f, 1, 86)]
    [InlineData(86.5f, 1.5f, 3, 389)]
    [InlineData(50f, 0f, 4, 0)]
    [InlineData(1e9f, 10f, 10, int.MaxValue)]
    [InlineData(50f, float.NaN, 2, 0)]
    public void Boost_coins(float distance, float multiplier, int level, int coins) =>
        Assert.Equal(coins, RunReward.ForBoost(distance, multiplier, level));

    [Theory]
    // distance, boost, milestone, highscore, events, personal best, record, first jump, milestone reached → coins, bonus line
    [InlineData(400, 40, 100, 150, 55, 0, false, false, false, 595, 155)]
    [InlineData(400, 40, 0, 150, 55, 75, false, true, false, 495, 55)]          // no record: the personal best is not paid
    [InlineData(800, 80, 100, 150, 55, 75, true, true, true, 1110, 230)]       // first record with the milestone: no record bonus
    [InlineData(800, 80, 0, 150, 55, 75, true, true, false, 1010, 130)]        // first record without it
    [InlineData(190, 19, 50, 150, 55, 75, true, false, true, 539, 330)]        // a later record pays the record bonus too
    [InlineData(int.MaxValue, 5, 0, 0, 0, 0, false, false, false, int.MaxValue, 0)]
    public void Totals(int distance, int boost, int milestone, int highscore, int events, int personalBest,
        bool record, bool firstJump, bool milestoneReached, int coins, int line)
    {
        var total = RunReward.Total(distance, boost, milestone, highscore, events, personalBest, record, firstJump, milestoneReached);
        Assert.Equal((coins, line), total);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(25, 75, 20)]    // 2.5 tenths rounds to even: 2
    [InlineData(35, 65, 40)]    // 3.5 rounds to even: 4
    [InlineData(100, 0, 100)]
    [InlineData(1, 999, 0)]
    public void Bonus_share_in_tens_of_percent(int bonuses, int basic, int percent) =>
        Assert.Equal(percent, RunReward.BonusShare(bonuses, basic));
}
