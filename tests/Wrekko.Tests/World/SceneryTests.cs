/*
 * Runs course scenery headless and checks what each piece leaves in the scene: objects revealed on
 * a timer, a piece that breaks loose when struck, and the same kind of piece across restarts. Each
 * test builds its objects in code, advances the host by steps, frames or seconds, then reads
 * public state. The first two use a bare WorldRig, while the restart test needs a whole game
 * because it calls OnRestart.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Time;
using Wrekko.Game.Course;

namespace Wrekko.Tests.World;

public class SceneryTests
{
    [Fact]
    public void Cable_way_chairs_appear_one_after_another_on_real_time_and_the_extra_object_after_20_seconds()
    {
        using var rig = new WorldRig();
        var chairs = Enumerable.Range(0, 3).Select(i => new GameObject("chair" + i)).ToArray();
        var balloon = new GameObject("balloon");
        var start = new GameObject("way").AddComponent<DelayForStart>();
        start.ropeWayChairs = chairs;
        start.objectToStart = balloon;
        start.timeDelay = 2f;
        Time.TimeScale = 0f; // the scenery runs on real time, even with the game stopped

        int Shown() => chairs.Count(c => c.ActiveSelf);
        // One step is enough for the first chair. The later checks fall at about 2.1, 4.1, 19.1
        // and 20.3 seconds, so each lies just to one side of a 2 second delay or the 20 second
        // mark.
        rig.Host.Step();
        Assert.Equal(1, Shown());
        Assert.False(balloon.ActiveSelf);
        rig.Host.RunSeconds(2.1f);
        Assert.Equal(2, Shown());
        rig.Host.RunSeconds(2f);
        Assert.Equal(3, Shown());
        rig.Host.RunSeconds(15f);
        Assert.False(balloon.ActiveSelf);
        rig.Host.RunSeconds(1.2f);
        Assert.True(balloon.ActiveSelf);
        // The scale is static, not part of the rig, so it is set back to 1 instead of staying at 0
        // for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_breakable_piece_stays_put_while_locked_and_breaks_loose_as_a_light_body_once_unlocked()
    {
        using var rig = new WorldRig();
        var holder = new GameObject("holder");
        var piece = WorldRig.Volume("plank", new Vector3(0, 3, 0), new Vector3(2, 1, 2));
        piece.Transform.SetParent(holder.Transform, true);
        var brk = piece.AddComponent<injectRigidBody>();

        // The stone's underside starts at 5.7 and the plank's top is at 3.5, so at 10 m/s it
        // arrives in about 0.2 s, well inside each 0.6 s run.
        GameObject Drop()
        {
            var ball = new GameObject("stone") { Layer = Layers.Default };
            ball.Transform.Position = new Vector3(0, 6, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            ball.AddComponent<Rigidbody>().Velocity = new Vector3(0, -10, 0);
            return ball;
        }

        var first = Drop(); // within the first second: locked
        rig.Host.RunSeconds(0.6f);
        Assert.Null(brk.rig);
        Assert.Same(holder.Transform, piece.Transform.Parent);
        // With the first stone gone, only the second can strike the plank after it unlocks.
        GameObject.Destroy(first);

        rig.Host.RunSeconds(0.6f);
        Drop();
        rig.Host.RunSeconds(0.6f);
        Assert.NotNull(brk.rig);
        Assert.Equal(0.02f, brk.rig!.Mass, 4);
        Assert.False(brk.rig.IsKinematic);
        Assert.Null(piece.Transform.Parent);
        Assert.NotNull(brk.addedCollider);
    }

    [Fact]
    public void A_piece_that_broke_loose_is_back_at_its_own_size_after_every_restart()
    {
        using var g = new Wrekko.Tests.Session.GameFixture().ToMenu();
        // a lid on a crate of size 1.4, as the course builds them
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 50, 0);
        crate.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        var lid = WorldRig.Volume("lid", Vector3.Zero, Vector3.One);
        lid.Transform.SetParent(crate.Transform, false);
        // The parent's scale multiplies this one: 1.4 × 1.1 gives a world width of 1.54. Losing or
        // doubling the crate's 1.4 on the way back would show as a wrong LossyScale.
        lid.Transform.LocalScale = new Vector3(1.1f, 0.12f, 1.1f);
        var pieces = new List<injectRigidBody> { lid.AddComponent<injectRigidBody>() };
        g.Host.RunFrames(2);
        var sizes = pieces.Select(p => p.Transform.LossyScale).ToList();

        for (int run = 0; run < 3; run++)
        {
            // Breaks the piece by direct call, with no collision needed. Three rounds also catch
            // an error that grows with each restart.
            foreach (var p in pieces) { p.hit = false; p.AddRigidbody(); }
            g.Host.RunFrames(3);
            g.Game.OnRestart(false);
            g.Host.RunFrames(3);
        }

        for (int i = 0; i < pieces.Count; i++)
            Assert.True(Vector3.Distance(sizes[i], pieces[i].Transform.LossyScale) < 1e-3f, $"{pieces[i].GameObject.Name}: {sizes[i]} became {pieces[i].Transform.LossyScale}");
    }
}
