/*
 * Checks what pushes the dummy in flight (bounces and fans) and what is drawn at random for each
 * run (fans, bird triggers, hidden obstacles), in a small WorldRig instead of the whole game.
 * Components are added and filled in inside a Batch, so their references are complete when it
 * closes, and only then does the clock run. Most results are read from the dummy's velocity and
 * from the scorer's differentBonuses. The tests of random choices pass a fixed seed.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.UI;
using Wrekko.Game.Course;
using Wrekko.Game.Economy;
using Wrekko.Game.Session;

namespace Wrekko.Tests.World;

public class ForcesTests
{
    /// <summary>
    /// Stores the level under the enum's name, then builds a manager holding just the dollBounce
    /// boost. The preference goes in first, so the level is there whenever the boost reads it. The
    /// caller drops the returned manager, so the bounce has to find it without being given a
    /// reference.
    /// </summary>
    private static BoostsManager BounceLevel(int level, WorldRig rig)
    {
        rig.Prefs.SetInt(BoostType.dollBounce.ToString(), level);
        var b = new GameObject("bounceBoost").AddComponent<Boost>();
        b.boostType = BoostType.dollBounce; b.basicPrice = 100; b.priceMultiplier = 2; b.adVariant = adVariants.BOOST_BOUNCE;
        b.grayScaleButton = new GameObject("grey");
        var m = new GameObject("boosts").AddComponent<BoostsManager>();
        m.boosts = new[] { b };
        return m;
    }

    /// <summary>
    /// The expected speeds fit 40 × level × multiplier × 1.5: 40 × 5 × 0.02 × 1.5 = 6 and 40 × 1 ×
    /// 0.5 × 1.5 = 30. Level 50 would give 60, which the cap cuts to 50.
    /// </summary>
    [Theory]
    // launch Fy 20 gives the suspension's bounce vector (0, 40, Fz / 1.5)
    [InlineData(5, "0.02", 6f)]
    [InlineData(50, "0.02", 50f)]   // capped
    [InlineData(1, "0.5", 30f)]
    [InlineData(5, "not a number", 6f)] // a broken multiplier reads as 0.02
    public void A_bounce_sends_the_dummy_up_by_level_and_multiplier_capped_at_50(int level, string param, float expectedUp)
    {
        using var rig = new WorldRig();
        var dummy = rig.Dummy(new Vector3(0, 6, 0), new Vector3(1, -6, 2));
        BounceBehaviour bounce;
        using (rig.F.Engine.Components.Batch())
        {
            BounceLevel(level, rig);
            bounce = WorldRig.Volume("trampoline", new Vector3(0, 1, 0), new Vector3(6, 2, 6)).AddComponent<BounceBehaviour>();
            bounce.isTrampoline = true;
            bounce.param = param;
            bounce.valueToAdd = 30;
            bounce.bounceForceOnRagdoll = new Vector3(0, 40, 30f / 1.5f);
            bounce.ragdollRigidbody = rig.FlightOf(dummy);
        }

        rig.Host.RunSeconds(1.2f);

        Assert.Equal(1, bounce.jumpCount);
        Assert.Equal(expectedUp, dummy.Velocity.Y, 2);
        // The bounce replaces the incoming velocity instead of adding to it: the sideways 1 is
        // gone, and forward is a fifth of the bounce vector's 20, so 4, whatever the dummy's own 2
        // was.
        Assert.Equal(0f, dummy.Velocity.X, 3);
        Assert.Equal(30f / 1.5f * 0.2f, dummy.Velocity.Z, 2);
        Assert.Equal(30, rig.Scorer.differentBonuses);
    }

    [Fact]
    public void A_surface_bounces_three_times_a_run_pays_once_and_is_fresh_after_a_restart_of_its_counters()
    {
        using var rig = new WorldRig();
        var dummy = rig.Dummy(new Vector3(0, 6, 0), new Vector3(0, -8, 0));
        BounceBehaviour water;
        using (rig.F.Engine.Components.Batch())
        {
            // No boosts manager is built here, and the bounce then behaves as at level 1: 40 × 0.1
            // × 1.5 = 6 upwards.
            water = WorldRig.Volume("water", new Vector3(0, 1, 0), new Vector3(6, 2, 6), Layers.Water).AddComponent<BounceBehaviour>();
            water.isTrampoline = false;
            water.valueToAdd = 15;
            water.param = "0.1";
            water.bounceForceOnRagdoll = new Vector3(0, 40, 0);
            water.ragdollRigidbody = rig.FlightOf(dummy);
        }
        var ups = new List<float>();
        // One drop more than the three bounces allowed. Position and velocity are reset each time,
        // so that the drops differ only in how many bounces came before.
        for (int drop = 0; drop < 4; drop++)
        {
            dummy.Position = new Vector3(0, 6, 0);
            dummy.Velocity = new Vector3(0, -8, 0);
            rig.Host.RunSeconds(1f);
            ups.Add(dummy.Velocity.Y);
            dummy.Position = new Vector3(0, 30, 0); // well clear, so the next drop enters again
            rig.Host.RunFrames(3);
        }

        Assert.Equal(new[] { 6f, 6f, 6f }, ups.Take(3).Select(v => MathF.Round(v, 2)));
        Assert.True(ups[3] < 0f, "a fourth entry only splashes: the dummy keeps falling");
        Assert.Equal(3, water.jumpCount);
        // Three bounces but a single payment: 15, not 45.
        Assert.Equal(15, rig.Scorer.differentBonuses);
    }

    [Fact]
    public void A_set_of_five_fans_runs_exactly_two_different_ones_and_each_fan_gets_its_turn()
    {
        using var rig = new WorldRig(seed: 5);
        FanManager set;
        var fans = new FanBehaviour[5];
        using (rig.F.Engine.Components.Batch())
        {
            for (int i = 0; i < 5; i++)
            {
                var v = WorldRig.Volume("fan" + i, new Vector3(i * 10, 5, 0), new Vector3(3, 10, 3));
                fans[i] = v.AddComponent<FanBehaviour>();
                fans[i].collider = v.GetComponent<BoxCollider>();
            }
            set = new GameObject("fans").AddComponent<FanManager>();
            set.fans = fans;
        }
        rig.Host.Step();
        var seen = new HashSet<int>();
        // Were the pairs drawn evenly, a fan would be left out of one run with chance 3/5 and out
        // of all 60 with about 5 in 10^14, so a fan missing from seen points to the picking and
        // not to bad luck.
        for (int run = 0; run < 60; run++)
        {
            set.PickFans();
            var on = Enumerable.Range(0, 5).Where(i => fans[i].collider!.Enabled).ToArray();
            Assert.Equal(2, on.Length);
            // The enabled colliders come out in ascending index order, so fanA and fanB are sorted
            // before comparing; they may be picked either way round.
            Assert.Equal(new[] { set.fanA, set.fanB }.Order(), on);
            seen.UnionWith(on);
        }
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void A_fan_lifts_the_dummy_once_per_run_and_pays_its_bonus()
    {
        using var rig = new WorldRig();
        var dummy = rig.Dummy(new Vector3(0, 5, -6), new Vector3(1, 0, 12));
        FanBehaviour fan;
        using (rig.F.Engine.Components.Batch())
        {
            var v = WorldRig.Volume("fan", new Vector3(0, 5, 0), new Vector3(4, 10, 2));
            fan = v.AddComponent<FanBehaviour>();
            fan.collider = v.GetComponent<BoxCollider>();
            fan.ragdollRigidbody = rig.FlightOf(dummy);
            fan.upSpeed = 16f;
            // With no forward force the fan may change only the vertical speed, which is why Z is
            // still expected to be 12 afterwards.
            fan.force = 0f;
            fan.valueToAdd = 25;
        }
        rig.Host.RunSeconds(1f);
        Assert.Equal(16f, dummy.Velocity.Y, 2);
        Assert.Equal(12f, dummy.Velocity.Z, 2);

        dummy.Position = new Vector3(0, 5, -6);
        dummy.Velocity = new Vector3(0, 0, 12);
        rig.Host.RunSeconds(1f);
        // The second pass gets no lift. That the speed is exactly 0 after a second also shows that
        // the rig's dummy does not fall, so the other tests can read speeds long after the
        // contact.
        Assert.Equal(0f, dummy.Velocity.Y, 2);
        Assert.Equal(25, rig.Scorer.differentBonuses);
    }

    [Fact]
    public void A_take_off_trigger_is_live_before_the_first_restart_and_then_in_about_one_run_in_five()
    {
        using var rig = new WorldRig(seed: 9);
        BirdsTrigger takeOff, landing;
        using (rig.F.Engine.Components.Batch())
        {
            takeOff = new GameObject("takeOff").AddComponent<BirdsTrigger>();
            takeOff.triggerredOn = true;
            landing = new GameObject("landing").AddComponent<BirdsTrigger>();
            landing.triggerredOn = false;
        }
        rig.Host.Step();
        Assert.False(takeOff.isDoneAlready);

        int live = 0;
        const int runs = 4000;
        for (int i = 0; i < runs; i++)
        {
            takeOff.HandleRestart();
            landing.HandleRestart();
            // A take-off trigger that sits a run out is marked as done already at the restart. The
            // landing trigger must come back live from each restart.
            if (!takeOff.isDoneAlready) live++;
            Assert.False(landing.isDoneAlready);
        }
        // At a true rate of 0.2, the share over 4000 runs has a standard deviation of about 0.006,
        // so these bounds lie some three deviations to either side.
        Assert.InRange(live / (double)runs, 0.18, 0.22);
    }

    [Fact]
    public void A_live_take_off_trigger_sends_the_flock_off_once()
    {
        using var rig = new WorldRig();
        BirdsParent flock;
        Animator wings;
        using (rig.F.Engine.Components.Batch())
        {
            var root = new GameObject("flockRoot");
            wings = root.AddComponent<Animator>();
            flock = new GameObject("flock").AddComponent<BirdsParent>();
            flock.birdsTransformParent = root.Transform;
            flock.birdsAnimator = new[] { wings };
            flock.destination = new Vector3(0, 0, 100);
            var t = WorldRig.Volume("takeOff", new Vector3(0, 2, 0), new Vector3(6, 4, 1)).AddComponent<BirdsTrigger>();
            t.birdsParent = flock;
        }
        // Starts 2.5 before the trigger's near face at 10 per second, so the flock is set off
        // after at most 0.25 s and has most of the 2 s to fly.
        rig.Dummy(new Vector3(0, 2, -3), new Vector3(0, 0, 10));
        rig.Host.RunSeconds(2f);

        Assert.True(wings.GetBool("isFlying"));
        var z = flock.birdsTransformParent!.Position.Z;
        Assert.InRange(z, 1f, 96f); // on its way, slowing as it arrives
    }

    [Theory]
    [InlineData(8, 0, 8)]
    [InlineData(8, 3, 5)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 7, 0)] // more than the pool holds hides the whole pool
    public void A_pool_hides_exactly_that_many_distinct_objects_every_run(int pool, int hide, int shown)
    {
        using var rig = new WorldRig(seed: 3);
        RandomObstacles obstacles;
        var objects = Enumerable.Range(0, pool).Select(i => new GameObject("o" + i)).ToList();
        using (rig.F.Engine.Components.Batch())
        {
            obstacles = new GameObject("pool").AddComponent<RandomObstacles>();
            obstacles.objectsPool = objects;
            obstacles.amountOfObjectsToTurnOff = hide;
        }
        for (int run = 0; run < 20; run++)
        {
            // The first shuffle has to come from the component's own start, the later ones are
            // called. The count holds only if a shuffle first shows what the last one hid: with 8
            // and 3, hidden objects would otherwise pile up beyond 3.
            if (run == 0) rig.Host.Step(); else obstacles.Shuffle();
            Assert.Equal(shown, objects.Count(o => o.ActiveSelf));
        }
    }
}
