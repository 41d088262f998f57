/*
 * Checks that box, sphere and capsule colliders take their extent from size, centre, axis,
 * rotation and scale together. The theory builds one shape per name and measures it with a ray
 * from above, so a wrong dimension shows as a wrong hit height. The last test lets physics settle
 * a capsule on the ground instead, which ties the same geometry to contacts.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// Pairs a shape's name with the expected height of its top. The name is also the key of the
    /// switch below, and capsule names are searched for their axis and scale, so both places must
    /// change together. Example: a sphere with centre 1 and radius 0.5 at scale 2 tops out at 1 * 2
    /// + 0.5 * 2 = 3.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box 1x2x1 scaled (1,2,1)", 2f },
        { "sphere r0.5 scaled 3", 1.5f },
        { "sphere r0.5 centre (0,1,0) scaled 2", 3f },
        { "capsule h4 r0.5 along y", 2f },
        { "capsule h4 r0.5 along x", 0.5f },
        { "capsule h4 r0.5 along z scaled (1,1,2)", 0.5f },
        { "box 4x1x1 turned 90 about z", 2f },
        { "child box 1x1x1 at (0,1,0) under a body", 1.5f },
    };

    /// <summary>A ray straight down finds the top of each shape where its size, centre, axis and scale put it.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_take_their_size_centre_axis_and_the_object_scale(string shape, float top)
    {
        using var f = NewEngine();
        using (f.Engine.Components.Batch())
        {
            var go = new GameObject("shape");
            switch (shape)
            {
                case "box 1x2x1 scaled (1,2,1)":
                    go.Transform.LocalScale = new Vector3(1, 2, 1);
                    go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
                    break;
                case "sphere r0.5 scaled 3":
                    go.Transform.LocalScale = new Vector3(3);
                    go.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
                case "sphere r0.5 centre (0,1,0) scaled 2":
                    go.Transform.LocalScale = new Vector3(2);
                    // The radius is left at its default, which the expected top of 3 needs to be
                    // 0.5.
                    go.AddComponent<SphereCollider>().Center = new Vector3(0, 1, 0);
                    break;
                case "box 4x1x1 turned 90 about z":
                    go.Transform.Rotation = MathUtil.Euler(0, 0, 90);
                    go.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
                    break;
                case "child box 1x1x1 at (0,1,0) under a body":
                    go.AddComponent<Rigidbody>().IsKinematic = true;
                    var child = new GameObject("child", go.Transform);
                    child.Transform.LocalPosition = new Vector3(0, 1, 0);
                    // Keeps the default size; with a 1 m cube the top is at 1 + 0.5 = 1.5, which
                    // shows that the child's offset reaches the parent's body.
                    child.AddComponent<BoxCollider>();
                    break;
                default:
                    if (shape.EndsWith("scaled (1,1,2)")) go.Transform.LocalScale = new Vector3(1, 1, 2);
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Height = shape.Contains("along z") ? 2f : 4f; // the z capsule doubles by scale
                    c.Radius = 0.5f;
                    // Direction counts the axes as 0 for x, 1 for y and 2 for z; a name with
                    // neither x nor z falls to upright.
                    c.Direction = shape.Contains("along x") ? 0 : shape.Contains("along z") ? 2 : 1;
                    break;
            }
        }

        Assert.True(Wrekko.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(top, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        // the long axes reach out sideways as far as their half-height
        if (shape.Contains("along x")) Assert.True(Wrekko.Engine.Physics.Physics.Raycast(new Vector3(1.9f, 10, 0), -Vector3.UnitY, out _, 20f));
        // Height 2 scaled by 2 gives a half-length of 2, so z = 1.9 is still covered, while an
        // unscaled capsule would end at 1. Only the hit is checked, because the rounded end is
        // lower there than the top.
        if (shape.Contains("along z")) Assert.True(Wrekko.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 1.9f), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void A_capsule_lying_on_its_side_rests_at_its_radius()
    {
        using var f = NewEngine();
        Ground(f);
        GameObject log;
        using (f.Engine.Components.Batch())
        {
            log = new GameObject("log");
            log.Transform.Position = new Vector3(0, 2, 0);
            log.AddComponent<Rigidbody>();
            var c = log.AddComponent<CapsuleCollider>();
            c.Direction = 2;
            c.Height = 3f;
            c.Radius = 0.25f;
        }

        f.Host.RunSeconds(3f);

        // The ground's top is at 0, so a capsule on its side has its centre at the radius, 0.25.
        // Standing on end it would be at 1.5.
        Assert.InRange(log.Transform.Position.Y, 0.22f, 0.28f);
    }
}
