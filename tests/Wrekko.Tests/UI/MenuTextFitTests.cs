using System.Numerics;
using Wrekko.Desktop.Rendering;
using Wrekko.Engine.Core;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.UI;

/// <summary>
/// Opens the menu and each of its panels in every language and on the windows a player uses, and checks that every
/// text shown reads (12 px or more) and stays in its box.
/// </summary>
public class MenuTextFitTests
{
    internal static readonly Lazy<Func<string, float, float>> Measure = new(() => UiTextMeasure.Measure);

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in new[] { "en", "de", "pl" })
            // 810 × 1080: the upright picture a full-HD window lays the game out in
            foreach (var (w, h) in new[] { (540, 960), (405, 720), (1920, 1080), (810, 1080) })
                data.Add(language, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_of_the_menu_and_its_panels_reads_and_fits(string language, int width, int height)
    {
        using var g = new GameFixture(3).ToMenu();
        var window = new Vector2(width, height);
        g.Engine.Input.ScreenSize = window;
        g.Host.RunSeconds(1f);
        Assert.True(Localization.SetLanguage(language));
        // the banner strip shows along the foot of the window while the menu is up (from the second session on)
        Wrekko.Game.Platform.HouseAds.Current?.ShowBanner();
        g.Host.RunFrames(2);
        var ui = UIAnimationsManager.instance!;
        var faults = new List<string>();
        Walk("menu", window, faults);
        var settings = All<SettingsPanel>().First();
        foreach (var (name, panel) in new[] { ("levels", ui.chooseLevelAnim), ("settings", settings.panel), ("idle income", ui.idleIncomePopup), ("shop", ui.elementsMenu),
                     ("next level", ui.nextLvlPopup), ("all maps done", ui.restartProgressPopup), ("cannon news", ui.informationPopup),
                     ("no video", ui.noVideoAvailable), ("no connection", ui.lostConnectionPopup), ("rate us", ui.RateUsPopup_),
                     ("start over", ui.resetConfirmPopup) })
        {
            ui.ShowPanel(panel);
            g.Host.RunSeconds(1.5f);
            var read = Walk(name, window, faults);
            Assert.True(read.Any(p => p.Contains(panel!.GameObject.Name)), $"the {name} panel never showed: {string.Join(", ", read)}");
            WholeAboveTheBanner(name, panel!.GetComponent<RectTransform>()!, faults);
            if (panel == ui.chooseLevelAnim)
                foreach (var map in All<LoadSceneButton>())
                    if (map.lockedImage is { ActiveInHierarchy: true } && map.goImage is { ActiveInHierarchy: true })
                        faults.Add($"levels: the locked {map.GameObject.Name} still shows its go mark under its caption");
            if (panel == ui.elementsMenu) WalkShop(g, window, faults);
            ui.HidePanel(panel);
            g.Host.RunSeconds(1.5f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>A panel's cards lie whole on the window and clear of the banner strip along its foot.</summary>
    private static void WholeAboveTheBanner(string screen, RectTransform panel, List<string> faults)
    {
        var canvas = UILayout.CanvasRect;
        // a window is laid out in its upright picture: a landscape canvas never reaches a player
        if (canvas.Width > canvas.Height) return;
        float area = canvas.Width * canvas.Height, floor = 0f;
        var shown = new List<RectTransform>();
        UILayout.CollectVisible(shown);
        foreach (var rt in shown)
            if (rt.GameObject.Name == "Strip" && rt.Transform.Parent?.GameObject.Name == "HouseAdBanner") floor = rt.Rect.Y + rt.Rect.Height;
        foreach (var rt in shown)
        {
            if (rt != panel && !IsUnder(rt.Transform, panel.Transform)) continue;
            if (rt.GetComponent<Image>() is not { Color.A: > 0f }) continue;
            var r = rt.Rect;
            // a card: a good part of the window, not the shade over all of it
            if (r.Width * r.Height < area * 0.15f || r.Width * r.Height > area * 0.9f) continue;
            if (r.X < canvas.X - 0.5f || r.Y < canvas.Y - 0.5f || r.X + r.Width > canvas.X + canvas.Width + 0.5f || r.Y + r.Height > canvas.Y + canvas.Height + 0.5f)
                faults.Add($"{screen}: {Path(rt.GameObject)} {r} leaves the window {canvas}");
            else if (r.Y < floor - 0.5f) faults.Add($"{screen}: {Path(rt.GameObject)} {r} runs under the banner (to {floor})");
        }
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Every tab of the shop and every item on it, in whatever state the item is (to buy, to rent, worn).</summary>
    private static void WalkShop(GameFixture g, Vector2 window, List<string> faults)
    {
        var buttons = All<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        var tabs = buttons.Where(b => b.Name.StartsWith("Tab")).ToList();
        Assert.True(tabs.Count >= 3, "shop tabs found: " + string.Join(", ", tabs.Select(t => t.Name)));
        foreach (var tab in tabs)
        {
            tab.Click();
            g.Host.RunSeconds(0.5f);
            for (int item = 0; item < 16; item++)
            {
                Walk("shop " + tab.Name + " item " + item, window, faults);
                var next = All<Button>().FirstOrDefault(b => b.Name == "Next" && b.GameObject.ActiveInHierarchy);
                if (next is null) break;
                next.Click();
                g.Host.RunSeconds(0.3f);
            }
        }
    }

    /// <summary>Checks every text shown; returns the paths of those it read.</summary>
    internal static List<string> Walk(string screen, Vector2 window, List<string> faults)
    {
        var read = new List<string>();
        float scale = UILayout.ScaleFor(window);
        var shown = new List<RectTransform>();
        UILayout.CollectVisible(shown);
        var lines = new List<string>();
        foreach (var rt in shown)
        {
            if (rt.GetComponent<Text>() is not { Value.Length: > 0 } text || text.Color.A <= 0f) continue;
            var r = rt.Rect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            read.Add(Path(rt.GameObject));
            // a label whose key has no text in this language shows the key itself
            if (RawKey.IsMatch(text.Value)) faults.Add($"{screen}: {Path(rt.GameObject)} shows the raw key '{text.Value}'");
            // a button's own caption stands out from its face (dark ink on the slate buttons once read as switched off)
            if (rt.Transform.Parent is { } owner && rt.GameObject.Name == owner.GameObject.Name + "Caption" && text.Color.A >= 0.9f
                && owner.GameObject.GetComponent<Image>() is { Color.A: >= 0.9f } face && Contrast(text.Color, face.Color) < 3f)
                faults.Add($"{screen}: {Path(rt.GameObject)} '{text.Value}' hardly stands out from its button ({Contrast(text.Color, face.Color):0.0}:1)");
            float size = TextFit.Fit(text.Value, r.Width * scale, r.Height * scale, text.FontSize * scale, Measure.Value, lines, out bool fits);
            if (size < TextFit.MinPixels - 0.01f) faults.Add($"{screen}: {Path(rt.GameObject)} '{text.Value}' is drawn at {size:0.0} px");
            if (!fits) faults.Add($"{screen}: {Path(rt.GameObject)} '{text.Value}' does not fit its box {r} at {size:0.0} px");
        }
        return read;
    }

    /// <summary>The contrast ratio of two colours by their relative luminance (1 to 21).</summary>
    private static float Contrast(Color a, Color b)
    {
        static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float L(Color c) => 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        float la = L(a), lb = L(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static readonly System.Text.RegularExpressions.Regex RawKey = new("^[a-z0-9]+(_[a-z0-9]+)+$");

    private static IEnumerable<T> All<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.Persistent })
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static string Path(GameObject go) => go.Transform.Parent is { } p ? Path(p.GameObject) + "/" + go.Name : go.Name;
}
