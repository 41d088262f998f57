using System.Collections.Concurrent;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Platform;

/// <summary>
/// Remote values on the desktop: the shipped file, the data folder's file, the command line's file and an optional
/// address, later layers winning. A layer that is not a JSON object is logged and skipped. The address is fetched
/// in the background at most once per minimum fetch interval; its answer waits in a queue until the component
/// takes it on the main thread.
/// </summary>
public sealed class DesktopRemoteConfigBridge : IRemoteConfigBridge
{
    private readonly ConcurrentQueue<RemoteConfigCallback> _callbacks = new();
    private readonly ConcurrentQueue<UrlAnswer> _answers = new();
    private List<RemoteConfigEntry> _local = new();
    private List<RemoteConfigEntry>? _urlLayer;
    private List<RemoteConfigEntry> _current = new();
    private int _minimumFetchInterval;
    private DateTimeOffset? _lastUrlFetch;
    private bool _urlInFlight;

    /// <summary>An answer and the address it came from, as it may be logged (no password).</summary>
    private readonly record struct UrlAnswer(string Url, string? Text, string? Error);

    /// <summary>The running address fetch, if any (tests wait on it).</summary>
    internal Task? UrlFetchTask { get; private set; }

    public void Initialize(int minimumFetchIntervalSeconds)
    {
        _minimumFetchInterval = Math.Max(0, minimumFetchIntervalSeconds);
        _callbacks.Enqueue(new RemoteConfigCallback(RemoteConfigCallbackKind.InitializeSucceeded));
        // the shipped values should be there before the first frame, so initializing also fetches
        Fetch();
    }

    public void Fetch()
    {
        _local = ReadLocalLayers();
        _current = Merge(_local, _urlLayer);
        _callbacks.Enqueue(new RemoteConfigCallback(RemoteConfigCallbackKind.FetchSucceeded));
        StartUrlFetchIfDue();
    }

    public IReadOnlyList<RemoteConfigEntry> GetRemoteConfigs() => _current;

    public bool TryTakeCallback(out RemoteConfigCallback callback)
    {
        while (_answers.TryDequeue(out var answer)) TakeAnswer(answer);
        return _callbacks.TryDequeue(out callback);
    }

    private static List<RemoteConfigEntry> ReadLocalLayers()
    {
        var max = RemoteConfigSources.MaxBytes;
        var layers = new List<List<RemoteConfigEntry>?> { RemoteConfigJson.TryReadFile(RemoteConfigSources.ShippedPath, max) };
        if (ServiceFolders.DataDirectory is { } dataDir)
            layers.Add(RemoteConfigJson.TryReadFile(Path.Combine(dataDir, RemoteConfigSources.FileName), max));
        var overrideFile = RemoteConfigSources.OverrideFile;
        if (!string.IsNullOrWhiteSpace(overrideFile))
        {
            if (!File.Exists(overrideFile)) Log.Error($"Remote config: {overrideFile} does not exist; ignored.");
            else layers.Add(RemoteConfigJson.TryReadFile(overrideFile, max));
        }
        var merged = new List<RemoteConfigEntry>();
        foreach (var layer in layers) if (layer is not null) merged = Merge(merged, layer);
        return merged;
    }

    /// <summary>The pairs of <paramref name="lower"/> overlaid by <paramref name="upper"/>; first-seen order, later value wins.</summary>
    internal static List<RemoteConfigEntry> Merge(List<RemoteConfigEntry> lower, List<RemoteConfigEntry>? upper)
    {
        var result = new List<RemoteConfigEntry>(lower.Count + (upper?.Count ?? 0));
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        void Put(RemoteConfigEntry e)
        {
            if (index.TryGetValue(e.Key, out var at)) result[at] = e;
            else { index[e.Key] = result.Count; result.Add(e); }
        }
        foreach (var e in lower) Put(e);
        if (upper is not null) foreach (var e in upper) Put(e);
        return result;
    }

    private void StartUrlFetchIfDue()
    {
        var url = RemoteConfigSources.Url;
        if (string.IsNullOrWhiteSpace(url))
            foreach (var e in _local) if (e.Key == RemoteConfigSources.UrlKey) url = e.Value;
        if (string.IsNullOrWhiteSpace(url) || _urlInFlight) return;
        if (!ServiceHttp.TryParseSecure(url, out var uri))
        {
            Log.Error($"Remote config: address '{LogText.Address(url)}' is not an https address (plain http only to this computer); ignored.");
            return;
        }
        var now = (GameEngine.Current?.Clock ?? TimeProvider.System).GetUtcNow();
        if (_lastUrlFetch is { } last && (now - last).TotalSeconds < _minimumFetchInterval) return;
        _lastUrlFetch = now;
        _urlInFlight = true;
        UrlFetchTask = FetchUrl(uri, RemoteConfigSources.UrlTimeout, RemoteConfigSources.MaxBytes);
    }

    // runs partly on the thread pool: it only queues its answer
    private async Task FetchUrl(Uri uri, TimeSpan timeout, long maxBytes)
    {
        try
        {
            var text = await ServiceHttp.GetTextAsync(uri, timeout, maxBytes).ConfigureAwait(false);
            _answers.Enqueue(new UrlAnswer(LogText.Address(uri.OriginalString), text, null));
        }
        catch (Exception e)
        {
            _answers.Enqueue(new UrlAnswer(LogText.Address(uri.OriginalString), null, e is OperationCanceledException ? "timed out" : LogText.Excerpt(e.Message, 200)));
        }
    }

    private void TakeAnswer(UrlAnswer answer)
    {
        _urlInFlight = false;
        if (answer.Text is null)
        {
            Log.Warning($"Remote config: {answer.Url} failed ({answer.Error}); keeping the values we have.");
            return;
        }
        var layer = RemoteConfigJson.TryRead(answer.Text, out var error);
        if (layer is null)
        {
            Log.Error($"Remote config: answer from {answer.Url} ignored ({LogText.Excerpt(error, 200)}).");
            return;
        }
        _urlLayer = layer;
        _current = Merge(_local, _urlLayer);
        _callbacks.Enqueue(new RemoteConfigCallback(RemoteConfigCallbackKind.FetchSucceeded));
    }
}
