using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game;
using Wrekko.Game.Bot;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Prefs;

namespace Wrekko.Tests.Services;

/// <summary>Every shipped remote key at once given a value a hostile or broken configuration could send.</summary>
public sealed class HostileRemoteValuesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        HouseAdSettings.Reset();
        RemoteConfigSources.Reset();
        ORVEX.AskConsentAtStart = true;
        _folder.Dispose();
    }

    private static Dictionary<string, JsonElement> Shipped() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(ContentPaths.Of(RemoteConfigSources.FileName)))!;

    [Fact]
    public void Every_shipped_key_has_a_documented_range_and_its_shipped_value_lies_in_it()
    {
        foreach (var (key, value) in Shipped())
        {
            var range = RemoteRanges.Of(key);
            Assert.True(range is not null, $"{key} has no range in {RemoteRanges.FileName}");
            Assert.False(string.IsNullOrWhiteSpace(range!.Why), $"{key}: the range says nothing of why");
            Assert.True(RemoteRanges.IsUsable(key, RemoteConfigJson.TextOf(value)), $"{key}: the shipped {value} is outside its own range");
        }
    }

    /// <summary>Raw JSON values; each is given to every key of the shipped defaults at once.</summary>
    public static TheoryData<string> Hostile => new()
    {
        "\"abc\"", "\"NaN\"", "\"Infinity\"", "{}", "[1, 2]", "true", "null",
        "2147483647", "-2147483648", "1e12", "3e38", "-1", "1e6", "\"FOO\"", "\"\\u001b[2J\"",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_bot_run_pays_a_sane_amount_the_wallet_adds_up_and_each_unusable_value_is_named_once(string raw)
    {
        var values = Shipped().Keys.ToDictionary(k => k, _ => JsonDocument.Parse(raw).RootElement.Clone());
        var file = Path.Combine(_folder.Path, "hostile.json");
        File.WriteAllText(file, JsonSerializer.Serialize(values));
        HouseAdSettings.Reset();
        var prefs = new MemoryPreferences();
        ORVEX.AskConsentAtStart = false;
        using var log = new LogCapture();

        using (var host = new HeadlessHost(new EngineOptions { Seed = 11, RethrowExceptions = true, Preferences = prefs }))
        {
            GameBoot.Install(host.Engine, new GameSettings { Headless = true, RemoteConfigFile = file });
            var bot = PlayerBot.Install(host.Engine, 1, null);
            Assert.True(host.RunUntil(() => host.Engine.QuitRequested, 60 * 60 * 4), $"the run never ended with every key {raw}");

            var report = bot.Report;
            var run = Assert.Single(report.Runs);
            Assert.InRange(run.PaidCoins, 1, 10_000_000);
            Assert.InRange(run.PaidGems, 0, 100_000);
            Assert.Equal(report.StartCoins - run.CoinsSpent + run.PaidCoins, run.WalletCoins);
            Assert.Equal(run.WalletCoins, Store.instance!.GetPlayerCoins());
            Assert.Equal(report.StartGems - run.GemsSpent + run.PaidGems, Store.instance!.GetPlayerGems());
        }

        var text = RemoteConfigJson.TextOf(JsonDocument.Parse(raw).RootElement);
        var warnings = log.At(LogLevel.Warning).Where(m => m.StartsWith("Remote config: ", StringComparison.Ordinal)).ToList();
        foreach (var key in values.Keys)
        {
            int named = warnings.Count(m => m.StartsWith($"Remote config: {key} = ", StringComparison.Ordinal));
            Assert.True((RemoteRanges.IsUsable(key, text) ? 0 : 1) == named, $"{key} = {raw}: {named} warnings");
        }
        Assert.All(warnings, w => Assert.DoesNotContain(w, c => char.IsControl(c)));
    }

    [Theory]
    [InlineData("BAR", true, false, 0)]
    [InlineData("METER_UP", false, false, 0)]
    [InlineData("FOO", false, true, 1)]      // unknown: the plain play button, and a warning
    [InlineData("bar", false, true, 1)]      // compared as written
    [InlineData("", false, true, 0)]         // no value: the plain play button without a word
    public void The_start_prompt_is_always_there_and_an_unknown_form_is_named(string value, bool bar, bool plain, int warnings)
    {
        var file = Path.Combine(_folder.Path, "arrow.json");
        File.WriteAllText(file, JsonSerializer.Serialize(new Dictionary<string, string> { ["USE_ARROW"] = value }));
        ORVEX.AskConsentAtStart = false;
        using var log = new LogCapture();
        using var host = new HeadlessHost(new EngineOptions { Seed = 3, RethrowExceptions = true, Preferences = new MemoryPreferences() });
        GameBoot.Install(host.Engine, new GameSettings { Headless = true, RemoteConfigFile = file });
        Assert.True(host.RunUntil(() => GameManager.Instance?.gameState == gameState.inMenu, 600));
        host.RunFrames(5);

        var arrow = ArrowBoostOnTap.instance!;
        Assert.Equal(bar, arrow.boostBar!.ActiveInHierarchy);
        Assert.Equal(plain, arrow.PlayButton!.ActiveInHierarchy);
        if (plain) Assert.Equal(Localization.Get("tap_to_play"), arrow.PlayButton.GetComponentInChildren<Text>()!.Value);
        Assert.True(bar || plain || arrow.boostTachometer!.ActiveInHierarchy, "some start prompt is shown");
        Assert.Equal(warnings, log.At(LogLevel.Warning).Count(m => m.Contains("USE_ARROW")));
    }
}
