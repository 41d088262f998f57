namespace Wrekko.Game.Scoring;

/// <summary>
/// The numbers the summary's counting steps show at a given progress (0…1): partial counts are the integer part
/// of the share reached, and only the final frame shows the exact value.
/// </summary>
public static class SummaryCount
{
    /// <summary>Moves a step's progress on by one frame; true once it has reached 1 (and clamps it there).</summary>
    public static bool Advance(ref float progress, float deltaTime, float speed)
    {
        progress += deltaTime * speed;
        if (progress < 1f) return false;
        progress = 1f;
        return true;
    }

    /// <summary>The distance count at progress t: bar fill, reward so far, the distance text and the distance reached.</summary>
    public static DistanceFrame Distance(float t, float distance, float fullFill, int reward)
    {
        if (t >= 1f) return new DistanceFrame(fullFill, reward, distance, true, distance);
        float reached = distance * t;
        // while counting, whole metres without a unit: the decimals only settle at the end
        return new DistanceFrame(t * fullFill, (int)(t * reward), (int)(distance * t), false, reached);
    }

    /// <summary>The reward while the boost bonus is added on top of it.</summary>
    public static int WithBoost(float t, int reward, int boost) => t >= 1f ? reward + boost : (int)(t * boost + reward);

    /// <summary>A plain count from 0 to its total.</summary>
    public static int Partial(float t, int total) => t >= 1f ? total : (int)(t * total);
}
