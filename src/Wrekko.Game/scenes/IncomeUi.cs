/*
 * Builds the idle-income popup and connects it to an IncomeScreen, which gets the labels, the
 * badge and the click handlers of both offers. Amount and Gems make the reward read-outs, and
 * Flight makes the coin and gem animations on a separate canvas above the popup. The animations
 * run between the two offer buttons and the wallet read-outs, so they are created after the
 * buttons. GetInfo is called last, once the screen has its references.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;

namespace Wrekko.Game.Scenes;

/// <summary>Builds the idle-income popup: time away, coin bonus, the video offer with its multiplier badge, the free offer.</summary>
public static class IncomeUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>
    /// Offsets from this anchor are negative to go down the card, while those from Center run both
    /// ways.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The wallet is optional: without one the popup is still built, but the animations are left
    /// without an end point.
    /// </summary>
    public static IncomeScreen Build(UIAnimationsManager ui, Store? wallet)
    {
        var canvas = Ui.Canvas("IdleIncomeCanvas", sortOrder: 16).Transform;
        var root = Ui.Fill("IdleIncomePopup", canvas);
        Ui.Image(root, Ui.Shade, ImageShape.Rectangle);
        var card = Ui.Rect("IdleIncomeCard", root.Transform, Center, Vector2.Zero, new Vector2(920, 1160));
        Ui.Image(card, Ui.Panel);
        var c = card.Transform;
        Ui.Label(c, "Title", "idle_income_title", Top, new Vector2(0, -95), new Vector2(860, 120), 78f, Ui.Accent);
        Ui.Label(c, "Text", "idle_income_text", Top, new Vector2(0, -190), new Vector2(840, 70), 42f, bold: false);

        // Time and bonus form two columns: at -210 and 210 with a width of 400 they span -410 to
        // -10 and 10 to 410, inside a card that reaches 460 to each side.
        Ui.Label(c, "TimeCaption", "idle_time_away", Top, new Vector2(-210, -290), new Vector2(400, 60), 38f, new Color(1, 1, 1, 0.8f));
        var time = Ui.Label(c, "Time", "", Top, new Vector2(-210, -370), new Vector2(400, 100), 84f, localise: false);
        Ui.Label(c, "BonusCaption", "idle_boost_bonus", Top, new Vector2(210, -290), new Vector2(400, 60), 38f, new Color(1, 1, 1, 0.8f));
        var bonus = Ui.Label(c, "Bonus", "", Top, new Vector2(210, -370), new Vector2(400, 100), 84f, EconomyUi.Coin, localise: false);

        // the video offer: the badge with the multiplier, the multiplied amount
        var video = Ui.Button(c, "VideoButton", "", Center, new Vector2(0, -10), new Vector2(780, 300), Ui.Good);
        var v = video.Transform;
        Ui.Label(v, "VideoCaption", "idle_video", new Vector2(0.5f, 0.5f), new Vector2(90, 100), new Vector2(520, 70), 46f, Ui.Ink).Outline = Color.Clear;
        var badge = Ui.Rect("MultiplierBadge", v, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(220, 220));
        // The starting colour is asked for the same multiplier, 3, that the label below starts
        // with. Change both together, or the badge begins with a colour that doesn't belong to its
        // number.
        var badgeImage = Ui.Image(badge, IncomeScreen.BadgeColor(3), ImageShape.Circle, raycast: false);
        var timesX = Ui.Label(badge.Transform, "X", "x", Center, new Vector2(-55, -10), new Vector2(90, 130), 110f, localise: false);
        var timesN = Ui.Label(badge.Transform, "Multiplier", "3", Center, new Vector2(30, 0), new Vector2(130, 200), 140f, localise: false);
        // The position and width keep the coin off the badge. The label's left edge is at 130 -
        // 190 = -60 and the coin's centre 30 further left at -90, so the 68-wide coin begins at
        // -124, while the badge ends at -130.
        var triple = Amount(v, "TripleReward", new Vector2(130, -34), 84f, 380f);
        var gemsTriple = Gems(v, "GemsTriple", new Vector2(130, 22));
        // white on the green button: gold and gem blue hardly show on it (their pictures say which is which)
        triple.Color = Color.White;
        gemsTriple.Color = Color.White;

        // the free offer
        var free = Ui.Button(c, "CollectButton", "", Center, new Vector2(0, -330), new Vector2(640, 260), Ui.PanelLight);
        var f = free.Transform;
        Ui.Label(f, "CollectCaption", "idle_collect", Center, new Vector2(0, 88), new Vector2(560, 64), 44f);
        var single = Amount(f, "Reward", new Vector2(0, 22), 76f, 420f);
        var gems = Gems(f, "Gems", new Vector2(0, 26));

        // The screen lives on the popup's root, so it shares the active state of the whole popup.
        var screen = root.GameObject.AddComponent<IncomeScreen>();
        screen.opening = false;
        screen.timeTxt = time;
        screen.bonusText = bonus;
        screen.rewTxt = single;
        screen.tripleRewTxt = triple;
        screen.gemsText = gems;
        screen.gemsTripleText = gemsTriple;
        screen.rewMultiplicatorTxt = timesN;
        screen.rewMultiplicatorX = timesX;
        screen.multiplicatorImageColor = badgeImage;
        // The whole button is passed, not just its amount, so the caption, badge and rewards can
        // be handled as one object.
        screen.tripleRewObject = video.GameObject;
        video.OnClick += screen.GetCoinsForVideo;
        free.OnClick += screen.GetCoinsForFree;

        // Sort order 41 against the popup's 16 draws the flying coins and gems over the card.
        // Being on their own canvas, they also don't depend on the popup's root.
        var fly = Ui.Canvas("IdleIncomeFlightCanvas", sortOrder: 41).Transform;
        screen.currencyAnimation = Flight(fly, "IdleCoins", free.GameObject, video.GameObject, wallet?.playerCoinsTxt, false);
        screen.gemsAnimation = Flight(fly, "IdleGems", free.GameObject, video.GameObject, wallet?.playerGemsTxt, true);

        ui.idleIncomePopup = Ui.PanelAnimator(root);
        // Must stay after the assignments above: until then the labels hold only empty or
        // placeholder text, and the screen has no references to write to.
        screen.GetInfo();
        return screen;
    }

    /// <summary>A coin amount with its coin beside it.</summary>
    private static Text Amount(Transform parent, string name, Vector2 position, float size, float width)
    {
        // The coin is a child of the text and anchored to the left edge of its box, so it moves
        // and hides with the label. It follows the box and not the digits, which means a wider box
        // pushes the coin further left.
        var t = Ui.Label(parent, name, "0", Center, position, new Vector2(width, 100), size, EconomyUi.Coin, localise: false);
        Ui.Picture(t.Transform, "Coin", Ui.CoinPicture, new Vector2(0, 0.5f), new Vector2(-30, 0), 68f);
        return t;
    }

    private static Text Gems(Transform parent, string name, Vector2 position)
    {
        // Same arrangement as the coin amount, but with a fixed box of 300, which puts the
        // picture's centre 160 left of the label's centre.
        var t = Ui.Label(parent, name, "0", Center, position, new Vector2(300, 64), 50f, EconomyUi.Gem, localise: false);
        Ui.Picture(t.Transform, "Gem", Ui.GemPicture, new Vector2(0, 0.5f), new Vector2(-10, 0), 50f);
        return t;
    }

    /// <summary>
    /// Both button objects must already have a RectTransform, whereas the end may be null and is
    /// then passed on as null. The flag is stored as useGems, and the two calls differ only in it,
    /// the name and the end point.
    /// </summary>
    private static CurrencyAnimation Flight(Transform canvas, string name, GameObject noVideo, GameObject video, Text? end, bool gems)
    {
        var rt = Ui.Fill(name, canvas);
        var anim = rt.GameObject.AddComponent<CurrencyAnimation>();
        anim.useGems = gems;
        anim.noVideoPostion = noVideo.GetComponent<RectTransform>();
        anim.videoPosition = video.GetComponent<RectTransform>();
        anim.coinsEnd = end?.GameObject.GetComponent<RectTransform>();
        return anim;
    }
}
