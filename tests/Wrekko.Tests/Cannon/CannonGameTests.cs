/*
 * Plays a cannon game from the first shot to the return to the map, and checks the pill that shows
 * how many dummies are left. The full game goes through the offer of one more shot, the payout and
 * the restart offer in that order, waiting for each panel before answering it.
 * GameManager.Instance being non-null means the map is back.
 */
using Wrekko.Engine.UI;
using Wrekko.Game.Cannon;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Cannon;

public class CannonGameTests
{
    [Fact]
    public void A_game_fires_its_dummies_offers_one_more_shot_pays_and_returns_to_the_map()
    {
        using var rig = new CannonRig().InCannon();
        Assert.Equal(3, rig.FireAll());
        Assert.True(rig.RunUntil(() => rig.End.oneMoreShotPropositionPanel!.ActiveSelf, 10f), "no offer of one more shot");
        rig.End.RefuseWatchVideoForAdditionalShot();
        Assert.True(rig.RunUntil(() => rig.End.PayoutButtonsShown, 5f), "the payout buttons never showed");
        // Read once the payout buttons are up, when the reward to be paid has been settled.
        int coins = rig.End.coinsCollected;
        Assert.True(coins > 0);
        int before = rig.Wallet.GetPlayerCoins();
        rig.End.GetRewardForFree();
        Assert.Equal(before + coins, rig.Wallet.GetPlayerCoins());
        Assert.True(rig.RunUntil(() => rig.End.restartCannonForGemsPanel!.ActiveSelf, 3f), "no restart offer");
        rig.End.RefuseRestart();
        Assert.True(rig.RunUntil(() => GameManager.Instance is not null, 2f), "never back on the map");
        // Compared again on the map, so a second payment during the scene change would be noticed.
        Assert.Equal(before + coins, rig.Wallet.GetPlayerCoins());
    }
    // the pill of dummies left closes up on the ones still in the cannon: no empty stretch as the shots go, and
    // no empty pill once the last is fired
    [Fact]
    public void The_shots_left_pill_fits_the_dummies_still_in_the_cannon()
    {
        using var rig = new CannonRig().InCannon();
        var counter = Wrekko.Tests.Cannon.CannonSceneryTests.All<CannonBallsCounter>().Single();
        var pill = counter.pill!;
        float? leftEdge = null;
        // Four passes for three shots: the pill is checked with 3, 2, 1 and 0 icons, and the last
        // pass fires nothing.
        for (int fired = 0; fired <= 3; fired++)
        {
            var shown = counter.iconsForCounter.Where(i => i.ActiveInHierarchy).Select(i => i.GetComponent<RectTransform>()!.Rect).ToList();
            Assert.Equal(3 - fired, shown.Count);
            var box = pill.Rect;
            // The empty case is kept apart because Min and Max throw on an empty list.
            if (shown.Count == 0) Assert.False(pill.GetComponent<Image>()!.IsActiveAndEnabled, "an empty pill is still drawn");
            else
            {
                Assert.True(pill.GetComponent<Image>()!.IsActiveAndEnabled, "the pill behind the dummies left is not drawn");
                // Gaps between the icons and the pill's ends: a pill from 100 to 300 with icons
                // from 110 to 285 gives 10 and 15. A negative gap means an icon sticks out, 40 or
                // more means an empty stretch.
                float left = shown.Min(r => r.X) - box.X, right = box.X + box.Width - shown.Max(r => r.X + r.Width);
                Assert.True(left >= 0f && right >= 0f && left < 40f && right < 40f, $"after {fired} shots the icons sit {left:F0} and {right:F0} from the pill's ends");
                // Remembered on the first pass with all three icons, then used as the reference
                // for the later ones.
                leftEdge ??= box.X;
                Assert.Equal(leftEdge.Value, box.X, 0.5f); // it shrinks towards its left edge
            }
            if (fired < 3) Assert.Equal(1, rig.FireAll(1));
        }
    }
}
