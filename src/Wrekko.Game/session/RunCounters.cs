using Wrekko.Engine.Prefs;

namespace Wrekko.Game.Session;

/// <summary>
/// The session's stored run counters: attempts on this map and in all, progress resets, whether this map was passed,
/// the best rounded distance, runs since the last record and the last run's seconds. Each is saved as it changes,
/// under a key of its own (the per-map ones carry the name of the map current when it is saved).
/// </summary>
public sealed class RunCounters
{
    public int GamesCount, GamesCountTotal, ProgressRestarted, LastDistance, NoHiscoreInc, TimeLevel;
    public bool NextLevelUnlocked;

    private readonly Func<string> _mapName;

    public RunCounters(Func<string> mapName) => _mapName = mapName;

    private string Map => _mapName();

    /// <summary>Reads the counters of the current map.</summary>
    public static RunCounters Load(Func<string> mapName)
    {
        var map = mapName();
        return new RunCounters(mapName)
        {
            GamesCount = PlayerPrefs.GetInt("gamesCount_" + map, 0),
            GamesCountTotal = PlayerPrefs.GetInt("gamesCountTotal", 0),
            NextLevelUnlocked = PlayerPrefs.GetInt("nextLevelUnlocked_" + map, 0) == 1,
            ProgressRestarted = PlayerPrefs.GetInt("progressRestarted", 0),
            LastDistance = PlayerPrefs.GetInt("lastDistance_" + map, 0),
            NoHiscoreInc = PlayerPrefs.GetInt("no_hiscore_inc_" + map, 0),
            TimeLevel = PlayerPrefs.GetInt("time_level_" + map, 0),
        };
    }

    /// <summary>A run starts: one more attempt here and in all (the total is saved at once, this map's with the menu).</summary>
    public void CountAttempt()
    {
        GamesCount++;
        GamesCountTotal++;
        PlayerPrefs.SetInt("gamesCountTotal", GamesCountTotal);
    }

    public void SaveAttempts()
    {
        PlayerPrefs.SetInt("gamesCount_" + Map, GamesCount);
        PlayerPrefs.SetInt("gamesCountTotal", GamesCountTotal);
    }

    public void SaveMapAttempts() => PlayerPrefs.SetInt("gamesCount_" + Map, GamesCount);

    public void CountProgressReset()
    {
        ProgressRestarted++;
        PlayerPrefs.SetInt("progressRestarted", ProgressRestarted);
    }

    /// <summary>The seconds of the run that just ended (never negative).</summary>
    public void NoteRunTime(float seconds)
    {
        TimeLevel = (int)MathF.Max(0f, seconds);
        PlayerPrefs.SetInt("time_level_" + Map, TimeLevel);
    }

    public void NoteMapPassed()
    {
        NextLevelUnlocked = true;
        PlayerPrefs.SetInt("nextLevelUnlocked_" + Map, 1);
    }

    public void NoteRecord()
    {
        NoHiscoreInc = 0;
        PlayerPrefs.SetInt("no_hiscore_inc_" + Map, 0);
    }

    public void NoteNoRecord()
    {
        NoHiscoreInc++;
        PlayerPrefs.SetInt("no_hiscore_inc_" + Map, NoHiscoreInc);
    }

    /// <summary>Keeps the best rounded distance of the map.</summary>
    public void NoteDistance(int rounded)
    {
        LastDistance = Math.Max(LastDistance, rounded);
        PlayerPrefs.SetInt("lastDistance_" + Map, LastDistance);
    }
}
