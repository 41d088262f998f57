using Wrekko.Engine.Hosting;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// How the local house-ad provider behaves. Each setting is, in order: the value set here (tests, bots, the command
/// line), the remote value under its key (which the data folder's remote-config.json can also carry), the default.
/// </summary>
public static class HouseAdSettings
{
    public const string FillRateKey = "HOUSE_ADS_FILL_RATE";
    public const string OfflineKey = "HOUSE_ADS_OFFLINE";
    public const string VideoSecondsKey = "HOUSE_ADS_VIDEO_SECONDS";
    public const string InterstitialSkipSecondsKey = "HOUSE_ADS_SKIP_SECONDS";
    public const string CollectorUrlKey = "ANALYTICS_COLLECTOR_URL";
    public const string LoadSecondsKey = "HOUSE_ADS_LOAD_SECONDS";

    private static float? _fillRate { get => FillRateLocal.Value; set => FillRateLocal.Value = value; }
    private static readonly EngineLocal<float?> FillRateLocal = new();
    private static float? _videoSeconds { get => VideoSecondsLocal.Value; set => VideoSecondsLocal.Value = value; }
    private static readonly EngineLocal<float?> VideoSecondsLocal = new();
    private static float? _skipSeconds { get => SkipSecondsLocal.Value; set => SkipSecondsLocal.Value = value; }
    private static readonly EngineLocal<float?> SkipSecondsLocal = new();
    private static float? _loadSeconds { get => LoadSecondsLocal.Value; set => LoadSecondsLocal.Value = value; }
    private static readonly EngineLocal<float?> LoadSecondsLocal = new();
    private static bool? _offline { get => OfflineLocal.Value; set => OfflineLocal.Value = value; }
    private static readonly EngineLocal<bool?> OfflineLocal = new();
    private static string? _collectorUrl { get => CollectorUrlLocal.Value; set => CollectorUrlLocal.Value = value; }
    private static readonly EngineLocal<string?> CollectorUrlLocal = new();

    /// <summary>Chance (0..1) that an ad request is filled.</summary>
    public static float FillRate
    {
        get => Math.Clamp(_fillRate ?? RemoteValues.Float(FillRateKey, 1f), 0f, 1f);
        set => _fillRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Plays as if the machine had no network: nothing fills.</summary>
    public static bool Offline
    {
        get => _offline ?? RemoteValues.FlagTrueUpper(OfflineKey);
        set => _offline = value;
    }

    /// <summary>Length of a rewarded promo in real seconds.</summary>
    public static float VideoSeconds
    {
        get => Positive(_videoSeconds ?? RemoteValues.Float(VideoSecondsKey, 15f), 15f);
        set => _videoSeconds = value;
    }

    /// <summary>Real seconds before an interstitial offers its close button.</summary>
    public static float InterstitialSkipSeconds
    {
        get { var v = _skipSeconds ?? RemoteValues.Float(InterstitialSkipSecondsKey, 3f); return v >= 0f && float.IsFinite(v) ? v : 3f; }
        set => _skipSeconds = value;
    }

    /// <summary>Real seconds an ad takes to load (0: at once).</summary>
    public static float LoadSeconds
    {
        get { var v = _loadSeconds ?? RemoteValues.Float(LoadSecondsKey, 0f); return v >= 0f && float.IsFinite(v) ? Math.Min(v, 30f) : 0f; }
        set => _loadSeconds = value;
    }

    /// <summary>Address that analytics lines are POSTed to (with analytics consent); empty for none.</summary>
    public static string CollectorUrl
    {
        get => _collectorUrl ?? RemoteValues.Text(CollectorUrlKey);
        set => _collectorUrl = value;
    }

    public static bool IsOnline => !Offline && Wrekko.Engine.Hosting.Application.InternetReachable;

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;

    /// <summary>Drops every value set here, back to remote values and defaults.</summary>
    public static void Reset()
    {
        _fillRate = null; _videoSeconds = null; _loadSeconds = null; _skipSeconds = null; _offline = null; _collectorUrl = null;
    }
}
