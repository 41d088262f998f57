/*
 * Covers the end-of-run bookkeeping: which outcome four flags give, and under which preference
 * keys the counters are read and written. The first test is a plain table. The second seeds an
 * in-memory store before loading, then reads the store after each call, so it tells a change held
 * in memory from one that has been saved.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Game.Session;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Session;

public class RunCountersTests
{
    /// <summary>
    /// The rows show the precedence. Failure beats everything else; a record on a passed map is
    /// extra_hiscore with or without the gate. The gate decides only for a record on a map not yet
    /// passed: won with it, hiscore without it.
    /// </summary>
    [Theory]
    // failed, record, map passed, gate flown through this run → outcome
    [InlineData(true, true, true, true, GameResult.failed)]
    [InlineData(true, false, false, false, GameResult.failed)]
    [InlineData(false, true, true, true, GameResult.extra_hiscore)]
    [InlineData(false, true, true, false, GameResult.extra_hiscore)]
    [InlineData(false, true, false, true, GameResult.won)]
    [InlineData(false, true, false, false, GameResult.hiscore)]
    [InlineData(false, false, true, true, GameResult.extra)]
    [InlineData(false, false, false, true, GameResult.jumped)]
    [InlineData(false, false, false, false, GameResult.jumped)]
    public void A_runs_outcome_follows_failure_record_and_the_maps_state(bool failed, bool record, bool passed, bool gate, GameResult expected) =>
        Assert.Equal(expected, RunOutcome.Classify(failed, record, passed, gate));

    [Fact]
    public void Counters_are_read_per_map_and_saved_under_the_map_current_when_they_change()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("gamesCount_Meadow", 4);
        prefs.SetInt("gamesCountTotal", 9);
        prefs.SetInt("nextLevelUnlocked_Meadow", 1);
        prefs.SetInt("lastDistance_Meadow", 80);
        prefs.SetInt("no_hiscore_inc_Meadow", 2);
        // A second map's count, which must not leak in: the load below has to give 4, not 40.
        prefs.SetInt("gamesCount_Canyon", 40);
        using var f = new EngineFixture(prefs: prefs);
        var map = "Meadow";
        // The map is handed over as a function, so reassigning the local later redirects the
        // following saves without a new load.
        var c = RunCounters.Load(() => map);
        Assert.Equal((4, 9, true, 80, 2), (c.GamesCount, c.GamesCountTotal, c.NextLevelUnlocked, c.LastDistance, c.NoHiscoreInc));

        // The total is written at once (9 to 10), while the map's own count waits for SaveAttempts
        // to store 5.
        c.CountAttempt();
        Assert.Equal(10, prefs.GetInt("gamesCountTotal"));
        Assert.Equal(4, prefs.GetInt("gamesCount_Meadow")); // this map's count is saved with the menu
        c.SaveAttempts();
        Assert.Equal(5, prefs.GetInt("gamesCount_Meadow"));

        c.NoteNoRecord();
        Assert.Equal(3, prefs.GetInt("no_hiscore_inc_Meadow"));
        c.NoteRecord();
        Assert.Equal(0, prefs.GetInt("no_hiscore_inc_Meadow"));
        c.NoteDistance(60);
        Assert.Equal(80, prefs.GetInt("lastDistance_Meadow")); // the best distance stays
        c.NoteDistance(95);
        Assert.Equal(95, prefs.GetInt("lastDistance_Meadow"));
        // A negative time is stored as 0. The default of -1 tells that stored zero from a missing
        // key.
        c.NoteRunTime(-3f);
        Assert.Equal(0, prefs.GetInt("time_level_Meadow", -1));

        map = "Canyon";
        c.NoteMapPassed();
        Assert.Equal(1, prefs.GetInt("nextLevelUnlocked_Canyon"));
        c.CountProgressReset();
        Assert.Equal(1, prefs.GetInt("progressRestarted"));
    }
}
