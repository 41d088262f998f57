/*
 * Gives service tests an isolated engine and an HTTP handler that needs no network. The
 * constructor resets static service state, then builds the clock, preferences and host, and
 * finally captures log output and installs a consent service; Dispose undoes this in an order that
 * matters. FakeHttpHandler records each request and can hold its answer back until the test
 * releases it.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Services;

/// <summary>
/// A headless engine with an empty scene, its own data folder and a fake wall clock, and every static setting of
/// the publisher services put back to its default before and after the test.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    /// <summary>
    /// A fixed instant in UTC, so results that depend on the date do not vary between runs.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);

    /// <summary>
    /// Passing a prepared store lets a test start from existing preferences; otherwise an empty
    /// in-memory one is used.
    /// </summary>
    public ServicesFixture(int seed = 1, IPreferencesStore? prefs = null)
    {
        ResetStatics();
        DataDir = Directory.CreateTempSubdirectory("wrekko-services-").FullName;
        Clock = new FakeTimeProvider(Start);
        Prefs = prefs ?? new MemoryPreferences();
        // RethrowExceptions makes an exception inside the engine fail the test. The last argument
        // makes each step a sixtieth of a second.
        Host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowExceptions = true, DataDirectory = DataDir, Clock = Clock, Preferences = Prefs }, 1f / 60f);
        Engine.Scenes.Register("Test", () => { });
        Engine.Scenes.LoadNow("Test");
        // Lines may be logged from other threads, hence the lock. Messages written before this
        // point, such as while the host is built, are not captured.
        Log.Sink = (level, message) => { lock (Lines) Lines.Add((level, message)); };
        // Must follow ResetStatics, which sets the instance to null.
        ConsentService.Instance = Consent = new DesktopConsentService();
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public string DataDir { get; }
    public FakeTimeProvider Clock { get; }
    public IPreferencesStore Prefs { get; }
    public DesktopConsentService Consent { get; }
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    /// <summary>
    /// Evaluated anew on each enumeration, so it includes errors logged since the last look.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public string WriteFile(string name, string text)
    {
        var path = Path.Combine(DataDir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static void ResetStatics()
    {
        HouseAdSettings.Reset();
        RemoteConfigSources.Reset();
        FirebaseRemoteConfig.ResetFlags();
        FirebaseRemoteConfig.BridgeFactory = static () => new DesktopRemoteConfigBridge();
        AnalyticsLog.ClearRecent();
        ServiceHttp.ResetClient();
        PublisherServices.Reset();
        Localization.ResetForTests();
        OrvexEventsManager.MapIndexProvider = null;
        // Keeps the consent question from appearing in service tests; Dispose turns it back on
        // after its own reset.
        ORVEX.AskConsentAtStart = false;
        Application.InternetReachable = true;
        ConsentService.Instance = null;
    }

    public void Dispose()
    {
        // The host goes first, so the engine shuts down before the statics it may use are reset
        // and its data folder is deleted.
        Host.Dispose();
        ResetStatics();
        ORVEX.AskConsentAtStart = true;
        Log.Sink = Log.DefaultSink;
        // A file still in use must not turn a passing test into a failure, so an IOException
        // merely leaves the folder behind.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>An HTTP handler that answers from a function and keeps the requests it saw.</summary>
public sealed class FakeHttpHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
{
    public List<(HttpMethod Method, Uri? Uri, string Body)> Requests { get; } = new();

    /// <summary>When set, answers wait until the test completes it (the answer then comes "later").</summary>
    public TaskCompletionSource? Gate { get; set; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        // The request is recorded before the gate is awaited, so a test can inspect it while the
        // answer is still pending. The lock covers requests sent in parallel.
        lock (Requests) Requests.Add((request.Method, request.RequestUri, body));
        if (Gate is { } gate) await gate.Task;
        return answer(request);
    }

    public static HttpResponseMessage Ok(string text) => new(HttpStatusCode.OK) { Content = new StringContent(text) };
}
