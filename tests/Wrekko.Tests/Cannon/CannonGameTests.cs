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
        int coins = rig.End.coinsCollected;
        Assert.True(coins > 0);
        int before = rig.Wallet.GetPlayerCoins();
        rig.End.GetRewardForFree();
        Assert.Equal(before + coins, rig.Wallet.GetPlayerCoins());
        Assert.True(rig.RunUntil(() => rig.End.restartCannonForGemsPanel!.ActiveSelf, 3f), "no restart offer");
        rig.End.RefuseRestart();
        Assert.True(rig.RunUntil(() => GameManager.Instance is not null, 2f), "never back on the map");
        Assert.Equal(before + coins, rig.Wallet.GetPlayerCoins());
    }
}
