/*
 * Checks how an install's source reaches analytics and the preferences through two attribution
 * components, AppsFlyerProvider and TenjinProvider. A test builds a ServicesFixture, calls Serve
 * so that requests go to a fake handler with a canned answer, then creates the components and
 * drives host time with StepUntil or RunSeconds. Results are read from the shared analytics log,
 * from the fixture's preferences and from the requests the handler recorded. Serve has to come
 * before Initialize, because the HTTP client and the service URL it sets are static and a request
 * may start as soon as consent is there.
 */
using System.Net;
using Wrekko.Engine.Core;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Services.Attribution;
using Wrekko.Tests.Services;

namespace Wrekko.Tests.Publisher;

public class AttributionTests
{
    /// <summary>
    /// Returns the handler so that a test can inspect its requests or hold its answers back.
    /// HttpClient's own timeout is switched off, so a request held for long is not cancelled by the
    /// client and any time limit seen in a test is the provider's.
    /// </summary>
    private static FakeHttpHandler Serve(ServicesFixture f, string answer, HttpStatusCode code = HttpStatusCode.OK)
    {
        var http = new FakeHttpHandler(_ => new HttpResponseMessage(code) { Content = new StringContent(answer) });
        ServiceHttp.NoRedirectClient = new HttpClient(http) { Timeout = Timeout.InfiniteTimeSpan };
        PublisherServices.Url = "http://127.0.0.1:9/";
        return http;
    }

    /// <summary>
    /// Gives the user properties as "name=value" in log order and keeps repeats, so a test can see
    /// that a later value follows an earlier one instead of replacing it.
    /// </summary>
    private static string[] Properties() => AnalyticsLog.Recent.Where(e => e.Name == AnalyticsService.UserPropertyEvent)
        .Select(e => $"{e.Parameters!["name"]}={e.Parameters["value"]}").ToArray();

