/*
 * Covers which collider pairs the physics world lets meet: pairs told to ignore each other, moving
 * bodies inside or beside trigger volumes, and pair counts beyond the first table size. Each test
 * sets its rule or overlap before stepping, then reads the probes' logs and the resting heights.
 * Heights show whether a ball was held up, and logs show whether a callback was sent, so a pair
 * that is blocked silently or reported without contact is caught.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class CollisionFilterTests
{
    [Fact]
    public void Colliders_told_to_ignore_each_other_pass_through_without_a_word_and_meet_again_when_told()
    {
        using var f = NewEngine();
        Ground(f);
        // The plate's top is at 1.1, so a ball of radius 0.3 rests at 1.4 on it and at 0.3 on the
        // ground. The limits of 1 and 0.5 below separate the two outcomes.
        var floor = Box(f, "floor", new Vector3(0, 1, 0), new Vector3(4, 0.2f, 4));
        var ghost = Ball(f, "ghost", new Vector3(-1, 3, 0), 0.3f);
        var solid = Ball(f, "solid", new Vector3(1, 3, 0), 0.3f);
        var floorCollider = floor.GetComponent<Collider>()!;
        Wrekko.Engine.Physics.Physics.IgnoreCollision(floorCollider, ghost.GetComponent<Collider>()!);
        // Asked with the colliders in the opposite order from the call above, so the rule has to
        // hold for the pair whichever side comes first.
        Assert.True(f.Engine.Physics.IsCollisionIgnored(ghost.GetComponent<Collider>()!, floorCollider));

        f.Host.RunSeconds(2f);

        Assert.True(ghost.Transform.Position.Y < 0.5f, $"the ignored ball stopped at {ghost.Transform.Position.Y:0.00}");
        Assert.DoesNotContain("hit:floor", ghost.Probe().Log);
        Assert.Contains("hit:ground", ghost.Probe().Log);
        Assert.True(solid.Transform.Position.Y > 1f, "a ball nobody told anything fell through the floor");

        // lifted back above the floor and told to meet it again, it lands on it
        Wrekko.Engine.Physics.Physics.IgnoreCollision(floorCollider, ghost.GetComponent<Collider>()!, ignore: false);
        // The ball lies under the plate by now, so it must be put back above it, with its motion
        // cleared, before the restored pair can be seen to collide.
        ghost.Body().Position = new Vector3(-1, 3, 0);
        ghost.Body().Velocity = Vector3.Zero;
        f.Host.RunSeconds(2f);
        Assert.True(ghost.Transform.Position.Y > 1f, "the ball no longer ignored fell through the floor");
        Assert.Contains("hit:floor", ghost.Probe().Log);
    }

    /// <summary>
    /// Holds a name, the volume's size and turn, the ball's offset from its centre, and whether
    /// they overlap. Beside the upright volume the reach is 2 + 0.2 = 2.2, short of 2.6. The 2 m
    /// cube turned by 45° has bounds out to about 1.41, which contain (1.2, 1.2), yet that point is
    /// about 1.7 from the centre towards a face only 1 away.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, Vector3, bool> Volumes => new()
    {
        // a small ball inside a large upright volume (settled from the bounds alone)
        { "upright, ball inside", new Vector3(4, 4, 4), Quaternion.Identity, new Vector3(0, 0, 0), true },
        { "upright, ball across its side", new Vector3(4, 4, 4), Quaternion.Identity, new Vector3(2f, 0, 0), true },
        { "upright, ball beside it", new Vector3(4, 4, 4), Quaternion.Identity, new Vector3(2.6f, 0, 0), false },
        // turned 45° about y: the ball sits inside the volume's bounds but outside the volume
        { "turned, ball in its bounds' corner", new Vector3(2, 2, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(1.2f, 0, 1.2f), false },
        { "turned, ball inside", new Vector3(2, 2, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(0.3f, 0, 0.3f), true },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void A_moving_body_is_inside_a_volume_exactly_when_its_shape_overlaps_it(string _, Vector3 size, Quaternion turn, Vector3 offset, bool inside)
    {
        using var f = NewEngine();
        var volume = Box(f, "volume", new Vector3(0, 5, 0), size, trigger: true);
        volume.Transform.Rotation = turn;
        var ball = Ball(f, "ball", new Vector3(0, 5, 0) + offset, 0.2f, gravity: false);
        ball.Body().Velocity = new Vector3(0, 0.01f, 0); // awake and drifting, so the pair is tested every step

        f.Host.RunSeconds(0.5f);

        // The whole log is compared, so a repeated enter or an exit fails as well; the drift
        // covers only 0.005 m in half a second.
        Assert.Equal(inside ? new[] { "enter:volume" } : Array.Empty<string>(), ball.Probe().Log);
        Assert.Equal(inside ? new[] { "enter:ball" } : Array.Empty<string>(), volume.Probe().Log);
    }

    [Fact]
    public void A_world_with_more_pairs_than_its_first_table_holds_still_finds_every_contact()
    {
        using var f = NewEngine();
        Assert.Equal(PairTable.Slots, PairTable.SizeOf(f.Engine.Physics.JitterWorld));
        Ground(f);
        // forty balls through one another that ignore each other: some eight hundred live pairs
        var balls = new List<GameObject>();
        // Forty centres 0.01 apart span 0.39 m, less than two radii (0.6), so every ball overlaps
        // every other: 40 * 39 / 2 = 780 pairs.
        for (int i = 0; i < 40; i++) balls.Add(Ball(f, "ball" + i, new Vector3(i * 0.01f, 3, 0), 0.3f));
        for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
                Wrekko.Engine.Physics.Physics.IgnoreCollision(balls[i].GetComponent<Collider>()!, balls[j].GetComponent<Collider>()!);
        // All ignore rules have to be in place before this first step, or the overlapping balls
        // would push each other apart and log hits.
        f.Host.Step();
        Assert.True(PairTable.SizeOf(f.Engine.Physics.JitterWorld) > PairTable.Slots, "the pair table did not grow");

        f.Host.RunSeconds(2f);

        foreach (var b in balls)
        {
            Assert.InRange(b.Transform.Position.Y, 0.25f, 0.35f); // every one found the ground
            Assert.Equal(new[] { "hit:ground" }, b.Probe().Log); // and none another ball
        }
    }
}
