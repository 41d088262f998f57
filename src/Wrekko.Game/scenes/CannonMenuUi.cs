/*
 * Builds the menu card with its four ways into cannon mode and the countdown, then hands the
 * changing parts to a CannonModeUIPanel on the card, which is returned. The gem and free buttons
 * each carry an EnterCannonModeButton that handles the press, while the video and coin buttons
 * call the CannonModeManager directly. If an information popup card is given, a second free button
 * is built there too.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Cannon;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Scenes;

/// <summary>The cannon-mode widget of the main menu: entries for gems, free, a video or coins, and the countdown.</summary>
public static class CannonMenuUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static CannonModeUIPanel Build(Transform menuPanel, Transform? informationPopupCard)
    {
        // Hangs from the menu's top left corner: a centre at 118 with a width of 196 leaves a
        // margin of 20. The rows below are placed from the card's top, and the last one ends at
        // 475 of its 520 height, so a further row needs a taller card.
        var card = Ui.Rect("CannonModeWidget", menuPanel, new Vector2(0f, 1f), new Vector2(118, -415), new Vector2(196, 520));
        Ui.Image(card, new Color(0.12f, 0.15f, 0.22f, 0.8f), raycast: false).CornerRadius = 28f;
        Ui.Label(card.Transform, "Title", "cannon_title", Top, new Vector2(0, -38), new Vector2(186, 56), 36f, Ui.Accent);

        var gems = Ui.Button(card.Transform, "CannonGemsButton", "", Top, new Vector2(0, -110), new Vector2(176, 78), Ui.PanelLight);
        var active = Ui.Fill("Active", gems.Transform);
        // Covers the button in the accent colour and is added before the gem and price, so they
        // stay visible on top. It takes no raycasts, so presses still reach the button.
        Ui.Image(active, Ui.Accent, raycast: false);
        Ui.Picture(gems.Transform, "Gem", Ui.GemPicture, new Vector2(0f, 0.5f), new Vector2(40, 0), 48f);
        var price = Ui.Label(gems.Transform, "Price", "20", Center, new Vector2(22, 0), new Vector2(110, 70), 44f, Ui.Ink, localise: false);
        price.Outline = Color.Clear;
        var gemEntry = gems.GameObject.AddComponent<EnterCannonModeButton>();
        gems.OnClick += gemEntry.EnterMode;

        var free = Ui.Button(card.Transform, "CannonFreeButton", "free", Top, new Vector2(0, -200), new Vector2(176, 78), Ui.Good, 40f);
        var freeEntry = free.GameObject.AddComponent<EnterCannonModeButton>();
        // Both entries use the same component; this flag is what sets the free one apart.
        freeEntry.isEnterForFree = true;
        free.OnClick += freeEntry.EnterMode;

        var clock = Ui.Rect("Countdown", card.Transform, Top, new Vector2(0, -278), new Vector2(186, 60));
        Ui.Picture(clock.Transform, "Clock", Ui.ClockPicture, new Vector2(0f, 0.5f), new Vector2(30, 0), 38f);
        var countdown = Ui.Label(clock.Transform, "Text", "", Center, new Vector2(18, 0), new Vector2(130, 56), 38f, localise: false);

        var video = Ui.Button(card.Transform, "CannonVideoButton", "cannon_video", Top, new Vector2(0, -355), new Vector2(176, 70), Ui.PanelLight, 32f);
        // The manager is looked up at each press and not stored at build time, and a press without
        // one does nothing.
        video.OnClick += () => CannonModeManager.instance?.TryToEnterCannonModeForVideo();
        var coins = Ui.Button(card.Transform, "CannonCoinsButton", "", Top, new Vector2(0, -440), new Vector2(176, 70), Ui.PanelLight);
        Ui.Picture(coins.Transform, "Coin", Ui.CoinPicture, new Vector2(0f, 0.5f), new Vector2(34, 0), 44f);
        // The price is read once, while the menu is built, and is 5000 if there is no manager at
        // that moment. The label is not passed to the panel, unlike the gem price.
        var coinPrice = Ui.Label(coins.Transform, "Price", IntText.Of(CannonModeManager.instance?.priceInCoins ?? 5000), Center, new Vector2(20, 0), new Vector2(120, 60), 34f, localise: false);
        coins.OnClick += () => CannonModeManager.instance?.EnterWithCoins();
        _ = coinPrice;

        var panel = card.GameObject.AddComponent<CannonModeUIPanel>();
        panel.cannonGemsButton = gems.GameObject;
        panel.cannonGemsActiveButton = active.GameObject;
        panel.cannonFreeButton = free.GameObject;
        panel.countDownText = countdown;
        // This is the whole row, so hiding it takes the clock picture away together with the text.
        panel.countDownObj = clock.GameObject;
        panel.diamondCost = price;
        panel.isFirstTry = true;

        if (informationPopupCard is not null)
        {
            var popupFree = Ui.Button(informationPopupCard, "CannonFreeButton", "cannon_play_free", new Vector2(0.5f, 0f), new Vector2(0, 270), new Vector2(560, 120), Ui.Good, 50f);
            var popupEntry = popupFree.GameObject.AddComponent<EnterCannonModeButton>();
            popupEntry.isEnterForFree = true;
            // Uses its own entry method, unlike the card's buttons, because this press comes from
            // inside the popup. The button starts hidden and is left to the panel to show.
            popupFree.OnClick += popupEntry.EnterModeFromInformationPopup;
            popupFree.GameObject.SetActive(false);
            panel.cannonFreeButtonOnInformationPopup = popupFree.GameObject;
        }
        return panel;
    }
}
