using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

/// <summary>Builds a map scene's menu canvas: the tap area, the menu, the level list and the popups.</summary>
public static class MenuUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Builds the menu; returns the level list's close button, which the banner manager is handed to once it exists.</summary>
    public static OpenCloseLevelsPanel Build(MapDefinition map, int mapIndex, GameManager gm, UIAnimationsManager ui, SoundManager sound,
        VibrationStartAndStop vibration, GameObject managers, RearWheelDrive drive, IReadOnlyList<MapDefinition> maps)
    {
        var canvas = Ui.Canvas("MenuCanvas", sortOrder: 10).Transform;

        // the joystick's area lies under the tap area: in the menu a press starts the run, while driving it steers
        var stick = Ui.Rect("SteeringJoystick", canvas, new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(1080, 1120));
        Ui.Image(stick, Color.Clear, ImageShape.Rectangle);
        var joystick = stick.GameObject.AddComponent<Joystick>();
        joystick.Mode = JoystickMode.Floating;
        joystick.Radius = 170f;
        joystick.KnobRadius = 72f;
        joystick.HideWhenIdle = true;
        stick.GameObject.AddComponent<JoystickGate>();
        drive.steeringJoystick = stick.GameObject;

        // the tap area is next, so everything else lies above it and takes its own presses
        var tap = Ui.Fill("StartTapArea", canvas);
        Ui.Image(tap, Color.Clear, ImageShape.Rectangle);
        tap.GameObject.AddComponent<Button>();
        tap.GameObject.AddComponent<StartGameOnPress>();
        gm.buttonRectTransform = tap;

        // steering controls of a run (hidden until a run starts)
        var slider = Ui.Rect("SteeringSlider", canvas, Bottom, new Vector2(0, 220), new Vector2(760, 90));
        var s = slider.GameObject.AddComponent<Slider>();
        s.MinValue = -1f; s.MaxValue = 1f; s.Value = 0f;
        gm.sliderSteering = slider;
        drive.steeringSlider = s;
        drive.steeringSliderObj = slider.GameObject;
        var wheel = Ui.Rect("SteeringWheel", slider.Transform, new Vector2(0.5f, 1f), new Vector2(0, 110), new Vector2(150, 150));
        Ui.Image(wheel, new Color(1, 1, 1, 0.5f), ImageShape.Circle, raycast: false);
        drive.steeringWheelRect = wheel;
        // the two arrows hint which way the joystick steers
        gm.buttonLeft = Ui.Rect("SteerLeft", canvas, new Vector2(0, 0), new Vector2(120, 300), new Vector2(120, 120));
        Ui.Image(gm.buttonLeft, new Color(1, 1, 1, 0.22f), ImageShape.Circle, raycast: false);
        gm.buttonRight = Ui.Rect("SteerRight", canvas, new Vector2(1, 0), new Vector2(-120, 300), new Vector2(120, 120));
        Ui.Image(gm.buttonRight, new Color(1, 1, 1, 0.22f), ImageShape.Circle, raycast: false);

        // the camera button of a run: main view or the bonnet camera; below the menu's right column, which is still
        // fading out when the drive begins
        var camButton = Ui.Button(canvas, "CameraButton", "camera", new Vector2(1, 1), new Vector2(-110, -530), new Vector2(160, 90), Ui.PanelLight, 30f);
        camButton.OnClick += () => CameraToggleChange.instance?.ChangeCamera();
        var camToggle = managers.AddComponent<TurnOnBasedOnState>();
        camToggle.stateToTurnOn = gameState.driving;
        camToggle.objectToTurnOn = camButton.GameObject;

        // the arrow's tap area reaches down over the boosts: built first, it lies under them, so a tap on a
        // boost buys it instead of starting the run
        var arrow = ArrowUi.Build(canvas, gm);
        var wallet = EconomyUi.BuildWallet(canvas, managers);
        var boosts = Ui.Rect("BoostsPanel", canvas, Bottom, new Vector2(0, 250), new Vector2(1000, 300));
        gm.boostsRectTransform = boosts;
        // the boosts belong to the menu: away from the drive to the end of the payout
        var boostsToggle = managers.AddComponent<TurnOnBasedOnState>();
        boostsToggle.stateToTurnOn = gameState.inMenu;
        boostsToggle.objectToTurnOn = boosts.GameObject;
        // the cards sit in a frame pivoted on their bottom edge, which a wide window shrinks under the car
        var cards = Ui.Fill("Cards", boosts.Transform);
        cards.Pivot = new Vector2(0.5f, 0f);
        var fit = boosts.GameObject.AddComponent<BoostCardsFit>();
        fit.cards = cards;
        EconomyUi.BuildBoosts(cards, managers, mapIndex, map.Tuning.BoostBasePower, wallet);

        var levelsOpener = BuildMenuPanel(canvas, map, mapIndex, gm, ui, sound, vibration);
        // the arrow lies under the menu but moves and colours the menu's tap-to-play label
        ArrowUi.WireTapToPlay(arrow, gm);
        levelsOpener.RestartButtonTransform = BuildLevelList(canvas, maps, mapIndex, ui, out var levelsCloser);
        BuildNextLevelPopup(canvas, ui);
        BuildRestartProgressPopup(canvas, ui);
        BuildInformationPopup(canvas, ui);
        CannonMenuUi.Build(canvas.Find("MenuPanel")!, canvas.Find("InformationPopup")?.Find("InformationPopupCard"));
        BuildNoVideoPopup(canvas, ui);
        BuildLostConnectionPopup(canvas, ui);
        return levelsCloser;
    }

    private static OpenCloseLevelsPanel BuildMenuPanel(Transform canvas, MapDefinition map, int mapIndex, GameManager gm, UIAnimationsManager ui,
        SoundManager sound, VibrationStartAndStop vibration)
    {
        var menu = Ui.Fill("MenuPanel", canvas);
        ui.menuAnim = Ui.PanelAnimator(menu, PanelStyle.Fade);

        // the title and the map's name take the lane between the cannon card (to x 216) and the right-hand
        // column of buttons (from x 835), under the gems-for-a-video button
        Ui.Label(menu.Transform, "Title", "WREKKO", Top, new Vector2(0, -318), new Vector2(560, 160), 130f, Ui.Accent, localise: false);
        Ui.Label(menu.Transform, "MapName", map.TitleKey, Top, new Vector2(0, -445), new Vector2(560, 90), 64f);
        // follows a change of language like every other label ("Level 1" stayed English in German)
        var level = Ui.Label(menu.Transform, "LevelNumber", "level_n", Top, new Vector2(0, -515), new Vector2(560, 60), 42f, new Color(1, 1, 1, 0.85f), bold: false);
        level.GetComponent<LocalisedLabel>()!.Argument = mapIndex + 1;

        var hint = Ui.Label(menu.Transform, "TapToPlay", "tap_to_play", Center, new Vector2(0, -120), new Vector2(900, 110), 72f);
        gm.tapToPlayObj = hint.GameObject;

        var levels = Ui.Button(menu.Transform, "LevelsButton", "levels", new Vector2(0, 1), new Vector2(135, -70), new Vector2(220, 100), Ui.PanelLight, 40f);
        var opener = levels.GameObject.AddComponent<OpenCloseLevelsPanel>();
        opener.opening = true;

        var soundBtn = Ui.Button(menu.Transform, "SoundButton", "sound", new Vector2(1, 1), new Vector2(-135, -70), new Vector2(220, 100), Ui.PanelLight, 40f);
        soundBtn.OnClick += sound.SwitchSound;
        var off = Ui.Rect("SoundOffMark", soundBtn.Transform, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(30, 30));
        Ui.Image(off, Ui.Danger, ImageShape.Circle, raycast: false);
        sound.soundOff = off.GameObject;

        var vib = Ui.Button(menu.Transform, "VibrationButton", "vibration", new Vector2(1, 1), new Vector2(-135, -185), new Vector2(220, 100), Ui.PanelLight, 34f);
        vib.OnClick += vibration.SwitchVibration;
        var blocked = Ui.Rect("VibrationOffMark", vib.Transform, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(30, 30));
        Ui.Image(blocked, Ui.Danger, ImageShape.Circle, raycast: false);
        var unlocked = Ui.Rect("VibrationOnMark", vib.Transform, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(30, 30));
        Ui.Image(unlocked, Ui.Good, ImageShape.Circle, raycast: false);
        vibration.vibrationBlocked = blocked.GameObject;
        vibration.vibrationUnlocked = unlocked.GameObject;
        return opener;
    }

    internal static RectTransform Popup(Transform canvas, string name, string titleKey, string bodyKey, float height = 820f)
    {
        var root = Ui.Fill(name, canvas);
        Ui.Image(root, Ui.Shade, ImageShape.Rectangle);
        var card = Ui.Rect(name + "Card", root.Transform, Center, Vector2.Zero, new Vector2(900, height));
        // opaque: a popup over another (start over? over the level list) must not show the one behind through it
        Ui.Image(card, Ui.Panel.WithAlpha(1f));
        Ui.Label(card.Transform, "Title", titleKey, Top, new Vector2(0, -90), new Vector2(820, 110), 70f, Ui.Accent);
        if (bodyKey.Length > 0)
            Ui.Label(card.Transform, "Body", bodyKey, Center, new Vector2(0, 40), new Vector2(800, 300), 48f, bold: false);
        return card;
    }

    private static RectTransform BuildLevelList(Transform canvas, IReadOnlyList<MapDefinition> maps, int mapIndex, UIAnimationsManager ui,
        out OpenCloseLevelsPanel closer)
    {
        var card = Popup(canvas, "LevelListPanel", "choose_level", "", 1300f);
        var root = card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        ui.chooseLevelAnim = Ui.PanelAnimator(root);

        // the map buttons scroll in a content rectangle held between its limits
        var list = Ui.Fill("MapList", card.Transform);
        for (int i = 0; i < maps.Count; i++)
        {
            var b = Ui.Button(list.Transform, "Map" + i, maps[i].TitleKey, Top, new Vector2(0, -260 - i * 170), new Vector2(700, 140),
                i == mapIndex ? Ui.Accent : Ui.PanelLight, 52f);
            var lsb = b.GameObject.AddComponent<LoadSceneButton>();
            lsb.indexSceneToLoad = i;
            var go = Ui.Rect("Go", b.Transform, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(60, 60));
            Ui.Image(go, Ui.Good, ImageShape.Circle, raycast: false);
            var locked = Ui.Rect("Locked", b.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            Ui.Stretch(locked);
            Ui.Image(locked, new Color(0.1f, 0.1f, 0.12f, 0.5f), raycast: false);
            // under the name, so a long word in any language never runs into it
            Ui.Label(locked.Transform, "LockedCaption", "locked", new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(600, 40), 32f);
            lsb.goImage = go.GameObject;
            lsb.lockedImage = locked.GameObject;
        }

        // a tap loses every map's progress: the buttons ask first
        var confirm = BuildResetConfirmPopup(canvas, ui);
        var reset = Ui.Button(card.Transform, "ResetProgress", "restart_progress", Bottom, new Vector2(0, 250), new Vector2(600, 110), Ui.Danger, 44f);
        reset.OnClick += () => ui.ShowPanel(confirm);
        // the second reset layout, reached by ten taps on the title (a hidden switch kept for testers)
        var resetAlt = Ui.Button(card.Transform, "ResetProgressAlt", "restart_progress", Bottom, new Vector2(0, 250), new Vector2(480, 90), Ui.PanelLight, 38f);
        resetAlt.OnClick += () => ui.ShowPanel(confirm);
        var scroll = list.GameObject.AddComponent<MaxOffsetOnScroll>();
        scroll.trans = list;
        scroll.resetProgress1 = reset.GameObject;
        scroll.resetProgress2 = resetAlt.GameObject;
        var titleTaps = Ui.Button(card.Transform, "TitleTaps", "", Top, new Vector2(0, -90), new Vector2(820, 110), Color.Clear);
        titleTaps.OnClick += scroll.IncreaseCounter;

        var close = Ui.Button(card.Transform, "Close", "close", Bottom, new Vector2(0, 110), new Vector2(420, 110), Ui.Accent, 48f);
        closer = close.GameObject.AddComponent<OpenCloseLevelsPanel>();
        closer.opening = false;
        return reset.GetComponent<RectTransform>()!;
    }

    /// <summary>"Start over?" over the level list: the reset itself, or back to the list.</summary>
    private static Animator BuildResetConfirmPopup(Transform canvas, UIAnimationsManager ui)
    {
        var card = Popup(canvas, "ResetConfirmPopup", "restart_progress_confirm", "restart_progress_body", 860f);
        var anim = Ui.PanelAnimator(card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        ui.resetConfirmPopup = anim;
        var reset = Ui.Button(card.Transform, "Restart", "restart_progress", Bottom, new Vector2(0, 250), new Vector2(600, 120), Ui.Danger, 46f);
        reset.GameObject.AddComponent<ResetProgressButton>();
        var cancel = Ui.Button(card.Transform, "Cancel", "cancel", Bottom, new Vector2(0, 105), new Vector2(460, 110), Ui.PanelLight, 46f);
        cancel.OnClick += () =>
        {
            ui.HidePanel(anim);
            ui.tmpAnimator = ui.chooseLevelAnim;
        };
        return anim;
    }

    private static void BuildNextLevelPopup(Transform canvas, UIAnimationsManager ui)
    {
        var card = Popup(canvas, "NextLevelPopup", "next_level_unlocked", "next_level_body");
        ui.nextLvlPopup = Ui.PanelAnimator(card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        // in the level button's top right corner, clear of the coin read-out beside it
        var reminderRt = Ui.Rect("NextLevelReminder", canvas.Find("MenuPanel")!, new Vector2(0, 1), new Vector2(228, -38), new Vector2(40, 40));
        Ui.Image(reminderRt, Ui.Danger, ImageShape.Circle, raycast: false);
        var close = Ui.Button(card.Transform, "Close", "great", Bottom, new Vector2(0, 120), new Vector2(460, 120));
        var c = close.GameObject.AddComponent<OpenOrCloseNextLevelPopup>();
        c.opening = false;
        c.Reminder = reminderRt.GameObject;
    }

    private static void BuildRestartProgressPopup(Transform canvas, UIAnimationsManager ui)
    {
        var card = Popup(canvas, "RestartProgressPopup", "all_maps_done", "restart_progress_body");
        ui.restartProgressPopup = Ui.PanelAnimator(card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        // the coin bonus the player keeps through the reset
        var kept = Ui.Label(card.Transform, "KeptBonus", "", Center, new Vector2(0, -50), new Vector2(600, 60), 52f, Ui.Good, localise: false);
        kept.GameObject.AddComponent<ShowBonusValue>().text = kept;
        var reset = Ui.Button(card.Transform, "Restart", "restart_progress", Bottom, new Vector2(0, 260), new Vector2(600, 120), Ui.Danger, 46f);
        reset.GameObject.AddComponent<ResetProgressButton>();
        var later = Ui.Button(card.Transform, "Later", "later", Bottom, new Vector2(0, 110), new Vector2(460, 110), Ui.PanelLight, 46f);
        later.GameObject.AddComponent<OpenOrCloseRestartPopup>().opening = false;
    }

    private static void BuildInformationPopup(Transform canvas, UIAnimationsManager ui)
    {
        var card = Popup(canvas, "InformationPopup", "cannon_info_title", "cannon_info_body");
        var anim = Ui.PanelAnimator(card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        ui.informationPopup = anim;
        var close = Ui.Button(card.Transform, "Close", "close", Bottom, new Vector2(0, 120), new Vector2(460, 120));
        var closer = close.GameObject.AddComponent<OpenOrCloseWindonOnAnim>();
        closer.opening = false;
        closer.animator = anim;
        ui.informationPopupCloseFunctionality = closer;
    }

    private static void BuildNoVideoPopup(Transform canvas, UIAnimationsManager ui)
    {
        var card = Popup(canvas, "NoVideoPopup", "no_video_title", "no_video_body", 700f);
        ui.noVideoAvailable = Ui.PanelAnimator(card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        var close = Ui.Button(card.Transform, "Close", "ok", Bottom, new Vector2(0, 110), new Vector2(400, 110));
        close.GameObject.AddComponent<OpenOrCloseVideoAvailable>().opening = false;
    }

    private static void BuildLostConnectionPopup(Transform canvas, UIAnimationsManager ui)
    {
        var card = Popup(canvas, "LostConnectionPopup", "no_connection_title", "no_connection_body", 700f);
        var anim = Ui.PanelAnimator(card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        ui.lostConnectionPopup = anim;
        var close = Ui.Button(card.Transform, "Close", "ok", Bottom, new Vector2(0, 110), new Vector2(400, 110));
        var closer = close.GameObject.AddComponent<OpenOrCloseWindonOnAnim>();
        closer.opening = false;
        closer.animator = anim;
        ui.lostConnectionFunctionality = closer;
    }
}
