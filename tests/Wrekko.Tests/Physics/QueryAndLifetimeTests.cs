/*
 * Checks what rays hit, when physics bodies join and leave the world, which body a collider
 * belongs to, and whether a seeded run repeats exactly. Tests build objects in a new engine with
 * the PhysicsScene helpers, advance it through the host, and compare the results with positions
 * worked out by hand. Where a transform or parent changes, a step runs before the assertions that
 * depend on it. BodyCount is compared with an earlier reading, so the tests do not rely on how
 * many bodies an empty world holds.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Tests.Engine;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class QueryAndLifetimeTests
{
    /// <summary>
    /// Each distance is the box centre less half its unit size: water 3 - 0.5 = 2.5, near 5 - 0.5 =
    /// 4.5, far 10 - 0.5 = 9.5. The mask holds one bit per layer, so -1 admits all of them, yet the
    /// first row still passes through the water because triggers are not asked for.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "near", 4.5f)]
    [InlineData(1 << Layers.Ground, false, "far", 9.5f)]           // the near box is masked out
    [InlineData(1 << Layers.Obstacles, false, "near", 4.5f)]
    [InlineData(1 << Layers.Water | 1 << Layers.Ground, true, "water", 2.5f)] // triggers only when asked
    [InlineData(1 << Layers.Water | 1 << Layers.Ground, false, "far", 9.5f)]
    public void A_ray_hits_the_nearest_collider_its_mask_allows(int mask, bool triggers, string expected, float distance)
    {
        using var f = NewEngine();
        Box(f, "water", new Vector3(0, 0, 3), Vector3.One, Layers.Water, trigger: true);
        Box(f, "near", new Vector3(0, 0, 5), Vector3.One, Layers.Obstacles);
        Box(f, "far", new Vector3(0, 0, 10), Vector3.One, Layers.Ground);

        // The direction has length 2 on purpose: distances must come back in world units, not in
        // multiples of the direction.
        bool hit = Wrekko.Engine.Physics.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var info, 50f, mask, triggers);

        Assert.True(hit);
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(-1f, info.Normal.Z, 3);
        Assert.Equal(distance, info.Point.Z, 3);
    }

    [Fact]
    public void A_ray_misses_beyond_its_length_ignores_the_collider_it_starts_in_and_reports_the_body()
    {
        using var f = NewEngine();
        var car = Box(f, "car", Vector3.Zero, new Vector3(2, 1, 4), Layers.Car, body: true);
        car.Body().UseGravity = false;
        Ground(f);
        car.Transform.Position = new Vector3(0, 2, 0);
        // The step carries the new transform position into the physics world; the car then spans y
        // = 1.5 to 2.5.
        f.Host.Step();

        // This ray starts at the car's centre and ends before the ground, so a hit could only be
        // the car itself.
        Assert.False(Wrekko.Engine.Physics.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out _, 0.5f));
        Assert.True(Wrekko.Engine.Physics.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var down, 5f));
        Assert.Equal("ground", down.Collider.Name);
        Assert.Null(down.Rigidbody);
        Assert.True(Wrekko.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var top, 20f));
        Assert.Same(car.Body(), top.Rigidbody);
        Assert.Equal(2.5f, top.Point.Y, 2);
        // Passing the car's body as the last argument makes the ray skip it, so the same ray that
        // just hit the roof reaches the ground.
        Assert.True(f.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var past, 20f, -1, false, car.Body()));
        Assert.Equal("ground", past.Collider.Name);
    }

    [Fact]
    public void A_body_added_to_a_static_collider_at_run_time_takes_it_over_and_a_switched_off_body_keeps_its_velocity()
    {
        using var f = NewEngine();
        var crate = Box(f, "crate", new Vector3(0, 5, 0), Vector3.One);
        f.Host.Step();
        int bodies = f.Engine.Physics.BodyCount;

        var rb = crate.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        // Ten frames of 0.02 s at 3 m/s move the crate 0.6 m, which also shows that it no longer
        // behaves as a static collider.
        f.Host.RunFrames(10);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(bodies, f.Engine.Physics.BodyCount); // the static body made way for the dynamic one
        Assert.Equal(0.6f, crate.Transform.Position.X, 3);

        rb.Enabled = false;
        // The count falls at once, without a step, and by a whole body: the collider does not turn
        // static again while its body is only switched off.
        Assert.Equal(bodies - 1, f.Engine.Physics.BodyCount);
        f.Host.RunFrames(10);
        Assert.Equal(0.6f, crate.Transform.Position.X, 3);
        rb.Enabled = true;
        f.Host.RunFrames(10);
        // The velocity set before the switch-off is still there, so ten more frames add another
        // 0.6 m and give 1.2.
        Assert.Equal(3f, rb.Velocity.X, 3);
        Assert.Equal(1.2f, crate.Transform.Position.X, 3);
    }

    [Fact]
    public void Disabled_bodies_and_colliders_leave_the_world_and_a_scene_load_leaves_nothing_behind()
    {
        using var f = NewEngine();
        // Baseline for the counts below; the last assertion expects to return to exactly this
        // number.
        int empty = f.Engine.Physics.BodyCount;
        f.Engine.Scenes.Register("Course", () =>
        {
            new GameObject("ground").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            var car = new GameObject("car");
            car.Transform.Position = new Vector3(0, 2, 0);
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>();
            var wheel = new GameObject("wheel", car.Transform);
            wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            wheel.AddComponent<SphereCollider>();
        });
        f.Engine.Scenes.LoadNow("Course");
        f.Host.RunFrames(3);
        Assert.Equal(empty + 2, f.Engine.Physics.BodyCount); // the wheel joins the car's body

        var car = GameObject.Find("car")!;
        // Deactivating the car takes its wheel along, so only the ground is left above the
        // baseline.
        car.SetActive(false);
        Assert.Equal(empty + 1, f.Engine.Physics.BodyCount);
        car.SetActive(true);
        f.Host.Step();
        Assert.Equal(empty + 2, f.Engine.Physics.BodyCount);
        Assert.True(Wrekko.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("car", hit.Collider.Name);

        // With the box off, the wheel half a metre lower is the next collider under the ray, still
        // carried by the car's body.
        car.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(Wrekko.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal("wheel", hit.Collider.Name);

        // The car's box is disabled by now, so once the body is gone the two bodies counted are
        // the ground and the wheel's own static one.
        GameObject.Destroy(car.Body());
        f.Host.Step();
        Assert.Null(GameObject.Find("wheel")!.GetComponent<SphereCollider>()!.AttachedRigidbody); // now static
        Assert.Equal(empty + 2, f.Engine.Physics.BodyCount);

        f.Engine.Scenes.LoadNow("Test");
        f.Host.Step();
        Assert.Equal(empty, f.Engine.Physics.BodyCount);
    }

    [Fact]
    public void A_collider_moved_to_another_parent_follows_the_body_above_it_now()
    {
        using var f = NewEngine();
        var carA = Box(f, "carA", new Vector3(-5, 5, 0), Vector3.One, Layers.Car, body: true);
        var carB = Box(f, "carB", new Vector3(5, 5, 0), Vector3.One, Layers.Car, body: true);
        carA.Body().UseGravity = carB.Body().UseGravity = false;
        // The helmet spans y = 5.75 to 6.25 and carA's top is at 5.5. The gap of 0.25 keeps them
        // from touching even while the helmet belongs to another body or to none.
        var helmet = Box(f, "helmet", new Vector3(-5, 6, 0), new Vector3(0.5f, 0.5f, 0.5f), Layers.Car, parent: carA.Transform);
        var collider = helmet.GetComponent<BoxCollider>()!;
        f.Host.Step();
        Assert.Same(carA.Body(), collider.AttachedRigidbody);

        helmet.Transform.SetParent(carB.Transform);
        f.Host.Step();
        Assert.Same(carB.Body(), collider.AttachedRigidbody);

        helmet.Transform.SetParent(null);
        f.Host.Step();
        Assert.Null(collider.AttachedRigidbody);
        // The ray at x = -5 finds the helmet because changing parents kept its world position,
        // although carB stands at x = 5.
        Assert.True(f.Engine.Physics.Raycast(new Vector3(-5, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("helmet", hit.Collider.Name);

        helmet.Transform.SetParent(carA.Transform);
        f.Host.Step();
        Assert.Same(carA.Body(), collider.AttachedRigidbody);
        // Compared without tolerance: any contact or shift of the body during the changes of
        // parent would show here.
        Assert.Equal(new Vector3(-5, 5, 0), carA.Body().Position); // no stray pushes along the way
    }

    /// <summary>
    /// Drops twelve alternating crates and balls from a seeded engine and returns where they are
    /// after four seconds. Each call has its own engine, disposed on return, so runs share no
    /// bodies or random state through it; the positions are copied out before that.
    /// </summary>
    private static Vector3[] Run(int seed)
    {
        using var f = new EngineFixture(seed, frameTime: 1f / 60f);
        Ground(f);
        var rng = f.Engine.Random;
        var bodies = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            // Heights rise by 1.1 from 1 to 13.1, so the bodies come down one after another. All
            // random values come from the engine's generator in a fixed order, x and z here and
            // then two angles; changing that order changes the pile for a given seed.
            var pos = new Vector3(rng.Range(-1f, 1f), 1f + i * 1.1f, rng.Range(-1f, 1f));
            var go = i % 2 == 0 ? Box(f, "crate" + i, pos, Vector3.One, body: true) : Ball(f, "ball" + i, pos);
            go.Transform.Rotation = MathUtil.Euler(rng.Range(0f, 90f), rng.Range(0f, 90f), 0f);
            bodies.Add(go);
        }
        f.Host.RunSeconds(4f);
        var result = new Vector3[bodies.Count];
        for (int i = 0; i < bodies.Count; i++) result[i] = bodies[i].Transform.Position;
        return result;
    }

    [Fact]
    public void The_same_seeded_pile_lands_in_exactly_the_same_places_twice()
    {
        var first = Run(7);
        var second = Run(7);
        // Exact equality is the point: a tolerance would hide small differences between runs. The
        // other seed shows that the result does depend on the random start.
        Assert.Equal(first, second);
        Assert.NotEqual(first, Run(8));
    }
}
