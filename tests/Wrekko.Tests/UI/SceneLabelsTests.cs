/*
 * Builds the game's menu on a chosen map, switches through the available languages and gathers
 * labels that show a localisation key or lack a text of their own. The same sweep runs again once
 * the run's summary is open, since that brings up further labels. Findings collect in one list and
 * are asserted at the end, so a single failure names them together.
 */
using System.Text.RegularExpressions;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.UI;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.UI;

public partial class SceneLabelsTests
{
    // how a localisation key looks: a label showing this shape shows its key, not its text
    [GeneratedRegex("^[a-z][a-z0-9]*(_[a-z0-9]+)+$")]
    private static partial Regex KeyShape();

    /// <summary>
    /// One case per map, with zero-based indices running from 0 to Length - 1.
    /// </summary>
    public static TheoryData<int> MapIndices => new(Enumerable.Range(0, MapCatalogue.Maps.Length));

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void Every_label_of_a_built_map_shows_its_text_in_every_language(int map)
    {
        // The preferences are filled before the fixture is created, so that the menu is built with
        // the chosen map already in them.
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        using var g = new GameFixture(3, prefs).ToMenu();
        var raw = new List<string>();
        foreach (var language in Localization.AvailableLanguages.ToArray())
        {
            Assert.True(Localization.SetLanguage(language));
            g.Host.RunFrames(2);
            raw.AddRange(RawLabels(language));
            // a label built from a format follows the language too (the level number once stayed English)
            var levelNumber = GameObject.Find("LevelNumber")?.GetComponent<Text>();
            // The index counts from 0 and the label from 1, so map 0 expects "level_n" formatted
            // with 1. A missing label gives null, which differs from the wanted text and is
            // reported too.
            string wanted = Localization.Format("level_n", map + 1);
            if (levelNumber?.Value != wanted) raw.Add($"{language}: the level reads '{levelNumber?.Value}', not '{wanted}'");
            // the in-air speed line once stayed English in every language
            var pans = new List<Wrekko.Game.Ragdoll.PanRagdoll_moveLeftRight>();
            foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(pans, includeInactive: true);
            var pan = pans.FirstOrDefault();
            // Matching PanLabel is not enough, because both sides could show the same borrowed
            // text; the language must also have its own "pan_speed". A scene without this
            // component or its text skips the check.
            if (pan?.panText is { } panText && (panText.Value != Wrekko.Game.Ragdoll.PanRagdoll_moveLeftRight.PanLabel(pan.speed) || !Localization.HasOwnText("pan_speed")))
                raw.Add($"{language}: the in-air speed reads '{panText.Value}'");
        }
        // the summary and the run's own popups too
        Localization.SetLanguage("en");
        // The click starts the run from the menu, and the wait lasts until the summary is open
        // with its buttons shown. If that never happens within the limit, the assertion stops the
        // test here.
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.Host.RunUntil(() => g.Game.summaryOpened && EndScreenSummary.instance?.ButtonsShown == true, 60 * 60));
        foreach (var language in Localization.AvailableLanguages.ToArray())
        {
            Localization.SetLanguage(language);
            g.Host.RunFrames(2);
            raw.AddRange(RawLabels(language));
        }
        Assert.True(raw.Count == 0, "labels showing a raw key: " + string.Join("; ", raw.Distinct()));
    }

    /// <summary>
    /// Searches the active and the persistent scene, inactive objects included, so popups that are
    /// not open are checked as well.
    /// </summary>
    private static IEnumerable<string> RawLabels(string language)
    {
        var texts = new List<Text>();
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.Persistent })
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            // A label's key is tested first, which catches a missing translation even when the
            // shown text looks normal. Otherwise the shown text is matched: "level_n" has the key
            // shape, "Level 3" does not. Each text gives at most one finding.
            var label = text.GetComponent<LocalisedLabel>();
            if (label is not null && KeyShape().IsMatch(label.Key) && !Localization.HasOwnText(label.Key))
                yield return $"{language}: {Path(text.GameObject)} has no text for '{label.Key}'";
            else if (KeyShape().IsMatch(text.Value))
                yield return $"{language}: {Path(text.GameObject)} shows '{text.Value}'";
        }
    }

    private static string Path(GameObject go) => go.Transform.Parent is { } p ? Path(p.GameObject) + "/" + go.Name : go.Name;
}
