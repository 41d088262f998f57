/*
 * Plays the booted game through its states and checks what taps and the back key do in them.
 * Scripted input names absolute engine frames, so those tests read FrameCount first, add offsets
 * to it, install the timeline as the engine's input source and then run enough frames to pass the
 * offsets. GameFixture supplies the engine and, through ToMenu, a game waiting in the menu.
 */
using Wrekko.Engine.Input;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Session;

public class GameFlowTests
{
    [Fact]
    public void A_tap_in_the_menu_runs_through_every_state_and_back()
    {
        using var g = new GameFixture().ToMenu();
        Assert.Equal("Meadow", SceneManager.ActiveScene.Name);
        var seen = new List<gameState>();
        // Subscribed after the menu is up, so the list starts with driving and not with a start-up
        // state.
        g.Game.gameStateChanged += seen.Add;
        int restarts = 0;
        g.Game.Restart += () => restarts++;

        g.Game.OnButtonBackgroundClick();
        // 30 s is a cap of 1800 frames, not a fixed wait: stepping ends as soon as the state is
        // reached.
        Assert.True(g.RunUntilState(gameState.dollStopped, 30), "the dummy never stopped");
        Assert.True(Wrekko.Tests.Scoring.SummarySteps.CollectFreeAndReturn(g), "the payout never returned to the menu");
        Assert.Equal(new[] { gameState.driving, gameState.flying, gameState.dollStopped, gameState.inMenu }, seen);
        Assert.Equal(1, restarts);
        Assert.Equal(1, g.Prefs.GetInt("gamesCountTotal"));
        Assert.Equal(1, g.Prefs.GetInt("gamesCount_Meadow"));
    }
}

public class GameInputTests
{
    [Fact]
    public void Scripted_taps_open_the_level_list_and_start_a_run_from_the_background()
    {
        using var g = new GameFixture().ToMenu();
        long now = g.Engine.Time.FrameCount;
        // the levels button first (it lies above the tap area), then the background
        var timeline = InputTimeline.Parse($"{now + 5} tap 140 70\n{now + 30} key Back press\n{now + 50} tap 540 700\n");
        g.Engine.InputSource = timeline.AsSource(null);
        // Stops between the tap at +5 and the back key at +30, while the level list is open.
        g.Host.RunFrames(20);
        var ui = UIAnimationsManager.instance!;
        Assert.True(UIAnimationsManager.IsOpen(ui.chooseLevelAnim));
        Assert.Equal(gameState.inMenu, g.Game.gameState);
        // Reaches frame +60, past the back key that closes the list and the background tap at +50
        // that starts the run.
        g.Host.RunFrames(40);
        Assert.False(UIAnimationsManager.IsOpen(ui.chooseLevelAnim));
        Assert.Equal(gameState.driving, g.Game.gameState);
    }

    [Fact]
    public void The_keyboard_tap_starts_a_run_and_the_back_key_closes_the_level_list()
    {
        using var g = new GameFixture().ToMenu();
        var ui = UIAnimationsManager.instance!;
        ui.ShowPanel(ui.chooseLevelAnim);
        long now = g.Engine.Time.FrameCount;
        g.Engine.InputSource = InputTimeline.Parse($"{now + 2} key Tap press\n{now + 10} key Back press\n{now + 20} key Tap press\n").AsSource(null);
        // Covers only the first tap at +2; the back key at +10 and the second tap at +20 fall in
        // the 20 frames run below.
        g.Host.RunFrames(8);
        Assert.Equal(gameState.inMenu, g.Game.gameState); // the list covers the menu: the tap waits
        g.Host.RunFrames(20);
        Assert.False(UIAnimationsManager.IsOpen(ui.chooseLevelAnim));
        Assert.Equal(gameState.driving, g.Game.gameState);
    }
}

public class BackKeyTests
{
    public enum Moment { PrivacyDialog, Driving, Flying, Summary, VideoAd }

    [Theory]
    [InlineData(Moment.PrivacyDialog)]
    [InlineData(Moment.Driving)]
    [InlineData(Moment.Flying)]
    [InlineData(Moment.Summary)]
    [InlineData(Moment.VideoAd)]
    public void The_back_key_never_quits_outside_the_bare_main_menu(Moment moment)
    {
        using var g = new GameFixture(askConsent: moment == Moment.PrivacyDialog);
        if (moment == Moment.PrivacyDialog)
        {
            // ToMenu is not called on this path: the questions come up during start-up, so the
            // wait is for the dialog itself, for at most 600 frames.
            Assert.True(g.Host.RunUntil(() => PrivacyDialog.Current is { IsOpen: true }, 600), "the privacy questions never showed");
        }
        else
        {
            g.ToMenu();
            switch (moment)
            {
                case Moment.VideoAd:
                    ORVEX.ShowRewarded("test");
                    g.Host.RunFrames(2);
                    Assert.True(HouseAds.Current!.IsShowing);
                    break;
                default:
                    g.Game.OnButtonBackgroundClick();
                    // Summary has no state of its own here and takes the last arm, dollStopped.
                    var state = moment switch { Moment.Driving => gameState.driving, Moment.Flying => gameState.flying, _ => gameState.dollStopped };
                    Assert.True(g.RunUntilState(state, 60), $"the run never reached {state}");
                    break;
            }
        }
        var before = GameManager.Instance?.gameState;
        int paid = 0;
        // Kept in a variable so the same delegate can be taken off the static event at the end.
        Action onPaid = () => paid++;
        ORVEX.VideoSuccessEvent += onPaid;
        long now = g.Engine.Time.FrameCount;
        // a second press after the video closed would be one in the bare menu, which quits
        var presses = moment == Moment.VideoAd ? $"{now + 1} key Back press\n" : $"{now + 1} key Back press\n{now + 3} key Back press\n";
        g.Engine.InputSource = InputTimeline.Parse(presses).AsSource(null);
        g.Host.RunFrames(6);

        Assert.False(g.Engine.QuitRequested, $"the back key quit the game during {moment}");
        if (moment == Moment.PrivacyDialog) Assert.True(PrivacyDialog.Current is { IsOpen: true }, "the questions were dismissed unanswered");
        if (moment == Moment.VideoAd)
        {
            Assert.False(HouseAds.Current!.IsShowing, "the back key did not close the video as its close button does");
            // Half a second more, so a reward raised late would still be counted.
            g.Host.RunFrames(30);
            Assert.Equal(0, paid); // closed early: no reward
        }
        ORVEX.VideoSuccessEvent -= onPaid;
        // Only the summary must hold its state; a drive or a flight may move on by itself during
        // these frames.
        if (moment is Moment.Summary) Assert.Equal(before, GameManager.Instance?.gameState);
    }

    /// <summary>
    /// The counterpart of the theory above: one press does quit here, which shows that scripted
    /// back presses reach the quit path.
    /// </summary>
    [Fact]
    public void The_back_key_in_the_bare_main_menu_quits()
    {
        using var g = new GameFixture().ToMenu();
        long now = g.Engine.Time.FrameCount;
        g.Engine.InputSource = InputTimeline.Parse($"{now + 1} key Back press\n").AsSource(null);
        g.Host.RunFrames(3);
        Assert.True(g.Engine.QuitRequested);
    }
}
