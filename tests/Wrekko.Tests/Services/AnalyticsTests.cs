using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Services;

public class AnalyticsTests
{
    private static List<JsonElement> FileLines(ServicesFixture f) =>
        File.ReadAllLines(Path.Combine(f.DataDir, AnalyticsLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static string Names() => string.Join(" ", AnalyticsLog.Recent.Select(r => r.Name));

    [Theory]
    [InlineData(0, 123, true, "level_00_start", "00", "00123")]
    [InlineData(0, 123, false, "level_R00_start", "R00", "00123")]
    [InlineData(7, 3, true, "level_07_start", "07", "00003")]
    [InlineData(12, 123456, false, "level_R12_start", "R12", "123456")]
    public void The_level_start_pair_names_the_map_in_two_digits_and_the_total_in_five(
        int map, int total, bool neverReset, string second, string levelId, string attemptTotal)
    {
        using var f = new ServicesFixture();
        OrvexEventsManager.MapIndexProvider = () => map;

        OrvexEventsManager.LogStartGameEvent(4, total, neverReset);

        Assert.Equal("level_start " + second, Names());
        var start = AnalyticsLog.Recent[0].Parameters!;
        Assert.Equal(levelId, start["level_id"]);
        Assert.Equal(attemptTotal, start["attempt_total"]);
        Assert.Null(AnalyticsLog.Recent[1].Parameters);
    }

    [Theory]
    [InlineData(0, "ATTEMPTS_00")]
    [InlineData(7, "ATTEMPTS_07")]
    [InlineData(10, "ATTEMPTS_10")]
    [InlineData(123, "ATTEMPTS_123")]
    public void Attempt_events_have_two_digits(int attempt, string expected)
    {
        using var f = new ServicesFixture();
        OrvexEventsManager.LogEventOnAttempt(attempt);
        Assert.Equal(expected, Names());
    }

    [Fact]
    public void End_upgrade_and_direct_names_are_formed_from_the_map_index()
    {
        using var f = new ServicesFixture();
        OrvexEventsManager.MapIndexProvider = () => 3;

        OrvexEventsManager.LogEventOnAttempt0("B");
        OrvexEventsManager.LogEndGameEvent(new() { ["result"] = "won", ["distance"] = "120" });
        OrvexEventsManager.LogEndGameRestartedEvent(true);
        OrvexEventsManager.LogEndGameRestartedEvent(false);
        OrvexEventsManager.LogUpgradeEvent(new() { ["upgrade_name"] = "carSpeed", ["upgrade_currency"] = "coins" });
        ORVEX.SendEvent("LEVEL_" + 3 + "_WON");

        Assert.Equal("ATTEMPTS_00B level_03_end level_R03_won level_R03_fail upgrade LEVEL_3_WON", Names());
        Assert.Equal("won", AnalyticsLog.Recent[1].Parameters!["result"]);
    }

    [Fact]
    public void A_failing_map_lookup_names_map_zero_and_is_logged()
    {
        using var f = new ServicesFixture();
        OrvexEventsManager.MapIndexProvider = () => throw new InvalidOperationException("no map");
        OrvexEventsManager.LogEndGameRestartedEvent(true);
        Assert.Equal("level_R00_won", Names());
        Assert.NotEmpty(f.Errors);
    }

    [Fact]
    public void Each_event_is_one_JSON_line_with_the_engine_clock_time_and_direct_ones_are_marked()
    {
        using var f = new ServicesFixture();
        ORVEX.SendEvent("level_start", new Dictionary<string, object> { ["attempt_total"] = "00123", ["n"] = 5, ["quote\"d"] = "a\nb" });
        f.Clock.Advance(TimeSpan.FromSeconds(90));
        AnalyticsService.LogEvent("NEW_USER");
        AnalyticsService.LogEvent("LANGUAGE_" + Localization.ActiveLanguageName);

        var lines = FileLines(f);
        Assert.Equal(3, lines.Count);
        Assert.Equal(ServicesFixture.Start.ToString("O"), lines[0].GetProperty("time").GetString());
        Assert.Equal("level_start", lines[0].GetProperty("name").GetString());
        Assert.Equal("00123", lines[0].GetProperty("params").GetProperty("attempt_total").GetString());
        Assert.Equal(5, lines[0].GetProperty("params").GetProperty("n").GetInt32());
        Assert.Equal("a\nb", lines[0].GetProperty("params").GetProperty("quote\"d").GetString());
        Assert.False(lines[0].TryGetProperty("direct", out _));

        Assert.Equal(ServicesFixture.Start.AddSeconds(90), DateTimeOffset.Parse(lines[1].GetProperty("time").GetString()!));
        Assert.Equal("NEW_USER", lines[1].GetProperty("name").GetString());
        Assert.True(lines[1].GetProperty("direct").GetBoolean());
        Assert.False(lines[1].TryGetProperty("params", out _));
        Assert.Equal("LANGUAGE_English", lines[2].GetProperty("name").GetString());
    }

    [Fact]
    public void Without_a_data_folder_events_stay_in_memory()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        AnalyticsLog.ClearRecent();
        Assert.Null(AnalyticsLog.FilePath);
        ORVEX.SendEvent("RATE_US_SHOWED");
        Assert.Equal("RATE_US_SHOWED", AnalyticsLog.Recent[^1].Name);
        AnalyticsLog.ClearRecent();
    }

    [Fact]
    public void A_send_once_event_is_logged_once_per_install()
    {
        using var f = new ServicesFixture();
        AnalyticsService.LogEventOnce("ad_revenue_over_1");
        AnalyticsService.LogEventOnce("ad_revenue_over_1");
        AnalyticsService.LogEventOnce("ad_revenue_over_5");
        Assert.Equal("ad_revenue_over_1 ad_revenue_over_5", Names());
    }

    [Theory]
    [InlineData(ConsentStatus.Granted, 1)]
    [InlineData(ConsentStatus.Denied, 0)]
    [InlineData(ConsentStatus.Unknown, 0)]
    public async Task The_collector_hears_events_only_with_analytics_consent(ConsentStatus consent, int expectedPosts)
    {
        using var f = new ServicesFixture();
        var handler = new FakeHttpHandler(_ => FakeHttpHandler.Ok(""));
        ServiceHttp.NoRedirectClient = new HttpClient(handler);
        HouseAdSettings.CollectorUrl = "https://collector.example/events";
        ORVEX.StartORVEX();
        if (consent != ConsentStatus.Unknown) f.Consent.Decide(ConsentType.Analytics, consent);
        int before = File.Exists(AnalyticsLog.FilePath) ? FileLines(f).Count : 0;

        ORVEX.SendEvent("upgrade", new Dictionary<string, object> { ["upgrade_name"] = "carMass" });
        for (int i = 0; i < 20 && handler.Requests.Count < Math.Max(1, expectedPosts); i++) { f.Host.Step(); await Task.Delay(5); }

        Assert.Equal(expectedPosts, handler.Requests.Count);
        if (expectedPosts > 0)
        {
            Assert.Equal(HttpMethod.Post, handler.Requests[0].Method);
            Assert.Equal("upgrade", JsonDocument.Parse(handler.Requests[0].Body).RootElement.GetProperty("event").GetProperty("name").GetString());
        }
        // the local log has it either way
        Assert.Equal(before + 1, FileLines(f).Count);
    }

    [Fact]
    public void The_log_is_rotated_at_its_size_keeping_three_old_files_in_order()
    {
        using var f = new ServicesFixture();
        AnalyticsLog.RotateAt = 2000;
        for (int i = 0; i < 200; i++) AnalyticsService.LogEvent("e", new Dictionary<string, object> { ["i"] = i });

        var path = Path.Combine(f.DataDir, AnalyticsLog.FileName);
        string[] files = [path + ".3", path + ".2", path + ".1", path];
        Assert.All(files, p => Assert.InRange(new FileInfo(p).Length, 1, 2000));
        Assert.False(File.Exists(path + ".4"));
        var numbers = files.SelectMany(File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("i").GetInt32()).ToList();
        // oldest first, none missing between, the newest last, the oldest dropped
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.Equal(199, numbers[^1]);
        Assert.True(numbers[0] > 0);
    }

    [Theory]
    [InlineData("https://collector.example/events", 1)]
    [InlineData("http://localhost:5080/events", 1)]
    [InlineData("http://127.0.0.1:5080/events", 1)]
    [InlineData("http://[::1]:5080/events", 1)]
    [InlineData("http://collector.example/events", 0)]        // plain http elsewhere: not followed
    [InlineData("http://localhost.collector.example/events", 0)]
    public async Task The_collector_is_followed_only_over_https_or_to_this_computer(string url, int expectedPosts)
    {
        using var f = new ServicesFixture();
        var handler = new FakeHttpHandler(_ => FakeHttpHandler.Ok(""));
        ServiceHttp.NoRedirectClient = new HttpClient(handler);
        HouseAdSettings.CollectorUrl = url;
        ORVEX.StartORVEX();
        f.Consent.Decide(ConsentType.Analytics, ConsentStatus.Granted);

        ORVEX.SendEvent("one");
        ORVEX.SendEvent("two");
        for (int i = 0; i < 40 && handler.Requests.Count < 2; i++) { f.Host.Step(); await Task.Delay(5); }

        Assert.Equal(2 * expectedPosts, handler.Requests.Count);
        // refused: said once, not once per event
        Assert.Equal(1 - expectedPosts, f.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("not an https address")));
    }

