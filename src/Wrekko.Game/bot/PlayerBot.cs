/*
 * Drives the game from inside as a component that also serves as the engine's input source. Update
 * runs each frame, rewires its event handlers when the GameManager or the scorer changes, then
 * picks a step by game state: menu chores and the start, steering, or collecting the payout.
 * Steering only sets two flags, which Poll turns into key states. A run's record opens in
 * BeginRecord just before the start, is filled by event handlers and by Collect, and is closed,
 * added to the report and saved when HandleState sees the menu state again. The longer jobs
 * (payout, idle income, next map, renting) are spread over frames by fields that remember the step
 * reached.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Input;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Time;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Bot;

/// <summary>
/// Plays as a person would: answers the privacy dialog, closes popups, upgrades boosts it can afford, starts runs
/// with a tap on the arrow (a seeded spread around the centre), and steers to keep the car on the road. Keeps a
/// report of every run and stops after the runs it was asked for.
/// </summary>
public sealed class PlayerBot : Component, IInputSource
{
    /// <summary>
    /// Zero or less means no limit: the bot keeps starting runs and does not quit by itself.
    /// </summary>
    public int runsWanted;
    /// <summary>
    /// With null or empty here, Save does nothing and the results stay in memory.
    /// </summary>
    public string? reportFile;
    /// <summary>Random steering on top of the road-keeping, for soak runs.</summary>
    public float steeringNoise;
    /// <summary>Spread of the arrow tap around the centre.</summary>
    public float arrowSpread = 0.2f;
    /// <summary>How the payout is collected.</summary>
    public BotCollect collect = BotCollect.Free;
    /// <summary>Shops between runs: buys what it can afford, rents what is offered, wears what it got.</summary>
    public bool shop;
    /// <summary>Replays the current map instead of going on when a map is passed.</summary>
    public bool stayOnMap;

    /// <summary>
    /// Holds finished runs and finished idle payouts; the run under way stays in _run until the
    /// game is back in the menu.
    /// </summary>
    public RunReport Report { get; } = new();
    public IInputSource? inner;

    private GameRandom _rng = new(0);
    /// <summary>
    /// Set from BeginRecord until the menu state closes the run. The handlers test it for null, so
    /// events outside a recorded run are ignored.
    /// </summary>
    private RunRecord? _run;
    /// <summary>
    /// NaN in _arrowTarget means no tap position has been drawn yet for the coming start.
    /// </summary>
    private float _runStart, _arrowTarget = float.NaN, _noise, _noiseTimer;
    private int _coinsAtStart, _gemsAtStart, _menuFrames;
    private bool _left, _right, _wasLeft, _wasRight;
    private GameManager? _watched;
    private SessionLink _session;
    private DistanceManager? _scorer;

    public static PlayerBot? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<PlayerBot?> InstanceLocal = new();

    protected override void Awake()
    {
        instance = this;
        var seed = GameEngine.Current?.Random.Seed ?? 0;
        // The bot's draws come from a generator of its own, derived from the engine's seed: seed 0
        // gives 17, seed 1 gives 7936.
        _rng = new GameRandom(seed * 7919 + 17);
        Report.Seed = seed;
    }

    protected override void OnDestroy()
    {
        // a fill rate the bot lowered for a failing video must not outlive it
        if (_fillBefore is { } f) { HouseAdSettings.FillRate = f; _fillBefore = null; }
        if (_scorer is not null) _scorer.BonusAdded -= HandleBonus;
        if (_idleScreen is not null) _idleScreen.PayoutCredited -= HandleIdlePayout;
        _session.Detach();
        if (_watched is not null) _watched.PayoutCredited -= HandlePayout;
        // Cleared only while it still points here, so destroying an old bot does not drop a newer
        // one that took its place.
        if (instance == this) instance = null;
    }

    private void HandleBonus(int coins, string caption) => _run?.Bonuses.Add(new BonusMark(caption, coins));

    /// <summary>
    /// Adds rather than assigns, so several credits within one run are summed.
    /// </summary>
    private void HandlePayout(int coins, int gems, bool video)
    {
        if (_run is null) return;
        _run.PaidCoins += coins;
        _run.PaidGems += gems;
    }

    /// <summary>
    /// The inner source goes first so that the bot's keys are written over its result. A held flag
    /// is written at each poll; a flag that is not held writes key-up when the state differs from
    /// what the bot held at the previous poll.
    /// </summary>
    public void Poll(InputState state, long frame)
    {
        inner?.Poll(state, frame);
        if (_left || state.GetKey(GameKey.Left) != _wasLeft) state.SetKey(GameKey.Left, _left);
        if (_right || state.GetKey(GameKey.Right) != _wasRight) state.SetKey(GameKey.Right, _right);
        _wasLeft = _left;
        _wasRight = _right;
    }

    protected override void Update()
    {
        if (PrivacyDialog.Current is { } dialog) dialog.AcceptAll();
        var gm = GameManager.Instance;
        if (gm is null) return;
        // A newly loaded map can bring another GameManager. The payout handler moves from the old
        // one to the new one, so a run's payments are counted from one manager only.
        if (gm != _watched)
        {
            if (_watched is not null) _watched.PayoutCredited -= HandlePayout;
            _session.Attach(gm, null, HandleState);
            gm.PayoutCredited += HandlePayout;
            _watched = gm;
        }
        // each map has its own scorer; the bot follows the one of the map shown
        if (DistanceManager.instance != _scorer)
        {
            if (_scorer is not null) _scorer.BonusAdded -= HandleBonus;
            _scorer = DistanceManager.instance;
            if (_scorer is not null) _scorer.BonusAdded += HandleBonus;
        }
        switch (gm.gameState)
        {
            case gameState.inMenu: InMenu(gm); break;
            case gameState.driving:
                // a failed start: the summary shows only the way back
                if (gm.summaryOpened && EndScreenSummary.instance?.failure is { ActiveInHierarchy: true }) { _left = _right = false; gm.RestartAfterFailedStart(); }
                else Drive();
                break;
            case gameState.dollStopped: _left = _right = false; Collect(gm); break;
            default: _left = _right = false; break;
        }
    }

    /// <summary>
    /// The payout goes from Waiting straight to Done when taken free, or through VideoAsked when a
    /// video is asked for. A cancelled or failed video passes through AfterAbort, where the free
    /// payout is taken instead. BeginRecord sets it back to Waiting; without that, Done would block
    /// the next run's payout.
    /// </summary>
    private enum CollectStep { Waiting, VideoAsked, AfterAbort, Done }
    private CollectStep _step;
    private BotCollect _mode;
    /// <summary>
    /// Notes that coinsNotReceived was seen false after the video was asked for, so that its return
    /// to true can be told from a request that has not taken effect yet.
    /// </summary>
    private bool _videoTaken;
    /// <summary>
    /// Holds the real fill rate while the bot keeps it at 0 to make a video fail, and is null
    /// otherwise. The payout and idle-income steps, the end of a run and OnDestroy each put it back
    /// and clear it.
    /// </summary>
    private float? _fillBefore;

    /// <summary>The summary is open: waits for its buttons, then collects the way the setting says.</summary>
    private void Collect(GameManager gm)
    {
        var summary = EndScreenSummary.instance;
        if (summary is null || _step == CollectStep.Done) return;
        switch (_step)
        {
            case CollectStep.Waiting:
                // Collecting waits until the summary is open, its buttons are shown and the coins
                // are still owed; until then the step stays the same and the next frame tries
                // again.
                if (!gm.summaryOpened || !summary.ButtonsShown || !gm.coinsNotReceived) return;
                NoteSummary(summary, gm);
                // The finished runs choose the way in enum order: 0 gives Free, 1 Video, 2
                // VideoCancel, 3 VideoFail, and with 4 finished runs 4 % 4 = 0 starts again at
                // Free.
                _mode = collect == BotCollect.Rotate ? (BotCollect)(Report.Runs.Count % 4) : collect;
                // When the summary does not offer the video button, a video mode falls through to
                // the free payout and is recorded as "free".
                if (_mode != BotCollect.Free && summary.GetCoinsForVideoButton is { ActiveSelf: true })
                {
                    if (_mode == BotCollect.VideoFail)
                    {
                        _fillBefore = HouseAdSettings.FillRate;
                        HouseAdSettings.FillRate = 0f; // nothing fills now: the video fails
                    }
                    _videoTaken = false;
                    if (summary.UsesSpeedometer) summary.SetMultiplierByAnimatedSpeedometer();
                    else gm.ReceiveCoinsForVideo();
                    _step = CollectStep.VideoAsked;
                    return;
                }
                SetCollect("free");
                gm.ReceiveCoinsForFree();
                _step = CollectStep.Done;
                return;
            case CollectStep.VideoAsked:
                // An abort is read as coinsNotReceived going false and then true again. Testing
                // only for true would take the first frame after the request for a failure.
                if (!gm.coinsNotReceived) _videoTaken = true;
                if (HouseAds.Current is { Showing: HouseAdKind.Rewarded } ads)
                {
                    // Only VideoCancel closes the ad early. If an ad shows in VideoFail mode after
                    // all, it is watched and recorded as "video".
                    if (_mode == BotCollect.VideoCancel) { ads.Close(); SetCollect("cancel"); _step = CollectStep.AfterAbort; }
                    else { ads.WatchToEnd(); SetCollect("video"); _step = CollectStep.Done; }
                    return;
                }
                if (_videoTaken && gm.coinsNotReceived)
                {
                    SetCollect(_mode == BotCollect.VideoFail ? "fail" : "cancel");
                    _step = CollectStep.AfterAbort;
                }
                return;
            case CollectStep.AfterAbort:
                if (!gm.coinsNotReceived) return; // the cancel has not come back yet
                if (_fillBefore is { } f) { HouseAdSettings.FillRate = f; _fillBefore = null; }
                // Keeps what went wrong in front of how it ended: "cancel" becomes "cancel+free",
                // "fail" becomes "fail+free".
                SetCollect((_run?.Collect ?? "") + "+free");
                gm.ReceiveCoinsForFree();
                _step = CollectStep.Done;
                return;
        }
    }

    private void SetCollect(string how) { if (_run is not null) _run.Collect = how; }

    /// <summary>
    /// Called before anything is collected, so the record holds the offer as the summary showed it,
    /// apart from the paid amounts that HandlePayout adds up.
    /// </summary>
    private void NoteSummary(EndScreenSummary summary, GameManager gm)
    {
        if (_run is null) return;
        _run.Reward = summary.Reward;
        _run.BoostReward = summary.rewardBonusFromBoost;
        _run.BonusLine = summary.bonusReward;
        _run.Multiplier = summary.multiplicatorForVideo;
        _run.JumpGems = gm.gemsAdditionalForJump;
        _run.Result = gm.LastResult.ToString();
    }

    /// <summary>
    /// The checks run in order and the first one with work to do ends the frame. Those for idle
    /// income, the next map and popups also reset _menuFrames, so the pause before a start begins
    /// again once the menu is clear.
    /// </summary>
    private void InMenu(GameManager gm)
    {
        _left = _right = false;
        var ui = UIAnimationsManager.instance;
        if (ui is null) return;
        if (CollectIdle(ui)) { _menuFrames = 0; return; }
        // Comes after the idle-income check, so an idle payout already begun is still finished
        // when the wanted runs are done.
        if (Report.Runs.Count >= runsWanted && runsWanted > 0) return;
        if (_leaving == gm) return; // the next map is loading
        // GoToNextMap has to come before ClosePopups, which would otherwise close the level list
        // that it has just opened. ReadRateUs comes before it too, to hold back the closing while
        // the question is being read.
        if (GoToNextMap(ui, gm) || ReadRateUs(ui) || ClosePopups(ui)) { _menuFrames = 0; return; }
        if (!UIAnimationsManager.IsOpen(ui.menuAnim) || gm.cameraAnimator?.CurrentState == "IntroCam") return;
        if (++_menuFrames < 20) return; // a person looks at the menu for a moment

        // One purchase or shop step is made per frame. _menuFrames is not reset here, so the next
        // step follows on the next frame, and the run starts only when there is nothing left to
        // do.
        if (TryUpgrade()) return;
        if (shop && TryShop()) return;

        var holder = ArrowBoostOnTap.instance;
        // The bar is preferred to the tachometer, and either counts only while visible and
        // tappable. With neither, the run is started by a click on the background.
        var arrow = holder?.bar is { GameObject.ActiveInHierarchy: true, canTap: true } b ? b
            : holder?.tachometer is { GameObject.ActiveInHierarchy: true, canTap: true } t ? t : null;
        if (arrow?.slider is { } slider)
        {
            // Drawn once per start and kept while the slider moves: a draw of 1.5 with a spread of
            // 0.2 aims at 0.3, and the tap comes when the slider is within 0.03 of it. From menu
            // frame 600 on, the bot taps wherever the slider is, so a target it keeps missing
            // cannot hold up the run.
            if (float.IsNaN(_arrowTarget)) _arrowTarget = MathUtil.Clamp(Gaussian() * arrowSpread, -1f, 1f);
            if (MathF.Abs(slider.Value - _arrowTarget) > 0.03f && _menuFrames < 600) return;
            // The record must exist before the tap, because HandleState drops a state change that
            // arrives while _run is null.
            BeginRecord(gm);
            _run!.ArrowValue = slider.Value;
            arrow.TapOnArrowBoost();
        }
        else
        {
            BeginRecord(gm);
            gm.OnButtonBackgroundClick();
        }
        _arrowTarget = float.NaN;
        _menuFrames = 0;
        // The tap or click did not start a run, so the record is dropped and a later attempt opens
        // a new one.
        if (gm.gameState != gameState.driving) _run = null;
    }

    private enum IdleStep { None, Looking, VideoAsked, AfterAbort, Paying }
    private IdleStep _idleStep;
    private IdlePayout? _idle;
    /// <summary>
    /// Counts the reading pause first, then, from 0 again, the frames in which a requested video
    /// has brought nothing.
    /// </summary>
    private int _idleFrames;
    private IncomeScreen? _idleScreen;

    /// <summary>The idle-income popup is open or paying: takes the offer the way the setting says; true while busy with it.</summary>
    private bool CollectIdle(UIAnimationsManager ui)
    {
        var screen = IncomeScreen.instance;
        bool open = UIAnimationsManager.IsOpen(ui.idleIncomePopup);
        if (_idleStep == IdleStep.None)
        {
            // Only an open popup with coins still owed begins a payout; in other cases false lets
            // the menu go on.
            if (!open || screen is null || !screen.coinsNotReceived) return false;
            if (++_idleFrames < 30) return true; // a person reads the offer first
            _idleFrames = 0;
            // Subscribes before the coins are asked for, so that the credit reaches
            // HandleIdlePayout.
            Watch(screen);
            var popup = IncomePopup.instance;
            _idle = new IdlePayout
            {
                AwaySeconds = Math.Round(popup?.awaySeconds ?? 0, 1),
                IdleMinutes = popup?.idleTime ?? 0,
                TimeText = popup?.timespanText ?? "",
                Reward = screen.rew,
                TripleReward = screen.tripleRew,
                Multiplier = screen.x,
                GemReward = screen.gemsRew,
                GemTripleReward = screen.gemsTripleRew,
            };
            // Idle payouts rotate by their own count, apart from the runs: with two already in the
            // report, 2 % 4 gives VideoCancel.
            var mode = collect == BotCollect.Rotate ? (BotCollect)(Report.Idle.Count % 4) : collect;
            if (mode != BotCollect.Free && screen.tripleRewObject is { ActiveSelf: true })
            {
                _mode = mode;
                if (mode == BotCollect.VideoFail) { _fillBefore = HouseAdSettings.FillRate; HouseAdSettings.FillRate = 0f; }
                screen.GetCoinsForVideo();
                _idleStep = IdleStep.VideoAsked;
                return true;
            }
            _idle.Collect = "free";
            screen.GetCoinsForFree();
            _idleStep = IdleStep.Paying;
            return true;
        }
        switch (_idleStep)
        {
            case IdleStep.VideoAsked:
                if (HouseAds.Current is { Showing: HouseAdKind.Rewarded } ads)
                {
                    if (_mode == BotCollect.VideoCancel) { ads.Close(); _idle!.Collect = "cancel"; _idleStep = IdleStep.AfterAbort; }
                    else { ads.WatchToEnd(); _idle!.Collect = "video"; _idleStep = IdleStep.Paying; }
                }
                else if (UIAnimationsManager.IsOpen(ui.noVideoAvailable) || (screen is { coinsNotReceived: true } && ++_idleFrames > 30))
                {
                    // Reached when the no-video message is open, or when the coins were still owed
                    // in more than 30 frames without an ad showing. Either way the bot goes on to
                    // the free payout, whatever video mode was chosen.
                    ui.HidePanel(ui.noVideoAvailable);
                    _idle!.Collect = "fail";
                    _idleStep = IdleStep.AfterAbort;
                }
                return true;
            case IdleStep.AfterAbort:
                if (screen is null || !screen.coinsNotReceived) return true;
                if (_fillBefore is { } f) { HouseAdSettings.FillRate = f; _fillBefore = null; }
                _idle!.Collect += "+free";
                screen.GetCoinsForFree();
                _idleStep = IdleStep.Paying;
                return true;
            case IdleStep.Paying:
                // The popup closing marks the end of the payout. Only then are the wallet read and
                // the entry added to the report, and the step returns to None for the next popup.
                if (open) return true;
                _idle!.WalletCoins = Store.instance?.GetPlayerCoins() ?? 0;
                Report.Idle.Add(_idle);
                Report.Coins = Store.instance?.GetPlayerCoins() ?? 0;
                Report.Gems = Store.instance?.GetPlayerGems() ?? 0;
                _idle = null;
                _idleStep = IdleStep.None;
                _idleFrames = 0;
                Save();
                return true;
        }
        return false;
    }

    private void Watch(IncomeScreen screen)
    {
        // Subscribing twice to the same screen would count its payout twice.
        if (_idleScreen == screen) return;
        if (_idleScreen is not null) _idleScreen.PayoutCredited -= HandleIdlePayout;
        screen.PayoutCredited += HandleIdlePayout;
        _idleScreen = screen;
    }

    private void HandleIdlePayout(int coins, int gems, bool video)
    {
        if (_idle is null) return;
        _idle.PaidCoins += coins;
        _idle.PaidGems += gems;
    }

    /// <summary>
    /// Remembers over several frames that a map was passed: the popup closes, the menu opens, the
    /// level list opens, then the map's button is pressed.
    /// </summary>
    private bool _goToNextMap;
    /// <summary>
    /// The manager of the map being left. InMenu does nothing more while it is still the current
    /// one, so no run starts on a map that is about to go.
    /// </summary>
    private GameManager? _leaving;

    /// <summary>A map was passed: close the popup with its button, open the level list and pick the next map.</summary>
    private bool GoToNextMap(UIAnimationsManager ui, GameManager gm)
    {
        if (UIAnimationsManager.IsOpen(ui.nextLvlPopup))
        {
            // The component is shared by opening and closing buttons, so the closing one is picked
            // by its flag. Without one, the panels are switched directly.
            var close = Find<OpenOrCloseNextLevelPopup>(c => !c.opening);
            if (close is not null) close.OpenOrClose();
            else { ui.HidePanel(ui.nextLvlPopup); ui.ShowPanel(ui.menuAnim); }
            _goToNextMap = !stayOnMap;
            return true;
        }
        if (!_goToNextMap) return false;
        var mm = MapManager.instance;
        int next = (mm?.GetActualMapIndex() ?? int.MaxValue) + 1;
        // On the last map there is nowhere to go: with 4 maps, index 3 gives next = 4, the wish is
        // dropped and the bot plays on here.
        if (mm is null || next >= mm.mapsToLoad.Length) { _goToNextMap = false; return false; }
        if (!UIAnimationsManager.IsOpen(ui.chooseLevelAnim))
        {
            if (!UIAnimationsManager.IsOpen(ui.menuAnim)) return true;
            var opener = Find<OpenCloseLevelsPanel>(p => p.opening);
            if (opener is null) { _goToNextMap = false; return false; }
            opener.OpenOrClose();
            return true;
        }
        // Cleared before the button is looked up, so a missing button is not searched for again;
        // ClosePopups then closes the list.
        _goToNextMap = false;
        var button = Find<LoadSceneButton>(b => b.indexSceneToLoad == next);
        if (button is null) return false;
        button.LoadScene();
        _leaving = gm;
        return true;
    }

    /// <summary>
    /// Includes inactive objects, because a wanted button may sit in a panel that is not shown.
    /// Returns null when nothing matches.
    /// </summary>
    private static T? Find<T>(Func<T, bool> match) where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found.FirstOrDefault(match);
    }

    private int _rateUsFrames;

    /// <summary>The rate-us question is read for a moment, as a person would, before the bot declines it.</summary>
    private bool ReadRateUs(UIAnimationsManager ui)
    {
        if (!UIAnimationsManager.IsOpen(ui.RateUsPopup_)) { _rateUsFrames = 0; return false; }
        // True for the first 59 frames, which holds the menu; on the 60th it gives way and
        // ClosePopups can decline.
        return ++_rateUsFrames < 60;
    }

    /// <summary>
    /// Closes at most one popup per call, the first open one in this order, and returns true if it
    /// did so.
    /// </summary>
    internal static bool ClosePopups(UIAnimationsManager ui)
    {
        if (UIAnimationsManager.IsOpen(ui.restartProgressPopup)) { ui.HidePanel(ui.restartProgressPopup); GameManager.Instance?.RestartAfterProgressRestartedPopup(); return true; }
        if (UIAnimationsManager.IsOpen(ui.informationPopup)) { ui.HidePanel(ui.informationPopup); ui.tmpAnimator = ui.menuAnim; return true; }
        if (UIAnimationsManager.IsOpen(ui.chooseLevelAnim)) { ui.HidePanel(ui.chooseLevelAnim); return true; }
        // a bot has no opinion to give
        if (UIAnimationsManager.IsOpen(ui.RateUsPopup_) && RateUsPopup.instance is { } rate) { rate.CloseRateUs(); return true; }
        return false;
    }

    /// <summary>
    /// Picks the lowest price the coins can cover; on a tie the earlier boost stays. The amounts
    /// spent are taken as wallet differences around the purchase, so the record shows what was
    /// really charged.
    /// </summary>
    private bool TryUpgrade()
    {
        var bm = BoostsManager.instance;
        var store = Store.instance;
        if (bm is null || store is null) return false;
        Boost? cheapest = null;
        foreach (var b in bm.boosts)
            if (b.GetActualPrice() <= store.GetPlayerCoins() && (cheapest is null || b.GetActualPrice() < cheapest.GetActualPrice())) cheapest = b;
        if (cheapest is null) return false;
        int before = store.GetPlayerCoins(), gemsBefore = store.GetPlayerGems();
        bm.UpgradeBoost(cheapest.boostType);
        _pendingSpent += before - store.GetPlayerCoins();
        _pendingGemsSpent += gemsBefore - store.GetPlayerGems();
        _pendingUpgrades.Add(cheapest.boostType.ToString());
        return true;
    }

    /// <summary>
    /// Spending and purchases between runs gather here until BeginRecord moves them into the next
    /// run's record.
    /// </summary>
    private int _pendingSpent, _pendingGemsSpent;
    private readonly List<string> _pendingUpgrades = new();
    private readonly List<string> _pendingBought = new(), _pendingRented = new();
    /// <summary>
    /// The element whose rent video was asked for. While it is set, TryShop only waits for the
    /// outcome and buys nothing.
    /// </summary>
    private Element? _rentAsked;
    private int _rentWait;

    /// <summary>
    /// Null when the panels do not exist or the type has no tab here; TryShop passes over such
    /// elements.
    /// </summary>
    private static PanelForSpecificElement? ViewFor(Element e) => Panels.instance is not { } p ? null : e.elementType switch
    {
        ElementType.RagdollCostume or ElementType.RagdollDummy => p.costumes,
        ElementType.Vehicle => p.vehicles,
        ElementType.Gadget => p.gadgets,
        _ => null,
    };

    /// <summary>Browses the element's tab to it, as a player taps its icon, so the view shows it.</summary>
    private static void Browse(PanelForSpecificElement view, Element e)
    {
        if (view.panelManagerForSpecificElements is { } m)
        {
            // An element missing from the tab's list gives -1, and the tab then stays where it is.
            int at = m.skinsArray.IndexOf(e);
            if (at >= 0 && at != m.indexOfSkins) m.ShowIndex(at);
        }
        view.GetInfo(e);
    }

    /// <summary>One shop step a frame, through the shop's own buttons; false when there is nothing to do.</summary>
    private bool TryShop()
    {
        var em = ElementManager.instance;
        var store = Store.instance;
        if (em is not { loaded: true } || store is null) return false;
        // The three panels must be ready first, since the steps below work through their views.
        if (CostumePanelManager.instance is not { ready: true } || GadgetPanelManager.instance is not { ready: true }
            || VehiclesPanelManager.instance is not { ready: true }) return false;

        // a rent video: watched to its end, then the rented element is noted
        if (HouseAds.Current is { Showing: HouseAdKind.Rewarded } ads) { ads.WatchToEnd(); return true; }
        if (_rentAsked is { } asked)
        {
            // the video's outcome comes a frame or more after it closed
            if (asked.elementIsRented) _pendingRented.Add(asked.elementID);
            // The wait ends when the element is rented, when renting is no longer possible, or
            // after more than 120 frames, so a video without a result cannot block the menu.
            if (asked.elementIsRented || !em.canBeRented || ++_rentWait > 120) { _rentAsked = null; _rentWait = 0; }
            return true;
        }
        if (em.canBeRented && em.RentingElement is { elementIsRented: false } offer && !offer.IsElementAvailable()
            && ORVEX.IsRewardedReady(PanelForSpecificElement.RentPlacement) && ViewFor(offer) is { } rentView)
        {
            Browse(rentView, offer);
            rentView.TryOutTargetSkin();
            _rentAsked = offer;
            return true;
        }
        foreach (var e in em.elements)
        {
            if (e.GetElementAvailability() != ElementAvailability.ElementToBuy || e.elementToRent) continue;
            // An element that can be paid for either way is bought with gems; coins are tried only
            // when gems will not do.
            bool gems = e.priceInGems > 0 && e.CanBuyElementWithGems();
            bool coins = !gems && e.priceInCoins > 0 && e.CanBuyElementWithCoins();
            if ((!gems && !coins) || ViewFor(e) is not { } view) continue;
            int before = store.GetPlayerCoins(), gemsBefore = store.GetPlayerGems();
            Browse(view, e);
            if (gems) view.TryToBuyForGems(); else view.TryToBuyForCoins();
            _pendingSpent += before - store.GetPlayerCoins();
            _pendingGemsSpent += gemsBefore - store.GetPlayerGems();
            // A purchase that did not go through leaves the element unavailable, so the loop tries
            // the next one. A successful one is put on and ends this frame's step.
            if (!e.IsElementAvailable()) continue;
            _pendingBought.Add(e.elementID);
            Browse(view, e);
            view.SelectSkin();
            return true;
        }
        return false;
    }

    private void BeginRecord(GameManager gm)
    {
        _run = new RunRecord
        {
            Index = Report.Runs.Count,
            Map = MapManager.instance?.GetActualMapName() ?? "",
            Car = PlayerPrefs.GetString("vehType_as_test_default", "CHALLENGER"),
            Seed = Report.Seed,
            CoinsSpent = _pendingSpent,
            GemsSpent = _pendingGemsSpent,
            Upgrades = new List<string>(_pendingUpgrades),
            Bought = new List<string>(_pendingBought),
            Rented = new List<string>(_pendingRented),
        };
        // The record was given copies of these lists, so clearing them does not empty it.
        _pendingBought.Clear();
        _pendingRented.Clear();
        // The starting wallet is what is left plus what was spent before the first run: 300 left
        // after spending 200 is reported as 500.
        if (Report.Runs.Count == 0)
        {
            Report.StartCoins = (Store.instance?.GetPlayerCoins() ?? 0) + _pendingSpent;
            Report.StartGems = (Store.instance?.GetPlayerGems() ?? 0) + _pendingGemsSpent;
        }
        _pendingSpent = 0;
        _pendingGemsSpent = 0;
        _step = CollectStep.Waiting;
        _pendingUpgrades.Clear();
        _runStart = Time.ElapsedTime;
        // Taken after the shopping, so the gain worked out at the end of the run does not include
        // what was spent before it.
        _coinsAtStart = Store.instance?.GetPlayerCoins() ?? 0;
        _gemsAtStart = Store.instance?.GetPlayerGems() ?? 0;
        _ = gm;
    }

    private void Drive()
    {
        var car = RearWheelDrive.instance;
        if (car is null) return;
        var p = car.Transform.Position;
        float yaw = MathUtil.Signed(car.Transform.EulerAngles.Y);
        _noiseTimer -= Time.DeltaTime;
        // The random offset is held for a while and then redrawn, so it works as a drift to one
        // side and not as jitter in each frame.
        if (_noiseTimer <= 0f)
        {
            _noise = steeringNoise > 0f ? Gaussian() * steeringNoise : 0f;
            _noiseTimer = 0.3f + _rng.Value * 0.5f;
        }
        // where the car will be in half a second, by its heading: steer that back to the centre line
        float ahead = p.X + MathF.Sin(yaw * MathUtil.Deg2Rad) * 8f + _noise;
        // Nothing is pressed within 0.4 of the centre line. At X = 1 with yaw 0 and no noise,
        // ahead is 1 and the bot steers left; with yaw at -10 degrees it is 1 - 1.39 = -0.39, so
        // the car is already on its way back and no key is held.
        bool left = ahead > 0.4f, right = ahead < -0.4f;
        // Counts the moments a key goes down, not the frames it is held.
        if (_run is not null && ((left && !_left) || (right && !_right))) _run.SteeringInputs++;
        _left = left;
        _right = right;
    }

    /// <summary>
    /// Adds each state to the run with its time since the start, notes the equipment when driving
    /// begins and the distance when the doll stops, and closes the record on the menu state.
    /// </summary>
    private void HandleState(gameState s)
    {
        if (_run is null) return;
        _run.States.Add(new StateMark(s.ToString(), Time.ElapsedTime - _runStart));
        if (s == gameState.driving && ElementManager.instance is { } em)
            foreach (var e in em.elements)
            {
                if (!e.elementEquipped) continue;
                _run.Equipped.Add(e.elementID);
                if (e.elementPerk != ElementPerk.none && !_run.Perks.Contains(e.elementPerk.ToString())) _run.Perks.Add(e.elementPerk.ToString());
            }
        if (s == gameState.dollStopped && EasySuspension.instance?.ragDollForceOnStart?.rig is { } rig)
            // measured from where the game measures: the ramp's lip of this map
            _run.Distance = MathF.Max(0f, rig.Position.Z - (DistanceManager.instance?.startingPos?.Position.Z ?? 0f));
        if (s != gameState.inMenu) return;
        _run.CoinsGained = (Store.instance?.GetPlayerCoins() ?? 0) - _coinsAtStart;
        _run.GemsGained = (Store.instance?.GetPlayerGems() ?? 0) - _gemsAtStart;
        _run.WalletCoins = Store.instance?.GetPlayerCoins() ?? 0;
        _run.WalletGems = Store.instance?.GetPlayerGems() ?? 0;
        // Needed for a run that ended without reaching AfterAbort, where the fill rate is
        // otherwise put back.
        if (_fillBefore is { } f) { HouseAdSettings.FillRate = f; _fillBefore = null; }
        Report.Runs.Add(_run);
        _run = null;
        Report.Coins = Store.instance?.GetPlayerCoins() ?? 0;
        Report.Gems = Store.instance?.GetPlayerGems() ?? 0;
        // Saved after each run and before the quit below, so the last run is in the file.
        Save();
        if (runsWanted > 0 && Report.Runs.Count >= runsWanted) Application.Quit();
    }

    /// <summary>
    /// A run still under way is not in the report yet and is left out of this last write.
    /// </summary>
    protected override void OnApplicationQuit() => Save();

    public void Save()
    {
        if (string.IsNullOrEmpty(reportFile)) return;
        // An unwritable path or a missing right is only logged, so the bot plays on; other
        // exceptions pass through.
        try { Report.Write(reportFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"run report not written: {e.Message}"); }
    }

    private float Gaussian()
    {
        // Box-Muller: two uniform draws give one normally distributed value. The floor on the
        // first keeps the logarithm finite and limits the result to about 5.3 either way.
        float u1 = MathF.Max(_rng.Value, 1e-6f), u2 = _rng.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
    }

    /// <summary>Puts a bot on the engine: it lives across scene loads and feeds the car's steering keys.</summary>
    public static PlayerBot Install(GameEngine engine, int runs, string? reportFile, float steeringNoise = 0f, BotCollect collect = BotCollect.Free)
    {
        var go = new GameObject("PlayerBot");
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<PlayerBot>();
        bot.runsWanted = runs;
        bot.reportFile = reportFile;
        bot.steeringNoise = steeringNoise;
        bot.collect = collect;
        // The previous source must be read before the bot replaces it, or the bot would become its
        // own inner source and Poll would call itself without end.
        bot.inner = engine.InputSource;
        engine.InputSource = bot;
        return bot;
    }
}
