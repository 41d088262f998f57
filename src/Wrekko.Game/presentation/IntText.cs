using System.Globalization;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Whole numbers as the read-outs show them, each made into text once: counters that tick every frame then
/// allocate nothing once their values have been seen.
/// </summary>
public static class IntText
{
    private const int Cached = 200_000;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] Plus = new string?[Cached];

    public static string Of(int v) => v >= 0 && v < Cached ? Plain[v] ??= v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>"+v", as bonus popups show it.</summary>
    public static string Signed(int v) => v >= 0 && v < Cached ? Plus[v] ??= "+" + Of(v) : "+" + v.ToString(CultureInfo.InvariantCulture);
}
