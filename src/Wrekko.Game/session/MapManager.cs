/*
 * Keeps the current map index and the unlock flags, in fields and in PlayerPrefs, and loads map
 * scenes by name. Awake publishes the instance and the index provider; Start then reads the stored
 * state, settles which map to play and loads it. Later map changes go through LoadProperMap, which
 * stores the index before the scene loads. The arrays are parallel, so index i means the same map
 * in each; mapsToLoad sets the count, and the getters fall back to a default where a tuning array
 * is shorter.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Services;

namespace Wrekko.Game.Session;

/// <summary>The list of maps in play order, which are unlocked, which is played; loads a map's scene. Lives across loads.</summary>
public sealed class MapManager : Component
{
    public static MapManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<MapManager?> InstanceLocal = new();

    public string[] mapsToLoad = Array.Empty<string>();
    /// <summary>
    /// Holds 1 for unlocked and 0 for locked, the reverse of what the name suggests. Start rebuilds
    /// it from the store at the length of mapsToLoad.
    /// </summary>
    public int[] mapsLocked = Array.Empty<int>();
    public float[] mapsSpeedMultiplier = Array.Empty<float>();
    public Vector3[] forceOnRagdollBasedOnMap = Array.Empty<Vector3>();
    public float[] mapsTarget = Array.Empty<float>();
    public int mapToPlay;
    public bool forcespecificMap;
    public int forcingmap;
    public bool unlockAllMaps;
    public bool canShowEasterEggPopup;
    public bool isCannonModePopupShowed;

    protected override void Awake()
    {
        instance = this;
        OrvexEventsManager.MapIndexProvider = GetActualMapIndex;
        ORVEX.StartORVEX();
    }

    protected override void OnDestroy()
    {
        // Clears the shared references only while they still belong to this object, so destroying
        // an older manager does not unhook a newer one.
        if (instance != this) return;
        instance = null;
        OrvexEventsManager.MapIndexProvider = null;
    }

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        int n = mapsToLoad.Length;
        mapsLocked = new int[n];
        mapToPlay = PlayerPrefs.GetInt("MapToPlay", 0);
        int cannon = PlayerPrefs.GetInt("CANNON_MODE_POPUP_SHOWED", 0);
        isCannonModePopupShowed = cannon != 0;
        canShowEasterEggPopup = cannon == 0;
        for (int i = 0; i < n; i++)
        {
            var key = mapsToLoad[i] + "_isLocked";
            // A stored flag wins over the default; without one, only the first map starts unlocked
            // unless unlockAllMaps is set. Writing the result back gives readers that use another
            // default, such as LoadSceneButton, a stored value to find.
            mapsLocked[i] = PlayerPrefs.GetInt(key, unlockAllMaps || i == 0 ? 1 : 0);
            PlayerPrefs.SetInt(key, mapsLocked[i]);
        }
        // Opens the last map when the high score of the one before it reaches its target. With
        // five maps, the score of index 3 is compared with mapsTarget[3], and index 4 is unlocked.
        if (n >= 2)
        {
            var second = mapsToLoad[n - 2];
            if (PlayerPrefs.GetFloat("PlayerHighScore_" + second, 0f) >= TargetOf(n - 2))
                PlayerPrefs.SetInt(mapsToLoad[n - 1] + "_isLocked", 1);
        }
        // Forcing comes before the range check, so a forcingmap outside the list also falls back
        // to 0.
        if (forcespecificMap) mapToPlay = forcingmap;
        // a stored index from another version of the map list must not point past it
        if (mapToPlay < 0 || mapToPlay >= n) mapToPlay = 0;
        PlayerPrefs.SetInt("MapToPlay", mapToPlay);
        if (n > 0) LoadProperMap(mapsToLoad[mapToPlay]);
    }

    /// <summary>
    /// A missing target becomes float.MaxValue, which keeps a map without a target from counting as
    /// beaten.
    /// </summary>
    private float TargetOf(int i) => i < mapsTarget.Length ? mapsTarget[i] : float.MaxValue;

    public int GetActualMapIndex() => mapToPlay;

    public string GetActualMapName() => mapToPlay >= 0 && mapToPlay < mapsToLoad.Length ? mapsToLoad[mapToPlay] : "";

    /// <summary>How many maps are unlocked from the start of the list.</summary>
    public int getMaxUnlockedMap()
    {
        // Stops at the first locked map: flags 1, 1, 0, 1 give 2, and the unlocked map after the
        // gap is not counted.
        for (int i = 0; i < mapsLocked.Length; i++)
            if (mapsLocked[i] == 0) return i;
        return mapsLocked.Length;
    }

    public void LoadProperMap(string s)
    {
        int found = -1;
        // The loop runs to the end of the list, so of duplicate names the last index wins.
        for (int i = 0; i < mapsToLoad.Length; i++)
            if (mapsToLoad[i] == s) found = i;
        if (found < 0)
        {
            Log.Error($"No map named '{s}'.");
            return;
        }
        mapToPlay = found;
        PlayerPrefs.SetInt("MapToPlay", mapToPlay);
        LoadProperMap(mapToPlay);
    }

    public void LoadProperMap(int i)
    {
        // A bad index returns before anything is written, so the stored and the current map stay
        // as they were.
        if (i < 0 || i >= mapsToLoad.Length)
        {
            Log.Error($"No map with index {i}.");
            return;
        }
        PlayerPrefs.SetInt("MapToPlay", i);
        mapToPlay = i;
        SceneManager.LoadScene(mapsToLoad[i]);
    }

    public void ResetActualMap() => SceneManager.LoadScene(GetActualMapName());

    public Vector3 GetProperVector() =>
        mapToPlay >= 0 && mapToPlay < forceOnRagdollBasedOnMap.Length ? forceOnRagdollBasedOnMap[mapToPlay] : Vector3.Zero;

    public float GetSpeedMultiplier() =>
        mapToPlay >= 0 && mapToPlay < mapsSpeedMultiplier.Length ? mapsSpeedMultiplier[mapToPlay] : 1f;

    public float GetActualTarget() => TargetOf(mapToPlay);

    public void UnlockAllMaps()
    {
        for (int i = 0; i < mapsToLoad.Length; i++)
        {
            PlayerPrefs.SetInt(mapsToLoad[i] + "_isLocked", 1);
            if (i < mapsLocked.Length) mapsLocked[i] = 1;
        }
        // The flags must be stored before this event, because it makes the level buttons read them
        // again. Without a gate nothing is raised.
        var gate = PassSpecificLevel.instance;
        gate?.RaiseLvlUnlocked(gate.levelIndex);
    }

    public void ResetProgress()
    {
        PlayerPrefs.SetInt("MapToPlay", 0);
        PlayerPrefs.SetInt("lastLvlPassed", 0);
        if (mapsLocked.Length > 0) mapsLocked[0] = 1;
        for (int j = 0; j < mapsToLoad.Length; j++)
        {
            var name = mapsToLoad[j];
            PlayerPrefs.SetInt(name + "_milestone", 0);
            PlayerPrefs.SetFloat("PlayerHighScore_" + name, 0f);
            // The first map keeps its unlock flag, while its milestone and high score are cleared
            // like the rest.
            if (j >= 1)
            {
                PlayerPrefs.SetInt(name + "_isLocked", 0);
                if (j < mapsLocked.Length) mapsLocked[j] = 0;
            }
        }
    }

    /// <summary>Whether map <paramref name="i"/> is unlocked in the store.</summary>
    public bool IsUnlocked(int i) => i >= 0 && i < mapsToLoad.Length && PlayerPrefs.GetInt(mapsToLoad[i] + "_isLocked", i == 0 ? 1 : 0) > 0;
}
