/*
 * Checks when the game asks for the advertising identifier, depending on a remote variant such as
 * "1A" or "2B", and which analytics events each step leaves. The nested Game boots the whole game
 * headless with that variant in its remote configuration, answers the analytics question and
 * leaves the test at the point where the identifier is due. Tests then read PopupOpen, Asked and
 * IdfaEvents, click or answer, and compare. In the cases here a leading 1 puts the game's own
 * popup before the consent dialog and a leading 2 goes straight to the dialog, while A asks at
 * start and B waits for an affordable upgrade.
 */
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Services.Consent;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Publisher;

public class IDFAManagerTests
{
    /// <summary>
    /// Case is ignored and the sign comes back in upper case, so "1a" gives First_A with "1A".
    /// Empty or unknown text gives none with the sign "CG" instead of an error.
    /// </summary>
    [Theory]
    [InlineData("1A", IDFAVariant.First_A, "1A")]
    [InlineData("1a", IDFAVariant.First_A, "1A")]
    [InlineData("1B", IDFAVariant.First_B, "1B")]
    [InlineData("2a", IDFAVariant.Second_A, "2A")]
    [InlineData("2B", IDFAVariant.Second_B, "2B")]
    [InlineData("", IDFAVariant.none, "CG")]
    [InlineData("3A", IDFAVariant.none, "CG")]
    public void The_remote_text_names_the_variant(string text, IDFAVariant variant, string sign) =>
        Assert.Equal((variant, sign), IDFAManager.Parse(text));

    /// <summary>The whole game with its start-up privacy dialog and one remote variant.</summary>
    private sealed class Game : IDisposable
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("wrekko-idfa-").FullName;
        public HeadlessHost Host { get; }
        public MemoryPreferences Prefs { get; } = new();

        /// <summary>
        /// Static state left by an earlier game is cleared before the host is made, and the
        /// configuration is written before boot, since the start-up flow reads both. Exceptions are
        /// rethrown, so a failure inside the game fails the test.
        /// </summary>
        public Game(string variant)
        {
            HouseAdSettings.Reset();
            AnalyticsLog.ClearRecent();
            ConsentService.Instance = null;
            ORVEX.AskConsentAtStart = true;
            var file = Path.Combine(_dir, "rc.json");
            File.WriteAllText(file, $$"""{"IDFA_VARIANT":"{{variant}}"}""");
            Host = new HeadlessHost(new EngineOptions { Seed = 3, RethrowExceptions = true, Preferences = Prefs });
            GameBoot.Install(Host.Engine, new GameSettings { Headless = true, RemoteConfigFile = file });
            Assert.True(Host.RunUntil(() => GameManager.Instance is not null, 60));
            // the start-up dialog asks analytics first
            PrivacyDialog.Current?.Answer(ConsentType.Analytics, true);
            Host.RunSeconds(2f);
        }

        /// <summary>
        /// Picks out the events of this flow by name and keeps their order, leaving out whatever
        /// else the game logs while it starts.
        /// </summary>
        public string[] IdfaEvents => AnalyticsLog.Recent.Select(e => e.Name).Where(n => n.Contains("_idfa_") || n.Contains("_popup_")).ToArray();
        public bool PopupOpen => UIAnimationsManager.IsOpen(UIAnimationsManager.instance!.IDFAPopup);
        /// <summary>
        /// A dialog that is closed or absent counts as asking nothing, so tests can compare with an
        /// empty list.
        /// </summary>
        public IReadOnlyList<ConsentType> Asked => PrivacyDialog.Current is { IsOpen: true } d ? d.Pending : [];

