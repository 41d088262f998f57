/*
 * Drives a booted game through whole runs or parts of them and checks that landings, remote
 * settings and stored records reach the scorer and the summary. Each test builds its own
 * GameFixture first and only then reads the static instances, which belong to the game just
 * booted. Stored preferences are filled before the boot, remote settings after it. Two non-public
 * methods are called by reflection, so renaming them breaks these tests at run time, not when
 * compiling.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Bot;
using Wrekko.Game.Economy;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

/// <summary>Scoring faults a player would meet, each shown through the built game.</summary>
public class ScorerFaultTests
{
    private static readonly string[] SpeedGrades = { "good_speed", "great_speed", "max_speed" };

    [Fact]
    public void The_speed_grade_of_every_launch_reaches_the_scorer()
    {
        using var g = new GameFixture(7).ToMenu();
        var bot = PlayerBot.Install(g.Engine, 2, null);
        // The bot asks to quit after its two runs; should the limit end the wait first, the count
        // below fails.
        g.Host.RunUntil(() => g.Engine.QuitRequested, 2 * 60 * 60);
        Assert.Equal(2, bot.Report.Runs.Count);
        // Exactly one grade per run is allowed, so both a lost and a doubled grade fail.
        Assert.All(bot.Report.Runs, r => Assert.Single(r.Bonuses, b => SpeedGrades.Contains(b.Caption)));
    }

    [Theory]
    [InlineData("Water", "perfect_dive")]
    [InlineData("Sand", "head_bang")]
    public void The_heads_first_landing_in_water_or_sand_reaches_the_scorer_once(string surface, string caption)
    {
        using var g = new GameFixture(7).ToMenu();
        var paid = new List<string>();
        var scorer = DistanceManager.instance!;
        scorer.BonusAdded += Note;
        // The finally block takes the handler off the scorer even when an assertion throws.
        try
        {
            g.Game.OnButtonBackgroundClick();
            Assert.True(g.RunUntilState(gameState.flying, 30));
            var head = EasySuspension.instance!.ragDollForceOnStart!.GetComponentInChildren<HeadDetect>()!;
            var ground = GameObject.Find(surface)!.GetComponent<Collider>()!;
            // The collision is built by hand around the surface's own collider, so the dummy need
            // not really come down there.
            var hit = new Collision { Collider = ground };
            var touch = typeof(HeadDetect).GetMethod("OnCollisionEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
            touch.Invoke(head, [hit]);
            touch.Invoke(head, [hit]); // the second touch of the run pays nothing
            g.Host.Step();
        }
        finally { scorer.BonusAdded -= Note; }
        // The flight may pay other bonuses too, so only the two head captions are compared; a
        // single entry proves that the second touch paid nothing.
        Assert.Equal(new[] { caption }, paid.Where(c => c is "perfect_dive" or "head_bang"));

        void Note(int coins, string c) => paid.Add(c);
    }

    /// <summary>
    /// The reward is metres times multiplier times level, with the fraction dropped: 100 × 2 × 3 =
    /// 600, and 99.9 × 0.5 × 2 = 99.9 gives 99.
    /// </summary>
    [Theory]
    [InlineData("1", 1, 100f, 100)]
    [InlineData("2", 3, 100f, 600)]
    [InlineData("0.5", 2, 99.9f, 99)]
    public void The_boost_reward_follows_the_remote_coin_multiplier_and_the_coin_bonus_level(string multiplier, int massLevel, float metres, int reward)
    {
        var prefs = new MemoryPreferences();
        // The level is stored under the enum member's name and has to be there before the boot;
        // the check on GetBoostLvl proves that it arrived.
        prefs.SetInt(nameof(BoostType.carMass), massLevel);
        using var g = new GameFixture(3, prefs).ToMenu();
        FirebaseRemoteConfig.instance!.remoteConfigs["COINS_Y_MULTIPLIER"] = multiplier;
        // as a fetch that brought the new value would announce it
        typeof(FirebaseRemoteConfig).GetMethod("ReportSuccess", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, null);
        var dm = DistanceManager.instance!;
        Assert.Equal(massLevel, BoostsManager.instance!.GetBoostLvl(BoostType.carMass));
        dm.tmpScore = metres;
        Assert.Equal(reward, dm.CalculateProperBonusRewardFromBoost());
    }

    [Fact]
    public void The_summary_opens_one_and_a_half_seconds_after_the_dummy_stops()
    {
        using var g = new GameFixture(7).ToMenu();
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.dollStopped, 60));
        // Unscaled time keeps any change of the game's time scale out of the measurement.
        double stopped = g.Engine.Time.UnscaledTime;
        Assert.True(g.Host.RunUntil(() => g.Game.summaryOpened, 600));
        // one second of dimmer, then half a second on the record camera
        Assert.InRange(g.Engine.Time.UnscaledTime - stopped, 1.4, 1.8);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2f, false)]
    [InlineData(2.5f, true)]
    [InlineData(60f, true)]
    public void A_stored_record_moves_the_record_flag_only_above_two_metres(float record, bool moved)
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat("PlayerHighScore_Meadow", record);
        using var g = new GameFixture(3, prefs).ToMenu();
        var dm = DistanceManager.instance!;
        // A moved flag stands at the start plus the record along Z. A record of exactly 2 must
        // still leave it where it was.
        float placed = dm.startingPos!.LocalPosition.Z + record;
        Assert.Equal(moved, MathF.Abs(dm.highScoreFlag!.LocalPosition.Z - placed) < 1e-3f);
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("FALSE", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    public void The_big_free_collect_shows_for_true_in_any_letter_case(string flag, bool big)
    {
        using var g = new GameFixture(3).ToMenu();
        // The flag changes after the boot, so the summary has to take it up when it opens, not
        // earlier.
        FirebaseRemoteConfig.instance!.remoteConfigs["SHOW_BIG_FREE_COINS"] = flag;
        var summary = EndScreenSummary.instance!;
        summary.OpenSummary(false);
        g.Host.Step();
        Assert.Equal(big, summary.getCoinsBigVer!.ActiveSelf);
        Assert.Equal(!big, summary.getCoinsSmallVer!.ActiveSelf);
    }
}
