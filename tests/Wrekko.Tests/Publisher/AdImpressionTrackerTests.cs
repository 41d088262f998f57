/*
 * Checks that ad impressions are stored before they are sent, retried with growing waits, dropped
 * once the service answers 200, and added up as revenue. Setup points the static publisher
 * settings and HTTP client at a scripted Service, NewTracker then starts a tracker, and StepUntil
 * runs frames until the expected state is reached. Retries are timed by the game clock, while
 * requests finish on pool threads in real time, so the tests wait on conditions rather than on
 * fixed frame counts. Setup must come before NewTracker.
 */
using System.Net;
using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Platform;
using Wrekko.Game.Services.Ads;
using Wrekko.Tests.Services;

namespace Wrekko.Tests.Publisher;

public class AdImpressionTrackerTests
{
    /// <summary>
    /// Refused fails before there is a response and Timeout after the headers; the last two are
    /// status 200 with a body that is cut off or reports an error.
    /// </summary>
    public enum Answer { Ok, ServerError, Timeout, Refused, OkBrokenBody, OkNotOk }

    private sealed class Service
    {
        /// <summary>
        /// Read for each request, so a test can switch from failure to success while the tracker is
        /// retrying.
        /// </summary>
        public Answer Mode = Answer.Ok;
        /// <summary>
        /// Filled by the HTTP handler, which may run on a pool thread while the test steps frames,
        /// hence the lock around adding and counting.
        /// </summary>
        public readonly List<(double GameTime, string Path, string Body)> Seen = new();
        public GameEngine? Engine;
        public readonly FakeHttpHandler Handler;

