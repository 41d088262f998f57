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

        var hint = Ui.Label(canvas, "SteeringHint", "steer_hint", new Vector2(0.5f, 0f), new Vector2(0, 470), new Vector2(700, 100), 64f, Ui.Accent);
        hint.GameObject.SetActive(false);

        var panelRoot = Ui.Fill("SummaryScreen", canvas);
        Ui.Image(panelRoot, new Color(0, 0, 0, 0.45f), ImageShape.Rectangle); // takes the presses under the panel
        var panel = Ui.Rect("SummaryPanel", panelRoot.Transform, Center, new Vector2(0, -20), new Vector2(980, 1640));
        Ui.Image(panel, Ui.Panel.WithAlpha(1f), raycast: false).CornerRadius = 48f; // opaque: the menu's strip lies behind it
        var p = panel.Transform;

        var summary = managers.AddComponent<EndScreenSummary>();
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

        // groups are rows of their own, so a punch scales a row about its centre and nothing moves across the panel
        var success = Row(p, "Success", 690f, 90f);
        var failure = Row(p, "Failure", 690f, 90f);
        Ui.Label(success.Transform, "Title", "distance", Center, Vector2.Zero, new Vector2(900, 90), 60f, Ui.Accent);
        Ui.Label(failure.Transform, "Title", "failed", Center, Vector2.Zero, new Vector2(900, 90), 60f, Ui.Danger);
        success.GameObject.AddComponent<ScalePunch>();
        summary.success = success.GameObject;
        summary.failure = failure.GameObject;
        // a failed start pays nothing and offers no collect: this is the way back to the menu
        var retry = Ui.Button(failure.Transform, "TryAgain", "try_again", Center, new Vector2(0, -1050), new Vector2(520, 150), Ui.Accent, 56f);
        retry.OnClick += gm.RestartAfterFailedStart;
        failure.GameObject.SetActive(false);

        summary.CurrentScoreTxt = Ui.Label(p, "CurrentScore", "0", Center, new Vector2(0, 570), new Vector2(900, 140), 120f, localise: false);

        // the distance bar with its marker
        var bar = Ui.Rect("DistanceBar", p, Center, new Vector2(0, 440), new Vector2(820, 46));
        Ui.Image(bar, new Color(0, 0, 0, 0.45f), raycast: false).CornerRadius = 23f;
        var fill = Ui.Fill("Fill", bar.Transform);
        var fillImage = Ui.Image(fill, Ui.Good, ImageShape.Rounded, raycast: false);
        fillImage.CornerRadius = 23f;
        fillImage.FillAmount = 0f;
        summary.fillImage = fillImage;
        var marker = Ui.Rect("DistanceIcon", bar.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        Ui.Image(marker, Color.White, ImageShape.Circle, raycast: false);
        summary.DistanceIcon = marker;
        if (target > 0f && summary.targetVal > 0f)
        {
            // where the map's target lies on the bar, so a run reads as short of it or past it
            float x = -410f + 820f * MathF.Min(target / summary.targetVal, 1f);
            var mark = Ui.Rect("TargetMark", p, Center, new Vector2(x, 440), new Vector2(10, 86));
            Ui.Image(mark, Ui.Accent, ImageShape.Rectangle, raycast: false);
            Ui.Label(p, "TargetValue", IntText.Of((int)target) + "m", Center, new Vector2(x, 396), new Vector2(200, 40), 32f, Ui.Accent, localise: false);
        }

        var best = Row(p, "HighScore", 340f, 90f);
        Ui.Label(best.Transform, "BestCaption", "best", Center, new Vector2(-200, 0), new Vector2(380, 80), 52f, null, TextAlign.Right);
        summary.HighScoreTxt = Ui.Label(best.Transform, "BestValue", "0.00m", Center, new Vector2(200, 0), new Vector2(380, 80), 56f, null, TextAlign.Left, localise: false);
        summary.HighScoreGameObject = best.GameObject;
        var record = Row(p, "NewHighScore", 340f, 90f);
        Ui.Label(record.Transform, "RecordCaption", "new_record", Center, new Vector2(-200, 0), new Vector2(380, 80), 52f, Ui.Accent, TextAlign.Right);
        summary.NewHighScoreTxt = Ui.Label(record.Transform, "RecordValue", "0.00m", Center, new Vector2(200, 0), new Vector2(380, 80), 56f, Ui.Accent, TextAlign.Left, localise: false);
        record.GameObject.AddComponent<ScalePunch>();
        summary.NewHighScoreGameObject = record.GameObject;
        record.GameObject.SetActive(false);

        Ui.Label(p, "RewardCaption", "reward", Center, new Vector2(-200, 220), new Vector2(380, 80), 52f, null, TextAlign.Right);
        summary.rewardTxt = Ui.Label(p, "RewardValue", "0", Center, new Vector2(200, 220), new Vector2(380, 90), 64f, EconomyUi.Coin, TextAlign.Left, localise: false);
        var boost = Row(p, "BonusFromBoost", 120f, 80f);
        Ui.Label(boost.Transform, "BoostCaption", "upgrade_coin_bonus", Center, new Vector2(-200, 0), new Vector2(380, 70), 44f, null, TextAlign.Right);
        summary.bonusFromBoostTxt = Ui.Label(boost.Transform, "BoostValue", "+10%", Center, new Vector2(200, 0), new Vector2(380, 70), 50f, Ui.Good, TextAlign.Left, localise: false);
        summary.BonusFromBoostObject = boost.GameObject;
        Ui.Label(p, "BonusCaption", "bonus", Center, new Vector2(-200, 20), new Vector2(380, 80), 52f, null, TextAlign.Right);
        summary.bonusRewardTxt = Ui.Label(p, "BonusValue", "0", Center, new Vector2(200, 20), new Vector2(380, 90), 64f, EconomyUi.Coin, TextAlign.Left, localise: false);

        var jumpGems = Ui.Rect("JumpGems", p, Center, new Vector2(0, -90), new Vector2(400, 90));
        var gemIcon = Ui.Rect("GemIcon", jumpGems.Transform, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(60, 60));
        Ui.Image(gemIcon, EconomyUi.Gem, ImageShape.Rounded, raycast: false).CornerRadius = 12f;
        summary.gemsAdditionalRewardTxt = Ui.Label(jumpGems.Transform, "Value", "+0", Center, new Vector2(40, 0), new Vector2(280, 80), 60f, EconomyUi.Gem, localise: false);

        BuildMultiplier(p, summary);
        BuildButtons(p, summary, gm);

        gm.summaryScreen = panelRoot;
        Ui.Hide(panelRoot);

        // flying currency over everything, ending on the wallet read-outs of the menu
        var flyCanvas = Ui.Canvas("RewardFlightCanvas", sortOrder: 40).Transform;
        var wallet = managers.GetComponent<Store>(); // not awake yet while the scene is built, so no shared instance
        gm.currencyAnimation = Flight(flyCanvas, "FlyingCoins", summary.GetCoinsButton, summary.GetCoinsForVideoButton, wallet?.playerCoinsTxt, EconomyUi.Coin, false);
        gm.gemsAnimation = Flight(flyCanvas, "FlyingGems", summary.GetCoinsButton, summary.GetCoinsForVideoButton, wallet?.playerGemsTxt, EconomyUi.Gem, true);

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
        var button = Ui.Button(panel, "Replay", "replay", new Vector2(1f, 1f), new Vector2(-150, -70), new Vector2(240, 96), Ui.PanelLight, 38f);
        button.GameObject.GetComponentInChildren<Text>()!.Color = Color.White;
        button.OnClick += player.Play;
        player.button = button.GameObject;

        var overlay = Ui.Canvas("ReplayCanvas", sortOrder: 35);
        Ui.Label(overlay.Transform, "Caption", "replay", new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(700, 100), 64f, Ui.Accent);
        Ui.Label(overlay.Transform, "Hint", "replay_hint", new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(900, 70), 40f);
        var back = Ui.Button(overlay.Transform, "Back", "replay_back", new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(360, 120), Ui.Accent, 48f);
        back.OnClick += player.Stop;
        player.overlay = overlay;
        overlay.SetActive(false);
    }

    private static RectTransform Row(Transform parent, string name, float y, float height) =>
        Ui.Rect(name, parent, Center, new Vector2(0, y), new Vector2(900, height));

    private static void BuildMultiplier(Transform p, EndScreenSummary summary)
    {
        // old look: a fixed multiplier on a coloured badge
        var old = Ui.Rect("OldMultiplier", p, Center, new Vector2(0, -260), new Vector2(340, 200));
        var badge = Ui.Image(old, EndScreenSummary.BadgeColour(3), raycast: false);
        badge.CornerRadius = 40f;
        summary.rewardVideoColoredPart = badge;
        summary.forVideoX = Ui.Label(old.Transform, "X", "x", Center, new Vector2(-90, -10), new Vector2(120, 140), 100f, localise: false);
        summary.forVideoMultiplierTxt = Ui.Label(old.Transform, "Value", "3", Center, new Vector2(50, 0), new Vector2(200, 190), 140f, localise: false);
        summary.normalOLDMultiplicator = old.GameObject;

        // speedometer look: an arrow swinging over the zones x2 … x5
        var speedo = Ui.Rect("Speedometer", p, Center, new Vector2(0, -260), new Vector2(860, 220));
        var zones = new[] { ("x2", -1f, -0.268f, Color.Hex("#f0c218")), ("x3", -0.268f, 0.328f, Color.Hex("#db4321")), ("x4", 0.328f, 0.791f, Color.Hex("#ff0000")), ("x5", 0.791f, 1f, Color.Hex("#9b18f2")) };
        var markers = new GameObject[4];
        for (int i = 0; i < zones.Length; i++)
        {
            var (name, from, to, color) = zones[i];
            float x0 = (from + 1f) * 0.5f * 800f - 400f, x1 = (to + 1f) * 0.5f * 800f - 400f;
            var z = Ui.Rect("Zone" + name, speedo.Transform, Center, new Vector2((x0 + x1) * 0.5f, 50), new Vector2(x1 - x0 - 6f, 70));
            Ui.Image(z, color, raycast: false).CornerRadius = 14f;
            Ui.Label(z.Transform, "Caption", name, Center, Vector2.Zero, new Vector2(MathF.Max(60f, x1 - x0 - 10f), 64f), 44f, localise: false);
            var hit = Ui.Rect("Hit" + name, z.Transform, Center, Vector2.Zero, new Vector2(x1 - x0 + 14f, 90));
            Ui.Image(hit, new Color(1, 1, 1, 0.45f), raycast: false).CornerRadius = 18f;
            markers[i] = hit.GameObject;
            hit.GameObject.SetActive(false);
        }
        summary.x2 = markers[0]; summary.x3 = markers[1]; summary.x4 = markers[2]; summary.x5 = markers[3];
        var arrowRt = Ui.Rect("Arrow", speedo.Transform, Center, new Vector2(0, 50), new Vector2(800, 100));
        var slider = arrowRt.GameObject.AddComponent<Slider>();
        slider.MinValue = -1f; slider.MaxValue = 1f; slider.Value = -1f;
        slider.Interactable = false;
        slider.TrackColor = Color.Clear;
        slider.HandleColor = Color.White;
        summary.speedometerAnimator = slider;
        var swing = speedo.GameObject.AddComponent<SpeedometerSwing>();
        swing.slider = slider;
        swing.Enabled = false;
        summary.MultiplierSpeedometerAnimator = swing;
        var coinIcon = Ui.Rect("CoinIcon", speedo.Transform, Center, new Vector2(-140, -55), new Vector2(56, 56));
        Ui.Image(coinIcon, EconomyUi.Coin, ImageShape.Circle, raycast: false);
        summary.multipliedCoinsRewardOnSpeedometer = Ui.Label(speedo.Transform, "Coins", "0", Center, new Vector2(60, -55), new Vector2(320, 80), 60f, EconomyUi.Coin, localise: false);
        summary.newMultiplicator_Speedometer = speedo.GameObject;
        speedo.GameObject.SetActive(false);
    }

    private static void BuildButtons(Transform p, EndScreenSummary summary, GameManager gm)
    {
        var video = Ui.Button(p, "GetCoinsForVideo", "", Center, new Vector2(0, -500), new Vector2(780, 200), Ui.Good);
        video.OnClick += () =>
        {
            if (summary.UsesSpeedometer) summary.SetMultiplierByAnimatedSpeedometer();
            else gm.ReceiveCoinsForVideo();
        };
        var vt = video.Transform;
        Ui.Label(vt, "Caption", "watch_video", Top, new Vector2(0, -115), new Vector2(740, 70), 50f, Ui.Ink).Outline = Color.Clear;
        summary.coinsForVideoTxt = Ui.Label(vt, "Coins", "0", Top, new Vector2(-80, -28), new Vector2(420, 70), 62f, localise: false);
        summary.gemsForVideoTxt = Ui.Label(vt, "Gems", "", Top, new Vector2(250, -59), new Vector2(220, 70), 54f, EconomyUi.Gem, localise: false);
        summary.gemsForVideoTxt.GameObject.SetActive(false);
        Icon(summary.gemsForVideoTxt.Transform, new Vector2(-60, 0), EconomyUi.Gem, ImageShape.Rounded, 40f);
        // the video mark on the button, new look or old, as remote configuration says
        var icons = video.GameObject.AddComponent<TurnOffBasedOnConfigKey>();
        var newIcon = Ui.Rect("VideoIconNew", vt, new Vector2(0f, 0.5f), new Vector2(70, -10), new Vector2(70, 56));
        Ui.Image(newIcon, Color.White, ImageShape.Rounded, raycast: false).CornerRadius = 14f;
        Ui.Label(newIcon.Transform, "Play", ">", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 50), 40f, Ui.Good, localise: false).Outline = Color.Clear;
        var oldIcon = Ui.Rect("VideoIconOld", vt, new Vector2(0f, 0.5f), new Vector2(70, -10), new Vector2(60, 60));
        Ui.Image(oldIcon, Color.White, ImageShape.Circle, raycast: false);
        icons.icon1 = newIcon.GameObject;
        icons.icon2 = oldIcon.GameObject;
        summary.turnOffBasedOnConfigKey = icons;
        summary.GetCoinsForVideoButton = video.GameObject;
        video.GameObject.SetActive(false);

        var free = Ui.Rect("GetCoins", p, Center, new Vector2(0, -690), new Vector2(780, 190));
        summary.GetCoinsButton = free.GameObject;
        var big = Ui.Button(free.Transform, "Big", "", Center, Vector2.Zero, new Vector2(780, 190), Ui.Accent);
        big.OnClick += gm.ReceiveCoinsForFree;
        Ui.Label(big.Transform, "Caption", "collect", Top, new Vector2(-170, -60), new Vector2(360, 70), 48f, Ui.Ink).Outline = Color.Clear;
        summary.coinsForFreeTxt = Ui.Label(big.Transform, "Coins", "0", Top, new Vector2(150, -85), new Vector2(300, 70), 60f, localise: false);
        summary.gemsForFreeTxt = Ui.Label(big.Transform, "Gems", "", Top, new Vector2(150, -40), new Vector2(300, 60), 48f, EconomyUi.Gem, localise: false);
        summary.gemsForFreeTxt.GameObject.SetActive(false);
        Icon(summary.coinsForFreeTxt.Transform, new Vector2(-120, 0), EconomyUi.Coin, ImageShape.Circle, 44f);
        summary.getCoinsBigVer = big.GameObject;

        var small = Ui.Button(free.Transform, "Small", "", Center, new Vector2(0, -10), new Vector2(460, 150), Ui.PanelLight);
        small.OnClick += gm.ReceiveCoinsForFree;
        Ui.Label(small.Transform, "Caption", "no_thanks", Top, new Vector2(0, -40), new Vector2(440, 60), 44f).Outline = Color.Clear;
        summary.coinsForFreeTxt2 = Ui.Label(small.Transform, "Coins", "0", Top, new Vector2(-60, -100), new Vector2(260, 60), 48f, localise: false);
        summary.gemsForFreeSmallTxt = Ui.Label(small.Transform, "Gems", "", Top, new Vector2(140, -100), new Vector2(150, 60), 40f, EconomyUi.Gem, localise: false);
        summary.gemsForFreeSmallTxt.GameObject.SetActive(false);
        Icon(summary.coinsForFreeTxt2.Transform, new Vector2(-110, 0), EconomyUi.Coin, ImageShape.Circle, 34f);
        Icon(summary.gemsForFreeSmallTxt.Transform, new Vector2(-45, 0), EconomyUi.Gem, ImageShape.Rounded, 30f);
        summary.getCoinsSmallVer = small.GameObject;
        free.GameObject.SetActive(false);
    }

    /// <summary>A small coin or gem mark beside an amount (a child of the amount, so it shows and hides with it).</summary>
    private static void Icon(Transform amount, Vector2 position, Color color, ImageShape shape, float size)
    {
        var rt = Ui.Rect("Icon", amount, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        Ui.Image(rt, color, shape, raycast: false).CornerRadius = size * 0.25f;
    }

    private static CurrencyAnimation Flight(Transform canvas, string name, GameObject? noVideo, GameObject? video, Text? end, Color color, bool gems)
    {
        var rt = Ui.Fill(name, canvas);
        var anim = rt.GameObject.AddComponent<CurrencyAnimation>();
        anim.useGems = gems;
        anim.particleColor = color;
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
        go.SetActive(false);
        return e;
    }
}
