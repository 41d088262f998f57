/*
 * Builds the car models without a window and checks their geometry by part names, positions and
 * boxes. Each theory runs once per model id: Build makes the playable car and the turntable
 * models, the test gathers components from the chosen model, and the car lends its seat position.
 * Sight lines and head room are decided by Crosses, which treats a part as the unit box shaped by
 * its transform, not as its actual mesh. In model space +Z is forward and +X is right.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Vehicle;

namespace Wrekko.Tests.Vehicle;

/// <summary>The four car models as the player sees them from behind: the seated dummy stays in sight and every wheel spins.</summary>
public sealed class CarModelsTests
{
    public static TheoryData<string> Models => new() { "CHALLENGER", "ARTEON", "GOLF", "SILVERADO" };

    /// <summary>
    /// The seat belongs to the separately built car and is used as a local position within the
    /// chosen model. Single fails the test when an id is missing or occurs twice.
    /// </summary>
    private static (VehicleDefinition Model, CarBuilder.Car Car) Build(HeadlessHost host, string id)
    {
        var car = CarBuilder.Build(new GameObject("start").Transform, 0);
        var models = CarBuilder.BuildModels(new GameObject("turntable").Transform);
        return (models.Single(m => m.vehicleID == id), car);
    }

    [Theory, MemberData(nameof(Models))]
    public void Chase_camera_sees_the_dummys_head_through_open_or_tinted_cabin(string id)
    {
        // The host has to exist before Build creates game objects, and it is disposed when the
        // test ends.
        using var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        var (model, car) = Build(host, id);
        var origin = model.vehicleObject!.Transform;
        // the seated dummy's head centre and crown, seen from where the chase camera hangs
        var head = origin.TransformPoint(car.Seat.LocalPosition + new Vector3(0, 0.79f, 0));
        // The crown is 0.14 above the head centre along the world's up axis, while the head itself
        // was placed in the model's own space.
        var crown = head + new Vector3(0, 0.14f, 0);
        var eye = origin.TransformPoint(CameraRig.ChaseOffset);
        var renderers = new List<MeshRenderer>();
        model.vehicleObject.GetComponentsInChildren(renderers, includeInactive: true);
        // Parts with an alpha below 0.999 count as see-through, so tinted glass may cross the
        // sight line. Inactive parts were collected too and can block like the others.
        var blocking = renderers.Where(r => r.Color.A >= 0.999f && Crosses(r.Transform, eye, head)).Select(r => r.GameObject.Name).ToList();
        Assert.Empty(blocking);
        // a closed cabin has room for the head: no roof or rail cuts through it
        var cabin = renderers.FirstOrDefault(r => r.GameObject.Name == "Glasshouse");
        // The glasshouse is left out because the head is meant to be inside it; the other parts
        // count here whatever their alpha.
        var throughHead = renderers.Where(r => r != cabin && Crosses(r.Transform, head, crown)).Select(r => r.GameObject.Name).ToList();
        Assert.Empty(throughHead);
        // Passing the same point twice turns the segment test into a containment test: the crown
        // must lie inside the cabin's box. Models without a glasshouse skip this.
        if (cabin is not null) Assert.True(Crosses(cabin.Transform, crown, crown), "the head pokes out of the roof");
    }

    [Theory, MemberData(nameof(Models))]
    public void Every_model_has_four_spinning_wheels_steerable_at_the_front(string id)
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        var (model, _) = Build(host, id);
        var wheels = new List<WheelRotate>();
        model.vehicleObject!.GetComponentsInChildren(wheels, includeInactive: true);
        Assert.Equal(4, wheels.Count);
        Assert.NotNull(model.frontLeftWheel);
        Assert.NotNull(model.frontRightWheel);
        // Front wheels have positive Z, the left one negative X and the right one positive X, so
        // swapped references are caught as well.
        Assert.True(model.frontLeftWheel!.LocalPosition.Z > 0 && model.frontLeftWheel.LocalPosition.X < 0);
        Assert.True(model.frontRightWheel!.LocalPosition.Z > 0 && model.frontRightWheel.LocalPosition.X > 0);
    }

    // does the segment from a to b pass through the unit box the part's transform scales and places?
    [Theory, MemberData(nameof(Models))]
    public void Every_wheel_turns_under_its_own_arch_and_a_mirror_stands_on_each_side(string id)
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        var (model, car) = Build(host, id);
        var root = model.vehicleObject!.Transform;
        var renderers = new List<MeshRenderer>();
        root.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var arches = renderers.Where(r => r.GameObject.Name.StartsWith("Arch")).ToList();
        var spins = new List<WheelRotate>();
        root.GameObject.GetComponentsInChildren(spins, includeInactive: true);
        // The spinning component sits on a child; its parent carries the wheel's place on the car,
        // which is what the arches are compared with.
        var wheels = spins.Select(w => w.Transform.Parent!).ToList();
        Assert.Equal(4, wheels.Count);
        Assert.Equal(4, arches.Count);
        Assert.All(arches, a => Assert.NotNull(a.Mesh));
        foreach (var w in wheels)
        {
            var at = w.LocalPosition;
            // over the wheel's hub, on the wheel's side, out at the body's flank
            var arch = Assert.Single(arches, a => MathF.Abs(a.Transform.LocalPosition.Z - at.Z) < 0.01f && MathF.Sign(a.Transform.LocalPosition.X) == MathF.Sign(at.X));
            Assert.Equal(at.Y, arch.Transform.LocalPosition.Y, 3);
            // Distances from the centre line are compared without their sign, so one check serves
            // both sides of the car.
            Assert.True(MathF.Abs(arch.Transform.LocalPosition.X) > MathF.Abs(at.X), $"{id}: the arch over {w.GameObject.Name} is inside its wheel");
        }
        var mirrors = renderers.Where(r => r.GameObject.Name is "MirrorL" or "MirrorR").ToList();
        Assert.Equal(2, mirrors.Count);
        var seat = car.Seat.LocalPosition;
        foreach (var m in mirrors)
        {
            var p = m.Transform.LocalPosition;
            // Ahead of the seat and more than 0.9 from the centre line.
            Assert.True(p.Z > seat.Z && MathF.Abs(p.X) > 0.9f, $"{id}: {m.GameObject.Name} at {p} is not beside the windscreen");
        }
        // Two mirrors on the same side would pass the checks above, so their sides must differ.
        Assert.NotEqual(MathF.Sign(mirrors[0].Transform.LocalPosition.X), MathF.Sign(mirrors[1].Transform.LocalPosition.X));
    }

    /// <summary>
    /// Clips the segment against the three pairs of faces of the box and keeps the stretch of it,
    /// as fractions t0 to t1, that is inside all pairs so far. It returns true when some stretch,
    /// or a single point, remains.
    /// </summary>
    private static bool Crosses(Transform part, Vector3 a, Vector3 b)
    {
        // In the part's local space the box is axis-aligned and reaches from -0.5 to 0.5 on each
        // axis, whatever the part's rotation or scale.
        var la = part.InverseTransformPoint(a);
        var lb = part.InverseTransformPoint(b);
        float t0 = 0f, t1 = 1f;
        var d = lb - la;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = la[axis], v = d[axis];
            // A segment that hardly moves along this axis cannot be divided by its extent: it is
            // either outside the pair of faces for its whole length or not limited by it.
            if (MathF.Abs(v) < 1e-6f) { if (p < -0.5f || p > 0.5f) return false; continue; }
            // Fractions at which the two faces are met. From p = -2 with v = 4 they are 1.5 / 4 =
            // 0.375 and 2.5 / 4 = 0.625.
            float n = (-0.5f - p) / v, f = (0.5f - p) / v;
            // When the segment runs towards negative values the far face is met first, so the two
            // are put in order.
            if (n > f) (n, f) = (f, n);
            t0 = MathF.Max(t0, n);
            t1 = MathF.Min(t1, f);
            // An empty stretch means a miss. Boxes behind the start or beyond the end also finish
            // here, because t0 and t1 began at 0 and 1.
            if (t0 > t1) return false;
        }
        return true;
    }
}
