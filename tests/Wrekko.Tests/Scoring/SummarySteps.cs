using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

/// <summary>What a player does on the summary, for tests that play whole runs.</summary>
public static class SummarySteps
{
    /// <summary>Waits for the summary's buttons after the dummy stopped.</summary>
    public static bool WaitForButtons(GameFixture g, float maxSeconds = 15f) =>
        g.Host.RunUntil(() => EndScreenSummary.instance is { ButtonsShown: true }, (int)(maxSeconds * 60));

    /// <summary>Collects the payout for free and waits for the return to the menu.</summary>
    public static bool CollectFreeAndReturn(GameFixture g, float maxSeconds = 15f)
    {
        if (!WaitForButtons(g, maxSeconds)) return false;
        g.Game.ReceiveCoinsForFree();
        return g.RunUntilState(gameState.inMenu, 5f);
    }
}
