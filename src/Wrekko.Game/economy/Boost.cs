/*
 * Keeps one boost's level, derives its price from it and decides whether its button can be used.
 * Awake loads the level from preferences and wires the buttons; Start subscribes to the store,
 * whose coin changes re-run the affordability check. A coin purchase goes through BoostsManager to
 * RaiseLvl, a video one through RaiseLvlForVideo, and both end in GainLevel, which saves, reprices
 * and has the manager recompute the launch power. Any code that changes lvl has to follow with the
 * same save, price and refresh steps.
 */
using System.Globalization;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Economy;

/// <summary>One upgradable boost behind its menu button: level, price, affordability and the video upgrade.</summary>
public sealed class Boost : Component
{
    public BoostType boostType;
    public int lvl = 1;
    public int basicPrice = 100, priceMultiplier = 2;
    public float priceMultiplierFromConfig = 1f;
    public int actualPrice;
    public Text? levelTxt, actualPriceTxt, bonusTxt;
    public ScalePunch? levelAddedAnim;
    public GameObject? grayScaleButton;
    /// <summary>Surface whose bounciness follows the level (the dummy's skin, for the bounce boost).</summary>
    public PhysicMaterial? physicMaterial;
    public float bouncinessMultiplier = 0.00875f;
    public Store? storeInstance;
    public bool canBeBought;
    public adVariants adVariant;
    public Button? upgradeForMoney, upgradeForVideo;
    public GameObject? dimmer, buyThisArrow;

    public event Action? NotEnoughCoins;

    /// <summary>
    /// Remembers the store actually subscribed to, so OnDestroy unsubscribes from that one even if
    /// the public storeInstance has been reassigned.
    /// </summary>
    private Store? _subscribedStore;
    private readonly RewardedVideo _video = new();

    protected override void Awake()
    {
        priceMultiplierFromConfig = 1f;
        Load();
        Save();
        // the surface itself keeps bounciness at 1 at most: more would add energy at every contact
        if (physicMaterial is not null) physicMaterial.Bounciness = bouncinessMultiplier * lvl;
        // The click goes through the manager, which looks the boost up by type and calls its
        // RaiseLvl; without a manager the button does nothing.
        if (upgradeForMoney is not null) upgradeForMoney.OnClick += () => BoostsManager.instance?.UpgradeBoost(boostType);
        if (upgradeForVideo is not null) upgradeForVideo.OnClick += RaiseLvlForVideo;
    }

    protected override void Start()
    {
        if (storeInstance is not null)
        {
            _subscribedStore = storeInstance;
            storeInstance.CoinsAmountChanged += HandleCoinsAmountChanged;
        }
        CalculatePrice();
    }

    protected override void OnDestroy()
    {
        if (_subscribedStore is not null) _subscribedStore.CoinsAmountChanged -= HandleCoinsAmountChanged;
        _video.Abandon();
    }

    private void Load()
    {
        // The enum member's name is the preference key, so renaming a BoostType member would lose
        // the saved level. A missing key gives level 1.
        lvl = PlayerPrefs.GetInt(boostType.ToString(), 1);
        if (boostType == BoostType.carMass) ShowMassBonus();
        SetLevelText(false);
        CalculatePrice();
    }

