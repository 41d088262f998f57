using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Tests.Ragdoll;

public class DummyPhysicsTests
{
    [Fact]
    public void Dummy_has_the_named_parts_on_the_ragdoll_layer_and_weighs_about_seventy_kilos()
    {
        using var s = new DummyScene();
        var r = s.Rig;
        Transform[] named = [r.Head, r.Chest, r.Hips, r.LeftElbow, r.RightElbow, r.LeftHand, r.RightHand, r.LeftKnee, r.RightKnee, r.LeftFoot, r.RightFoot];
        Assert.All(named, Assert.NotNull);
        Assert.Equal(named.Length, named.Distinct().Count());
        Assert.True(r.Bodies.Length >= 11);
        Assert.All(r.Bodies, b => Assert.Equal(Layers.Ragdoll, b.GameObject.Layer));
        Assert.InRange(r.Bodies.Sum(b => b.Mass), 65f, 75f);
        Assert.Same(r.Hips.GameObject.GetComponent<Rigidbody>(), r.Main);
        Assert.False(r.Root.ActiveSelf);
        // seated: the knees are in front of the hips and the feet under the knees
        Assert.True(r.LeftKnee.Position.Z > r.Hips.Position.Z + 0.3f);
        Assert.True(r.LeftFoot.Position.Y < r.LeftKnee.Position.Y - 0.3f);
        Assert.True(r.Head.Position.Y > r.Chest.Position.Y);
    }

    [Theory]
    // the joints alone give a little at the impact and pull back; the offset hold of a flight gives nothing
    // (a limb pinned between the body and the ground may stay a couple of centimetres out without the hold)
    [InlineData(false, 0.1f, 0.03f)]
    [InlineData(true, 0.005f, 0.005f)]
    public void Joints_hold_through_a_violent_tumble(bool holdOffsets, float impactTolerance, float restTolerance)
    {
        using var s = new DummyScene(seatHeight: 3f);
        foreach (var h in s.Rig.Holds) h.Enabled = holdOffsets;
        // lands after about two seconds at over 30 m/s, then tumbles along the ground
        s.Launch(new Vector3(6f, 10f, 35f), new Vector3(18f, -12f, 25f));
        float worst = 0f;
        for (int i = 0; i < 300; i++)
        {
            s.Host.Step();
            worst = MathF.Max(worst, s.WorstStretch());
        }
        Assert.True(worst < impactTolerance, $"a joint stretched {worst:0.000} m");
        Assert.True(s.WorstStretch() < restTolerance, $"a joint is still {s.WorstStretch():0.000} m out after the tumble");
        foreach (var b in s.Rig.Bodies)
        {
            Assert.True(float.IsFinite(b.Position.X + b.Position.Y + b.Position.Z), b.Name + " position is not finite");
            Assert.True(float.IsFinite(b.Velocity.Length()), b.Name + " velocity is not finite");
        }
    }

    [Fact]
    public void Dummy_thrown_down_at_sixty_metres_a_second_stays_above_a_one_metre_ground()
    {
        using var s = new DummyScene(seatHeight: 12f);
        s.Launch(new Vector3(0f, -60f, 0f));
        float low = float.PositiveInfinity;
        for (int i = 0; i < 180; i++)
        {
            s.Host.Step();
            low = MathF.Min(low, s.LowestPoint());
        }
        Assert.True(low > DummyScene.GroundTop - 0.1f, $"a body reached {low:0.000}");
        Assert.True(s.LowestPoint() > DummyScene.GroundTop - 0.02f);
    }

    [Fact]
    public void Launched_dummy_comes_to_rest_on_flat_ground_within_fifteen_seconds()
    {
        using var s = new DummyScene(seatHeight: 1.5f);
        s.Launch(new Vector3(0f, 10f, 18f), new Vector3(5f, 0f, 8f));
        s.Host.RunSeconds(1f);
        bool rest = s.Host.RunUntil(() => s.Rig.Main.Velocity.Length() < 1f, 14 * 60);
        Assert.True(rest, $"still moving at {s.Rig.Main.Velocity.Length():0.00} m/s");
        Assert.True(s.LowestPoint() > DummyScene.GroundTop - 0.05f);
    }
}
