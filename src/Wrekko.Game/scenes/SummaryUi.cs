using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scenes;

/// <summary>Builds the end-of-run summary (1080 × 1920 layout), its dimmers, the steering hint and the flying currency.</summary>
public static class SummaryUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static EndScreenSummary Build(GameManager gm, GameObject managers, Camera camera, float target = 0f)
    {
        var canvasObj = Ui.Canvas("SummaryCanvas", sortOrder: 30);
        var canvas = canvasObj.Transform;

        var dimmer = Ui.Fill("Dimmer", canvas);
        Ui.Image(dimmer, new Color(0, 0, 0, 0.35f), ImageShape.Rectangle, raycast: false);
        var black = Ui.Fill("DimmerToBlack", canvas);
        Ui.Image(black, Color.Black, ImageShape.Rectangle, raycast: false);
        // it stands while the next map or the cannon loads: a word says so, as at the start
        Ui.Label(black.Transform, "Loading", "loading", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(800, 90), 48f);

        // under the car, between the two steering marks: higher it lay on the car's rear bumper
        var hint = Ui.Label(canvas, "SteeringHint", "steer_hint", new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(640, 100), 64f, Ui.Accent);
        hint.GameObject.SetActive(false);

        var panelRoot = Ui.Fill("SummaryScreen", canvas);
        Ui.Image(panelRoot, new Color(0, 0, 0, 0.45f), ImageShape.Rectangle); // takes the presses under the panel
        var panel = Ui.Rect("SummaryPanel", panelRoot.Transform, Center, new Vector2(0, -50), new Vector2(980, 1660));
        // under the wallet, whose coins the payout flies to, and whole on a wide window's shorter canvas
        panelRoot.GameObject.AddComponent<FitCanvasHeight>().target = panel;
        Ui.Image(panel, Ui.Panel.WithAlpha(1f), raycast: false).CornerRadius = 48f; // opaque: the menu's strip lies behind it
        var p = panel.Transform;

        var summary = managers.AddComponent<EndScreenSummary>();
        summary.gameManager = gm;
        summary.Dimmer = dimmer.GameObject;
        summary.dimmerTurnToBlack = black.GameObject;
        summary.steeringHint = hint.GameObject;
        summary.targetVal = 300f;
        var sounds = new GameObject("SummarySounds", managers.Transform).Transform;
        AudioSource Sound(string clip)
        {
            var source = new GameObject(clip, sounds).AddComponent<AudioSource>();
            source.Clip = SoundBank.Get(clip);
            return source;
        }
        summary.distanceTick = Sound(SoundBank.DistanceTick);
        summary.buttonSlide = Sound(SoundBank.ButtonSlide);
        summary.buttonSlideOut = Sound(SoundBank.ButtonSlideOut);
        summary.fanfares = Sound(SoundBank.Fanfares);
        summary.scorePanelShow = Sound(SoundBank.ScorePanelShow);
        summary.scorewatchAddButtonShow = Sound(SoundBank.ScorewatchAddButtonShow);
        summary.gemLoop = Sound(SoundBank.GemLoop);
        summary.gemGet = Sound(SoundBank.GemGet);

        // header: the run's title on the left, the replay button on the right
        var success = Ui.Fill("Success", p);
        var failure = Ui.Fill("Failure", p);
        Ui.Label(success.Transform, "Title", "distance", Top, new Vector2(-190, -76), new Vector2(520, 72), 48f, Ui.Accent, TextAlign.Left);
        Ui.Label(failure.Transform, "Title", "failed", Top, new Vector2(-190, -76), new Vector2(520, 72), 48f, Ui.Danger, TextAlign.Left);
        summary.success = success.GameObject;
        summary.failure = failure.GameObject;
        // a failed start pays nothing and offers no collect: this is the way back to the menu
        var retry = Ui.Button(failure.Transform, "TryAgain", "try_again", Center, new Vector2(0, FreeY), new Vector2(640, 170), Ui.Accent, 54f);
        retry.OnClick += gm.RestartAfterFailedStart;
        // what went wrong, where a landed run shows its multiplier
        Ui.Label(failure.Transform, "Hint", "failed_hint", Center, new Vector2(0, MultiplierY), new Vector2(820, 150), 46f, Ui.Muted);
        failure.GameObject.SetActive(false);

        // the distance first and biggest
        summary.CurrentScoreTxt = Ui.Label(p, "CurrentScore", "0", Center, new Vector2(0, 620), new Vector2(900, 170), 150f, localise: false);

        // the distance bar with its marker and the map's target
        var bar = Ui.Rect("DistanceBar", p, Center, new Vector2(0, BarY), new Vector2(BarWidth, 52));
        Ui.Image(bar, new Color(0, 0, 0, 0.45f), raycast: false).CornerRadius = 26f;
        var fill = Ui.Fill("Fill", bar.Transform);
        var fillImage = Ui.Image(fill, Ui.Good, ImageShape.Rounded, raycast: false);
        fillImage.CornerRadius = 26f;
        fillImage.FillAmount = 0f;
        summary.fillImage = fillImage;
        if (target > 0f && summary.targetVal > 0f) TargetMark(p, target, summary.targetVal);
        var marker = Ui.Rect("DistanceIcon", bar.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        Ui.Image(marker, Color.White, ImageShape.Circle, raycast: false);
        var dot = Ui.Rect("Dot", marker.Transform, Center, Vector2.Zero, new Vector2(30, 30));
        Ui.Image(dot, Ui.Good, ImageShape.Circle, raycast: false);
        summary.DistanceIcon = marker;

        // the best and the new record share one slot
        var best = Row(p, "HighScore", 350f, 80f);
        Ui.Label(best.Transform, "BestCaption", "best", Center, new Vector2(-225, 0), new Vector2(430, 70), 44f, Ui.Muted, TextAlign.Right);
        summary.HighScoreTxt = Ui.Label(best.Transform, "BestValue", "0.00m", Center, new Vector2(225, 0), new Vector2(430, 70), 52f, null, TextAlign.Left, localise: false);
        summary.HighScoreGameObject = best.GameObject;
        var record = Row(p, "NewHighScore", 350f, 80f);
        var ribbon = Ui.Rect("Ribbon", record.Transform, Center, Vector2.Zero, new Vector2(900, 80));
        Ui.Image(ribbon, Ui.Accent.WithAlpha(0.18f), raycast: false).CornerRadius = 40f;
        Ui.Label(record.Transform, "RecordCaption", "new_record", Center, new Vector2(-225, 0), new Vector2(430, 70), 48f, Ui.Accent, TextAlign.Right);
        summary.NewHighScoreTxt = Ui.Label(record.Transform, "RecordValue", "0.00m", Center, new Vector2(225, 0), new Vector2(430, 70), 52f, Ui.Accent, TextAlign.Left, localise: false);
        record.GameObject.AddComponent<ScalePunch>();
        summary.NewHighScoreGameObject = record.GameObject;
        record.GameObject.SetActive(false);

        // then the reward, then the bonuses: one card, one fixed slot per line
        var card = Ui.Rect("RewardCard", p, Center, new Vector2(0, 105), new Vector2(920, 390));
        Ui.Image(card, new Color(0, 0, 0, 0.22f), raycast: false).CornerRadius = 36f;
        var c = card.Transform;
        Caption(c, "RewardCaption", "reward", 120f, 48f, Color.White);
        summary.rewardTxt = Amount(c, "RewardValue", 120f, 84f, EconomyUi.Coin, Ui.CoinPicture, 72f);
        var line = Ui.Rect("Line", c, Center, new Vector2(0, 62), new Vector2(840, 3));
        Ui.Image(line, new Color(1, 1, 1, 0.1f), ImageShape.Rectangle, raycast: false);
        var boost = Row(c, "BonusFromBoost", 15f, 64f, 880f);
        Caption(boost.Transform, "BoostCaption", "upgrade_coin_bonus", 0f, 38f, Ui.Muted);
        summary.bonusFromBoostTxt = Amount(boost.Transform, "BoostValue", 0f, 46f, Ui.Good, null, 0f);
        summary.BonusFromBoostObject = boost.GameObject;
        Caption(c, "BonusCaption", "bonus", -55f, 38f, Ui.Muted);
        summary.bonusRewardTxt = Amount(c, "BonusValue", -55f, 52f, EconomyUi.Coin, Ui.CoinPicture, 50f);
        // the gems of the jump belong to a landed run only
        var jumpGems = Row(success.Transform, "JumpGems", 105f - 125f, 64f, 880f);
        Caption(jumpGems.Transform, "GemsCaption", "summary_gems", 0f, 38f, Ui.Muted);
        summary.gemsAdditionalRewardTxt = Amount(jumpGems.Transform, "Value", 0f, 52f, EconomyUi.Gem, Ui.GemPicture, 54f);
        // the payout pops its card once it is fixed
        var punch = success.GameObject.AddComponent<ScalePunch>();
        punch.target = card.Transform;
        punch.strength = 0.06f;

        BuildMultiplier(p, summary);
        BuildButtons(p, summary, gm);

        gm.summaryScreen = panelRoot;
        Ui.Hide(panelRoot);

        // flying currency over everything, ending on the wallet read-outs of the menu
        var flyCanvas = Ui.Canvas("RewardFlightCanvas", sortOrder: 40).Transform;
        var wallet = managers.GetComponent<Store>(); // not awake yet while the scene is built, so no shared instance
        gm.currencyAnimation = Flight(flyCanvas, "FlyingCoins", summary.GetCoinsButton, summary.GetCoinsForVideoButton, wallet?.playerCoinsTxt, false);
        gm.gemsAnimation = Flight(flyCanvas, "FlyingGems", summary.GetCoinsButton, summary.GetCoinsForVideoButton, wallet?.playerGemsTxt, true);

        BuildReplay(canvasObj, panel.Transform, managers);

        // confetti in front of the camera after a watched video
        var confetti = managers.AddComponent<ConfettiAfterVideo>();
        confetti.gameManager = gm;
        confetti.conf1 = Confetti(camera.Transform, "Confetti1", new Vector3(-3f, 3f, 8f));
        confetti.conf2 = Confetti(camera.Transform, "Confetti2", new Vector3(3f, 3f, 8f));
        return summary;
    }

    /// <summary>The replay button on the panel and the overlay shown while the replay plays.</summary>
    private static void BuildReplay(GameObject summaryCanvas, Transform panel, GameObject managers)
    {
        var player = managers.AddComponent<ReplayPlayer>();
        player.hideWhilePlaying = summaryCanvas;
        var button = Ui.Button(panel, "Replay", "replay", new Vector2(1f, 1f), new Vector2(-180, -76), new Vector2(300, 92), Ui.PanelLight, 36f);
        button.GameObject.GetComponentInChildren<Text>()!.Color = Color.White;
        button.OnClick += player.Play;
        player.button = button.GameObject;

        var overlay = Ui.Canvas("ReplayCanvas", sortOrder: 35);
        Ui.Label(overlay.Transform, "Caption", "replay", new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(700, 100), 64f, Ui.Accent);
        // on a dark pill: white letters alone vanish over sand, snow and sky
        var pill = Ui.Rect("HintBacking", overlay.Transform, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(820, 84));
        Ui.Image(pill, new Color(0, 0, 0, 0.5f), raycast: false).CornerRadius = 42f;
        Ui.Label(pill.Transform, "Hint", "replay_hint", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 70), 40f);
        var back = Ui.Button(overlay.Transform, "Back", "replay_back", new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(360, 120), Ui.Accent, 48f);
        back.OnClick += player.Stop;
        player.overlay = overlay;
        overlay.SetActive(false);
    }

    // slots of the panel (its centre is 0; it reaches ±830)
    private const float BarY = 490f, BarWidth = 840f, MultiplierY = -228f, VideoY = -460f, FreeY = -680f;
    // the amount column of the reward card: numbers end here, their coin or gem just right of it
    private const float AmountEnd = 330f, PictureX = 385f;

    private static RectTransform Row(Transform parent, string name, float y, float height, float width = 900f) =>
        Ui.Rect(name, parent, Center, new Vector2(0, y), new Vector2(width, height));

    /// <summary>An amount on a button, measured from its amount line's top.</summary>
    private static Text Num(Transform line, string name, string text, Vector2 position, Vector2 size, float fontSize, TextAlign align, Color? color = null) =>
        Ui.Label(line, name, text, Top, position, size, fontSize, color ?? Color.White, align, localise: false);

    /// <summary>A line's caption, left in the card.</summary>
    private static Text Caption(Transform parent, string name, string key, float y, float size, Color color) =>
        Ui.Label(parent, name, key, Center, new Vector2(-220, y), new Vector2(400, size * 1.4f), size, color, TextAlign.Left);

    /// <summary>A line's amount, right in the card, with its coin or gem beside it.</summary>
    private static Text Amount(Transform parent, string name, float y, float size, Color color, string? picture, float pictureSize)
    {
        var t = Ui.Label(parent, name, "0", Center, new Vector2(AmountEnd - 170f, y), new Vector2(340, size * 1.25f), size, color, TextAlign.Right, localise: false);
        if (picture is not null) Ui.Picture(t.Transform, "Icon", picture, Center, new Vector2(PictureX - (AmountEnd - 170f), 0), pictureSize);
        return t;
    }

    /// <summary>Where the map's target lies on the bar, so a run reads as short of it or past it.</summary>
    private static void TargetMark(Transform p, float target, float barTarget)
    {
        float x = -BarWidth * 0.5f + BarWidth * MathF.Min(target / barTarget, 1f);
        var mark = Ui.Rect("TargetMark", p, Center, new Vector2(x, BarY), new Vector2(10, 92));
        Ui.Image(mark, Ui.Accent, ImageShape.Rounded, raycast: false).CornerRadius = 5f;
        var flag = Ui.Rect("TargetFlag", mark.Transform, new Vector2(0.5f, 1f), new Vector2(20, -14), new Vector2(34, 26));
        Ui.Image(flag, Ui.Accent, ImageShape.Rounded, raycast: false).CornerRadius = 6f;
        // the value under the mark, kept inside the panel when the target is near the bar's end
        float lx = Math.Clamp(x, -BarWidth * 0.5f + 60f, BarWidth * 0.5f - 60f);
        Ui.Label(p, "TargetValue", IntText.Of((int)target) + "m", Center, new Vector2(lx, BarY - 68f), new Vector2(160, 44), 34f, Ui.Accent, localise: false);
    }

    private static void BuildMultiplier(Transform p, EndScreenSummary summary)
    {
        // old look: a fixed multiplier on a coloured badge
        var old = Ui.Rect("OldMultiplier", p, Center, new Vector2(0, MultiplierY), new Vector2(360, 180));
        var badge = Ui.Image(old, EndScreenSummary.BadgeColour(3), raycast: false);
        badge.CornerRadius = 44f;
        summary.rewardVideoColoredPart = badge;
        summary.forVideoX = Ui.Label(old.Transform, "X", "x", Center, new Vector2(-95, -10), new Vector2(110, 130), 100f, localise: false);
        summary.forVideoMultiplierTxt = Ui.Label(old.Transform, "Value", "3", Center, new Vector2(55, 0), new Vector2(180, 176), 140f, localise: false);
        summary.normalOLDMultiplicator = old.GameObject;

        // speedometer look: an arrow swinging over the zones x2 … x5
        var speedo = Ui.Rect("Speedometer", p, Center, new Vector2(0, MultiplierY), new Vector2(860, 230));
        var zones = new[] { ("x2", -1f, -0.268f, Color.Hex("#f0c218")), ("x3", -0.268f, 0.328f, Color.Hex("#db4321")), ("x4", 0.328f, 0.791f, Color.Hex("#ff0000")), ("x5", 0.791f, 1f, Color.Hex("#9b18f2")) };
        var markers = new GameObject[4];
        for (int i = 0; i < zones.Length; i++)
        {
            var (name, from, to, color) = zones[i];
            float x0 = (from + 1f) * 0.5f * 800f - 400f, x1 = (to + 1f) * 0.5f * 800f - 400f;
            var z = Ui.Rect("Zone" + name, speedo.Transform, Center, new Vector2((x0 + x1) * 0.5f, 50), new Vector2(x1 - x0 - 6f, 70));
            Ui.Image(z, color, raycast: false).CornerRadius = 14f;
            var hit = Ui.Rect("Hit" + name, z.Transform, Center, Vector2.Zero, new Vector2(x1 - x0 + 14f, 90));
            Ui.Image(hit, new Color(1, 1, 1, 0.45f), raycast: false).CornerRadius = 18f;
            Ui.Label(z.Transform, "Caption", name, Center, Vector2.Zero, new Vector2(MathF.Max(60f, x1 - x0 - 10f), 64f), 44f, localise: false);
            markers[i] = hit.GameObject;
            hit.GameObject.SetActive(false);
        }
        summary.x2 = markers[0]; summary.x3 = markers[1]; summary.x4 = markers[2]; summary.x5 = markers[3];
        var arrowRt = Ui.Rect("Arrow", speedo.Transform, Center, new Vector2(0, 50), new Vector2(800, 100));
        var slider = arrowRt.GameObject.AddComponent<Slider>();
        slider.MinValue = -1f; slider.MaxValue = 1f; slider.Value = -1f;
        slider.Interactable = false;
        slider.TrackColor = Color.Clear;
        slider.HandleColor = Color.Clear;
        // the arrow is a needle standing across the zones, riding the slider's value
        var needle = Ui.Rect("Needle", arrowRt.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(26, 118));
        Ui.Image(needle, Ui.Ink, ImageShape.Rounded, raycast: false).CornerRadius = 13f;
        Ui.Image(Ui.Fill("Blade", needle.Transform, 5f), Color.White, ImageShape.Rounded, raycast: false).CornerRadius = 8f;
        var cap = Ui.Rect("Cap", needle.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(40, 40));
        Ui.Image(cap, Color.White, ImageShape.Circle, raycast: false);
        slider.OnValueChanged += v =>
        {
            summary.SpeedometerArrowMoved(v);
            float x = slider.NormalizedValue;
            needle.AnchorMin = new Vector2(x, 0.5f);
            needle.AnchorMax = new Vector2(x, 0.5f);
        };
        summary.speedometerAnimator = slider;
        var swing = speedo.GameObject.AddComponent<SpeedometerSwing>();
        swing.slider = slider;
        swing.Enabled = false;
        summary.MultiplierSpeedometerAnimator = swing;
        summary.multipliedCoinsRewardOnSpeedometer = Ui.Label(speedo.Transform, "Coins", "0", Center, new Vector2(-20, -60), new Vector2(360, 84), 66f, EconomyUi.Coin, TextAlign.Right, localise: false);
        Ui.Picture(summary.multipliedCoinsRewardOnSpeedometer.Transform, "Icon", Ui.CoinPicture, Center, new Vector2(225, 0), 64f);
        summary.newMultiplicator_Speedometer = speedo.GameObject;
        speedo.GameObject.SetActive(false);
    }

    private static void BuildButtons(Transform p, EndScreenSummary summary, GameManager gm)
    {
        var video = Ui.Button(p, "GetCoinsForVideo", "", Center, new Vector2(0, VideoY), new Vector2(820, 190), Ui.Good);
        video.OnClick += () =>
        {
            if (summary.UsesSpeedometer) summary.SetMultiplierByAnimatedSpeedometer();
            else gm.ReceiveCoinsForVideo();
        };
        var vt = video.Transform;
        // the caption on top, the amounts under it, the video mark on the left: all inside the button
        Ui.Label(vt, "Caption", "watch_video", Top, new Vector2(45, -50), new Vector2(600, 62), 48f, Ui.Ink).Outline = Color.Clear;
        var videoLine = AmountLine(vt, -95f);
        summary.coinsForVideoTxt = Num(videoLine, "Coins", "0", new Vector2(-100, -28), new Vector2(300, 72), 64f, TextAlign.Right);
        Ui.Picture(summary.coinsForVideoTxt.Transform, "Icon", Ui.CoinPicture, Center, new Vector2(185, 0), 60f);
        // white like the coins beside it: gem blue hardly shows on the green button
        summary.gemsForVideoTxt = Num(videoLine, "Gems", "", new Vector2(230, -59), new Vector2(150, 60), 54f, TextAlign.Left, Color.White);
        summary.gemsForVideoTxt.GameObject.SetActive(false);
        Ui.Picture(summary.gemsForVideoTxt.Transform, "Icon", Ui.GemPicture, Center, new Vector2(-110, 0), 56f);
        // the video mark on the button, new look or old, as remote configuration says
        var icons = video.GameObject.AddComponent<TurnOffBasedOnConfigKey>();
        var newIcon = Ui.Picture(vt, "VideoIconNew", Ui.PlayPicture, new Vector2(0f, 0.5f), new Vector2(80, 0), 92f);
        var oldIcon = Ui.Picture(vt, "VideoIconOld", Ui.PlayRoundPicture, new Vector2(0f, 0.5f), new Vector2(80, 0), 92f);
        icons.icon1 = newIcon.GameObject;
        icons.icon2 = oldIcon.GameObject;
        summary.turnOffBasedOnConfigKey = icons;
        summary.GetCoinsForVideoButton = video.GameObject;
        video.GameObject.SetActive(false);

        var free = Ui.Rect("GetCoins", p, Center, new Vector2(0, FreeY), new Vector2(820, 170));
        summary.GetCoinsButton = free.GameObject;
        var big = Ui.Button(free.Transform, "Big", "", Center, Vector2.Zero, new Vector2(820, 170), Ui.Accent);
        big.OnClick += gm.ReceiveCoinsForFree;
        Ui.Label(big.Transform, "Caption", "collect", new Vector2(0f, 0.5f), new Vector2(210, 0), new Vector2(360, 80), 52f, Ui.Ink).Outline = Color.Clear;
        var bigLine = AmountLine(big.Transform, 0f);
        summary.coinsForFreeTxt = Num(bigLine, "Coins", "0", new Vector2(140, -85), new Vector2(300, 72), 62f, TextAlign.Right, Ui.Ink);
        summary.coinsForFreeTxt.Outline = Color.Clear; // dark on the light button
        Ui.Picture(summary.coinsForFreeTxt.Transform, "Icon", Ui.CoinPicture, Center, new Vector2(195, 0), 60f);
        summary.gemsForFreeTxt = Num(bigLine, "Gems", "", new Vector2(140, -48), new Vector2(300, 60), 50f, TextAlign.Right, Ui.Ink);
        summary.gemsForFreeTxt.Outline = Color.Clear;
        summary.gemsForFreeTxt.GameObject.SetActive(false);
        Ui.Picture(summary.gemsForFreeTxt.Transform, "Icon", Ui.GemPicture, Center, new Vector2(185, 0), 48f);
        summary.getCoinsBigVer = big.GameObject;

        var small = Ui.Button(free.Transform, "Small", "", Center, Vector2.Zero, new Vector2(540, 170), Ui.PanelLight);
        small.OnClick += gm.ReceiveCoinsForFree;
        Ui.Label(small.Transform, "Caption", "no_thanks", Top, new Vector2(0, -36), new Vector2(500, 48), 42f).Outline = Color.Clear;
        var smallLine = AmountLine(small.Transform, 10f);
        summary.coinsForFreeTxt2 = Num(smallLine, "Coins", "0", new Vector2(-30, -100), new Vector2(240, 58), 50f, TextAlign.Right);
        Ui.Picture(summary.coinsForFreeTxt2.Transform, "Icon", Ui.CoinPicture, Center, new Vector2(150, 0), 50f);
        summary.gemsForFreeSmallTxt = Num(smallLine, "Gems", "", new Vector2(215, -141), new Vector2(90, 56), 44f, TextAlign.Left, EconomyUi.Gem);
        summary.gemsForFreeSmallTxt.GameObject.SetActive(false);
        Ui.Picture(summary.gemsForFreeSmallTxt.Transform, "Icon", Ui.GemPicture, Center, new Vector2(-72, 0), 44f);
        summary.getCoinsSmallVer = small.GameObject;
        free.GameObject.SetActive(false);
    }

    /// <summary>
    /// The frame an amount line's heights are measured in: its top edge, lifted or lowered from the button's top,
    /// so the heights the gem lines move the amounts to land inside the button.
    /// </summary>
    private static Transform AmountLine(Transform button, float fromTop) =>
        Ui.Rect("AmountLine", button, Top, new Vector2(0, fromTop), new Vector2(0, 0), new Vector2(0.5f, 1f)).Transform;

    private static CurrencyAnimation Flight(Transform canvas, string name, GameObject? noVideo, GameObject? video, Text? end, bool gems)
    {
        var rt = Ui.Fill(name, canvas);
        var anim = rt.GameObject.AddComponent<CurrencyAnimation>();
        anim.useGems = gems;
        anim.noVideoPostion = noVideo?.GetComponent<RectTransform>();
        anim.videoPosition = video?.GetComponent<RectTransform>();
        anim.coinsEnd = end?.GameObject.GetComponent<RectTransform>();
        return anim;
    }

    private static ParticleEmitter Confetti(Transform parent, string name, Vector3 localPos)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        var e = go.AddComponent<ParticleEmitter>();
        e.MaxParticles = 200;
        e.EmissionRate = 90f;
        e.Duration = 2f;
        e.Lifetime = 2.2f;
        e.StartSpeed = 4f;
        e.SpreadAngle = 60f;
        e.StartSize = 0.18f;
        e.EndSize = 0.12f;
        e.GravityModifier = 0.25f;
        e.Palette = new[] { Ui.Accent, Ui.Good, EconomyUi.Gem, Ui.Danger, Color.White };
        e.Flakes = true;
        go.SetActive(false);
        return e;
    }
}
