/*
 * Feeds FrameTimes known durations and checks its statistics.
 */
using Wrekko.Desktop;

namespace Wrekko.Tests.Desktop;

public sealed class FrameTimesTests
{
    [Fact]
    public void The_warm_up_is_left_out_and_the_percentile_is_the_nearest_rank()
    {
        var t = new FrameTimes(0);
        for (int i = 0; i < FrameTimes.WarmUpFrames; i++) t.Add(1000);
        // The 99th percentile of 200 values is rank 198; counting the 1000s would lift the mean
        // above 100.5.
        for (int i = 1; i <= 200; i++) t.Add(i);

        Assert.Equal(200, t.Count);
        Assert.Equal(100.5, t.Mean, 6);
        Assert.Equal(198, t.Percentile(99));
        Assert.Equal(200, t.Percentile(100));
        Assert.Equal(0, new FrameTimes(0).Percentile(99));
    }
}
