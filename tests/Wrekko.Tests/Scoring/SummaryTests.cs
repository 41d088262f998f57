/*
 * Checks the run summary by driving a whole headless game. Each test except the pure speedometer
 * mapping builds a GameFixture, brings it to the menu, feeds the summary or game session directly
 * instead of playing a run, then steps frames and reads back texts, active flags and session
 * amounts. Summary, remote configuration, wallet, network and ad settings are reached through
 * statics, so a fixture must exist before its instances are used. Tests that change the network or
 * the ad fill rate must put them back.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

public class SummaryTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the current fixture's summary. Without one it
    /// fails with a clear message instead of a null reference.
    /// </summary>
    private static EndScreenSummary Summary => EndScreenSummary.instance ?? throw new InvalidOperationException("no summary");

    /// <summary>
    /// Hands the summary the lines of a finished run without playing one. The high score is the
    /// larger of the distance and the old record: 40 against 60 gives 60, 80 against 50 gives 80.
    /// </summary>
    private static void Values(float distance, float lastRecord, int reward, int boost, int bonus)
    {
        var s = Summary;
        s.SetCurrentScoreTxt(distance);
        s.SetImageFill(distance);
        s.SetReward(reward);
        s.SetRewardFromBoost(boost);
        s.SetBonusReward(bonus);
        s.SetHighScoreTxt(MathF.Max(distance, lastRecord), lastRecord);
    }

    /// <summary>
    /// Ready leaves ads available, NoNetwork takes the connection away and NoFill keeps the
    /// connection but sets the ad fill rate to 0. The last two must end alike, with the free button
    /// alone.
    /// </summary>
    public enum Video { Ready, NoNetwork, NoFill }

    /// <summary>
    /// The gap is the seconds between the video button and the free one; -1 marks the cases where
    /// no video button may come. A delay of 2 is kept, 15 ends up as 1, and text that is no number
    /// gives no delay.
    /// </summary>
    [Theory]
    [InlineData("2", Video.Ready, 2f)]
    [InlineData("15", Video.Ready, 1f)]
    [InlineData("abc", Video.Ready, 0f)]
    [InlineData("2", Video.NoNetwork, -1f)]
    [InlineData("2", Video.NoFill, -1f)]
    public void The_video_button_comes_first_and_the_free_one_after_the_delay(string delay, Video video, float gap)
    {
        HouseAdSettings.Reset();
        try
        {
            using var g = new GameFixture().ToMenu();
            g.Host.RunSeconds(1f); // past the menu's first fetch, which would put the stored values back
            FirebaseRemoteConfig.instance!.remoteConfigs["END_SCREEN_BUTTONS_DELAY"] = delay;
            if (video == Video.NoNetwork) Application.InternetReachable = false;
            if (video == Video.NoFill) HouseAdSettings.FillRate = 0f;
            Values(40f, 60f, 400, 40, 25);
            Summary.RefreshWithSuccess();
            var s = Summary;
            // Waits for either button, so that the checks below decide which one came first and a
            // wrong order fails there instead of running into the frame limit.
            Assert.True(g.Host.RunUntil(() => s.GetCoinsButton!.ActiveSelf || s.GetCoinsForVideoButton!.ActiveSelf, 600));
            double first = g.Engine.Time.UnscaledTime;
            if (gap < 0f)
            {
                Assert.True(s.GetCoinsButton!.ActiveSelf);
                // Three seconds is longer than the configured delay of 2, so a video button that
                // was merely late would be caught too.
                g.Host.RunSeconds(3f);
                Assert.False(s.GetCoinsForVideoButton!.ActiveSelf);
                return;
            }
            Assert.True(s.GetCoinsForVideoButton!.ActiveSelf);
            Assert.True(g.Host.RunUntil(() => s.GetCoinsButton!.ActiveSelf, 600));
            // Compared to one decimal place, because buttons can appear only on whole frames and
            // the measured gap need not be exact.
            Assert.Equal(gap, g.Engine.Time.UnscaledTime - first, 1);
            // the bonus step fixed the payout from the summary's lines
            Assert.Equal(465, g.Game.coinsForFree);
            // 465 is the distance reward 400 plus boost 40 plus bonus 25.
            Assert.Equal("465", s.coinsForFreeTxt!.Value);
        }
        finally
        {
            // These settings are static and outlive the fixture, so they are restored even when an
            // assertion throws. Otherwise later tests could run offline or without ads.
            Application.InternetReachable = true;
            HouseAdSettings.Reset();
        }
    }

    [Theory]
    [InlineData(80f, 50f, true, 0.8f)]
    [InlineData(40f, 50f, false, 0.4f)]
    [InlineData(420f, 500f, false, 1f)]
    public void The_record_group_shows_when_the_counting_distance_passes_the_old_record(float distance, float record, bool shown, float fill)
    {
        using var g = new GameFixture().ToMenu();
        // A target of 100 makes the expected fill the distance over 100: 80 gives 0.8, and 420
        // stops at 1. It is set before the distance is handed over.
        Summary.targetVal = 100f;
        Values(distance, record, 100, 0, 0);
        Summary.RefreshWithSuccess();
        bool seen = false;
        // The condition is false on every frame, so all 120 run while seen remembers whether the
        // group was ever active. A single look at the end could miss a group that shows only
        // briefly.
        g.Host.RunUntil(() => (seen |= Summary.NewHighScoreGameObject!.ActiveSelf) && false, 120);
        Assert.Equal(shown, seen);
        Assert.Equal(shown, g.Game.hasNewHighscore);
        Assert.Equal(fill, Summary.fillImage!.FillAmount, 3);
        Assert.Equal(fill, Summary.DistanceIcon!.AnchorMin.X, 3);
        Assert.Equal(EndScreenSummary.Metres(distance), Summary.CurrentScoreTxt!.Value);
    }

    /// <summary>
    /// The rows sit close to the zone borders: 0.328 still pays 3 but 0.33 pays 4, and 0.791 still
    /// pays 4 but 0.8 pays 5.
    /// </summary>
    [Theory]
    [InlineData(-0.268f, 2)]
    [InlineData(-0.9f, 2)]
    [InlineData(0.328f, 3)]
    [InlineData(0.33f, 4)]
    [InlineData(0.791f, 4)]
    [InlineData(0.8f, 5)]
    public void The_speedometer_zone_fixes_the_multiplier(float v, int m) => Assert.Equal(m, EndScreenSummary.SpeedometerMultiplier(v));

    [Theory]
    [InlineData(1, 80f, 110f, 0.035f)]
    [InlineData(3, 110f, 140f, 0.858f)]
    [InlineData(7, 130f, 210f, 0.035f)]
    public void The_badge_takes_its_colour_and_sizes_from_the_multiplier(int x, float xSize, float numberSize, float red)
    {
        using var g = new GameFixture().ToMenu();
        Summary.SetMultiplier(x);
        Assert.Equal(xSize, Summary.forVideoX!.FontSize);
        Assert.Equal(numberSize, Summary.forVideoMultiplierTxt!.FontSize);
        Assert.Equal(red, Summary.rewardVideoColoredPart!.Color.R, 3);
        Assert.Equal(x.ToString(), Summary.forVideoMultiplierTxt.Value);
    }

    [Theory]
    [InlineData(3, -0.5f, "1,2,3,4,5,6")]
    [InlineData(0, 0.9f, "0")]
    public void Stopping_the_arrow_counts_up_the_multiplied_coins_then_asks_for_the_video(int free, float arrow, string counted)
    {
        HouseAdSettings.Reset();
        using var g = new GameFixture().ToMenu();
        var s = Summary;
        g.Game.CalculateCoins(free, 0);
        s.UseOldMultiplier(false);
        Assert.True(s.MultiplierSpeedometerAnimator!.Enabled);
        g.Host.RunFrames(3);
        s.MultiplierSpeedometerAnimator.Enabled = false;
        s.speedometerAnimator!.Value = arrow;
        // The arrow is placed while its animator is off, then the animator is turned on again;
        // without that, the check that stopping disables it would prove nothing.
        s.MultiplierSpeedometerAnimator.Enabled = true;
        g.Game.coinsNotReceived = true;
        g.Game.summaryOpened = true;
        s.SetMultiplierByAnimatedSpeedometer();
        Assert.False(s.MultiplierSpeedometerAnimator.Enabled);
        // The multiplier comes from where the arrow actually stands after the stop, so the
        // expected payout matches the zone used. With 3 free coins and an arrow at -0.5 it is 2,
        // so 6 coins.
        float v = s.speedometerAnimator.Value;
        int m = EndScreenSummary.SpeedometerMultiplier(v);
        Assert.Equal(free * m, g.Game.coinsForVideo);
        var shown = new List<string>();
        // Records the text at each check until the video is asked for. A number can stay up for
        // several frames, so repeats are dropped before comparing with 1 to 6.
        g.Host.RunUntil(() => { shown.Add(s.multipliedCoinsRewardOnSpeedometer!.Value); return !g.Game.coinsNotReceived; }, 120);
        if (arrow < 0f) Assert.Equal(counted, string.Join(",", shown.Distinct()));
        else Assert.Equal((free * m).ToString(), shown[^1]);
        Assert.False(g.Game.coinsNotReceived); // the video was asked for
        g.Host.RunFrames(2);
        HouseAds.Current?.Close();
        g.Host.RunFrames(2);
    }

    // while the arrow swings, the video button reads what a tap would pay there: the free coins and gems times the
    // zone under the arrow, and the line is on screen (it used to be hidden, leaving the button with the gems alone)
    [Theory]
    [InlineData(-0.9f, 2)]
    [InlineData(0f, 3)]
    [InlineData(0.5f, 4)]
    [InlineData(0.95f, 5)]
    public void The_video_button_reads_the_payout_of_the_zone_under_the_swinging_arrow(float arrow, int m)
    {
        using var g = new GameFixture().ToMenu();
        var s = Summary;
        g.Game.CalculateCoins(1566, 2);
        s.SetGemsTexts(2, 1);
        s.UseOldMultiplier(false);
        g.Host.RunFrames(2);
        // No frame runs between moving the arrow and reading the texts, so they must follow its
        // value at once. At 0.95 the multiplier is 5: 1566 coins read 7830 and the 2 free gems
        // read 10.
        s.speedometerAnimator!.Value = arrow;
        Assert.True(s.coinsForVideoTxt!.GameObject.ActiveSelf, "the video button's coin line is hidden");
        Assert.Equal((1566 * m).ToString(), s.coinsForVideoTxt.Value);
        Assert.Equal((2 * m).ToString(), s.gemsForVideoTxt!.Value);
    }

    [Fact]
    public void Gem_lines_show_the_gems_and_report_them_to_the_session()
    {
        using var g = new GameFixture().ToMenu();
        var s = Summary;
        // One free gem leaves the free line blank, yet the session still receives it.
        s.SetGemsTexts(1, 3);
        Assert.Equal("", s.gemsForFreeTxt!.Value);
        Assert.Equal("3", s.gemsForVideoTxt!.Value);
        Assert.True(s.gemsForVideoTxt.GameObject.ActiveSelf);
        Assert.Equal((1, 3), (g.Game.gemsForFree, g.Game.gemsForVideo));
        // A video amount below the free one is lifted to it, so the video line reads 4, not 1.
        s.SetGemsTexts(4, 1);
        Assert.Equal(("4", "4"), (s.gemsForFreeTxt.Value, s.gemsForVideoTxt.Value));
        g.Game.OnRestart(false); // the scorer reports no gems for the next run
        Assert.Equal((0, 0), (g.Game.gemsForFree, g.Game.gemsForVideo));
        Assert.False(s.gemsForVideoTxt.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The draw runs from the minimum to minimum plus range, both ends allowed. Unreadable values
    /// act like 10 and 6, and a range of 0 fixes the result at 3.
    /// </summary>
    [Theory]
    [InlineData("10", "6", 10, 16)]
    [InlineData("x", "y", 10, 16)]
    [InlineData("3", "0", 3, 3)]
    public void Jump_gems_are_drawn_from_the_remote_range_when_the_summary_opens(string min, string range, int lo, int hi)
    {
        using var g = new GameFixture().ToMenu();
        var rc = FirebaseRemoteConfig.instance!.remoteConfigs;
        rc["GEMS_REWARD_FOR_JUMP_MIN"] = min;
        rc["GEMS_REWARD_FOR_JUMP_RANGE"] = range;
        Summary.OpenSummary(false);
        Assert.InRange(g.Game.gemsAdditionalForJump, lo, hi);
        Assert.Equal("+" + g.Game.gemsAdditionalForJump, Summary.gemsAdditionalRewardTxt!.Value);
    }

    [Fact]
    public void A_flight_of_nothing_ends_in_the_next_frame_and_a_flight_of_coins_when_they_land()
    {
        using var g = new GameFixture().ToMenu();
        var anim = g.Game.currencyAnimation!;
        // Starts at -1 because 0 is a real result: the callback receives the amount, and an empty
        // flight must still report its 0.
        int ended = -1;
        anim.PlayAnimation(0, false, v => ended = v);
        Assert.Equal(0, anim.amount);
        g.Host.Step();
        Assert.Equal(0, ended);
        anim.PlayAnimation(7, true, v => ended = v);
        Assert.Equal(7, anim.amount);
        g.Host.RunFrames(5);
        Assert.True(anim.isPlaying);
        g.Host.RunSeconds(2.5f);
        Assert.Equal(7, ended);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Coins_fly_from_the_free_button_to_the_wallet_read_out()
    {
        using var g = new GameFixture().ToMenu();
        var anim = g.Game.currencyAnimation!;
        EndScreenSummary.instance!.GetCoinsButton!.SetActive(true);
        // The summary is not opened here, so its button is activated and its scale set to full by
        // hand before the flight starts from that button.
        g.Game.summaryScreen!.LocalScale = System.Numerics.Vector3.One;
        anim.PlayAnimation(3, false, null);
        var coin = anim.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        var start = UILayout.GetRect(anim.noVideoPostion!).Center;
        var end = UILayout.GetRect(anim.coinsEnd!).Center;
        Assert.True(System.Numerics.Vector2.Distance(UILayout.GetRect(coin).Center, start) < 130f);
        g.Host.RunSeconds(0.95f);
        Assert.True(System.Numerics.Vector2.Distance(UILayout.GetRect(coin).Center, end) < 5f);
    }

    [Fact]
    public void The_tester_control_fills_the_wallet_on_every_eleventh_press_only_for_testers()
    {
        using var g = new GameFixture().ToMenu();
        var c = new GameObject("Tester").AddComponent<counterAndAddCoins>();
        var wallet = Store.instance!;
        int coins = wallet.GetPlayerCoins();
        for (int i = 0; i < 11; i++) c.TryToAddCoins();
        Assert.Equal(coins, wallet.GetPlayerCoins());
        FirebaseRemoteConfig.instance!.remoteConfigs["TESTER_VERSION"] = "TRUE";
        // The eleven presses made before the tester flag was set must not bring the payment
        // forward: ten more still pay nothing and the next one pays.
        for (int i = 0; i < 10; i++) c.TryToAddCoins();
        Assert.Equal(coins, wallet.GetPlayerCoins());
        c.TryToAddCoins();
        Assert.Equal(coins + 999999, wallet.GetPlayerCoins());
        for (int i = 0; i < 11; i++) c.TryToAddCoins();
        Assert.Equal(coins + 2 * 999999, wallet.GetPlayerCoins());
    }

    [Fact]
    public void Confetti_follows_a_watched_video_and_goes_on_restart()
    {
        using var g = new GameFixture().ToMenu();
        var conf = ConfettiAfterVideo_of(g);
        g.Game.OnVideoSuccess();
        Assert.True(conf.conf1!.GameObject.ActiveSelf);
        g.Game.OnRestart(false);
        Assert.False(conf.conf1.GameObject.ActiveSelf);
    }

    private static ConfettiAfterVideo ConfettiAfterVideo_of(GameFixture g) => g.Game.GetComponent<ConfettiAfterVideo>()!;

    [Fact]
    public void The_steering_hint_shows_exactly_while_driving()
    {
        using var g = new GameFixture().ToMenu();
        var hint = Summary.steeringHint!;
        Assert.False(hint.ActiveSelf);
        g.Game.ChangeGameState(gameState.driving);
        Assert.True(hint.ActiveSelf);
        Summary.TurnOffSterringHint();
        Assert.False(hint.ActiveSelf);
        // The hint was already turned off by hand, so this checks that leaving the driving state
        // does not bring it back.
        g.Game.ChangeGameState(gameState.flying);
        Assert.False(hint.ActiveSelf);
    }
}
