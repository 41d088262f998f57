/*
 * Carries the player from the menu into the cannon scene and survives scene loads, because Awake
 * marks its object as kept. Start subscribes to the clock, works out the minutes left from the
 * stored entry stamp and reads the gem price; after that a minute tick lowers the countdown and a
 * received date recomputes it. The free, gem, coin and video entries settle their own cost, raise
 * Entered and then call EnterCannonMode, which sets _entering and loads the scene after a short
 * delay.
 */
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The way into cannon mode, kept across scene loads: the countdown to the next free entry on the clock's minute
/// tick, the entry prices, and the entries for free, for gems, for coins or for a rewarded video.
/// </summary>
public sealed class CannonModeManager : Component
{
    public static CannonModeManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonModeManager?> InstanceLocal = new();

    public const string LastEnteredKey = "CANNON_LAST_TIME_ENTERED";
    public const string FirstEntryKey = "FIRST_CANNON_ENTRY";
    public const string PopupShowedKey = "CANNON_MODE_POPUP_SHOWED";
    public const string IntervalKey = "CANNON_MODE_INTERVAL";
    public const string GemsCostKey = "CANNON_ENTRY_GEMS_COST";
    /// <summary>
    /// In minutes: 480 puts eight hours between free entries.
    /// </summary>
    public const int DefaultInterval = 480;
    public const int DefaultGemsCost = 20;
    public const float LoadDelay = 1f;

    public string sceneryToLoad = CannonScene.SceneName;
    public int priceInGems = DefaultGemsCost;
    public int priceInCoins = 5000;
    public bool canBeEnteredByVideo = true;
    public int availabilityInterval = DefaultInterval;
    public int minutesToGetAvailability;
    public AudioSource? negativeButton;

    public event Action<int>? MinutesToGetFreeChanged;
    /// <summary>An entry went through: how ("free", "gems", "coins" or "video") and what it cost.</summary>
    public event Action<string, int, int>? Entered;

