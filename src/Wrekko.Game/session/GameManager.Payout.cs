using System.Numerics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;

namespace Wrekko.Game.Session;

/// <summary>The end of a run: the summary, the amounts it pays, the payout (free or by video) and the run's report.</summary>
public sealed partial class GameManager
{
    public const string SummaryVideoPlacement = "COINS_MULTIPLIER_ON_SUMMARY";

    public int coinsForFree, coinsForVideo, gemsForFree, gemsForVideo, gemsAdditionalForJump;
    public Dictionary<string, object> endGameParams = new();
    public CurrencyAnimation? currencyAnimation, gemsAnimation;
    /// <summary>The summary of the current run has opened; until then there is nothing of this run to pay.</summary>
    public bool summaryOpened;

    /// <summary>The run's result as the last summary classified it.</summary>
    public GameResult LastResult { get; private set; }
    /// <summary>Raised when a payout is credited: coins, gems, and whether a video was watched.</summary>
    public event Action<int, int, bool>? PayoutCredited;

    private readonly RewardedVideo _video = new();


    public void CalculateCoins(int forFree, int forVideoMultiplicator)
    {
        if (EndScreenSummary.instance is { } summary)
        {
            summary.SetMultiplier(forVideoMultiplicator);
            summary.coinsRewardBasicForFree = forFree;
            summary.multipliedCoinsRewardOnSpeedometer?.SetNumber(forFree);
        }
        // remote multipliers are outside input: a payout never wraps around or turns into a charge
        coinsForFree = Math.Max(0, forFree);
        coinsForVideo = PayoutMath.Times(coinsForFree, Math.Max(1, forVideoMultiplicator));
    }

    public void GetGemsValues(int forFree, int forVideo)
    {
        gemsForFree = forFree;
        if (EndScreenSummary.instance is { } summary) summary.gemsRewardBasicForFree = forFree;
        gemsForVideo = forVideo;
    }

    public void SetCoinsAndGemsForVideo_FromNewMultiplicator(int coinsval, int gemsval)
    {
        coinsForVideo = coinsval;
        gemsForVideo = gemsval;
    }

    public void SetAdditionalGems(int val) => gemsAdditionalForJump = val;