        /// <summary>
        /// The host goes first, while the services it uses are still set; then the static settings
        /// are put back for the next test. A folder that cannot be deleted is ignored, as it does
        /// not affect the result.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            ORVEX.AskConsentAtStart = true;
            ConsentService.Instance = null;
            RemoteConfigSources.Reset();
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("1A", true, "accept")]
    [InlineData("1A", false, "decline")]
    [InlineData("2A", true, "accept")]
    [InlineData("2A", false, "decline")]
    public void Start_up_variants_ask_at_start_and_report_each_step(string variant, bool grant, string answer)
    {
        using var g = new Game(variant);
        if (variant[0] == '1')
        {
            Assert.True(g.PopupOpen);
            Assert.Equal([$"show_popup_{variant}"], g.IdfaEvents);
            Assert.Empty(g.Asked);
            // The popup has to be dismissed through its button, because that click is what opens
            // the consent dialog checked below.
            var button = UIAnimationsManager.instance!.IDFAPopup!.GameObject.GetComponentInChildren<ShowIDFAButton>()!;
            button.GameObject.GetComponent<Button>()!.Click();
            g.Host.RunSeconds(0.5f);
            Assert.False(g.PopupOpen);
        }
        Assert.Equal([ConsentType.AdvertisingIdentifier], g.Asked);
        PrivacyDialog.Current!.Answer(ConsentType.AdvertisingIdentifier, grant);
        // For "1A" with consent this gives show_popup_1A, show_idfa_1A, accept_idfa_1A; "2A" has
        // no popup and starts at show_idfa_2A.
        var expected = new List<string>();
        if (variant[0] == '1') expected.Add($"show_popup_{variant}");
        expected.Add($"show_idfa_{variant}");
        expected.Add($"{answer}_idfa_{variant}");
        Assert.Equal(expected, g.IdfaEvents);
        Assert.Equal(grant ? ConsentStatus.Granted : ConsentStatus.Denied, ConsentService.Instance!.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Equal(1, g.Prefs.GetInt(IDFAManager.ShowedKey, 0));
        // The identifier equals Zeros exactly when consent was refused, hence the inverted
        // comparison.
        Assert.NotEqual(grant, ORVEX.AdvertisingId == AdvertisingIdentifier.Zeros);
    }

    [Theory]
    [InlineData("1B")]
    [InlineData("2B")]
    public void Upgrade_variants_wait_for_the_first_affordable_upgrade(string variant)
    {
        using var g = new Game(variant);
        Assert.Empty(g.IdfaEvents);
        Assert.Empty(g.Asked);
        Assert.False(g.PopupOpen);
        // Coins alone do not trigger the question; the check comes with the return to the menu, so
        // the restart has to follow.
        Store.instance!.AddCoins(100_000);
        GameManager.Instance!.OnRestart(false); // back in the menu with the first upgrade affordable
        g.Host.RunSeconds(0.5f);
        if (variant[0] == '1') { Assert.True(g.PopupOpen); Assert.Equal([$"show_popup_{variant}"], g.IdfaEvents); }
        else { Assert.Equal([$"show_idfa_{variant}"], g.IdfaEvents); Assert.Equal([ConsentType.AdvertisingIdentifier], g.Asked); }
        // once per install
        IDFAManager.instance!.ShowIDFA();
        g.Host.RunSeconds(0.5f);
        // The repeated ShowIDFA call adds no event, so the single one is still that of the first
        // showing.
        Assert.Single(g.IdfaEvents);
    }

    [Fact]
    public void Without_a_variant_the_start_up_dialog_asks_for_the_identifier_and_the_manager_shows_nothing()
    {
        using var g = new Game("");
        Assert.Equal([ConsentType.AdvertisingIdentifier], g.Asked);
        IDFAManager.instance!.GetIDFAVariantFromConfig();
        IDFAManager.instance.ShowIDFA();
        // The manager marks itself as done even though it showed nothing, and logs no event; the
        // question was left to the start-up dialog.
        Assert.Equal(1, g.Prefs.GetInt(IDFAManager.ShowedKey, 0));
        Assert.Empty(g.IdfaEvents);
        Assert.False(g.PopupOpen);
    }
}
