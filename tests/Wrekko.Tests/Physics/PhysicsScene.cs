/*
 * Provides the shared scene for the physics tests: a fixture with a fixed frame time, builders for
 * boxes, balls and ground, and a Probe that logs callbacks. The builders add components inside a
 * batch and attach a Probe last, so a test can step the host and then read what each object heard
 * through the Probe() and Body() extensions.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Physics;

/// <summary>Records the physics callbacks an object hears.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Keeps triggers and collisions in one sequence by order of arrival. The other lists grow with
    /// collisions alone, so their indices match each other but not Log once a trigger was heard.
    /// </summary>
    public readonly List<string> Log = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector3> RelativeVelocities = new();
    public readonly List<Vector3> Points = new();
    public readonly List<Vector3> Impulses = new();

    protected internal override void OnTriggerEnter(Collider other) { Log.Add("enter:" + other.Name); }
    protected internal override void OnTriggerExit(Collider other) => Log.Add("exit:" + other.Name);
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Log.Add("hit:" + collision.GameObject.Name);
        Normals.Add(collision.Normal);
        RelativeVelocities.Add(collision.RelativeVelocity);
        Points.Add(collision.Point);
        Impulses.Add(collision.Impulse);
    }
}

/// <summary>Builds small physics scenes the way scene builders do: fields set inside a batch, before waking.</summary>
internal static class PhysicsScene
{
    public static EngineFixture NewEngine(int seed = 1) => new(seed, frameTime: 0.02f);

    public static GameObject Box(EngineFixture f, string name, Vector3 position, Vector3 size, int layer = Layers.Default,
        bool trigger = false, bool body = false, bool kinematic = false, Transform? parent = null)
    {
        using (f.Engine.Components.Batch())
        {
            var go = new GameObject(name, parent) { Layer = layer };
            go.Transform.Position = position;
            var c = go.AddComponent<BoxCollider>();
            c.Size = size;
            c.IsTrigger = trigger;
            // Without a body the collider is static and the kinematic argument has no effect.
            if (body) go.AddComponent<Rigidbody>().IsKinematic = kinematic;
            go.AddComponent<Probe>();
            // Returning from inside the using block closes the batch first, so the caller receives
            // an object whose batch has ended.
            return go;
        }
    }

    public static GameObject Ball(EngineFixture f, string name, Vector3 position, float radius = 0.5f, int layer = Layers.Default,
        bool trigger = false, bool kinematic = false, bool gravity = true)
    {
        using (f.Engine.Components.Batch())
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = position;
            // A ball has a body in every case, so it falls unless made kinematic or freed from
            // gravity.
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
            rb.UseGravity = gravity;
            var c = go.AddComponent<SphereCollider>();
            c.Radius = radius;
            c.IsTrigger = trigger;
            go.AddComponent<Probe>();
            return go;
        }
    }

    /// <summary>
    /// Centred at -0.5 and 1 m thick, so its top is at 0 and a ball rests at exactly its radius.
    /// </summary>
    public static GameObject Ground(EngineFixture f, int layer = Layers.Ground) =>
        Box(f, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer);

    public static Probe Probe(this GameObject go) => go.GetComponent<Probe>()!;
    /// <summary>
    /// Valid only for objects built with a body; on a plain Box the result is null and the first
    /// use of it throws.
    /// </summary>
    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;
}
