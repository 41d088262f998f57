/*
 * Exercises the game session from its menu: popups, taps, the run clock, the outro camera, the
 * play hint, the last-played stamp and slow motion. Each test brings its own GameFixture to the
 * menu, sets the flags it needs, and calls the session's methods directly, stepping the host only
 * where time must pass. Results are read from the session, the panels, the animator and the
 * preferences.
 */
using System.Numerics;
using Wrekko.Engine.Time;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Session;

public class SessionTests
{
    [Fact]
    public void The_return_to_the_menu_shows_the_next_level_popup_before_the_reset_popup()
    {
        using var g = new GameFixture().ToMenu();
        var gm = g.Game;
        var ui = UIAnimationsManager.instance!;
        // With both popups due, one return opens only the first and leaves the reset flag set, so
        // the reset popup is postponed and not lost.
        gm.canShowNextLvlPopup = true;
        gm.canShowResetProgressPopup = true;
        gm.OnRestart(false);
        Assert.True(UIAnimationsManager.IsOpen(ui.nextLvlPopup));
        Assert.False(UIAnimationsManager.IsOpen(ui.restartProgressPopup));
        Assert.True(gm.canShowResetProgressPopup);

        // The first panel is closed by hand and its flag is not raised again here, so the second
        // return is free to open the reset popup. The pending restart then holds until
        // RestartAfterProgressRestartedPopup clears it and brings the menu back.
        ui.HidePanel(ui.nextLvlPopup);
        gm.OnRestart(false);
        Assert.True(UIAnimationsManager.IsOpen(ui.restartProgressPopup));
        Assert.True(gm.restartAfterProgressPopupShown);
        gm.RestartAfterProgressRestartedPopup();
        Assert.False(gm.restartAfterProgressPopupShown);
        Assert.True(UIAnimationsManager.IsOpen(ui.menuAnim));
    }

    [Fact]
    public void A_tap_during_the_intro_camera_does_not_start_a_run()
    {
        using var g = new GameFixture().ToMenu();
        // The animator's state is forced to the intro, and the tap must then leave both the game
        // state and the run total as they were.
        g.Game.cameraAnimator!.CurrentState = "IntroCam";
        g.Game.OnButtonBackgroundClick();
        Assert.Equal(gameState.inMenu, g.Game.gameState);
        Assert.Equal(0, g.Game.gamesCountTotal);
        Assert.False(MapManager.instance!.canShowEasterEggPopup); // the language event already went out
    }

    [Fact]
    public void Taps_count_runs_only_from_the_menu_and_the_run_clock_stops_when_the_dummy_does()
    {
        using var g = new GameFixture().ToMenu();
        var gm = g.Game;
        gm.OnButtonBackgroundClick();
        gm.OnButtonBackgroundClick(); // ignored while driving
        // Two taps give a total of 1, because the second arrives when the state is no longer
        // inMenu.
        Assert.Equal(1, gm.gamesCountTotal);
        Assert.Equal(1, gm.interval);
        // The range allows 0.05 s either way, since the clock advances by whole frames.
        g.Host.RunSeconds(0.5f);
        Assert.InRange(gm.gameTime, 0.45f, 0.55f);
        Assert.Equal(Vector3.One, gm.sliderSteering!.LocalScale);
        // The states are set directly, without a real crash. The slider is hidden by a zero scale
        // on leaving the drive, and dollStopped both zeroes the clock and stops it.
        gm.ChangeGameState(gameState.flying);
        Assert.Equal(Vector3.Zero, gm.sliderSteering.LocalScale);
        gm.ChangeGameState(gameState.dollStopped);
        Assert.Equal(0f, gm.gameTime);
        Assert.False(gm.countTime);
    }

    [Fact]
    public void The_outro_index_is_drawn_once_per_scene()
    {
        using var g = new GameFixture().ToMenu();
        var gm = g.Game;
        var draws = new HashSet<int>();
        gm.SetOutroCameraAnim();
        int first = gm.cameraAnimator!.GetInteger("OutroRandom");
        Assert.InRange(first, 0, 88);
        // The first call may give anything from 0 to 88; the five after it must give 0. The set
        // merges equal values, so one different draw would add a second element and fail the
        // comparison.
        for (int i = 0; i < 5; i++)
        {
            gm.SetOutroCameraAnim();
            draws.Add(gm.cameraAnimator.GetInteger("OutroRandom"));
        }
        Assert.Equal(new[] { 0 }, draws);
        Assert.True(gm.cameraAnimator.GetBool("Outro"));
    }

    [Fact]
    public void Tap_to_play_hint_appears_only_on_a_map_with_runs()
    {
        using var g = new GameFixture().ToMenu();
        var gm = g.Game;
        // Hidden first, so that the next check shows the call itself left the hint off while the
        // map has no runs.
        gm.tapToPlayObj!.SetActive(false);
        gm.TapToPlayEnable(true);
        Assert.False(gm.tapToPlayObj.ActiveSelf);
        gm.gamesCount = 1;
        gm.TapToPlayEnable(true);
        Assert.True(gm.tapToPlayObj.ActiveSelf);
        gm.TapToPlayEnable(false);
        Assert.False(gm.tapToPlayObj.ActiveSelf);
    }

    [Fact]
    public void The_return_to_the_menu_stamps_the_last_played_time_unless_an_offer_waits()
    {
        using var g = new GameFixture().ToMenu();
        var gm = g.Game;
        Assert.True(LocalTime.TryParse(g.Prefs.GetString("LastTimePlayed"), out _));
        // Reaching the menu has already stamped the time, so the key is removed to make a new
        // stamp visible. While an offer waits, OnRestart must not write it.
        g.Prefs.DeleteKey("LastTimePlayed");
        gm.needToWaitForVideoToShow = true;
        gm.OnRestart(false);
        Assert.False(g.Prefs.HasKey("LastTimePlayed"));
        gm.needToWaitForVideoToShow = false;
        gm.OnRestart(false);
        Assert.True(g.Prefs.HasKey("LastTimePlayed_Elements"));
    }

    [Fact]
    public void Slow_motion_sets_and_restores_the_time_scale()
    {
        using var g = new GameFixture().ToMenu();
        g.Game.GetSlowMo();
        // The time scale is static engine state, not part of the session, so slow motion stays in
        // force until BackToNormalTime sets it to 1.
        Assert.Equal(g.Game.slowMotionValue, Time.TimeScale);
        g.Game.BackToNormalTime();
        Assert.Equal(1f, Time.TimeScale);
    }
}
