/*
 * Checks that numbers shown or reported for a run agree in their text form. The live read-out is
 * compared with the summary's own formatter, not with fixed strings, so a change made to both
 * alike still passes.
 */
using System.Globalization;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Scoring;

public class ReadoutAgreementTests
{
    [Theory]
    [InlineData(86.6549f)]
    [InlineData(86.656f)]  // the live read-out used to cut this to 86.65 while the summary showed 86.66
    [InlineData(0.999f)]
    [InlineData(12.345678f)]
    [InlineData(0f)]
    public void The_live_read_out_and_the_summary_show_the_same_distance(float metres) =>
        Assert.Equal(EndScreenSummary.Metres(metres), MetresText.Live(metres));

    /// <summary>
    /// 12.5 m is 2.5 steps, which goes to 2 and so to 10. -1.2 m is -0.24 steps, which rounds to a
    /// negative zero that would print as "-0".
    /// </summary>
    [Theory]
    [InlineData(-1.2f, "0")]
    [InlineData(-2.4f, "0")]
    [InlineData(2.4f, "0")]
    [InlineData(2.6f, "5")]
    [InlineData(12.5f, "10")] // halves go to the even step
    public void The_reported_distance_is_in_steps_of_five_and_never_minus_zero(float metres, string reported) =>
        Assert.Equal(reported, EndGameReport.ReportedDistance(metres).ToString(CultureInfo.InvariantCulture));

    [Fact]
    public void A_bonus_popup_shows_its_coins_as_a_plain_number()
    {
        using var rig = new Wrekko.Tests.World.WorldRig();
        var go = new Wrekko.Engine.Core.GameObject("popup");
        var popup = go.AddComponent<RewardEvent>();
        popup.coinsTxt = go.AddComponent<Wrekko.Engine.UI.Text>();
        popup.Show("bounced", 25);
        Assert.Equal("25", popup.coinsTxt.Value);
    }
}
