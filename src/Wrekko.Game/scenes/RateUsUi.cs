/*
 * Builds the rate-us popup as a card on a full-canvas shade, with its behaviour in a RateUsPopup
 * component on the managers object. Build connects the two buttons to that component and registers
 * the shade's animator with the UIAnimationsManager, through which the popup is then reached.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Scenes;

/// <summary>Builds the rate-us popup: a question, five stars, rate and later.</summary>
public static class RateUsUi
{
    public static RateUsPopup Build(UIAnimationsManager ui, GameObject managers)
    {
        var canvas = Ui.Canvas("RateUsCanvas", sortOrder: 14).Transform;
        var root = Ui.Fill("RateUsPopup", canvas);
        Ui.Image(root, Ui.Shade, ImageShape.Rectangle);
        var card = Ui.Rect("RateUsCard", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 880));
        Ui.Image(card, Ui.Panel);
        Ui.Label(card.Transform, "Title", "rate_us_title", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(840, 110), 66f, Ui.Accent);
        Ui.Label(card.Transform, "Text", "rate_us_text", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(800, 80), 48f);
        for (int i = 0; i < 5; i++)
        {
            // Offsets run -280, -140, 0, 140, 280, so the middle star (i = 2) sits on the card's
            // centre line. The stars are plain pictures with no click handler.
            Ui.Picture(card.Transform, "Star" + i, Ui.StarPicture, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 140, 120), 120f, EconomyUi.Coin);
        }
        Ui.Label(card.Transform, "Body", "rate_us_body", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(780, 120), 40f, new Color(1, 1, 1, 0.85f), bold: false);
        // Added before the buttons, because their click handlers are methods of this instance.
        var popup = managers.AddComponent<RateUsPopup>();
        var rate = Ui.Button(card.Transform, "Rate", "rate_us_yes", new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 130), Ui.Good, 56f);
        rate.OnClick += popup.RateUs;
        var later = Ui.Button(card.Transform, "Later", "rate_us_later", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(420, 100), SettingsPanel.Off, 44f);
        later.OnClick += popup.CloseRateUs;
        // Animates the root, so the shade and the card inside it move as one.
        ui.RateUsPopup_ = Ui.PanelAnimator(root);
        return popup;
    }
}
