/*
 * Checks the coins and gems offered for time spent away, from the stored "LastTimePlayed" stamp
 * through the computed amounts to the popup, the payout and the wallet. Tests of the sums run the
 * booted game into the menu with InMenu, write a stamp with StoreLastPlayed, and have the offer
 * recomputed by a direct call. Tests of the flow move the wall clock with Away and then run
 * frames, because delays, animations and videos advance only while the host runs. Remote values
 * are set after start-up and before the call that recomputes the offer.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Game.Economy;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Economy;

public class IdleIncomeTests
{
    /// <summary>A booted game in the menu with a fixed video multiplier of 3.</summary>
    private static IdleRig InMenu(IdleRig? rig = null)
    {
        rig ??= new IdleRig();
        rig.Host.RunSeconds(3.5f); // past the start-up sequence and the configuration fetched after it
        // Fixes the multiplier so that the video amounts can be compared exactly. With "FALSE"
        // here the multiplier comes from another key or from a random draw.
        rig.Remote("MULTIPLICATOR_VALUE_DEFAULT", "TRUE");
        return rig;
    }

    /// <summary>
    /// Coins are 2.2 for each whole paid minute: 15 minutes give 33, and 45.5 minutes count as 45
    /// and give 99. Past 480 minutes the coins stay at 480 × 2.2 = 1056, so 600 minutes and 900
    /// days pay the same. Below an hour the text pads both halves ("00:45"), while from an hour on
    /// it pads neither, so 65 minutes read "1:5" although a full hour reads "1:00".
    /// </summary>
    [Theory]
    // minutes away, paid minutes, coins, gems, time text, shown
    [InlineData(0.0, 0, 0, 0, "", false)]
    [InlineData(10.0, 0, 0, 0, "", false)]
    [InlineData(14.9, 0, 0, 0, "", false)]
    [InlineData(15.0, 15, 33, 0, "00:15", true)]        // the least time away already pays
    [InlineData(45.5, 45, 99, 0, "00:45", true)]       // 1.1 × 2 × 45 = 99
    [InlineData(60.0, 60, 132, 0, "1:00", true)]
    [InlineData(65.0, 65, 143, 0, "1:5", true)]
    [InlineData(120.0, 120, 264, 0, "2:00", true)]
    [InlineData(600.0, 480, 1056, 10, "8:00", true)]   // capped at 480 minutes, gems for the full time
    [InlineData(60.0 * 24 * 900, 480, 1056, 10, "8:00", true)]
    public void The_offer_follows_the_time_away_up_to_the_cap(double away, int minutes, int coins, int gems, string text, bool shown)
    {
        using var rig = InMenu();
        rig.StoreLastPlayed(away);
        // CanShowPopup recomputes the offer from the stamp as well as answering, so the fields
        // below hold this case's numbers only after this call.
        Assert.Equal(shown, rig.Offer.CanShowPopup());
        var o = rig.Offer;
        Assert.Equal(1, o.mapsUnLockedIndex);
        Assert.Equal((minutes, coins, 3 * coins, gems, 3 * gems, text), (o.idleTime, o.reward, o.tripleReward, o.gemReward, o.gemTripleReward, o.timespanText));
        Assert.Equal("+10%", o.bonusText);
        // the screen shows what the offer computed
        Assert.Equal(coins, rig.Screen.rew);
        Assert.Equal(IntText.Of(3 * coins), rig.Screen.tripleRewTxt!.Value);
        Assert.Equal(gems > 0, rig.Screen.gemsText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The three stamps are one that does not parse, one shortly ahead of the rig's clock, and one
    /// so near the end of DateTime's range that adding a second to it would throw.
    /// </summary>
    [Theory]
    [InlineData("yesterday-ish")]
    [InlineData("2026-05-04T13:00:00")] // an hour in the future: a clock set back
    [InlineData("9999-12-31T23:59:59")]
    public void A_stored_time_that_cannot_be_read_or_lies_ahead_counts_as_no_time_away_and_is_written_anew(string stored)
    {
        using var rig = InMenu();
        rig.Prefs.SetString("LastTimePlayed", stored);
        Assert.False(rig.Offer.CanShowPopup());
        Assert.Equal(0, rig.Offer.idleTime);
        Assert.Equal(0.0, rig.Offer.awaySeconds);
        // The stamp is replaced by the present time, so the next absence is counted from now. A
        // stamp left in the future would keep counting as no time away until the clock had passed
        // it.
        Assert.Equal(LocalTime.Format(rig.Wall.GetLocalNow().DateTime), rig.Prefs.GetString("LastTimePlayed"));
    }

    /// <summary>
    /// The 300 minutes away are cut to the tuned maximum of 100. The coins come to 100 × 2.5 × 4 ×
    /// 2 = 2000, where 4 is the stored carMass and 2 takes the place of the unreadable
    /// IDLE_MULTIPLIER. The fixed video multiplier of 7 makes that 14000, and a carMass of 4 reads
    /// as "+40%".
    /// </summary>
    [Fact]
    public void Remote_tuning_shapes_the_offer_and_bad_values_take_their_fallbacks()
    {
        using var rig = InMenu();
        rig.Remote("LEVEL_1_INCOME_MULTIPLIER", "2.5");
        rig.Remote("IDLE_MULTIPLIER", "not a number");
        rig.Remote("MAX_TIME_IDLE_INCOME", "100");
        rig.Remote("MULTIPLICATOR_VALUE_DEFAULT", "false");
        rig.Remote("MULTIPLICATOR_VALUE_FOR_VIDEO", "7");
        rig.Prefs.SetInt("carMass", 4);
        rig.StoreLastPlayed(300);
        Assert.True(rig.Offer.CanShowPopup());
        Assert.Equal((100, 2000, 14000, 7, "+40%"), (rig.Offer.idleTime, rig.Offer.reward, rig.Offer.tripleReward, rig.Offer.rewMultiplicator, rig.Offer.bonusText));

        // a multiplier tuned past reason is out of its range: it takes its fallback, a draw, never a wrapped sum
        rig.Remote("MULTIPLICATOR_VALUE_FOR_VIDEO", "2000000000");
        Assert.True(rig.Offer.CanShowPopup());
        Assert.InRange(rig.Offer.rewMultiplicator, 2, 5);
        // The product is taken as a long, so an amount that had wrapped around in the offer could
        // not match a product wrapped the same way here.
        Assert.Equal((long)rig.Offer.reward * rig.Offer.rewMultiplicator, rig.Offer.tripleReward);
    }

    /// <summary>
    /// Zero is a readable number and is used as it stands, with no fallback. Either factor at zero
    /// makes the product zero, so nothing is offered although 120 minutes is well over the least
    /// time away.
    /// </summary>
    [Theory]
    [InlineData("IDLE_MULTIPLIER")]
    [InlineData("LEVEL_1_INCOME_MULTIPLIER")]
    public void An_offer_tuned_down_to_no_coins_is_not_shown(string key)
    {
        using var rig = InMenu();
        rig.Remote(key, "0");
        rig.StoreLastPlayed(120);
        Assert.False(rig.Offer.CanShowPopup());
        Assert.Equal(0, rig.Offer.reward);
    }

    /// <summary>
    /// The second count finds a stamp with no time away. It must keep the 480 minutes already on
    /// offer, or the open popup would drop to nothing under the player. The video's gems stay 3 ×
    /// 10 = 30.
    /// </summary>
    [Fact]
    public void A_recount_after_the_stamp_was_renewed_keeps_the_whole_offer_gems_included()
    {
        using var rig = InMenu();
        rig.StoreLastPlayed(600);
        Assert.True(rig.Offer.CanShowPopup());
        rig.StoreLastPlayed(0); // the popup stamps the time as it opens; then the configuration arrives
        rig.Offer.HandleConfigFetched();
        Assert.Equal((480, 1056, 10, 30), (rig.Offer.idleTime, rig.Offer.reward, rig.Offer.gemReward, rig.Offer.gemTripleReward));
    }

    /// <summary>
    /// A positive expected value is the only multiplier that may turn up. The negative ones are
    /// codes for a draw: -1 stands for the set 2 and 4, and -2 for 2, 4 and 5. The value 3 is
    /// missing from both sets because the test turns its separate chance off.
    /// </summary>
    [Theory]
    [InlineData("1", 3)]     // a maximum below 2 gives 3 without a draw
    [InlineData("2", -1)]    // a maximum of 2 is drawn like an unset one
    [InlineData("x", -1)]    // unparsable: drawn among 2, 3 and 4
    [InlineData("5", -2)]    // a maximum of 5 or more may also draw 5
    [InlineData("9", -2)]
    [InlineData("1", 3, "1")] // a fixed multiplier of 1 would pay the video as much as free: not fixed
    public void The_video_multiplier_is_fixed_or_drawn_within_its_range(string max, int expected, string fixedValue = "0")
    {
        using var rig = InMenu();
        rig.Remote("MULTIPLICATOR_VALUE_DEFAULT", "FALSE");
        rig.Remote("MULTIPLICATOR_VALUE_FOR_VIDEO", fixedValue);
        rig.Remote("MULTIPLICATOR_MAX_VALUE_FOR_VIDEO", max);
        rig.Remote("MULTIPLICATOR_CHANCE_FOR_VALUE_3", "-1"); // never 3 by the chance
        rig.StoreLastPlayed(100);
        var seen = new HashSet<int>();
        // Each call draws again, and 200 rounds are plenty for each possible value to turn up, so
        // the set shows both what can be drawn and what cannot.
        for (int i = 0; i < 200; i++) { rig.Offer.SetRewardsDependOnTime(); seen.Add(rig.Offer.rewMultiplicator); }
        if (expected > 0) Assert.Equal(new[] { expected }, seen);
        else Assert.Equal(expected == -1 ? new[] { 2, 4 } : new[] { 2, 4, 5 }, seen.Order());
    }

    /// <summary>
    /// Passing in empty preferences keeps the rig from writing its marks of earlier play, so this
    /// boot is a real first launch. The second half deletes the mark in the running game, to see
    /// what the arrival of a configuration does without it.
    /// </summary>
    [Fact]
    public void The_first_launch_of_an_install_computes_no_offer_and_remembers_that_it_ran()
    {
        var prefs = new MemoryPreferences();
        using var rig = new IdleRig(prefs);
        rig.Host.RunSeconds(2.5f);
        Assert.False(rig.PopupOpen); // no runs on this map yet
        Assert.Equal(1, prefs.GetInt(IncomePopup.FirstPlayKey, 0));

        prefs.DeleteKey(IncomePopup.FirstPlayKey);
        rig.StoreLastPlayed(9 * 60);
        // Clears whatever was computed before, so the zeros checked below prove that the next call
        // computed nothing.
        rig.Offer.idleTime = rig.Offer.reward = 0;
        rig.Offer.HandleConfigFetched();
        Assert.Equal((0, 0), (rig.Offer.idleTime, rig.Offer.reward));
        Assert.Equal(1, prefs.GetInt(IncomePopup.FirstPlayKey, 0));
        // The call before this one found no mark, wrote it and stopped there. This one finds it
        // and computes the offer, with nine hours cut to 480 minutes.
        rig.Offer.HandleConfigFetched(); // the next configuration computes it
        Assert.Equal(480, rig.Offer.idleTime);
    }

    /// <summary>
    /// Both halves start with 200 minutes away and differ only in whether a video can be had. With
    /// one, the popup replaces the menu; without one, the menu stays open and
    /// needToWaitForVideoToShow records that the offer is still due.
    /// </summary>
    [Fact]
    public void At_start_up_the_popup_shows_after_time_away_and_waits_when_no_video_is_ready()
    {
        using (var rig = new IdleRig(minutesAway: 200))
        {
            rig.Host.RunSeconds(2f);
            Assert.True(rig.PopupOpen);
            Assert.False(UIAnimationsManager.IsOpen(rig.Ui.menuAnim));
        }
        using (var rig = new IdleRig(minutesAway: 200))
        {
            // This has to follow the constructor, which resets the ad settings, and come before
            // the frames in which the popup would open.
            HouseAdSettings.FillRate = 0f;
            rig.Host.RunSeconds(2f);
            Assert.False(rig.PopupOpen);
            Assert.True(rig.Game.needToWaitForVideoToShow);
            Assert.True(UIAnimationsManager.IsOpen(rig.Ui.menuAnim));
        }
    }

    [Fact]
    public void On_return_to_the_window_the_popup_shows_in_the_menu_and_waits_for_the_menu_during_a_run()
    {
        using var rig = InMenu();
        rig.Away(TimeSpan.FromMinutes(90));
        Assert.True(rig.PopupOpen);
        Assert.Equal(90, rig.Offer.idleTime);
        // the time on offer is stamped as it shows: the same absence is not offered twice
        Assert.Equal(LocalTime.Format(rig.Wall.GetLocalNow().DateTime), rig.Prefs.GetString("LastTimePlayed"));
        // Closes the first popup and gives it half a second, so that the checks below see only
        // what the second absence does.
        rig.Ui.HidePanel(rig.Ui.idleIncomePopup);
        rig.Host.RunSeconds(0.5f);

        // This click starts a run, so the next return finds the game outside the menu. The offer
        // is then put off through needToWaitForStart instead of covering the run.
        rig.Game.OnButtonBackgroundClick();
        rig.Away(TimeSpan.FromMinutes(50));
        Assert.False(rig.PopupOpen);
        Assert.True(rig.Offer.needToWaitForStart);
        // the run ends: one second after the return to the menu the offer shows
        rig.Game.OnRestart(true);
        // The two waits lie on either side of the one-second delay: nothing at 0.5 seconds, the
        // popup by 1.2 seconds.
        rig.Host.RunSeconds(0.5f);
        Assert.False(rig.PopupOpen);
        rig.Host.RunSeconds(0.7f);
        Assert.True(rig.PopupOpen);
    }

    /// <summary>
    /// The network is cut before the window goes away, because the decision to show or wait falls
    /// on return. The outcome is the same flag that puts an offer off during a run, even though the
    /// game is in the menu here.
    /// </summary>
    [Fact]
    public void Without_a_network_on_return_the_offer_waits_instead_of_showing_without_its_video()
    {
        using var rig = InMenu();
        rig.Engine.InternetReachable = false;
        rig.Away(TimeSpan.FromMinutes(90));
        Assert.False(rig.PopupOpen);
        Assert.True(rig.Offer.needToWaitForStart);
    }

    [Fact]
    public void Time_away_below_the_least_offers_nothing_and_a_collected_offer_is_not_offered_again()
    {
        using var rig = InMenu();
        rig.Away(TimeSpan.FromMinutes(10));
        Assert.False(rig.PopupOpen);
        rig.Away(TimeSpan.FromMinutes(30));
        Assert.True(rig.PopupOpen);
        rig.Screen.GetCoinsForFree();
        rig.Host.RunSeconds(2.5f);
        Assert.False(rig.PopupOpen);
        Assert.True(rig.Offer.alreadyGet);
        rig.Game.OnRestart(true);
        // This wait is longer than the one-second delay after a return to the menu, so a second
        // offer would have opened by now. The alreadyGet flag set by the payout goes with its
        // staying closed.
        rig.Host.RunSeconds(1.5f);
        Assert.False(rig.PopupOpen);
    }

    /// <summary>
    /// The free button is pressed three times: twice in a row, then again after the window has gone
    /// away and come back in mid-animation. Only one payout of 1056 coins and 10 gems may reach the
    /// wallet.
    /// </summary>
    [Fact]
    public void The_free_payout_is_paid_once_even_when_the_window_goes_away_before_the_coins_land()
    {
        using var rig = InMenu();
        int before = rig.Coins, gemsBefore = rig.Gems;
        rig.Away(TimeSpan.FromMinutes(600));
        Assert.True(rig.PopupOpen);
        rig.Screen.GetCoinsForFree();
        Assert.Equal(105, rig.Screen.currencyAnimation!.toVal); // 1056 / 10 coins fly
        rig.Screen.GetCoinsForFree();
        rig.Engine.SetPaused(true);
        rig.Host.Step();
        rig.Engine.SetPaused(false);
        rig.Screen.GetCoinsForFree();
        rig.Host.RunSeconds(1.3f);
        // The wallet is credited when the coins land, not at the press: it is unchanged after 1.3
        // seconds and holds the full amount 0.3 seconds later.
        Assert.Equal(before, rig.Coins);
        rig.Host.RunSeconds(0.3f);
        Assert.Equal(before + 1056, rig.Coins);
        Assert.Equal(gemsBefore + 10, rig.Gems);
        rig.Host.RunSeconds(1f);
        Assert.False(rig.PopupOpen);
        Assert.True(UIAnimationsManager.IsOpen(rig.Ui.menuAnim));
        Assert.Equal(before + 1056, rig.Coins);
        // A paid offer leaves its reward at -1, which tells it apart from the 0 of an offer with
        // nothing to pay.
        Assert.Equal(-1, rig.Offer.reward);
    }

    /// <summary>
    /// The first video is closed early, which pays nothing and reopens the offer. The second is
    /// watched to its end and pays three times the free amounts: 3 × 1056 = 3168 coins and 3 × 10 =
    /// 30 gems.
    /// </summary>
    [Fact]
    public void A_cancelled_video_leaves_the_offer_open_and_a_watched_one_pays_the_multiplied_offer()
    {
        using var rig = InMenu();
        int before = rig.Coins, gemsBefore = rig.Gems;
        rig.Away(TimeSpan.FromMinutes(600));
        rig.Screen.GetCoinsForVideo();
        rig.Screen.GetCoinsForVideo(); // a second press while the video plays does nothing
        Assert.True(rig.Host.RunUntil(() => HouseAds.Current?.Showing == HouseAdKind.Rewarded, 30));
        HouseAds.Current!.Close();
        Assert.True(rig.Host.RunUntil(() => rig.Screen.coinsNotReceived, 240), "the cancel did not reopen the offer");
        Assert.True(rig.PopupOpen);
        Assert.Equal(before, rig.Coins);

        // Another video has to be ready before the next press, because a press with none ready
        // only brings up a notice.
        Assert.True(rig.Host.RunUntil(() => ORVEX.IsRewardedReady(IncomePopup.Placement), 600), "no second video loaded");
        rig.Screen.GetCoinsForVideo();
        Assert.True(rig.Host.RunUntil(() => HouseAds.Current?.Showing == HouseAdKind.Rewarded, 30));
        HouseAds.Current!.WatchToEnd();
        Assert.True(rig.Host.RunUntil(() => rig.Screen.currencyAnimation!.isPlaying, 240), "the video's payout did not start");
        // The count of flying coins is a whole-number division, so 3168 / 50 = 63.36 gives 63. The
        // wallet still receives the full 3168.
        Assert.Equal(63, rig.Screen.currencyAnimation!.toVal); // 3168 / 50
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(before + 3168, rig.Coins);
        Assert.Equal(gemsBefore + 30, rig.Gems);
        Assert.False(rig.PopupOpen);
    }

    /// <summary>
    /// 100 minutes is short of the full 480, so no gems are on offer, and the label for the video
    /// amount must say "0" as well.
    /// </summary>
    [Fact]
    public void Without_gems_on_offer_the_free_payout_credits_none_and_the_video_credits_the_label_shown()
    {
        using var rig = InMenu();
        int gemsBefore = rig.Gems;
        rig.Away(TimeSpan.FromMinutes(100));
        Assert.Equal("0", rig.Screen.gemsTripleText!.Value);
        // Ads are cut off only once the popup is open, since an offer with no video ready may wait
        // instead of showing.
        HouseAdSettings.FillRate = 0f;
        rig.Screen.GetCoinsForVideo(); // nothing to watch: the notice, and the offer stays open
        Assert.True(UIAnimationsManager.IsOpen(rig.Ui.noVideoAvailable));
        Assert.True(rig.Screen.coinsNotReceived);
        rig.Screen.GetCoinsForFree();
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(gemsBefore, rig.Gems);
    }

    /// <summary>
    /// The rig is used without InMenu because the popup opens during start-up itself.
    /// HideTmpAnimator does what the back key does; it closes the popup without paying, so
    /// alreadyGet stays false and the 200 minutes remain.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_popup_returns_to_the_menu_and_keeps_the_offer_for_later()
    {
        using var rig = new IdleRig(minutesAway: 200);
        rig.Host.RunSeconds(2f);
        Assert.True(rig.PopupOpen);
        rig.Ui.HideTmpAnimator();
        rig.Host.RunFrames(2);
        Assert.False(rig.PopupOpen);
        Assert.True(UIAnimationsManager.IsOpen(rig.Ui.menuAnim));
        Assert.False(rig.Offer.alreadyGet);
        Assert.Equal(200, rig.Offer.idleTime);
    }
}
