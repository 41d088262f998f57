using System.Globalization;

namespace Wrekko.Game.Session;

/// <summary>
/// The parameters of a finished run's level-end event: its outcome, what the outcome adds (the boosts and attempts
/// of the run that passed the map, the runs since the last record), distance, progress past the best and the bonus
/// share. Building them moves the stored counters the outcome changes.
/// </summary>
public static class EndGameReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>What the scorer knew of the run when the summary opened.</summary>
    public readonly record struct Run(bool Failed, bool Record, bool GatePassed, float Distance, int BonusCoins);

    public static (GameResult Result, Dictionary<string, object> Params) Build(RunCounters counters, Run run, Func<BoostType, int> boostLevel)
    {
        var p = new Dictionary<string, object>();
        var result = RunOutcome.Classify(run.Failed, run.Record, counters.NextLevelUnlocked, run.GatePassed);
        switch (result)
        {
            case GameResult.won:
                counters.NoteMapPassed();
                p["time_level"] = counters.TimeLevel.ToString(Inv);
                p["current_engine"] = boostLevel(BoostType.carSpeed).ToString(Inv);
                p["current_bounce"] = boostLevel(BoostType.dollBounce).ToString(Inv);
                p["current_bonus"] = boostLevel(BoostType.carMass).ToString(Inv);
                p["attempt_end"] = counters.GamesCount.ToString(Inv);
                break;
            case GameResult.hiscore:
                counters.NoteRecord();
                p["no_hiscore_inc"] = "0";
                break;
            case GameResult.jumped:
                counters.NoteNoRecord();
                p["no_hiscore_inc"] = counters.NoHiscoreInc.ToString(Inv);
                break;
        }
        p["result"] = result.ToString();
        p["distance"] = ReportedDistance(run.Distance).ToString(Inv);
        p["hiscore_progress"] = HiscoreProgress(run.Distance, counters.LastDistance).ToString(Inv);
        counters.NoteDistance((int)RoundHalfEven(run.Distance));
        p["bonus_coins"] = run.BonusCoins.ToString(Inv);
        return (result, p);
    }

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static double RoundHalfEven(double x) => Math.Round(x, MidpointRounding.ToEven);

    /// <summary>"distance": the run's metres in steps of 5.</summary>
    // adding 0 turns a rounded −0 into 0: a dummy stopped just short of the ramp's end is reported as 0, not "-0"
    public static double ReportedDistance(float metres) => RoundHalfEven(metres / 5.0) * 5.0 + 0.0;

    /// <summary>"hiscore_progress": how far past the map's best rounded distance this run went.</summary>
    public static double HiscoreProgress(float metres, int lastBest) => RoundHalfEven(Math.Max(0.0, RoundHalfEven(metres) - lastBest));
}
