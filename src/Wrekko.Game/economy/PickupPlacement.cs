using Wrekko.Engine.Core;

namespace Wrekko.Game.Economy;

/// <summary>The placement rules that gems and eggs share: which items a map shows, and how many come back.</summary>
public static class PickupPlacement
{
    /// <summary>How many items come back once all were taken: ceiling(share × count), within 0..count.</summary>
    public static int ReappearCount(float share, int count)
    {
        if (count <= 0 || !float.IsFinite(share) || share <= 0f) return 0;
        // a float share such as 0.3 is a hair above its decimal: round that away first, or 30 % of 10 would be 4
        double k = Math.Ceiling(Math.Round((double)share * count, 5));
        return k >= count ? count : (int)k;
    }

    /// <summary>
    /// Draws <paramref name="k"/> distinct positions out of 0..count−1 in draw order, into <paramref name="scratch"/>.
    /// </summary>
    public static void Draw(int k, int count, List<int> scratch, List<int> drawn)
    {
        scratch.Clear();
        drawn.Clear();
        for (int i = 0; i < count; i++) scratch.Add(i);
        for (int n = 0; n < k && scratch.Count > 0; n++)
        {
            int p = Rng.Range(0, scratch.Count);
            drawn.Add(scratch[p]);
            scratch.RemoveAt(p);
        }
    }

    public static string GemKey(int map, int item) => "GEM_ON_" + map + "MAP_" + item;
    public static string GemsCountKey(int map) => "GEMS_COLLECTED_ON_MAP_" + map;
    public static string EggKey(int map, int item) => "EGG_ON_" + map + "MAP_" + item;
    public static string EggsCountKey(int map) => "EGG_COLLECTED_ON_MAP_" + map;
}
