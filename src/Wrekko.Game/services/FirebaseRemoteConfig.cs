using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Platform;

namespace Wrekko.Game.Services;

/// <summary>Remote configuration: upper-case keys to string values, delivered by a bridge.</summary>
public sealed class FirebaseRemoteConfig : Component
{
    public const int MinimumFetchIntervalSeconds = 3600;

    public static FirebaseRemoteConfig? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<FirebaseRemoteConfig?> InstanceLocal = new();
    public readonly Dictionary<string, string> remoteConfigs = new(StringComparer.Ordinal);
    /// <summary>The bridge the values come through (named after the phone's native object).</summary>
    public IRemoteConfigBridge? remoteConfigJava;

    private static bool _firebaseConfigInitialized { get => FirebaseConfigInitializedLocal.Value; set => FirebaseConfigInitializedLocal.Value = value; }
    private static readonly EngineLocal<bool> FirebaseConfigInitializedLocal = new();
    private static bool _firebaseConfigReady { get => FirebaseConfigReadyLocal.Value; set => FirebaseConfigReadyLocal.Value = value; }
    private static readonly EngineLocal<bool> FirebaseConfigReadyLocal = new();
    private static bool _firebaseConfigFetched { get => FirebaseConfigFetchedLocal.Value; set => FirebaseConfigFetchedLocal.Value = value; }
    private static readonly EngineLocal<bool> FirebaseConfigFetchedLocal = new();

