using System.Text.Json;
using Wrekko.Game.Platform;
using Wrekko.Game.Services.Ads;

namespace Wrekko.Game.Services.Attribution;

/// <summary>
/// The desktop's attribution client: asks the publisher service where this install came from. Without a service,
/// or without the player's consent, nothing is asked and the answer is a failure.
/// </summary>
public static class AttributionClient
{
    /// <summary>The service's answer text, or null (with the reason) when there is none.</summary>
    public static Task<(string? Text, string? Error)> AskAsync(string provider, string appId, bool consent)
    {
        if (!consent) return Task.FromResult<(string?, string?)>((null, "no consent"));
        var endpoint = PublisherServices.Endpoint("attribution");
        if (endpoint is null) return Task.FromResult<(string?, string?)>((null, "no attribution service is set"));
        var body = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["provider"] = provider,
            ["appId"] = appId,
            ["install"] = AttributionIdentity.AppsFlyerUserId,
            ["idfa"] = AdvertisingIdentifier.Value,
        });
        var send = ServiceHttp.SendJsonAsync(endpoint, body, PublisherServices.RequestTimeout, PublisherServices.MaxAnswerBytes);
        return Answer(send);
    }

    private static async Task<(string?, string?)> Answer(Task<ServiceAnswer> send)
    {
        try
        {
            var a = await send.ConfigureAwait(false);
            if (a.Status == 204) return ("{\"af_status\":\"Organic\"}", null); // the service knows nothing of this install
            return a.Status == 200 ? (a.Body, null) : (null, $"answered {a.Status}");
        }
        catch (Exception e) { return (null, e is OperationCanceledException ? "timed out" : e.Message); }
    }

    /// <summary>A flat JSON object read as texts; null when the text is not one.</summary>
    public static Dictionary<string, string>? ParseMap(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.Null) map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            return map;
        }
        catch (JsonException) { return null; }
    }
}
