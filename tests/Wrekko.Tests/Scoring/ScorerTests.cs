/*
 * Checks the scorer, DistanceManager: coins per metre, record and milestone bonuses, popups and
 * banners, and what a restart or a progress reset clears, along with the draw of the old video
 * multiplier. Most tests skip the flight: they boot a game, set the scorer's fields by hand and
 * send it flying and then dollStopped, after which the payout stands in the game's coinsForFree
 * and the summary's bonusReward. Preferences that stand for earlier play must be filled before the
 * boot, because the scorer takes them over there.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

public class ScorerTests
{
    /// <summary>
    /// Looked up on each use, since every test boots its own game; without one it throws a clear
    /// error instead of returning null.
    /// </summary>
    private static DistanceManager Scorer => DistanceManager.instance ?? throw new InvalidOperationException("no scorer");

    [Theory]
    // distance, target, passed before → coins per metre
    [InlineData(40.9f, 80, false, 400)]
    [InlineData(40.9f, 80, true, 80)]
    [InlineData(80f, 80, false, 800)]
    [InlineData(95.5f, 80, true, 190)]
    public void Distance_pays_ten_a_metre_until_the_target_is_passed_then_two(float distance, int target, bool passed, int coins)
    {
        using var g = new GameFixture().ToMenu();
        var dm = Scorer;
        dm.mapTargetDistance = target;
        dm.levelPassedForRewardCalculation = passed;
        dm.tmpScore = distance;
        Assert.Equal(coins, dm.CalculateProperBasicReward());
        // The call has a side effect: once the target is reached, later calls pay the low rate. 80
        // m gives 800 the first time and 160 the second, so a run's reward must be worked out
        // once.
        if (distance >= target) Assert.Equal(2 * (int)distance, dm.CalculateProperBasicReward()); // the first pass counts once
    }

    [Fact]
    public void A_stored_record_at_the_target_pays_two_a_metre_after_a_restart_of_the_app()
    {
        var prefs = new MemoryPreferences();
        // A record equal to the target already counts as passed, so even a 30 m run is paid at two
        // a metre.
        prefs.SetFloat("PlayerHighScore_Meadow", Wrekko.Game.Scenes.MapCatalogue.Maps[0].Target);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        Assert.True(Scorer.levelPassedForRewardCalculation);
        Assert.False(Scorer.isFirstJumpOnMap);
        Scorer.tmpScore = 30f;
        Assert.Equal(60, Scorer.CalculateProperBasicReward());
    }

    /// <summary>
    /// One count comes from staying within the target of 80, the other from having an earlier
    /// record: 50 m after a record gives 2, 120 m on a first jump gives 0.
    /// </summary>
    [Theory]
    // first jump, distance within the target, earlier record → times the record bonus is in the payout
    [InlineData(false, 50f, 2)]
    [InlineData(false, 120f, 1)]
    [InlineData(true, 50f, 1)]
    [InlineData(true, 120f, 0)]
    public void The_record_bonus_counts_twice_within_the_target_and_once_beyond(bool firstJump, float distance, int times)
    {
        var prefs = new MemoryPreferences();
        if (!firstJump) prefs.SetFloat("PlayerHighScore_Meadow", 10f);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        var dm = Scorer;
        dm.mapTargetDistance = 80;
        // Without milestones no milestone bonus can join the sum checked below.
        dm.milestones = Array.Empty<int>();
        dm.HandleStateChanged(gameState.flying);
        dm.tmpScore = distance;
        // No frame runs in this test, so the record and its flags are set by hand before
        // dollStopped works out the payout from them.
        dm.HighScore = distance;
        dm.hasNewRecord = true;
        dm.newRecord = true;
        dm.HandleStateChanged(gameState.dollStopped);
        int h = dm.rewardBonusForBeatHighscore;
        Assert.Equal(dm.rew + dm.rewFromBoost + times * h, g.Game.coinsForFree);
        // The same state change also writes the new record to the preferences.
        Assert.Equal(distance, g.Prefs.GetFloat("PlayerHighScore_Meadow"));
    }

    [Fact]
    public void A_first_record_run_with_a_milestone_shows_its_own_bonus_line_not_an_earlier_one()
    {
        using var g = new GameFixture().ToMenu();
        var dm = Scorer;
        var summary = EndScreenSummary.instance!;
        summary.SetBonusReward(999); // an earlier run's line
        dm.milestones = new[] { 10 };
        dm.mapTargetDistance = 80;
        dm.HandleStateChanged(gameState.flying);
        dm.tmpScore = 30f;
        // Called directly, as no frame runs here; 30 m is past the only milestone at 10.
        dm.CheckTargetMileStone();
        dm.HighScore = 30f;
        dm.hasNewRecord = true;
        dm.HandleStateChanged(gameState.dollStopped);
        // A first record pays no record bonus, so the line holds just these two parts.
        int line = dm.bonusForMilestone + dm.differentBonuses; // milestone, medal and record banner
        Assert.Equal(line, summary.bonusReward);
        Assert.Equal(dm.rew + dm.rewFromBoost + line, g.Game.coinsForFree);
    }

    [Fact]
    public void A_milestone_pays_once_a_run_and_the_next_one_waits_for_the_next_run()
    {
        using var g = new GameFixture().ToMenu();
        var dm = Scorer;
        dm.milestones = new[] { 10, 20 };
        var body = new GameObject("FakeBody").Transform;
        dm.ragDollTransform = body;
        body.Position = new Vector3(0, 1, dm.startingPos!.Position.Z + 25f);
        dm.HandleStateChanged(gameState.flying);
        // Ten frames give the check repeated chances to pay again.
        g.Host.RunFrames(10);
        Assert.Equal(dm.bronzeRew, dm.differentBonuses);
        Assert.Equal(1, dm.targetMilestone);
        Assert.Equal(1, g.Prefs.GetInt("Meadow_milestone"));
        Assert.True(dm.milestonesFireworks[0]!.ActiveSelf);
        Assert.True(dm.milestoneAchieved);

        // The body stays at 25 m, so the second milestone is due as soon as the next run flies.
        // The total then equals the silver reward alone, because the restart cleared the bronze.
        dm.HandleRestart();
        Assert.False(dm.milestonesFireworks[0]!.ActiveSelf);
        dm.HandleStateChanged(gameState.flying);
        g.Host.RunFrames(10);
        Assert.Equal(dm.silverRew, dm.differentBonuses);
        Assert.Equal(2, g.Prefs.GetInt("Meadow_milestone"));
    }

    [Fact]
    public void Popups_are_used_in_turn_starting_with_the_second()
    {
        using var g = new GameFixture().ToMenu();
        var dm = Scorer;
        var used = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            dm.AddBonusForDifferentEvent(5, "bounced");
            used.Add(dm.rewardEventsIndex);
        }
        // The index is stepped before use and wraps after 2, so from 0 it gives 1, 2, 0, 1.
        Assert.Equal(new[] { 1, 2, 0, 1 }, used);
        Assert.Equal("5", dm.rewardEvents[1]!.coinsTxt!.Value); // a popup shows its coins as a plain number
        // Popup 1 has served twice but shows only its last 5, while the total keeps all four
        // awards.
        Assert.Equal(20, dm.differentBonuses);
    }

    [Fact]
    public void A_second_banner_within_its_flag_time_only_replaces_the_texts()
    {
        using var g = new GameFixture().ToMenu();
        var dm = Scorer;
        dm.AddBonusForEventWithBigEvent(30, "good_speed");
        dm.AddBonusForEventWithBigEvent(40, "level_completed");
        Assert.True(dm.textAnimator!.GetBool("AnimReward"));
        Assert.Equal("40", dm.BigEventRew!.Value);
        Assert.Equal("level_completed", dm.BigEventTextCommunicate!.Key);
        g.Host.RunSeconds(0.3f);
        Assert.False(dm.textAnimator.GetBool("AnimReward"));
        Assert.False(dm.rewardShowed);
        // Both banners count, 30 + 40, although the player could only read the second.
        Assert.Equal(70, dm.differentBonuses);
    }

    [Fact]
    public void Gate_and_speed_grade_bonuses_reach_the_scorer()
    {
        using var g = new GameFixture().ToMenu();
        PassSpecificLevel.instance!.RagdollEntered();
        Assert.Equal(PassSpecificLevel.instance.passlevelReward, Scorer.differentBonuses);
    }

    /// <summary>
    /// A fixed value of 4 is used as it is, while 0 and 1 are not. The first draw is then held
    /// against the chance for 3: 50 against 50 gives 3, 100 goes on. The second picks from the
    /// rest: with a maximum of 4, 50 gives 2 and 51 gives 4; with an unreadable maximum, 32 gives
    /// 2, 65 gives 4 and 66 gives 5.
    /// </summary>
    [Theory]
    // default, fixed, max, chance, first draw, second draw → multiplier
    [InlineData("true", "0", "5", "50", 100, 0, 3)]
    [InlineData("FALSE", "4", "5", "50", 100, 0, 4)]
    [InlineData("FALSE", "1", "1", "50", 100, 100, 3)]
    [InlineData("FALSE", "0", "4", "0", 100, 50, 2)]
    [InlineData("FALSE", "0", "4", "0", 100, 51, 4)]
    [InlineData("FALSE", "0", "x", "0", 100, 32, 2)]
    [InlineData("FALSE", "0", "x", "0", 100, 65, 4)]
    [InlineData("FALSE", "0", "x", "0", 100, 66, 5)]
    [InlineData("FALSE", "0", "5", "50", 50, 100, 3)]
    [InlineData("FALSE", "0", "5", "abc", 51, 100, 5)]
    public void The_old_look_draws_its_multiplier_by_the_remote_settings(string def, string fixedValue, string max, string chance, int a, int b, int expected)
    {
        using var g = new GameFixture().ToMenu();
        var rc = FirebaseRemoteConfig.instance!.remoteConfigs;
        rc["MULTIPLICATOR_VALUE_DEFAULT"] = def;
        rc["MULTIPLICATOR_VALUE_FOR_VIDEO"] = fixedValue;
        rc["MULTIPLICATOR_MAX_VALUE_FOR_VIDEO"] = max;
        rc["MULTIPLICATOR_CHANCE_FOR_VALUE_3"] = chance;
        // The queue holds two numbers, so a third draw would throw and fail the test.
        var draws = new Queue<int>(new[] { a, b });
        Assert.Equal(expected, OldVideoMultiplier.Draw((lo, hi) =>
        {
            Assert.Equal((0, 101), (lo, hi));
            return draws.Dequeue();
        }));
    }

    /// <summary>
    /// Only "FALSE" in capitals picks the old look; "false" leaves the speedometer on.
    /// </summary>
    [Theory]
    [InlineData("FALSE", true)]
    [InlineData("TRUE", false)]
    [InlineData("false", false)]
    public void The_speedometer_setting_picks_the_look_at_run_end(string value, bool oldLook)
    {
        using var g = new GameFixture().ToMenu();
        FirebaseRemoteConfig.instance!.remoteConfigs["REWARD_MULTIPLICATOR_SPEEDOMETER"] = value;
        Scorer.tmpScore = 20f;
        Scorer.HandleStateChanged(gameState.dollStopped);
        var s = EndScreenSummary.instance!;
        Assert.Equal(oldLook, s.normalOLDMultiplicator!.ActiveSelf);
        Assert.Equal(!oldLook, s.newMultiplicator_Speedometer!.ActiveSelf);
        Assert.Equal(!oldLook, s.UsesSpeedometer);
        // The old look draws its multiplier at random, so only its range can be checked.
        if (oldLook) Assert.InRange(Scorer.rewMultiplicator, 2, 5);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(50, 50, 50)]
    [InlineData(25, 75, 20)]
    [InlineData(35, 65, 40)]
    [InlineData(5, 0, 100)]
    [InlineData(0, 300, 0)]
    public void Bonus_coins_are_the_bonus_share_in_steps_of_ten_halves_to_even(int bonuses, int basic, int percent) =>
        Assert.Equal(percent, DistanceManager.BonusCoinsShare(bonuses, basic));

    [Fact]
    public void A_restart_clears_the_run_but_a_progress_reset_clears_the_record()
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat("PlayerHighScore_Meadow", 40f);
        prefs.SetFloat("PERSONAL_BEST", 33f);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        var dm = Scorer;
        Assert.Equal(33f, dm.personalBest);
        // The boot moves the stored personal best into the scorer and leaves zero behind, so from
        // here on the field is the place to read it.
        Assert.Equal(0f, g.Prefs.GetFloat("PERSONAL_BEST"));
        Assert.Equal(40f, dm.highScoreFlag!.LocalPosition.Z - dm.startingPos!.LocalPosition.Z, 3);
        dm.AddBonusCoinsWithoutCommunicate(12);
        dm.tmpScore = 9f;
        g.Game.OnRestart(false);
        Assert.Equal(0, dm.differentBonuses);
        Assert.Equal(0f, dm.tmpScore);
        Assert.Equal("0.00m", dm.scoreTxt!.Value);
        // HandleRestart would keep the record; this clears it, and the next jump counts as the
        // first on the map again.
        dm.ResetProgress();
        Assert.Equal(0f, dm.HighScore);
        Assert.True(dm.isFirstJumpOnMap);
    }
}
