using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Joints;
using Wrekko.Engine.Physics;
using Wrekko.Game.Scenes;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Ragdoll;

/// <summary>A flat world with the dummy: ground of a chosen layer, a seat to build it in, helpers to launch it.</summary>
internal sealed class DummyScene : IDisposable
{
    public const float GroundTop = 0f;

    public DummyScene(int seed = 3, float seatHeight = 2f, int groundLayer = Layers.Ground, float groundThickness = 1f)
    {
        Fixture = new EngineFixture(seed);
        Ground = Slab("Ground", new Vector3(0f, GroundTop - groundThickness * 0.5f, 0f), new Vector3(400f, groundThickness, 400f), groundLayer);
        Seat = new GameObject("Seat").Transform;
        Seat.Position = new Vector3(0f, seatHeight, 0f);
        using (Engine.Components.Batch()) Rig = DummyBuilder.Build(Seat);
        // rest offsets of every jointed bone from its parent bone, as built
        foreach (var j in Rig.Joints)
            RestDistances[j] = Vector3.Distance(j.Transform.Position, j.ConnectedBody!.Transform.Position);
    }

    public EngineFixture Fixture { get; }
    public HeadlessHost Host => Fixture.Host;
    public GameEngine Engine => Fixture.Engine;
    public GameObject Ground { get; }
    public Transform Seat { get; }
    public DummyRig Rig { get; }
    public Dictionary<CharacterJoint, float> RestDistances { get; } = new();

    public GameObject Slab(string name, Vector3 center, Vector3 size, int layer, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>Activates the dummy (as the jump does) and gives every body the same velocity and a spin.</summary>
    public void Launch(Vector3 velocity, Vector3 spin = default)
    {
        Rig.Root.SetActive(true);
        foreach (var b in Rig.Bodies)
        {
            b.Velocity = velocity;
            b.AngularVelocity = spin;
        }
    }

    /// <summary>Largest stretch of any joint beyond its rest distance, in metres.</summary>
    public float WorstStretch()
    {
        float worst = 0f;
        foreach (var (j, rest) in RestDistances)
        {
            float d = Vector3.Distance(j.Transform.Position, j.ConnectedBody!.Transform.Position);
            if (!float.IsFinite(d)) return float.PositiveInfinity;
            worst = MathF.Max(worst, d - rest);
        }
        return worst;
    }

    public float LowestPoint()
    {
        float low = float.PositiveInfinity;
        foreach (var b in Rig.Bodies)
        {
            float y = b.WorldCenterOfMass.Y;
            low = float.IsFinite(y) ? MathF.Min(low, y) : float.NegativeInfinity;
        }
        return low;
    }

    public void Dispose() => Fixture.Dispose();
}
