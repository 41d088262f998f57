/*
 * Builds the cannon scene's interface in code, on three canvases with sort orders 10, 20 and 40.
 * Build is the entry point: it lays out the play screen first, then the panels, then a black
 * cover. The layout itself holds no state; each builder creates its rectangles and hands them to
 * the component that will drive them, chiefly the CannonEndGameBehaviour, whose fields receive the
 * panels, texts and buttons. Control flows back through OnClick handlers, which call that
 * behaviour, the shooter, the dummies or a scene singleton looked up at the moment of the click.
 * Card, VideoButton and CurrencyRow are the shared pieces the panels are made from.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Cannon;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Scenes;

/// <summary>
/// The cannon scene's screen (1080 × 1920 layout): wallet, shots left, earned counters, the scope inset, the
/// aiming stick and the fire button, and the panels of the end of a game.
/// </summary>
public static class CannonUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Where the scope's picture sits, as fractions of the window from its top left.</summary>
    public static readonly Vector4 ScopeViewport = new(0.66f, 0.125f, 0.3f, 0.169f);
    /// <summary>The same square in canvas units (centre from the top right corner, and side).</summary>
    private static readonly Vector2 ScopeCentre = new(-(1f - 0.66f - 0.15f) * 1080f, -(0.125f + 0.0845f) * 1920f);
    /// <summary>
    /// 324 canvas units. The fractions 0.66, 0.125 and 0.3 are written out again here and in
    /// ScopeCentre instead of being read from ScopeViewport, so a change to the viewport has to be
    /// repeated in both. In height the viewport gives 0.169 × 1920 = 324.48, which is why the
    /// picture counts as a square; half of that fraction is the 0.0845 in ScopeCentre.
    /// </summary>
    private const float ScopeSide = 0.3f * 1080f;

    /// <summary>
    /// Runs once per scene build, with the behaviours already created by the caller. It fills their
    /// fields as it goes, so code that reads those fields has to run after this method returns.
    /// </summary>
    public static void Build(GameObject managers, CannonEndGameBehaviour end, CannonRagdollBehaviour dummies, ForceOnCannon shooter,
        CannonScene.Cameras cams, SoundManager sound)
    {
        var canvas = Ui.Canvas("CannonCanvas", sortOrder: 10).Transform;
        EconomyUi.BuildWallet(canvas, managers);
        BuildCounter(canvas, managers);
        BuildEarned(canvas, managers);
        BuildScope(canvas, cams);
        // The controls come back as the fire button's object because the end-of-game behaviour
        // needs a hold on it as well; the button's click is already wired to the shooter by then.
        var fire = BuildControls(canvas, managers, shooter, cams);
        end.FireButton = fire;

        var panels = Ui.Canvas("CannonPanels", sortOrder: 20).Transform;
        // A light shade with a caption that belongs to the scope camera, not to the end of the
        // game. It sits on the panels' canvas, so it shares sort order 20 with them, and its image
        // passes raycast: false to leave presses to what lies beneath.
        var dimmer = Ui.Fill("GetReady", panels);
        Ui.Image(dimmer, new Color(0, 0, 0, 0.35f), ImageShape.Rectangle, raycast: false);
        Ui.Label(dimmer.Transform, "Caption", "cannon_get_ready", Center, new Vector2(0, -150), new Vector2(900, 120), 80f, Ui.Accent);
        cams.Scope.Dimmer = dimmer.GameObject;

        // The tutorial, one-more-shot, payout and restart builders leave their panels active and
        // only register them on the behaviour; BuildLeave is the one here that also deactivates
        // what it built. The panels share one canvas, so the order of these calls is also their
        // order as siblings.
        end.tutorialPanel = Tutorial(panels, end).GameObject;
        BuildOneMoreShot(panels, end, dummies);
        BuildPayout(panels, end);
        BuildRestart(panels, end);
        BuildLeave(panels, end);
        end.elementsChestPanel = CannonChestRevealUi.Build(panels, end, managers);

        // Has a canvas of its own at 40, above the 20 of the panels, so the fade can cover an open
        // panel too. Unlike the get-ready shade, the image keeps the default raycast setting.
        var black = Ui.Fill("DimmerToBlack", Ui.Canvas("CannonBlack", sortOrder: 40).Transform);
        Ui.Image(black, Color.Black, ImageShape.Rectangle);
        end.blackDimmerTurnToBlack = black.GameObject;
        _ = sound;
    }

    /// <summary>
    /// Makes a full-window shade called name and, inside it, a centred card called name + "Card".
    /// The inner card is returned, since callers place their content on it; to show or hide the
    /// whole panel they must go up to card.Transform.Parent, because switching the card alone would
    /// leave the shade on the screen.
    /// </summary>
    private static RectTransform Card(Transform canvas, string name, string titleKey, float height)
    {
        var root = Ui.Fill(name, canvas);
        Ui.Image(root, Ui.Shade, ImageShape.Rectangle);
        var card = Ui.Rect(name + "Card", root.Transform, Center, Vector2.Zero, new Vector2(940, height));
        // The panel colour is forced to full alpha so that the shade and the scene don't show
        // through the card. The card ignores raycasts; the shade behind it keeps the default.
        Ui.Image(card, Ui.Panel.WithAlpha(1f), raycast: false).CornerRadius = 44f;
        Ui.Label(card.Transform, "Title", titleKey, Top, new Vector2(0, -95), new Vector2(860, 110), 72f, Ui.Accent);
        return card;
    }

    private static void BuildCounter(Transform canvas, GameObject managers)
    {
        // pivoted on its left edge: the pill shrinks towards it as the shots go
        var pill = Ui.Rect("ShotsLeft", canvas, TopLeft, new Vector2(40, -185), new Vector2(300, 96), new Vector2(0f, 0.5f));
        Ui.Image(pill, new Color(0, 0, 0, 0.45f), raycast: false).CornerRadius = 48f;
        var icons = Ui.Rect("Icons", pill.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300, 96), new Vector2(0f, 0.5f));
        // One icon for each shot of a game, in order from the left, so index i in the list is the
        // i-th dummy of the row.
        var list = new GameObject[CannonScene.Shots];
        for (int i = 0; i < list.Length; i++)
        {
            // Icons stand 90 units apart: x is 60, 150 and 240 for i = 0, 1 and 2. A fourth would
            // land at 330, outside the 300-unit pill, so raising CannonScene.Shots also means
            // widening the pill and the icon row or tightening the step.
            var icon = Ui.Rect("Dummy" + i, icons.Transform, new Vector2(0f, 0.5f), new Vector2(60 + i * 90, 0), new Vector2(64, 64));
            Ui.Image(icon, Color.Hex("#f4c20d"), ImageShape.Circle, raycast: false);
            Ui.Image(Ui.Rect("Mark", icon.Transform, Center, Vector2.Zero, new Vector2(26, 26)), Color.Hex("#111111"), ImageShape.Rectangle, raycast: false);
            list[i] = icon.GameObject;
        }
        // Starts empty and is not localised, because it shows a number and not a text key. Both
        // the icon row and this text are built and given to the counter; usingIconCounter tells it
        // which form is in use.
        var text = Ui.Label(pill.Transform, "Text", "", Center, Vector2.Zero, new Vector2(280, 80), 54f, localise: false);
        var counter = pill.GameObject.AddComponent<CannonBallsCounter>();
        counter.counter = text;
        counter.usingIconCounter = true;
        counter.iconsCounter = icons.GameObject;
        counter.textCounter = text.GameObject;
        counter.iconsForCounter = list;
        counter.pill = pill;
        _ = managers;
    }

    private static void BuildEarned(Transform canvas, GameObject managers)
    {
        // The position is the row's centre, so x = 190 with a width of 300 puts the left edge at
        // 40, in line with the shots pill above. The gem row follows 95 units lower, which leaves
        // 15 between two rows of 80.
        var coins = Ui.Rect("EarnedCoins", canvas, TopLeft, new Vector2(190, -300), new Vector2(300, 80));
        Ui.Image(coins, new Color(0, 0, 0, 0.35f), raycast: false).CornerRadius = 40f;
        Ui.Picture(coins.Transform, "Icon", Ui.CoinPicture, new Vector2(0f, 0.5f), new Vector2(42, 0), 58f);
        var coinsText = Ui.Label(coins.Transform, "Text", "0", Center, new Vector2(30, 0), new Vector2(220, 70), 48f, localise: false);
        var gems = Ui.Rect("EarnedGems", canvas, TopLeft, new Vector2(190, -395), new Vector2(300, 80));
        Ui.Image(gems, new Color(0, 0, 0, 0.35f), raycast: false).CornerRadius = 40f;
        Ui.Picture(gems.Transform, "Icon", Ui.GemPicture, new Vector2(0f, 0.5f), new Vector2(42, 0), 54f);
        var gemsText = Ui.Label(gems.Transform, "Text", "0", Center, new Vector2(30, 0), new Vector2(220, 70), 48f, localise: false);
        // The component lives on the managers object while the rows it drives lie under the
        // canvas. It gets each row's object as well as its text, so a currency can be hidden along
        // with its picture and background.
        var counters = managers.AddComponent<GemsCoinsCounterManager>();
        counters.coinsCounterObj = coins.GameObject;
        counters.gemsCounterObj = gems.GameObject;
        counters.coinsCounter = coinsText;
        counters.gemsCounter = gemsText;
    }

    /// <summary>
    /// Draws a hollow frame and lets the scope camera's picture show through the opening. The frame
    /// has no image of its own: a filled one would cover the picture.
    /// </summary>
    private static void BuildScope(Transform canvas, CannonScene.Cameras cams)
    {
        var frame = Ui.Rect("ScopeFrame", canvas, TopRight, ScopeCentre, new Vector2(ScopeSide + 24, ScopeSide + 24));
        // the picture itself is the scope camera's inset: the frame is only a border around it, and a cross-hair
        var rim = Color.Hex("#1d2330");
        // The edge is 324 + 24 = 348 and a bar is 12 thick, so each bar's centre lies (348 - 12) /
        // 2 = 168 from the middle. The opening left between opposite bars is 348 - 2 × 12 = 324,
        // exactly ScopeSide. The 24 is therefore twice the bar: change one and the other must
        // follow, or the rim overlaps the picture or leaves a gap.
        float edge = ScopeSide + 24, bar = 12f;
        Ui.Image(Ui.Rect("RimTop", frame.Transform, Center, new Vector2(0, (edge - bar) * 0.5f), new Vector2(edge, bar)), rim, ImageShape.Rectangle, raycast: false);
        Ui.Image(Ui.Rect("RimBottom", frame.Transform, Center, new Vector2(0, -(edge - bar) * 0.5f), new Vector2(edge, bar)), rim, ImageShape.Rectangle, raycast: false);
        Ui.Image(Ui.Rect("RimLeft", frame.Transform, Center, new Vector2(-(edge - bar) * 0.5f, 0), new Vector2(bar, edge)), rim, ImageShape.Rectangle, raycast: false);
        Ui.Image(Ui.Rect("RimRight", frame.Transform, Center, new Vector2((edge - bar) * 0.5f, 0), new Vector2(bar, edge)), rim, ImageShape.Rectangle, raycast: false);
        // Each hair is half the opening long, 162 units, and 4 thick, so the cross marks the
        // middle without reaching the rim.
        Ui.Image(Ui.Rect("CrossH", frame.Transform, Center, Vector2.Zero, new Vector2(ScopeSide * 0.5f, 4)), new Color(1, 0.2f, 0.2f, 0.85f), ImageShape.Rectangle, raycast: false);
        Ui.Image(Ui.Rect("CrossV", frame.Transform, Center, Vector2.Zero, new Vector2(4, ScopeSide * 0.5f)), new Color(1, 0.2f, 0.2f, 0.85f), ImageShape.Rectangle, raycast: false);
        var zoom = Ui.Button(frame.Transform, "ZoomButton", "cannon_zoom", new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(220, 84), Ui.PanelLight, 38f);
        // The camera singleton is looked up on each click, not captured now, so it may be created
        // after this screen; with no instance the click does nothing.
        zoom.OnClick += () => CannonCameraSetResolution.instance?.IncreaseScope();
        var level = Ui.Label(frame.Transform, "Level", "", new Vector2(0f, 1f), new Vector2(55, -40), new Vector2(90, 50), 38f, Ui.Accent, localise: false);
        frame.GameObject.AddComponent<ScopeLevelText>().text = level;
        // the camera's picture follows the frame on every window shape
        var inset = canvas.GameObject.AddComponent<ScopeInsetPlacer>();
        // The placer sits on the canvas and not on the frame, so it isn't switched off when the
        // frame is deactivated below. It gets the same centre and side the frame was built from,
        // which keeps picture and border together.
        inset.scopeCamera = cams.Scope.cam;
        inset.centreFromTopRight = ScopeCentre;
        inset.side = ScopeSide;
        // The frame is handed to the scope before ShowScope is called, so the scope already holds
        // it at that point. The frame starts inactive, and the zoom button and level text inside
        // it go with it.
        cams.Scope.scopeObj = frame.GameObject;
        frame.GameObject.SetActive(false);
        cams.Scope.ShowScope(false);
    }

    private static GameObject BuildControls(Transform canvas, GameObject managers, ForceOnCannon shooter, CannonScene.Cameras cams)
    {
        // Anchored to the bottom left corner: centred at (260, 330) and 360 wide, the pad covers x
        // 80 to 440. The fire button mirrors it from the bottom right at the same height of 330,
        // one for each thumb.
        var pad = Ui.Rect("CannonJoystick", canvas, Vector2.Zero, new Vector2(260, 330), new Vector2(360, 360));
        var bg = Ui.Image(pad, new Color(1, 1, 1, 0.18f), ImageShape.Circle);
        // The pad carries a Button as well as the stick component, and the stick is given that
        // button as its pad. The thumb's image ignores raycasts so that it can't take a press
        // meant for the pad under it.
        var padButton = pad.GameObject.AddComponent<Button>();
        var thumb = Ui.Rect("Thumb", pad.Transform, Center, Vector2.Zero, new Vector2(150, 150));
        var thumbImage = Ui.Image(thumb, new Color(1, 1, 1, 0.7f), ImageShape.Circle, raycast: false);
        var stick = pad.GameObject.AddComponent<JoystickCannon>();
        stick.joystickTR = pad;
        stick.thumb = thumbImage;
        stick.thumbTR = thumb;
        // With the thumb's centre 130 out, its 75-unit radius reaches 205, so it hangs 25 over the
        // pad's own radius of 180.
        stick.movementAreaRadius = 130f;
        stick.pad = padButton;
        _ = bg;
        Ui.Label(pad.Transform, "Hint", "cannon_aim", new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(360, 60), 40f);

        var fire = Ui.Button(canvas, "FireButton", "cannon_fire", new Vector2(1f, 0f), new Vector2(-250, 330), new Vector2(300, 300), Ui.Danger, 66f);
        // The button is made with its usual shape and then turned round. This relies on Ui.Button
        // putting an Image on the same object; without one the line throws.
        fire.GetComponent<Image>()!.Shape = ImageShape.Circle;
        fire.OnClick += shooter.MakeAShot;
        // The key handler gets the Button itself and not the shooter, so keys and touch share one
        // button with its one handler.
        managers.AddComponent<CannonKeys>().fire = fire;

        var view = Ui.Button(canvas, "ViewButton", "cannon_view", TopRight, new Vector2(-170, -790), new Vector2(240, 90), Ui.PanelLight, 40f);
        // One button for both directions. If the camera at index 1 or the last one is active, the
        // click ends the watching; otherwise it asks for a random camera from index 1 on, leaving
        // out index 0. With three cameras, active index 2 leads to SkipCameraWatching, while
        // active index 0 leads to SetRandomCameraInRange(1, 3). The length test must come first,
        // since index 1 doesn't exist in an array of one.
        view.OnClick += () =>
        {
            var m = CannonCameraManager.instance;
            if (m is null) return;
            if (m.cameraObjects.Length > 1 && (m.cameraObjects[1].ActiveSelf || m.cameraObjects[^1].ActiveSelf)) m.SkipCameraWatching();
            else m.SetRandomCameraInRange(1, m.cameraObjects.Length);
        };
        _ = cams;
        return fire.GameObject;
    }

    private static RectTransform Tutorial(Transform panels, CannonEndGameBehaviour end)
    {
        var card = Card(panels, "TutorialPanel", "cannon_mode", 760f);
        Ui.Label(card.Transform, "Body", "cannon_tutorial_body", Center, new Vector2(0, 40), new Vector2(840, 360), 46f, bold: false);
        var ok = Ui.Button(card.Transform, "Ok", "cannon_got_it", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(460, 120));
        ok.OnClick += end.TurnOffTutorialPanel;
        // Returns the shade around the card, not the card, so that Build registers the object that
        // hides the whole panel.
        return card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
    }

    private static void BuildOneMoreShot(Transform panels, CannonEndGameBehaviour end, CannonRagdollBehaviour dummies)
    {
        // The card's own title is left blank because the card serves two offers, each with its
        // title at that same place. Both groups fill the card and overlap, so just one of them may
        // be visible at a time; the behaviour gets each separately for that choice.
        var card = Card(panels, "OneMoreShotPanel", "", 820f);
        var extra = Ui.Fill("AdditionalShot", card.Transform);
        Ui.Label(extra.Transform, "Title", "cannon_one_more_shot", Top, new Vector2(0, -95), new Vector2(860, 110), 72f, Ui.Accent);
        Ui.Label(extra.Transform, "Body", "cannon_one_more_shot_body", Center, new Vector2(0, 80), new Vector2(820, 220), 48f, bold: false);
        VideoButton(extra.Transform, "Watch", "cannon_watch", new Vector2(0, 250)).OnClick += dummies.UnlockAdditionalShot;
        // Refusing goes to a different handler in each offer: here it is the refusal of the extra
        // shot, in the ship offer it merely closes the panel. Don't merge the two buttons.
        Ui.Button(extra.Transform, "NoThanks", "cannon_no_thanks", new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(460, 100), Ui.PanelLight, 44f)
            .OnClick += end.RefuseWatchVideoForAdditionalShot;

        var ship = Ui.Fill("ShipAgain", card.Transform);
        Ui.Label(ship.Transform, "Title", "cannon_ship_again", Top, new Vector2(0, -95), new Vector2(860, 110), 72f, Ui.Accent);
        Ui.Label(ship.Transform, "Body", "cannon_ship_again_body", Center, new Vector2(0, 80), new Vector2(820, 220), 48f, bold: false);
        // Wrapped in a lambda so that the cargo activator is found when the button is pressed; if
        // there is none, the press has no effect.
        VideoButton(ship.Transform, "Watch", "cannon_watch", new Vector2(0, 250)).OnClick += () => CannonCargoActivator.instance?.UnlockShipAgainRound();
        // turning the ship down only closes the offer: the game goes on
        Ui.Button(ship.Transform, "NoThanks", "cannon_no_thanks", new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(460, 100), Ui.PanelLight, 44f)
            .OnClick += end.CloseOneMoreShotPropositionPanel;

        end.oneMoreShotPropositionPanel = card.Transform.Parent!.GameObject;
        end.additionalShotProposition = extra.GameObject;
        end.shipProposition = ship.GameObject;
    }

    /// <summary>
    /// Adds the look but no action: the caller subscribes to OnClick on the returned button. The
    /// child's name "VideoIcon" matters, because BuildPayout finds the picture by it.
    /// </summary>
    private static Button VideoButton(Transform parent, string name, string key, Vector2 pos)
    {
        var b = Ui.Button(parent, name, key, new Vector2(0.5f, 0f), pos, new Vector2(560, 130), Ui.Good, 52f);
        // the same play mark as every other video button
        Ui.Picture(b.Transform, "VideoIcon", Ui.PlayPicture, new Vector2(0f, 0.5f), new Vector2(66, 0), 72f);
        return b;
    }


    /// <summary>A line of the cannon's takings: the coin or gem picture at its left, the amount beside it.</summary>
    private static (Text Amount, RectTransform Row) CurrencyRow(Transform card, string name, string picture, float y, Vector2 rowSize,
        float iconSize, float amountX, Vector2 amountSize, float fontSize)
    {
        // y is measured from the card's top edge, so rows further down have larger negative
        // values. The row is returned beside the amount for callers that hide or move the line as
        // a whole.
        var row = Ui.Rect(name, card, Top, new Vector2(0, y), rowSize);
        Ui.Picture(row.Transform, "Icon", picture, new Vector2(0f, 0.5f), new Vector2(150, 0), iconSize);
        var amount = Ui.Label(row.Transform, "Amount", "0", Center, new Vector2(amountX, 0), amountSize, fontSize, localise: false);
        return (amount, row);
    }
    private static void BuildPayout(Transform panels, CannonEndGameBehaviour end)
    {
        var card = Card(panels, "EndCannonPanel", "cannon_payout_title", 1180f);
        var t = card.Transform;
        Ui.Label(t, "Earned", "cannon_earned", Top, new Vector2(0, -210), new Vector2(800, 70), 46f, new Color(1, 1, 1, 0.85f), bold: false);
        (end.coinsCollectedTxt, var coinRow) = CurrencyRow(t, "CoinsRow", Ui.CoinPicture, -320f, new Vector2(700, 110), 80f, 60f, new Vector2(420, 100), 84f);
        (end.gemsCollectedTxt, var gemRow) = CurrencyRow(t, "GemsRow", Ui.GemPicture, -440f, new Vector2(700, 100), 70f, 60f, new Vector2(420, 90), 72f);
        // The row's object is kept so that the gem line can be taken away, picture and all, when
        // there is nothing to show in it.
        end.gemsCollectedObj = gemRow.GameObject;

        // Made with an empty key, since the button shows a multiplier and two amounts in place of
        // a caption. It is then enlarged from VideoButton's 560 × 130 to 700 × 200 to hold two
        // lines.
        var video = VideoButton(t, "RewardForVideo", "", new Vector2(0, 370));
        video.GetComponent<RectTransform>()!.SizeDelta = new Vector2(700, 200);
        end.multiplierTxt = Ui.Label(video.Transform, "Multiplier", "x2", new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(120, 90), 64f, Ui.Ink, localise: false);
        end.multiplierTxt.Outline = Color.Clear;
        end.coinsMultipliedTxt = Ui.Label(video.Transform, "Coins", "0", new Vector2(0.5f, 0.5f), new Vector2(110, 35), new Vector2(380, 80), 64f, Ui.Ink, localise: false);
        end.coinsMultipliedTxt.Outline = Color.Clear;
        // each amount with its coin or gem, as on every other payout
        Ui.Picture(end.coinsMultipliedTxt.Transform, "Icon", Ui.CoinPicture, Center, new Vector2(-130, 0), 60f);
        // An extra rectangle groups the gem amount and its picture, so one object can be hidden.
        // The coin picture can instead be a child of its text, because that line stays and only
        // moves.
        var gemsX = Ui.Rect("Gems", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, -45), new Vector2(380, 60));
        end.gemsMultipliedTxt = Ui.Label(gemsX.Transform, "Amount", "0", Center, Vector2.Zero, new Vector2(380, 60), 46f, Ui.Ink, localise: false);
        end.gemsMultipliedTxt.Outline = Color.Clear;
        Ui.Picture(gemsX.Transform, "Icon", Ui.GemPicture, Center, new Vector2(-130, 0), 46f);
        end.gemsMultipliedObj = gemsX.GameObject;
        // without gems the coin lines take the middle of their button and of the card
        var videoLine = coinRow.GameObject.AddComponent<LineUpWithPartner>();
        // Two of these components sit on the coin row, one for the line in the button and one for
        // the row itself. Each yWithPartner repeats the y its line was built with, 35 and -320,
        // and has to change along with it.
        videoLine.line = end.coinsMultipliedTxt.GetComponent<RectTransform>();
        videoLine.partner = gemsX.GameObject;
        videoLine.yWithPartner = 35f;
        videoLine.yAlone = 0f;
        var earnedLine = coinRow.GameObject.AddComponent<LineUpWithPartner>();
        earnedLine.line = coinRow;
        earnedLine.partner = gemRow.GameObject;
        earnedLine.yWithPartner = -320f;
        // Halfway between the coin row at -320 and the gem row at -440, so a single line stands in
        // the middle of the space for two.
        earnedLine.yAlone = -380f;
        video.OnClick += end.GetRewardForVideo;
        end.getRewardForVideo = video.GameObject;
        // Looked up by the name given in VideoButton. If that name changes, the lookup yields null
        // and the behaviour is left without the icon, with no error here.
        end.iconForVideoOnRewardButton = video.Transform.Find("VideoIcon")?.GameObject;

        var free = Ui.Button(t, "RewardForFree", "cannon_collect", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(460, 110), Ui.PanelLight, 48f);
        free.OnClick += end.GetRewardForFree;
        end.getRewardForFree = free.GameObject;
        end.endCannonPanel = card.Transform.Parent!.GameObject;
    }

    /// <summary>The question the back key asks mid-game when leaving would give up what the game has earned.</summary>
    private static void BuildLeave(Transform panels, CannonEndGameBehaviour end)
    {
        var card = Card(panels, "LeaveCannonPanel", "cannon_leave_title", 920f);
        var t = card.Transform;
        Ui.Label(t, "Body", "cannon_leave_body", Top, new Vector2(0, -260), new Vector2(820, 170), 46f, bold: false);
        // Just the amount is kept for coins, as this row stays in place; the gem row below is kept
        // too, so that it can be hidden.
        end.leaveCoinsTxt = CurrencyRow(t, "CoinsRow", Ui.CoinPicture, -420f, new Vector2(620, 100), 80f, 40f, new Vector2(360, 90), 76f).Amount;
        (end.leaveGemsTxt, var leaveGems) = CurrencyRow(t, "GemsRow", Ui.GemPicture, -525f, new Vector2(620, 90), 70f, 40f, new Vector2(360, 80), 64f);
        end.leaveGemsObj = leaveGems.GameObject;
        Ui.Button(t, "KeepPlaying", "cannon_keep_playing", new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 120), Ui.Good, 50f)
            .OnClick += end.KeepPlaying;
        Ui.Button(t, "Leave", "cannon_leave", new Vector2(0.5f, 0f), new Vector2(0, 105), new Vector2(460, 100), Ui.PanelLight, 44f)
            .OnClick += end.LeaveWithoutPayout;
        end.leaveConfirmPanel = card.Transform.Parent!.GameObject;
        // Hidden at once, because this question may appear only after the player asks to leave.
        end.leaveConfirmPanel.SetActive(false);
    }

    private static void BuildRestart(Transform panels, CannonEndGameBehaviour end)
    {
        var card = Card(panels, "RestartCannonPanel", "cannon_play_again", 860f);
        var t = card.Transform;
        Ui.Label(t, "Body", "cannon_play_again_body", Center, new Vector2(0, 150), new Vector2(820, 160), 46f, bold: false);
        // The caption key is empty: the gem picture and the price, set as a plain unlocalised
        // figure, stand in its place.
        var accept = Ui.Button(t, "Accept", "", Center, new Vector2(0, -40), new Vector2(560, 140), Ui.Good, 54f);
        Ui.Picture(accept.Transform, "Gem", Ui.GemPicture, new Vector2(0f, 0.5f), new Vector2(80, 0), 64f);
        end.gemsForRestartTxt = Ui.Label(accept.Transform, "Price", "20", Center, new Vector2(20, 0), new Vector2(300, 110), 64f, Ui.Ink, localise: false);
        end.gemsForRestartTxt.Outline = Color.Clear;
        accept.OnClick += end.AcceptRestart;
        // Created after the picture and the price, as a later child of the same button, so that it
        // covers both. The cover changes only the look: AcceptRestart stays subscribed to the
        // button while it is shown.
        var na = Ui.Fill("NotAvailable", accept.Transform);
        Ui.Image(na, new Color(0.1f, 0.1f, 0.12f, 0.8f), raycast: false);
        Ui.Label(na.Transform, "Caption", "cannon_not_enough_gems", Center, Vector2.Zero, new Vector2(540, 110), 42f);
        end.RestartNow_NotAvailable = na.GameObject;
        Ui.Button(t, "Refuse", "cannon_back_to_maps", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(560, 110), Ui.PanelLight, 46f)
            .OnClick += end.RefuseRestart;
        end.restartCannonForGemsPanel = card.Transform.Parent!.GameObject;
    }
}
