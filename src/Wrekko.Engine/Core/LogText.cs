using System.Globalization;
using System.Text;

namespace Wrekko.Engine.Core;

/// <summary>Makes outside text safe to put in a message: short, printable, and without secrets.</summary>
public static class LogText
{
    public const int DefaultExcerptLength = 60;

    /// <summary>
    /// At most <paramref name="maxChars"/> characters of <paramref name="text"/>, with control and format characters
    /// written as escapes (\e, \t, \x01, \u202E …) and "…" when cut, so a message can never drive the terminal or
    /// run to megabytes.
    /// </summary>
    public static string Excerpt(ReadOnlySpan<char> text, int maxChars = DefaultExcerptLength)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        int shown = 0, i = 0;
        for (; i < text.Length && shown < maxChars; i++, shown++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '"': sb.Append("\\\""); break;
                case '\t': sb.Append(@"\t"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\x1b': sb.Append(@"\e"); break;
                default:
                    if (NeedsEscape(c))
                    {
                        if (c < 0x100) sb.Append(@"\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                        else sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else sb.Append(c);
                    break;
            }
        }
        if (i < text.Length) sb.Append('…');
        return sb.ToString();
    }

    // Controls, bidi and other format characters, lone surrogates and the replacement character (what a binary file
    // decodes to) would garble or rewrite the line on a terminal.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD'
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary>
    /// An address as it may be logged: any user name and password before the host become "***", and the rest is
    /// an <see cref="Excerpt"/>. Text that is not an address is excerpted the same way, so nothing in it can leak.
    /// </summary>
    public static string Address(string? address, int maxChars = 120)
    {
        if (string.IsNullOrEmpty(address)) return "";
        var text = address.Trim();
        int scheme = text.IndexOf("://", StringComparison.Ordinal);
        int start = scheme >= 0 ? scheme + 3 : 0;
        int end = text.IndexOfAny(['/', '?', '#'], start);
        if (end < 0) end = text.Length;
        // the last '@' of the authority ends the user part, whatever characters the password holds
        int at = end > start ? text.LastIndexOf('@', end - 1, end - start) : -1;
        if (at >= start) text = string.Concat(text.AsSpan(0, start), "***", text.AsSpan(at));
        return Excerpt(text, maxChars);
    }
}