    public static event Action? FirebaseRemoteConfigInitializedSuccessfulEvent { add => FirebaseRemoteConfigInitializedSuccessfulEventLocal.Value += value; remove => FirebaseRemoteConfigInitializedSuccessfulEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> FirebaseRemoteConfigInitializedSuccessfulEventLocal = new();
    /// <summary>Offered to subscribers and never raised: a failed initialization is reported as a failed fetch.</summary>
    public static event Action? FirebaseRemoteConfigInitializedFailEvent { add => FirebaseRemoteConfigInitializedFailEventLocal.Value += value; remove => FirebaseRemoteConfigInitializedFailEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> FirebaseRemoteConfigInitializedFailEventLocal = new();
    public static event Action? FirebaseRemoteConfigFetchedSuccessfulEvent { add => FirebaseRemoteConfigFetchedSuccessfulEventLocal.Value += value; remove => FirebaseRemoteConfigFetchedSuccessfulEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> FirebaseRemoteConfigFetchedSuccessfulEventLocal = new();
    public static event Action? FirebaseRemoteConfigFetchedFailEvent { add => FirebaseRemoteConfigFetchedFailEventLocal.Value += value; remove => FirebaseRemoteConfigFetchedFailEventLocal.Value -= value; }
    private static readonly EngineLocal<Action?> FirebaseRemoteConfigFetchedFailEventLocal = new();

    /// <summary>Makes the bridge; the desktop one unless a test or the boot code puts another here. Null means no bridge.</summary>
    public static Func<IRemoteConfigBridge?> BridgeFactory { get => BridgeFactoryLocal.Value; set => BridgeFactoryLocal.Value = value; }
    private static readonly EngineLocal<Func<IRemoteConfigBridge?>> BridgeFactoryLocal = new(() => static () => new DesktopRemoteConfigBridge());

    /// <summary>Set when initialization was requested.</summary>
    public static bool FirebaseConfigInitialized => _firebaseConfigInitialized;
    /// <summary>Set once a fetch has succeeded (values are present).</summary>
    public static bool FirebaseConfigReady => _firebaseConfigReady;
    /// <summary>Set once a fetch has finished, well or not.</summary>
    public static bool FirebaseConfigFetched => _firebaseConfigFetched;

    public static string GetValueForKey(string key) =>
        instance is not null && key is not null && instance.remoteConfigs.TryGetValue(key, out var v) ? v : "";

    public static void Initialize()
    {
        _firebaseConfigInitialized = true;
        instance?._Initialize(MinimumFetchIntervalSeconds);
    }

    public static void FetchFirebaseRemoteConfig() => instance?._FetchRemoteConfig();

    protected override void Awake()
    {
        // a later holder (a scene's own) takes over the live one's bridge and values, so reads never go blank
        if (instance is { IsDestroyed: false } previous && previous != this)
        {
            remoteConfigJava ??= previous.remoteConfigJava;
            foreach (var (k, v) in previous.remoteConfigs) remoteConfigs[k] = v;
            _warned.UnionWith(previous._warned);
            previous.remoteConfigJava = null;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => DrainBridge();

    public void _Initialize(int minimumFetchInterval)
    {
        if (AndroidUtils.IsHmsOnly) return;
        if (remoteConfigJava is null)
        {
            IRemoteConfigBridge? bridge = null;
            try { bridge = BridgeFactory(); }
            catch (Exception e) { Log.Error($"Remote config bridge could not be made: {e.Message}"); }
            if (bridge is null)
            {
                Log.Error($"Firebase Remote Config failed to load {nameof(IRemoteConfigBridge)} class");
                return;
            }
            remoteConfigJava = bridge;
        }
        remoteConfigJava.Initialize(minimumFetchInterval);
        // values delivered during initialization are there before any component starts
        DrainBridge();
    }

    public void FetchRemoteConfig() => _FetchRemoteConfig();

    public void _FetchRemoteConfig()
    {
        if (AndroidUtils.IsHmsOnly) return;
        remoteConfigJava?.Fetch();
    }

    private void DrainBridge()
    {
        var bridge = remoteConfigJava;
        if (bridge is null) return;
        while (bridge.TryTakeCallback(out var cb))
        {
            switch (cb.Kind)
            {
                case RemoteConfigCallbackKind.InitializeSucceeded: OnInitializeSucceeded(); break;
                case RemoteConfigCallbackKind.InitializeFailed: OnInitializeFailed(); break;
                case RemoteConfigCallbackKind.FetchSucceeded: OnFetchSucceeded(); break;
                case RemoteConfigCallbackKind.FetchFailed: OnFetchFailed(); break;
                case RemoteConfigCallbackKind.JsonReceived: ConfigJsonReceiver(cb.Text); break;
            }
            if (remoteConfigJava != bridge || IsDestroyed) return;
        }
    }

    public void OnInitializeSucceeded() => FirebaseRemoteConfigInitializedSuccessfulEventLocal.Value?.Invoke();
    public void ConfigInitialized(string msg) => OnInitializeSucceeded();
    public void OnInitializeFailed() => ReportFetchFailure();
    public void OnFetchFailed() => ReportFetchFailure();
    public void ConfigLoadFailed(string msg) => ReportFetchFailure();

    /// <summary>Takes the bridge's list of values in place of the current ones.</summary>
    public void OnFetchSucceeded()
    {
        IReadOnlyList<RemoteConfigEntry>? list = null;
        try { list = remoteConfigJava?.GetRemoteConfigs(); }
        catch (Exception e) { Log.Error($"Remote config: the bridge's list could not be read ({e.Message})."); }
        if (list is null)
        {
            Log.Error("Remote config: a fetch succeeded but the bridge gave no list; keeping the values we have.");
            ReportFetchFailure();
            return;
        }
        // read into a fresh map so a broken list cannot leave a half-filled one behind
        var fresh = new Dictionary<string, string>(list.Count, StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.Key is null || !fresh.TryAdd(entry.Key, entry.Value ?? ""))
            {
                Log.Error($"Remote config: entry {i} ('{entry.Key}') is missing or repeated; delivery dropped, keeping the values we have.");
                ReportFetchFailure();
                return;
            }
        }
        remoteConfigs.Clear();
        foreach (var (k, v) in fresh) remoteConfigs[k] = v;
        WarnUnusable();
        ReportSuccess();
    }

    /// <summary>Takes a JSON object text of values; an empty text only reports success.</summary>
    public void ConfigJsonReceiver(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) { ReportSuccess(); return; }
        var list = RemoteConfigJson.TryRead(json, out var error);
        remoteConfigs.Clear();
        if (list is null)
        {
            Log.Error($"Remote config: received text is not a JSON object ({LogText.Excerpt(error, 200)}); no values.");
            return;
        }
        foreach (var e in list) remoteConfigs[e.Key] = e.Value;
        WarnUnusable();
        ReportSuccess();
    }

    // key and value pairs already warned about, so a repeated delivery does not repeat the warning
    private readonly HashSet<(string, string)> _warned = new();

    /// <summary>One warning for each delivered value that is outside its key's range; it reads as absent.</summary>
    private void WarnUnusable()
    {
        foreach (var (key, value) in remoteConfigs)
        {
            if (RemoteRanges.Problem(key, value) is not { } problem || !_warned.Add((key, value))) continue;
            Log.Warning($"Remote config: {key} = \"{LogText.Excerpt(value)}\" is {problem}; its fallback is used.");
        }
    }

    private static void ReportSuccess()
    {
        _firebaseConfigReady = true;
        _firebaseConfigFetched = true;
        FirebaseRemoteConfigFetchedSuccessfulEventLocal.Value?.Invoke();
    }

    private static void ReportFetchFailure()
    {
        _firebaseConfigFetched = true;
        FirebaseRemoteConfigFetchedFailEventLocal.Value?.Invoke();
    }

    /// <summary>Forgets the flags (tests start each install afresh).</summary>
    internal static void ResetFlags() => _firebaseConfigInitialized = _firebaseConfigReady = _firebaseConfigFetched = false;
}
