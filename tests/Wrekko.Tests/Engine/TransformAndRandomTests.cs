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
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        var back = MathUtil.Euler(e);
        var q = MathUtil.Euler(x, y, z);
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e}");
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
    }

    [Fact]
    public void Yaw_of_90_turns_forward_to_the_right()
    {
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
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.One, child.Transform.LossyScale) < 1e-4f);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), other.Transform.Position) < 1e-4f);
        parent.SetActive(false);
        Assert.False(other.ActiveInHierarchy);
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
            float d = a.Range(0f, 1f); b.Range(0f, 1f);
            lo = MathF.Min(lo, d); hi = MathF.Max(hi, d);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        Assert.InRange(lo, 0f, 0.001f);
        Assert.InRange(hi, 0.999f, 1f);
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(1f, new GameRandom(1).Range(1f, 1f));
    }
}
