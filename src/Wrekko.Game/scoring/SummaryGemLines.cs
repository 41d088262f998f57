/*
 * Writes the gem amounts of the payout and moves the coin labels to suit. SetGemsTexts stores the
 * free and multiplied amounts on the summary, then passes both to the session. Layout uses fixed
 * positions, so repeated calls do not add up.
 */
using System.Numerics;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;
using static Wrekko.Game.Scoring.SummaryText;

namespace Wrekko.Game.Scoring;

/// <summary>The gem lines of the payout: with gems the coin lines make room for them, without gems they go back.</summary>
internal sealed class SummaryGemLines
{
    private readonly EndScreenSummary _s;

    public SummaryGemLines(EndScreenSummary summary) => _s = summary;

    public void SetGemsTexts(int x, int multiplicator)
    {
        var s = _s;
        // Cleared first, so an amount below 1 reaches the session as zero free gems.
        s.gemsReward = 0;
        if (s.gemsForFreeTxt is not null && s.gemsForVideoTxt is not null)
        {
            if (x >= 1)
            {
                Layout(s.coinsForFreeTxt, 0.7f, -143); Layout(s.coinsForFreeTxt2, 0.75f, -141); Layout(s.coinsForVideoTxt, 0.8f, -59);
                // A multiplier below 2 leaves the amount as it is; otherwise 3 gems at 4 give 12,
                // with the product capped at the int maximum.
                s.gemsRewardWithMultiplicator = multiplicator < 2 ? x : PayoutMath.Times(x, multiplicator);
                s.gemsReward = x;
                // A single gem leaves the free labels without a figure, though they are still
                // switched on below.
                string free = x == 1 ? "" : Int(x);
                s.gemsForFreeTxt.Value = free;
                Set(s.gemsForFreeSmallTxt, free);
                s.gemsForVideoTxt.SetNumber(s.gemsRewardWithMultiplicator);
                s.gemsForFreeTxt.GameObject.SetActive(true);
                s.gemsForFreeSmallTxt?.GameObject.SetActive(true);
                s.gemsForVideoTxt.GameObject.SetActive(true);
            }
            else
            {
                Layout(s.coinsForFreeTxt, 1f, -85); Layout(s.coinsForFreeTxt2, 1f, -100); Layout(s.coinsForVideoTxt, 1f, -28);
                s.gemsForFreeTxt.GameObject.SetActive(false);
                s.gemsForFreeSmallTxt?.GameObject.SetActive(false);
                s.gemsForVideoTxt.GameObject.SetActive(false);
                s.gemsRewardWithMultiplicator = 0;
            }
        }
        s.Game?.GetGemsValues(s.gemsReward, s.gemsRewardWithMultiplicator);
    }

    /// <summary>A label is laid out by its scale and its anchored height, keeping x.</summary>
    private static void Layout(Text? t, float scale, float y)
    {
        if (t?.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        // Only the height is replaced, so each label keeps its own column.
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
    }
}