    public void ClickMenuButton() => SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.normalButtonSound);

    public void OpenSummaryPanel(bool endWithFail)
    {
        if (sliderSteering is not null) sliderSteering.LocalScale = Vector3.Zero;
        if (buttonLeft is not null) buttonLeft.LocalScale = Vector3.Zero;
        if (buttonRight is not null) buttonRight.LocalScale = Vector3.Zero;
        distanceUIToTurnOff?.SetActive(false);
        SetEndGameLogParams(endWithFail);
        summaryOpened = true;
        if (EndScreenSummary.instance is { } summary)
        {
            if (endWithFail) summary.RefreshWithFail();
            else summary.RefreshWithSuccess();
        }
        if (summaryScreen is not null) summaryScreen.LocalScale = Vector3.One;
        var place = RemoteValues.Text("INTERSTITIAL_PLACE");
        canBeShownOnFreeCoinsButton = place == "ON_COINS_BUTTON";
        if (!canBeShownOnFreeCoinsButton && place != "ON_UPGRADES") Interstitials?.TryToShowInterstitial("INTERSTITIAL_ON_END_SCREEN");
    }

    public void SetEndGameLogParams(bool failed)
    {
        _counters.NoteRunTime(Time.RealtimeSinceStartup - tempStartTime);
        var scorer = DistanceManager.instance;
        var boosts = BoostsManager.instance;
        var run = new EndGameReport.Run(failed, scorer?.newRecord ?? false, canShowNextLvlPopup, scorer?.tmpScore ?? 0f, scorer?.bonus_coins ?? 0);
        (LastResult, endGameParams) = EndGameReport.Build(_counters, run, t => boosts?.GetBoostLvl(t) ?? 1);
    }

    /// <summary>The free collect button.</summary>
    public void ReceiveCoinsForFree()
    {
        ClickMenuButton();
        // before the summary opens, the amounts and the report still hold the last run's values
        if (!coinsNotReceived || !summaryOpened) return;
        coinsNotReceived = false;
        canBeShownOnFreeCoinsButton = RemoteValues.Text("INTERSTITIAL_PLACE") == "ON_COINS_BUTTON";
        if (canBeShownOnFreeCoinsButton) Interstitials?.TryToShowInterstitial("INTERSTITIAL_ON_COINS_BUTTON");
        // the amounts are fixed now: a later change to the fields must not change what this press pays
        int coins = coinsForFree, gems = PayoutMath.Sum(gemsForFree, gemsAdditionalForJump);
        StartCoroutine(Credit(coins, gems, false));
        StartCoroutine(RewardAnimAndReturn(coins / 100, gems, false));
        EndScreenSummary.instance?.HideBonusFromBoost();
    }

    /// <summary>The video collect: shows the rewarded video; pays on success, leaves the payout open otherwise.</summary>
    public void ReceiveCoinsForVideo()
    {
        ClickMenuButton();
        if (!coinsNotReceived || !summaryOpened) return;
        coinsNotReceived = false;
        Interstitials?.TryToResetTime("INTERSTITIAL_END_SCREEN_VIDEO_RESET");
        _video.Show(SummaryVideoPlacement, HandleWatchedVideoSuccess, HandleVideoCanceled);
        EndScreenSummary.instance?.HideBonusFromBoost();
    }

    /// <summary>The video was cancelled or failed (the sound is back and the handlers are off): the payout stays open.</summary>
    public void HandleVideoCanceled()
    {
        coinsNotReceived = true;
        EndScreenSummary.instance?.HideBonusFromBoost();
        EndScreenSummary.instance?.RearmSpeedometer();
    }

    /// <summary>The video was watched to its end (the sound is back and the handlers are off): the video amounts are paid.</summary>
    public void HandleWatchedVideoSuccess()
    {
        OnVideoSuccess();
        EndScreenSummary.instance?.HideBonusFromBoost();
        int coins = coinsForVideo, gems = PayoutMath.Sum(gemsForVideo, gemsAdditionalForJump);
        StartCoroutine(Credit(coins, gems, true));
        StartCoroutine(RewardAnimAndReturn(coins / 100, gems, true));
    }

    private System.Collections.IEnumerator Credit(int coins, int gems, bool video)
    {
        yield return WaitForSeconds.Of(1.5f);
        coins = Math.Max(0, coins);
        gems = Math.Max(0, gems);
        Store.instance?.AddCoins(coins);
        if (gems != 0) Store.instance?.AddGems(gems);
        PayoutCredited?.Invoke(coins, gems, video);
    }

    private System.Collections.IEnumerator RewardAnimAndReturn(int coinParticles, int gems, bool video)
    {
        if (gemsAnimation is not null && gems != 0)
        {
            gemsCollected += _gemsEnd ??= GemsCollectedAnimEnd;
            gemsAnimation.PlayAnimation(gems, true, RaiseGemsCollected);
        }
        if (currencyAnimation is not null)
        {
            goldCollected += _goldEnd ??= GoldCollectedAnimEnd;
            currencyAnimation.PlayAnimation(coinParticles, video, RaiseGoldCollected);
        }
        if (!video) ReportEndGameLogParams(false);
        yield return WaitForSeconds.Of(2f);
        if (video) ReportEndGameLogParams(true);
        // a scene change or another return during the wait has already left the summary
        if (!IsDestroyed && gameState != gameState.inMenu) OnRestart(true);
    }

    // the animations end through the events, so other listeners can hear a landing too
    private void RaiseGoldCollected(int i) => goldCollected?.Invoke(i);
    private void RaiseGemsCollected(int i) => gemsCollected?.Invoke(i);

    // made once: taking a fresh delegate off the event at each landing would allocate one every time
    private Action<int>? _goldEnd, _gemsEnd;
    public void GoldCollectedAnimEnd(int i) => goldCollected -= _goldEnd ??= GoldCollectedAnimEnd;
    public void GemsCollectedAnimEnd(int i) => gemsCollected -= _gemsEnd ??= GemsCollectedAnimEnd;

    /// <summary>The failed start's way back: the run is reported as failed, then the menu returns.</summary>
    public void RestartAfterFailedStart()
    {
        if (gameState == gameState.inMenu) return;
        if (summaryOpened) ReportEndGameLogParams(false);
        OnRestart(true);
    }

    public void ReportEndGameLogParams(bool advertWatched)
    {
        if (progressRestarted != 0)
        {
            if (endGameParams.TryGetValue("result", out var r)) OrvexEventsManager.LogEndGameRestartedEvent(!Equals(r, nameof(GameResult.failed)));
            return;
        }
        endGameParams["video_ads_watched"] = advertWatched ? "True" : "False";
        OrvexEventsManager.LogEndGameEvent(endGameParams);
    }
}
