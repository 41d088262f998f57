using Wrekko.Engine;
using Wrekko.Game;

namespace Wrekko.Tests.Session;

public class GameFlowTests
{
    [Fact]
    public void A_tap_in_the_menu_runs_through_every_state_and_back()
    {
        using var g = new GameFixture().ToMenu();
        Assert.Equal("Meadow", SceneManager.ActiveScene.Name);
        var seen = new List<gameState>();
        g.Game.gameStateChanged += seen.Add;
        int restarts = 0;
        g.Game.Restart += () => restarts++;

        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.dollStopped, 30), "the dummy never stopped");
        Assert.True(g.RunUntilState(gameState.inMenu, 5));
        Assert.Equal(new[] { gameState.driving, gameState.flying, gameState.dollStopped, gameState.inMenu }, seen);
        Assert.Equal(1, restarts);
        Assert.Equal(1, g.Prefs.GetInt("gamesCountTotal"));
        Assert.Equal(1, g.Prefs.GetInt("gamesCount_Meadow"));
    }
}
