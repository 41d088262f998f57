using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Vehicle;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.World;

/// <summary>An empty headless scene with remote values, a scorer and helpers for the bodies that course objects react to.</summary>
public sealed class WorldRig : IDisposable
{
    public readonly EngineFixture F;
    public readonly MemoryPreferences Prefs;
    public readonly FirebaseRemoteConfig Remote;
    public readonly DistanceManager Scorer;

    public WorldRig(int seed = 1, MemoryPreferences? prefs = null, Dictionary<string, string>? remote = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        F = new EngineFixture(seed, prefs: Prefs);
        using (F.Engine.Components.Batch())
        {
            Remote = new GameObject("remote").AddComponent<FirebaseRemoteConfig>();
            Scorer = new GameObject("scorer").AddComponent<DistanceManager>();
        }
        FirebaseRemoteConfig.instance = Remote;
        if (remote is not null) foreach (var kv in remote) Remote.remoteConfigs[kv.Key] = kv.Value;
    }

    public HeadlessHost Host => F.Host;

    /// <summary>A dummy body without gravity, so its speed after a push is exactly what was given.</summary>
    public Rigidbody Dummy(Vector3 pos, Vector3 velocity, float radius = 0.3f)
    {
        var go = new GameObject("dummy") { Layer = Layers.Ragdoll };
        go.Transform.Position = pos;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 30f;
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return rb;
    }

    /// <summary>The flight component that course objects reach the dummy through, on an object that never activates it.</summary>
    public ForceOnStart FlightOf(Rigidbody body)
    {
        var holder = new GameObject("flight");
        holder.SetActive(false);
        var f = holder.AddComponent<ForceOnStart>();
        f.rig = body;
        return f;
    }

    public static GameObject Volume(string name, Vector3 pos, Vector3 size, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
        var c = go.AddComponent<BoxCollider>();
        c.Size = Vector3.One;
        c.IsTrigger = true;
        return go;
    }

    public void Dispose()
    {
        F.Dispose();
        if (FirebaseRemoteConfig.instance == Remote) FirebaseRemoteConfig.instance = null;
    }
}
