/*
 * Feeds ZephylWaterfallSource prepared HTTP answers and checks which campaigns reach the video and
 * banner controllers, what is logged and what is sent. Query does the shared work: it puts a fake
 * handler under the HTTP client, sets the limits and the consent, starts the source and waits for
 * its requests to end. It returns a Run, on which the tests make their checks. The client and the
 * limits are static, so they have to be in place before the source is initialized.
 */
using System.Net;
using System.Text;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Services.CrossPromo;
using Wrekko.Tests.Services;

namespace Wrekko.Tests.Publisher;

public class ZephylWaterfallSourceTests
{
    private const string App = "com.wrekko.desktop";

    /// <summary>
    /// With two dollar signs a double brace opens a hole and a single one is plain JSON; in the
    /// last part the hole for queue is followed by the brace that closes the object.
    /// </summary>
    private static string Videos(string appId = App, string type = "default", string queue = """[{"appId":"other.game","displayName":"Other","appType":"video","clickUrl":"https://example.com/o","assetUrl":"https://example.com/o.mp4"}]""") =>
        $$"""{"appId":"{{appId}}","campaignId":"c1","contentType":"{{type}}","queue":{{queue}}}""";

    /// <summary>
    /// Three dollar signs are needed here because the JSON itself holds two closing braces in a
    /// row, which a string with two would not accept as text.
    /// </summary>
    private static string Banners(string type = "banner") =>
        $$$"""{"appId":"{{{App}}}","campaignId":"c2","contentType":"{{{type}}}","queue":[{"appId":"b","displayName":"B","appType":"banner","clickUrl":"https://example.com/b","assets":{"smallBannerUrl":"s.png","bigBannerUrl":"big.png"}}]}""";

    private sealed class Run(ServicesFixture f, CrossPromoAdController videos, CrossPromoAdController banners, FakeHttpHandler http)
    {
        public ServicesFixture F { get; } = f;
        public CrossPromoAdController Videos { get; } = videos;
        public CrossPromoAdController Banners { get; } = banners;
        public FakeHttpHandler Http { get; } = http;
        /// <summary>
        /// Copied under the lock on the list, since a request may still log from another thread
        /// while a test reads; the caller gets a snapshot.
        /// </summary>
        public string[] Lines { get { lock (F.Lines) return F.Lines.Select(l => l.Message).ToArray(); } }
    }

    /// <summary>
    /// The consent argument has three states: true grants, false denies, and null records no
    /// decision, so the source starts with the question still open.
    /// </summary>
    private static Run Query(ServicesFixture f, Func<HttpRequestMessage, HttpResponseMessage> answer, bool? consent = false)
    {
        var http = new FakeHttpHandler(answer);
        // The client's own timeout is switched off, which leaves RequestTimeout to end a request
        // that hangs.
        ServiceHttp.NoRedirectClient = new HttpClient(http) { Timeout = Timeout.InfiniteTimeSpan };
        PublisherServices.RequestTimeout = TimeSpan.FromMilliseconds(300);
        PublisherServices.MaxAnswerBytes = 64 * 1024;
        if (consent is { } c) f.Consent.Decide(ConsentType.AdvertisingIdentifier, c ? ConsentStatus.Granted : ConsentStatus.Denied);
        var videos = new CrossPromoAdController(CrossPromoAdUnit.EmbeddedSquare);
        var banners = new CrossPromoAdController(CrossPromoAdUnit.Banner);
        var source = new ZephylWaterfallSource();
        // Banner goes to its own controller and any other unit to the video one, so the two counts
        // can be checked apart.
        source.Initialize(u => u == CrossPromoAdUnit.Banner ? banners : videos,
            new ZephylConfigNode("http://127.0.0.1:9/", "", App, ZephylWaterfallSource.NoIdfa, "<html/>", true, true));
        // The wait has a bound, so a request that never ends fails the test instead of hanging the
        // run.
        Assert.True(source.Pending.Wait(TimeSpan.FromSeconds(30)), "the campaign requests did not end");
        return new Run(f, videos, banners, http);
    }

