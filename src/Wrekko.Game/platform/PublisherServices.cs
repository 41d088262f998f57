using Wrekko.Engine.Hosting;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// Where the publisher service answers: the address given on the command line (`--services`), else the remote value
/// under <see cref="UrlKey"/>, else none, and then nothing is sent anywhere. Each endpoint hangs off that address.
/// </summary>
public static class PublisherServices
{
    public const string UrlKey = "PUBLISHER_SERVICES_URL";

    private static string? _url { get => UrlLocal.Value; set => UrlLocal.Value = value; }
    private static readonly EngineLocal<string?> UrlLocal = new();

    /// <summary>Set by the boot code from `--services`; null leaves it to remote configuration.</summary>
    public static string? Url { get => _url; set => _url = string.IsNullOrWhiteSpace(value) ? null : value.Trim(); }

    /// <summary>How long one request may take before it counts as failed.</summary>
    public static TimeSpan RequestTimeout { get => RequestTimeoutLocal.Value; set => RequestTimeoutLocal.Value = value; }
    private static readonly EngineLocal<TimeSpan> RequestTimeoutLocal = new(() => TimeSpan.FromSeconds(10));

    /// <summary>Largest answer read from the service.</summary>
    public static long MaxAnswerBytes { get => MaxAnswerBytesLocal.Value; set => MaxAnswerBytesLocal.Value = value; }
    private static readonly EngineLocal<long> MaxAnswerBytesLocal = new(() => 256 * 1024);

    /// <summary>The base address, or null when none is set or it is not an http(s) address (logged once per text).</summary>
    public static Uri? BaseUri
    {
        get
        {
            var text = _url ?? RemoteValues.Text(UrlKey);
            if (string.IsNullOrWhiteSpace(text)) return null;
            // impressions, analytics and the configuration go there: https, or plain http to this computer only
            if (ServiceHttp.TryParseSecure(text, out var uri)) return uri;
            if (_reported != text) Wrekko.Engine.Core.Log.Warning($"Publisher services: '{text}' is neither https nor this computer; nothing is sent.");
            _reported = text;
            return null;
        }
    }

    private static string? _reported { get => ReportedLocal.Value; set => ReportedLocal.Value = value; }
    private static readonly EngineLocal<string?> ReportedLocal = new();

    /// <summary>The endpoint at <paramref name="path"/> below the base address.</summary>
    public static Uri? Endpoint(string path) => BaseUri is { } b ? Combine(b, path) : null;

    public static Uri Combine(Uri baseUri, string path)
    {
        var text = baseUri.AbsoluteUri;
        if (!text.EndsWith('/')) text += "/";
        return new Uri(new Uri(text), path.TrimStart('/'));
    }

    public static void Reset()
    {
        _url = null; _reported = null;
        RequestTimeout = TimeSpan.FromSeconds(10);
        MaxAnswerBytes = 256 * 1024;
    }
}
