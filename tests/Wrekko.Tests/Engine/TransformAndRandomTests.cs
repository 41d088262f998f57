/*
 * Checks the engine's maths and transforms: Euler angles against quaternions, world poses under
 * parents, and seeded random ranges. The largest test changes a chain of transforms two steps at a
 * time and compares each cached world value with one that Composed works out afresh from local
 * values. It also keeps a set of the versions the leaf has shown, so a version that comes back is
 * caught as well as a wrong pose. The transform tests create an EngineFixture before any game
 * object.
 */
using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Tests.Engine;

public class TransformAndRandomTests
{
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 90f, 0f)]
    [InlineData(45f, 200f, 300f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        // Angles are compared by way of the rotation they give, since different Euler triples can
        // describe the same rotation.
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        var back = MathUtil.Euler(e);
        var q = MathUtil.Euler(x, y, z);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e}");
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
    }

    [Fact]
    public void Yaw_of_90_turns_forward_to_the_right()
    {
        // Forward is +z and right is +x here, so (0, 0, 1) must become (1, 0, 0).
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0));
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        using var fx = new EngineFixture();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        // Position, rotation and scale all differ from the defaults, so a parent term left out of
        // the sums below would show.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Transform.Position) < 1e-4f);
        // The parent's scale is 2, so a world scale of 1 means the child's local scale was changed
        // to make up for it.
        Assert.True(Vector3.Distance(Vector3.One, child.Transform.LossyScale) < 1e-4f);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        // The local offset (0, 0, 1) is doubled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // added to the parent's (10, 0, 0), giving 12 on x.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), other.Transform.Position) < 1e-4f);
        // The child itself is not switched off; it counts as inactive because its parent is.
        parent.SetActive(false);
        Assert.False(other.ActiveInHierarchy);
    }

    /// <summary>
    /// World values and versions are worked out when read and cached; two changes in a row, with nothing or only part
    /// read between them, up and down a chain, must still leave every transform below with its true pose and a version
    /// it never had.
    /// </summary>
    [Theory]
    [InlineData("move root", "turn middle", "nothing")]
    [InlineData("move root", "turn middle", "rotation")]
    [InlineData("move root", "turn middle", "version")]
    [InlineData("turn middle", "move root", "nothing")]
    [InlineData("scale root", "set leaf pose", "nothing")]
    [InlineData("set leaf pose", "turn root", "rotation")]
    [InlineData("middle under other", "move other", "nothing")]
    [InlineData("middle under other", "move other", "rotation")]
    [InlineData("move other", "middle under other", "nothing")]
    [InlineData("leaf under fresh", "turn root", "nothing")]
    [InlineData("leaf under fresh", "move fresh", "version")]
    [InlineData("turn root", "leaf under fresh", "nothing")]
    public void A_change_up_the_chain_reaches_the_world_pose_and_version_below(string first, string second, string readBetween)
    {
        using var fx = new EngineFixture();
        var root = new GameObject("root").Transform;
        var middle = new GameObject("middle").Transform;
        var leaf = new GameObject("leaf").Transform;
        var other = new GameObject("other").Transform;
        // Stays a root with no changes until a case uses it, so its version remains low when the
        // leaf is moved under it.
        var fresh = new GameObject("fresh").Transform;
        // every version the leaf shows while it is built counts as one a cache may hold
        var seen = new HashSet<long> { leaf.Version };
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        seen.Add(leaf.Version);
        leaf.LocalPosition = new Vector3(0, 0, 2);
        seen.Add(leaf.Version);
        root.LocalPosition = new Vector3(1, 2, 3);
        seen.Add(leaf.Version);
        middle.LocalRotation = MathUtil.Euler(10, 20, 30);
        middle.LocalPosition = new Vector3(0, 1, 0);
        other.LocalPosition = new Vector3(-5, 0, 0);
        // many changes on the first chain, so the fresh root's version is far below the leaf's
        for (int i = 0; i < 20; i++) { root.LocalPosition += Vector3.UnitX; seen.Add(leaf.Version); }

        // Compares each transform with its uncached pose and then requires a new leaf version. It
        // reads every cached value, so the state after it is fully read; the steps between two
        // checks decide what is stale.
        void Check(string after)
        {
            foreach (var t in new[] { root, middle, leaf, other, fresh })
            {
                var (pos, rot, world) = Composed(t);
                Assert.True(Vector3.Distance(pos, t.Position) < 1e-4f, $"{t.GameObject.Name} after {after}: {t.Position} against {pos}");
                Assert.True(MathF.Abs(Quaternion.Dot(rot, t.Rotation)) > 0.99999f, $"{t.GameObject.Name}'s rotation after {after}");
                // A point off the origin goes through the whole matrix, so a stale scale or
                // rotation shows even where the position is right.
                Assert.True(Vector3.Distance(Vector3.Transform(Vector3.One, world), t.TransformPoint(Vector3.One)) < 1e-3f, $"{t.GameObject.Name}'s matrix after {after}");
            }
            // Add returns false for a version already in the set, so this both tests the version
            // and records it for the next check.
            Assert.True(seen.Add(leaf.Version), $"the leaf's version after {after} is one it had before");
        }
        void Do(string what)
        {
            switch (what)
            {
                case "move root": root.LocalPosition += new Vector3(0, 3, 0); break;
                case "turn root": root.LocalRotation = MathUtil.Euler(0, 45, 0); break;
                case "scale root": root.LocalScale = new Vector3(2, 2, 2); break;
                case "turn middle": middle.LocalRotation = MathUtil.Euler(0, 0, 90); break;
                // This sets a world pose, so the leaf's local values depend on its parents being
                // up to date at that moment. The closing round can set the same pose twice in a
                // row, and even then the version must be new.
                case "set leaf pose": leaf.SetPositionAndRotation(new Vector3(7, 7, 7), MathUtil.Euler(30, 0, 0)); break;
                case "middle under other": middle.SetParent(other, worldPositionStays: false); break;
                case "move other": other.LocalPosition += new Vector3(0, 0, 4); break;
                // Keeping the world pose means reading it under the old parent first, which is
                // where an unread change further up could be lost.
                case "leaf under fresh": leaf.SetParent(fresh, worldPositionStays: true); break;
                case "move fresh": fresh.LocalPosition += new Vector3(0, -2, 0); break;
                default: throw new ArgumentException(what);
            }
        }
        // The loop has already recorded the current version. It is taken out so that the first
        // Check, which expects an unseen one, can add it again.
        seen.Remove(leaf.Version);
        Check("building");
        Do(first);
        // Reading one value may refresh part of the cache and leave the rest stale; "nothing"
        // matches neither branch, so both changes pile up unread.
        if (readBetween == "rotation") _ = leaf.Rotation;
        else if (readBetween == "version") _ = leaf.Version;
        Do(second);
        Check($"{first}, {second}");
        // and once more from a state that was read
        Do("set leaf pose");
        Check($"{first}, {second}, set leaf pose");
    }

    /// <summary>The pose a transform has, worked out from the local values up its chain with nothing cached.</summary>
    private static (Vector3 Position, Quaternion Rotation, Matrix4x4 World) Composed(Transform t)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then rotate, then translate. Each parent's matrix therefore goes on the right in the
        // loop.
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var rot = t.LocalRotation;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            world *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
            // Quaternions compose the other way round from the matrices: the parent's rotation
            // stands on the left because the right-hand one applies first. Normalizing keeps
            // rounding errors from building up along the chain.
            rot = Quaternion.Normalize(p.LocalRotation * rot);
        }
        return (world.Translation, rot, world);
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_maximum_include_both_decimal_ends_and_repeat_by_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 20000; i++)
        {
            int v = a.Range(0, 3);
            Assert.Equal(v, b.Range(0, 3));
            seen.Add(v);
            // The second generator draws too, though its value is dropped, so that both stay at
            // the same place in their sequences for the next integer comparison.
            float d = a.Range(0f, 1f); b.Range(0f, 1f);
            lo = MathF.Min(lo, d); hi = MathF.Max(hi, d);
        }
        // With 20000 draws each of the three values is sure to turn up in practice, and a 3 would
        // make the lists differ.
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        Assert.InRange(lo, 0f, 0.001f);
        Assert.InRange(hi, 0.999f, 1f);
        // An empty integer range gives its minimum back instead of throwing, even though the
        // maximum is otherwise excluded.
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(1f, new GameRandom(1).Range(1f, 1f));
    }
}
