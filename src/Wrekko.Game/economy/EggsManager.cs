/*
 * Decides which eggs are visible on the current map and records the ones taken. After a delay the
 * start coroutine calls ShowEggs, which checks a remote flag and loads the saved count. While that
 * count is below the number of eggs, each egg's own saved key decides; from then on a random draw
 * does. A cracked egg reports back through CollectEGG, which saves its key and the count and
 * passes the coins to the scorer.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Economy;

/// <summary>The map's hidden eggs: placed like the gems, each pays coins once when the dummy cracks it.</summary>
public sealed class EggsManager : Component
{
    public static EggsManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<EggsManager?> InstanceLocal = new();

    public Egg[] eggObjects = Array.Empty<Egg>();
    public int eggsCollected;
    public int mapindex;
    public List<int> objectsIndex = new();
    public int tmpIndex;

    public const string ShowKey = "SHOW_EGGS";
    public const string ShareKey = "EGG_PERCENTAGE_TO_SHOW";
    public const float DefaultShare = 0.5f;

    private readonly List<int> _drawn = new();

    protected override void Awake() => instance = this;

    protected override void Start() => StartCoroutine(ShowLater());

    protected override void OnDestroy()
    {
        // A manager destroyed late must not clear the reference to one that has already replaced
        // it.
        if (instance == this) instance = null;
    }

    private System.Collections.IEnumerator ShowLater()
    {
        yield return WaitForSeconds.Of(GemsManager.ShowDelay);
        ShowEggs();
    }

    public void ShowEggs()
    {
        if (RemoteValues.FlagTrue(ShowKey))
        {
            RefreshMapIndex();
            eggsCollected = PlayerPrefs.GetInt(PickupPlacement.EggsCountKey(mapindex), 0);
            SetIndexAndTurnOnBasedOnThat();
        }
        else foreach (var e in eggObjects) e.GameObject.SetActive(false);
    }

    private void RefreshMapIndex()
    {
        // Without a map manager the last known index stays in use.
        if (MapManager.instance is { } mm) mapindex = mm.GetActualMapIndex();
    }

    private static void Show(Egg e, bool shown)
    {
        e.GameObject.SetActive(shown);
        // ShowUp clears the collected flag and turns the collider on, so a returning egg can be
        // cracked again.
        if (shown) e.ShowUp();
    }

    public void SetIndexAndTurnOnBasedOnThat()
    {
        RefreshMapIndex();
        if (eggsCollected >= eggObjects.Length) { ActivateGemsOnMap(eggsCollected); return; }
        for (int i = 0; i < eggObjects.Length; i++)
        {
            eggObjects[i].gemIndex = i;
            // A key never written reads as 0, so an egg not yet found is shown.
            Show(eggObjects[i], PlayerPrefs.GetInt(PickupPlacement.EggKey(mapindex, i), 0) != 1);
        }
    }

    /// <summary>All eggs were found: a random share of them comes back.</summary>
    public void ActivateGemsOnMap(int x)
    {
        int n = eggObjects.Length;
        if (x < n) return;
        int k = PickupPlacement.ReappearCount(RemoteValues.Float(ShareKey, DefaultShare), n);
        for (int i = 0; i < n; i++)
        {
            eggObjects[i].gemIndex = i;
            // Hide all first, so that eggs left over from an earlier draw don't add to the new
            // share.
            eggObjects[i].GameObject.SetActive(false);
        }
        PickupPlacement.Draw(k, n, objectsIndex, _drawn);
        foreach (int i in _drawn)
        {
            tmpIndex = i;
            Show(eggObjects[i], true);
        }
    }

    public void CollectEGG(int x, int reward)
    {
        RefreshMapIndex();
        PlayerPrefs.SetInt(PickupPlacement.EggKey(mapindex, x), 1);
        // The count isn't reset after a full set, so eggs taken later leave it at or above the
        // array length and the random draw stays in force.
        eggsCollected++;
        PlayerPrefs.SetInt(PickupPlacement.EggsCountKey(mapindex), eggsCollected);
        DistanceManager.instance?.AddBonusForEventWithBigEvent(reward, "easter_egg");
    }
}
