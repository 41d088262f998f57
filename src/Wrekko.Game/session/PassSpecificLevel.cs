using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;

namespace Wrekko.Game.Session;

/// <summary>The level gate on a course: the dummy flying through unlocks the next map.</summary>
public sealed class PassSpecificLevel : Component
{
    public static PassSpecificLevel? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<PassSpecificLevel?> InstanceLocal = new();

    /// <summary>Index of the next map.</summary>
    public int levelIndex;
    public int passlevelReward;

    public event Action<int>? lvlUnlocked;
    public event Action? lastLvlPassed;

    /// <summary>Bonus of a passed gate (coins, caption key), for the scorer's big-event banner.</summary>
    /// <summary>Where the gate's bonus goes; the map's builder hands the same channel to the scorer.</summary>
    public BonusChannel? bonuses;

    protected override void Awake()
    {
        instance = this;
        if (MapManager.instance is { } mm) levelIndex = mm.GetActualMapIndex() + 1;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal void RaiseLvlUnlocked(int index) => lvlUnlocked?.Invoke(index);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == Layers.Ragdoll) RagdollEntered();
    }

    /// <summary>A body of the dummy entered the gate.</summary>
    public void RagdollEntered()
    {
        var mm = MapManager.instance;
        int maps = mm?.mapsToLoad.Length ?? 0;
        if (levelIndex >= maps)
        {
            if (PlayerPrefs.GetInt("lastLvlPassed", 0) > 0) return;
            PlayerPrefs.SetInt("lastLvlPassed", 1);
            lastLvlPassed?.Invoke();
            return;
        }
        var key = LockKey(mm!.mapsToLoad[levelIndex]);
        if (PlayerPrefs.GetInt(key, 0) > 0) return;
        PlayerPrefs.SetInt(key, 1);
        if (levelIndex < mm.mapsLocked.Length) mm.mapsLocked[levelIndex] = 1;
        ORVEX.SendEvent("LEVEL_" + levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_WON");
        lvlUnlocked?.Invoke(levelIndex);
        bonuses?.Raise(passlevelReward, "level_completed");
    }

    // every body of the dummy passing the gate asks; the key is made once per map name
    private string? _lockKey, _lockKeyMap;
    private string LockKey(string map)
    {
        if (!ReferenceEquals(map, _lockKeyMap)) { _lockKey = map + "_isLocked"; _lockKeyMap = map; }
        return _lockKey!;
    }

    public void ResetProgress() => PlayerPrefs.SetInt("lastLvlPassed", 0);
}
