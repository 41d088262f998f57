/*
 * Feeds a shadow schedule a view focus and a sun direction frame by frame and checks which Redraw
 * calls answer true. One theory moves the focus 0.4 a frame and reads eight answers as a string of
 * 1s and 0s. The other calls again straight after a draw, when the half rate would otherwise skip,
 * so a true there can only come from the cut, the turned sun or Off.
 */
using System.Numerics;
using Wrekko.Desktop.Rendering;

namespace Wrekko.Tests.Desktop;

public sealed class ShadowScheduleTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.3f));

    [Theory]
    [InlineData(false, "11111111")] // drawn by the card: every frame
    [InlineData(true, "10101010")]  // drawn by the processor: every second frame
    public void A_following_view_redraws_the_map_every_frame_or_every_second(bool halfRate, string expected)
    {
        var s = new ShadowSchedule(halfRate);
        var drawn = string.Concat(Enumerable.Range(0, 8).Select(f => s.Redraw(new Vector3(0, 0, f * 0.4f), Sun) ? '1' : '0'));
        Assert.Equal(expected, drawn);
    }

    public static TheoryData<string> Cuts => new() { "view cut", "sun turned", "map was off" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_a_turn_of_the_sun_or_a_map_that_was_off_is_drawn_at_once(string what)
    {
        var s = new ShadowSchedule(halfRate: true);
        Assert.True(s.Redraw(Vector3.Zero, Sun));
        var focus = Vector3.Zero; var sun = Sun;
        switch (what)
        {
            // Half a unit beyond the limit with the sun unchanged, so the distance alone has to
            // force the draw.
            case "view cut": focus = new Vector3(0, 0, ShadowSchedule.MaxDrift + 0.5f); break;
            case "sun turned": sun = Vector3.Normalize(new Vector3(0.5f, -1f, 0.3f)); break;
            case "map was off": s.Off(); break;
        }
        Assert.True(s.Redraw(focus, sun));
    }
}
