/*
 * Drives the end-of-run count as one coroutine with three timed loops: distance and reward, boost
 * bonus, bonus coins. The loops share the summary's tmpFill as their progress from 0 to 1, so it
 * must be set back to 0 before each one. SummaryCount works out the figures for a frame and this
 * class writes them to the labels. Once the last loop ends, the payout is fixed and then the
 * buttons are offered.
 */
using System.Collections;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;
using static Wrekko.Game.Scoring.SummaryText;

namespace Wrekko.Game.Scoring;
using Time = Wrekko.Engine.Time.Time;

/// <summary>
/// The summary's counting sequence: the distance bar fills while distance and reward count up (revealing a new
/// record the moment it is passed), the boost bonus is added to the reward, the bonus coins count up, and then
/// the payout buttons take over.
/// </summary>
internal sealed class SummaryCountSequence
{
    private readonly EndScreenSummary _s;
    private readonly SummaryPayoutButtons _payout;
    private bool _recordArmed;

    public SummaryCountSequence(EndScreenSummary summary, SummaryPayoutButtons payout)
    {
        _s = summary;
        _payout = payout;
    }

    public IEnumerator Run()
    {
        var s = _s;
        s.tmpFill = 0;
        s.turnOffBasedOnConfigKey?.SetProperIcon();
        _payout.ChooseFreeLook();
        if (BoostsManager.instance is { } bm) s.SetBonusFromBoostOnEndScreen(bm.GetBoostLvl(BoostType.carMass) * 10);
        Play(s.fanfares);
        Show(s.rewardTxt, true);
        Show(s.CurrentScoreTxt, true);
        _recordArmed = true;
        bool done = false;
        while (!done)
        {
            // Advance clamps the progress to 1 as it returns true, so the pass that ends the loop
            // still draws the exact final values.
            done = SummaryCount.Advance(ref s.tmpFill, Time.DeltaTime, EndScreenSummary.animSpeedDeltaTime);
            Play(s.distanceTick);
            var frame = SummaryCount.Distance(s.tmpFill, s.CurrentScore, s.currentFillAmount, s.Reward);
            SetInt(s.rewardTxt, frame.Reward);
            frame.WriteScore(s.CurrentScoreTxt);
            if (s.fillImage is not null) s.fillImage.FillAmount = frame.Fill;
            // The old record stays in lastScore for the whole loop as the mark to pass: with a
            // record of 100 and a run of 250, the reveal comes once progress exceeds 0.4.
            // Equalling the record reveals nothing.
            if (s.lastScore < frame.Reached)
            {
                SetMetres(s.NewHighScoreTxt, frame.Reached);
                if (_recordArmed) RevealRecord();
            }
            s.MoveMarker(frame.Fill);
            yield return null;
        }
        // Replaced only after the loop, which compares against the old value in every frame.
        s.lastScore = s.newLastScore;
        SetMetres(s.NewHighScoreTxt, s.lastScore);
        SetMetres(s.HighScoreTxt, s.lastScore);
        yield return WaitForSeconds.Of(0.2f);

        // the boost bonus goes onto the reward
        s.tmpFill = 0;
        s.BonusFromBoostObject?.SetActive(true);
        Play(s.buttonSlide);
        s.CallAfter(1.5f, s.PlayButtonSlideOut);
        done = false;
        while (!done)
        {
            done = SummaryCount.Advance(ref s.tmpFill, Time.DeltaTime, EndScreenSummary.animSpeedDeltaTime);
            // a label the scene emptied stays empty until the last frame
            if (done || s.rewardTxt is { Chars.Length: > 0 }) SetInt(s.rewardTxt, SummaryCount.WithBoost(s.tmpFill, s.Reward, s.rewardBonusFromBoost));
            yield return null;
        }
        yield return WaitForSeconds.Of(0.2f);

        // the bonus coins
        s.tmpFill = 0;
        // Written before the label is shown, so no earlier figure appears.
        Set(s.bonusRewardTxt, "0");
        Show(s.bonusRewardTxt, true);
        done = false;
        while (!done)
        {
            done = SummaryCount.Advance(ref s.tmpFill, Time.DeltaTime, EndScreenSummary.animSpeedDeltaTime);
            SetInt(s.bonusRewardTxt, SummaryCount.Partial(s.tmpFill, s.bonusReward));
            yield return null;
        }
        _payout.FixPayout();
        yield return _payout.Offer();
    }

    private void RevealRecord()
    {
        var s = _s;
        // Disarmed at the first reveal, since the caller's condition stays true for the remaining
        // frames and would replay the punch in each.
        _recordArmed = false;
        if (s.Game is { } gm) gm.hasNewHighscore = true;
        s.NewHighScoreGameObject?.SetActive(true);
        s.NewHighScoreGameObject?.GetComponent<ScalePunch>()?.Play();
        s.HighScoreGameObject?.SetActive(false);
    }
}