        public Service()
        {
            Handler = new FakeHttpHandler(r =>
            {
                lock (Seen) Seen.Add((Engine?.Time.ScaledTime ?? 0, r.RequestUri!.AbsolutePath, ""));
                // Timeout answers with a good status but a body that never arrives, so only the
                // request's own time limit can end it.
                return Mode switch
                {
                    Answer.Ok => FakeHttpHandler.Ok("""{"status":"ok"}"""),
                    Answer.ServerError => new HttpResponseMessage(HttpStatusCode.InternalServerError) { Content = new StringContent("oops") },
                    Answer.Timeout => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new SlowStream()) },
                    Answer.Refused => throw new HttpRequestException("Connection refused"),
                    Answer.OkBrokenBody => FakeHttpHandler.Ok("{\"status\":"),
                    _ => FakeHttpHandler.Ok("""{"status":"error","message":"bad app"}"""),
                };
            });
        }

        public int Count { get { lock (Seen) return Seen.Count; } }
    }

    /// <summary>A body that never comes.</summary>
    private sealed class SlowStream : MemoryStream
    {
        /// <summary>
        /// Ends only through the cancellation token, which makes the wait throw; the return is
        /// there for the compiler.
        /// </summary>
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default) { await Task.Delay(Timeout.Infinite, ct); return 0; }
    }

    private static (ServicesFixture f, Service s) Setup(IPreferencesStore? prefs = null)
    {
        var f = new ServicesFixture(prefs: prefs);
        var s = new Service { Engine = f.Engine };
        // The client's own time limit is switched off so that RequestTimeout below is the one
        // being tested. The handler answers every request itself, so nothing reaches the network.
        ServiceHttp.NoRedirectClient = new HttpClient(s.Handler) { Timeout = Timeout.InfiniteTimeSpan };
        PublisherServices.Url = "http://127.0.0.1:9/";
        PublisherServices.RequestTimeout = TimeSpan.FromMilliseconds(150);
        return (f, s);
    }

    /// <summary>
    /// Reads the stored list and revenue on Initialize, so a test must prepare the preferences and
    /// the service first.
    /// </summary>
    private static AdImpressionTracker NewTracker()
    {
        var t = new GameObject("AdImpressionTracker").AddComponent<AdImpressionTracker>();
        t.Initialize();
        return t;
    }

    /// <summary>
    /// A new dictionary each time, because the tracker adds its own fields to the one it is given.
    /// </summary>
    private static Dictionary<string, object> Impression(string id) => new() { ["impression_id"] = id, ["adunit_format"] = "Rewarded Video" };

    /// <summary>Frames until <paramref name="done"/>, letting the HTTP work on the pool finish between them.</summary>
    private static void StepUntil(ServicesFixture f, Func<bool> done, float maxGameSeconds = 30f)
    {
        // a request's own timeout runs on the wall clock, so a short floor of real time as well
        var floor = DateTime.UtcNow.AddSeconds(10);
        // Gives up only when both limits are spent, the frames of game time and ten real seconds.
        // It does not fail by itself, so callers assert the state afterwards. The short sleeps let
        // pool threads finish between frames.
        for (int i = 0; !done() && (i < maxGameSeconds * 60 || DateTime.UtcNow < floor); i++) { f.Host.Step(); if (i % 4 == 0) Thread.Sleep(1); }
    }

    [Theory]
    [InlineData(Answer.ServerError)]
    [InlineData(Answer.Timeout)]
    [InlineData(Answer.Refused)]
    public void An_impression_stays_stored_while_the_service_fails_and_goes_once_it_answers(Answer failure)
    {
        var (f, s) = Setup();
        using (f)
        {
            var t = NewTracker();
            s.Mode = failure;
            t.TrackImpression(Impression("a"), "MoPub", 0.01);
            // Waits for the failure count as well, because the service sees a request before the
            // tracker has dealt with its outcome.
            StepUntil(f, () => s.Count >= 1 && t.failCount >= 1, 5f);
            Assert.Equal(1f, t.failCount);
            Assert.Single(t.impressionList);
            Assert.Contains("\"a\"", f.Prefs.GetString(AdImpressionTracker.ListKey, ""));
            s.Mode = Answer.Ok;
            // Nothing new is tracked here: the tracker's own retry has to deliver the stored
            // impression.
            StepUntil(f, () => t.impressionList.Count == 0, 5f);
            Assert.Empty(t.impressionList);
            // The key is removed with the last impression, not left holding an empty list.
            Assert.False(f.Prefs.HasKey(AdImpressionTracker.ListKey));
            Assert.Equal(0f, t.failCount);
            Assert.All(s.Seen, x => Assert.Equal("/send-data/v1", x.Path));
        }
    }

    [Theory]
    [InlineData(Answer.OkBrokenBody, "AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response")]
    [InlineData(Answer.OkNotOk, "AdImpressionTracker :: SendingImpressionData :: Server Error :: bad app")]
    public void A_200_drops_the_impression_whatever_its_body_and_logs_a_strange_one(Answer answer, string line)
    {
        var (f, s) = Setup();
        using (f)
        {
            var t = NewTracker();
            s.Mode = answer;
            t.TrackImpression(Impression("a"), "MoPub", null);
            StepUntil(f, () => t.impressionList.Count == 0, 5f);
            Assert.Empty(t.impressionList);
            // One request only: an odd body is logged but does not lead to a retry.
            Assert.Equal(1, s.Count);
            Assert.Contains(line, f.Errors);
        }
    }

    [Fact]
    public void Failed_sends_wait_one_eight_then_twenty_seven_seconds_of_game_time()
    {
        var (f, s) = Setup();
        using (f)
        {
            var t = NewTracker();
            s.Mode = Answer.ServerError;
            t.TrackImpression(Impression("a"), "IronSource", null);
            // Four requests give three gaps, which take 1 + 8 + 27 = 36 seconds of game time,
            // inside the limit of 60.
            StepUntil(f, () => s.Count >= 4, 60f);
            var times = s.Seen.Select(x => x.GameTime).ToArray();
            Assert.Equal(4, times.Length);
            // The wait is the cube of the failures so far: 1, 8, 27. Gaps are rounded because a
            // send starts on a frame and its answer takes some frames to arrive.
            Assert.Equal([1.0, 8.0, 27.0], times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)).ToArray());
            // other mediations go to their own endpoint
            Assert.All(s.Seen, x => Assert.Equal("/send-data/ironsource/v1", x.Path));
        }
    }

    [Fact]
    public void Impressions_waiting_in_the_store_are_sent_by_the_next_start_and_a_damaged_list_is_dropped()
    {
        // The same store goes to all three fixtures, standing for one install started three times.
        var prefs = new MemoryPreferences();
        var (f, s) = Setup(prefs);
        using (f)
        {
            s.Mode = Answer.Refused;
            var t = NewTracker();
            t.TrackImpression(Impression("a"), "MoPub", 0.05);
            t.TrackImpression(Impression("b"), "MoPub", 0.05);
            // Waiting for a failure makes sure a send was tried and did not take its impression
            // out of the store.
            StepUntil(f, () => t.failCount >= 1, 5f);
            GameObject.Destroy(t.GameObject); // the game is killed: only the store remains
            f.Host.Step();
        }
        var stored = prefs.GetString(AdImpressionTracker.ListKey, "");
        var ids = JsonDocument.Parse(stored).RootElement.EnumerateArray().Select(e => e.GetProperty("impression_id").GetString() ?? "").ToArray();
        Assert.Equal(["a", "b"], ids);

        var (f2, s2) = Setup(prefs);
        using (f2)
        {
            var t = NewTracker();
            // The revenue, 0.05 + 0.05, is there straight after the start, before anything is
            // sent.
            Assert.Equal(0.1, t.GetLifetimeRevenue(), 6);
            StepUntil(f2, () => t.impressionList.Count == 0, 5f);
            // Each impression goes in a request of its own.
            Assert.Equal(2, s2.Count);
            Assert.False(prefs.HasKey(AdImpressionTracker.ListKey));
        }

        prefs.SetString(AdImpressionTracker.ListKey, "{not a list");
        var (f3, _) = Setup(prefs);
        using (f3)
        {
            var t = NewTracker();
            // A list that cannot be read must not stop the start: it is logged and replaced by an
            // empty one.
            Assert.Empty(t.impressionList);
            Assert.Contains("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list", f3.Errors);
        }
    }

    [Fact]
    public void Each_impression_carries_the_fields_of_the_collector()
    {
        var (f, s) = Setup();
        using (f)
        {
            s.Mode = Answer.Refused;
            var t = NewTracker();
            var map = Impression("a");
            // Set by the caller to show that the tracker's own value wins.
            map["app_id"] = "overwritten";
            t.TrackImpression(map, "MoPub", 0.01);
            // TrackImpression writes into the caller's dictionary, so the fields can be checked
            // here without reading a request.
            Assert.Equal(("MoPub", "com.wrekko.desktop", "v1"), (map["ad_mediation"], map["app_id"], map["server_version"]));
            Assert.Equal(ServicesFixture.Start.ToUnixTimeSeconds().ToString(), map["event_timestamp"]);
            Assert.Equal(32, ((string)map["appsflyer_id"]).Length);
            // The request timestamp is checked only after a send has begun, unlike the event
            // timestamp, which is there as soon as the impression is tracked.
            StepUntil(f, () => s.Count >= 1, 5f);
            Assert.True(map.ContainsKey("request_timestamp"));
        }
    }

    [Fact]
    public void Revenue_thresholds_are_logged_once_each_as_the_sum_passes_them()
    {
        var (f, _) = Setup();
        using (f)
        {
            // Cleared after Setup has set it and before the tracker starts, so no request can take
            // impressions off the list.
            PublisherServices.Url = null; // nothing is sent; the sums alone
            var t = NewTracker();
            string Over() => string.Join(" ", AnalyticsLog.Recent.Where(e => e.Name.StartsWith("ad_revenue_over_")).Select(e => e.Name));
            t.TrackImpression(Impression("a"), "MoPub", 0.25);
            // A single 0.25 passes both 0.1 and 0.2, and each gets its own event.
            Assert.Equal("ad_revenue_over_0_1 ad_revenue_over_0_2", Over());
            // An impression without revenue leaves the sum alone but is still stored.
            t.TrackImpression(Impression("b"), "MoPub", null);
            Assert.Equal("ad_revenue_over_0_1 ad_revenue_over_0_2", Over());
            // The sum goes from 0.25 to 0.55, so 0.3, 0.4 and 0.5 are logged together and the
            // first two are not repeated.
            t.TrackImpression(Impression("c"), "MoPub", 0.3);
            Assert.Equal("ad_revenue_over_0_1 ad_revenue_over_0_2 ad_revenue_over_0_3 ad_revenue_over_0_4 ad_revenue_over_0_5", Over());
            Assert.Equal("0.55", f.Prefs.GetString(AdImpressionTracker.RevenueKey, ""));
            Assert.Equal(3, t.impressionList.Count); // kept for a service that may come
        }
    }
}
