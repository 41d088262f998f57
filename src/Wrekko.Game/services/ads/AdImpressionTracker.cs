/*
 * Queues ad impressions in memory with a JSON copy in PlayerPrefs, and posts them to a collection
 * service from a coroutine. Initialize has to run before the first TrackImpression, because it
 * replaces the revenue total and the list with what was stored. TrackImpression adds the revenue,
 * stamps and stores the impression, and starts the sender if none is running. The sender works on
 * the head of the list, removes it only after a 200 answer and then stores the shortened list. The
 * impressionSending flag is what keeps a second sender from starting meanwhile.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services.Ads;

/// <summary>
/// Keeps every ad impression in the preferences store until the collection service has taken it, and sends them
/// one by one, oldest first, retrying a failed send after 1, 8, 27 … seconds of game time. Sums the publisher
/// revenue and reports each revenue threshold once.
/// </summary>
public sealed class AdImpressionTracker : Component
{
    public const string ListKey = "MP_IMP_LIST";
    public const string RevenueKey = "ORVEX_LIFETIME_REVENUE";
    public const string ServerVersion = "v1";

    public List<Dictionary<string, object>> impressionList = new();
    /// <summary>
    /// Failed sends in a row; a 200 answer sets it back to 0, so the next failure waits 1 second
    /// again.
    /// </summary>
    public float failCount;
    public bool impressionSending;

    /// <summary>True while a request to the service is on the wire (not while waiting to retry).</summary>
    public bool RequestInFlight { get; private set; }
    /// <summary>
    /// Must stay in ascending order: both loops over it stop at the first floor the total has not
    /// passed.
    /// </summary>
    public readonly List<double> revenueFloors = [0.1, 0.2, 0.3, 0.4, 0.5, 1, 2];
    /// <summary>
    /// Index of the next floor to report, so it equals the count of floors already passed; at
    /// revenueFloors.Count none is left.
    /// </summary>
    public int actualFloor;
    public double lifetimeRevenue;

    /// <summary>How many sends the service has taken since this tracker started (tests, the bot report).</summary>
    public int Accepted { get; private set; }

    public void Initialize()
    {
        lifetimeRevenue = 0;
        var stored = PlayerPrefs.GetString(RevenueKey, "");
        // Missing, unparsable or non-finite text leaves the total at 0. The loop below then moves
        // past the floors this total already exceeds without logging them: a stored 0.25 gives
        // actualFloor 2, so 0.3 is the next one reported.
        if (double.TryParse(stored, NumberStyles.Any, CultureInfo.InvariantCulture, out var r) && double.IsFinite(r)) lifetimeRevenue = r;
        while (actualFloor < revenueFloors.Count && lifetimeRevenue > revenueFloors[actualFloor]) actualFloor++;
        impressionList = DeserializeImpressions(PlayerPrefs.GetString(ListKey, ""));
        if (!impressionSending) StartCoroutine(SendingImpressionData());
    }

    /// <summary>
    /// Empty text gives an empty list, and elements that are not objects are skipped. Malformed
    /// JSON or a root that is not an array gives an empty list and a logged error, so startup goes
    /// on without the stored impressions.
    /// </summary>
    internal static List<Dictionary<string, object>> DeserializeImpressions(string text)
    {
        var list = new List<Dictionary<string, object>>();
        if (string.IsNullOrEmpty(text)) return list;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not a list");
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) continue;
                var map = new Dictionary<string, object>(StringComparer.Ordinal);
                foreach (var p in item.EnumerateObject()) map[p.Name] = FromJson(p.Value);
                list.Add(map);
            }
        }
        catch (JsonException)
        {
            Log.Error("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list");
            list.Clear();
        }
        return list;
    }

    /// <summary>
    /// Every number comes back as a double, whatever type it was stored from. Nulls, arrays and
    /// nested objects become their raw JSON text, which WriteMap later writes as a plain string.
    /// </summary>
    private static object FromJson(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Number => v.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => v.GetRawText(),
    };

    /// <summary>
    /// Keeps and modifies the caller's dictionary, overwriting the keys set below. A null
    /// dictionary is ignored together with its revenue, while a null or non-finite revenue only
    /// skips the total and the impression is still queued.
    /// </summary>
    public void TrackImpression(Dictionary<string, object>? impressionDict, string adMediation, double? revenue)
    {
        if (impressionDict is null) return;
        if (revenue is { } rev && double.IsFinite(rev))
        {
            lifetimeRevenue += rev;
            // A loop, since one impression can pass several floors: from 0.25, a revenue of 0.3
            // gives 0.55 and reports 0.3, 0.4 and 0.5. The comparison is strict, so a total equal
            // to a floor does not report it.
            while (actualFloor < revenueFloors.Count && lifetimeRevenue > revenueFloors[actualFloor])
            {
                var floor = revenueFloors[actualFloor];
                actualFloor++;
                // The invariant culture guarantees a point for Replace to find, so 0.5 gives
                // ad_revenue_over_0_5 on any machine.
                AnalyticsService.LogEventOnce("ad_revenue_over_" + floor.ToString(CultureInfo.InvariantCulture).Replace(".", "_"));
            }
            SaveLifetimeRevenue();
        }
        impressionDict["ad_mediation"] = adMediation ?? "";
        impressionDict["app_id"] = ORVEX.GetLocalParameter("appId");
        impressionDict["appsflyer_id"] = AttributionIdentity.AppsFlyerUserId;
        impressionDict["server_version"] = ServerVersion;
        // Set once, when the impression is tracked; request_timestamp is renewed on each try, so
        // the two drift apart while an impression waits.
        impressionDict["event_timestamp"] = UnixNow().ToString(CultureInfo.InvariantCulture);
        impressionList.Add(impressionDict);
        // Stored before any send starts, so an impression still unsent when the game closes is
        // read back by Initialize.
        SerializeImpressions(impressionList, forceSave: true);
        if (!impressionSending) StartCoroutine(SendingImpressionData());
    }

    private long UnixNow() => (GameEngine.Current?.Clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds();

    public void SerializeImpressions(List<Dictionary<string, object>> list, bool forceSave)
    {
        // every set is written through to the store at once, so forceSave needs no extra flush
        _ = forceSave;
        // A deleted key reads back as the empty default in Initialize, which gives an empty list.
        if (list.Count == 0) { PlayerPrefs.DeleteKey(ListKey); return; }
        PlayerPrefs.SetString(ListKey, ToJson(list));
    }

    internal static string ToJson(List<Dictionary<string, object>> list)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because it flushes its last bytes only
        // then. GetBuffer can be longer than what was written, hence the explicit length.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var map in list) WriteMap(w, map);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    internal static string ToJson(Dictionary<string, object> map)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) WriteMap(w, map);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteMap(Utf8JsonWriter w, Dictionary<string, object> map)
    {
        w.WriteStartObject();
        foreach (var (k, v) in map)
        {
            w.WritePropertyName(k);
            switch (v)
            {
                case string s: w.WriteStringValue(s); break;
                case bool b: w.WriteBooleanValue(b); break;
                // The JSON writer throws on NaN and infinities, so those fail the guard and fall
                // to the IFormattable case, which writes them as text. A decimal goes the same
                // way: 1.5m becomes the string "1.5".
                case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                case int i: w.WriteNumberValue(i); break;
                case long l: w.WriteNumberValue(l); break;
                case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
                default: w.WriteStringValue(v?.ToString() ?? ""); break;
            }
        }
        w.WriteEndObject();
    }

    public double GetLifetimeRevenue() => lifetimeRevenue;

    /// <summary>
    /// The "R" format with the invariant culture lets Initialize parse back exactly the same
    /// double.
    /// </summary>
    public void SaveLifetimeRevenue() => PlayerPrefs.SetString(RevenueKey, lifetimeRevenue.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Each call counts one more failure, so call it once per failed send. The delay is the cube of
    /// the count with no upper limit: the fourth failure in a row waits 64 seconds.
    /// </summary>
    public float TimeForNextRetry()
    {
        failCount += 1;
        return failCount * failCount * failCount;
    }

    /// <summary>The collection endpoint for an impression of <paramref name="mediation"/>.</summary>
    public static Uri? EndpointFor(string? mediation) =>
        PublisherServices.Endpoint(mediation == MoPubProvider.MediationName ? "send-data/" + ServerVersion : "send-data/ironsource/" + ServerVersion);

    private IEnumerator SendingImpressionData()
    {
        impressionSending = true;
        while (impressionList.Count > 0)
        {
            var map = impressionList[0];
            // Looked up again on each pass. An impression without a text "ad_mediation" passes
            // null and so takes the ironsource path.
            var endpoint = EndpointFor(map.TryGetValue("ad_mediation", out var m) ? m as string : null);
            // no service is set: the impressions wait in the store for one
            if (endpoint is null) break;
            map["request_timestamp"] = UnixNow().ToString(CultureInfo.InvariantCulture);
            var body = ToJson(map);
            var send = ServiceHttp.SendJsonAsync(endpoint, body, PublisherServices.RequestTimeout, PublisherServices.MaxAnswerBytes);
            RequestInFlight = true;
            // Polls the task rather than blocking on it, so frames keep running; reading
            // send.Result afterwards cannot wait.
            yield return new WaitUntil(() => send.IsCompleted);
            RequestInFlight = false;
            if (!send.IsCompletedSuccessfully || send.Result.Status != 200)
            {
                // A cancelled task has no Exception, so null counts as a timeout along with
                // OperationCanceledException.
                var why = send.IsCompletedSuccessfully ? $"answered {send.Result.Status}"
                    : send.Exception?.GetBaseException() is OperationCanceledException or null ? "timed out" : send.Exception!.GetBaseException().Message;
                var wait = TimeForNextRetry();
                Log.Warning($"AdImpressionTracker :: SendingImpressionData :: {endpoint} {why}; retry in {wait:0} s");
                // The impression stays at the head of the list during the wait, so the next pass
                // sends it again before any newer one.
                yield return WaitForSeconds.Of(wait);
                continue;
            }
            failCount = 0;
            ReadServerAnswer(send.Result.Body);
            // the service has the impression once it answered 200, whatever the body said
            if (impressionList.Count > 0 && ReferenceEquals(impressionList[0], map)) impressionList.RemoveAt(0);
            else impressionList.Remove(map);
            Accepted++;
            SerializeImpressions(impressionList, forceSave: false);
        }
        // Reached when the list is empty or no endpoint is set; the next TrackImpression or
        // Initialize can then start a new sender.
        impressionSending = false;
    }

    /// <summary>
    /// Only logs; the caller removes the impression whatever is found here. The object checks come
    /// first because TryGetProperty throws on any other kind of root, so an answer such as [] is
    /// logged as a server error with an empty message.
    /// </summary>
    private static void ReadServerAnswer(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            var status = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (status != "ok")
            {
                var message = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("message", out var msg) ? msg.ToString() : "";
                Log.Error("AdImpressionTracker :: SendingImpressionData :: Server Error :: " + message);
            }
        }
        catch (JsonException)
        {
            Log.Error("AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response");
        }
    }
}
