/*
 * Exercises Localization against small language tables that UseTables writes to the fixture's
 * temporary folder, and checks the shipped tables for missing or blank texts. UseTables points
 * Localization's static folder and environment reader at test data and then calls Reload; the
 * assertions read back through Get, Format or a LocalisedLabel. Because that state is static, a
 * test that changes it creates a ServicesFixture first, which resets Localization on creation and
 * again on disposal.
 */
using System.Text.Json;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;
using Wrekko.Game.Services;

namespace Wrekko.Tests.Services;

public class LocalizationTests
{
    /// <summary>
    /// The cast to a nullable string gives the dictionary the value type UseTables expects.
    /// ToDictionary throws if the same variable name is passed twice.
    /// </summary>
    private static Dictionary<string, string?> Env(params (string, string)[] vars) => vars.ToDictionary(v => v.Item1, v => (string?)v.Item2);

    /// <summary>
    /// Reload comes last because it has to see the new folder and environment reader. Tests that
    /// need a stored preference, an override or extra table files put them in place before calling
    /// this.
    /// </summary>
    private static void UseTables(ServicesFixture f, Dictionary<string, string?>? env = null)
    {
        var dir = Path.Combine(f.DataDir, "lang");
        Directory.CreateDirectory(dir);
        // "only_en" has no German entry, so it exercises the fallback to English. "{x}" is not a
        // valid composite format, and the German table offers no other text for "bad".
        File.WriteAllText(Path.Combine(dir, "en.json"), """{"_language":"English","collect":"COLLECT","only_en":"ONLY ENGLISH","in":"in {0} s","bad":"{x}"}""");
        // "{1}" asks for a second argument, so formatting this text with one value fails although
        // the JSON itself is fine.
        File.WriteAllText(Path.Combine(dir, "de.json"), """{"_language":"German","collect":"EINSAMMELN","in":"in {1} s"}""");
        // Valid JSON, but an array and not an object of keys, so "xx" must not count as an
        // available language.
        File.WriteAllText(Path.Combine(dir, "xx.json"), """["broken"]""");
        Localization.TablesFolder = dir;
        // A name that is not in the dictionary reads as null, so the LANG or LC_ALL of the machine
        // running the tests cannot decide the result.
        Localization.ReadEnvironment = name => env is not null && env.TryGetValue(name, out var v) ? v : null;
        Localization.Reload();
    }

    /// <summary>
    /// The environment selects German. "collect" is found there, "only_en" falls through to
    /// English, and "Pan speed " is in neither table and comes back with its trailing space intact.
    /// </summary>
    [Theory]
    [InlineData("collect", "EINSAMMELN")]
    [InlineData("only_en", "ONLY ENGLISH")]
    [InlineData("Pan speed ", "Pan speed ")]
    [InlineData("", "")]
    public void A_key_shows_in_the_active_language_then_English_then_unchanged(string input, string expected)
    {
        using var f = new ServicesFixture();
        UseTables(f, Env(("LANG", "de_DE.UTF-8")));
        Assert.Equal(expected, Localization.Get(input));
        Assert.Equal("German", Localization.ActiveLanguageName);
    }

    [Theory]
    [InlineData(null, null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, "en_US.UTF-8", "de_DE.UTF-8", "en")]   // LC_ALL wins over LANG
    [InlineData(null, "de", "en_US.UTF-8", null, "de")]            // the stored choice wins over the system
    [InlineData("en", "de", "de_AT", "de_DE", "en")]               // the command line wins over all
    [InlineData(null, null, "C", "fr_FR.UTF-8", "en")]             // no table: English
    [InlineData("xx", null, null, null, "en")]                     // a broken table does not count
    public void The_language_comes_from_setting_preference_then_locale(string? setting, string? stored, string? lcAll, string? lang, string expected)
    {
        using var f = new ServicesFixture();
        // The stored choice and the override must be set before UseTables, whose Reload precedes
        // the check of the active language.
        if (stored is not null) f.Prefs.SetString(Localization.PrefKey, stored);
        Localization.OverrideLanguage = setting;
        var env = new Dictionary<string, string?>();
        if (lcAll is not null) env["LC_ALL"] = lcAll;
        // "C" names no table, so a row without a LANG value ends at English unless a stronger
        // source decides.
        env["LANG"] = lang ?? "C";
        UseTables(f, env);
        Assert.Equal(expected, Localization.ActiveLanguage);
    }

    [Fact]
    public void A_localised_label_follows_a_language_change()
    {
        using var f = new ServicesFixture();
        UseTables(f, Env(("LANG", "en_GB.UTF-8")));
        var go = new GameObject("Label");
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<LocalisedLabel>();
        label.Language = Localization.Changes;
        // Setting the key fills the Text component at once; the first assertion runs without
        // stepping a frame.
        label.Key = "collect";
        int changes = 0;
        void OnChanged() => changes++;
        // Changes is reached through a static member and can outlive the test, so the finally
        // block must detach this handler even when an assertion fails.
        Localization.Changes.Changed += OnChanged;
        try
        {
            Assert.Equal("COLLECT", text.Value);
            Assert.True(Localization.SetLanguage("de"));
            Assert.Equal("EINSAMMELN", text.Value);
            Assert.Equal("de", f.Prefs.GetString(Localization.PrefKey));
            // There is no "fr" table, so the call returns false and raises no event; the count
            // stays at 1 from the switch to German.
            Assert.False(Localization.SetLanguage("fr"));
            Assert.Equal(1, changes);

            // No frame runs between the destruction and the next language change, so the label has
            // to stop listening as part of Destroy itself.
            GameObject.Destroy(go);
            Assert.True(Localization.SetLanguage("en"));
            Assert.Equal("EINSAMMELN", text.Value); // a destroyed label no longer listens
        }
        finally { Localization.Changes.Changed -= OnChanged; }
    }

