namespace Wrekko.Game.Session;

/// <summary>How a run ended, for its report.</summary>
public static class RunOutcome
{
    /// <summary>
    /// A failed start; else a record on a map already passed, a record that passes the map now (its gate was flown
    /// through this run), a plain record, a run on a passed map, or a jump.
    /// </summary>
    public static GameResult Classify(bool failed, bool record, bool mapPassed, bool gatePassedThisRun)
    {
        if (failed) return GameResult.failed;
        if (record && mapPassed) return GameResult.extra_hiscore;
        if (record && gatePassedThisRun) return GameResult.won;
        if (record) return GameResult.hiscore;
        return mapPassed ? GameResult.extra : GameResult.jumped;
    }
}
