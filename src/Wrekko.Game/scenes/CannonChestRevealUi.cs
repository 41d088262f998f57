/*
 * Builds the reveal panel and hands its pieces to a CannonElementsPanelOnEndScreen, which is left
 * to decide what shows when. The chest rows share one place on the card and so do the three
 * element slots, so they are meant to be shown in turn and not together. The Next button leads on
 * through the end game behaviour's CloseElementsChestPanel. The root is returned inactive.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Cannon;
using Wrekko.Game.Elements;

namespace Wrekko.Game.Scenes;

/// <summary>The chest reveal after a cannon game: up to three won elements, shown one by one, then the way to the payout.</summary>
public static class CannonChestRevealUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static GameObject Build(Transform panels, CannonEndGameBehaviour end, GameObject managers)
    {
        var root = Ui.Fill("ElementsChestPanel", panels);
        Ui.Image(root, Ui.Shade, ImageShape.Rectangle);
        var card = Ui.Rect("ElementsChestPanelCard", root.Transform, Center, Vector2.Zero, new Vector2(940, 1100));
        Ui.Image(card, Ui.Panel.WithAlpha(1f), raycast: false).CornerRadius = 44f;
        Ui.Label(card.Transform, "Title", "cannon_chest_title", Top, new Vector2(0, -95), new Vector2(860, 110), 72f, Ui.Accent);

        // Added to the managers object and not to the panel, so switching the root off below does
        // not switch off the object that carries this component.
        var panel = managers.AddComponent<CannonElementsPanelOnEndScreen>();
        var chests = Ui.Rect("Chests", card.Transform, Top, new Vector2(0, -215), new Vector2(600, 90));
        panel.chestsParent = chests.GameObject;
        panel.oneChest = ChestRow(chests.Transform, "OneChest", 1);
        panel.twoChests = ChestRow(chests.Transform, "TwoChests", 2);
        panel.threeChests = ChestRow(chests.Transform, "ThreeChests", 3);

        for (int i = 0; i < 3; i++)
        {
            // The slot objects must already exist in the panel, at least three of them; this loop
            // only fills in their fields.
            var s = panel.slots[i];
            var slot = Ui.Rect("Element" + (i + 1), card.Transform, Center, new Vector2(0, 20), new Vector2(700, 560));
            s.slot = slot.GameObject;
            var tile = Ui.Rect("Icon", slot.Transform, Top, new Vector2(0, -150), new Vector2(260, 260));
            s.icon = Ui.Image(tile, Ui.Accent, raycast: false);
            s.icon.CornerRadius = 40f;
            s.bands =
            [
                Ui.Image(Ui.Rect("Band0", tile.Transform, Center, new Vector2(0, -30), new Vector2(200, 36)), Color.White, raycast: false),
                Ui.Image(Ui.Rect("Band1", tile.Transform, Center, new Vector2(0, -80), new Vector2(160, 30)), Color.White, raycast: false),
            ];
            foreach (var band in s.bands) band.CornerRadius = 12f;
            s.view = Ui.Rect("Model", tile.Transform, Center, Vector2.Zero, new Vector2(220, 220)).GameObject.AddComponent<ElementIconView>();
            s.isNew = Ui.Label(slot.Transform, "New", "cannon_new", Top, new Vector2(260, -40), new Vector2(220, 80), 56f, Ui.Good).GameObject;
            // Left empty and not localised, so whatever is written here later appears as it is and
            // is not looked up as a text key.
            s.name = Ui.Label(slot.Transform, "Name", "", Top, new Vector2(0, -340), new Vector2(680, 90), 58f, localise: false);
            var amount = Ui.Rect("Reward", slot.Transform, Top, new Vector2(0, -450), new Vector2(400, 90));
            s.reward = Ui.Label(amount.Transform, "Amount", "0", Center, new Vector2(40, 0), new Vector2(260, 90), 64f, localise: false);
            // Coin and gem lie on the same spot, so one of them has to be hidden when the reward
            // is shown. The spot ends at 92 from the left edge and the amount's box starts at 110,
            // so neither picture touches the number.
            s.coins = Ui.Picture(amount.Transform, "Coin", Ui.CoinPicture, new Vector2(0f, 0.5f), new Vector2(60, 0), 64f).GameObject;
            s.gem = Ui.Picture(amount.Transform, "Gem", Ui.GemPicture, new Vector2(0f, 0.5f), new Vector2(60, 0), 60f).GameObject;
        }

        var next = Ui.Button(card.Transform, "Next", "cannon_next", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(460, 120));
        next.OnClick += end.CloseElementsChestPanel;
        panel.nextButton = next.GameObject;
        // Button and root both start hidden; the panel component keeps the button and the caller
        // gets the root, so each can be shown later.
        next.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static GameObject ChestRow(Transform parent, string name, int count)
    {
        var row = Ui.Rect(name, parent, Center, Vector2.Zero, new Vector2(600, 90));
        for (int i = 0; i < count; i++)
        {
            // Centres the row whatever the count: one chest sits at 0, two at -65 and 65, three at
            // -130, 0 and 130. Chests are 100 wide, so the step of 130 leaves gaps of 30.
            float x = (i - (count - 1) * 0.5f) * 130f;
            var c = Ui.Rect("Chest" + i, row.Transform, Center, new Vector2(x, 0), new Vector2(100, 70));
            Ui.Image(c, Color.Hex("#6a4c93"), raycast: false).CornerRadius = 10f;
            Ui.Image(Ui.Rect("Band", c.Transform, Center, Vector2.Zero, new Vector2(100, 14)), Color.Hex("#4cc9f0"), ImageShape.Rectangle, raycast: false);
        }
        return row.GameObject;
    }
}
