/*
 * Checks the enter and exit messages of trigger volumes: who hears them, how often, and what
 * happens when a side is switched off, destroyed or asleep. Most tests place a volume and a body,
 * move or change one of them, and compare the whole Probe log, so a repeated or missing message
 * fails as surely as a wrong one. Coin and Tally are components for cases a Probe does not cover:
 * a side that destroys itself while being told, and counting without allocation. TriggerPairCount
 * shows whether an ended overlap is still being tracked.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(false)] // a static volume
    [InlineData(true)]  // a kinematic volume that never moves (and so falls asleep)
    public void A_falling_body_enters_and_leaves_a_volume_once_and_both_sides_hear_it(bool kinematicVolume)
    {
        using var f = NewEngine();
        // The volume spans y = 4 to 6. The kinematic argument only matters in the row that also
        // gives it a body.
        var volume = Box(f, "volume", new Vector3(0, 5, 0), new Vector3(4, 2, 4), Layers.JumpTrigger, trigger: true,
            body: kinematicVolume, kinematic: true);
        f.Host.RunSeconds(2f); // a kinematic volume at rest goes to sleep first
        var ball = Ball(f, "ball", new Vector3(0, 9, 0), 0.25f);

        // The ball of radius 0.25 touches the volume at y = 6.25 after about 0.75 s and clears it
        // at 3.75 after about 1.03 s. There is no ground, so it falls on and cannot bounce back
        // in.
        f.Host.RunSeconds(2.5f);

        Assert.True(ball.Transform.Position.Y < 3f, "the ball fell through the volume");
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, volume.Probe().Log);
        Assert.Equal(new[] { "enter:volume", "exit:volume" }, ball.Probe().Log);
        Assert.Equal(0, f.Engine.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_carried_through_a_volume_enters_and_leaves_once(bool kinematicVolume)
    {
        // Neither side is dynamic here, so the overlap has to be found without a body that the
        // simulation itself moves.
        using var f = NewEngine();
        var volume = Box(f, "volume", new Vector3(0, 1, 0), new Vector3(2, 2, 2), Layers.ForceTrigger, trigger: true,
            body: kinematicVolume, kinematic: true);
        var dummy = Ball(f, "dummy", new Vector3(-4, 1, 0), 0.3f, Layers.Ragdoll, kinematic: true);

        for (int i = 0; i < 100; i++)
        {
            // 100 moves of 0.08 m lead from x = -4 to 4. Volume and ball overlap while the ball's
            // centre is between -1.3 and 1.3, roughly from move 34 to move 66.
            dummy.Transform.Position += new Vector3(0.08f, 0, 0); // 4 m/s, moved the way a carrying car moves it
            f.Host.Step();
        }

        Assert.Equal(new[] { "enter:dummy", "exit:dummy" }, volume.Probe().Log);
        Assert.Equal(new[] { "enter:volume", "exit:volume" }, dummy.Probe().Log);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_tells_the_child_and_the_body_object()
    {
        using var f = NewEngine();
        var volume = Box(f, "volume", new Vector3(0, 3, 0), new Vector3(4, 1, 4), Layers.ForceTrigger, trigger: true);
        GameObject car, bumper;
        using (f.Engine.Components.Batch())
        {
            car = new GameObject("car") { Layer = Layers.Car };
            car.Transform.Position = new Vector3(0, 6, 0);
            car.AddComponent<Rigidbody>();
            car.AddComponent<Probe>();
            // The bumper holds the only collider of the car. The volume must therefore be told of
            // the bumper, while the message itself goes to the bumper and to the object with the
            // body.
            bumper = new GameObject("bumper", car.Transform) { Layer = Layers.Car };
            bumper.Transform.LocalPosition = new Vector3(0, 0, 1);
            bumper.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 0.5f);
            bumper.AddComponent<Probe>();
        }

        f.Host.RunSeconds(2f);

        Assert.Same(car.Body(), bumper.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(new[] { "enter:volume", "exit:volume" }, bumper.Probe().Log);
        Assert.Equal(new[] { "enter:volume", "exit:volume" }, car.Probe().Log);
        Assert.Equal(new[] { "enter:bumper", "exit:bumper" }, volume.Probe().Log);
    }

    [Fact]
    public void Switching_the_volume_off_sends_exit_once_and_on_again_enters_again()
    {
        using var f = NewEngine();
        var volume = Box(f, "volume", Vector3.Zero, new Vector3(4, 4, 4), Layers.Water, trigger: true);
        var ball = Ball(f, "ball", Vector3.Zero, gravity: false);
        f.Host.RunFrames(5);
        Assert.Equal(new[] { "enter:volume" }, ball.Probe().Log);

        // Deactivating a side sends an exit to the one that stays, unlike destroying it, which the
        // next test covers.
        volume.SetActive(false);
        f.Host.RunFrames(5);
        Assert.Equal(new[] { "enter:volume", "exit:volume" }, ball.Probe().Log);

        volume.SetActive(true);
        f.Host.RunFrames(5);
        Assert.Equal(new[] { "enter:volume", "exit:volume", "enter:volume" }, ball.Probe().Log);

        // Switching off just the collider must count as leaving too, even though its object stays
        // active.
        volume.GetComponent<BoxCollider>()!.Enabled = false;
        f.Host.RunFrames(2);
        Assert.Equal("exit:volume", ball.Probe().Log[^1]);
        Assert.Equal(4, ball.Probe().Log.Count);
    }

    [Theory]
    [InlineData(false)] // the volume is destroyed
    [InlineData(true)]  // the body inside it is destroyed
    public void A_destroyed_side_drops_the_overlap_without_an_exit(bool destroyBall)
    {
        using var f = NewEngine();
        var volume = Box(f, "volume", Vector3.Zero, new Vector3(4, 4, 4), Layers.Water, trigger: true);
        var ball = Ball(f, "ball", Vector3.Zero, gravity: false);
        f.Host.RunFrames(3);
        var survivor = destroyBall ? volume : ball;

        GameObject.Destroy(destroyBall ? ball : volume);
        f.Host.RunFrames(5);

        // The single entry is the enter from the first frames; the survivor gets no message about
        // a partner that no longer exists.
        Assert.Single(survivor.Probe().Log);
        Assert.Equal(0, f.Engine.Physics.TriggerPairCount);
    }

    /// <summary>
    /// Destroys its own object from inside the enter message, so the overlap loses one side while
    /// it is still being reported.
    /// </summary>
    private sealed class Coin : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => GameObject.Destroy(GameObject);
    }

    [Fact]
    public void A_coin_that_destroys_itself_on_pickup_still_tells_the_collector_and_never_exits()
    {
        using var f = NewEngine();
        var coin = Box(f, "coin", new Vector3(0, 2, 0), Vector3.One, Layers.Default, trigger: true);
        coin.AddComponent<Coin>();
        var ball = Ball(f, "ball", new Vector3(0, 4, 0));
        // The step comes before the count so that coin and ball are both in it; afterwards exactly
        // the coin's body must be missing.
        f.Host.Step();
        int bodies = f.Engine.Physics.BodyCount;

        f.Host.RunSeconds(1.5f);

        Assert.True(coin.IsDestroyed);
        Assert.Equal(new[] { "enter:coin" }, ball.Probe().Log);
        Assert.Equal(bodies - 1, f.Engine.Physics.BodyCount);
        Assert.Equal(0, f.Engine.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_body_asleep_inside_a_static_volume_stays_inside()
    {
        using var f = NewEngine();
        Ground(f);
        var volume = Box(f, "volume", new Vector3(0, 1, 0), new Vector3(4, 2, 4), Layers.Sand, trigger: true);
        var ball = Box(f, "crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);

        // Four seconds are well beyond the one second of stillness a body needs to sleep, so the
        // overlap has to outlast a long sleep without an exit or a second enter.
        f.Host.RunSeconds(4f);

        Assert.True(ball.Body().IsSleeping);
        Assert.Equal(new[] { "enter:crate" }, volume.Probe().Log);
    }

    /// <summary>Counts what it hears without making a string.</summary>
    private sealed class Tally : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// Builds a static trigger volume that counts with Tally, since the strings of a Probe log
    /// would show up in the measured bytes. All these volumes share one place, so a single move of
    /// the dummy ends every overlap in the same step.
    /// </summary>
    private static Tally QuietVolume(Wrekko.Tests.Engine.EngineFixture f, int i)
    {
        using (f.Engine.Components.Batch())
        {
            var go = new GameObject("volume" + i) { Layer = Layers.ForceTrigger };
            go.Transform.Position = new Vector3(0, 1, 0);
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(2, 2, 2);
            c.IsTrigger = true;
            return go.AddComponent<Tally>();
        }
    }

    [Fact]
    public void Many_overlaps_ending_in_one_step_each_exit_once_and_that_step_allocates_nothing()
    {
        using var f = NewEngine();
        GameObject dummy;
        using (f.Engine.Components.Batch())
        {
            dummy = new GameObject("dummy") { Layer = Layers.Ragdoll };
            dummy.Transform.Position = new Vector3(0, 1, 0);
            dummy.AddComponent<Rigidbody>().IsKinematic = true;
            dummy.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        var volumes = new List<Tally> { QuietVolume(f, 0), QuietVolume(f, 1) };
        void Out() { dummy.Transform.Position = new Vector3(0, 1, 50); f.Host.Step(); }
        void In() { dummy.Transform.Position = new Vector3(0, 1, 0); f.Host.Step(); f.Host.Step(); }
        // a few volumes in and out first, so every path of an exit has run once
        In(); Out(); In();
        for (int i = 2; i < 40; i++) volumes.Add(QuietVolume(f, i));
        // Lets the 38 new volumes report their enter before measuring starts; the dummy is already
        // inside them.
        f.Host.Step();

        dummy.Transform.Position = new Vector3(0, 1, 50);
        long before = GC.GetAllocatedBytesForCurrentThread(), library = f.Engine.Physics.LibraryStepBytes;
        f.Host.Step();
        // Counts this thread's allocations during the step, less what the physics library
        // allocated in it, so only the engine's own share has to be zero. It is computed before
        // the assertions, whose lambdas and tuples would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (f.Engine.Physics.LibraryStepBytes - library);

        Assert.All(volumes.Take(2), v => Assert.Equal((2, 2), (v.Enters, v.Exits)));
        Assert.All(volumes.Skip(2), v => Assert.Equal((1, 1), (v.Enters, v.Exits)));
        Assert.Equal(0, f.Engine.Physics.TriggerPairCount);
        Assert.Equal(0, bytes);
    }
}
