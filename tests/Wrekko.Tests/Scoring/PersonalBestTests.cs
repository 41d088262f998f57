/*
 * Plays one seeded run against a beaten and an unreachable personal best and checks that the
 * payouts differ by exactly the bonus.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

public class PersonalBestTests
{
    private static int FreePayout(float personalBest)
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat("PERSONAL_BEST", personalBest);
        // Both runs need the same seed, so that the other parts of the payout cancel out in the
        // subtraction.
        using var g = new GameFixture(seed: 21, prefs: prefs).ToMenu();
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.dollStopped, 40));
        Assert.True(SummarySteps.WaitForButtons(g));
        return g.Game.coinsForFree;
    }

    [Fact]
    public void A_new_personal_best_is_paid_with_the_run_not_only_shown()
    {
        int beaten = FreePayout(personalBest: 0f);
        int notBeaten = FreePayout(personalBest: 100_000f);
        Assert.Equal(50, beaten - notBeaten); // the first map's personal-best bonus
    }
}
