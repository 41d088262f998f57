/*
 * Posts requests to a real service process and checks the status, the answer's text and the
 * service's own counters. One RunningService serves the whole class, so what one test stores is
 * still there for the next. The tests therefore compare counters before and after their own
 * requests instead of expecting fixed totals. Impression bodies come from one valid template,
 * changed by string replacement.
 */
using System.Net;

namespace Wrekko.Tests.Publisher;

public class PublisherServiceRequestTests(RunningService s) : IClassFixture<RunningService>
{
    /// <summary>
    /// {ID} is plain text here, not interpolation; a test puts its own id in with Replace, and the
    /// same id sent again counts as the same impression.
    /// </summary>
    private const string Impression = """{"impression_id":"{ID}","ad_mediation":"MoPub","app_id":"com.wrekko.desktop","server_version":"v1","event_timestamp":"1700000000","request_timestamp":"1700000001"}""";

    /// <summary>
    /// The impression rows each break one thing in the valid template, so the expected message can
    /// only come from that rule. Replacing 1700000000 with "soon", for example, spoils
    /// event_timestamp and leaves request_timestamp, 1700000001, as it was.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        // path, body, content type, part of the message
        { "/send-data/v1", "not json", "application/json", "not JSON" },
        { "/send-data/v1", "[1,2]", "application/json", "JSON object" },
        { "/send-data/v1", Impression.Replace("{ID}", "x"), "text/plain", "Content-Type" },
        { "/send-data/v1", Impression.Replace("\"impression_id\":\"{ID}\",", ""), "application/json", "'impression_id'" },
        { "/send-data/v1", Impression.Replace("{ID}", "y").Replace("1700000000", "soon"), "application/json", "'event_timestamp'" },
        { "/send-data/v1", Impression.Replace("{ID}", "y").Replace("\"v1\"", "\"v2\""), "application/json", "'server_version'" },
        { "/send-data/v1", Impression.Replace("{ID}", "y").Replace("MoPub", "IronSource"), "application/json", "MoPub impressions only" },
        { "/send-data/ironsource/v1", Impression.Replace("{ID}", "y"), "application/json", "/send-data/v1" },
        { "/api/videos", """{"idfa":"0"}""", "application/json", "'appId'" },
        { "/api/banners", """{"appId":"a","idfa":"0","idfv":5}""", "application/json", "'idfv'" },
        { "/analytics", """{"install":"i","seq":-1,"event":{"time":"t","name":"n"}}""", "application/json", "'seq'" },
        { "/analytics", """{"install":"i","seq":1,"event":{"time":"t"}}""", "application/json", "'name'" },
        { "/attribution", """{"appId":"a"}""", "application/json", "'install'" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_request_that_breaks_the_schema_gets_a_clear_400_and_stores_nothing(string path, string body, string type, string message)
    {
        // The raw text of the statistics is compared, so a change in any counter fails the test,
        // not only in the one that belongs to the path.
        var before = s.Service.Stats().GetRawText();
        var (code, text) = s.Post(path, body, type);
        Assert.Equal(HttpStatusCode.BadRequest, code);
        Assert.Contains(message, text);
        Assert.Contains("\"status\":\"error\"", text);
        Assert.Equal(before, s.Service.Stats().GetRawText());
    }

    [Fact]
    public void A_body_over_the_limit_is_refused()
    {
        var (code, _) = s.Post("/analytics", "{\"install\":\"" + new string('x', 100_000) + "\"}");
        // Either status counts as a refusal: 413 names the size, 400 is the general answer to a
        // bad request.
        Assert.True(code is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge, code.ToString());
    }

    [Fact]
    public void An_impression_or_an_event_sent_twice_is_stored_once()
    {
        // Two rounds of three requests make six posts but only three different records: the
        // impressions "twice" and "iron", and event 7 of install "i". Hence plus 2 and plus 1
        // below.
        var before = s.Service.Stats();
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.OK, s.Post("/send-data/v1", Impression.Replace("{ID}", "twice")).Code);
            // This path gets the template without ad_mediation; with the MoPub value left in, it
            // is refused, as a row of Refused shows.
            Assert.Equal(HttpStatusCode.OK, s.Post("/send-data/ironsource/v1", Impression.Replace("{ID}", "iron").Replace("\"ad_mediation\":\"MoPub\",", "")).Code);
            Assert.Equal(HttpStatusCode.OK, s.Post("/analytics", """{"install":"i","seq":7,"event":{"time":"t","name":"n"}}""").Code);
        }
        var after = s.Service.Stats();
        Assert.Equal(before.GetProperty("impressions").GetInt32() + 2, after.GetProperty("impressions").GetInt32());
        Assert.Equal(before.GetProperty("analyticsEvents").GetInt32() + 1, after.GetProperty("analyticsEvents").GetInt32());
        // A third copy is still answered with plain success, so a client that repeats a send is
        // not told of an error.
        Assert.Equal("""{"status":"ok"}""", s.Post("/send-data/v1", Impression.Replace("{ID}", "twice")).Body);
    }

    [Fact]
    public void Campaigns_come_from_the_file_and_an_app_without_any_gets_no_content()
    {
        // The campaign c1 stands in the campaigns.json that RunningService writes before it starts
        // the service. It lists only videos for this one app, so both the banner request and the
        // unknown app get 204.
        var (code, body) = s.Post("/api/videos", """{"idfa":"00000000-0000-0000-0000-000000000000","appId":"com.wrekko.desktop"}""");
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.Contains("\"contentType\":\"default\"", body);
        Assert.Contains("\"campaignId\":\"c1\"", body);
        Assert.Equal(HttpStatusCode.NoContent, s.Post("/api/banners", """{"idfa":"0","appId":"com.wrekko.desktop"}""").Code);
        Assert.Equal(HttpStatusCode.NoContent, s.Post("/api/videos", """{"idfa":"0","appId":"someone.else"}""").Code);
    }

    [Fact]
    public void Remote_configuration_health_and_attribution_answer()
    {
        // The answer equals the fixture's remote-config.json character for character.
        Assert.Equal("""{"ZEPHYL_ACTIVE":"TRUE"}""", s.Get("/remote-config"));
        Assert.Contains("ok", s.Get("/health"));
        var before = s.Service.Stats().GetProperty("attributions").GetInt32();
        Assert.Contains("Organic", s.Post("/attribution", """{"appId":"a","install":"i"}""").Body);
        Assert.Equal(before + 1, s.Service.Stats().GetProperty("attributions").GetInt32());
    }
}
