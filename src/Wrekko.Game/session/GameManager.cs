/*
 * Drives a map scene between menu, run and summary. Awake loads the stored counters and hides the
 * run's controls, Start subscribes to the level gate, and a second later StartDelay settles the
 * menu. A tap on the background counts an attempt and enters driving; later phases arrive through
 * ChangeGameState, which adjusts controls and clock before telling its listeners. The payout half
 * of the class opens the summary and ends in OnRestart, which rebuilds the menu and raises
 * Restart. The popup and payout flags are shared by these steps, so the order in which they are
 * set and cleared matters.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Session;

/// <summary>
/// The session of the main mode on a map scene: the run state, the run start and the return to the menu. The stored
/// counters are a <see cref="RunCounters"/>, the greeting popups a <see cref="StartupPopups"/>, a run's outcome comes
/// from <see cref="RunOutcome"/>, and the payout's video from a <see cref="RewardedVideo"/>.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<GameManager?> InstanceLocal = new();

    public gameState gameState;
    // the stored counters live in their own class; these are their names on the session
    public int gamesCount { get => _counters.GamesCount; set => _counters.GamesCount = value; }
    public int gamesCountTotal { get => _counters.GamesCountTotal; set => _counters.GamesCountTotal = value; }
    /// <summary>
    /// Any value but 0 makes ReportEndGameLogParams send the restarted event in place of the full
    /// report.
    /// </summary>
    public int progressRestarted { get => _counters.ProgressRestarted; set => _counters.ProgressRestarted = value; }
    public bool nextLevelUnlocked { get => _counters.NextLevelUnlocked; set => _counters.NextLevelUnlocked = value; }
    public int lastDistance { get => _counters.LastDistance; set => _counters.LastDistance = value; }
    public int no_hiscore_inc { get => _counters.NoHiscoreInc; set => _counters.NoHiscoreInc = value; }
    public int time_level { get => _counters.TimeLevel; set => _counters.TimeLevel = value; }
    private RunCounters _counters = new(static () => ""); // read from the store when the session wakes
    public int mapIndex;
    /// <summary>
    /// tempStartTime is a real-time stamp from which the report works out the run's length, while
    /// gameTime adds up frame times as long as countTime is set.
    /// </summary>
    public float tempStartTime, gameTime, carSpeed;
    public bool countTime;
    /// <summary>
    /// Runs started since Awake; at 0 the next start first asks for the remote settings to be read
    /// again.
    /// </summary>
    public int interval;
    public bool firstOpen, hasNewHighscore, firstAfterUpdate, needToWaitForVideoToShow, canBeShownOnFreeCoinsButton;
    /// <summary>
    /// These wait for the next OnRestart, which shows one popup and clears its flag.
    /// canShowNextLvlPopup also tells the run report that the gate was passed.
    /// </summary>
    public bool canShowNextLvlPopup, canShowResetProgressPopup, restartAfterProgressPopupShown;
    public bool canShowRagdollCamera, isShowingOneCamera;
    /// <summary>
    /// True while the current run's payout is still open. Collecting clears it so a second press
    /// pays nothing, and a cancelled video sets it again.
    /// </summary>
    public bool coinsNotReceived = true;

    // scene
    public float slowMotionValue = 0.3f;
    public GameObject?[] barriers = Array.Empty<GameObject?>();
    public int barriersIndex;
    public GameObject?[] flaresOnFront = Array.Empty<GameObject?>();
    public Animator? cameraAnimator;
    public Animator? playerAnim;
    public GameObject? cameraMain, cameraWithRagdoll;
    public GameObject? tapToPlayObj, flyingParticle, distanceUIToTurnOff;
    public UIAnimationsManager? uiAnimManager;
    public AudioSource? soundOnEnd;
    public RectTransform? buttonRectTransform, buttonLeft, buttonRight, sliderSteering, boostsRectTransform, summaryScreen;
    public RearWheelDrive? rearWheelDrive;

    public event Action<gameState>? gameStateChanged;
    public event Action? Restart;
    public event Action? videoSuccess;
    public event Action? DownloadData;
    public event Action<int>? goldCollected, gemsCollected;
    // offered to subscribers and never raised: a run's start and end are its state changes, and progress is only
    // ever read from this machine's store, so nothing here starts or stops play or downloads progress
#pragma warning disable CS0067
    public event Action? OnGameplayStart, OnGameplayStop, ProgressDownloaded;
#pragma warning restore CS0067

    /// <summary>
    /// The gate and the consent service are kept as found, so that OnDestroy unsubscribes from the
    /// same objects it subscribed to.
    /// </summary>
    private PassSpecificLevel? _gate;
    private IConsentService? _consent;
    private readonly StartupPopups _startup;

    public GameManager() => _startup = new StartupPopups(this);

    private string Map => MapManager.instance?.GetActualMapName() ?? "";

    protected override void Awake()
    {
        Instance = this;
        mapIndex = MapManager.instance?.GetActualMapIndex() ?? 0;
        hasNewHighscore = false;
        needToWaitForVideoToShow = false;

        // Comes before the first read of gamesCountTotal below, which would otherwise see the
        // counters the field was created with. The map name goes in as a function, not as a fixed
        // string.
        _counters = RunCounters.Load(() => Map);
        gameTime = 0;
        interval = 0;

        if (gamesCountTotal == 0) OrvexEventsManager.LogEventOnAttempt(0);

        _consent = ConsentService.Instance;
        if (_consent is not null) _consent.ConsentStatusChanged += handleConsentReady;

        if (playerAnim is not null)
        {
            playerAnim.Enabled = false;
            playerAnim.GameObject.SetActive(false);
        }

        cameraAnimator?.SetBool("IntroEnter", false);
        Hide(boostsRectTransform);
        barriersIndex = 0;
        TurnOnProperBarrier(0);
        carSpeed = 0;

        _counters.SaveMapAttempts();

        Hide(summaryScreen);
        Hide(sliderSteering);
        Hide(buttonLeft);
        Hide(buttonRight);
        countTime = false;
    }

    protected override void Start()
    {
        // Set directly, so no gameStateChanged is raised; listeners first hear of the menu when
        // OnRestart goes through ChangeGameState.
        gameState = gameState.inMenu;
        canShowNextLvlPopup = false;
        StartCoroutine(StartDelay());
        _gate = PassSpecificLevel.instance;
        if (_gate is not null)
        {
            _gate.lvlUnlocked += handleLvlUnlocked;
            _gate.lastLvlPassed += handleMaxLvlPassed;
        }
    }

    protected override void OnDestroy()
    {
        if (_gate is not null)
        {
            _gate.lvlUnlocked -= handleLvlUnlocked;
            _gate.lastLvlPassed -= handleMaxLvlPassed;
        }
        if (_consent is not null) _consent.ConsentStatusChanged -= handleConsentReady;
        _video.Abandon(); // the facade's events outlive the scene
        // Another session may have put itself in Instance already, and clearing it unconditionally
        // would drop that one.
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (countTime) gameTime += Time.DeltaTime;
    }

    private System.Collections.IEnumerator StartDelay()
    {
        yield return WaitForSeconds.Of(1f);
        if (gamesCountTotal == 0) OrvexEventsManager.LogEventOnAttempt0("A");
        needToWaitForVideoToShow = false;
        firstAfterUpdate = false;
        canBeShownOnFreeCoinsButton = false;
        // A tap within the first second may have started a run, and calling OnRestart then would
        // throw the player back to the menu.
        if (gameState == gameState.inMenu)
        {
            _startup.DecideInformationPopup();
            // When the idle-income offer is taken up, the menu is not rebuilt here. With
            // gamesCount at 0 the offer is not even asked, and OnRestart(false) opens the menu
            // without the rate-us prompt.
            if (gamesCount != 0 && _startup.DecideIdleIncomeOffer()) { }
            else OnRestart(false);
        }
        canBeShownOnFreeCoinsButton = RemoteValues.Text("INTERSTITIAL_PLACE") == "ON_COINS_BUTTON";
        AdvertisingIdPromptRequested?.Invoke();
    }

    private void handleConsentReady(ConsentType consentType, ConsentStatus consentStatus)
    {
        // Answers only the first consent change. Clearing _consent also leaves OnDestroy nothing
        // to unsubscribe.
        if (_consent is not null) _consent.ConsentStatusChanged -= handleConsentReady;
        _consent = null;
        if (gameState == gameState.inMenu)
        {
            if (gamesCountTotal == 0) OrvexEventsManager.LogEventOnAttempt0("C");
            _startup.DecideInformationPopup();
        }
        canBeShownOnFreeCoinsButton = RemoteValues.Text("INTERSTITIAL_PLACE") == "ON_COINS_BUTTON";
    }

    private void handleLvlUnlocked(int levelIndex) => canShowNextLvlPopup = true;

    private void handleMaxLvlPassed()
    {
        // A remote flag can suppress the offer to reset progress; otherwise it waits for the next
        // return to the menu.
        if (!RemoteValues.FlagTrueUpper("DONT_SHOW_RESET_AFTER_LAST_LEVEL")) canShowResetProgressPopup = true;
    }

    /// <summary>A tap on the menu background: starts a run.</summary>
    public void OnButtonBackgroundClick()
    {
        // A second tap finds the state already at driving and ends here, so one run is not counted
        // twice.
        if (gameState != gameState.inMenu) return;
        if (gamesCountTotal <= 0) AnalyticsService.LogEvent("NEW_USER");
        if (MapManager.instance is { canShowEasterEggPopup: true } mm)
        {
            AnalyticsService.LogEvent("LANGUAGE_" + Localization.ActiveLanguageName);
            mm.canShowEasterEggPopup = false;
        }
        // No run starts while the camera is still in its intro.
        if (cameraAnimator is not null && cameraAnimator.CurrentState == "IntroCam") return;
        if (interval <= 0) RemoteSettingsReloadRequested?.Invoke();
        if (gamesCountTotal == 0) OrvexEventsManager.LogEventOnAttempt0("D");
        // The check for the first attempt above needs the total as it was before this one is
        // counted; the attempt event and the start event below use the total read after it.
        _counters.CountAttempt();
        if (gamesCountTotal <= 10) OrvexEventsManager.LogEventOnAttempt(gamesCountTotal);
        interval++;

        // Listeners run inside this call, before the payout flags and the start time below are set
        // for the new run.
        ChangeGameState(gameState.driving);

        SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.button);
        Hide(buttonRectTransform);
        uiAnimManager?.HidePanel(uiAnimManager.menuAnim);
        SetFlaresOnFrontEnabled(false);
        Show(sliderSteering);
        Show(buttonLeft);
        Show(buttonRight);

        // Opens the new run's payout, while summaryOpened keeps both collect buttons from paying
        // until this run's summary has set its amounts.
        coinsNotReceived = true;
        summaryOpened = false;
        countTime = true;
        OrvexEventsManager.LogStartGameEvent(gamesCountTotal, progressRestarted == 0);
        tempStartTime = Time.RealtimeSinceStartup;
    }

    /// <summary>
    /// Accepts any state without checking the step from the old one, and raises the event even when
    /// the state is unchanged. The field is set first, so listeners that read gameState see the new
    /// value.
    /// </summary>
    public void ChangeGameState(gameState state)
    {
        gameState = state;
        if (state == gameState.dollStopped)
        {
            flyingParticle?.SetActive(false);
            // Cleared before the event goes out, so a listener reading gameTime on dollStopped
            // gets 0.
            gameTime = 0;
            countTime = false;
        }
        if (state == gameState.flying)
        {
            Hide(buttonLeft);
            Hide(buttonRight);
            Hide(sliderSteering);
            flyingParticle?.SetActive(true);
            firstAfterUpdate = false;
        }
        if (state != gameState.inMenu) ORVEX.HideBanner();
        else flyingParticle?.SetActive(false);
        Log.Info("state: " + state);
        gameStateChanged?.Invoke(gameState);
    }

    /// <summary>Bound to a button: the return to the menu with the rate-us prompt allowed.</summary>
    public void OnRestart() => OnRestart(true);

    /// <summary>
    /// Returns to the menu from any state. One panel is chosen per return, in the order next level,
    /// progress reset, plain menu; Restart comes last, so its listeners find the menu state, panels
    /// and counters already settled.
    /// </summary>
    public void OnRestart(bool canShowRateUs)
    {
        soundOnEnd?.Stop();
        ChangeGameState(gameState.inMenu);
        cameraMain?.SetActive(true);
        cameraWithRagdoll?.SetActive(false);

        if (!firstAfterUpdate) IdleIncomeOffer?.TryToShowPopupOnStartMenu();
        // While this flag is set the stored times of last play stay as they are, so code that
        // measures time away still sees the earlier visit.
        if (!needToWaitForVideoToShow)
        {
            LocalTime.Store("LastTimePlayed");
            LocalTime.Store("LastTimePlayed_Elements");
        }

        tapToPlayObj?.SetActive(false);
        Hide(summaryScreen);
        Hide(sliderSteering);
        Show(buttonRectTransform);
        Show(boostsRectTransform);
        cameraAnimator?.SetBool("Outro", false);

        var ui = uiAnimManager;
        // If both popups are due, the next-level one wins and the reset flag stays set for the
        // following return.
        if (canShowNextLvlPopup)
        {
            canShowNextLvlPopup = false;
            ui?.ShowPanel(ui.nextLvlPopup);
            SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.jumpPassLevel);
        }
        else if (canShowResetProgressPopup)
        {
            restartAfterProgressPopupShown = true;
            canShowResetProgressPopup = false;
            // Without a popup the method runs once more. The flag was cleared just above, so that
            // call takes the plain menu branch, and the return here keeps Restart from being
            // raised twice.
            if (ui?.restartProgressPopup is null)
            {
                OnRestart(false);
                return;
            }
            ShowBonusValue.instance?.GetValueForBonus(); // the popup opens with the bonus the reset keeps
            ui.ShowPanel(ui.restartProgressPopup);
            SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.jumpPassLevel);
        }
        else
        {
            // Done once per session object: the delayed config fetch starts and the information
            // popup may open.
            if (!firstOpen)
            {
                firstOpen = true;
                StartCoroutine(waitAndTryToGetInfoFromConfig());
                if (MapManager.instance is { canShowEasterEggPopup: true } && ui is not null)
                {
                    // A player without attempts gets no popup, yet the wait flag below is set in
                    // both cases.
                    if (gamesCountTotal > 0) ui.ShowPanel(ui.informationPopup);
                    needToWaitForVideoToShow = true;
                }
            }
            ui?.ShowPanel(ui.menuAnim);
        }

        _counters.SaveAttempts();
        carSpeed = 0;

        // The prompt needs the record flag of the run just ended, so it is asked before the flag
        // is cleared.
        if (canShowRateUs) RateUsRequested?.Invoke(gamesCountTotal, hasNewHighscore);
        hasNewHighscore = false;
        SetFlaresOnFrontEnabled(false);
        Restart?.Invoke();
    }

    private System.Collections.IEnumerator waitAndTryToGetInfoFromConfig()
    {
        yield return WaitForSeconds.Of(1.5f);
        FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
        RemoteSettingsReloadRequested?.Invoke();
    }

    public void RestartAfterProgressRestartedPopup()
    {
        // Only a return that reached the reset popup branch arms this. Clearing the flag before
        // OnRestart makes a repeated button press do nothing.
        if (!restartAfterProgressPopupShown) return;
        restartAfterProgressPopupShown = false;
        OnRestart(true);
    }

    /// <summary>
    /// Counts the reset, then has each manager drop its own progress. Map 0 is loaded last, so that
    /// it starts from the reset state.
    /// </summary>
    public void ResetProgress()
    {
        _counters.CountProgressReset();
        MapManager.instance?.ResetProgress();
        BoostsManager.instance?.ResetProgress();
        Store.instance?.ResetProgress();
        DistanceManager.instance?.ResetProgress();
        PassSpecificLevel.instance?.ResetProgress();
        MapManager.instance?.LoadProperMap(0);
    }

    /// <summary>
    /// Deletes all stored preferences, settings included, where ResetProgress leaves the deletion
    /// to the individual managers. Without a map manager the sandbox scene is loaded instead.
    /// </summary>
    public void ResetGameToZeroProgress()
    {
        PlayerPrefs.DeleteAll();
        if (MapManager.instance is not null) MapManager.instance.ResetActualMap();
        else SceneManager.LoadScene("Game_Sandbox");
    }

    /// <summary>
    /// Must run before ShowDimmer and SetRagdollDanceCamera, because it decides
    /// canShowRagdollCamera from the record of this run.
    /// </summary>
    public void SetOutroCameraAnim()
    {
        int a = 0;
        // Only the first call draws a random outro; while isShowingOneCamera stays true, later
        // calls pass 0 to the animator.
        if (!isShowingOneCamera)
        {
            a = Rng.Range(0, 89);
            isShowingOneCamera = true;
        }
        canShowRagdollCamera = DistanceManager.instance?.hasNewRecord ?? false;
        cameraAnimator?.SetInteger("OutroRandom", a);
        cameraAnimator?.SetBool("Outro", true);
    }

    public void ShowDimmer()
    {
        if (canShowRagdollCamera) EndScreenSummary.instance?.ShowDimmer();
    }

    public void SetRagdollDanceCamera()
    {
        if (!canShowRagdollCamera) return;
        CameraToggleChange.instance?.TurnOffGoProCamera();
        cameraMain?.SetActive(false);
        cameraWithRagdoll?.SetActive(true);
    }

    public float GetCarSpeed()
    {
        // Converts metres per second to km/h: 10 along Z gives 36. Sideways and vertical motion
        // are not counted, driving towards negative Z gives a negative speed, and a missing body
        // gives 0.
        carSpeed = (rearWheelDrive?.rigid?.Velocity.Z ?? 0f) * 3.6f;
        return carSpeed;
    }

    /// <summary>
    /// Changes the time scale for the whole game, which lasts until BackToNormalTime or other code
    /// sets it again.
    /// </summary>
    public void GetSlowMo() => Time.TimeScale = slowMotionValue;
    public void BackToNormalTime() => Time.TimeScale = 1f;

    public void TapToPlayEnable(bool b)
    {
        // The hint is shown only on a map with at least one counted attempt, while hiding it has
        // no condition.
        if (b && gamesCount > 0) tapToPlayObj?.SetActive(true);
        else if (!b) tapToPlayObj?.SetActive(false);
    }

    public void introExit() => StartCoroutine(IntroExitLater());

    private System.Collections.IEnumerator IntroExitLater()
    {
        yield return WaitForSeconds.Of(0.2f);
        cameraAnimator?.SetBool("IntroEnter", false);
    }

    public void TurnOnProperBarrier(int x)
    {
        // Leaves one barrier active at most: with three barriers, x = 1 keeps the middle one, and
        // x = 3 or -1 turns them all off. Empty slots are skipped.
        for (int i = 0; i < barriers.Length; i++) barriers[i]?.SetActive(i == x);
    }

    public void SetFlaresOnFrontEnabled(bool b)
    {
        foreach (var f in flaresOnFront) f?.SetActive(b);
    }

    /// <summary>Tries a name lookup of a public host; map 0 never asks.</summary>
    public bool HasInternet()
    {
        if (mapIndex == 0) return true;
        try
        {
            // Blocks the calling thread until the lookup answers or fails, and any failure counts
            // as being offline.
            System.Net.Dns.GetHostEntry(InternetProbeHost);
            return true;
        }
        catch (Exception) { return false; }
    }

    public static string InternetProbeHost { get => InternetProbeHostLocal.Value; set => InternetProbeHostLocal.Value = value; }
    private static readonly EngineLocal<string> InternetProbeHostLocal = new(() => "example.com");

    public void StartDelayForEvent() => StartCoroutine(DelayForEvent());

    private System.Collections.IEnumerator DelayForEvent()
    {
        // Waits in real time, so slow motion does not stretch the three seconds. The total is read
        // after the wait, so a first run started meanwhile suppresses the event.
        yield return WaitForSecondsRealtime.Of(3f);
        if (gamesCountTotal == 0) OrvexEventsManager.LogEventOnAttempt0("B");
    }

    public void OnDownloadData() => DownloadData?.Invoke();
    /// <summary>
    /// HandleWatchedVideoSuccess calls this before it starts the credit, so listeners hear of the
    /// video before the coins arrive.
    /// </summary>
    public void OnVideoSuccess() => videoSuccess?.Invoke();

    /// <summary>
    /// Show and Hide work through the scale, so a hidden control stays active and its components
    /// are not switched off.
    /// </summary>
    private static void Show(RectTransform? rt) { if (rt is not null) rt.LocalScale = Vector3.One; }
    private static void Hide(RectTransform? rt) { if (rt is not null) rt.LocalScale = Vector3.Zero; }
}
