using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

public class OutsideInputPayoutTests
{
    [Theory]
    [InlineData(3000, 1_000_000, 3000, int.MaxValue)] // a huge multiplier saturates instead of wrapping negative
    [InlineData(-500, 3, 0, 0)]                       // a negative amount pays nothing rather than charging
    [InlineData(200, 0, 200, 200)]                    // a multiplier below one pays at least the free amount
    public void Payout_amounts_never_wrap_or_charge(int free, int multiplier, int expectedFree, int expectedVideo)
    {
        using var g = new GameFixture().ToMenu();
        g.Game.CalculateCoins(free, multiplier);
        Assert.Equal(expectedFree, g.Game.coinsForFree);
        Assert.Equal(expectedVideo, g.Game.coinsForVideo);
    }

    [Fact]
    public void A_negative_coin_multiplier_from_remote_configuration_takes_its_fallback()
    {
        using var g = new GameFixture().ToMenu();
        FirebaseRemoteConfig.instance!.ConfigJsonReceiver("{\"COINS_Y_MULTIPLIER\": \"-20\"}");
        Assert.Equal(1f, DistanceManager.instance!.coinsMultiplierFloat);
    }
}