    [Fact]
    public async Task A_password_in_the_collector_address_is_never_logged()
    {
        using var f = new ServicesFixture();
        var handler = new FakeHttpHandler(_ => new HttpResponseMessage(System.Net.HttpStatusCode.InternalServerError));
        ServiceHttp.NoRedirectClient = new HttpClient(handler);
        ORVEX.StartORVEX();
        f.Consent.Decide(ConsentType.Analytics, ConsentStatus.Granted);

        HouseAdSettings.CollectorUrl = "http://ana:hunter2@collector.example/events";
        ORVEX.SendEvent("e");
        HouseAdSettings.CollectorUrl = "https://ana:hunter2@collector.example/events";
        ORVEX.SendEvent("e");
        for (int i = 0; i < 100 && handler.Requests.Count == 0; i++) { f.Host.Step(); await Task.Delay(5); }
        for (int i = 0; i < 10; i++) { f.Host.Step(); await Task.Delay(5); }

        Assert.NotEmpty(handler.Requests);
        Assert.Contains(f.Lines, l => l.Message.Contains("***@collector.example") && l.Message.Contains("not an https address"));
        Assert.Contains(f.Lines, l => l.Level >= LogLevel.Warning && l.Message.StartsWith("Analytics upload: https://***@collector.example", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Lines, l => l.Message.Contains("hunter2"));
    }
}
