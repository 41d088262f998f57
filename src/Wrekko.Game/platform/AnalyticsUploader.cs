/*
 * Keeps a first-in, first-out queue of analytics lines and posts its head to the collector.
 * Enqueue numbers a line and writes the whole queue to preferences; Update, run by the engine,
 * starts at most one request at a time and later hands the completed task to Finish. Finish
 * removes the head on status 200 or 400, and otherwise leaves it in place and sets the time of the
 * next try. Both Enqueue and Update call Load first, so the stored queue is read before it is used
 * or overwritten.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Time;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// Sends analytics lines to the collector one by one, each numbered per install so the collector can take a
/// resent line once. Lines wait in the preferences store until the collector answered 200, so a collector that is
/// down, or a game that is killed, loses none; a failed send is retried after a growing wait in real time.
/// </summary>
public sealed class AnalyticsUploader : Component
{
    public const string QueueKey = "ANALYTICS_UPLOAD_QUEUE";
    public const string SeqKey = "ANALYTICS_UPLOAD_SEQ";
    /// <summary>Most lines kept waiting; past it the oldest go, with a warning.</summary>
    public const int MaxQueued = 5000;

    private readonly List<(long Seq, string Line)> _queue = new();
    private Task<ServiceAnswer>? _sending;
    private Uri? _sendingTo;
    private double _nextTry;
    private int _fails;
    private bool _loaded;

    public static AnalyticsUploader? Current { get => CurrentLocal.Value; private set => CurrentLocal.Value = value; }
    private static readonly EngineLocal<AnalyticsUploader?> CurrentLocal = new();

    /// <summary>
    /// Counts the line being sent too, and stays 0 until the first Load even when the store holds
    /// lines.
    /// </summary>
    public int Pending => _queue.Count;

    /// <summary>True while a line is on the wire to the collector.</summary>
    public bool Sending => _sending is not null;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        // A newer instance may have taken the slot, so only the current one clears it.
        if (Current == this) Current = null;
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var text = PlayerPrefs.GetString(QueueKey, "");
        if (text.Length == 0) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var e in doc.RootElement.EnumerateArray())
                _queue.Add((e.GetProperty("seq").GetInt64(), e.GetProperty("line").GetString() ?? ""));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"Analytics upload: the waiting lines are damaged ({e.Message}); they are dropped.");
            // Entries read before the damaged one are already in the list, so they go too.
            _queue.Clear();
            PlayerPrefs.DeleteKey(QueueKey);
        }
    }

    private void Save()
    {
        // Load reads a missing key as an empty queue.
        if (_queue.Count == 0) { PlayerPrefs.DeleteKey(QueueKey); return; }
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since disposing flushes its last
        // bytes.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var (seq, line) in _queue) { w.WriteStartObject(); w.WriteNumber("seq", seq); w.WriteString("line", line); w.WriteEndObject(); }
            w.WriteEndArray();
        }
        PlayerPrefs.SetString(QueueKey, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    public void Enqueue(string line)
    {
        Load();
        // Digits only: a missing, signed or otherwise unreadable counter restarts at 0. With "7"
        // stored, this line gets 7 and "8" is stored for the next.
        long seq = PlayerPrefs.GetString(SeqKey, "0") is var s && long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        PlayerPrefs.SetString(SeqKey, (seq + 1).ToString(CultureInfo.InvariantCulture));
        _queue.Add((seq, line));
        if (_queue.Count > MaxQueued)
        {
            _queue.RemoveAt(0);
            Log.Warning($"Analytics upload: more than {MaxQueued} lines wait for the collector; the oldest is dropped.");
        }
        Save();
    }

    protected override void Update()
    {
        // Finishing first lets the next line go out in the same frame after a success.
        if (_sending is { IsCompleted: true } done) Finish(done);
        if (_sending is not null || Time.RealtimeSinceStartup < _nextTry) return;
        Load();
        if (_queue.Count == 0) return;
        var url = HouseAdSettings.CollectorUrl;
        // Without a usable address the lines stay queued and the next Update looks again, with no
        // wait added.
        if (!ServiceHttp.TryParseSecure(url, out var uri)) return;
        var (seq, line) = _queue[0];
        var install = PlayerPrefs.GetString(ORVEX.AppInstanceIdKey, "");
        _sendingTo = uri;
        // The line is inserted as raw JSON, so callers must enqueue a valid JSON value; the
        // install id is quoted and escaped here.
        _sending = ServiceHttp.SendJsonAsync(uri, $"{{\"install\":{JsonSerializer.Serialize(install)},\"seq\":{seq},\"event\":{line}}}",
            PublisherServices.RequestTimeout, PublisherServices.MaxAnswerBytes);
    }

    private void Finish(Task<ServiceAnswer> done)
    {
        _sending = null;
        if (done.IsCompletedSuccessfully && done.Result.Status == 200)
        {
            _fails = 0;
            if (_queue.Count > 0) _queue.RemoveAt(0);
            Save();
            return;
        }
        if (done.IsCompletedSuccessfully && done.Result.Status == 400)
        {
            // the collector will never take this line; keeping it would stop every later one
            Log.Error($"Analytics upload: {LogText.Address(_sendingTo?.OriginalString)} refused a line ({done.Result.Body}); it is dropped.");
            if (_queue.Count > 0) _queue.RemoveAt(0);
            Save();
            return;
        }
        _fails++;
        // The cube of the failures in a row, capped: 1, 8, 27, then 60 seconds. Only a 200 resets
        // the count.
        var wait = Math.Min(60.0, Math.Pow(_fails, 3));
        var why = done.IsCompletedSuccessfully ? $"answered {done.Result.Status}" : done.Exception?.GetBaseException() is { } e and not OperationCanceledException ? e.Message : "timed out";
        Log.Warning($"Analytics upload: {LogText.Address(_sendingTo?.OriginalString)} {why}; retry in {wait:0} s.");
        _nextTry = Time.RealtimeSinceStartup + wait;
    }
}
