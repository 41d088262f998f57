/*
 * Builds a dummy of one box-shaped body, Hips, that hangs under the seat through a carrier and a
 * Ragdoll root. Build returns it switched off, with handles to its parts in a Rig.
 */
using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>A simple physics dummy (three bodies) that rides in the seat until the jointed one is built.</summary>
public static class StandInDummy
{
    public sealed class Rig
    {
        public required Transform Carrier;
        public required GameObject Root;
        public required Rigidbody Main;
        public required ForceOnStart Flight;
        public required Transform[] Bones;
        public required Rigidbody[] Bodies;
    }

    public static Rig Build(Transform seat)
    {
        var carrier = new GameObject("DummyCarrier", seat);
        var root = new GameObject("Ragdoll", carrier.Transform);
        var skin = Color.Hex("#f4c430");
        var hips = Body(root.Transform, "Hips", new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.35f), 30f, skin);
        var flight = root.AddComponent<ForceOnStart>();
        flight.rig = hips;
        // Switched off last, once everything is attached; whoever releases the dummy has to
        // activate Root, until when the body stays out of the simulation.
        root.SetActive(false);
        // Bones and Bodies hold a single entry, the same hips as Main, so code that loops over
        // them runs once.
        return new Rig { Carrier = carrier.Transform, Root = root, Main = hips, Flight = flight, Bones = new[] { hips.Transform }, Bodies = new[] { hips } };
    }

    private static Rigidbody Body(Transform parent, string name, Vector3 pos, Vector3 size, float mass, Color color)
    {
        var go = Prims.Box(parent, name, pos, size, color);
        go.Layer = Layers.Ragdoll;
        var c = go.AddComponent<BoxCollider>();
        c.Size = Vector3.One;
        c.Material = new PhysicMaterial(0.6f, 0.3f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.5f;
        rb.ContinuousCollision = true;
        return rb;
    }
}
