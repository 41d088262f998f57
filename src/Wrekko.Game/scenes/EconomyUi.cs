/*
 * Builds the coin and gem bar, its gems-for-video button and the three upgrade cards from code,
 * then hands the created labels, buttons and overlays to components that drive them. BuildWallet
 * adds the Store to the managers object and returns it; BuildBoosts takes a Store and gives it to
 * each Boost, so a wallet has to exist before the cards are built. Long-lived components go on the
 * managers object, while card behaviour sits on the card's own button. The Coin and Gem colours
 * are shared with the idle-income popup.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scenes;

/// <summary>Builds the wallet read-outs and the boosts strip of the menu.</summary>
public static class EconomyUi
{
    public static readonly Color Coin = Color.Hex("#ffd60a");
    public static readonly Color Gem = Color.Hex("#4cc9f0");

    /// <summary>The top bar: coins and gems, each with its icon.</summary>
    public static Store BuildWallet(Transform canvas, GameObject managers)
    {
        // The two pills fill the bar exactly: centred at -145 and 145 and 270 wide, they span -280
        // to -10 and 10 to 280 of its 560 units, leaving a gap of 20. Change one of these widths
        // and the others must follow.
        var bar = Ui.Rect("WalletBar", canvas, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(560, 90));
        var coins = Pill(bar.Transform, "Coins", new Vector2(-145, 0), Ui.CoinPicture);
        var gems = Pill(bar.Transform, "Gems", new Vector2(145, 0), Ui.GemPicture);
        // The read-outs are assigned once the component is already added, so code that runs during
        // the adding can't count on them.
        var store = managers.AddComponent<Store>();
        store.playerCoinsTxt = coins;
        store.playerGemsTxt = gems;

        // gems for a video: a button under the gem read-out that says what it gives and for what
        var video = Ui.Button(bar.Transform, "GemsForVideo", "", new Vector2(0.5f, 0.5f), new Vector2(140, -108), new Vector2(280, 108), Ui.Good);
        Ui.Picture(video.Transform, "Play", Ui.PlayRoundPicture, new Vector2(0.5f, 1f), new Vector2(-92, -32), 46f);
        // The amount comes from the component's own StartReward constant, so the first text shown
        // agrees with it. Localising is off because this is a number; the caption below passes a
        // text key and keeps the default.
        var reward = Ui.Label(video.Transform, "Reward", "+" + RewardVideoForGems.StartReward, new Vector2(0.5f, 1f), new Vector2(-2, -32), new Vector2(124, 52), 44f, localise: false);
        Ui.Picture(video.Transform, "Gem", Ui.GemPicture, new Vector2(0.5f, 1f), new Vector2(86, -32), 46f);
        Ui.Label(video.Transform, "Caption", "gems_for_video", new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(266, 44), 32f);
        var gemsForVideo = video.GameObject.AddComponent<RewardVideoForGems>();
        gemsForVideo.button1rew = reward;
        video.OnClick += gemsForVideo.OpenVideo;
        // The switch sits on the managers object rather than on the button it controls, so hiding
        // the button doesn't deactivate the switch along with it.
        var inMenu = managers.AddComponent<TurnOnBasedOnState>();
        inMenu.stateToTurnOn = gameState.inMenu;
        inMenu.objectToTurnOn = video.GameObject;
        return store;
    }

    /// <summary>
    /// Returns just the text, since that is the part the Store has to rewrite; the background and
    /// icon stay as built.
    /// </summary>
    private static Text Pill(Transform parent, string name, Vector2 pos, string picture)
    {
        var pill = Ui.Rect(name, parent, new Vector2(0.5f, 0.5f), pos, new Vector2(270, 80));
        // A radius of 40 is half the height of 80, which makes the ends full half circles. Change
        // the height and the radius together.
        Ui.Image(pill, new Color(0, 0, 0, 0.45f), raycast: false).CornerRadius = 40f;
        Ui.Picture(pill.Transform, name + "Icon", picture, new Vector2(0, 0.5f), new Vector2(40, 0), 64f);
        // Right alignment makes a growing number extend leftwards from a fixed edge. The box spans
        // about -70 to 120 inside a pill of -135 to 135, so a short number stays well clear of the
        // icon.
        var t = Ui.Label(pill.Transform, name + "Text", "0", new Vector2(0.5f, 0.5f), new Vector2(25, 0), new Vector2(190, 70), 50f, localise: false);
        t.Alignment = TextAlign.Right;
        return t;
    }

    /// <summary>Three upgrade buttons: speed, coin bonus, bounce; with price, level, grey overlay and the video offer.</summary>
    public static BoostsManager BuildBoosts(RectTransform strip, GameObject managers, int mapIndex, int basePower, Store store)
    {
        var manager = managers.AddComponent<BoostsManager>();
        manager.mapIndex = mapIndex;
        manager.basePower = basePower;
        // Row order matters: the index decides the card's place in the strip, its slot in the
        // boosts array and which cards count as the outer ones. The loop and the array are both
        // fixed at three, so a further row needs those changed too. Note that the carMass row
        // carries the coin bonus title.
        var defs = new (BoostType type, string key, adVariants ad, int price, Color color)[]
        {
            (BoostType.carSpeed, "upgrade_car_speed", adVariants.BOOST_SPEED, 120, Color.Hex("#ef476f")),
            (BoostType.carMass, "upgrade_coin_bonus", adVariants.BOOST_TRACTION, 150, Color.Hex("#06d6a0")),
            (BoostType.dollBounce, "upgrade_bounce", adVariants.BOOST_BOUNCE, 100, Color.Hex("#118ab2")),
        };
        var boosts = new Boost[3];
        var first = managers.AddComponent<TurnOnAfterFirstUpgrade>();
        for (int i = 0; i < 3; i++)
        {
            var d = defs[i];
            // The offset (i - 1) * 330 gives -330, 0 and 330, so cards 300 wide stand 30 apart
            // around the strip's centre.
            var b = Ui.Button(strip.Transform, "Boost_" + d.type, "", new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330, 0), new Vector2(300, 280), d.color);
            var t = b.Transform;
            Ui.Label(t, "Title", d.key, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(280, 56), 40f);
            // the level sits low enough to leave the coin bonus card its percentage line under the title
            var level = Ui.Label(t, "Level", "1", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(260, 84), 76f, localise: false);
            Ui.Label(t, "LevelCaption", "level", new Vector2(0.5f, 0.5f), new Vector2(0, -46), new Vector2(260, 38), 32f, new Color(1, 1, 1, 0.85f));
            var priceBg = Ui.Rect("PriceTag", t, new Vector2(0.5f, 0f), new Vector2(0, 38), new Vector2(240, 60));
            Ui.Image(priceBg, new Color(0, 0, 0, 0.35f), raycast: false).CornerRadius = 30f;
            Ui.Picture(priceBg.Transform, "CoinIcon", Ui.CoinPicture, new Vector2(0, 0.5f), new Vector2(34, 0), 44f);
            var price = Ui.Label(priceBg.Transform, "Price", "0", new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(170, 56), 40f, Coin, localise: false);
            var grey = Ui.Fill("Grey", t);
            // With raycast off the overlay doesn't catch taps, so a greyed card still receives
            // them and can answer with the price shake.
            Ui.Image(grey, new Color(0.15f, 0.15f, 0.18f, 0.6f), raycast: false);
            // Sits above the card rather than on it: centred 44 over the top edge and 70 high, it
            // covers 9 to 79, and the arrow, centred at 120 and 80 high, starts at 80. Both can
            // therefore show without overlapping.
            var video = Ui.Button(t, "VideoUpgrade", "free", new Vector2(0.5f, 1f), new Vector2(0, 44), new Vector2(220, 70), Color.Hex("#8338ec"), 34f);
            // points down at the card the player can afford first
            var arrow = Ui.Picture(t, "BuyThisArrow", Ui.ArrowDownPicture, new Vector2(0.5f, 1f), new Vector2(0, 120), 80f, Ui.Accent).GetComponent<RectTransform>()!;

            // the wallet is handed over before the boost wakes: its first price check needs it
            var boost = (Boost)b.GameObject.AddComponent(new Boost { storeInstance = store });
            // Everything from here on is set after the component was added; a value the boost
            // needs while waking belongs in the initialiser above, beside the wallet.
            boost.boostType = d.type;
            boost.basicPrice = d.price;
            boost.priceMultiplier = 2;
            boost.adVariant = d.ad;
            boost.levelTxt = level;
            boost.actualPriceTxt = price;
            boost.grayScaleButton = grey.GameObject;
            boost.upgradeForMoney = b;
            boost.upgradeForVideo = video;
            boost.buyThisArrow = arrow.GameObject;
            boost.levelAddedAnim = level.GameObject.AddComponent<ScalePunch>();
            // a tap on an upgrade the wallet cannot pay shakes its price
            boost.NotEnoughCoins += priceBg.GameObject.AddComponent<ScalePunch>().Play;
            // The other two boosts get no bonus label, so code that uses bonusTxt has to allow for
            // its absence.
            if (d.type == BoostType.carMass)
                boost.bonusTxt = Ui.Label(t, "Bonus", "", new Vector2(0.5f, 1f), new Vector2(0, -82), new Vector2(260, 36), 32f, Coin, localise: false);
            video.GameObject.SetActive(false);
            arrow.GameObject.SetActive(false);
            boosts[i] = boost;
        }
        // Handed over once the loop has filled every entry, so the manager doesn't receive an
        // array with empty places.
        manager.boosts = boosts;
        // the outer buttons spread on wide screens
        var spread = strip.GameObject.AddComponent<UIboostsPosistionDependOnRatio>();
        // Entries 0 and 2 are the cards built at -330 and 330; the middle one is not passed and
        // keeps its place at 0.
        spread.leftBoost = boosts[0].GetComponent<RectTransform>();
        spread.rightBoost = boosts[2].GetComponent<RectTransform>();
        _ = first;
        return manager;
    }
}
