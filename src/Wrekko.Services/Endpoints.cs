/*
 * Maps the service's HTTP routes onto the store, the campaigns and the remote configuration file.
 * Each POST handler reads the body as a JSON object, checks its fields while carrying one error
 * string along, and answers 400 with that message before anything is stored or looked up. The two
 * campaign routes share one handler and the two impression routes another, told apart by their
 * arguments. Unusable server-side files are logged and answered as if they held nothing, so
 * clients need no special case for them.
 */
using System.Text.Json;

namespace Wrekko.Services;

/// <summary>The service's routes.</summary>
public static class Endpoints
{
    private static IResult Bad(string message) => Results.Json(new Dictionary<string, string> { ["status"] = "error", ["message"] = message }, statusCode: 400);
    private static IResult Ok() => Results.Json(new Dictionary<string, string> { ["status"] = "ok" });

    public static void Map(WebApplication app, ServiceStore store, Campaigns campaigns, string remoteConfigPath)
    {
        var log = app.Logger;
        app.MapGet("/health", () => Results.Json(new Dictionary<string, string> { ["status"] = "ok" }));
        app.MapGet("/stats", () =>
        {
            var (i, a, t) = store.Stats();
            return Results.Json(new Dictionary<string, long> { ["impressions"] = i, ["analyticsEvents"] = a, ["attributions"] = t });
        });

        app.MapGet("/remote-config", () =>
        {
            try
            {
                if (!File.Exists(remoteConfigPath)) return Results.Text("{}", "application/json");
                var text = File.ReadAllText(remoteConfigPath);
                // Parsed only to check that it is a JSON object; the file's own text is what gets
                // sent.
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                return Results.Text(text, "application/json");
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // A broken file still gives the client a valid, empty object with a success
                // status; the log is where the fault shows.
                log.LogError("remote configuration {Path} is unusable: {Message}", remoteConfigPath, e.Message);
                return Results.Text("{}", "application/json");
            }
        });

        app.MapPost("/api/videos", (HttpRequest r) => Campaign(r, "videos", "default", campaigns, log));
        app.MapPost("/api/banners", (HttpRequest r) => Campaign(r, "banners", "banner", campaigns, log));

        app.MapPost("/send-data/v1", (HttpRequest r) => Impression(r, store, mopub: true));
        app.MapPost("/send-data/ironsource/v1", (HttpRequest r) => Impression(r, store, mopub: false));

        app.MapPost("/analytics", async (HttpRequest r) =>
        {
            var (body, _, error) = await Requests.ReadObject(r);
            if (error is not null) return Bad(error);
            var install = Requests.RequireText(body, "install", 64, ref error);
            long seq = -1;
            // Accepts 0 and up within the range of a long; -1, 1.5 and the string "3" are refused.
            // The test on error keeps an earlier message from being replaced.
            if (error is null && !(body.TryGetProperty("seq", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out seq) && seq >= 0))
                error = "'seq' must be a whole number from 0";
            string? name = null;
            var hasEvent = body.TryGetProperty("event", out var ev) && ev.ValueKind == JsonValueKind.Object;
            if (error is null && !hasEvent) error = "'event' must be an object";
            // The event's fields are read only once it is known to be an object.
            if (error is null)
            {
                name = Requests.RequireText(ev, "name", 200, ref error);
                Requests.RequireText(ev, "time", 64, ref error);
            }
            if (error is not null) return Bad(error);
            // The event is stored as its raw JSON, so fields that are not checked here are kept
            // too. The null-forgiving marks rely on the error return above.
            store.AddAnalytics(install!, seq, name!, body.GetProperty("event").GetRawText());
            return Ok();
        });

        app.MapPost("/attribution", async (HttpRequest r) =>
        {
            var (body, _, error) = await Requests.ReadObject(r);
            if (error is not null) return Bad(error);
            var appId = Requests.RequireText(body, "appId", 200, ref error);
            var install = Requests.RequireText(body, "install", 64, ref error);
            if (error is not null) return Bad(error);
            store.AddAttribution(appId!, install!);
            // a local service knows no ad network: every install it is asked about came by itself
            return Results.Json(new Dictionary<string, string> { ["af_status"] = "Organic", ["ad_network"] = "organic" });
        });
    }

    /// <summary>
    /// Answers with the app's campaign of the given kind; contentType is only written into the
    /// reply and plays no part in the lookup.
    /// </summary>
    private static async Task<IResult> Campaign(HttpRequest r, string kind, string contentType, Campaigns campaigns, ILogger log)
    {
        var (body, _, error) = await Requests.ReadObject(r);
        if (error is not null) return Bad(error);
        var appId = Requests.RequireText(body, "appId", 200, ref error);
        Requests.RequireText(body, "idfa", 64, ref error);
        // The field may be missing or null, but any other value that is not a string is refused.
        if (error is null && body.TryGetProperty("idfv", out var idfv) && idfv.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) error = "'idfv' must be a string";
        if (error is not null) return Bad(error);
        // Having no campaign is a normal outcome, so it gives 204 with no body, not an error.
        if (campaigns.For(appId!, kind, log) is not { } c) return Results.NoContent();
        // A missing or wrongly typed queue becomes a default element, whose kind is Undefined, and
        // is written below as an empty array.
        var queue = c.TryGetProperty("queue", out var q) && q.ValueKind == JsonValueKind.Array ? q : default;
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; the buffer
        // must not be read before that.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("appId", appId);
            w.WriteString("campaignId", Requests.Text(c, "campaignId") ?? "");
            w.WriteString("contentType", contentType);
            w.WritePropertyName("queue");
            if (queue.ValueKind == JsonValueKind.Array) queue.WriteTo(w); else { w.WriteStartArray(); w.WriteEndArray(); }
            w.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json");
    }

    /// <summary>
    /// Checks one ad impression and stores it with the body text that came with it; mopub says
    /// which of the two routes was called.
    /// </summary>
    private static async Task<IResult> Impression(HttpRequest r, ServiceStore store, bool mopub)
    {
        var (body, text, error) = await Requests.ReadObject(r);
        if (error is not null) return Bad(error);
        var id = Requests.RequireText(body, "impression_id", 64, ref error);
        var appId = Requests.RequireText(body, "app_id", 200, ref error);
        Requests.RequireDigits(body, "event_timestamp", ref error);
        Requests.RequireDigits(body, "request_timestamp", ref error);
        if (error is null && Requests.Text(body, "server_version") != "v1") error = "'server_version' must be \"v1\"";
        // A missing mediation name becomes an empty string, which the MoPub route refuses and the
        // other route lets through and stores.
        var mediation = Requests.Text(body, "ad_mediation") ?? "";
        if (error is null && mopub && mediation != "MoPub") error = "this endpoint takes MoPub impressions only";
        if (error is null && !mopub && mediation == "MoPub") error = "MoPub impressions go to /send-data/v1";
        if (error is not null) return Bad(error);
        store.AddImpression(id!, mediation, appId!, text);
        return Ok();
    }
}
