/*
 * Checks a joint between two boxes by stepping an engine and reading back what the joint and
 * bodies report. Pair builds the shared setup: a fixed upper box, a lower box hanging from it and
 * a collision log, all inside a fresh engine. Each test then changes that setup, runs frames and
 * compares swing, twist or anchor position with a tolerance. Pair returns the engine undisposed,
 * so the caller must wrap it in a using block, as the tests do.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Joints;
using Wrekko.Engine.Physics;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Ragdoll;

public class CharacterJointTests
{
    private sealed class HitLog : Component
    {
        public readonly List<string> Hits = new();
        protected internal override void OnCollisionEnter(Collision collision) => Hits.Add(collision.GameObject.Name);
    }

    /// <summary>Two overlapping boxes in the air, the lower hanging from the upper by a joint at their seam.</summary>
    private static (EngineFixture f, Rigidbody top, Rigidbody bottom, CharacterJoint joint, HitLog log) Pair(bool enableCollision = false)
    {
        // With a frame time of 0.02 s, the loops of 100 steps below cover about 2 s.
        var f = new EngineFixture(frameTime: 0.02f);
        Rigidbody top, bottom;
        CharacterJoint joint;
        HitLog log;
        using (f.Engine.Components.Batch())
        {
            var a = new GameObject("Top");
            a.Transform.Position = new Vector3(0f, 5f, 0f);
            a.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.6f, 0.3f);
            top = a.AddComponent<Rigidbody>();
            top.IsKinematic = true;
            var b = new GameObject("Bottom");
            // The lower object's origin is the seam: the upper box spans y 4.7 to 5.3, so its
            // bottom face is at 4.7. The tests expect the anchor there too.
            b.Transform.Position = new Vector3(0f, 4.7f, 0f);
            // overlaps the top box by 5 cm around the seam
            var bc = b.AddComponent<BoxCollider>();
            bc.Size = new Vector3(0.3f, 0.6f, 0.3f);
            // Centred 0.25 below the origin with a half height of 0.3, the box spans y 4.15 to
            // 4.75, which gives the overlap. Without that overlap the collision test would have
            // nothing to detect.
            bc.Center = new Vector3(0f, -0.25f, 0f);
            bottom = b.AddComponent<Rigidbody>();
            bottom.Mass = 2f;
            joint = b.AddComponent<CharacterJoint>();
            joint.ConnectedBody = top;
            // The axis runs down the hanging box, so turning about the vertical is twist and
            // tilting sideways is swing. The two limit tests push along these directions.
            joint.Axis = -Vector3.UnitY;
            joint.SwingLimit = 30f;
            joint.EnableCollision = enableCollision;
            log = b.AddComponent<HitLog>();
        }
        return (f, top, bottom, joint, log);
    }

    [Fact]
    public void Jointed_bodies_do_not_collide_with_each_other_unless_asked()
    {
        var (f, _, bottom, joint, log) = Pair();
        using (f)
        {
            f.Host.RunSeconds(1f);
            Assert.True(joint.IsMade);
            // The boxes overlap for the whole second, so an empty log means the pair was ignored,
            // and not that the boxes were apart.
            Assert.Empty(log.Hits);
            Assert.True(Vector3.Distance(bottom.Transform.Position, new Vector3(0f, 4.7f, 0f)) < 0.01f);
        }
        // The first engine is disposed before this one is built. The same overlap must now report
        // a hit on the upper box.
        var (g, _, _, _, log2) = Pair(enableCollision: true);
        using (g)
        {
            g.Host.RunSeconds(0.5f);
            Assert.Contains("Top", log2.Hits);
        }
    }

    [Fact]
    public void Swing_stays_inside_the_cone_when_pushed_hard()
    {
        var (f, _, bottom, joint, _) = Pair();
        using (f)
        {
            f.Host.RunSeconds(0.1f);
            float worst = 0f;
            for (int i = 0; i < 100; i++)
            {
                // The push acts half a metre below the joint, about 30 N m while the box hangs
                // straight. The point is recomputed each step so that it follows the box as it
                // tilts.
                bottom.AddForceAtPosition(new Vector3(60f, 0f, 0f), bottom.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f)));
                f.Host.Step();
                worst = MathF.Max(worst, joint.CurrentSwing);
            }
            // reaches the 30° limit; a steady hard push sags a few degrees past it, no more
            Assert.InRange(worst, 27f, 35f);
            // The limit must not be met by dragging the socket away, so the anchor is checked as
            // well as the angle.
            Assert.True(Vector3.Distance(joint.WorldAnchor, new Vector3(0f, 4.7f, 0f)) < 0.02f);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Twist_stays_inside_its_range_when_wrung(float sign)
    {
        var (f, _, bottom, joint, _) = Pair();
        using (f)
        {
            // The range is narrowed after Pair returns but before the first frame runs.
            joint.TwistMin = -20f;
            joint.TwistMax = 20f;
            f.Host.RunSeconds(0.1f);
            float worst = 0f;
            for (int i = 0; i < 100; i++)
            {
                bottom.AddTorque(new Vector3(0f, 4f * sign, 0f));
                f.Host.Step();
                // The sign picks which end of the range is tested. Taking the absolute value lets
                // one assertion serve both: at least 17° shows the torque reached the limit, at
                // most 25° that the limit held.
                worst = MathF.Max(worst, MathF.Abs(joint.CurrentTwist));
            }
            Assert.InRange(worst, 17f, 25f);
        }
    }

    [Fact]
    public void Joint_survives_a_kinematic_round_trip_and_is_made_again_after_the_object_returns()
    {
        var (f, top, bottom, joint, _) = Pair();
        using (f)
        {
            f.Host.RunSeconds(0.2f);
            // The upper box is still kinematic here, so for a while neither jointed body is
            // dynamic. The joint has to work again once they are released.
            bottom.IsKinematic = true;
            f.Host.RunSeconds(0.2f);
            bottom.IsKinematic = false;
            top.IsKinematic = false;
            top.UseGravity = false;
            // The upper box now drifts sideways without gravity, so the lower one keeps up only if
            // the joint really pulls it.
            top.Velocity = new Vector3(3f, 0f, 0f);
            f.Host.RunSeconds(0.5f);
            Assert.True(joint.IsMade);
            // Local (0, -0.3, 0) is the bottom face of the upper box, the seam, wherever that box
            // has moved.
            Assert.True(Vector3.Distance(joint.WorldAnchor, top.Transform.TransformPoint(new Vector3(0f, -0.3f, 0f))) < 0.02f);

            // leaving the world drops the Jitter bodies; coming back makes the joint on the new ones
            bottom.GameObject.SetActive(false);
            // No frame runs between deactivation and these checks, so the joint must be dropped at
            // once.
            Assert.False(joint.IsMade);
            Assert.Equal(0, f.Engine.Physics.JointedPairs.Count);
            // The upper box has moved on, and the joint is made from the poses the bodies have at
            // that time. The lower box is therefore put back on the seam before it is activated,
            // or the anchor check below would fail.
            bottom.Transform.Position = top.Transform.TransformPoint(new Vector3(0f, -0.3f, 0f));
            bottom.Transform.Rotation = top.Transform.Rotation;
            bottom.GameObject.SetActive(true);
            f.Host.RunSeconds(0.5f);
            Assert.True(joint.IsMade);
            Assert.Equal(1, f.Engine.Physics.JointedPairs.Count);
            Assert.True(Vector3.Distance(joint.WorldAnchor, top.Transform.TransformPoint(new Vector3(0f, -0.3f, 0f))) < 0.02f);

            // Only the joint component is destroyed; both bodies stay, yet the pair must leave the
            // list without another frame.
            GameObject.Destroy(joint);
            Assert.Equal(0, f.Engine.Physics.JointedPairs.Count);
        }
    }

    [Fact]
    public void Joint_made_right_after_game_code_moved_a_body_is_made_where_the_body_now_is()
    {
        var (f, top, bottom, joint, _) = Pair();
        using (f)
        {
            f.Host.RunSeconds(0.2f);
            joint.Enabled = false;
            bottom.UseGravity = false;
            // No frame runs between this move and enabling the joint. A joint made from the
            // earlier pose would drag the box back towards x = 0.
            bottom.Transform.Position = new Vector3(0.4f, 4.7f, 0f);
            joint.Enabled = true;
            f.Host.RunSeconds(0.5f);
            Assert.True(joint.IsMade);
            Assert.True(Vector3.Distance(bottom.Transform.Position, new Vector3(0.4f, 4.7f, 0f)) < 0.02f,
                $"bottom pulled to {bottom.Transform.Position}");
        }
    }

    [Fact]
    public void A_reshaped_body_keeps_its_socket_where_it_was()
    {
        var (f, _, bottom, joint, _) = Pair();
        using (f)
        {
            f.Host.RunSeconds(0.2f);
            // a second collider moves the centre of mass; the socket must stay at the seam
            var extra = new GameObject("Weight", bottom.Transform);
            // The sphere spans 0.6 to 1.0 below the origin, clear of the box, which ends at 0.55.
            // An anchor kept relative to the old centre of mass would shift the body and fail the
            // position check.
            extra.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
            extra.AddComponent<SphereCollider>().Radius = 0.2f;
            f.Host.RunSeconds(1f);
            Assert.True(joint.IsMade);
            Assert.True(Vector3.Distance(bottom.Transform.Position, new Vector3(0f, 4.7f, 0f)) < 0.02f);
        }
    }
}
