namespace Wrekko.Game.Scoring;

/// <summary>
/// What a run pays, worked out from its numbers alone: coins for the distance, the boost's share, and the bonus line
/// (milestone, record and event bonuses) that the summary shows. The scorer gathers the numbers and shows the result.
/// </summary>
public static class RunReward
{
    /// <summary>Ten coins a metre until the map's target is first passed, two a metre after; the first pass itself pays ten.</summary>
    public static int ForDistance(float distance, int target, bool passedBefore, out bool passedNow)
    {
        int rate;
        passedNow = passedBefore;
        if (distance < target) rate = passedBefore ? 2 : 10;
        else if (!passedBefore) { passedNow = true; rate = 10; }
        else rate = 2;
        return PayoutMath.Times((long)(int)distance, rate);
    }

    /// <summary>The coin boost's share: a coin a metre times the elements' multiplier times the boost's level.</summary>
    public static int ForBoost(float distance, float coinsMultiplier, int boostLevel) =>
        PayoutMath.Clamp((double)distance * coinsMultiplier * boostLevel);

    /// <summary>The run's coins before the video multiplier, and the bonus line the summary shows.</summary>
    /// <param name="milestone">the target milestone's bonus when it was reached this run, else 0</param>
    /// <param name="highscore">the bonus for beating the map's record</param>
    /// <param name="events">the bonus events of the run (fans, crates, medals…)</param>
    /// <param name="personalBest">the personal best's bonus when a record run is also a personal best, else 0</param>
    public static (int Coins, int BonusLine) Total(int distanceCoins, int boostCoins, int milestone, int highscore, int events, int personalBest,
        bool newRecord, bool firstJumpOnMap, bool milestoneReached)
    {
        if (!newRecord) return (PayoutMath.Sum(distanceCoins, boostCoins, milestone, events), milestone + events);
        int d = events + personalBest;
        // the first record run on a map pays its milestone but not the record bonus; later records pay both
        if (firstJumpOnMap && milestoneReached) return (PayoutMath.Sum(distanceCoins, boostCoins, milestone, d), milestone + d);
        if (firstJumpOnMap) return (PayoutMath.Sum(distanceCoins, boostCoins, d), d);
        return (PayoutMath.Sum(distanceCoins, boostCoins, milestone, (long)highscore + d), milestone + highscore + d);
    }

    /// <summary>Share of bonus coins in the run's coins, in percent, in steps of 10.</summary>
    public static int BonusShare(int bonuses, int basic)
    {
        long sum = (long)bonuses + basic;
        if (sum == 0) return 0;
        return (int)Math.Round((double)bonuses / sum * 10.0, MidpointRounding.ToEven) * 10;
    }
}
