/*
 * Carries a format string and its arguments as a value, leaving the formatting to ToString. The Of
 * overloads record in argsCount which arguments are set, and ToString picks its string.Format call
 * by it.
 */
using System.Globalization;

namespace Wrekko.Game.Nimbral.FilteredLogger;

/// <summary>A formatted message, formatted only when some output takes it.</summary>
public readonly record struct MessageArgs(string format, object? arg1, object? arg2, object? arg3, int argsCount, object?[]? parameters)
{
    /// <summary>
    /// Stored in argsCount to mark the array form: two values passed as an array carry this number,
    /// not 2, and a null array then throws in ToString.
    /// </summary>
    public const int ArrayCount = 32767;

    public static MessageArgs Of(string format, object? a1) => new(format, a1, null, null, 1, null);
    public static MessageArgs Of(string format, object? a1, object? a2) => new(format, a1, a2, null, 2, null);
    public static MessageArgs Of(string format, object? a1, object? a2, object? a3) => new(format, a1, a2, a3, 3, null);
    public static MessageArgs Of(string format, object?[]? parameters) => new(format, null, null, null, ArrayCount, parameters);

    public override string ToString() => argsCount switch
    {
        1 => string.Format(CultureInfo.InvariantCulture, format, arg1),
        2 => string.Format(CultureInfo.InvariantCulture, format, arg1, arg2),
        3 => string.Format(CultureInfo.InvariantCulture, format, arg1, arg2, arg3),
        ArrayCount => string.Format(CultureInfo.InvariantCulture, format, parameters ?? throw new ArgumentNullException(nameof(parameters))),
        _ => format,
    };
}
