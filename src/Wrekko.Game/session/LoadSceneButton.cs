/*
 * Shows one map as locked, current or reachable, and loads it after a click. Start subscribes to
 * the gate's lvlUnlocked event, so the two images follow the stored unlock flag. LoadScene then
 * reads those images, not the store, to decide whether a click counts. An accepted click darkens
 * the screen and starts loadMap, which hands over to MapManager.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Scoring;

namespace Wrekko.Game.Session;

/// <summary>One map's button in the level list: locked, current, or a way to go there.</summary>
public sealed class LoadSceneButton : Component
{
    public int indexSceneToLoad;
    public string sceneNameToLoad = "";
    public GameObject? goImage, lockedImage;
    private PassSpecificLevel? _gate;
    private bool _loading;


    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += LoadScene;
    }

    protected override void Start()
    {
        _gate = PassSpecificLevel.instance;
        if (_gate is not null) _gate.lvlUnlocked += HandleLvlUnlocked;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_gate is not null) _gate.lvlUnlocked -= HandleLvlUnlocked;
    }

    private void HandleLvlUnlocked(int levelIndex) => Refresh();

    public void Refresh()
    {
        var mm = MapManager.instance;
        string name = mm is not null && indexSceneToLoad < mm.mapsToLoad.Length ? mm.mapsToLoad[indexSceneToLoad] : sceneNameToLoad;
        // Despite the key's name, a value above 0 means unlocked; 0 or a missing key shows the
        // lock.
        if (PlayerPrefs.GetInt(name + "_isLocked", 0) <= 0)
        {
            lockedImage?.SetActive(true);
            goImage?.SetActive(false);
            return;
        }
        lockedImage?.SetActive(false);
        bool current = mm is not null && mm.GetActualMapIndex() == indexSceneToLoad;
        goImage?.SetActive(!current);
    }

    public void LoadScene()
    {
        // _loading stays set after an accepted click, so more clicks during the one-second wait
        // start no second load.
        if (lockedImage is { ActiveSelf: true } || goImage is not { ActiveSelf: true } || _loading) return;
        _loading = true;
        EndScreenSummary.instance?.TurnOnDimmerToBlack(true);
        StartCoroutine(loadMap());
    }

    private System.Collections.IEnumerator loadMap()
    {
        yield return WaitForSecondsRealtime.Of(1f);
        var mm = MapManager.instance;
        if (mm is null) yield break;
        // A name set on the button wins; the index is used only when the name is empty.
        if (!string.IsNullOrEmpty(sceneNameToLoad)) mm.LoadProperMap(sceneNameToLoad);
        else mm.LoadProperMap(indexSceneToLoad);
    }
}
