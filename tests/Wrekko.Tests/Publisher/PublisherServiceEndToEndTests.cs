using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game;
using Wrekko.Game.Bot;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Services.Ads;
using Wrekko.Game.Services.Attribution;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Publisher;

public class PublisherServiceEndToEndTests
{
    [Fact]
    public void Ten_bot_runs_against_the_real_service_lose_no_impression_or_event_across_a_service_restart()
    {
        using var service = new ServiceProcess();
        service.Start();
        var prefs = new MemoryPreferences();
        prefs.SetInt(DesktopConsentService.KeyOf(ConsentType.Analytics), (int)ConsentStatus.Granted);
        prefs.SetInt(DesktopConsentService.KeyOf(ConsentType.AdvertisingIdentifier), (int)ConsentStatus.Granted);
        var attributionLines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var sink = Wrekko.Engine.Core.Log.Sink;
        Wrekko.Engine.Core.Log.Sink = (level, line) =>
        {
            if (line.Contains("AppsFlyer", StringComparison.OrdinalIgnoreCase) || line.Contains("Tenjin", StringComparison.OrdinalIgnoreCase)) attributionLines.Enqueue(line);
            sink(level, line);
        };
        try
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 11, RethrowExceptions = true, Preferences = prefs });
            // set on the running engine itself, so nothing left current on this thread by another test takes them
            ORVEX.AskConsentAtStart = false;
            AnalyticsLog.ClearRecent();
            HouseAdSettings.Reset();
            RemoteConfigSources.Reset();
            HouseAdSettings.VideoSeconds = 2f;
            // the service is a real process on a machine that may be busy: a request's own time is not under test,
            // only that nothing is lost, so it gets a generous bound (a stopped service refuses at once anyway)
            PublisherServices.RequestTimeout = TimeSpan.FromSeconds(30);
            GameBoot.Install(host.Engine, new GameSettings { Headless = true, ServicesUrl = service.Url });
            Assert.True(host.RunUntil(() => GameManager.Instance is not null, 60));
            // the attribution asks go out at start on the machine's time, while the bot's first four runs take well under
            // a second of it: both are heard and answered before the service is taken down, however busy the machine
            var heard = System.Diagnostics.Stopwatch.StartNew();
            while (heard.Elapsed < TimeSpan.FromSeconds(60)
                   && (service.Stats().GetProperty("attributions").GetInt32() < 2 || prefs.GetString(AppsFlyerProvider.SourceKey, "") == ""))
            {
                host.Engine.Tick(1f / 60f);
                Thread.Sleep(2);
            }
            var bot = PlayerBot.Install(host.Engine, 10, null, collect: BotCollect.Video);

            Assert.True(host.RunUntil(() => bot.Report.Runs.Count >= 4, 60 * 60 * 5), "the first runs did not finish");
            service.Kill();
            Assert.True(host.RunUntil(() => bot.Report.Runs.Count >= 7, 60 * 60 * 5), "the runs without the service did not finish");
            var tracker = ORVEX.Provider()!.impressionTracker!;
            Assert.NotEmpty(tracker.impressionList); // the impressions of the down time wait in the store
            Assert.True(prefs.HasKey(AdImpressionTracker.ListKey));
            service.Start();
            Assert.True(host.RunUntil(() => host.Engine.QuitRequested, 60 * 60 * 5), "the bot did not finish its runs");
            var uploader = ServicesHost.Ensure(host.Engine)!.GetComponent<AnalyticsUploader>()!;
            // the impressions' waits after failures grow as the cube of their number, in game time; on a busy machine a
            // request on the wire spans many fast frames, so the down time can hold five or six failures and a wait of
            // up to six minutes of play before the next try: the drain gives it fifteen
            // the bot has asked the game to quit; the frames after it still send
            // a request on the wire takes the machine's time, not the game's: frames spent waiting for one do not count
            var wire = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 60 * 60 * 15 && wire.Elapsed < TimeSpan.FromMinutes(2) && (tracker.impressionList.Count > 0 || uploader.Pending > 0);)
            {
                bool waiting = tracker.RequestInFlight || uploader.Sending;
                host.Engine.Tick(1f / 60f);
                if (waiting) Thread.Sleep(1);
                else i++;
            }
            Assert.True(tracker.impressionList.Count == 0 && uploader.Pending == 0, $"the queues did not drain: {tracker.impressionList.Count} impressions (fails {tracker.failCount}, sending {tracker.impressionSending}), {uploader.Pending} lines, runs {bot.Report.Runs.Count}, frames {host.Engine.Time.FrameCount}");

            var shown = AnalyticsLog.Recent.Count(e => e.Name == "ad_impression");
            Assert.True(shown >= 10, $"only {shown} impressions were shown in 10 video payouts");
            var stored = service.Column("SELECT id FROM impressions");
            Assert.Equal(shown, stored.Count);
            Assert.Equal(stored.Count, stored.Distinct().Count());
            Assert.Equal(shown, service.Stats().GetProperty("impressions").GetInt32());
            Assert.False(prefs.HasKey(AdImpressionTracker.ListKey));
            // both attribution clients asked once, with consent, and heard the install came by itself
            var asked = service.Stats().GetProperty("attributions").GetInt32();
            Assert.True(asked == 2, $"attribution asks: {asked}; what the clients said: {string.Join(" | ", attributionLines)}");
            Assert.Equal("organic", prefs.GetString(AppsFlyerProvider.SourceKey, ""));

            // every analytics line the game wrote reached the service, once
            Assert.True(AnalyticsLog.Recent.Count < 256, "the kept events no longer reach back to the start");
            var received = service.Column("SELECT line FROM analytics");
            Assert.Equal(AnalyticsLog.Recent.Select(r => r.Json).OrderBy(x => x, StringComparer.Ordinal), received.OrderBy(x => x, StringComparer.Ordinal));
        }
        finally
        {
            Wrekko.Engine.Core.Log.Sink = sink;
            HouseAdSettings.Reset();
            RemoteConfigSources.Reset();
            PublisherServices.Reset();
            ORVEX.AskConsentAtStart = true;
        }
    }
}
