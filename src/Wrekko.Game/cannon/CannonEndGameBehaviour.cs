/*
 * Keeps the coins and gems earned in a cannon game and leads the player from the last shot to the
 * exit. Hits and chests add to the collected amounts, and RefreshCoinsData derives the multiplied
 * ones and updates the texts. After the last shot comes the extra-shot offer or directly
 * OpenEndCannonPanel, then the chest reveal if a chest was opened, then the payout panel.
 * GetRewardForFree or GetRewardForVideo credits the wallet, and WaitAndGoToNormalMaps offers a
 * restart or returns to the map. Flags keep repeated presses from crediting, leaving or charging
 * twice.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Input;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The cannon game's scorekeeper and its end: the offer of one more shot, the chest reveal, the payout (normal or
/// multiplied for a video), the restart offer and the way back to the main maps; also the back key.
/// </summary>
public sealed class CannonEndGameBehaviour : Component
{
    public static CannonEndGameBehaviour? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonEndGameBehaviour?> InstanceLocal = new();

    public const string MultiplierKey = "CANNON_MODE_REW_MULTIPLIER";
    public const string GemsCostKey = "CANNON_ENTRY_GEMS_COST";
    public const string RestartOfferKey = "SHOW_RESTART_CANNON_OFFER";
    public const int NothingEarnedCoins = 1000;
    public const float EndDelayAfterLastShot = 5.5f;
    public const float EndDelayAfterExtraShot = 4f;

    public GameObject? oneMoreShotPropositionPanel, endCannonPanel, elementsChestPanel, restartCannonForGemsPanel;
    public GameObject? getRewardForVideo, getRewardForFree, iconForVideoOnRewardButton;
    public GameObject? FireButton;
    public GameObject? RestartNow_NotAvailable;
    public GameObject? tutorialPanel;
    public GameObject? blackDimmerTurnToBlack;
    /// <summary>
    /// The amounts earned so far, before any multiplier. CannonChests adds to them directly and
    /// then calls the refresh and change methods itself; other code can use AddCoinsToReward and
    /// AddGemsToReward.
    /// </summary>
    public int coinsCollected, gemsCollected;
    /// <summary>
    /// Derived by RefreshCoinsData and paid for a video. They go stale if the collected amounts
    /// change without a refresh.
    /// </summary>
    public int coinsRewardFinal, gemsRewardFinal;
    public int rewardMultiplier = 2;
    /// <summary>
    /// Start replaces this with CannonModeManager.GemsCost, and the same value is shown, compared
    /// with the balance and charged.
    /// </summary>
    public int gemsForRestartPrice = 20;
    public Text? gemsCollectedTxt, gemsMultipliedTxt, coinsCollectedTxt, coinsMultipliedTxt, multiplierTxt, gemsForRestartTxt;
    /// <summary>
    /// Set once a payout is claimed, also while its video is still pending. A cancelled video
    /// clears it so that the player can claim again.
    /// </summary>
    public bool isGettingReward;
    public string sceneToLoad = CannonScene.SceneName;
    public string comeBackToSpecificLevel = "";
    public GameObject? shipProposition, additionalShotProposition;
    /// <summary>
    /// Records which offer the shared panel shows: true for the ship, false for the extra shot. The
    /// back key reads it to choose what refusing means.
    /// </summary>
    public bool canOfferShip;
    public bool canShowRestartGamePopup;
    /// <summary>Objects that show the gem amounts (the texts and their marks).</summary>
    public GameObject? gemsCollectedObj, gemsMultipliedObj;
    /// <summary>Asks before the back key leaves a game that has earned something (it is paid only at the end).</summary>
    public GameObject? leaveConfirmPanel;
    public Text? leaveCoinsTxt, leaveGemsTxt;
    public GameObject? leaveGemsObj;

    public event Action<int>? GemsRewardAmountChanged;
    public event Action<int>? CoinsRewardAmountChanged;
    /// <summary>The payout reached the wallet: coins, gems and whether it was the multiplied one.</summary>
    public event Action<int, int, bool>? PayoutCredited;

    /// <summary>
    /// The shooter subscribed to in Start, kept so that OnDestroy unsubscribes from that same
    /// object even if the static instance has changed by then.
    /// </summary>
    private ForceOnCannon? _shooter;
    private readonly RewardedVideo _video = new();
    /// <summary>
    /// Starts at a value the multiplier is not expected to have, so the first refresh writes the
    /// caption.
    /// </summary>
    private int _shownMultiplier = int.MinValue;

    /// <summary>
    /// Clears the amounts and puts the panels into their opening state: fire button and tutorial
    /// on, offers, reveal, payout and questions off.
    /// </summary>
    protected override void Awake()
    {
        shipProposition?.SetActive(false);
        blackDimmerTurnToBlack?.SetActive(false);
        canOfferShip = true;
        instance = this;
        coinsCollected = gemsCollected = coinsRewardFinal = gemsRewardFinal = 0;
        isGettingReward = false;
        FireButton?.SetActive(true);
        tutorialPanel?.SetActive(true);
        elementsChestPanel?.SetActive(false);
        oneMoreShotPropositionPanel?.SetActive(false);
        endCannonPanel?.SetActive(false);
        restartCannonForGemsPanel?.SetActive(false);
        getRewardForVideo?.SetActive(false);
        getRewardForFree?.SetActive(false);
        leaveConfirmPanel?.SetActive(false);
    }

    protected override void Start()
    {
        _shooter = ForceOnCannon.instance;
        if (_shooter is not null)
        {
            _shooter.LastShotPerformed += HandleLastShotPerformed;
            _shooter.AdditionalShotPerformed += HandleAdditionalShotPerformed;
        }
        gemsForRestartPrice = CannonModeManager.GemsCost();
        canShowRestartGamePopup = RemoteValues.FlagTrue(RestartOfferKey);
        // Written after the price has been fetched above, otherwise the text would show the
        // field's initial value.
        if (gemsForRestartTxt is not null) gemsForRestartTxt.Value = IntText.Of(gemsForRestartPrice);
        RefreshCoinsData();
    }

    protected override void OnDestroy()
    {
        if (_shooter is not null)
        {
            _shooter.LastShotPerformed -= HandleLastShotPerformed;
            _shooter.AdditionalShotPerformed -= HandleAdditionalShotPerformed;
        }
        _video.Abandon();
        // The time scale is global, so a scene torn down while the leave question is open has to
        // restore it; otherwise the value 0 would outlive this component.
        ResumeAfterLeaveQuestion();
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (GameInput.BackPressed) UseNativeBackButton();
    }

    /// <summary>Objects that paid a hit this game.</summary>
    public int hitsCount;

    /// <summary>
    /// Adds a hit's coins and counts the hit. The refresh comes before the event so that listeners
    /// find the texts and multiplied amounts up to date.
    /// </summary>
    public void AddCoinsToReward(int i)
    {
        hitsCount++;
        coinsCollected += i;
        RefreshCoinsData();
        OnCoinsRewardChanged();
    }

    /// <summary>
    /// Like AddCoinsToReward for gems, except that hitsCount is left alone.
    /// </summary>
    public void AddGemsToReward(int i)
    {
        gemsCollected += i;
        RefreshCoinsData();
        OnGemsRewardChanged();
    }

    public void RefreshCoinsData()
    {
        // Read again on each refresh, so a changed remote value takes effect with the next hit or
        // panel. Without a remote value the factor is 2.
        rewardMultiplier = RemoteValues.Int(MultiplierKey, 2);
        // every hit refreshes: the caption is rebuilt only when the multiplier changed
        if (multiplierTxt is not null && rewardMultiplier != _shownMultiplier)
        {
            _shownMultiplier = rewardMultiplier;
            multiplierTxt.Value = "x" + rewardMultiplier;
        }
        // With 300 coins and a multiplier of 2 this gives 600. Mul computes in long and clamps:
        // 1,500,000,000 times 2 becomes 2,147,483,647 instead of a negative number.
        coinsRewardFinal = Mul(rewardMultiplier, coinsCollected);
        gemsRewardFinal = Mul(gemsCollected, rewardMultiplier);
        if (gemsCollectedTxt is not null) gemsCollectedTxt.Value = IntText.Of(gemsCollected);
        if (gemsMultipliedTxt is not null) gemsMultipliedTxt.Value = IntText.Of(gemsRewardFinal);
        bool gems = gemsCollected > 0;
        (gemsCollectedObj ?? gemsCollectedTxt?.GameObject)?.SetActive(gems);
        (gemsMultipliedObj ?? gemsMultipliedTxt?.GameObject)?.SetActive(gems);
        if (coinsCollectedTxt is not null) coinsCollectedTxt.Value = IntText.Of(coinsCollected);
        if (coinsMultipliedTxt is not null) coinsMultipliedTxt.Value = IntText.Of(coinsRewardFinal);
    }

    // a remote multiplier is outside input: a huge one saturates instead of wrapping into a charge
    private static int Mul(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    public void OnCoinsRewardChanged() => CoinsRewardAmountChanged?.Invoke(coinsCollected);
    public void OnGemsRewardChanged() => GemsRewardAmountChanged?.Invoke(gemsCollected);

    public void HandleLastShotPerformed()
    {
        // The button goes at once, so no shot can be fired from it during the delay below.
        FireButton?.SetActive(false);
        Invoke(() =>
        {
            // The scenery is looked up when the delay ends, not when the shot is fired. The two
            // ship sceneries skip the extra-shot offer; any other one, or a missing variant
            // manager, gets it.
            if (CannonSceneryVariantManager.instance?.GetSceneryVariant() is SceneryVariant.var_ship or SceneryVariant.var_ship_b) OpenEndCannonPanel();
            else OpenOneMoreShotPropositionPanel();
        }, EndDelayAfterLastShot);
    }

    public void HandleAdditionalShotPerformed()
    {
        FireButton?.SetActive(false);
        // No second offer follows an extra shot: the game goes straight to its end, after 4 s
        // instead of 5.5 s.
        Invoke(OpenEndCannonPanel, EndDelayAfterExtraShot);
    }

    /// <summary>
    /// Shows the shared panel with the extra-shot part. Clearing canOfferShip makes the back key
    /// treat a refusal as the end of the game.
    /// </summary>
    public void OpenOneMoreShotPropositionPanel()
    {
        canOfferShip = false;
        additionalShotProposition?.SetActive(true);
        shipProposition?.SetActive(false);
        oneMoreShotPropositionPanel?.SetActive(true);
    }

    /// <summary>
    /// The same panel with the ship part. With canOfferShip set, the back key just closes it and
    /// play goes on.
    /// </summary>
    public void OpenOneMoreShotPropositionPanelWithShip()
    {
        canOfferShip = true;
        additionalShotProposition?.SetActive(false);
        shipProposition?.SetActive(true);
        oneMoreShotPropositionPanel?.SetActive(true);
    }

    public void CloseOneMoreShotPropositionPanel()
    {
        ButtonClickSound();
        oneMoreShotPropositionPanel?.SetActive(false);
    }

    /// <summary>
    /// Refusing the extra shot ends the game. A player with no element, coins or gems first
    /// receives the consolation coins.
    /// </summary>
    public void RefuseWatchVideoForAdditionalShot()
    {
        CloseOneMoreShotPropositionPanel();
        bool noElement = !ElementWon();
        if (noElement && coinsCollected <= 0 && gemsCollected <= 0) PayForNothing();
        OpenEndCannonPanel();
    }

    private void PayForNothing()
    {
        // Goes into the collected amount, so it is multiplied like other coins: 1000 becomes 2000
        // with a multiplier of 2. It also makes coinsCollected positive, so the later check in
        // OpenEndCannonPanelFromElementsRewardPanel does not pay it again.
        coinsCollected += NothingEarnedCoins;
        RefreshCoinsData();
        OnCoinsRewardChanged();
    }

    /// <summary>
    /// Ends the game state, then branches: without an opened element chest the payout panel opens
    /// directly, otherwise the reveal comes first and CloseElementsChestPanel leads on to the
    /// payout.
    /// </summary>
    public void OpenEndCannonPanel()
    {
        CannonManager.Instance?.ChangeCannonState(CannonState.end);
        if (!ElementReceived())
        {
            OpenEndCannonPanelFromElementsRewardPanel();
            return;
        }
        RefreshCoinsData();
        // The panel is opened half a second before ShowWonElements fills it and starts the reveal.
        elementsChestPanel?.SetActive(true);
        StartCoroutine(ShowElementsLater());
    }

    private System.Collections.IEnumerator ShowElementsLater()
    {
        yield return WaitForSecondsRealtime.Of(0.5f);
        ShowWonElements();
    }

    public void CloseElementsChestPanel()
    {
        ButtonClickSound();
        elementsChestPanel?.SetActive(false);
        OpenEndCannonPanelFromElementsRewardPanel();
    }

    public void OpenEndCannonPanelFromElementsRewardPanel()
    {
        elementsChestPanel?.SetActive(false);
        RefreshCoinsData();
        // Elements do not count here, so a game that won an element but no coins or gems gets the
        // consolation coins as well.
        if (coinsCollected <= 0 && gemsCollected <= 0) PayForNothing();
        RefreshCoinsData();
        endCannonPanel?.SetActive(true);
        StartCoroutine(ShowPayoutButtons());
    }

    /// <summary>
    /// The video button appears after 0.2 s and the free one 1.5 s later, so the multiplied payout
    /// is seen first. PayoutButtonsShown turns true with the second.
    /// </summary>
    private System.Collections.IEnumerator ShowPayoutButtons()
    {
        yield return WaitForSeconds.Of(0.2f);
        getRewardForVideo?.SetActive(true);
        yield return WaitForSeconds.Of(1.5f);
        getRewardForFree?.SetActive(true);
    }

    /// <summary>True once the payout panel shows both of its buttons.</summary>
    public bool PayoutButtonsShown => endCannonPanel is { ActiveInHierarchy: true } && getRewardForFree is { ActiveSelf: true };

    /// <summary>
    /// Pays the collected amounts without the multiplier. It also serves the back key on the payout
    /// panel, so it can run before the free button is visible.
    /// </summary>
    public void GetRewardForFree()
    {
        ButtonClickSound();
        // The flag is set before crediting, so repeated presses pay once. They still reach the
        // exit coroutine below, where _leaving turns them away.
        if (!isGettingReward)
        {
            isGettingReward = true;
            Credit(coinsCollected, gemsCollected, video: false);
        }
        blackDimmerTurnToBlack?.SetActive(true);
        StartCoroutine(WaitAndGoToNormalMaps());
    }

    public void GetRewardForVideo()
    {
        ButtonClickSound();
        // Refuses while a payout is claimed or a video is already waiting. The claim is made
        // before the video starts, so the free button cannot credit as well while it plays.
        if (isGettingReward || _video.Waiting) return;
        isGettingReward = true;
        _video.Show(nameof(adVariants.COINS_MULTIPLIER_ON_SUMMARY), HandleVideoSuccess, HandleVideoCancel);
    }

    private void HandleVideoSuccess()
    {
        ORVEX.SendEvent("CANNON_DOUBLE_REWARD_ON_END_SCREEN");
        GetRewardForVideoForced();
    }

    // a video that was closed or did not play leaves the payout open: the player has not been paid yet
    private void HandleVideoCancel()
    {
        isGettingReward = false;
    }

    /// <summary>
    /// Credits the multiplied amounts without looking at isGettingReward, so the caller must have
    /// claimed the payout first, as GetRewardForVideo does.
    /// </summary>
    public void GetRewardForVideoForced()
    {
        Credit(coinsRewardFinal, gemsRewardFinal, video: true);
        blackDimmerTurnToBlack?.SetActive(true);
        StartCoroutine(WaitAndGoToNormalMaps());
    }

    private void Credit(int coins, int gems, bool video)
    {
        // Without a store nothing is credited and PayoutCredited is not raised, so listeners hear
        // of a payout only after the wallet calls were made.
        if (Store.instance is not { } store) return;
        // a payout pays or pays nothing: a negative remote multiplier or price must never charge the wallet
        coins = Math.Max(0, coins);
        // For example, a multiplier of -1 turns 30 gems into -30, and this pays 0.
        gems = Math.Max(0, gems);
        store.AddCoins(coins);
        store.AddGems(gems);
        PayoutCredited?.Invoke(coins, gems, video);
    }

    /// <summary>
    /// Set by the first run of WaitAndGoToNormalMaps and not cleared, so one component starts the
    /// way out once.
    /// </summary>
    private bool _leaving;

    private System.Collections.IEnumerator WaitAndGoToNormalMaps()
    {
        // a second press starts no second way out
        if (_leaving) yield break;
        _leaving = true;
        yield return WaitForSeconds.Of(1.5f);
        if (canShowRestartGamePopup)
        {
            // The back key tests the payout panel before the restart panel. Left open, it would
            // catch the key and call GetRewardForFree instead of refusing the restart.
            endCannonPanel?.SetActive(false);
            OfferRestartForGems();
        }
        else RefuseRestart();
    }

    public void OfferRestartForGems()
    {
        // The mark for too few gems shows below the price: with a price of 20 it is on at 19 and
        // off at 20. Without a store it keeps its state, but the offer still opens.
        if (Store.instance is { } store) RestartNow_NotAvailable?.SetActive(store.GetPlayerGems() < gemsForRestartPrice);
        restartCannonForGemsPanel?.SetActive(true);
    }

    public void AcceptRestart()
    {
        ButtonClickSound();
        // The balance is checked again at the press, since it may have changed after the offer
        // opened. A missing store, too few gems or a restart already under way ends the call after
        // the click sound.
        if (Store.instance is not { } store || store.GetPlayerGems() < gemsForRestartPrice || _restarting) return;
        // Set before the gems are taken, so a second press during the one-second wait in LoadLater
        // cannot charge again.
        _restarting = true;
        ORVEX.SendEvent("CANNON_RESTARTED");
        store.DecreaseGems(gemsForRestartPrice);
        RestartCharged?.Invoke(gemsForRestartPrice);
        blackDimmerTurnToBlack?.SetActive(true);
        StartCoroutine(LoadLater());
    }

    private bool _restarting;

    /// <summary>The gems a restart took.</summary>
    public event Action<int>? RestartCharged;

    private System.Collections.IEnumerator LoadLater()
    {
        yield return WaitForSecondsRealtime.Of(1f);
        SceneManager.LoadScene(sceneToLoad);
    }

    /// <summary>
    /// The common way back to the map: besides refusing a restart, it serves the end of the payout
    /// and both ways of leaving early. It credits nothing, so a payout must have been made before.
    /// Without a map manager it does nothing.
    /// </summary>
    public void RefuseRestart() => MapManager.instance?.ResetActualMap();

    public void RestartThisScene() => SceneManager.LoadScene(sceneToLoad);

    /// <summary>
    /// Grants the contents of the opened chests in bulk, without the reveal panel.
    /// </summary>
    public void GetElementsFromChests()
    {
        GrantChestElements();
    }

    /// <summary>
    /// Asks the reveal panel's list, whereas ElementReceived below asks the chests themselves. Both
    /// answer false when their component is absent.
    /// </summary>
    private static bool ElementWon() => CannonElementsPanelOnEndScreen.instance is { elementsToSet.Count: > 0 };
    private static bool ElementReceived() => CannonElementsManager.instance?.AtLeastOneElementReceived() ?? false;
    private static void ShowWonElements() => CannonElementsPanelOnEndScreen.instance?.ShowElements();

    private static void GrantChestElements()
    {
        // Unlocking runs before compensation, and the second pass tests ownership afresh, so it
        // sees what the first one granted.
        if (CannonElementsManager.instance is not { } m) return;
        m.UnlockAvailableElement();
        m.AddEquivalentElement();
    }

    public void TurnOffTutorialPanel()
    {
        tutorialPanel?.SetActive(false);
        ButtonClickSound();
    }

    public void ButtonClickSound()
    {
        // The sound is optional: without a sound manager the buttons work silently.
        if (CannonSoundManager.instance is { } s) s.PlaySound(s.buttonSound);
    }

    /// <summary>
    /// One press acts on one panel, the first open one in this order. The leave question comes
    /// first because it can lie over the other states; with no panel open, the key asks about
    /// leaving the game.
    /// </summary>
    public void UseNativeBackButton()
    {
        if (leaveConfirmPanel is { ActiveInHierarchy: true })
        {
            KeepPlaying();
            return;
        }
        if (oneMoreShotPropositionPanel is { ActiveInHierarchy: true })
        {
            // turning the ship down mid-game only closes the offer; only the extra-shot offer leads to the payout
            if (canOfferShip) CloseOneMoreShotPropositionPanel();
            else RefuseWatchVideoForAdditionalShot();
        }
        else if (endCannonPanel is { ActiveInHierarchy: true }) GetRewardForFree();
        else if (restartCannonForGemsPanel is { ActiveInHierarchy: true }) RefuseRestart();
        else if (tutorialPanel is { ActiveInHierarchy: true }) TurnOffTutorialPanel();
        else if (elementsChestPanel is { ActiveInHierarchy: true }) CloseElementsChestPanel();
        else AskToLeave();
    }

    /// <summary>Something this game earned would be lost by leaving now.</summary>
    public bool HasEarnings => coinsCollected > 0 || gemsCollected > 0 || ElementReceived();

    /// <summary>
    /// True while the leave question holds the game stopped. It marks the two saved values below as
    /// valid and makes ResumeAfterLeaveQuestion harmless when nothing is paused.
    /// </summary>
    private bool _pausedForQuestion;
    private float _scaleBeforeQuestion = 1f;
    private bool _scopeBeforeQuestion;

    /// <summary>
    /// The back key during play: a game that earned nothing leaves at once; otherwise the game stops and asks,
    /// showing what leaving gives up, so nobody loses a counted reward by one stray key.
    /// </summary>
    public void AskToLeave()
    {
        // Without a confirm panel there is no way to ask, so the game is left at once even if
        // something was earned.
        if (!HasEarnings || leaveConfirmPanel is null)
        {
            RefuseRestart();
            return;
        }
        ButtonClickSound();
        if (leaveCoinsTxt is not null) leaveCoinsTxt.Value = IntText.Of(coinsCollected);
        if (leaveGemsTxt is not null) leaveGemsTxt.Value = IntText.Of(gemsCollected);
        leaveGemsObj?.SetActive(gemsCollected > 0);
        leaveConfirmPanel.SetActive(true);
        // Saves the state on the first ask only. A repeated call while paused would otherwise save
        // a time scale of 0, and resuming would leave the game frozen.
        if (!_pausedForQuestion)
        {
            // the scope's picture is drawn over every panel: it goes while the question is asked
            var scope = CannonCameraSetResolution.instance;
            // Remembers whether the scope was showing, so that resuming brings it back only in
            // that case. A missing scope component counts as not showing.
            _scopeBeforeQuestion = scope?.scopeObj is { ActiveSelf: true };
            if (_scopeBeforeQuestion) scope!.ShowScope(false);
            _pausedForQuestion = true;
            _scaleBeforeQuestion = Time.TimeScale;
            Time.TimeScale = 0f;
        }
    }

    /// <summary>The question's stay button (and the back key or Space on it): the game goes on where it stopped.</summary>
    public void KeepPlaying()
    {
        ButtonClickSound();
        leaveConfirmPanel?.SetActive(false);
        ResumeAfterLeaveQuestion();
    }

    /// <summary>The question's leave button: back to the map, without the payout of this game.</summary>
    public void LeaveWithoutPayout()
    {
        ButtonClickSound();
        leaveConfirmPanel?.SetActive(false);
        // Cleared before resuming, so the time scale is restored but the scope does not reappear
        // on the way out.
        _scopeBeforeQuestion = false;
        ResumeAfterLeaveQuestion();
        RefuseRestart();
    }

    /// <summary>
    /// Restores the time scale saved by AskToLeave, which need not be 1, and the scope if it was
    /// showing. It is shared by staying, leaving and OnDestroy; after the first call the others
    /// return at the check.
    /// </summary>
    private void ResumeAfterLeaveQuestion()
    {
        if (!_pausedForQuestion) return;
        _pausedForQuestion = false;
        Time.TimeScale = _scaleBeforeQuestion;
        if (_scopeBeforeQuestion) CannonCameraSetResolution.instance?.ShowScope(true);
        _scopeBeforeQuestion = false;
    }
}
