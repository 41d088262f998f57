using System.Collections;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using static Wrekko.Game.Scoring.SummaryText;

namespace Wrekko.Game.Scoring;

/// <summary>
/// The summary's payout: fixes the sum once the counting is done, then offers the video button (when a video is
/// ready) and the free one after the configured gap; the buttons belong to the run they were offered for.
/// </summary>
internal sealed class SummaryPayoutButtons
{
    private readonly EndScreenSummary _s;

    public SummaryPayoutButtons(EndScreenSummary summary) => _s = summary;

    /// <summary>Big or small free button, as remote configuration says.</summary>
    public void ChooseFreeLook()
    {
        bool big = RemoteValues.FlagTrueUpper("SHOW_BIG_FREE_COINS");
        _s.getCoinsBigVer?.SetActive(big);
        _s.getCoinsSmallVer?.SetActive(!big);
    }

    /// <summary>Reward, boost bonus and bonus line become the payout; this replaces what the scorer set at run end.</summary>
    public void FixPayout()
    {
        var s = _s;
        int sum = PayoutMath.Sum(s.Reward, s.bonusReward, s.rewardBonusFromBoost);
        SetInt(s.bonusRewardTxt, s.bonusReward);
        s.SetCoinsForFree(sum);
        s.SetCoinsForVideo(PayoutMath.Times(sum, Math.Max(1, s.multiplicatorForVideo)));
        s.Game?.CalculateCoins(sum, s.multiplicatorForVideo);
        s.success?.GetComponent<ScalePunch>()?.Play();
    }

    /// <summary>The video button first when a video is ready, the free one after the gap.</summary>
    /// <remarks>One kept routine: a summary runs one offer at a time, and each run's summary would otherwise build it.</remarks>
    public IEnumerator Offer()
    {
        (_offer ??= new OfferSteps(this)).Begin();
        return _offer;
    }

    private OfferSteps? _offer;

    private sealed class OfferSteps(SummaryPayoutButtons payout) : IEnumerator
    {
        private int _step;
        public object? Current { get; private set; }

        public void Begin()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var s = payout._s;
            if (_step == 0)
            {
                _step = 1;
                float delay = ButtonsDelay(RemoteValues.Text("END_SCREEN_BUTTONS_DELAY"));
                if (Application.InternetReachable && ORVEX.IsRewardedReady(EndScreenSummary.VideoPlacement))
                {
                    s.GetCoinsForVideoButton?.SetActive(true);
                    s.CallAfter(1.5f, s.PlayVideoButtonShow);
                    if (delay > 0f) { Current = WaitForSecondsRealtime.Of(delay); return true; }
                }
            }
            if (_step == 1)
            {
                _step = 2;
                Current = null;
                s.GetCoinsButton?.SetActive(true);
                s.CallAfter(1.7f, s.PlayButtonSlide);
            }
            return false;
        }

        public void Reset() => Begin();
    }

    public void Hide()
    {
        _s.GetCoinsButton?.SetActive(false);
        _s.GetCoinsForVideoButton?.SetActive(false);
    }

    /// <summary>The gap between the video and the free button: a decimal number, 0 if not one, 1 for 10 or more.</summary>
    public static float ButtonsDelay(string value)
    {
        float d = RemoteValues.ParseFloat(value, 0f);
        return d >= 10f ? 1f : d;
    }
}