    private static HttpResponseMessage Answer(HttpStatusCode code, string body) => new(code) { Content = new StringContent(body) };

    /// <summary>
    /// An answer for the wrong app is only logged and its campaign still counts, hence the 1 in
    /// that row, while an answer of the wrong type is rejected and gives 0.
    /// </summary>
    public static TheoryData<string, int, string, int, string> Answers => new()
    {
        // what the service answers to api/videos, its code, expected video campaigns, the line expected in the log
        { "ok", 200, Videos(), 1, "[zephyl] Successfully retrieved waterfall data for EmbeddedSquare!" },
        { "no content", 204, "", 0, "[zephyl] EmbeddedSquare request was successful, but no content is available for this app" },
        { "bad request", 400, "", 0, "[zephyl] EmbeddedSquare request returned HTTP 400 Bad Request for payload: {" },
        { "other", 503, "down", 0, "[zephyl] Service responded with unsupported code for EmbeddedSquare: (503)\ndown" },
        { "wrong app", 200, Videos(appId: "someone.else"), 1, "[zephyl] Response has a different app id than queried!. Queried: `com.wrekko.desktop` Got: `someone.else`" },
        { "wrong type", 200, Videos(type: "banner"), 0, "[zephyl] Response body has an incompatible type. Expected `default`, got `banner`. Rejecting response." },
        { "empty queue", 200, Videos(queue: "[]"), 0, "[zephyl] Response was successful, but the queue is empty!" },
        { "null body", 200, "null", 0, "[zephyl] Response was successful, but the response body is null!" },
        { "not json", 200, "<html>hello</html>", 0, "[zephyl] Exception while reading response body" },
    };

    [Theory, MemberData(nameof(Answers))]
    public void Each_answer_of_the_campaign_service_is_handled_and_logged(string what, int code, string body, int expected, string line)
    {
        // The label only names the row in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
        using var f = new ServicesFixture();
        // Only the video request gets the answer under test. Banners get a valid one, and their
        // count of 1 below shows that a bad answer for one unit does not spoil the other.
        var run = Query(f, r => r.RequestUri!.AbsolutePath.EndsWith("videos") ? Answer((HttpStatusCode)code, body) : Answer(HttpStatusCode.OK, Banners()));
        Assert.Equal(expected, run.Videos.Count);
        // Compared by its start, because a line may go on with details such as the payload or the
        // exception.
        Assert.Contains(run.Lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal(1, run.Banners.Count);
    }

    [Fact]
    public void Campaigns_become_waterfall_entries_and_the_payload_names_the_app()
    {
        using var f = new ServicesFixture();
        var run = Query(f, r => r.RequestUri!.AbsolutePath.EndsWith("videos") ? Answer(HttpStatusCode.OK, Videos()) : Answer(HttpStatusCode.OK, Banners()), consent: true);
        var v = run.Videos.TakeAd()!;
        // The creation id is the asset's own address, so the same link is expected twice.
        Assert.Equal(("other.game", "default", "https://example.com/o.mp4", "https://example.com/o.mp4", "video"), (v.internalId, v.targetPlacement, v.contentAssetsUrl["video"], v.creationId, v.mediaType));
        Assert.Null(v.hostAsset);
        var b = run.Banners.TakeAd()!;
        // Of the two banner images the big one is taken. It is stored under the key "video" as
        // well, and the banner carries the host page from the configuration, which the video entry
        // lacks.
        Assert.Equal(("big.png", "<html/>"), (b.contentAssetsUrl["video"], b.hostAsset));
        Assert.Equal(2, run.Http.Requests.Count);
        var payload = run.Http.Requests[0].Body;
        Assert.Contains($"\"appId\":\"{App}\"", payload);
        // with consent the install's own identifier goes out, never zeros
        Assert.DoesNotContain(ZephylWaterfallSource.NoIdfa, payload);
        // The configured address ends in a slash, and the joined one must still have just one
        // before api.
        Assert.Contains(run.Http.Requests, r => r.Uri!.AbsoluteUri == "http://127.0.0.1:9/api/banners");
    }

    [Fact]
    public void Without_an_answer_about_consent_nothing_is_asked_until_the_player_decides()
    {
        using var f = new ServicesFixture();
        var run = Query(f, _ => Answer(HttpStatusCode.OK, Videos()), consent: null);
        // Query has already waited for Pending, so an empty list means the source held its
        // requests back, not that they were late.
        Assert.Empty(run.Http.Requests);
        // the answer is there at once; a short bound would only measure how busy the machine is
        PublisherServices.RequestTimeout = TimeSpan.FromSeconds(30);
        // The decision itself sets off the request. A denial does not stop the campaigns; it only
        // makes the payload carry NoIdfa.
        f.Consent.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        // The request runs on after Decide returns, so the count is polled. Once a campaign has
        // arrived, its request is surely in the list read below.
        Assert.True(SpinWait.SpinUntil(() => run.Videos.Count == 1, TimeSpan.FromSeconds(30)), "no campaign came after the decision");
        Assert.Contains(ZephylWaterfallSource.NoIdfa, run.Http.Requests[0].Body);
    }

    /// <summary>A body that trickles forever.</summary>
    private sealed class EndlessStream : Stream
    {
        /// <summary>
        /// Not being seekable, the stream gives StreamContent no length to declare, so a reader
        /// cannot tell beforehand how much will come.
        /// </summary>
        public override bool CanRead => true; public override bool CanSeek => false; public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        /// <summary>
        /// Returns one byte and never 0, which would mean the end of the stream. At 20 ms a byte,
        /// the 65536 allowed bytes would take over 20 minutes, so the 300 ms limit has to end the
        /// reading.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) { Thread.Sleep(20); buffer[offset] = (byte)'{'; return 1; }
        /// <summary>
        /// The token goes into the delay, so a cancelled request leaves a waiting read at once.
        /// </summary>
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default) { await Task.Delay(20, ct); buffer.Span[0] = (byte)' '; return 1; }
        public override long Seek(long o, SeekOrigin s) => throw new NotSupportedException();
        public override void SetLength(long v) => throw new NotSupportedException();
        public override void Write(byte[] b, int o, int c) => throw new NotSupportedException();
    }

