/*
 * Checks which analytics events a game session sends, and in what order, by reading the static
 * AnalyticsLog. Tests bring a GameFixture to the menu, clear the log, trigger one action and
 * compare the recorded names. Preferences set before the fixture is built stand in for earlier
 * play.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Time;
using Wrekko.Game.Platform;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Session;

public class AttemptEventsTests
{
    /// <summary>
    /// ToList takes a snapshot, so later events do not change a result already read.
    /// </summary>
    private static List<string> Names() => AnalyticsLog.Recent.Select(r => r.Name).ToList();

    [Fact]
    public void The_first_runs_of_an_install_send_the_attempt_events_in_order()
    {
        // Cleared before the fixture is built, because start-up events are themselves under test
        // here.
        AnalyticsLog.ClearRecent();
        using var g = new GameFixture().ToMenu();
        // the map's quality tier is announced as it is applied
        Assert.Equal(new[] { "ATTEMPTS_00", "HIGH_QUALITY", "ATTEMPTS_00A" }, Names());

        AnalyticsLog.ClearRecent();
        g.Game.OnButtonBackgroundClick();
        Assert.Equal(new[] { "NEW_USER", "LANGUAGE_English", "ATTEMPTS_00D", "ATTEMPTS_01", "level_start", "level_00_start" }, Names());
        var start = AnalyticsLog.Recent.Single(r => r.Name == "level_start").Parameters!;
        // The total is padded to five digits and the level index to two, so the first run on the
        // first map gives "00001" and "00".
        Assert.Equal("00001", start["attempt_total"]);
        Assert.Equal("00", start["level_id"]);
        Assert.True(AnalyticsLog.Recent.Single(r => r.Name == "NEW_USER").Direct);
    }

    [Fact]
    public void The_eleventh_run_sends_no_attempt_event_and_a_reset_switches_to_the_R_forms()
    {
        var prefs = new MemoryPreferences();
        // Ten finished counts make the next run number 11, reported as "00011"; the restart flag
        // turns level "00" into "R00".
        prefs.SetInt("gamesCountTotal", 10);
        prefs.SetInt("progressRestarted", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        AnalyticsLog.ClearRecent();
        g.Game.OnButtonBackgroundClick();
        // The language event is filtered out because this test is about attempt and level events.
        Assert.Equal(new[] { "level_start", "level_R00_start" }, Names().Where(n => n != "LANGUAGE_English"));
        Assert.Equal("R00", AnalyticsLog.Recent.Single(r => r.Name == "level_start").Parameters!["level_id"]);
        Assert.Equal("00011", AnalyticsLog.Recent.Single(r => r.Name == "level_start").Parameters!["attempt_total"]);
    }

    [Fact]
    public void The_scene_timed_attempt_event_waits_three_seconds_of_real_time_even_when_the_game_is_stopped()
    {
        using var g = new GameFixture().ToMenu();
        AnalyticsLog.ClearRecent();
        // With game time frozen, only a wait on real time can finish. The event is absent after
        // 2.9 seconds and present after 3.1.
        Time.TimeScale = 0f;
        g.Game.StartDelayForEvent();
        g.Host.RunSeconds(2.9f);
        Assert.DoesNotContain("ATTEMPTS_00B", Names());
        g.Host.RunSeconds(0.2f);
        Assert.Contains("ATTEMPTS_00B", Names());
    }

    [Fact]
    public void A_gate_on_map_two_reports_the_unlocked_index_in_plain_decimal()
    {
        var prefs = new MemoryPreferences();
        // The stored index counts from zero: 1 is the second map, which gives "level_01_start"
        // below, while the gate event writes a plain 2 without padding.
        prefs.SetInt("MapToPlay", 1);
        prefs.SetInt("Canyon_isLocked", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        AnalyticsLog.ClearRecent();
        PassSpecificLevel.instance!.RagdollEntered();
        Assert.Equal(new[] { "LEVEL_2_WON" }, Names());
        g.Game.OnButtonBackgroundClick();
        Assert.Contains("level_01_start", Names());
    }

    [Fact]
    public void The_first_consent_decision_sends_its_attempt_event_once()
    {
        using var g = new GameFixture(askConsent: true).ToMenu();
        AnalyticsLog.ClearRecent();
        var dialog = PrivacyDialog.Current;
        Assert.NotNull(dialog);
        dialog!.AcceptAll();
        // Extra frames give a late or repeated event the chance to appear before the count is
        // taken.
        g.Host.RunFrames(3);
        Assert.Equal(1, Names().Count(n => n == "ATTEMPTS_00C"));
    }
}
