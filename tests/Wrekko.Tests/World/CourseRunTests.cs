/*
 * Boots the whole game on map 0 with in-memory preferences, starts runs with the background click
 * and steps the host's clock, then checks how the course objects reacted. The helpers reach live
 * objects through the global ActiveScene and EasySuspension.instance, so they work only once Boot
 * has returned. A run passes through driving, flying and dollStopped; a test that plays a second
 * run must first collect the payout, which brings the game back to the menu. Scene objects are
 * looked up once and kept across runs, because the same instances have to be reset rather than
 * replaced.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Course;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.World;

/// <summary>The course objects in the whole game, on the first map, driven headless on the engine's clock.</summary>
public class CourseRunTests
{
    private static GameFixture Boot(int seed = 7)
    {
        var prefs = new MemoryPreferences();
        // Written before the fixture is built, since ToMenu already brings the game up. The
        // finished fixture belongs to the caller, which disposes it with using.
        prefs.SetInt("MapToPlay", 0);
        return new GameFixture(seed, prefs).ToMenu();
    }

    private static List<T> All<T>() where T : Component
    {
        var res = new List<T>();
        foreach (var go in SceneManager.ActiveScene.RootObjects) go.GetComponentsInChildren(res, true);
        return res;
    }

    /// <summary>
    /// Looked up again at each access, and it throws if the suspension or its rig is not there yet.
    /// Throw measures its offset from this body.
    /// </summary>
    private static Rigidbody Dummy => EasySuspension.instance!.ragDollForceOnStart!.rig!;

    /// <summary>Moves the whole jointed dummy (every body by the same offset) and throws it at a speed.</summary>
    private static void Throw(Vector3 hipsAt, Vector3 velocity)
    {
        // Taken once, before any body moves: measured again inside the loop, it would drop to zero
        // as soon as this body had moved, and the rest would stay behind. With the body at height
        // 3 and a target height of 5, the whole dummy rises by 2.
        var offset = hipsAt - Dummy.Position;
        foreach (var b in EasySuspension.instance!.rigidbodies)
        {
            b.Position += offset;
            b.Velocity = velocity;
        }
    }

    [Fact]
    public void A_car_that_leaves_the_start_area_twice_without_launching_fails_once_and_is_stopped()
    {
        using var g = Boot();
        int failed = 0;
        Action<bool> onFail = _ => failed++;
        var startArea = All<TriggerReset_Blocker>().Single();
        startArea.StartAreaFailed += onFail;
        try
        {
            g.Game.OnButtonBackgroundClick();
            g.Host.RunSeconds(1f);
            var car = g.Game.rearWheelDrive!.rigid!;
            // out to the side, back in, out again: beside the ramp, so the dummy is never launched
            car.Position = new Vector3(12f, 1f, car.Position.Z); g.Host.RunFrames(5);
            // Five frames at each place give the physics time to notice the car entering or
            // leaving; writes without frames between them would show it only the last position.
            car.Position = new Vector3(0f, 1f, car.Position.Z); g.Host.RunFrames(5);
            car.Position = new Vector3(12f, 1f, car.Position.Z); g.Host.RunFrames(5);
            // Time for a delayed failure to arrive, and for a second one to be counted if the
            // second exit raised it.
            g.Host.RunSeconds(3.5f);

            // A failed start does not move the state on: it is still driving, and the stop shows
            // only in isPlaying and the two drags.
            Assert.Equal(gameState.driving, g.Game.gameState);
            Assert.Equal(1, failed);
            Assert.False(g.Game.rearWheelDrive.isPlaying);
            Assert.Equal(100f, car.Drag);
            Assert.Equal(100f, car.AngularDrag);
        }
        finally { startArea.StartAreaFailed -= onFail; }
    }

    [Fact]
    public void A_run_that_launches_the_dummy_is_never_failed_at_the_start_and_a_fail_area_ends_the_flight_at_once()
    {
        using var g = Boot();
        int failed = 0;
        Action<bool> onFail = _ => failed++;
        var startArea = All<TriggerReset_Blocker>().Single();
        startArea.StartAreaFailed += onFail;
        try
        {
            g.Game.OnButtonBackgroundClick();
            Assert.True(g.RunUntilState(gameState.flying, 20));
            g.Host.RunFrames(5);
            // thrown far off to the side, still fast: the fail area stops the run without waiting for the dummy to rest
            Throw(new Vector3(-45f, 2f, MapCatalogue.Maps[0].Base.FieldStartZ + 30f), new Vector3(-20f, 0f, 20f));
            Assert.True(g.Host.RunUntil(() => g.Game.gameState == gameState.dollStopped, 4));
            // The clock keeps running after the stop, so that a late failure from the start area
            // would still be counted before the check for zero.
            g.Host.RunSeconds(4f);
            Assert.Equal(0, failed);
        }
        finally { startArea.StartAreaFailed -= onFail; }
    }

    [Fact]
    public void A_crate_pays_its_bonus_once_per_run_and_is_back_in_place_after_the_return_to_the_menu()
    {
        using var g = Boot();
        var scorer = new GameObject("scorer").AddComponent<DistanceManager>();
        // the first roadside crate, out of reach of every other bonus object
        var crate = All<ResetPositionAfterRestart>().Where(c => c.Transform.Position.Z < 30f && !c.useBombMechanism)
            .OrderBy(c => c.Transform.Position.Z).First();
        var rest = crate.Transform.Position;
        var body = crate.GetComponent<Rigidbody>()!;

        for (int run = 0; run < 2; run++)
        {
            g.Game.OnButtonBackgroundClick();
            Assert.True(g.RunUntilState(gameState.flying, 20));
            g.Host.RunSeconds(0.5f);
            // Read in flight, so that bonuses gathered earlier are not taken for the crate's. From
            // 40, a crate worth 10 must leave 50 after both drops; 60 would mean it paid twice.
            int before = scorer.differentBonuses;
            for (int drop = 0; drop < 2; drop++)
            {
                // Aims at where the crate is now, since the first hit may have knocked it away. At
                // 12 per second the 2.5 of height takes about 0.2 s, well within the 0.6 s
                // allowed.
                Throw(crate.Transform.Position + new Vector3(0, 2.5f, 0), new Vector3(0, -12f, 0));
                g.Host.RunSeconds(0.6f);
            }
            Assert.True(crate.alreadyHit);
            Assert.False(body.IsKinematic);
            Assert.Equal(before + crate.coinsForHit, scorer.differentBonuses);

            Assert.True(g.RunUntilState(gameState.dollStopped, 30));
            Assert.True(Wrekko.Tests.Scoring.SummarySteps.CollectFreeAndReturn(g), "the payout never returned to the menu");
            Assert.False(crate.alreadyHit);
            Assert.True(body.IsKinematic);
            Assert.True(Vector3.Distance(rest, crate.Transform.Position) < 0.01f, $"crate at {crate.Transform.Position}, rest {rest}");
        }
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("FALSE", false)]
    [InlineData("true", false)]
    public void The_first_run_wall_stands_on_the_first_run_only_when_asked_for(string flag, bool stands)
    {
        using var g = Boot();
        var wall = All<ABVariantWall>().Single();
        // Set after the boot and before the click: the wall has to follow the value present when
        // the run starts, not one read while the scene loaded.
        FirebaseRemoteConfig.instance!.remoteConfigs["SHOW_WALL_ON_FIRST_LEVEL"] = flag;

        g.Game.OnButtonBackgroundClick();
        g.Host.Step();
        Assert.All(wall.objectsToTurnOff, o => Assert.Equal(stands, o.ActiveSelf));

        Assert.True(g.RunUntilState(gameState.dollStopped, 30));
        Assert.True(Wrekko.Tests.Scoring.SummarySteps.CollectFreeAndReturn(g), "the payout never returned to the menu");
        // Written again so that the flag is the same in both runs; a missing wall can then only
        // come from this being the second run.
        FirebaseRemoteConfig.instance!.remoteConfigs["SHOW_WALL_ON_FIRST_LEVEL"] = flag;
        g.Game.OnButtonBackgroundClick();
        g.Host.Step();
        Assert.All(wall.objectsToTurnOff, o => Assert.False(o.ActiveSelf));
    }
}
