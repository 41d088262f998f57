/*
 * Decides which gems are visible on the current map, saves the taken ones and announces them to
 * the scorer, sound and cannon code. Visibility is applied after a delay at start, again after the
 * first consent change, and at once when the session asks for a settings reload. These routes end
 * in GetReadyConfig unless the level always shows its gems. It loads the saved count, then shows
 * gems by their own keys or, once the count reaches the number of gems, by a random draw.
 * GemsObject calls CollectGem when the dummy touches it.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Cannon;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Economy;

/// <summary>
/// The map's gems: a taken gem stays gone on this map until all are taken; from then on a random share comes
/// back at every placement.
/// </summary>
public sealed class GemsManager : Component
{
    /// <summary>The session whose requests this follows, handed over by the map's builder.</summary>
    public GameManager? gameManager;
    /// <summary>
    /// The session actually subscribed to; OnDestroy unsubscribes from this one even if the public
    /// field was changed meanwhile.
    /// </summary>
    private GameManager? _requests;

    public static GemsManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<GemsManager?> InstanceLocal = new();

    public GemsObject[] gemsObjects = Array.Empty<GemsObject>();
    public int gemsCollected;
    public int mapindex;
    public bool gemsAlwaysActiveOnLvl;
    public List<int> objectsIndex = new();
    public int tmpIndex;

    public const string ShowKey = "SHOW_GEMS";
    public const string ShareKey = "GEMS_PERCENTAGE_TO_SHOW";
    public const float DefaultShare = 0.5f;
    public const float ShowDelay = 1.5f;

    /// <summary>
    /// A gem taken this run, with its worth: the scorer shows the "gem_collected" banner (no coins) and counts
    /// the gems for the run's payout on this.
    /// </summary>
    public event Action<int>? GemCollectedForRun;

    private readonly List<int> _drawn = new();
    /// <summary>
    /// Non-null only while subscribed, which makes a second unsubscribe harmless.
    /// </summary>
    private IConsentService? _consent;

    protected override void Awake()
    {
        instance = this;
        _consent = ConsentService.Instance;
        if (_consent is not null) _consent.ConsentStatusChanged += HandleConsent;
    }

    protected override void Start()
    {
        _requests = gameManager;
        if (_requests is not null) _requests.RemoteSettingsReloadRequested += GetReadyConfig;
        StartCoroutine(ShowLater());
    }

    protected override void OnDestroy()
    {
        if (_requests is not null) _requests.RemoteSettingsReloadRequested -= GetReadyConfig;
        UnsubscribeConsent();
        if (instance == this) instance = null;
    }

    private void HandleConsent(ConsentType type, ConsentStatus status)
    {
        // Only the first change is followed, whatever its type or status: the handler removes
        // itself, then the gems are placed anew after the usual delay.
        UnsubscribeConsent();
        // A coroutine is started only while this component is active and enabled.
        if (IsActiveAndEnabled) StartCoroutine(ShowLater());
    }

    private void UnsubscribeConsent()
    {
        if (_consent is not null) _consent.ConsentStatusChanged -= HandleConsent;
        _consent = null;
    }

    private System.Collections.IEnumerator ShowLater()
    {
        yield return WaitForSeconds.Of(ShowDelay);
        ShowGems();
    }

    public void ShowGems()
    {
        if (gemsAlwaysActiveOnLvl) { ShowAll(); return; }
        GetReadyConfig();
    }

    /// <summary>Re-applies the gem visibility at once (the session asks for it when it re-reads its settings).</summary>
    public void GetReadyConfig()
    {
        // Checked here too, because the session's reload request calls this method without passing
        // through ShowGems.
        if (gemsAlwaysActiveOnLvl) { ShowAll(); return; }
        if (RemoteValues.FlagTrue(ShowKey))
        {
            RefreshMapIndex();
            gemsCollected = PlayerPrefs.GetInt(PickupPlacement.GemsCountKey(mapindex), 0);
            SetIndexAndTurnOnBasedOnThat();
        }
        else foreach (var g in gemsObjects) g.SetShown(false);
    }

    private void RefreshMapIndex()
    {
        // Saved keys are per map, so the index is refreshed before they are read or written;
        // without a map manager the old one stays.
        if (MapManager.instance is { } mm) mapindex = mm.GetActualMapIndex();
    }

    private void ShowAll()
    {
        for (int i = 0; i < gemsObjects.Length; i++)
        {
            // Each gem needs its array position, since CollectGem uses it for the saved key and to
            // hide the gem.
            gemsObjects[i].gemIndex = i;
            gemsObjects[i].SetShown(true);
        }
    }

    public void SetIndexAndTurnOnBasedOnThat()
    {
        if (gemsAlwaysActiveOnLvl) { ShowAll(); return; }
        RefreshMapIndex();
        if (gemsCollected >= gemsObjects.Length) { ActivateGemsOnMap(gemsCollected); return; }
        for (int i = 0; i < gemsObjects.Length; i++)
        {
            gemsObjects[i].gemIndex = i;
            // Only a saved 1 hides a gem; a missing key reads as 0 and shows it.
            gemsObjects[i].SetShown(PlayerPrefs.GetInt(PickupPlacement.GemKey(mapindex, i), 0) != 1);
        }
    }

    /// <summary>All gems were taken: a random share of them comes back.</summary>
    public void ActivateGemsOnMap(int x)
    {
        int n = gemsObjects.Length;
        if (x < n) return;
        int k = PickupPlacement.ReappearCount(RemoteValues.Float(ShareKey, DefaultShare), n);
        for (int i = 0; i < n; i++)
        {
            gemsObjects[i].gemIndex = i;
            // Clears the previous draw before the new one is shown; SetShown(true) below also
            // makes a gem takeable again.
            gemsObjects[i].SetShown(false);
        }
        PickupPlacement.Draw(k, n, objectsIndex, _drawn);
        foreach (int i in _drawn)
        {
            tmpIndex = i;
            gemsObjects[i].SetShown(true);
        }
    }

    public void CollectGem(int x, int y)
    {
        // Both keys below are built from the index, so it must be current before the gem is saved.
        RefreshMapIndex();
        PlayerPrefs.SetInt(PickupPlacement.GemKey(mapindex, x), 1);
        gemsCollected++;
        PlayerPrefs.SetInt(PickupPlacement.GemsCountKey(mapindex), gemsCollected);
        // The key and count are saved even for an index outside the array; only hiding needs a
        // valid one.
        if (x >= 0 && x < gemsObjects.Length) gemsObjects[x].GameObject.SetActive(false);
        CannonEndGameBehaviour.instance?.AddGemsToReward(1);
        if (SoundManager.instance is { } sounds) sounds.PlayAudioOneShot(EndScreenSummary.instance?.gemGet ?? sounds.coins);
        if (DistanceManager.instance is { } scorer)
        {
            scorer.ShowBigEvent("gem_collected", y);
            scorer.IncreaseGemsCollected(y);
            // Raised only when a scorer exists, and after it has counted the gem, so listeners
            // find its total up to date.
            GemCollectedForRun?.Invoke(y);
        }
    }
}
