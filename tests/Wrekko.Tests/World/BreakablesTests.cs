/*
 * Wires up a crate or a bomb by hand in a small physics world and rams it twice with a block on
 * the car layer. Until the hit the obstacle is kinematic with its solid box switched off, and the
 * larger trigger box notices the car. The first contact pays into the rig's scorer; after it a
 * crate is thrown clear, while a bomb hides its mesh and stays put.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Course;
using Wrekko.Game.Ragdoll;

namespace Wrekko.Tests.World;

public class BreakablesTests
{
    [Theory]
    [InlineData(false, 40, 40)]
    [InlineData(true, 40, 40)]
    [InlineData(false, 0, 0)] // effects, no pay
    [InlineData(true, 0, 0)]
    public void A_car_driving_into_a_crate_or_bomb_pays_it_once_and_waits_unseen_until_then(bool bomb, int coins, int paid)
    {
        using var rig = new WorldRig();
        ResetPositionAfterRestart hit;
        ParticlePlayAndHideMesh? blast = null;
        Collider solid;
        Rigidbody body;
        MeshRenderer mesh;
        using (rig.F.Engine.Components.Batch())
        {
            var go = new GameObject("crate") { Layer = Layers.Obstacles };
            go.Transform.Position = new Vector3(0, 0.6f, 0);
            mesh = go.AddComponent<MeshRenderer>();
            var s = go.AddComponent<BoxCollider>();
            s.Size = Vector3.One;
            solid = s;
            var t = go.AddComponent<BoxCollider>();
            // The trigger reaches 0.3 m past each face of the 1 m box, (1.6 - 1) / 2, so the car
            // is noticed before it gets to the crate itself.
            t.Size = new Vector3(1.6f, 1.6f, 1.6f);
            t.IsTrigger = true;
            body = go.AddComponent<Rigidbody>();
            body.Mass = 4f;
            if (bomb)
            {
                blast = go.AddComponent<ParticlePlayAndHideMesh>();
                blast.meshRenderer = mesh;
                blast.rigidbody = body;
                blast.colliderz = s;
            }
            hit = go.AddComponent<ResetPositionAfterRestart>();
            hit.coinsForHit = coins;
            hit.useBombMechanism = bomb;
            hit.playAndHideMesh = blast;
        }
        // One step lets the components put the obstacle into its waiting state, which is checked
        // before anything touches it.
        rig.Host.Step();
        Assert.True(body.IsKinematic);
        Assert.False(solid.Enabled);
        Assert.Equal("BOX", hit.Comunicate);

        // a car-layer block rams it, twice
        var car = new GameObject("car") { Layer = Layers.Car };
        // The block's front starts at z = -3.5 and the trigger's near face is at -0.8, so at 10
        // m/s they meet after about 0.27 s, well within the second that is run.
        car.Transform.Position = new Vector3(0, 0.6f, -5);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 3f);
        var carBody = car.AddComponent<Rigidbody>();
        carBody.Mass = 1200f;
        // Without gravity the block keeps its height and needs no ground to drive on.
        carBody.UseGravity = false;
        carBody.Velocity = new Vector3(0, 0, 10);
        rig.Host.RunSeconds(1f);
        // The second ram comes without a restart, so the obstacle still counts as hit and the
        // total has to stay at 40 instead of reaching 80.
        carBody.Position = new Vector3(0, 0.6f, -5);
        carBody.Velocity = new Vector3(0, 0, 10);
        rig.Host.RunSeconds(1f);

        Assert.True(hit.alreadyHit);
        Assert.Equal(paid, rig.Scorer.differentBonuses);
        if (bomb)
        {
            Assert.True(blast!.exploded);
            Assert.False(mesh.Visible);
            Assert.True(body.IsKinematic, "a bomb explodes where it stands");
        }
        else Assert.True(body.Position.Y > 1.5f || body.Position.Z > 2f, "a crate is knocked up and away");
    }
}
