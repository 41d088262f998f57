/*
 * Checks how FirebaseRemoteConfig turns deliveries into readable values, flags and events. Values
 * arrive as a list from the bridge, through queued callbacks or a direct OnFetchSucceeded call, or
 * as JSON text through ConfigJsonReceiver; tests then read them with GetValueForKey or
 * RemoteValues. The instance, flags, events and bridge factory are static, so each test starts
 * with a ServicesFixture. An EventLog is opened after any preparatory delivery, so that it records
 * just the events under test.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// In-memory bridge. Initialize and Fetch do no work beyond queueing a success callback, so
    /// nothing reaches the component until it takes that callback. Entries is handed over as it
    /// stands when asked for, so a test swaps the list before triggering a delivery.
    /// </summary>
    private sealed class FakeBridge : IRemoteConfigBridge
    {
        public List<RemoteConfigEntry> Entries = new();
        /// <summary>
        /// First in, first out: the order in which a test queues messages is the order in which the
        /// component receives them.
        /// </summary>
        public readonly Queue<RemoteConfigCallback> Callbacks = new();
        /// <summary>
        /// Initialized holds the interval last passed in, in seconds, whereas Fetched counts calls.
        /// </summary>
        public int Initialized, Fetched;
        public void Initialize(int minimumFetchIntervalSeconds) { Initialized = minimumFetchIntervalSeconds; Callbacks.Enqueue(new(RemoteConfigCallbackKind.InitializeSucceeded)); }
        public void Fetch() { Fetched++; Callbacks.Enqueue(new(RemoteConfigCallbackKind.FetchSucceeded)); }
        public IReadOnlyList<RemoteConfigEntry> GetRemoteConfigs() => Entries;
        /// <summary>
        /// Returns false on an empty queue, which tells the caller that there is nothing more to
        /// take.
        /// </summary>
        public bool TryTakeCallback(out RemoteConfigCallback callback) => Callbacks.TryDequeue(out callback);
    }

    /// <summary>Counts the component's four events while it lives.</summary>
    private sealed class EventLog : IDisposable
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// The delegates are kept in fields so that Dispose removes the very instances that were
        /// added; a newly written lambda would not match, and the static events would go on calling
        /// this log after the test.
        /// </summary>
        private readonly Action _ok, _fail, _initOk, _initFail;
        public EventLog()
        {
            _ok = () => Seen.Add("fetched"); _fail = () => Seen.Add("fetch-failed");
            _initOk = () => Seen.Add("initialized"); _initFail = () => Seen.Add("init-failed");
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += _ok;
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent += _fail;
            FirebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessfulEvent += _initOk;
            FirebaseRemoteConfig.FirebaseRemoteConfigInitializedFailEvent += _initFail;
        }
        public void Dispose()
        {
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= _ok;
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent -= _fail;
            FirebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessfulEvent -= _initOk;
            FirebaseRemoteConfig.FirebaseRemoteConfigInitializedFailEvent -= _initFail;
        }
    }

    /// <summary>
    /// The factory hands out this same bridge, so a test can inspect what Initialize did to it.
    /// Tests that skip Initialize assign remoteConfigJava themselves when they need the bridge.
    /// </summary>
    private static (FirebaseRemoteConfig rc, FakeBridge bridge) MakeComponent()
    {
        var bridge = new FakeBridge();
        FirebaseRemoteConfig.BridgeFactory = () => bridge;
        var rc = new GameObject("RemoteConfig").AddComponent<FirebaseRemoteConfig>();
        return (rc, bridge);
    }

    private static RemoteConfigEntry E(string k, string v) => new(k, v);

    [Fact]
    public void Initialize_asks_for_an_hour_and_reports_initialization_then_the_first_values_before_any_frame()
    {
        using var f = new ServicesFixture();
        var (rc, bridge) = MakeComponent();
        bridge.Entries = [E("SHOW_GEMS", "TRUE")];
        bridge.Callbacks.Clear();
        // Opened before Initialize, because the events are raised inside that call.
        using var events = new EventLog();
        // a bridge that delivers values while it initializes
        bridge.Callbacks.Enqueue(new(RemoteConfigCallbackKind.FetchSucceeded));

        // The queue holds FetchSucceeded, and the fake's Initialize adds InitializeSucceeded
        // behind it. Both must be taken within this call, since no frame is stepped before the
        // assertions.
        FirebaseRemoteConfig.Initialize();

        Assert.Equal(3600, bridge.Initialized);
        Assert.True(FirebaseRemoteConfig.FirebaseConfigInitialized);
        // Order sorts the names, so this proves that each of the two events came once, not which
        // came first.
        Assert.Equal(["fetched", "initialized"], events.Seen.Order());
        Assert.True(FirebaseRemoteConfig.FirebaseConfigReady);
        Assert.True(FirebaseRemoteConfig.FirebaseConfigFetched);
        Assert.True(RemoteValues.FlagTrue("SHOW_GEMS"));
        Assert.Same(rc, FirebaseRemoteConfig.instance);
    }

    [Fact]
    public void A_list_delivery_replaces_every_value_and_a_missing_key_then_reads_empty()
    {
        using var f = new ServicesFixture();
        var (rc, bridge) = MakeComponent();
        rc.remoteConfigJava = bridge;
        using var events = new EventLog();

        bridge.Entries = [E("PRICE_SEDAN", "5"), E("SHOW_EGGS", "TRUE")];
        // Calling the handler directly delivers the list at once, with no callback or frame
        // needed.
        rc.OnFetchSucceeded();
        Assert.Equal("5", FirebaseRemoteConfig.GetValueForKey("PRICE_SEDAN"));

        bridge.Entries = [E("SHOW_EGGS", "FALSE")];
        rc.OnFetchSucceeded();
        // The second list has no PRICE_SEDAN, so the earlier "5" is gone and not merged in. The
        // key reads as empty text, which makes the Int read on the next line return its fallback,
        // 700000.
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("PRICE_SEDAN"));
        Assert.Equal(700000, RemoteValues.Int("PRICE_SEDAN", 700000));
        Assert.Equal("FALSE", FirebaseRemoteConfig.GetValueForKey("SHOW_EGGS"));
        Assert.Equal(["fetched", "fetched"], events.Seen);
    }

    [Fact]
    public void A_list_with_a_repeated_key_is_dropped_whole_and_reported_as_a_failed_fetch()
    {
        using var f = new ServicesFixture();
        var (rc, bridge) = MakeComponent();
        rc.remoteConfigJava = bridge;
        bridge.Entries = [E("A", "1"), E("B", "2")];
        rc.OnFetchSucceeded();
        // Clears the flags but leaves the values, so the flag checks below reflect the second
        // delivery alone.
        FirebaseRemoteConfig.ResetFlags();
        using var events = new EventLog();

        // The repeat comes third, after a changed A and a new C. Applying entries while reading
        // them would leave A as "9" or C as "3", which the checks below would catch.
        bridge.Entries = [E("A", "9"), E("C", "3"), E("A", "10"), E("D", "4")];
        rc.OnFetchSucceeded();

        // the earlier values stay whole: no half-read map
        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("A"));
        Assert.Equal("2", FirebaseRemoteConfig.GetValueForKey("B"));
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("C"));
        Assert.Equal(["fetch-failed"], events.Seen);
        // A rejected list counts as fetched but not as ready: the two flags part ways here.
        Assert.False(FirebaseRemoteConfig.FirebaseConfigReady);
        Assert.True(FirebaseRemoteConfig.FirebaseConfigFetched);
        Assert.Contains(f.Errors, e => e.Contains("'A'"));
    }

    [Fact]
    public void A_JSON_object_replaces_the_values_with_the_members_text_forms()
    {
        using var f = new ServicesFixture();
        var (rc, _) = MakeComponent();
        rc.ConfigJsonReceiver("""{"OLD":"x"}""");
        using var events = new EventLog();

        // One member for each JSON kind. Numbers keep their written form, so 1.50 stays "1.50";
        // booleans become "True" and "False"; null becomes empty text; objects and arrays keep
        // their JSON text.
        rc.ConfigJsonReceiver("""{"S":"JOYSTICK","N":1.50,"I":-3,"T":true,"F":false,"Z":null,"O":{"a":1},"L":[1,2]}""");

        // OLD came from the earlier object, so its absence shows that JSON text replaces the whole
        // set as a list does.
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("OLD"));
        Assert.Equal("JOYSTICK", FirebaseRemoteConfig.GetValueForKey("S"));
        Assert.Equal("1.50", FirebaseRemoteConfig.GetValueForKey("N"));
        Assert.Equal("-3", FirebaseRemoteConfig.GetValueForKey("I"));
        Assert.Equal("True", FirebaseRemoteConfig.GetValueForKey("T"));
        Assert.Equal("False", FirebaseRemoteConfig.GetValueForKey("F"));
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("Z"));
        Assert.Equal("""{"a":1}""", FirebaseRemoteConfig.GetValueForKey("O"));
        Assert.Equal("[1,2]", FirebaseRemoteConfig.GetValueForKey("L"));
        // "True" is not the flag text
        Assert.False(RemoteValues.FlagTrue("T"));
        Assert.True(RemoteValues.FlagTrueUpper("T"));
        Assert.Equal(["fetched"], events.Seen);
    }

    [Fact]
    public void An_empty_JSON_text_reports_success_and_keeps_the_values()
    {
        using var f = new ServicesFixture();
        var (rc, _) = MakeComponent();
        rc.ConfigJsonReceiver("""{"A":"1"}""");
        FirebaseRemoteConfig.ResetFlags();
        using var events = new EventLog();

        // Empty text is treated as a successful delivery with nothing new: the event and the ready
        // flag are raised while A keeps its value. An object without A would have removed it.
        rc.ConfigJsonReceiver("");

        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("A"));
        Assert.Equal(["fetched"], events.Seen);
        Assert.True(FirebaseRemoteConfig.FirebaseConfigReady);
    }

    /// <summary>
    /// The first three rows are valid JSON with a root that is not an object; the last two fail to
    /// parse, the final one because text follows the closing brace.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"TRUE\"")]
    [InlineData("42")]
    [InlineData("{not json")]
    [InlineData("{\"A\":1} trailing")]
    public void A_text_that_is_not_a_JSON_object_leaves_no_values_raises_nothing_and_is_logged(string text)
    {
        using var f = new ServicesFixture();
        var (rc, _) = MakeComponent();
        rc.ConfigJsonReceiver("""{"A":"1"}""");
        FirebaseRemoteConfig.ResetFlags();
        using var events = new EventLog();

        rc.ConfigJsonReceiver(text);

        // Unlike a list with a repeated key, which keeps the earlier values, an unusable text
        // empties the map. Neither the success nor the failure event is raised, so a listener is
        // not told.
        Assert.Empty(rc.remoteConfigs);
        Assert.Empty(events.Seen);
        Assert.False(FirebaseRemoteConfig.FirebaseConfigFetched);
        Assert.NotEmpty(f.Errors);
    }

    [Fact]
    public void Bridge_messages_are_taken_in_the_frame_and_failures_only_report()
    {
        using var f = new ServicesFixture();
        var (rc, bridge) = MakeComponent();
        rc.remoteConfigJava = bridge;
        using var events = new EventLog();

        bridge.Callbacks.Enqueue(new(RemoteConfigCallbackKind.FetchFailed));
        bridge.Callbacks.Enqueue(new(RemoteConfigCallbackKind.InitializeFailed));
        bridge.Callbacks.Enqueue(new(RemoteConfigCallbackKind.JsonReceived, """{"K":"V"}"""));
        // Queued messages wait for the component's turn in a frame; nothing is raised before Step.
        Assert.Empty(events.Seen);
        f.Host.Step();

        // One frame takes all three messages in order. A failed initialization arrives here as the
        // fetch-failed event, not as init-failed, and the JSON message is applied like a direct
        // ConfigJsonReceiver call.
        Assert.Equal(["fetch-failed", "fetch-failed", "fetched"], events.Seen);
        Assert.Equal("V", FirebaseRemoteConfig.GetValueForKey("K"));
    }

    [Fact]
    public void Without_a_bridge_initialization_logs_and_every_read_stays_empty()
    {
        using var f = new ServicesFixture();
        FirebaseRemoteConfig.BridgeFactory = () => null;
        var rc = new GameObject("RemoteConfig").AddComponent<FirebaseRemoteConfig>();

        FirebaseRemoteConfig.Initialize();
        // With no bridge, the fetch and the following frame must pass quietly; the fixture
        // rethrows engine exceptions, so one thrown during the step would fail the test.
        FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
        f.Host.Step();

        Assert.Contains(f.Errors, e => e.StartsWith("Firebase Remote Config failed to load"));
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("STEERING_TYPE"));
        Assert.Empty(rc.remoteConfigs);
    }

    [Fact]
    public void Destroying_the_component_leaves_reads_empty()
    {
        using var f = new ServicesFixture();
        var (rc, _) = MakeComponent();
        rc.ConfigJsonReceiver("""{"A":"1"}""");
        GameObject.Destroy(rc.GameObject);
        // Reads go through the static instance, so once Destroy has cleared it the value delivered
        // before is no longer reachable.
        Assert.Null(FirebaseRemoteConfig.instance);
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("A"));
    }

    [Fact]
    public void A_second_holder_takes_over_the_values_and_the_bridge()
    {
        using var f = new ServicesFixture();
        var (first, bridge) = MakeComponent();
        first.remoteConfigJava = bridge;
        first.ConfigJsonReceiver("""{"A":"1"}""");

        // Adding the component is enough for the takeover: the test gives the second holder
        // neither values nor a bridge.
        var second = new GameObject("SceneRemoteConfig").AddComponent<FirebaseRemoteConfig>();

        Assert.Same(second, FirebaseRemoteConfig.instance);
        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("A"));
        bridge.Entries = [E("A", "2")];
        // Queues a success callback. The new "2" can be read from the second holder only if it
        // took over the bridge along with the old values.
        bridge.Fetch();
        f.Host.Step();
        Assert.Equal("2", FirebaseRemoteConfig.GetValueForKey("A"));
    }
}
