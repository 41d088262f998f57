using System.Numerics;
using Wrekko.Game.Scoring;

namespace Wrekko.Tests.Scoring;

public class CurrencyFlightTests
{
    [Theory]
    // from, to, gems → the side the flight swings out to (sign of x)
    [InlineData(0f, -700f, -145f, 800f, false, -1f)] // up to the coin read-out on the left
    [InlineData(0f, -700f, 145f, 800f, true, 1f)]    // up to the gem read-out on the right
    [InlineData(0f, -700f, 0f, 800f, false, -1f)]    // straight up: coins to the left
    [InlineData(0f, -700f, 0f, 800f, true, 1f)]      // and gems to the right, so the two streams part
    [InlineData(300f, 0f, -300f, 600f, true, -1f)]   // towards the end's side whatever the currency
    public void A_flight_bows_out_square_to_its_way_towards_its_side(float fx, float fy, float tx, float ty, bool gems, float side)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        var bow = CurrencyAnimation.Bow(from, to, gems);
        Assert.Equal(1f, bow.Length(), 3);
        Assert.Equal(0f, Vector2.Dot(bow, Vector2.Normalize(to - from)), 3);
        Assert.Equal(side, MathF.Sign(bow.X));
    }
}
