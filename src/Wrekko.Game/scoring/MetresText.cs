namespace Wrekko.Game.Scoring;

/// <summary>A distance written as the read-outs show it ("12.34m"), into a caller's characters or as a text.</summary>
public static class MetresText
{
    /// <summary>Room for any distance a float can hold, written as metres.</summary>
    public const int MaxChars = 64;

    /// <summary>Writes a distance and returns the characters written.</summary>
    public static int Write(float metres, Span<char> destination)
    {
        if (!metres.TryFormat(destination, out int n, "0.00", System.Globalization.CultureInfo.InvariantCulture)) return 0;
        if (n >= destination.Length) return n;
        destination[n] = 'm';
        return n + 1;
    }

    public static string Of(float metres)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        return new string(buffer[..Write(metres, buffer)]);
    }

    /// <summary>The hundredths the live read-out shows: rounded as the summary's two decimals are, so both agree.</summary>
    public static float LiveHundredths(float metres) => MathF.Round(metres * 100f, MidpointRounding.AwayFromZero);

    /// <summary>The live read-out's text for a distance.</summary>
    public static string Live(float metres) => Of(LiveHundredths(metres) / 100f);
}
