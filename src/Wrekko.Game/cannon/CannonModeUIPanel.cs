using System.Globalization;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The menu's cannon-mode widget: the gem entry with its price, the free entry when the countdown has run out
/// (and always for the first entry), and the countdown to the next free entry.
/// </summary>
public sealed class CannonModeUIPanel : Component
{
    public static CannonModeUIPanel? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonModeUIPanel?> InstanceLocal = new();

    public const string TurnOnKey = "TURN_ON_CANNON_MODE";

    public GameObject? cannonFreeButton, cannonGemsButton, cannonGemsActiveButton, cannonFreeButtonOnInformationPopup;
    public Text? countDownText, diamondCost;
    public int diamondCostValue = CannonModeManager.DefaultGemsCost;
    public bool isFirstTry = true;
    /// <summary>The countdown's line, hidden while the free entry is open.</summary>
    public GameObject? countDownObj;

    private CannonModeManager? _manager;
    private Store? _store;

    protected override void Awake()
    {
        instance = this;
        cannonFreeButton?.SetActive(false);
    }

    protected override void Start()
    {
        cannonGemsButton?.SetActive(RemoteValues.FlagTrue(TurnOnKey));
        _manager = CannonModeManager.instance;
        if (_manager is not null) _manager.MinutesToGetFreeChanged += HandleMinutesChanged;
        LoadDiamondCostFromFirebase();
        _store = Store.instance;
        if (_store is not null)
        {
            _store.GemsAmountChanged += HandleGemsChanged;
            HandleGemsChanged(_store.GetPlayerGems());
        }
        Invoke(() =>
        {
            cannonGemsButton?.SetActive(RemoteValues.FlagTrue(TurnOnKey));
            RefreshData(CannonModeManager.instance?.minutesToGetAvailability ?? 0);
            LoadDiamondCostFromFirebase();
        }, 1f);
    }

    protected override void OnDestroy()
    {
        if (_manager is not null) _manager.MinutesToGetFreeChanged -= HandleMinutesChanged;
        if (_store is not null) _store.GemsAmountChanged -= HandleGemsChanged;
        if (instance == this) instance = null;
    }

    public void HandleMinutesChanged(int minutes) => RefreshData(minutes);

    public void LoadDiamondCostFromFirebase()
    {
        diamondCostValue = CannonModeManager.GemsCost();
        if (diamondCost is not null) diamondCost.Value = IntText.Of(diamondCostValue);
        if (_store is not null) HandleGemsChanged(_store.GetPlayerGems());
    }

    public void HandleGemsChanged(int gems) => cannonGemsActiveButton?.SetActive(gems >= diamondCostValue);

    public void RefreshData(int m)
    {
        if (m <= 0)
        {
            bool on = RemoteValues.FlagTrue(TurnOnKey);
            cannonGemsButton?.SetActive(on);
            cannonFreeButton?.SetActive(on);
        }
        else if (countDownText is not null)
        {
            // ticks every minute of play: written into the label's characters
            Span<char> buffer = stackalloc char[CountdownMaxChars];
            countDownText.SetChars(buffer[..WriteCountdown(m, buffer)]);
        }
        countDownObj?.SetActive(m > 0);
        if (!isFirstTry) return;
        if (PlayerPrefs.GetInt(CannonModeManager.FirstEntryKey, 0) != 0) isFirstTry = false;
        else
        {
            cannonFreeButton?.SetActive(true);
            cannonFreeButtonOnInformationPopup?.SetActive(true);
        }
    }

    /// <summary>The countdown as the widget shows it: "2:05", "8:00", and "00:07" under an hour.</summary>
    public static string Countdown(int m)
    {
        Span<char> buffer = stackalloc char[CountdownMaxChars];
        return new string(buffer[..WriteCountdown(m, buffer)]);
    }

    /// <summary>Room for the longest countdown: every hour of an int and the minutes.</summary>
    public const int CountdownMaxChars = 16;

    /// <summary>Writes <see cref="Countdown"/>'s text into <paramref name="into"/>; returns its length.</summary>
    public static int WriteCountdown(int m, Span<char> into)
    {
        int h = m / 60, r = m % 60, n;
        if (m >= 60) h.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        else { into[0] = '0'; into[1] = '0'; n = 2; }
        into[n++] = ':';
        into[n++] = (char)('0' + r / 10);
        into[n++] = (char)('0' + r % 10);
        return n;
    }
}
