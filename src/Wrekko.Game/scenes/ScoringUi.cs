/*
 * Creates the DistanceManager of a map scene and fills in what it scores with and shows. Build
 * works in two halves: first the canvas with the readout, banner and reward popups, then objects
 * under the course root, which are the distance origin, record flag, fireworks and finish
 * particles. The scorer, the animations and the PopupPlacer share these objects by reference, so
 * arrays that describe the same items must keep matching indices. Burst supplies the common
 * particle settings that Build then adjusts.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scenes;

/// <summary>The scorer of a map scene with its read-out, banner, popups, record flag, fireworks and finish particles.</summary>
public static class ScoringUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static DistanceManager Build(MapDefinition map, int mapIndex, GameManager gm, CourseBuilder.Course course, Camera camera, GameObject managers, EndScreenSummary summary, Transform? dummy = null, RectTransform? keepClearOf = null)
    {
        var canvas = Ui.Canvas("ScoringCanvas", sortOrder: 20).Transform;
        var dm = managers.AddComponent<DistanceManager>();
        dm.gameManagerInstance = gm;
        dm.endScreenSummary = summary;
        dm.ragDollTransform = dummy;
        dm.mainCamera = camera;
        dm.mapTargetDistance = (int)map.Target;
        // Half, full and one and a half times the target, with the casts dropping fractions: a
        // target of 75 gives 37, 75 and 112. The fireworks below use the same indices.
        dm.milestones = new[] { (int)(map.Target * 0.5f), (int)map.Target, (int)(map.Target * 1.5f) };
        var tuning = map.Tuning;
        dm.bronzeRew = tuning.BronzeReward;
        dm.silverRew = tuning.SilverReward;
        dm.goldRew = tuning.GoldReward;
        dm.rewardBonusForBeatHighscore = tuning.BeatHighscoreBonus;
        dm.rewardBonusForPersonalBest = tuning.PersonalBestBonus;

        // live distance, under the wallet bar; shown while the dummy flies and settles
        var readout = Ui.Rect("DistanceReadout", canvas, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(520, 120));
        Ui.Image(readout, new Color(0, 0, 0, 0.4f), raycast: false).CornerRadius = 40f;
        dm.scoreTxt = Ui.Label(readout.Transform, "DistanceText", "0.00m", Center, Vector2.Zero, new Vector2(480, 110), 84f, localise: false);
        gm.distanceUIToTurnOff = readout.GameObject;
        readout.GameObject.SetActive(false);
        // The toggle sits on the canvas, not on the readout it switches, so it stays active while
        // the readout is off.
        var toggle = canvas.GameObject.AddComponent<DistanceReadoutToggle>();
        toggle.readout = readout.GameObject;
        toggle.gameManager = gm;

        // the big-event banner: compact, so it never takes a third of the screen
        var banner = Ui.Rect("BigEventBanner", canvas, Center, new Vector2(0, 430), new Vector2(600, 164));
        Ui.Image(banner, Ui.Panel, raycast: false).CornerRadius = 30f;
        // One Animator is shared by the pop animation and the scorer; giving either a different
        // instance would break the link between them.
        var bannerAnim = banner.GameObject.AddComponent<Animator>();
        banner.GameObject.AddComponent<RewardPopAnimation>().animator = bannerAnim;
        banner.GameObject.GetComponent<RewardPopAnimation>()!.hold = 1f;
        dm.textAnimator = bannerAnim;
        var caption = Ui.Label(banner.Transform, "BigEventCaption", "new_highscore", Center, new Vector2(0, 34), new Vector2(570, 70), 54f, Ui.Accent);
        // The caption is handed over as a LocalisedLabel because it shows a translated key, while
        // the coins line below is a raw label that starts empty.
        dm.BigEventTextCommunicate = caption.GetComponent<LocalisedLabel>();
        dm.BigEventRew = Ui.Label(banner.Transform, "BigEventCoins", "", Center, new Vector2(0, -38), new Vector2(500, 60), 48f, EconomyUi.Coin, localise: false);

        // small popups used in turn; where they go is the placer's choice, away from the dummy
        dm.rewardEvents = new RewardEvent?[3];
        // Slot 0 is the banner and popup i goes to slot i + 1, hence four slots for three popups.
        // Changing the number of popups means changing this size, the rewardEvents size and the
        // loop bound together.
        var placed = new RectTransform?[4];
        placed[0] = banner;
        for (int i = 0; i < 3; i++)
        {
            // Starting heights are 150, -20 and -190: steps of 170 for popups 116 tall, which
            // leaves 54 between neighbours until the placer moves them.
            var r = Ui.Rect("RewardPopup" + i, canvas, new Vector2(1f, 0.5f), new Vector2(-250, 150 - i * 170), new Vector2(380, 116));
            Ui.Image(r, new Color(0.15f, 0.2f, 0.3f, 0.9f), raycast: false).CornerRadius = 26f;
            var anim = r.GameObject.AddComponent<Animator>();
            r.GameObject.AddComponent<RewardPopAnimation>().animator = anim;
            r.GameObject.GetComponent<RewardPopAnimation>()!.hold = 0.9f;
            var ev = r.GameObject.AddComponent<RewardEvent>();
            ev.animator = anim;
            ev.caption = Ui.Label(r.Transform, "Caption", "bounced", Center, new Vector2(0, 24), new Vector2(360, 56), 40f).GetComponent<LocalisedLabel>();
            ev.coinsTxt = Ui.Label(r.Transform, "Coins", "", Center, new Vector2(0, -30), new Vector2(340, 50), 40f, EconomyUi.Coin, localise: false);
            dm.rewardEvents[i] = ev;
            placed[i + 1] = r;
        }
        var placer = canvas.GameObject.AddComponent<PopupPlacer>();
        placer.camera = camera;
        placer.dummy = dummy;
        placer.items = placed;
        placer.keepClearOf = keepClearOf;
        // and the hint keeps under them in turn
        if (keepClearOf?.GameObject.GetComponentInParent<SteeringHintPlacer>() is { } hintPlacer) hintPlacer.popups = placer;
        // This and the next one are bare rectangles without image or text, so they give the scorer
        // a transform and draw nothing themselves.
        dm.milestoneInfo = Ui.Rect("MilestoneInfo", canvas, Center, Vector2.Zero, new Vector2(10, 10));
        dm.bonusRew = Ui.Rect("BonusRew", canvas, Center, Vector2.Zero, new Vector2(10, 10));

        // on the course: the start of distances, the record flag, milestone fireworks and the finish particles
        var root = course.Root.Transform;
        var start = new GameObject("DistanceStart", root);
        // Distance zero is the end of the ramp, not the course origin. The fireworks add their
        // milestone to the same RampEndZ, so the two must change together.
        start.Transform.LocalPosition = new Vector3(0, 0, map.Base.RampEndZ);
        dm.startingPos = start.Transform;
        var flag = new GameObject("HighScoreFlag", root);
        Prims.Shape(flag.Transform, "FlagPole", PrimitiveShape.Cylinder, new Vector3(6f, 2.5f, 0), new Vector3(0.12f, 2.5f, 0.12f), Color.Hex("#f8f9fa"));
        // The cloth is 1.4 wide and centred at 6.7, so it spans 6.0 to 7.4 and starts on the
        // pole's centre line at x = 6.
        Prims.Box(flag.Transform, "FlagCloth", new Vector3(6.7f, 4.4f, 0), new Vector3(1.4f, 0.9f, 0.05f), Ui.Accent);
        dm.highScoreFlag = flag.Transform;
        dm.highScoreFlagLevel = map.Base.FieldLevel;
        // Repeats the pole's sideways offset within the flag object; moving the pole means
        // changing this too.
        dm.highScoreFlagFoot = new Vector3(6f, 0, 0);
        flag.Transform.LocalPosition = new Vector3(0, 0, map.Base.RampEndZ);
        flag.SetActive(false); // until there is a record to mark

        dm.milestonesFireworks = new GameObject?[dm.milestones.Length];
        for (int i = 0; i < dm.milestones.Length; i++)
        {
            var fw = new GameObject("MilestoneFirework" + i, root);
            // With a target of 100 the three fireworks stand 50, 100 and 150 past the ramp's end,
            // 9 above the field level.
            fw.Transform.LocalPosition = new Vector3(0, map.Base.FieldLevel + 9f, map.Base.RampEndZ + dm.milestones[i]);
            // Bronze, silver, then gold; any index past the second would also be gold.
            var e = Burst(fw, i == 0 ? Color.Hex("#cd7f32") : i == 1 ? Color.Hex("#c0c0c0") : Color.Hex("#ffd700"));
            e.StartSpeed = 9f;
            dm.milestonesFireworks[i] = fw;
        }
        var finish = new GameObject("FinishParticles", root);
        finish.Transform.LocalPosition = new Vector3(0, map.Base.FieldLevel + 1f, map.Base.RampEndZ);
        var fe = Burst(finish, Ui.Accent);
        // a low fountain over the dummy, seen whole from the stop view a few metres off, never thrown at the lens
        fe.Direction = Vector3.UnitY;
        // These assignments replace values Burst has just set, so they must come after the call.
        // The spread narrows from 180 to 30.
        fe.SpreadAngle = 30f;
        fe.StartSpeed = 5f;
        fe.StartSize = 0.26f;
        fe.EndSize = 0.08f;
        fe.Palette = new[] { Ui.Accent, Ui.Good, EconomyUi.Gem, Ui.Danger };
        fe.Flakes = true;
        dm.finishParticles = finish.Transform;
        finish.SetActive(false);
        return dm;
    }

    /// <summary>
    /// Adds an emitter with the shared firework look and returns it for further changes. A rate of
    /// 120 over 1.2 seconds makes about 144 particles, which stays under the cap of 160 even though
    /// the 1.6 second lifetime lets them all be alive together.
    /// </summary>
    private static ParticleEmitter Burst(GameObject go, Color color)
    {
        var e = go.AddComponent<ParticleEmitter>();
        e.MaxParticles = 160;
        e.EmissionRate = 120f;
        e.Duration = 1.2f;
        e.Lifetime = 1.6f;
        e.StartSpeed = 7f;
        e.SpreadAngle = 180f;
        e.StartSize = 0.45f;
        e.EndSize = 0.1f;
        e.StartColor = color;
        // Keeps the colour and takes only the alpha to zero, so particles fade out without
        // changing hue.
        e.EndColor = color.WithAlpha(0f);
        e.GravityModifier = 0.4f;
        e.Drag = 0.6f;
        return e;
    }
}
