/*
 * Sums the boost levels into a launch power and decides which upgrade hints and video offers
 * appear. Start refreshes the sum, fixes a starting power for the map the first time it is seen,
 * and derives powerTmp from both. Each Boost calls back into RefreshUpgradeLvls when its level
 * changes, so the power follows without polling. The first-upgrade hint, tried on each session
 * restart, also unlocks the video offers through isBoostUpdateShowed.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Economy;

/// <summary>The three boosts: level queries, the launch power, the random video offer and the first-upgrade hint.</summary>
public sealed class BoostsManager : Component
{
    public static BoostsManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<BoostsManager?> InstanceLocal = new();

    public Boost[] boosts = Array.Empty<Boost>();
    public int boostsAccumulatePower;
    public int basePower = 2;
    public int mapIndex;
    public int startingMapPower;
    public int powerTmp;
    public bool isBoostUpdateShowed;
    public readonly List<int> boostsIndex = new(3);
    private SessionLink _session;

    /// <summary>Raised when the first-upgrade hint shows; an advertising-id prompt of the upgrade variants follows it.</summary>
    public event Action? FirstUpgradeHintShown;

    /// <summary>Raised after every coin upgrade; interstitials counted by upgrades follow it.</summary>
    public event Action? UpgradeBought;

    /// <summary>
    /// An event can be raised only by the class that declares it, so Boost reports its coin
    /// purchases through this method.
    /// </summary>
    internal void NoteUpgradeBought() => UpgradeBought?.Invoke();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        _session.Detach();
        // Cleared only if it still points here, so destroying an old manager does not wipe a newer
        // one.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        boostsAccumulatePower = PlayerPrefs.GetInt("boostsAccumulatePower", 2);
        int shown = PlayerPrefs.GetInt("UpgradeBoostsShowed", 0);
        isBoostUpdateShowed = shown != 0 || shown > 2;
        // Has to run before the starting power is worked out below, which needs the sum of the
        // real levels.
        RefreshUpgradeLvls();
        if (PlayerPrefs.GetInt("POWER_SET_" + mapIndex, 0) != 0)
            startingMapPower = PlayerPrefs.GetInt("STARTING_POWER_" + mapIndex, 0);
        else
        {
            // Stored once per map index and reused on later starts, so upgrades bought since then
            // count as a gain over it.
            startingMapPower = Math.Min(boostsAccumulatePower, basePower);
            PlayerPrefs.SetInt("POWER_SET_" + mapIndex, 1);
            PlayerPrefs.SetInt("STARTING_POWER_" + mapIndex, startingMapPower);
        }
        _session.Attach(HandleGameRestart, null);
        // Computed again because the refresh above ran before startingMapPower was known. Levels
        // adding up to 5 with a base and start of 2 give 5 + 2 - 2 = 5.
        powerTmp = boostsAccumulatePower + basePower - startingMapPower;
    }

    public int GetBoostLvl(BoostType type)
    {
        foreach (var b in boosts)
            if (b.boostType == type) return b.GetLvl();
        return 1;
    }

    public string GetBoostLvlAfterReset(BoostType type)
    {
        foreach (var b in boosts)
            if (b.boostType == type) return b.GetBoostBonusForReset();
        return "1";
    }

    public void UpgradeBoost(BoostType type)
    {
        foreach (var b in boosts)
            if (b.boostType == type) { b.RaiseLvl(); return; }
    }

    public void RefreshUpgradeLvls()
    {
        int sum = 0;
        // The carMass level feeds the coin bonus instead, so it adds nothing to the launch power.
        foreach (var b in boosts)
            if (b.boostType != BoostType.carMass) sum += b.GetLvl();
        boostsAccumulatePower = sum;
        powerTmp = boostsAccumulatePower + basePower - startingMapPower;
    }

    /// <summary>Same as the refresh: the launch power follows the boost levels.</summary>
    public void SetProperPowerAccumulation() => RefreshUpgradeLvls();

    public void ResetProgress()
    {
        foreach (var b in boosts) b.ResetProgress();
    }

    private void HandleGameRestart()
    {
        if (Store.instance is null || isBoostUpdateShowed || boosts.Length == 0) return;
        // If the first boost is too dear, nothing is marked as shown and the hint is tried again
        // on the next restart.
        if (!boosts[0].CanBeBought()) return;
        boosts[0].SetDimmerAndArrowOn(true);
        FirstUpgradeHintShown?.Invoke();
        isBoostUpdateShowed = true;
        PlayerPrefs.SetInt("UpgradeBoostsShowed", 1);
    }

    public void SetRandomUpgradeForVideo()
    {
        if (!isBoostUpdateShowed)
        {
            foreach (var b in boosts) b.ShowBoostForVideo(false);
            return;
        }
        var store = Store.instance;
        boostsIndex.Clear();
        // Only boosts the player cannot pay for with coins are candidates; with no store, all of
        // them are.
        for (int i = 0; i < boosts.Length; i++)
            if (store is null || store.GetPlayerCoins() < boosts[i].GetActualPrice()) boostsIndex.Add(i);
        if (boostsIndex.Count == 0)
        {
            foreach (var b in boosts) b.ShowBoostForVideo(false);
            return;
        }
        // The draw picks a place in the candidate list, which is then turned into a boost index:
        // with candidates [0,2] a draw of 1 chooses boost 2.
        int chosen = boostsIndex[Rng.Range(0, boostsIndex.Count)];
        for (int i = 0; i < boosts.Length; i++)
        {
            var b = boosts[i];
            // The others receive false, so at most one offer is visible. If the chosen one has no
            // video ready or there is no connection, none is, and no second choice is made.
            b.ShowBoostForVideo(i == chosen && Application.InternetReachable && ORVEX.IsRewardedReady(b.adVariant.ToString()));
        }
    }
}
