/*
 * Adds a map scene's ad and consent components to the managers object and draws their interface on
 * one shared canvas. Build wires the managers first, then passes the canvas to two helpers, one
 * for the cross-promotion card and one for the IDFA popup. The helpers return nothing: the popup
 * is reached through the shared UIAnimationsManager, the card through fields of its controller.
 * The caller gets back the BannersManager.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Services.Consent;
using Wrekko.Game.Services.CrossPromo;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scenes;

/// <summary>A map scene's publisher pieces: ad pacing, the cross-promotion video in the menu.</summary>
public static class PublisherUi
{
    public static BannersManager Build(GameObject managers, UIAnimationsManager ui, GameManager gm)
    {
        var banners = managers.AddComponent<BannersManager>();
        banners.gameManager = gm;
        banners.uiAnimations = ui;
        // Looked up, not added, so a BoostsManager has to be on the managers object before Build
        // runs. IDFAManager takes its reference from this same lookup.
        banners.boosts = managers.GetComponent<BoostsManager>();
        var idfa = managers.AddComponent<IDFAManager>();
        idfa.gameManager = gm;
        idfa.boosts = banners.boosts;
        var canvas = Ui.Canvas("PublisherCanvas", sortOrder: 12).Transform;
        BuildCrossPromo(canvas, managers, gm, ui);
        BuildIdfaPopup(canvas, ui);
        return banners;
    }

    private static void BuildIdfaPopup(Transform canvas, UIAnimationsManager ui)
    {
        var card = MenuUi.Popup(canvas, "IDFAPopup", "idfa_title", "idfa_body", 900f);
        // The animator is made for the card's parent, not for the card, so it covers the whole
        // popup as MenuUi.Popup nests it. That parent must have a RectTransform.
        ui.IDFAPopup = Ui.PanelAnimator(card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        var go = Ui.Button(card.Transform, "Continue", "idfa_continue", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(520, 130), Ui.Good, 50f);
        go.GameObject.AddComponent<ShowIDFAButton>();
    }

    private static void BuildCrossPromo(Transform canvas, GameObject managers, GameManager gm, UIAnimationsManager ui)
    {
        // The controller sits on the managers object, outside the card it is given as
        // hostGameObject, so hiding the card does not switch the controller off too.
        var controller = managers.AddComponent<ZephylVideoAdController>();
        controller.gameManager = gm;
        controller.uiAnimations = ui;
        // a small trailer card on the right, under the settings and shop buttons, clear of the cannon panel, the title and the boosts
        var host = Ui.Rect("CrossPromoVideo", canvas, new Vector2(1, 1), new Vector2(-175, -640), new Vector2(310, 330));
        Ui.Image(host, Ui.Panel);
        var button = host.GameObject.AddComponent<Button>();
        button.OnClick += controller.ClickCrossPromoVideo;
        var screen = Ui.Rect("VideoTexture", host.Transform, new Vector2(0.5f, 1f), new Vector2(0, -105), new Vector2(280, 170));
        Ui.Image(screen, Color.Hex("#0b0f18"), ImageShape.Rectangle, raycast: false);
        // As tall as the screen behind it but 120 wide against 280, so a centred band leaves 80
        // units free on either side.
        var band = Ui.Rect("Footage", screen.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 170));
        Ui.Image(band, Ui.AccentDark, ImageShape.Rectangle, raycast: false);
        var play = Ui.Rect("PlayMark", screen.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        Ui.Image(play, new Color(1, 1, 1, 0.85f), ImageShape.Circle, raycast: false);
        // Starts empty and is not localised, because its text comes through controller.titleLabel;
        // the caption below it is a fixed key instead.
        var title = Ui.Label(host.Transform, "Title", "", new Vector2(0.5f, 0f), new Vector2(0, 105), new Vector2(290, 60), 36f, localise: false);
        Ui.Label(host.Transform, "Caption", "crosspromo_try", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(290, 60), 32f, Ui.Accent);
        controller.hostGameObject = host.GameObject;
        controller.videoTexture = screen;
        controller.footage = band;
        controller.titleLabel = title;
    }
}
