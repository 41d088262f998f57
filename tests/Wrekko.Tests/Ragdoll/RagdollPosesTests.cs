/*
 * Launches the dummy high up without gravity, so that only its joints act on the limbs, then sets
 * numbered poses and lets the physics run. A pose outside a joint's limits would show as a limb
 * pulled away from it.
 */
using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Tests.Ragdoll;

public class RagdollPosesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Flight_poses_lie_inside_the_joint_limits(int pose)
    {
        using var s = new DummyScene(seatHeight: 50f);
        s.Engine.Physics.Gravity = Vector3.Zero;
        s.Launch(Vector3.Zero);
        s.Host.Step();
        foreach (var p in s.Rig.Poses) p.SetPreferedPose(pose);
        // Read before the physics runs again, so any later difference comes from the joints.
        var wanted = s.Rig.Poses.Select(p => p.Transform.LocalRotation).ToArray();
        s.Host.RunSeconds(0.5f);
        for (int i = 0; i < wanted.Length; i++)
        {
            var now = s.Rig.Poses[i].Transform.LocalRotation;
            // The absolute value is needed because a quaternion and its negative are the same
            // rotation, and the cap at 1 keeps rounding from making Acos return NaN. A dot of
            // 0.999 gives about 5.1° and fails.
            float angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(now, wanted[i])))) * MathUtil.Rad2Deg;
            Assert.True(angle < 5f, $"{s.Rig.Poses[i].Name} pulled {angle:0.0}° out of pose {pose}");
        }
        Assert.True(s.WorstStretch() < 0.005f);
    }

    [Fact]
    public void Spread_pose_opens_the_arms_and_legs_outwards()
    {
        using var s = new DummyScene(seatHeight: 50f);
        s.Engine.Physics.Gravity = Vector3.Zero;
        s.Launch(Vector3.Zero);
        s.Host.Step();
        foreach (var p in s.Rig.Poses) p.SetPreferedPose(1);
        s.Host.RunSeconds(0.2f);
        // Left is towards negative x, so outwards has opposite signs on the two sides.
        Assert.True(s.Rig.LeftHand.Position.X < s.Rig.LeftUpperArm.Position.X - 0.2f);
        Assert.True(s.Rig.RightHand.Position.X > s.Rig.RightUpperArm.Position.X + 0.2f);
        foreach (var p in s.Rig.Poses) p.SetPreferedPose(2);
        s.Host.RunSeconds(0.2f);
        Assert.True(s.Rig.LeftKnee.Position.X < s.Rig.LeftThigh.Position.X - 0.1f);
        Assert.True(s.Rig.RightKnee.Position.X > s.Rig.RightThigh.Position.X + 0.1f);
        // an index outside the set leaves the limb alone
        var before = s.Rig.Poses[0].Transform.LocalRotation;
        s.Rig.Poses[0].SetPreferedPose(7);
        Assert.Equal(before, s.Rig.Poses[0].Transform.LocalRotation);
    }
}