    private void ShowMassBonus()
    {
        // the summary's boost line and the reset-bonus text follow the coin-bonus level
        EndScreenSummary.instance?.SetBonusFromBoostOnEndScreen(lvl * 10);
        ShowBonusValue.instance?.GetValueForBonus();
        // Each level is worth ten percent, so level 3 reads "+30%".
        if (bonusTxt is not null) bonusTxt.Value = "+" + (lvl * 10).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Save()
    {
        PlayerPrefs.SetInt(boostType.ToString(), lvl);
        // With the default multiplier the cap takes hold at level 115: 114 gives 0.9975, 115 would
        // give 1.00625.
        if (physicMaterial is not null) physicMaterial.Bounciness = MathF.Min(bouncinessMultiplier * lvl, 1f);
    }

    public int GetLvl() => lvl;
    public int GetActualPrice() => actualPrice;
    public bool CanBeBought() => canBeBought;

    public void CalculatePrice()
    {
        float m = RemoteValues.Float("UPGRADES_MULTIPLIER", 1f);
        // The remote value can raise prices but not lower them; anything under 1 counts as 1.
        if (m < 1f) m = 1f;
        priceMultiplierFromConfig = m;
        // Level 1 costs the plain base price and the multiplier joins from level 2: with 100 and 2
        // the prices run 100, 400, 600. The cast to long keeps the product from overflowing int at
        // high levels.
        long raw = lvl <= 1 ? basicPrice : (long)lvl * basicPrice * priceMultiplier;
        actualPrice = (int)Math.Min(m * raw, int.MaxValue);
        if (actualPriceTxt is not null) actualPriceTxt.Value = actualPrice.ToString(CultureInfo.InvariantCulture);
        var store = storeInstance;
        // A new price can change the answer without any coin change, so affordability is checked
        // again here.
        if (store is not null) HandleCoinsAmountChanged(store.GetPlayerCoins());
        else Log.Error("store is not initialized");
    }

    private void HandleCoinsAmountChanged(int x)
    {
        if (x >= actualPrice)
        {
            grayScaleButton?.SetActive(false);
            canBeBought = true;
            // An affordable boost drops its video offer. The other branch does not bring one up;
            // BoostsManager picks who gets it.
            ShowBoostForVideo(false);
        }
        else
        {
            grayScaleButton?.SetActive(true);
            canBeBought = false;
        }
    }

    public void SetLevelText(bool anim)
    {
        if (levelTxt is not null) levelTxt.Value = lvl.ToString(CultureInfo.InvariantCulture);
        if (boostType == BoostType.carMass) ShowMassBonus();
        if (anim) levelAddedAnim?.Play();
    }

    private void PlayTypeSound()
    {
        var sm = SoundManager.instance;
        if (sm is null) return;
        sm.PlayAudioOneShot(boostType switch
        {
            BoostType.carSpeed => sm.engingeButton,
            BoostType.carMass => sm.tireTractionButton,
            _ => sm.bounceButton,
        });
    }

    /// <summary>The coin upgrade.</summary>
    public void RaiseLvl()
    {
        var store = storeInstance;
        if (store is null) return;
        if (store.GetPlayerCoins() < actualPrice)
        {
            NotEnoughCoins?.Invoke();
            return;
        }
        // Paid before GainLevel, which reprices the boost: from level 1 with the default numbers,
        // charging afterwards would take 400 instead of 100.
        store.DecreaseCoins(actualPrice);
        GainLevel();
        SetDimmerAndArrowOn(false);
        TurnOnAfterFirstUpgrade.instance?.SetAfterFirstUpgradeAndTurnOnProperObjects();
        SendUpgradeEvent(UpgradeCurrency.coins);
        BoostsManager.instance?.NoteUpgradeBought();
    }

    /// <summary>The video upgrade, bound to its button.</summary>
    public void RaiseLvlForVideo()
    {
        GameManager.Interstitials?.TryToResetTime("INTERSTITIAL_UPGRADE_RESET");
        // a tap while one is awaited asks again: the facade may not have been ready for the first
        _video.Abandon();
        // The level is granted inside the callback, so a video that never calls back changes
        // nothing.
        _video.Show(adVariant.ToString(), () =>
        {
            GainLevel();
            SendUpgradeEvent(UpgradeCurrency.ad);
        });
    }

    /// <summary>One level up: the level text pops, the type's sound plays, and level, price and power follow.</summary>
    private void GainLevel()
    {
        // Raised first, because the text, the saved value, the price and the manager's sum below
        // all read it.
        lvl++;
        SetLevelText(true);
        PlayTypeSound();
        Save();
        CalculatePrice();
        BoostsManager.instance?.RefreshUpgradeLvls();
    }

    public void ShowBoostForVideo(bool b)
    {
        if (upgradeForVideo is null) return;
        if (!b) { upgradeForVideo.GameObject.SetActive(false); return; }
        // With no video ready the button keeps its current state; hiding it takes a call with
        // false.
        if (ORVEX.IsRewardedReady(adVariant.ToString())) upgradeForVideo.GameObject.SetActive(true);
    }

    public void SetDimmerAndArrowOn(bool b)
    {
        dimmer?.SetActive(b);
        buyThisArrow?.SetActive(b);
    }

    public void ResetProgress()
    {
        // The coin-bonus boost keeps a configured share of its level while the others fall back to
        // 1: level 7 at 50 percent becomes 4.
        lvl = boostType == BoostType.carMass ? SetValueByPercentageFromConfig(lvl) : 1;
        SetLevelText(true);
        Save();
        CalculatePrice();
        BoostsManager.instance?.RefreshUpgradeLvls();
        SendUpgradeEvent(UpgradeCurrency.editor);
    }

    /// <summary>
    /// Previews the bonus left after a reset without touching lvl; level 7 at 50 percent gives
    /// "40".
    /// </summary>
    public string GetBoostBonusForReset() => (SetValueByPercentageFromConfig(lvl) * 10).ToString(CultureInfo.InvariantCulture);

    public void RaiseLvLForTotalyFree_DEBUG()
    {
        GainLevel();
        SendUpgradeEvent(UpgradeCurrency.editor);
    }

    public void DecreaseLvL()
    {
        // Level 1 is the floor, so lowering a level 1 boost leaves it there.
        lvl = Math.Max(1, lvl - 1);
        SetLevelText(false);
        PlayTypeSound();
        Save();
        CalculatePrice();
        BoostsManager.instance?.RefreshUpgradeLvls();
    }

    private void SendUpgradeEvent(UpgradeCurrency currency) =>
        OrvexEventsManager.LogUpgradeEvent(new Dictionary<string, object>
        {
            ["upgrade_name"] = boostType.ToString(),
            ["upgrade_currency"] = currency.ToString(),
        });

    public static int SetValueByPercentage(int basicVal, int val)
    {
        int p = Math.Clamp(val, 1, 100);
        int b = Math.Max(basicVal, 1);
        // Rounds up and never returns less than 1: 50 percent of 7 is 3.5 and gives 4, and a
        // percentage of 0 is first clamped to 1.
        return Math.Max((int)Math.Ceiling(p / 100.0 * b), 1);
    }

    public static int SetValueByPercentageFromConfig(int v) => SetValueByPercentage(v, RemoteValues.Int("BONUS_PERCENTAGE_AFTER_RESET", 100));

    /// <summary>
    /// 41 becomes 50, while an exact 40 stays 40.
    /// </summary>
    public static int RoundUpByTen(int i) => (int)Math.Ceiling(i / 10.0) * 10;
}
