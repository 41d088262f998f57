/*
 * Builds both arrow forms under one root that fills the canvas, and wires them to a single
 * ArrowBoostOnTap, which Build returns. Form makes what the two share (tap area, hint, slider with
 * its swing, arrow, feedback) and takes a callback for the background that differs. Both forms
 * start inactive. The tap-to-play label belongs to the menu, so it is joined in a separate call to
 * WireTapToPlay.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

/// <summary>Builds the start-boost arrow in its two forms: the bar and the speedometer.</summary>
public static class ArrowUi
{
    /// <summary>Hands the arrow the menu's tap-to-play label, once the menu has built it.</summary>
    public static void WireTapToPlay(ArrowBoostOnTap holder, GameManager gm)
    {
        // Both fields become null if tapToPlayObj is not set yet, so the order of calls matters:
        // menu first, then this.
        holder.tapToPlayRect = gm.tapToPlayObj?.GetComponent<RectTransform>();
        holder.taptoPlayLabel = gm.tapToPlayObj?.GetComponent<Text>();
    }

    public static ArrowBoostOnTap Build(Transform canvas, GameManager gm)
    {
        var root = Ui.Fill("ArrowBoost", canvas);
        var holder = root.GameObject.AddComponent<ArrowBoostOnTap>();
        holder.tapToPlayPosLow = new Vector2(0, -120);
        // over the bar, under the cannon card's foot
        holder.tapToPlayPosHigh = new Vector2(0, 200);
        holder.highPos = new Vector2(0, 140);
        holder.LowPos = new Vector2(0, -260);

        // the bar: red at the ends, yellow, then a narrow green centre
        var (bar, barReaction) = Form(root.Transform, "BoostBar", rotating: false, background: t =>
        {
            // Widest first, as each narrower band covers the middle of the one before. What stays
            // visible on each side is 50 of red, (820 - 720) / 2, then 260 of yellow and 83 of
            // light green around the 34 wide centre.
            Band(t, 820, Color.Hex("#e63946"));
            Band(t, 720, Color.Hex("#ffd60a"));
            Band(t, 200, Color.Hex("#9ef01a"));
            Band(t, 34, Color.Hex("#38b000"));
        });
        // high enough that its hint line stays clear of the dummy's head on every window shape
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 40);
        holder.boostBar = bar;
        holder.bar = barReaction;

        var (meter, meterReaction) = Form(root.Transform, "BoostTachometer", rotating: true, background: t =>
        {
            var dial = Ui.Rect("Dial", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
            Ui.Image(dial, new Color(0, 0, 0, 0.45f), ImageShape.Circle, raycast: false);
            var green = Ui.Rect("Sweet", t, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(60, 60));
            Ui.Image(green, Color.Hex("#9ef01a"), ImageShape.Circle, raycast: false);
        });
        holder.boostTachometer = meter;
        holder.boostTachometerTransform = meter.GetComponent<RectTransform>();
        holder.tachometer = meterReaction;

        // a plain play button when no arrow is used: the whole screen takes the tap, this shows where to
        var play = Ui.Rect("PlayButton", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -120), Vector2.Zero);
        Ui.Label(play.Transform, "Prompt", "tap_to_play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 110), 72f);
        holder.PlayButton = play.GameObject;
        return holder;
    }

    private static void Band(Transform bar, float width, Color c)
    {
        var rt = Ui.Rect("Band" + width, bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 56));
        Ui.Image(rt, c, raycast: false).CornerRadius = 28f;
    }

    private static (GameObject form, ArrowBoostMoveTapReaction reaction) Form(Transform parent, string name, bool rotating, Action<Transform> background)
    {
        var form = Ui.Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 120));
        // a press anywhere takes the tap while the arrow swings
        var tap = Ui.Rect("TapArea", form.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1300));
        // Invisible, but unlike the decorative images it does not opt out of raycasts, which gives
        // the button its area. At 1080 by 1300 it reaches far beyond the 840 by 120 form.
        Ui.Image(tap, Color.Clear, ImageShape.Rectangle);
        var button = tap.GameObject.AddComponent<Button>();

        // Drawn before the hint, arrow and feedback are added, so the background comes first among
        // the visible children and does not cover them.
        background(form.Transform);
        Ui.Label(form.Transform, "Hint", "hold_to_boost", new Vector2(0.5f, 0.5f), new Vector2(0, rotating ? -250 : -95), new Vector2(900, 70), 44f);
        var sliderRt = Ui.Rect("Value", form.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        // The slider has no size and no image; it only carries the value that the swing and the
        // reaction share, from -1 to 1 with 0 in the middle.
        slider.MinValue = -1f;
        slider.MaxValue = 1f;
        var swing = sliderRt.GameObject.AddComponent<SliderSwing>();
        swing.slider = slider;

        var arrow = Ui.Rect("Arrow", form.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, rotating ? new Vector2(24, 190) : new Vector2(34, 120));
        Ui.Image(arrow, Color.White, raycast: false).CornerRadius = 12f;
        // The pivot moves to the arrow's foot, so it turns about the dial's centre like a needle.
        // Upright, its 190 length ends inside the green spot, which spans heights 140 to 200.
        if (rotating) arrow.Pivot = new Vector2(0.5f, 0f);

        var perfect = Ui.Label(form.Transform, "Perfect", "perfect", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(700, 120), 96f, Color.Hex("#9ef01a"));
        var normalRt = Ui.Rect("Feedback", form.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(90, 90));
        var normalImage = Ui.Image(normalRt, Color.White, ImageShape.Circle, raycast: false);

        var reaction = form.GameObject.AddComponent<ArrowBoostMoveTapReaction>();
        reaction.slider = slider;
        reaction.arrow = arrow;
        reaction.isRotating = rotating;
        // Taken as a distance along the bar, 390 keeps the arrow on it: with half its width of 34
        // added it reaches 407, just inside the red band's half width of 410.
        reaction.maxOffset = rotating ? 80f : 390f;
        reaction.arrowAnimator = swing;
        reaction.perfectObjects = new[] { perfect.GetComponent<RectTransform>() };
        reaction.normalObject = normalRt;
        reaction.normalObjectImage = normalImage;
        // Bound to the press and not to a full click, so the tap counts where the arrow is when
        // the finger goes down, not where it has swung to by the release.
        button.OnPointerDown += reaction.TapOnArrowBoost;
        form.GameObject.SetActive(false);
        return (form.GameObject, reaction);
    }
}
