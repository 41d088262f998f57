using System.Globalization;
using System.Text;
using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Files;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// Where analytics events go on the desktop: one JSON line each in analytics.jsonl in the data folder, and, only
/// while the player has granted analytics consent, a POST of the same line to the collector address if one is set.
/// The last events are also kept in memory for bots and tests.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    /// <summary>The file is rotated once it would grow past this (about 1900 runs' events).</summary>
    public const long RotateAtBytes = 1 << 20;
    /// <summary>Rotated files kept beside it: analytics.jsonl.1 (newest) to analytics.jsonl.3.</summary>
    public const int KeepRotatedFiles = 3;
    private const int RecentCapacity = 256;
    private static List<AnalyticsRecord> _recent => RecentLocal.Value;
    private static readonly EngineLocal<List<AnalyticsRecord>> RecentLocal = new(() => new(RecentCapacity));
    private static bool _writeFailedLogged { get => WriteFailedLoggedLocal.Value; set => WriteFailedLoggedLocal.Value = value; }
    private static readonly EngineLocal<bool> WriteFailedLoggedLocal = new();
    private static LineLog? _file { get => FileLocal.Value; set => FileLocal.Value = value; }
    private static readonly EngineLocal<LineLog?> FileLocal = new();
    private static string? _refusedCollector { get => RefusedCollectorLocal.Value; set => RefusedCollectorLocal.Value = value; }
    private static readonly EngineLocal<string?> RefusedCollectorLocal = new();

    /// <summary>Rotation size in use; tests make it small.</summary>
    internal static long RotateAt { get => RotateAtLocal.Value; set => RotateAtLocal.Value = value; }
    private static readonly EngineLocal<long> RotateAtLocal = new(() => RotateAtBytes);

    /// <summary>The latest events, oldest first.</summary>
    public static IReadOnlyList<AnalyticsRecord> Recent => _recent;

    /// <summary>The file that events are appended to, or null when the engine has no data folder (tests, benchmarks).</summary>
    public static string? FilePath =>
        ServiceFolders.DataDirectory is { } dir ? Path.Combine(dir, FileName) : null;

    public static void Append(string name, IReadOnlyDictionary<string, object>? parameters, bool direct)
    {
        var now = (GameEngine.Current?.Clock ?? TimeProvider.System).GetUtcNow().ToString("O", CultureInfo.InvariantCulture);
        Dictionary<string, object?>? copy = null;
        if (parameters is not null)
        {
            copy = new Dictionary<string, object?>(parameters.Count, StringComparer.Ordinal);
            foreach (var (k, v) in parameters) copy[k] = v;
        }
        var json = ToJsonLine(now, name ?? "", copy, direct);
        if (_recent.Count == RecentCapacity) _recent.RemoveAt(0);
        _recent.Add(new AnalyticsRecord(now, name ?? "", copy, direct, json));
        WriteLine(json);
        PostToCollector(json);
    }

    internal static string ToJsonLine(string time, string name, IReadOnlyDictionary<string, object?>? parameters, bool direct)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time);
            w.WriteString("name", name);
            if (parameters is not null)
            {
                w.WritePropertyName("params");
                w.WriteStartObject();
                foreach (var (k, v) in parameters) { w.WritePropertyName(k ?? ""); WriteValue(w, v); }
                w.WriteEndObject();
            }
            if (direct) w.WriteBoolean("direct", true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }

    private static void WriteLine(string json)
    {
        var path = FilePath;
        if (path is null) return;
        try
        {
            if (_file is null || _file.Path != path || _file.MaxBytes != RotateAt) _file = new LineLog(path, RotateAt, KeepRotatedFiles);
            _file.Append(json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a full disk or a read-only folder must not stop the game; say it once
            if (!_writeFailedLogged) Log.Warning($"Analytics: cannot write {path} ({e.Message}).");
            _writeFailedLogged = true;
        }
    }

    private static void PostToCollector(string json)
    {
        var url = HouseAdSettings.CollectorUrl;
        if (string.IsNullOrWhiteSpace(url)) return;
        if (ConsentService.Instance?.GetConsentStatus(ConsentType.Analytics) != ConsentStatus.Granted) return;
        if (!ServiceHttp.TryParseSecure(url, out _))
        {
            // said once per address, not once per event
            if (_refusedCollector != url) Log.Warning($"Analytics: collector '{LogText.Address(url)}' is not an https address (plain http only to this computer); not sent.");
            _refusedCollector = url;
            return;
        }
        if (GameEngine.Current is { } engine) ServicesHost.Ensure(engine)?.GetComponent<AnalyticsUploader>()?.Enqueue(json);
    }

    /// <summary>Forgets the kept events (tests).</summary>
    public static void ClearRecent() { _recent.Clear(); _writeFailedLogged = false; RotateAt = RotateAtBytes; _file = null; _refusedCollector = null; }
}
