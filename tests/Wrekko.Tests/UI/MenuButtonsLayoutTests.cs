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