    public enum Hostile { Huge, HugeUndeclared, NotJson, RedirectToFile, NeverEnds, Refused }

    [Theory]
    [InlineData(Hostile.Huge)]
    [InlineData(Hostile.HugeUndeclared)]
    [InlineData(Hostile.NotJson)]
    [InlineData(Hostile.RedirectToFile)]
    [InlineData(Hostile.NeverEnds)]
    [InlineData(Hostile.Refused)]
    public void Hostile_answers_are_bounded_logged_and_open_nothing(Hostile kind)
    {
        using var f = new ServicesFixture();
        var opened = new List<string>();
        // Records each address the game would open, so that the empty list at the end proves that
        // no answer, the redirect to a file included, led to one.
        Application.UrlOpener = opened.Add;
        try
        {
            // The same answer goes to both the video and the banner request. Huge is 50 MB against
            // a limit of 64 KB, 800 times too much.
            var run = Query(f, _ => kind switch
            {
                Hostile.Huge => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[50 * 1024 * 1024]) },
                Hostile.HugeUndeclared => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"a\":\"" + new string('x', 5_000_000)))) },
                Hostile.NotJson => Answer(HttpStatusCode.OK, "\u0000\u0001 not json at all"),
                Hostile.RedirectToFile => new HttpResponseMessage(HttpStatusCode.Found) { Headers = { Location = new Uri("file:///etc/passwd") } },
                Hostile.NeverEnds => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new EndlessStream()) },
                _ => throw new HttpRequestException("Connection refused"),
            });
            Assert.Equal(0, run.Videos.Count);
            Assert.Equal(0, run.Banners.Count);
            // One of three wordings is enough, since the kinds end at different stages: sending
            // the request, reading the body or judging the status code.
            Assert.Contains(run.Lines, l => l.StartsWith("[zephyl]") && (l.Contains("request failed") || l.Contains("Exception while reading") || l.Contains("unsupported code")));
            Assert.Empty(opened);
        }
        finally { Application.UrlOpener = _ => { }; }
    }
}
