using Wrekko.Game.Services;

namespace Wrekko.Game.Scoring;

/// <summary>The summary's video multiplier of the old look (no speedometer), drawn as the remote settings say.</summary>
public static class OldVideoMultiplier
{
    /// <summary>Draws the multiplier with <paramref name="range"/> (an integer range that excludes its maximum).</summary>
    public static int Draw(Func<int, int, int> range)
    {
        if (RemoteValues.TextUpper("MULTIPLICATOR_VALUE_DEFAULT") == "TRUE") return 3;
        int fixedValue = RemoteValues.Int("MULTIPLICATOR_VALUE_FOR_VIDEO", 0);
        if (fixedValue > 1) return fixedValue;
        bool parsed = int.TryParse(RemoteValues.Text("MULTIPLICATOR_MAX_VALUE_FOR_VIDEO"), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var rawMax);
        // an unparsable maximum plays like the widest one
        int max = parsed ? (int)Math.Min((long)rawMax + 1, int.MaxValue) : 6;
        if (parsed && max <= 2) return 3;
        int chance = RemoteValues.Int("MULTIPLICATOR_CHANCE_FOR_VALUE_3", 50);
        if (range(0, 101) <= chance) return 3;
        int b = range(0, 101);
        if (max <= 5) return b <= 50 ? 2 : 4;
        return b <= 32 ? 2 : b <= 65 ? 4 : 5;
    }
}
