using Wrekko.Engine.Core;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.UI;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.UI;

public class MenuButtonsLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void No_button_of_the_menu_covers_another(int width, int height)
    {
        using var g = new GameFixture(3).ToMenu();
        g.Engine.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        // the cross-promotion card shows only once a campaign has come: lay it out as if one had
        var promo = Find("CrossPromoVideo");
        promo?.SetActive(true);
        if (promo?.GetComponent<RectTransform>() is { } pr) pr.LocalScale = System.Numerics.Vector3.One;
        g.Host.RunFrames(2);

        var canvas = UILayout.CanvasRect;
        var buttons = new List<(string name, UIRect rect)>();
        foreach (var b in All<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || b.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.Rect;
            // the tap-anywhere background and hidden branches (scale 0) are not buttons a thumb aims at
            if (r.Width < 1f || r.Height < 1f || r.Width * r.Height > canvas.Width * canvas.Height * 0.25f) continue;
            if (HasButtonAncestor(b)) continue;
            buttons.Add((Path(b.GameObject), r));
        }
        Assert.True(buttons.Count >= 8, "menu buttons found: " + string.Join(", ", buttons.Select(b => b.name)));
        var overlaps = new List<string>();
        for (int i = 0; i < buttons.Count; i++)
            for (int k = i + 1; k < buttons.Count; k++)
                if (Overlap(buttons[i].rect, buttons[k].rect)) overlaps.Add($"{buttons[i].name} {buttons[i].rect} ~ {buttons[k].name} {buttons[k].rect}");
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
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
        var window = new System.Numerics.Vector2(width, height);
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
                var r = rt.Rect;
                var lines = new List<string>();
                float px = TextFit.Fit(t.Value, r.Width * scale, r.Height * scale, t.FontSize * scale, MenuTextFitTests.Measure.Value, lines, out _);
                // the ink of a line of capitals and digits: its measured width, about three quarters of its size tall
                float w = MenuTextFitTests.Measure.Value(t.Value, px) / scale, h = px * 0.75f * Math.Max(1, lines.Count) / scale;
                float x = t.Alignment switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width - w, _ => r.X + (r.Width - w) * 0.5f };
                inks.Add((t.GameObject.Name + " '" + t.Value + "'", new UIRect(x, r.Y + (r.Height - h) * 0.5f, w, h)));
            }
            Assert.True(inks.Count >= 4, card.GameObject.Name + ": " + string.Join(", ", inks.Select(i => i.name)));
            for (int i = 0; i < inks.Count; i++)
                for (int k = i + 1; k < inks.Count; k++)
                    if (Overlap(inks[i].ink, inks[k].ink)) faults.Add($"{card.GameObject.Name}: {inks[i].name} runs into {inks[k].name}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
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
