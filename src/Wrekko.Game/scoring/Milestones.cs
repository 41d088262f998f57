namespace Wrekko.Game.Scoring;

/// <summary>A map's distance milestones and their medals: bronze, silver, then gold for the third and any after it.</summary>
public static class Milestones
{
    /// <summary>The medal due when <paramref name="distance"/> reaches milestone <paramref name="next"/>; none when it falls short or none is left.</summary>
    public static (int Coins, string Caption)? Reached(IReadOnlyList<int> milestones, int next, float distance, int bronze, int silver, int gold)
    {
        if (next < 0 || next >= milestones.Count || distance < milestones[next]) return null;
        return next switch
        {
            0 => (bronze, "bronze_medal"),
            1 => (silver, "silver_medal"),
            _ => (gold, "gold_medal"),
        };
    }

    /// <summary>How many milestones lie below a record.</summary>
    public static int Below(IReadOnlyList<int> milestones, float record)
    {
        int n = 0;
        foreach (var m in milestones) if (m < record) n++;
        return n;
    }

    /// <summary>
    /// The height of the record's particles: the first band whose distance the record does not pass picks its height;
    /// past the last band the last height holds.
    /// </summary>
    public static float RecordHeight(float record, ReadOnlySpan<float> bandDistances, ReadOnlySpan<float> heights)
    {
        for (int i = 0; i < bandDistances.Length && i < heights.Length; i++)
            if (record <= bandDistances[i]) return heights[i];
        return heights[^1];
    }
}
