using Wrekko.Game.Scoring;

namespace Wrekko.Tests.Scoring;

public class MilestonesTests
{
    private static readonly int[] Marks = [40, 80, 120, 160];

    [Theory]
    // next milestone, distance → medal caption (null: none due)
    [InlineData(0, 39.9f, null)]
    [InlineData(0, 40f, "bronze_medal")]
    [InlineData(1, 200f, "silver_medal")]   // one medal a check, the next one in turn
    [InlineData(2, 120f, "gold_medal")]
    [InlineData(3, 170f, "gold_medal")]     // a fourth milestone pays gold too
    [InlineData(4, 500f, null)]             // none left
    [InlineData(-1, 500f, null)]            // a broken stored index pays nothing
    public void The_next_milestone_pays_its_medal_once_reached(int next, float distance, string? caption)
    {
        var medal = Milestones.Reached(Marks, next, distance, bronze: 50, silver: 100, gold: 200);
        Assert.Equal(caption, medal?.Caption);
        if (medal is { } m) Assert.Equal(caption switch { "bronze_medal" => 50, "silver_medal" => 100, _ => 200 }, m.Coins);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(40f, 0)]   // a record on the milestone has not passed it
    [InlineData(40.5f, 1)]
    [InlineData(1000f, 4)]
    public void A_record_passes_the_milestones_below_it(float record, int below) => Assert.Equal(below, Milestones.Below(Marks, record));

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(50f, 1f)]    // on a band's distance: that band
    [InlineData(50.1f, 2f)]
    [InlineData(199f, 4f)]
    [InlineData(250f, 5f)]   // past the last band: the last height
    public void The_record_particles_rise_with_the_records_band(float record, float height) =>
        Assert.Equal(height, Milestones.RecordHeight(record, [50f, 100f, 150f, 200f], [1f, 2f, 3f, 4f, 5f]));
}