    [Fact]
    public void The_shipped_tables_translate_every_English_key_and_hold_the_services_captions()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content", "lang");
        // Maps language code to key to text. Building it is already a check: a key repeated within
        // one file makes ToDictionary throw, and a number, boolean or nested value makes GetString
        // throw. A JSON null passes here and is caught by the blank-text check below.
        var tables = Directory.GetFiles(dir, "*.json").ToDictionary(p => Path.GetFileNameWithoutExtension(p)!,
            p => JsonDocument.Parse(File.ReadAllText(p)).RootElement.EnumerateObject().ToDictionary(m => m.Name, m => m.Value.GetString()));
        // With English alone the loop would compare the table only with itself.
        Assert.True(tables.Count >= 2);
        var en = tables["en"];
        foreach (var (code, table) in tables)
        {
            // Checked in one direction: a translation may hold extra keys but may not lack an
            // English one.
            Assert.Empty(en.Keys.Except(table.Keys));
            Assert.All(table.Values, v => Assert.False(string.IsNullOrWhiteSpace(v), code));
        }
        // Keys listed by hand, plus a title and a "_detail" key for each single consent type. A
        // new consent type therefore needs both texts in the English table, and the loop above
        // then demands them in the other languages.
        string[] used =
        [
            "promo_rewarded_title", "promo_interstitial_title", "promo_tagline", "promo_reward_in", "promo_play_now", "promo_close",
            "banner_caption", "privacy_title", "privacy_intro", "privacy_accept", "privacy_decline",
            .. DesktopConsentService.Singles(ConsentType.All).SelectMany(t => new[] { "privacy_" + t.ToString().ToLowerInvariant(), "privacy_" + t.ToString().ToLowerInvariant() + "_detail" }),
            "bronze_medal", "silver_medal", "gold_medal", "new_highscore", "personal_best", "gem_collected", "easter_egg",
            "level_completed", "perfect_dive", "head_bang", "good_speed", "great_speed", "max_speed", "bounced", "skimmed",
        ];
        Assert.Empty(used.Except(en.Keys));
        // every feature's own tables translate every English key of that feature
        foreach (var feature in Directory.GetDirectories(dir))
        {
            var part = Directory.GetFiles(feature, "*.json").ToDictionary(p => Path.GetFileNameWithoutExtension(p)!,
                p => JsonDocument.Parse(File.ReadAllText(p)).RootElement.EnumerateObject().ToDictionary(m => m.Name, m => m.Value.GetString()));
            // A feature folder must offer exactly the same language codes as the main folder;
            // sorting both sides makes the file order irrelevant.
            Assert.Equal(tables.Keys.Order(), part.Keys.Order());
            foreach (var (code, table) in part)
            {
                Assert.Empty(part["en"].Keys.Except(table.Keys));
                Assert.All(table.Values, v => Assert.False(string.IsNullOrWhiteSpace(v), code));
            }
        }
        // the countdown caption is a format with one hole in every language
        Assert.All(tables.Values, t => Assert.Contains("{0}", t["promo_reward_in"]));
    }

    [Theory]
    [InlineData("in", "in 3 s")]    // the German text is a broken format: the English one serves
    [InlineData("bad", "3")]        // no usable format at all: the bare value
    [InlineData("missing", "missing")] // plain text stays as it is
    public void A_broken_format_in_a_table_never_breaks_the_caption(string key, string expected)
    {
        using var f = new ServicesFixture();
        UseTables(f, Env(("LANG", "de_DE")));
        // For "in" the German text needs argument 1 while only argument 0 exists, so the English
        // "in {0} s" gives "in 3 s". For "bad" the lookup already ends at the English "{x}", which
        // fails too, leaving the value 3 as text.
        Assert.Equal(expected, Localization.Format(key, 3));
    }

    [Fact]
    public void A_feature_table_adds_its_texts_and_never_overrides_a_key_defined_before()
    {
        using var f = new ServicesFixture();
        var feature = Path.Combine(f.DataDir, "lang", "shop");
        // This also creates the parent "lang" folder. UseTables creates it again later, which
        // CreateDirectory accepts.
        Directory.CreateDirectory(feature);
        // "collect" is also in the main German table, so the result shows which definition wins;
        // "helmet" exists only in the feature's tables.
        File.WriteAllText(Path.Combine(feature, "de.json"), """{"helmet":"HELM","collect":"NICHT"}""");
        File.WriteAllText(Path.Combine(feature, "en.json"), """{"helmet":"HELMET"}""");
        UseTables(f, Env(("LANG", "de_DE")));
        Assert.Equal("HELM", Localization.Get("helmet"));
        Assert.Equal("EINSAMMELN", Localization.Get("collect"));
    }
}
