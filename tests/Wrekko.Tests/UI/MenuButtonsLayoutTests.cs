using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.UI;

public class MenuButtonsLayoutTests
{
    public static TheoryData<string, int, int> Windows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in new[] { "en", "de", "pl" })
            // a full-HD window lays the game out in its upright 810 × 1080 picture between bars
            foreach (var (w, h) in new[] { (540, 960), (405, 720), (1080, 1920), (810, 1080) })
                data.Add(language, w, h);
        return data;
    }

    public static TheoryData<int, int> DriveWindows() => new() { { 540, 960 }, { 405, 720 }, { 810, 1080 } };

    // the first-steering hint once sat on the car's rear bumper
    [Theory]
    [MemberData(nameof(DriveWindows))]
    public void Nothing_of_the_drive_covers_the_car_or_another_piece(int width, int height)
    {
        using var g = new GameFixture(3).ToMenu();
        var window = new Vector2(width, height);
        g.Engine.Input.ScreenSize = window;
        // a tap on the start bar, as a player starts the run; then the drive's first seconds, the hint to steer
        // showing until the first steering
        long now = g.Engine.Time.FrameCount;
        g.Engine.InputSource = Wrekko.Engine.Input.InputTimeline.Parse($"{now + 1} tap 540 900\n").AsSource(null);
        g.Host.RunFrames(4);
        Assert.Equal(Wrekko.Game.Session.gameState.driving, g.Game.gameState);
        var faults = new List<string>();
        // while the menu fades out, what the drive brings in keeps off what is still seen of it (the camera button
        // once came in over the fading vibration button)
        for (int frame = 0; frame < 30; frame += 3)
        {
            var (pieces, _, _) = Shown(window);
            faults.AddRange(Overlaps(pieces).Select(f => $"fading, frame {frame}: {f}"));
            g.Host.RunFrames(3);
        }
        g.Host.RunSeconds(0.5f); // the menu has faded out
        for (int frame = 0; frame < 60 * 3; frame += 15)
        {
            var (pieces, drawn, _) = Shown(window);
            faults.AddRange(Overlaps(pieces).Select(f => $"frame {frame}: {f}"));
            var atCar = new List<string>();
            CarUncovered(drawn, atCar);
            faults.AddRange(atCar.Select(f => $"frame {frame}: {f}"));
            g.Host.RunFrames(15);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // the menu's buttons and labels stay apart, nothing lies on the game's title, and nothing on the car and its
    // dummy: the cannon card and the right column once cut into the title, the boost hint sat on the dummy's head
    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_of_the_menu_covers_another_piece_the_title_or_the_car(string language, int width, int height)
    {
        using var g = new GameFixture(3).ToMenu();
        var window = new Vector2(width, height);
        g.Engine.Input.ScreenSize = window;
        Assert.True(Localization.SetLanguage(language));
        // the cross-promotion card shows only once a campaign has come: lay it out as if one had
        var promo = Find("CrossPromoVideo");
        promo?.SetActive(true);
        if (promo?.GetComponent<RectTransform>() is { } pr) pr.LocalScale = Vector3.One;
        g.Host.RunFrames(2);

        var (pieces, drawn, title) = Shown(window);
        Assert.True(pieces.Count(p => !p.name.Contains('\'')) >= 8, "menu buttons found: " + string.Join(", ", pieces.Select(b => b.name)));
        Assert.NotNull(title);
        var faults = Overlaps(pieces);
        var titleInk = drawn.First(d => d.rt == title).rect;
        foreach (var d in drawn)
            if (d.rt != title && Overlap(d.rect, titleInk)) faults.Add($"{d.name} {d.rect} covers the title {titleInk}");
        CarUncovered(drawn, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// What a thumb aims at or an eye reads (buttons, and labels outside them), everything drawn at all, and the
    /// menu's title when it shows; the tap-anywhere background and hidden branches are no pieces a player sees.
    /// </summary>
    private static (List<(string name, UIRect rect)> pieces, List<(string name, UIRect rect, RectTransform rt)> drawn, RectTransform? title) Shown(Vector2 window)
    {
        var canvas = UILayout.CanvasRect;
        float scale = UILayout.ScaleFor(window);
        var shown = new List<RectTransform>();
        UILayout.CollectVisible(shown);
        var pieces = new List<(string name, UIRect rect)>();
        var drawn = new List<(string name, UIRect rect, RectTransform rt)>();
        RectTransform? title = null;
        foreach (var rt in shown)
        {
            var r = rt.Rect;
            if (r.Width < 1f || r.Height < 1f || r.Width * r.Height > canvas.Width * canvas.Height * 0.25f) continue;
            if (UILayout.GetOpacity(rt) <= 0f) continue;
            bool inButton = HasButtonAncestor(rt);
            string name = Path(rt.GameObject);
            if (rt.GetComponent<Text>() is { Value.Length: > 0 } text && text.Color.A > 0f)
            {
                var ink = Ink(text, r, scale);
                drawn.Add((name + " '" + text.Value + "'", ink, rt));
                if (!inButton) pieces.Add((name + " '" + text.Value + "'", ink));
                if (rt.GameObject.Name == "Title" && rt.Transform.Parent?.GameObject.Name == "MenuPanel") title = rt;
            }
            if (rt.GetComponent<Image>() is { Color.A: > 0f }) drawn.Add((name, r, rt));
            if (rt.GetComponent<Button>() is not null && !inButton) pieces.Add((name, r));
        }
        return (pieces, drawn, title);
    }

    private static List<string> Overlaps(List<(string name, UIRect rect)> pieces)
    {
        var faults = new List<string>();
        for (int i = 0; i < pieces.Count; i++)
            for (int k = i + 1; k < pieces.Count; k++)
                if (Overlap(pieces[i].rect, pieces[k].rect)) faults.Add($"{pieces[i].name} {pieces[i].rect} ~ {pieces[k].name} {pieces[k].rect}");
        return faults;
    }

    /// <summary>Nothing drawn lies on the car and its dummy as the camera draws them.</summary>
    private static void CarUncovered(List<(string name, UIRect rect, RectTransform rt)> drawn, List<string> faults)
    {
        var parts = new List<MeshRenderer>();
        RearWheelDrive.instance!.GameObject.GetComponentsInChildren(parts);
        var dummyParts = new List<MeshRenderer>();
        GameObject.Find("FlightCanvas")!.GetComponent<SteeringHintPlacer>()!.dummy!.GameObject.GetComponentsInChildren(dummyParts);
        parts.AddRange(dummyParts);
        Assert.True(ScreenBounds.TryProject(Camera.Main!, parts, UILayout.CanvasRect.Size, out var car), "the car is not in front of the camera");
        foreach (var d in drawn)
            if (Overlap(d.rect, car)) faults.Add($"{d.name} {d.rect} covers the car {car}");
    }

    // the shop's pieces stay apart on every tab: its arrows, tabs, item strip, card and buttons
    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_of_the_shop_covers_another_piece(string language, int width, int height)
    {
        using var g = new GameFixture(3).ToMenu();
        var window = new Vector2(width, height);
        g.Engine.Input.ScreenSize = window;
        Assert.True(Localization.SetLanguage(language));
        var ui = UIAnimationsManager.instance!;
        ui.ShowPanel(ui.elementsMenu);
        g.Host.RunSeconds(1.5f);
        var faults = new List<string>();
        var tabs = All<Button>().Where(b => b.GameObject.ActiveInHierarchy && b.Name.StartsWith("Tab")).ToList();
        Assert.True(tabs.Count >= 3, "shop tabs found: " + string.Join(", ", tabs.Select(t => t.Name)));
        foreach (var tab in tabs)
        {
            tab.Click();
            g.Host.RunSeconds(0.5f);
            var (pieces, _, _) = Shown(window);
            // the shop lies over the menu: only its own pieces count
            pieces = pieces.Where(p => p.name.Contains("Shop") || p.name.Contains("Elements")).ToList();
            Assert.True(pieces.Count >= 6, tab.Name + ": " + string.Join(", ", pieces.Select(p => p.name)));
            faults.AddRange(Overlaps(pieces).Select(f => tab.Name + ": " + f));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    // the start arrow's tap-anywhere area once lay over the cards' upper part, so a tap on a card's title started
    // the run instead of buying the upgrade
    [Theory]
    [InlineData(540, 960)]
    [InlineData(810, 1080)]
    public void A_tap_anywhere_on_a_boost_card_buys_it_and_never_starts_the_run(int width, int height)
    {
        var prefs = new Wrekko.Engine.Prefs.MemoryPreferences();
        prefs.SetInt("playerCoins", 100000);
        using var g = new GameFixture(3, prefs).ToMenu();
        var window = new Vector2(width, height);
        g.Engine.Input.ScreenSize = window;
        g.Host.RunFrames(2);
        var canvas = UILayout.CanvasRect;
        foreach (var card in All<Wrekko.Game.Economy.Boost>())
        {
            var r = card.GetComponent<RectTransform>()!.Rect;
            foreach (var (fx, fy) in new[] { (0.5f, 0.95f), (0.1f, 0.8f), (0.5f, 0.5f), (0.9f, 0.1f) })
            {
                string before = card.levelTxt!.Value;
                // the timeline's units are the reference canvas stretched to the window, y down
                float x = (r.X + r.Width * fx) / canvas.Width * 1080f, y = (1f - (r.Y + r.Height * fy) / canvas.Height) * 1920f;
                long now = g.Engine.Time.FrameCount;
                g.Engine.InputSource = Wrekko.Engine.Input.InputTimeline.Parse($"{now + 1} tap {x:0.#} {y:0.#}\n").AsSource(null);
                g.Host.RunFrames(4);
                Assert.Equal(Wrekko.Game.Session.gameState.inMenu, g.Game.gameState);
                Assert.NotEqual(before, card.levelTxt.Value);
            }
        }
    }

    // the lines of an upgrade card (title, the coin bonus's percentage, the level, its caption, the price) stay
    // apart as the numbers grow: the percentage once sat on a two-digit level
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(17, 540, 960)]
    [InlineData(117, 540, 960)]
    [InlineData(117, 405, 720)]
    public void The_lines_of_an_upgrade_card_never_run_into_each_other(int level, int width, int height)
    {
        var prefs = new Wrekko.Engine.Prefs.MemoryPreferences();
        foreach (var key in new[] { "carSpeed", "carMass", "dollBounce" }) prefs.SetInt(key, level);
        using var g = new GameFixture(3, prefs).ToMenu();
        var window = new Vector2(width, height);
        g.Engine.Input.ScreenSize = window;
        g.Host.RunFrames(2);
        float scale = UILayout.ScaleFor(window);
        var cards = All<Wrekko.Game.Economy.Boost>().ToList();
        Assert.Equal(3, cards.Count);
        var faults = new List<string>();
        foreach (var card in cards)
        {
            var inks = new List<(string name, UIRect ink)>();
            var texts = new List<Text>();
            card.GameObject.GetComponentsInChildren(texts);
            foreach (var t in texts)
            {
                if (!t.GameObject.ActiveInHierarchy || t.Value.Length == 0 || t.GetComponent<RectTransform>() is not { } rt) continue;
                inks.Add((t.GameObject.Name + " '" + t.Value + "'", Ink(t, rt.Rect, scale)));
            }
            Assert.True(inks.Count >= 4, card.GameObject.Name + ": " + string.Join(", ", inks.Select(i => i.name)));
            for (int i = 0; i < inks.Count; i++)
                for (int k = i + 1; k < inks.Count; k++)
                    if (Overlap(inks[i].ink, inks[k].ink)) faults.Add($"{card.GameObject.Name}: {inks[i].name} runs into {inks[k].name}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Where a label's letters lie in its box: the widest line's measured width, about three quarters of the size tall per line.</summary>
    private static UIRect Ink(Text t, UIRect r, float scale)
    {
        var lines = new List<string>();
        float px = TextFit.Fit(t.Value, r.Width * scale, r.Height * scale, t.FontSize * scale, MenuTextFitTests.Measure.Value, lines, out _);
        float widest = 0f;
        foreach (var line in lines) widest = Math.Max(widest, MenuTextFitTests.Measure.Value(line, px));
        float w = Math.Min(widest / scale, r.Width), h = Math.Min(px * 0.75f * Math.Max(1, lines.Count) / scale, r.Height);
        float x = t.Alignment switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width - w, _ => r.X + (r.Width - w) * 0.5f };
        return new UIRect(x, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static bool HasButtonAncestor(Component c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is not null) return true;
        return false;
    }

    private static IEnumerable<T> All<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.Persistent })
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static GameObject? Find(string name)
    {
        foreach (var t in All<RectTransform>()) if (t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    private static string Path(GameObject go) => go.Transform.Parent is { } p ? Path(p.GameObject) + "/" + go.Name : go.Name;
}
