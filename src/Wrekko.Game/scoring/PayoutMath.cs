namespace Wrekko.Game.Scoring;

/// <summary>
/// Sums of coins and gems, done wide and clamped once to what a wallet holds: remote multipliers are outside input,
/// so a payout never wraps around to nothing or to a charge.
/// </summary>
public static class PayoutMath
{
    public static int Clamp(long amount) => (int)Math.Clamp(amount, 0L, int.MaxValue);

    public static int Clamp(double amount) => double.IsNaN(amount) ? 0 : (int)Math.Clamp(amount, 0d, int.MaxValue);

    public static int Sum(long a, long b, long c = 0, long d = 0) => Clamp(a + b + c + d);

    /// <summary>Two amounts of at most int range multiplied: the product fits a long.</summary>
    public static int Times(long amount, long factor) => Clamp(amount * factor);
}
