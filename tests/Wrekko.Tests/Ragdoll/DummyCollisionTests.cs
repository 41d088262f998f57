/*
 * Drops one dummy onto a second one and a crate, then looks at which rigidbodies each set of limbs
 * met. Listen puts a Contacts recorder on every body of a rig, and the test sorts the recorded
 * bodies by owner. Contact with the crate and the other dummy is required, while contact within
 * one dummy is forbidden.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Game.Scenes;

namespace Wrekko.Tests.Ragdoll;

/// <summary>The dummy's limbs pass through one another, and nothing else does.</summary>
public class DummyCollisionTests
{
    /// <summary>Records which bodies a bone's colliders met.</summary>
    private sealed class Contacts : Component
    {
        public readonly List<Rigidbody?> Met = new();
        protected internal override void OnCollisionEnter(Collision collision) => Met.Add(collision.Rigidbody);
    }

    /// <summary>
    /// The recorders come back in the order of rig.Bodies, one for each body.
    /// </summary>
    private static Contacts[] Listen(DummyRig rig)
    {
        var all = new Contacts[rig.Bodies.Length];
        for (int i = 0; i < all.Length; i++) all[i] = rig.Bodies[i].GameObject.AddComponent<Contacts>();
        return all;
    }

    [Fact]
    public void A_dummy_dropped_on_a_crate_and_another_dummy_meets_both_but_never_its_own_limbs()
    {
        // the other dummy lies on the ground with a crate beside it; the first falls across both
        using var s = new DummyScene(seatHeight: 3f);
        var seat = new GameObject("LowSeat").Transform;
        seat.Position = new Vector3(0f, 0.4f, 0f);
        DummyRig lying;
        using (s.Engine.Components.Batch()) lying = DummyBuilder.Build(seat);
        var crate = s.Slab("Crate", new Vector3(0.9f, 0.4f, 0.3f), new Vector3(0.8f, 0.8f, 0.8f), Layers.Default);
        var crateBody = crate.AddComponent<Rigidbody>();
        crateBody.Mass = 20f;
        lying.Root.SetActive(true);
        s.Host.RunSeconds(2f);
        // Recording starts after two seconds of settling, so the lying dummy's first landing is
        // left out. The falling dummy is still inactive here and is activated by Launch.
        var falling = Listen(s.Rig);
        var below = Listen(lying);

        s.Launch(new Vector3(0.4f, -2f, 0.1f), new Vector3(0f, 0f, 2f));
        s.Host.RunSeconds(3f);

        var own = new HashSet<Rigidbody>(s.Rig.Bodies);
        var other = new HashSet<Rigidbody>(lying.Bodies);
        var met = falling.SelectMany(c => c.Met).ToList();
        // Entries can be null, and the ground slab has a collider but no rigidbody, hence the null
        // checks before the set lookups.
        Assert.DoesNotContain(met, b => b is not null && own.Contains(b));
        Assert.Contains(met, b => b is not null && other.Contains(b));
        Assert.Contains(met, b => b == crateBody);
        // The lying dummy is checked too, since being landed on presses its limbs together.
        Assert.DoesNotContain(below.SelectMany(c => c.Met), b => b is not null && other.Contains(b));
        Assert.True(s.LowestPoint() > DummyScene.GroundTop - 0.05f, "the dummy sank into the ground");
    }
}