    /// <summary>
    /// The answer completes outside the host's frames, so this steps the host and sleeps a
    /// millisecond in turn, against a real-time limit of ten seconds. Running out of time raises
    /// nothing here; the caller's next assertion has to notice it.
    /// </summary>
    private static void StepUntil(ServicesFixture f, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) { f.Host.Step(); Thread.Sleep(1); }
    }

    /// <summary>
    /// Subscribes before consent and Initialize, so an event raised by either is counted. The list
    /// is filled through a local because a lambda cannot capture an out parameter.
    /// </summary>
    private static AppsFlyerProvider AppsFlyer(bool consent, out List<int> raised)
    {
        var p = new GameObject("AppsFlyer").AddComponent<AppsFlyerProvider>();
        var seen = new List<int>();
        p.ReceivedConversionData += () => seen.Add(1);
        raised = seen;
        p.SetConsent(consent);
        p.Initialize("com.wrekko.desktop", "desktop");
        return p;
    }

    /// <summary>
    /// "Non-organic" without a media source falls back to organic, a campaign without a status is
    /// reported but stores no source, and unreadable text sets no property at all. The conversion
    /// data still counts as received in every case, and the event is raised once.
    /// </summary>
    [Theory]
    [InlineData("""{"af_status":"Organic"}""", "ad_network=organic", "organic")]
    [InlineData("""{"af_status":"Non-organic","media_source":"house","campaign":"spring"}""", "ad_network=house campaign=spring", "house")]
    [InlineData("""{"af_status":"Non-organic"}""", "ad_network=organic", "organic")]
    [InlineData("""{"campaign":"spring"}""", "campaign=spring", null)]
    [InlineData("not json", "", null)]
    public void Conversion_data_names_the_source_of_the_install(string answer, string properties, string? stored)
    {
        using var f = new ServicesFixture();
        var http = Serve(f, answer);
        var p = AppsFlyer(consent: true, out var raised);
        StepUntil(f, () => p.HasConversionData);
        Assert.Equal(properties, string.Join(" ", Properties()));
        Assert.Equal(stored ?? "", f.Prefs.GetString(AppsFlyerProvider.SourceKey, ""));
        Assert.Single(raised);
        var body = http.Requests.Single().Body;
        Assert.Contains("\"install\":", body);
        Assert.Contains("\"provider\":\"appsflyer\"", body);
    }

    [Fact]
    public void Without_an_answer_in_ten_seconds_the_source_is_unknown_and_a_late_answer_still_counts()
    {
        using var f = new ServicesFixture();
        var http = Serve(f, """{"af_status":"Non-organic","media_source":"house"}""");
        // Holds the answer until SetResult, so the provider's ten-second limit passes first:
        // nothing at 9.9 s, "unknown" at 10.1 s.
        http.Gate = new TaskCompletionSource();
        var p = AppsFlyer(consent: true, out var raised);
        f.Host.RunSeconds(9.9f);
        Assert.False(p.HasConversionData);
        f.Host.RunSeconds(0.2f);
        Assert.True(p.HasConversionData);
        Assert.Equal(["ad_network=unknown"], Properties());
        Assert.Single(raised);
        http.Gate.SetResult();
        // The late answer raises the event a second time, so listeners must cope with being called
        // twice; the source stored is then the real one.
        StepUntil(f, () => raised.Count == 2);
        Assert.Equal(["ad_network=unknown", "ad_network=house"], Properties());
        Assert.Equal("house", f.Prefs.GetString(AppsFlyerProvider.SourceKey, ""));
    }

    [Fact]
    public void Without_consent_nothing_is_asked_and_the_source_stays_unknown()
    {
        using var f = new ServicesFixture();
        var http = Serve(f, """{"af_status":"Organic"}""");
        var p = AppsFlyer(consent: false, out _);
        var t = new GameObject("Tenjin").AddComponent<TenjinProvider>();
        t.Initialize("desktop");
        // Just past the ten-second limit, which runs without consent too and reports "unknown".
        // That value goes to analytics alone: the source key stays absent from the preferences.
        f.Host.RunSeconds(10.5f);
        Assert.Empty(http.Requests);
        Assert.False(t.OptedIn);
        Assert.Equal(["ad_network=unknown"], Properties());
        Assert.False(f.Prefs.HasKey(AppsFlyerProvider.SourceKey));
    }

    [Fact]
    public void The_first_deferred_deep_link_reports_its_delay_and_a_later_one_only_overwrites()
    {
        using var f = new ServicesFixture();
        var http = Serve(f, """{"ad_network":"organic","campaign_id":"c7"}""");
        var t = new GameObject("Tenjin").AddComponent<TenjinProvider>();
        t.SetConsent(true);
        f.Host.RunSeconds(0.5f);
        t.Initialize("desktop");
        Assert.True(t.OptedIn);
        StepUntil(f, () => f.Prefs.HasKey(TenjinProvider.CampaignKey));
        // Compares the first field of the JSON body, so the provider name has to be written before
        // the other fields.
        Assert.Equal("\"provider\":\"tenjin\"", http.Requests.Single().Body.Split(',')[0].TrimStart('{'));
        var delay = Assert.Single(AnalyticsLog.Recent, e => e.Name == "TenjinDeeplinkDelay");
        Assert.Equal(1, delay.Parameters!["session_number"]);
        Assert.InRange((float)delay.Parameters["delay"]!, 0f, 5f);
        Assert.Equal(("organic", "c7"), (f.Prefs.GetString(AppsFlyerProvider.SourceKey, ""), f.Prefs.GetString(TenjinProvider.CampaignKey, "")));

        // Calls the callback directly with a second link. The source is overwritten and another
        // property is logged, but the delay event stays at one.
        t.DeferredDeeplinkCallback(new() { ["ad_network"] = "house" });
        Assert.Single(AnalyticsLog.Recent, e => e.Name == "TenjinDeeplinkDelay");
        Assert.Equal("house", f.Prefs.GetString(AppsFlyerProvider.SourceKey, ""));
        Assert.Equal(["ad_network=organic", "campaign_id=c7", "ad_network=house"], Properties());

        // A further Initialize counts another session: the first one reported session_number 1, so
        // the stored count is now 2.
        t.Initialize("desktop");
        Assert.Equal(2, f.Prefs.GetInt(TenjinProvider.SessionKey, 0));
    }

    [Fact]
    public void Consent_given_after_the_start_still_asks_and_its_answer_counts()
    {
        using var f = new ServicesFixture();
        // One answer carries the field names of both providers, so a single handler can serve the
        // two requests.
        var http = Serve(f, """{"af_status":"Organic","ad_network":"organic"}""");
        var p = AppsFlyer(consent: false, out var raised);
        var t = new GameObject("Tenjin").AddComponent<TenjinProvider>();
        t.Initialize("desktop");
        f.Host.RunSeconds(1f);
        Assert.Empty(http.Requests);
        p.ChangeConsent(true);
        t.ChangeConsent(true);
        // The two answers may arrive in either order, so the wait covers both the conversion data
        // and the stored source as well as the request count.
        StepUntil(f, () => p.HasConversionData && f.Prefs.HasKey(AppsFlyerProvider.SourceKey) && http.Requests.Count == 2);
        Assert.Equal(2, http.Requests.Count);
        Assert.Equal("organic", f.Prefs.GetString(AppsFlyerProvider.SourceKey, ""));
        Assert.Single(raised);
        p.ChangeConsent(false);
        p.ChangeConsent(true);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(2, http.Requests.Count); // asked once per start
    }
}
