/*
 * Starts a run from the menu, opens the summary as a failure half a second later and checks what
 * the player sees. The waits let each panel settle before it is inspected.
 */
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

public class FailedStartTests
{
    [Fact]
    public void A_failed_start_shows_the_failure_with_a_way_back_and_pays_nothing()
    {
        using var g = new GameFixture().ToMenu();
        int coins = Store.instance!.GetPlayerCoins();
        g.Game.OnButtonBackgroundClick();
        g.Host.RunSeconds(0.5f);
        g.Game.OpenSummaryPanel(true);
        g.Host.RunSeconds(1f);
        var summary = EndScreenSummary.instance!;
        Assert.True(summary.failure!.ActiveInHierarchy);
        // The usual collect buttons must be absent, leaving the retry button as the way on.
        Assert.False(summary.ButtonsShown);
        var retry = summary.failure.Transform.Find("TryAgain")!.GameObject.GetComponent<Button>()!;
        // Cleared right before the click, so the failed end event can only come from the retry.
        AnalyticsLog.ClearRecent();
        retry.Click();
        Assert.Contains(AnalyticsLog.Recent, r => r.Name == "level_00_end" && Equals(r.Parameters!["result"], "failed"));
        Assert.Equal(gameState.inMenu, g.Game.gameState);
        // Gives a late payout time to reach the wallet before the balance is compared.
        g.Host.RunSeconds(2f);
        Assert.Equal(coins, Store.instance.GetPlayerCoins());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_start_shows_no_video_multiplier_whatever_look_the_last_run_left(bool oldLook)
    {
        using var g = new GameFixture().ToMenu();
        var summary = EndScreenSummary.instance!;
        // Either look may be left selected from an earlier run, so both rows must end with both
        // multipliers hidden.
        summary.UseOldMultiplier(oldLook); // as the last run's end chose it
        g.Game.OnButtonBackgroundClick();
        g.Host.RunSeconds(0.5f);
        g.Game.OpenSummaryPanel(true);
        g.Host.RunSeconds(1f);

        Assert.True(summary.failure!.ActiveInHierarchy);
        Assert.False(summary.normalOLDMultiplicator!.ActiveInHierarchy, "the multiplier badge covers the way back");
        Assert.False(summary.newMultiplicator_Speedometer!.ActiveInHierarchy, "the speedometer shows on a failed start");
    }
}