    private TimeManager? _clock;
    private bool _entering;
    private readonly RewardedVideo _video = new();

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Hidden until the countdown is known; the panel's RefreshData shows it again at zero
        // minutes or for an unused first entry.
        CannonModeUIPanel.instance?.cannonFreeButton?.SetActive(false);
        // Kept in a field so that OnDestroy unsubscribes from this same clock, whatever
        // TimeManager.instance holds by then.
        _clock = TimeManager.instance;
        if (_clock is not null)
        {
            _clock.MinutesChanged += HandleMinutesChanged;
            _clock.LastTimeDateReceivedDateTime += SetAvailabilityIntervalBasedOnLastTimeEntry;
        }
        // Computes the countdown at once from local time instead of waiting for the clock's first
        // event.
        SetAvailabilityIntervalBasedOnLastTimeEntry(LocalTime.Now);
        MinutesToGetFreeChanged?.Invoke(minutesToGetAvailability);
        LoadPricesFromConfig();
    }

    protected override void OnDestroy()
    {
        if (_clock is not null)
        {
            _clock.MinutesChanged -= HandleMinutesChanged;
            _clock.LastTimeDateReceivedDateTime -= SetAvailabilityIntervalBasedOnLastTimeEntry;
        }
        _video.Abandon();
        if (instance == this) instance = null;
    }

    public void HandleMinutesChanged(int minutes)
    {
        // The clock's own minute value is ignored: a call counts as one minute. Once the count is
        // zero or below, ticks neither lower it nor raise the event.
        if (minutesToGetAvailability <= 0) return;
        minutesToGetAvailability--;
        MinutesToGetFreeChanged?.Invoke(minutesToGetAvailability);
    }

    public void SetAvailabilityIntervalBasedOnLastTimeEntry(DateTime now)
    {
        availabilityInterval = RemoteValues.Int(IntervalKey, DefaultInterval);
        if (PlayerPrefs.GetString(LastEnteredKey, "").Length > 0)
        {
            // a stamp that cannot be read or lies ahead counts as just entered (the clock's own rule)
            var away = LocalTime.TimeAway(LastEnteredKey, now);
            // Whole minutes away come off the interval: with 480, being away 125.9 minutes leaves
            // 355, and 600 minutes gives -120, which FreeEntryOpen also treats as open.
            long left = availabilityInterval - (long)away.TotalMinutes;
            // Computed as long and clamped, so a very long absence cannot wrap round into a long
            // positive wait.
            minutesToGetAvailability = (int)Math.Clamp(left, int.MinValue, int.MaxValue);
        }
        else LoadIntervalInfoFromConfig();
        MinutesToGetFreeChanged?.Invoke(minutesToGetAvailability);
    }

    /// <summary>
    /// Restarts the wait with a full interval and writes the stamp that later recalculations count
    /// from. It raises no event itself; SetAvailabilityIntervalBasedOnLastTimeEntry does that after
    /// calling it.
    /// </summary>
    public void LoadIntervalInfoFromConfig()
    {
        availabilityInterval = RemoteValues.Int(IntervalKey, DefaultInterval);
        minutesToGetAvailability = availabilityInterval;
        LocalTime.Store(LastEnteredKey);
    }

    public void LoadPricesFromConfig() => priceInGems = GemsCost();

    /// <summary>The remote gem price; a negative one would pay gems for an entry, so it takes the fallback.</summary>
    public static int GemsCost()
    {
        int v = RemoteValues.Int(GemsCostKey, DefaultGemsCost);
        // Zero passes, and EnterWithGems then charges nothing.
        if (v >= 0) return v;
        Log.Warning($"{GemsCostKey} is {v}; a price cannot be negative, {DefaultGemsCost} is used.");
        return DefaultGemsCost;
    }

    /// <summary>The free entry is open: the countdown has run out, or the first entry has not been used.</summary>
    public bool FreeEntryOpen => minutesToGetAvailability <= 0 || PlayerPrefs.GetInt(FirstEntryKey, 0) == 0;

    public void EnterCannonModeForFree()
    {
        if (_entering) return;
        SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.normalButtonSound);
        // Uses up the first-entry right; from here on FreeEntryOpen depends on the countdown
        // alone.
        PlayerPrefs.SetInt(FirstEntryKey, 1);
        PlayerPrefs.SetInt(PopupShowedKey, 1);
        if (MapManager.instance is { } maps) maps.canShowEasterEggPopup = false;
        // Restarts the countdown at the moment of entry, so the next free one is a full interval
        // away.
        LoadIntervalInfoFromConfig();
        ORVEX.SendEvent("CANNON_ENTERED_FOR_FREE");
        Entered?.Invoke("free", 0, 0);
        EnterCannonMode();
    }

    /// <summary>
    /// A paid entry leaves the entry stamp and the countdown alone, so buying in does not delay the
    /// next free entry.
    /// </summary>
    public void EnterWithGems()
    {
        if (_entering || Store.instance is not { } store) return;
        // A shortage is refused before anything is charged or recorded; a balance equal to the
        // price is enough.
        if (store.GetPlayerGems() < priceInGems)
        {
            Refuse();
            return;
        }
        SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.normalButtonSound);
        ORVEX.SendEvent("CANNON_ENTERED_WITH_GEMS");
        PlayerPrefs.SetInt(PopupShowedKey, 1);
        if (MapManager.instance is { } maps) maps.canShowEasterEggPopup = false;
        store.DecreaseGems(priceInGems);
        Entered?.Invoke("gems", 0, priceInGems);
        EnterCannonMode();
    }

    /// <summary>
    /// Too few coins end the call before anything is charged, without the refusal sound the gem
    /// entry plays.
    /// </summary>
    public void EnterWithCoins()
    {
        if (_entering || Store.instance is not { } store || store.GetPlayerCoins() < priceInCoins) return;
        store.DecreaseCoins(priceInCoins);
        Entered?.Invoke("coins", priceInCoins, 0);
        EnterCannonMode();
    }

    /// <summary>
    /// Nothing is announced or loaded until the success callback runs; a cancelled video only plays
    /// the refusal sound. The Waiting check keeps a second press from asking for another video.
    /// </summary>
    public void TryToEnterCannonModeForVideo()
    {
        if (_entering || _video.Waiting) return;
        _video.Show(nameof(adVariants.COINS_MULTIPLIER_ON_SUMMARY), HandleVideoSuccess, HandleVideoCancel);
    }

    private void HandleVideoSuccess()
    {
        Entered?.Invoke("video", 0, 0);
        EnterCannonMode();
    }

    private void HandleVideoCancel() => Refuse();

    private void Refuse()
    {
        if (negativeButton is not null) { negativeButton.Stop(); negativeButton.Play(); }
    }

    /// <summary>True from an accepted entry until the cannon scene has loaded.</summary>
    public bool Entering => _entering;

    public void EnterCannonMode()
    {
        // one entry at a time: a second press during the wait would charge again
        if (_entering) return;
        _entering = true;
        if (BannersManager.instance is { } banners)
        {
            banners.HideZephyl();
            ORVEX.HideBanner();
        }
        EndScreenSummary.instance?.TurnOnDimmerToBlack(true);
        StartCoroutine(LoadLater());
    }

    private System.Collections.IEnumerator LoadLater()
    {
        // Waits in real seconds, so a paused or slowed game clock cannot hold up the load.
        yield return WaitForSecondsRealtime.Of(LoadDelay);
        // Must be cleared here because this object outlives the scene change: left set, it would
        // block later entries after the player returns to the menu.
        _entering = false;
        SceneManager.LoadScene(sceneryToLoad);
    }
}
