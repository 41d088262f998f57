/*
 * Boots real maps and checks that the references between scene objects are set and that the wired
 * pieces react in play. Boot writes the map choice and brings the game to its menu; All then
 * searches the active scene, while singletons give the managers. The first test reads the wiring
 * at rest, and the others click buttons, fire a bomb, let the bot play a record run or move the
 * dummy into a figure. Components found this way belong to the booted scene, so each test looks
 * them up after its own boot.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.UI;
using Wrekko.Game.Bot;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.World;

/// <summary>What each built map places and sets, checked on the scene the game builds, not on a component alone.</summary>
public class SceneWiringTests
{
    public static TheoryData<int> MapIndices => new(Enumerable.Range(0, MapCatalogue.Maps.Length));

    /// <summary>
    /// Fills the preferences before the fixture exists, so the chosen map is the one the game
    /// builds on its way to the menu.
    /// </summary>
    private static GameFixture Boot(int map)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        return new GameFixture(5, prefs).ToMenu();
    }

    /// <summary>
    /// Includes inactive objects, because much of what is checked, such as panels, hints and
    /// confetti, is switched off in the menu.
    /// </summary>
    private static List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void Every_map_places_and_sets_the_session_and_summary_pieces(int map)
    {
        using var g = Boot(map);
        var gm = g.Game;
        var summary = EndScreenSummary.instance!;

        Assert.NotNull(gm.cameraWithRagdoll?.GetComponent<Camera>());
        Assert.False(gm.cameraWithRagdoll!.ActiveSelf, "the record camera waits for a record");
        Assert.NotNull(gm.flyingParticle?.GetComponent<ParticleEmitter>());
        Assert.False(gm.flyingParticle!.ActiveSelf);
        // Both fields must hold the same source, so that whichever object starts or stops the
        // fanfare acts on one sound.
        Assert.Same(summary.fanfares, gm.soundOnEnd);
        Assert.NotEmpty(gm.barriers);
        Assert.True(gm.barriers[0]!.ActiveInHierarchy, "barrier 0 stands");
        Assert.NotEmpty(gm.flaresOnFront);
        Assert.All(gm.flaresOnFront, Assert.NotNull);

        var sounds = new[] { summary.distanceTick, summary.buttonSlide, summary.buttonSlideOut, summary.fanfares, summary.scorePanelShow,
            summary.scorewatchAddButtonShow, summary.gemLoop, summary.gemGet };
        Assert.All(sounds, s => Assert.NotNull(s?.Clip));
        // Distinct clip names catch two fields wired to the same sound, which the null check above
        // would let through.
        Assert.Equal(sounds.Length, sounds.Select(s => s!.Clip!.Name).Distinct().Count());

        // the arrow moves and colours the menu's own tap-to-play label
        var arrow = ArrowBoostOnTap.instance!;
        Assert.NotNull(gm.tapToPlayObj);
        Assert.Same(gm.tapToPlayObj!.GetComponent<Text>(), arrow.taptoPlayLabel);
        Assert.Same(gm.tapToPlayObj.GetComponent<RectTransform>(), arrow.tapToPlayRect);

        Assert.NotNull(summary.turnOffBasedOnConfigKey?.icon1);
        Assert.NotNull(summary.turnOffBasedOnConfigKey!.icon2);
        Assert.NotNull(ShowBonusValue.instance?.text);
        var spread = Assert.Single(All<UIboostsPosistionDependOnRatio>());
        Assert.NotNull(spread.leftBoost);
        Assert.NotNull(spread.rightBoost);

        var gemsForVideo = Assert.Single(All<RewardVideoForGems>());
        Assert.NotNull(gemsForVideo.button1rew);
        // The button must be on the same object as the video component, since that is where it is
        // looked up.
        Assert.Contains(gemsForVideo.GetComponent<Button>()!, All<Button>());

        var pan = Assert.Single(All<PanRagdoll_moveLeftRight>());
        Assert.NotNull(pan.steeringHint);
        Assert.False(pan.steeringHint!.ActiveSelf);
        Assert.Equal(PanRagdoll_moveLeftRight.PanLabel(pan.speed), pan.panText!.Value);
        var faster = pan.steeringHint.Transform.Find("Faster")!.GameObject.GetComponent<Button>()!;
        float before = pan.speed;
        pan.steeringHint.SetActive(true); // as a flight that allows steering shows it
        // The hint has just been switched on, so one frame runs before its button is clicked.
        g.Host.Step();
        faster.Click();
        Assert.Equal(before + PanRagdoll_moveLeftRight.SpeedStep, pan.speed, 3);
        // The label is compared again after the click: a speed that changes without its text would
        // pass the check before it.
        Assert.Equal(PanRagdoll_moveLeftRight.PanLabel(pan.speed), pan.panText.Value);

        var main = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        // A bomb throws the body it refers to, so each one must hold the dummy's main body and not
        // another limb.
        Assert.All(All<ParticlePlayAndHideMesh>(), b => Assert.Same(main, b.ragdollRigidbody));

        var scroll = Assert.Single(All<MaxOffsetOnScroll>());
        Assert.NotNull(scroll.trans);
        Assert.True(scroll.resetProgress1!.ActiveSelf ^ scroll.resetProgress2!.ActiveSelf, "exactly one reset layout shows");
        var celebration = Assert.Single(All<TurnOnAnimationTrigger>());
        Assert.NotEmpty(celebration.animators);
        Assert.All(celebration.animators, a => Assert.False(a.ActiveSelf, "the gate's confetti waits for the dummy"));
    }

    [Fact]
    public void A_tap_on_an_upgrade_the_wallet_cannot_pay_shakes_its_price_and_buys_nothing()
    {
        using var g = Boot(0);
        var boost = BoostsManager.instance!.boosts[0];
        var punch = boost.Transform.Find("PriceTag")!.GameObject.GetComponent<ScalePunch>()!;
        // The refusal is tested only if the fresh wallet is short of the price; if starting coins
        // or prices change, this fails first and says why.
        Assert.True(Store.instance!.GetPlayerCoins() < boost.GetActualPrice());

        boost.upgradeForMoney!.Click();

        Assert.True(punch.Playing, "the price did not react");
        // Boosts start at level 1, so an unchanged 1 means nothing was bought.
        Assert.Equal(1, boost.GetLvl());
    }

    [Fact]
    public void Ten_taps_on_the_level_list_title_switch_the_reset_layout_and_it_is_remembered()
    {
        using var g = Boot(0);
        var scroll = Assert.Single(All<MaxOffsetOnScroll>());
        var ui = UIAnimationsManager.instance!;
        // The list is opened and given half a second before the taps, as a player would reach its
        // title.
        ui.ShowPanel(ui.chooseLevelAnim);
        g.Host.RunSeconds(0.5f);
        var taps = scroll.resetProgress1!.Transform.Parent!.Find("TitleTaps")!.GameObject.GetComponent<Button>()!;
        // Nine taps must change nothing, and the tenth alone makes the switch.
        for (int i = 0; i < 9; i++) taps.Click();
        Assert.True(scroll.resetProgress1.ActiveSelf);
        taps.Click();
        Assert.False(scroll.resetProgress1.ActiveSelf);
        Assert.True(scroll.resetProgress2!.ActiveSelf);
        Assert.Equal(1, g.Prefs.GetInt("Progress_reset_button", 0));
    }

    [Fact]
    public void A_bomb_hit_in_flight_throws_the_dummy_up_but_a_car_hit_leaves_the_seated_dummy_alone()
    {
        using var g = Boot(1);
        var bomb = All<ParticlePlayAndHideMesh>().First();
        var main = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.driving, 5));
        bomb.PlayParticleAndHideMesh();
        // The blast sets one exact velocity when it throws the dummy, so any other value here
        // shows that the seated dummy was not thrown.
        Assert.NotEqual(new System.Numerics.Vector3(0, 40, 5), main.Velocity);
        // Puts the bomb back, so the blast in flight starts from a standing bomb and the checks on
        // its exploded state and hidden mesh belong to that second blast.
        bomb.ResetParticles();

        Assert.True(g.RunUntilState(gameState.flying, 30));
        bomb.PlayParticleAndHideMesh();
        // Read before another frame runs: gravity would already have changed the velocity and
        // broken the exact comparison.
        Assert.Equal(new System.Numerics.Vector3(0, 40, 5), main.Velocity);
        Assert.True(bomb.exploded);
        Assert.False(bomb.meshRenderer!.Visible);
    }

    [Fact]
    public void A_record_run_leaves_the_record_camera_on_behind_the_summary_and_the_coin_sound_plays_once_a_flight()
    {
        using var g = Boot(0);
        var gm = g.Game;
        var coins = SoundManager.instance!.coins!;
        var bot = PlayerBot.Install(g.Engine, 1, null);
        bool recordCameraSeen = false;
        int coinStarts = 0, flightFrames = 0;
        float lastTime = 0f;
        bool wasPlaying = false;
        // The bot asks to quit after its single run; the cap of 3600 frames, a minute at 60 a
        // second, ends the loop if it never does.
        for (int f = 0; f < 60 * 60 && !g.Engine.QuitRequested; f++)
        {
            g.Host.Step();
            // Watched during the run, because by the end the menu has its main camera back. All
            // three conditions must hold in the same frame.
            if (gm.summaryOpened && gm.cameraWithRagdoll!.ActiveInHierarchy && !gm.cameraMain!.ActiveInHierarchy) recordCameraSeen = true;
            // the payout's coin flight: its sound starts once, not once per coin leaving
            bool flight = gm.currencyAnimation!.isPlaying;
            if (flight) flightFrames++;
            // A start is a sound that was silent a frame ago or whose time has jumped back. Times
            // of 0.10, 0.12, 0.00 count a restart although the sound never fell silent.
            if (flight && coins.IsPlaying && (!wasPlaying || coins.Time < lastTime)) coinStarts++;
            // Kept up to date outside the flight too, so a sound already running when the flight
            // begins isn't counted as a new start.
            wasPlaying = coins.IsPlaying;
            lastTime = coins.Time;
        }
        Assert.Single(bot.Report.Runs);
        // Either sign of a record is enough: the run's result containing the word, or the distance
        // manager's flag, which appends it.
        Assert.Contains("hiscore", bot.Report.Runs[0].Result + (DistanceManager.instance?.hasNewRecord == true ? "hiscore" : ""));
        Assert.True(recordCameraSeen, "no camera filmed the dummy behind the record summary");
        // Guards the count below, which only looks at frames in which the payout is flying.
        Assert.True(flightFrames > 10, "the payout never flew");
        Assert.Equal(1, coinStarts);
        // back in the menu the main camera films again
        Assert.True(gm.cameraMain!.ActiveInHierarchy);
        Assert.False(gm.cameraWithRagdoll!.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void Every_map_has_standing_and_dancing_figures_that_collapse_when_the_dummy_flies_into_them(int map)
    {
        using var g = Boot(map);
        var figures = All<RagdollActivation>();
        Assert.True(figures.Count >= 2, $"{figures.Count} figures on map {map}");
        Assert.Contains(figures, f => f.GetComponent<DanceController>() is not null);
        Assert.Contains(figures, f => f.GetComponent<DanceController>() is null);
        // Kinematic bones are held in place by the animation or pose; the collapse is seen as this
        // flag being cleared.
        Assert.All(figures, f => Assert.All(f.bones, b => Assert.True(b.IsKinematic, "a figure stands until touched")));

        var dancer = figures.First(f => f.GetComponent<DanceController>() is not null);
        var still = figures.First(f => f.GetComponent<DanceController>() is null && f != dancer);
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.flying, 30));
        var main = EasySuspension.instance!.ragDollForceOnStart!.rig!;
        // Set one metre above the figure's origin and at rest, so that it stays close enough to
        // touch during the next frames.
        main.Position = dancer.Transform.Position + new System.Numerics.Vector3(0, 1f, 0);
        main.Velocity = System.Numerics.Vector3.Zero;
        g.Host.RunFrames(10);
        Assert.All(dancer.bones, b => Assert.False(b.IsKinematic, "the touched figure collapses"));
        // The second figure is the control: it shows that the collapse came from the touch and not
        // from the flight state itself.
        Assert.All(still.bones, b => Assert.True(b.IsKinematic, "an untouched figure keeps standing"));
        Assert.False(dancer.animator?.Enabled ?? false, "a collapsed figure stops dancing");

        g.Game.OnRestart(false);
        // Two frames let the restart take effect, so a figure it stood up again would be noticed.
        g.Host.RunFrames(2);
        Assert.All(dancer.bones, b => Assert.False(b.IsKinematic, "a collapsed figure stays down after the restart"));
    }
}
