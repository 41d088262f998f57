using System.Collections;
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using static Wrekko.Game.Scoring.SummaryText;

namespace Wrekko.Game.Scoring;

/// <summary>
/// What a video would pay on the summary: the fixed multiplier on its coloured badge, or the swinging speedometer
/// that the player stops to fix the multiplier and ask for the video.
/// </summary>
internal sealed class SummaryVideoMultiplier
{
    private readonly EndScreenSummary _s;
    private bool _stopped;

    public SummaryVideoMultiplier(EndScreenSummary summary) => _s = summary;

    public bool UsesSpeedometer { get; private set; }

    public static Color BadgeColour(int x) => x switch
    {
        2 => new Color(0.94f, 0.76f, 0.094f, 1f),
        3 => new Color(0.858f, 0.262f, 0.129f, 1f),
        4 => new Color(1f, 0f, 0f, 1f),
        5 => new Color(0.607f, 0.094f, 0.949f, 1f),
        _ => new Color(0.035f, 0.619f, 0.909f, 1f),
    };

    public static int SpeedometerMultiplier(float v) => v <= -0.268f ? 2 : v <= 0.328f ? 3 : v <= 0.791f ? 4 : 5;

    public void SetMultiplier(int x)
    {
        var s = _s;
        s.multiplicatorForVideo = x;
        if (s.rewardVideoColoredPart is not null) s.rewardVideoColoredPart.Color = BadgeColour(x);
        if (s.forVideoX is not null) s.forVideoX.FontSize = Math.Clamp(20 * x + 50, 80, 130);
        if (s.forVideoMultiplierTxt is not null) { s.forVideoMultiplierTxt.FontSize = Math.Clamp(20 * x + 80, 110, 210); s.forVideoMultiplierTxt.SetNumber(x); }
    }

    public void UseOld(bool b)
    {
        var s = _s;
        UsesSpeedometer = !b;
        _stopped = false;
        // with the speedometer the video button reads what the zone under the arrow would pay, as it swings
        s.coinsForVideoTxt?.GameObject.SetActive(true);
        _liveZone = _liveCoins = _liveGems = -1;
        if (b)
        {
            foreach (var p in s.preferedPositionsArray) p?.SetDefaultPos();
            s.normalOLDMultiplicator?.SetActive(true);
            s.newMultiplicator_Speedometer?.SetActive(false);
            return;
        }
        if (s.MultiplierSpeedometerAnimator is not null) s.MultiplierSpeedometerAnimator.speed = RemoteValues.Float("ARROW_SPEED_ON_END_SCREEN", 3f);
        SetInt(s.multipliedCoinsRewardOnSpeedometer, s.coinsRewardBasicForFree);
        foreach (var p in s.preferedPositionsArray) p?.SetSecondPos();
        ShowZone(0);
        s.normalOLDMultiplicator?.SetActive(false);
        s.newMultiplicator_Speedometer?.SetActive(true);
        if (s.MultiplierSpeedometerAnimator is not null) s.MultiplierSpeedometerAnimator.Enabled = true;
        ArrowMoved(s.speedometerAnimator?.Value ?? 0f);
    }

    private int _liveZone = -1, _liveCoins = -1, _liveGems = -1;

    /// <summary>The arrow moved: the video button shows the payout of the zone it stands in (texts change only with the zone).</summary>
    public void ArrowMoved(float v)
    {
        var s = _s;
        if (!UsesSpeedometer || _stopped) return;
        int m = SpeedometerMultiplier(v);
        if (m == _liveZone && s.coinsRewardBasicForFree == _liveCoins && s.gemsRewardBasicForFree == _liveGems) return;
        _liveZone = m;
        _liveCoins = s.coinsRewardBasicForFree;
        _liveGems = s.gemsRewardBasicForFree;
        SetInt(s.coinsForVideoTxt, s.coinsRewardBasicForFree * m);
        if (s.gemsForVideoTxt is { GameObject.ActiveSelf: true }) SetInt(s.gemsForVideoTxt, s.gemsRewardBasicForFree * m);
    }

    /// <summary>Stops the arrow, fixes the multiplier where it stands and counts up to the video payout.</summary>
    public void StopArrow()
    {
        var s = _s;
        // one stop per opening: a second press while counting would fix a second multiplier
        if (_stopped) return;
        _stopped = true;
        if (s.MultiplierSpeedometerAnimator is not null) s.MultiplierSpeedometerAnimator.Enabled = false;
        int m = SpeedometerMultiplier(s.speedometerAnimator?.Value ?? 0f);
        s.multiplicatorValueFromAnimator = m;
        ShowZone(m);
        s.Game?.SetCoinsAndGemsForVideo_FromNewMultiplicator(s.coinsRewardBasicForFree * m, s.gemsRewardBasicForFree * m);
        s.StartCoroutine(CountToVideo(s.coinsRewardBasicForFree * m));
    }

    private IEnumerator CountToVideo(int target)
    {
        int step = Math.Max(1, target / 10), shown = 0;
        while (shown < target)
        {
            shown = Math.Min(shown + step, target);
            SetInt(_s.multipliedCoinsRewardOnSpeedometer, shown);
            yield return null;
        }
        yield return WaitForSeconds.Of(0.5f);
        _s.Game?.ReceiveCoinsForVideo();
    }

    /// <summary>Lets the arrow be stopped again after a cancelled or failed video.</summary>
    public void Rearm()
    {
        if (!UsesSpeedometer) return;
        _stopped = false;
        _liveZone = -1;
        if (_s.MultiplierSpeedometerAnimator is not null) _s.MultiplierSpeedometerAnimator.Enabled = true;
    }

    /// <summary>The highlight of the zone hit (2…5); 0 hides them all.</summary>
    private void ShowZone(int m)
    {
        _s.x2?.SetActive(m == 2); _s.x3?.SetActive(m == 3); _s.x4?.SetActive(m == 4); _s.x5?.SetActive(m == 5);
    }
}
