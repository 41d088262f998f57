/*
 * Exercises box colliders that are switched off and on again, alone, through their object, or
 * beside a second collider on the same object. The scenes come from the PhysicsScene helpers, and
 * the host is stepped after a change so that the physics world takes it in before the next check.
 * Raycasts along z then tell size and place from the distance to the near face, while allocation
 * counters, probe logs and body counts cover cost, callbacks and clean-up.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

/// <summary>
/// A collider switched off and on again (a gem on the next run, a crate put back, a trigger of a body toggled) comes
/// back with the shape it had, resized to what it is now, and building it again costs nothing.
/// </summary>
public class ColliderReuseTests
{
    public enum Toggle { StaticSolid, StaticTrigger, ObjectOfStatic, ColliderOfBody, BodySiblingTrigger }

    [Theory]
    [InlineData(Toggle.StaticSolid)]
    [InlineData(Toggle.StaticTrigger)]
    [InlineData(Toggle.ObjectOfStatic)]
    [InlineData(Toggle.ColliderOfBody)]
    [InlineData(Toggle.BodySiblingTrigger)]
    public void A_collider_switched_off_and_on_again_works_as_before_and_allocates_nothing(Toggle toggle)
    {
        using var f = NewEngine();
        bool trigger = toggle == Toggle.StaticTrigger;
        bool body = toggle is Toggle.ColliderOfBody or Toggle.BodySiblingTrigger;
        // Bodies are kinematic here so that gravity can't pull the target away from z = 5, which
        // the ray distances below depend on.
        var target = Box(f, "target", new Vector3(0, 0, 5), Vector3.One, trigger: trigger, body: body, kinematic: body);
        BoxCollider? sibling = null;
        if (toggle == Toggle.BodySiblingTrigger)
        {
            sibling = target.AddComponent<BoxCollider>();
            // Shares the centre of the first box but is larger, so its near face lies at 5 - 1.5 =
            // 3.5, in front of the solid's 4.5. The two distances tell which collider a ray met.
            sibling.Size = new Vector3(3, 3, 3);
            sibling.IsTrigger = true;
        }
        var solid = target.GetComponent<BoxCollider>()!;
        f.Host.Step();

        // The step between off and on makes the world process the collider's absence; without it
        // both changes would reach the same step and nothing would be rebuilt.
        void Cycle()
        {
            switch (toggle)
            {
                case Toggle.ObjectOfStatic: target.SetActive(false); f.Host.Step(); target.SetActive(true); break;
                case Toggle.BodySiblingTrigger: sibling!.Enabled = false; f.Host.Step(); sibling.Enabled = true; break;
                default: solid.Enabled = false; f.Host.Step(); solid.Enabled = true; break;
            }
            f.Host.Step();
        }

        Cycle(); // the first turn fills what later turns reuse
        Cycle();
        long library = f.Engine.Physics.LibraryStepBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Cycle();
        // What the physics library allocated in its own steps is taken out, so only the engine's
        // share has to be zero. If the thread grew by 300 bytes and the library counter by 300,
        // the result is 0.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (f.Engine.Physics.LibraryStepBytes - library);

        Assert.Equal(0, bytes);
        // Triggers are queried only when the target itself is one, so the ray passes through the
        // larger sibling and meets the solid at 5 - 0.5 = 4.5.
        Assert.True(Wrekko.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, -1, queryTriggers: trigger));
        Assert.Same(solid, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        if (sibling is not null)
        {
            Assert.True(Wrekko.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var outer, 20f, -1, queryTriggers: true));
            Assert.Same(sibling, outer.Collider);
            Assert.Equal(3.5f, outer.Distance, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_resized_or_moved_while_off_comes_back_at_its_new_size_and_place(bool body)
    {
        using var f = NewEngine();
        var target = Box(f, "target", new Vector3(0, 0, 5), Vector3.One, body: body, kinematic: body);
        var c = target.GetComponent<BoxCollider>()!;
        f.Host.Step();

        c.Enabled = false;
        f.Host.Step();
        // Size and place change together, and each stale value would give its own distance: 8 -
        // 1.5 = 6.5 is right, an old size gives 7.5, an old place 3.5.
        c.Size = new Vector3(1, 1, 3);
        target.Transform.Position = new Vector3(0, 0, 8);
        c.Enabled = true;
        f.Host.Step();

        Assert.True(Wrekko.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_trigger_switched_off_and_on_again_reports_the_next_entry_and_a_ball_still_lands_on_a_returned_floor()
    {
        using var f = NewEngine();
        var floor = Ground(f);
        var gem = Box(f, "gem", new Vector3(0, 3, 0), Vector3.One, trigger: true);
        var ball = Ball(f, "ball", new Vector3(0, 6, 0));
        floor.SetActive(false);
        gem.GetComponent<BoxCollider>()!.Enabled = false;
        f.Host.Step();
        floor.SetActive(true);
        gem.GetComponent<BoxCollider>()!.Enabled = true;

        f.Host.RunSeconds(2f);

        Assert.Equal("enter:gem", ball.Probe().Log[0]);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_switched_off_collider_destroyed_later_leaves_no_body_behind()
    {
        using var f = NewEngine();
        f.Host.Step();
        // Taken as a baseline instead of assuming zero, since the world may hold bodies before any
        // collider exists.
        int empty = f.Engine.Physics.JitterWorld.RigidBodies.Count;
        var gem = Box(f, "gem", new Vector3(0, 3, 0), Vector3.One, trigger: true);
        var crate = Box(f, "crate", new Vector3(4, 3, 0), Vector3.One);
        f.Host.Step();
        gem.GetComponent<BoxCollider>()!.Enabled = false;
        crate.SetActive(false);
        f.Host.Step();
        // The count must be back at the baseline while the colliders are merely off; the library's
        // own list is compared after the destroy.
        Assert.Equal(empty, f.Engine.Physics.BodyCount);

        GameObject.Destroy(gem);
        GameObject.Destroy(crate);
        f.Host.Step();

        Assert.Equal(empty, f.Engine.Physics.JitterWorld.RigidBodies.Count);
    }
}
