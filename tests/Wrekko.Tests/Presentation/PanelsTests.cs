/*
 * Drives the menu's panels, settings and small presentation helpers and checks what the player
 * would find afterwards. Nearly every test boots a GameFixture to the menu first and then reaches
 * the managers through their static instances. UIAnimationsManager keeps the current panel in
 * tmpAnimator; ShowPanel moves it forward and HideTmpAnimator steps back, which is also what the
 * back key is expected to do. Tests that depend on timing run the host for a stretch between an
 * action and its check. Saved settings are read back from the preferences, not only from the
 * managers.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Presentation;

public class PanelsTests
{
    [Fact]
    public void The_back_key_closes_popups_and_quits_only_from_the_bare_menu()
    {
        using var g = new GameFixture().ToMenu();
        var ui = UIAnimationsManager.instance!;
        // The menu itself is the current panel at the start, and the later steps must lead back to
        // it.
        Assert.Same(ui.menuAnim, ui.tmpAnimator);

        ui.ShowPanel(ui.chooseLevelAnim);
        ui.ShowPanel(ui.restartProgressPopup);
        // Each call closes only the newest panel and makes the one beneath it current: first the
        // restart popup goes, then the level list.
        ui.HideTmpAnimator();
        Assert.False(UIAnimationsManager.IsOpen(ui.restartProgressPopup));
        Assert.Same(ui.chooseLevelAnim, ui.tmpAnimator);
        ui.HideTmpAnimator();
        Assert.False(UIAnimationsManager.IsOpen(ui.chooseLevelAnim));
        Assert.Same(ui.menuAnim, ui.tmpAnimator);
        Assert.True(UIAnimationsManager.IsOpen(ui.menuAnim)); // closing a popup never hides the menu behind it
        Assert.False(g.Engine.QuitRequested);

        // With nothing left above the menu, the same call now asks the engine to quit.
        ui.HideTmpAnimator();
        Assert.True(g.Engine.QuitRequested);
    }

    /// <summary>
    /// When the back key is pressed after the tap on the shop button: not at all, one step later,
    /// or once the shop is fully open.
    /// </summary>
    public enum BackPress { None, DuringTheCut, OnceOpen }

    // the SHOP tap answers at once (the shop and its camera within a fraction of a second), and the back key takes
    // it away as fast, even pressed before the cut to the shop's camera: the menu comes back, nothing quits
    [Theory]
    [InlineData(BackPress.None)]
    [InlineData(BackPress.DuringTheCut)]
    [InlineData(BackPress.OnceOpen)]
    public void The_shop_opens_at_the_tap_and_the_back_key_closes_it_as_fast(BackPress back)
    {
        using var g = new GameFixture().ToMenu();
        var ui = UIAnimationsManager.instance!;
        var panels = Wrekko.Game.Elements.Panels.instance!;
        // Single throws unless exactly one button has this name, so a renamed or doubled button
        // fails here and not in a later check.
        var shop = Wrekko.Tests.Cannon.CannonSceneryTests.All<Wrekko.Engine.UI.Button>().Single(b => b.GameObject.Name == "ShopButton");
        shop.Click();
        if (back == BackPress.DuringTheCut)
        {
            // A single step lets the tap take effect but leaves the shop still opening when the
            // key arrives.
            g.Host.Step();
            Press(g);
            // A whole second gives an opening that was not cancelled time to finish, so a shop
            // that appears late is caught too.
            g.Host.RunSeconds(1f);
            Assert.False(UIAnimationsManager.IsOpen(ui.elementsMenu), "the shop stayed open after the back key");
            Assert.True(UIAnimationsManager.IsOpen(ui.menuAnim) && !panels.ShopCameraOn, "the menu did not come back");
            Assert.False(g.Engine.QuitRequested);
            return;
        }
        g.Host.RunSeconds(0.25f);
        Assert.True(UIAnimationsManager.IsOpen(ui.elementsMenu) && panels.ShopCameraOn, "the shop was not open a quarter of a second after the tap");
        // Unlike a popup, the shop takes the menu's place, so the menu must be closed while it is
        // open.
        Assert.False(UIAnimationsManager.IsOpen(ui.menuAnim));
        if (back == BackPress.None) return;
        Press(g);
        g.Host.RunSeconds(0.25f);
        Assert.True(UIAnimationsManager.IsOpen(ui.menuAnim) && !UIAnimationsManager.IsOpen(ui.elementsMenu) && !panels.ShopCameraOn,
            "the menu was not back a quarter of a second after the back key");
        Assert.False(g.Engine.QuitRequested);
    }

    /// <summary>
    /// Presses the back key through the engine's input rather than by calling the manager. The
    /// press is scripted for the frame after the current one, so at frame 120 it is set for 121,
    /// and two frames are run to get past it. Each call replaces the engine's input source.
    /// </summary>
    private static void Press(GameFixture g)
    {
        long now = g.Engine.Time.FrameCount;
        g.Engine.InputSource = Wrekko.Engine.Input.InputTimeline.Parse($"{now + 1} key Back press\n").AsSource(null);
        g.Host.RunFrames(2);
    }

    // one tap on the level list's reset once wiped every map's progress without a word
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_lists_reset_asks_first_and_cancel_or_the_back_key_return_to_the_list(bool backKey)
    {
        var prefs = new Wrekko.Engine.Prefs.MemoryPreferences();
        // 1 means the map is open, so a reset would show as 0.
        prefs.SetInt("Canyon_isLocked", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        var ui = UIAnimationsManager.instance!;
        ui.ShowPanel(ui.chooseLevelAnim);
        g.Host.RunSeconds(0.5f);
        var buttons = Wrekko.Tests.Cannon.CannonSceneryTests.All<Wrekko.Engine.UI.Button>();
        buttons.Single(b => b.GameObject.Name == "ResetProgress").Click();
        g.Host.RunSeconds(0.5f);
        Assert.True(UIAnimationsManager.IsOpen(ui.resetConfirmPopup), "the reset did not ask first");
        // The default of 0 makes a deleted key fail as well as one that was set to 0.
        Assert.Equal(1, prefs.GetInt("Canyon_isLocked", 0));
        if (backKey) Press(g);
        else buttons.Single(b => b.GameObject.Name == "Cancel" && b.Transform.Parent?.GameObject.Name == "ResetConfirmPopupCard").Click();
        g.Host.RunSeconds(0.5f);
        Assert.False(UIAnimationsManager.IsOpen(ui.resetConfirmPopup));
        Assert.True(UIAnimationsManager.IsOpen(ui.chooseLevelAnim), "the level list did not stay");
        // The second press closes the list itself; it must stop at the menu and not go on to quit.
        Press(g);
        g.Host.RunSeconds(0.5f);
        Assert.False(UIAnimationsManager.IsOpen(ui.chooseLevelAnim));
        Assert.False(g.Engine.QuitRequested);
        Assert.Equal(1, prefs.GetInt("Canyon_isLocked", 0));
    }

    [Fact]
    public void The_reset_asked_for_locks_the_maps_again()
    {
        var prefs = new Wrekko.Engine.Prefs.MemoryPreferences();
        prefs.SetInt("Canyon_isLocked", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        var ui = UIAnimationsManager.instance!;
        ui.ShowPanel(ui.chooseLevelAnim);
        var buttons = Wrekko.Tests.Cannon.CannonSceneryTests.All<Wrekko.Engine.UI.Button>();
        buttons.Single(b => b.GameObject.Name == "ResetProgress").Click();
        g.Host.RunSeconds(0.5f);
        // The button is picked by its card as well as its name, since the name alone need not be
        // unique among the buttons.
        buttons.Single(b => b.GameObject.Name == "Restart" && b.Transform.Parent?.GameObject.Name == "ResetConfirmPopupCard").Click();
        g.Host.RunSeconds(2f);
        // Here the default is 1, so the check passes only when the reset has really stored a 0.
        Assert.Equal(0, prefs.GetInt("Canyon_isLocked", 1));
    }

    [Fact]
    public void The_back_key_in_the_menu_closes_an_open_information_popup_first()
    {
        using var g = new GameFixture().ToMenu();
        var ui = UIAnimationsManager.instance!;
        // The popup is opened on its animator directly, without ShowPanel, so the manager has not
        // been told of a new current panel. The back step must look at the popup itself, or it
        // would treat the menu as bare and quit.
        ui.informationPopup!.SetBool("menuOn", true);
        ui.HideTmpAnimator();
        Assert.False(UIAnimationsManager.IsOpen(ui.informationPopup));
        Assert.False(g.Engine.QuitRequested);
    }

    [Fact]
    public void Opening_the_information_popup_clears_the_map_managers_offer()
    {
        using var g = new GameFixture().ToMenu();
        var ui = UIAnimationsManager.instance!;
        // The offer must stand beforehand, or the check after ShowPanel would prove nothing.
        Assert.True(MapManager.instance!.canShowEasterEggPopup);
        ui.ShowPanel(ui.informationPopup);
        Assert.False(MapManager.instance.canShowEasterEggPopup);
    }

    [Fact]
    public void Sound_and_vibration_default_on_persist_and_survive_a_video()
    {
        using var g = new GameFixture().ToMenu();
        var sound = SoundManager.instance!;
        Assert.True(sound.SoundOn);
        Assert.Equal(0, g.Prefs.GetInt("VIBRATION_ON", -1)); // inverted: 0 means on, written at creation
        Assert.True(VibrationStartAndStop.instance!.vibrationOn);

        sound.SwitchSound();
        // Sound is stored the plain way round, 0 for off, the opposite of the vibration key. The
        // default of -1 shows that the value was written.
        Assert.Equal(0, g.Prefs.GetInt("SOUND_ON", -1));
        sound.TurnOffVolumeOnVideo();
        Assert.Equal(0f, AudioListener.Volume);
        // Restoring after a video goes back to the player's own choice, so sound switched off
        // beforehand stays off.
        sound.SetSoundActiveDependOnPlayerSetBeforeVideo();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(sound.listener!.Enabled);

        // The same round trip with sound switched on again must end at full volume.
        sound.SwitchSound();
        sound.TurnOffVolumeOnVideo();
        sound.SetSoundActiveDependOnPlayerSetBeforeVideo();
        Assert.Equal(1f, AudioListener.Volume);

        VibrationStartAndStop.instance.SwitchVibration();
        Assert.Equal(1, g.Prefs.GetInt("VIBRATION_ON"));
        int impacts = 0;
        void Count(HapticImpact _) => impacts++;
        var vibration = VibrationStartAndStop.instance;
        // the map's camera shakes on the impacts of this switch
        Assert.Same(vibration, CameraShaker.instance!.vibration);
        // Vibration is off at this point, so the first heavy impact must not reach the handler.
        // After the switch the second one does, which gives the count of 1.
        vibration.ImpactPlayed += Count;
        Haptics.Impact(HapticImpact.Heavy);
        vibration.SwitchVibration();
        Haptics.Impact(HapticImpact.Heavy);
        vibration.ImpactPlayed -= Count;
        Assert.Equal(1, impacts);
    }

    /// <summary>
    /// Has no assertion: it passes when neither a null argument nor an emptied source field makes
    /// the call throw.
    /// </summary>
    [Fact]
    public void A_missing_sound_source_plays_nothing()
    {
        using var g = new GameFixture().ToMenu();
        SoundManager.instance!.PlayAudioOneShot(null);
        SoundManager.instance.jumpBad = null;
        SoundManager.instance.PlayAudioOneShot(SoundManager.instance.jumpBad);
    }

    /// <summary>
    /// The last two rows share the ratio 0.5625 yet expect different places, so the size counts
    /// too. For 1080 by 1920 the offset is 84.375 + 56.25 = 140.625, and adding 160 gives 300.625.
    /// For 720 by 1280 it is 476 − 160 = 316, and adding 160 gives 476.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, -300f, 300f)]    // ratio 0.45: left where the scene put them
    [InlineData(1080, 1920, -300.625f, 300.625f)] // none of the phone sizes: e = 150, offset = 150·0.5625 + 56.25
    [InlineData(720, 1280, -476f, 476f)]     // 476 − s, then ± (offset + s)
    public void Boost_buttons_spread_by_screen_ratio(int w, int h, float left, float right)
    {
        using var f = new Wrekko.Tests.Engine.EngineFixture();
        var c = Ui.Canvas("c").Transform;
        // The buttons start at −300 and 300, which is why the first row expects those same
        // numbers.
        var l = Ui.Rect("l", c, new Vector2(0.5f, 0f), new Vector2(-300, 0), new Vector2(160, 160));
        var r = Ui.Rect("r", c, new Vector2(0.5f, 0f), new Vector2(300, 0), new Vector2(160, 160));
        var p = new GameObject("p").AddComponent<UIboostsPosistionDependOnRatio>();
        p.leftBoost = l; p.rightBoost = r; p.maxBoostsOffset = 1000f;
        p.Place(w, h);
        Assert.Equal(left, l.AnchoredPosition.X, 3);
        Assert.Equal(right, r.AnchoredPosition.X, 3);
    }

    [Fact]
    public void State_toggles_follow_the_run_and_honour_the_delay()
    {
        using var g = new GameFixture().ToMenu();
        var obj = new GameObject("shown");
        var holder = new GameObject("toggle");
        GameObject lateObj;
        TurnOnOffBasedOnState late;
        using (g.Engine.Components.Batch())
        {
            var t = holder.AddComponent<TurnOnBasedOnState>();
            t.stateToTurnOn = gameState.driving;
            t.objectToTurnOn = obj;
            lateObj = new GameObject("late");
            late = holder.AddComponent<TurnOnOffBasedOnState>();
            late.objectsToTurnOn = new GameObject?[] { lateObj };
            late.stateToTurnOff = gameState.driving;
            late.state2TotTurnOff = gameState.flying;
            late.turnOnDelay = 1f;
        }
        g.Host.Step();
        Assert.False(obj.ActiveSelf);
        // The click starts the run, and the object must be on at once, without another step.
        g.Game.OnButtonBackgroundClick();
        Assert.True(obj.ActiveSelf);
        Assert.False(lateObj.ActiveSelf);
        // The stopped state is neither of the two that switch the late object off, so its delay of
        // one second starts here.
        g.Game.ChangeGameState(gameState.dollStopped);
        Assert.False(obj.ActiveSelf);
        Assert.False(lateObj.ActiveSelf);
        g.Host.RunSeconds(0.5f);
        Assert.False(lateObj.ActiveSelf);
        // 0.5 and 0.6 seconds add up to 1.1, just past the delay, while the check before it fell
        // short of it.
        g.Host.RunSeconds(0.6f);
        Assert.True(lateObj.ActiveSelf);
    }

    [Fact]
    public void Two_presses_of_the_camera_button_return_to_the_main_camera_and_a_restart_resets_it()
    {
        using var g = new GameFixture().ToMenu();
        var t = CameraToggleChange.instance!;
        t.ChangeCamera();
        Assert.True(t.GoProCamera!.ActiveSelf);
        Assert.False(t.MainCamera!.ActiveSelf);
        t.ChangeCamera();
        Assert.True(t.MainCamera.ActiveSelf);
        // A third press leaves the other camera on, so the restart has something to reset.
        t.ChangeCamera();
        g.Game.OnRestart(false);
        Assert.True(t.MainCamera.ActiveSelf);
        Assert.False(t.GoProCamera.ActiveSelf);
    }

    [Fact]
    public void A_shake_of_no_time_changes_nothing_but_still_pauses_the_animator()
    {
        using var g = new GameFixture().ToMenu();
        var shaker = CameraShaker.instance!;
        var before = shaker.Transform.LocalPosition;
        var e = shaker.ShakeCamera(0f, 1f);
        // The shake is stepped by hand; a false first MoveNext means it ended without waiting for
        // a frame.
        Assert.False(e.MoveNext());
        Assert.Equal(before, shaker.Transform.LocalPosition);
        Assert.True(shaker.anim!.Enabled);
    }
}
