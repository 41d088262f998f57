/*
 * Checks the result and parameters that EndGameReport builds when a run ends, and the stored
 * per-map counters it moves. The engine fixture must exist before RunCounters.Load: Load is given
 * only the map name, and its values come from and go back to the preferences the fixture was built
 * with. The second test feeds three runs through one counters object, so each run sees what the
 * earlier ones stored.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Game.Session;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Session;

public class EndGameReportTests
{
    /// <summary>
    /// no_hiscore_inc follows the gate, not the record: a run that did not fail but missed the gate
    /// carries it even with a new record.
    /// </summary>
    public static TheoryData<bool, bool, bool, string[]> Outcomes => new()
    {
        // failed, record, gate passed this run → the parameter names in order
        { true, false, false, ["result", "distance", "hiscore_progress", "bonus_coins"] },
        { false, true, true, ["time_level", "current_engine", "current_bounce", "current_bonus", "attempt_end", "result", "distance", "hiscore_progress", "bonus_coins"] },
        { false, true, false, ["no_hiscore_inc", "result", "distance", "hiscore_progress", "bonus_coins"] },
        { false, false, false, ["no_hiscore_inc", "result", "distance", "hiscore_progress", "bonus_coins"] },
    };

    [Theory, MemberData(nameof(Outcomes))]
    public void Each_outcome_reports_its_own_parameters_in_order(bool failed, bool record, bool gate, string[] names)
    {
        using var f = new EngineFixture(prefs: new MemoryPreferences());
        var counters = RunCounters.Load(() => "Meadow");
        var (_, p) = EndGameReport.Build(counters, new EndGameReport.Run(failed, record, gate, 42f, 30), _ => 3);
        Assert.Equal(names, p.Keys);
    }

    [Fact]
    public void A_report_moves_the_counters_its_outcome_changes()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("no_hiscore_inc_Meadow", 2);
        prefs.SetInt("lastDistance_Meadow", 40);
        prefs.SetInt("gamesCount_Meadow", 6);
        using var f = new EngineFixture(prefs: prefs);
        var counters = RunCounters.Load(() => "Meadow");

        // 52.6 becomes 53 for the stored distance and for the progress, 53 - 40 = 13, while the
        // reported distance goes to 55.
        var (result, p) = EndGameReport.Build(counters, new EndGameReport.Run(false, false, false, 52.6f, 30), _ => 1);
        Assert.Equal(GameResult.jumped, result);
        Assert.Equal("3", p["no_hiscore_inc"]);
        Assert.Equal("55", p["distance"]);           // steps of 5
        Assert.Equal("13", p["hiscore_progress"]);   // 53 past a best of 40
        Assert.Equal(53, prefs.GetInt("lastDistance_Meadow"));

        (result, p) = EndGameReport.Build(counters, new EndGameReport.Run(false, true, true, 90f, 0), t => (int)t + 2);
        Assert.Equal(GameResult.won, result);
        // The level lambda returns its argument's number plus 2, so the three different values
        // show that each parameter asks for its own boost; attempt_end is the stored games count
        // of 6.
        Assert.Equal(("2", "4", "3", "6"), ((string)p["current_engine"], (string)p["current_bounce"], (string)p["current_bonus"], (string)p["attempt_end"]));
        Assert.Equal(1, prefs.GetInt("nextLevelUnlocked_Meadow"));
        Assert.Equal(3, prefs.GetInt("no_hiscore_inc_Meadow")); // a run that passes the map leaves the count alone

        (result, _) = EndGameReport.Build(counters, new EndGameReport.Run(false, true, false, 95f, 0), _ => 1);
        Assert.Equal(GameResult.extra_hiscore, result); // the map is passed now
    }
}
