using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>The chest reveal after a cannon game: up to three won elements, shown one by one, then the way to the payout.</summary>
public static class CannonChestRevealUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static GameObject Build(Transform panels, CannonEndGameBehaviour end)
    {
        var root = Ui.Fill("ElementsChestPanel", panels);
        Ui.Image(root, Ui.Shade, ImageShape.Rectangle);
        var card = Ui.Rect("ElementsChestPanelCard", root.Transform, Center, Vector2.Zero, new Vector2(940, 1100));
        Ui.Image(card, Ui.Panel.WithAlpha(1f), raycast: false).CornerRadius = 44f;
        Ui.Label(card.Transform, "Title", "cannon_chest_title", Top, new Vector2(0, -95), new Vector2(860, 110), 72f, Ui.Accent);
        var next = Ui.Button(card.Transform, "Next", "cannon_next", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(460, 120));
        next.OnClick += end.CloseElementsChestPanel;
        next.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
