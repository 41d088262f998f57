/*
 * Follows the dummy through whole runs: seated, launched, stopped and restarted, and then its
 * effects on water and on an exploding object. Run joins a DummyScene to a GameManager and puts
 * the saved seated pose back whenever the manager raises Restart. The first two tests drive it
 * through game states, so the order driving, flying, dollStopped, restart matters. The remaining
 * tests need no session and launch the dummy straight from a DummyScene.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Ragdoll;

public class DummyLifecycleTests
{
    /// <summary>The dummy in a seat with a session, restored on restart the way the car restores it.</summary>
    private sealed class Run : IDisposable
    {
        public readonly DummyScene S;
        public readonly GameManager Game;
        private readonly Vector3[] _pos;
        private readonly Quaternion[] _rot;

        public Run()
        {
            S = new DummyScene(seatHeight: 1.2f);
            using (S.Engine.Components.Batch()) Game = new GameObject("GameManager").AddComponent<GameManager>();
            // One frame runs before the pose is saved, and Restore is subscribed only after both
            // arrays are filled.
            S.Host.Step();
            var bones = S.Rig.Bones;
            _pos = bones.Select(b => b.LocalPosition).ToArray();
            _rot = bones.Select(b => b.LocalRotation).ToArray();
            Game.Restart += Restore;
        }

        /// <summary>
        /// Leaves the dummy inactive, motionless and in its seated pose, with its bodies dynamic
        /// again for the next launch. Activating it is left to Fly.
        /// </summary>
        private void Restore()
        {
            S.Rig.Root.SetActive(false);
            foreach (var b in S.Rig.Bodies)
            {
                b.IsKinematic = true;
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
                b.IsKinematic = false;
            }
            // Poses are local, so the bones return relative to their parents. The arrays share the
            // index order of Rig.Bones.
            for (int i = 0; i < _pos.Length; i++)
            {
                S.Rig.Bones[i].LocalPosition = _pos[i];
                S.Rig.Bones[i].LocalRotation = _rot[i];
            }
        }

        /// <summary>
        /// Driving comes first because entering it starts the run and switches the holds on. Flying
        /// is announced last, when the bodies are active and already have their velocity.
        /// </summary>
        public void Fly(Vector3 velocity)
        {
            Game.ChangeGameState(gameState.driving);
            S.Rig.Root.SetActive(true);
            foreach (var b in S.Rig.Bodies) b.Velocity = velocity;
            Game.ChangeGameState(gameState.flying);
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void Hold_is_on_from_the_run_start_until_the_dummy_stops()
    {
        using var r = new Run();
        var holds = r.S.Rig.Holds;
        // The deactivation list holds one bone fewer than there are bodies.
        Assert.Equal(r.S.Rig.Bodies.Length - 1, r.S.Rig.Deactivation!.bones.Length);
        Assert.All(holds, h => Assert.True(h.Enabled));
        r.Fly(new Vector3(0f, 6f, 12f));
        r.S.Host.RunSeconds(1f);
        Assert.All(holds, h => Assert.True(h.Enabled));
        r.Game.ChangeGameState(gameState.dollStopped);
        Assert.All(holds, h => Assert.False(h.Enabled));
        r.Game.OnRestart(false);
        Assert.All(holds, h => Assert.False(h.Enabled));   // released until the next run starts
        // Driving alone must bring the holds back, before any launch.
        r.Game.ChangeGameState(gameState.driving);
        Assert.All(holds, h => Assert.True(h.Enabled));
    }

    [Fact]
    public void Dummy_flies_again_after_a_restart_with_its_joints_made_anew()
    {
        using var r = new Run();
        // The first pass flies the dummy as built, and the later two fly it after a restart, so
        // anything Restore leaves behind shows up in them.
        for (int run = 0; run < 3; run++)
        {
            // On later passes this proves the restart brought the passenger back after the flight
            // had hidden it.
            Assert.True(r.S.Rig.Passenger!.ActiveSelf);
            r.Fly(new Vector3(1f, 8f, 20f));
            r.S.Host.RunSeconds(0.2f);
            Assert.False(r.S.Rig.Passenger.ActiveSelf);
            Assert.All(r.S.Rig.Joints, j => Assert.True(j.IsMade));
            Assert.Equal(r.S.Rig.Joints.Length, r.S.Engine.Physics.JointedPairs.Count);
            float worst = 0f;
            for (int i = 0; i < 240; i++)
            {
                r.S.Host.Step();
                worst = MathF.Max(worst, r.S.WorstStretch());
            }
            Assert.True(worst < 0.005f, $"run {run}: a joint stretched {worst:0.000} m");
            Assert.True(r.S.Rig.Main.Position.Z > 20f, $"run {run}: the dummy only reached z {r.S.Rig.Main.Position.Z:0.0}");
            r.Game.ChangeGameState(gameState.dollStopped);
            r.Game.OnRestart(false);
            r.S.Host.Step();
            // Restore has deactivated the dummy, so no jointed pair may remain in the physics
            // world.
            Assert.Equal(0, r.S.Engine.Physics.JointedPairs.Count);
            // The hips sit 0.12 above the seat: 1.2 + 0.12 = 1.32, compared to three decimals. A
            // pose that drifted from run to run would fail here.
            Assert.Equal(r.S.Seat.Position.Y + 0.12f, r.S.Rig.Hips.Position.Y, 3);
        }
    }

    [Fact]
    public void Water_surface_tells_the_flight_when_the_dummy_touches_it()
    {
        using var s = new DummyScene(seatHeight: 1f, groundLayer: Layers.Water);
        var touches = new Touches();
        using (s.Engine.Components.Batch()) s.Ground.AddComponent<DetectOnWater>().forceOnStart = touches;
        s.Host.RunSeconds(0.3f);
        // The dummy is inactive until Launch, so nothing has touched the surface yet.
        Assert.Equal(0, touches.Count);
        s.Launch(new Vector3(0f, -2f, 0f));
        s.Host.RunSeconds(1f);
        Assert.True(touches.Count > 0);

        // other bodies landing on it do not count
        using var t = new DummyScene(seatHeight: 1f, groundLayer: Layers.Water);
        var none = new Touches();
        using (t.Engine.Components.Batch())
        {
            t.Ground.AddComponent<DetectOnWater>().forceOnStart = none;
            var crate = new GameObject("Crate");
            // A free fall of 1 m takes about 0.45 s, so the crate has landed well before the 1.5 s
            // are over. This scene's dummy is never launched.
            crate.Transform.Position = new Vector3(5f, 1f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
        }
        t.Host.RunSeconds(1.5f);
        Assert.Equal(0, none.Count);
    }

    private sealed class Touches : IWaterTouchReceiver
    {
        public int Count;
        public void ChangeStoppedWaterBoolOnTrue() => Count++;
    }

    [Fact]
    public void Exploding_object_hides_plays_and_throws_the_dummy_up_then_resets()
    {
        using var s = new DummyScene(seatHeight: 1f);
        ParticlePlayAndHideMesh boom;
        BoxCollider box;
        Rigidbody body;
        MeshRenderer mesh;
        ParticleEmitter fx;
        using (s.Engine.Components.Batch())
        {
            var go = new GameObject("Barrel");
            go.Transform.Position = new Vector3(6f, 0.5f, 0f);
            box = go.AddComponent<BoxCollider>();
            body = go.AddComponent<Rigidbody>();
            mesh = go.AddComponent<MeshRenderer>();
            fx = go.AddComponent<ParticleEmitter>();
            boom = go.AddComponent<ParticlePlayAndHideMesh>();
            boom.meshRenderer = mesh;
            boom.particleSystem = fx;
            boom.rigidbody = body;
            boom.colliderz = box;
            boom.ragdollRigidbody = s.Rig.Main;
        }
        // A zero velocity launch only activates the dummy, so that its hips can be thrown.
        s.Launch(Vector3.Zero);
        s.Host.Step();
        float y0 = s.Rig.Main.Position.Y;
        boom.PlayParticleAndHideMesh();
        Assert.False(box.Enabled);
        Assert.True(body.IsKinematic);
        Assert.True(fx.Playing);
        Assert.False(mesh.Visible);
        // The checks follow the call without a frame between them, so its effects must be
        // immediate. Exact equality also means the earlier velocity is replaced and not added to.
        Assert.Equal(new Vector3(0f, 40f, 5f), s.Rig.Main.Velocity);
        // Only the hips received the 40 m/s and must share it with the other bodies through the
        // joints. The required rise is therefore just 1 m, far below the almost 20 m a free body
        // would climb in this time.
        s.Host.RunSeconds(0.5f);
        // the hips drag the rest of the dummy up with them
        Assert.True(s.Rig.Main.Position.Y > y0 + 1f, $"hips at {s.Rig.Main.Position.Y:0.00}");

        boom.ResetParticles();
        Assert.False(fx.Playing);
        Assert.True(mesh.Visible);
        Assert.True(box.Enabled);
    }

    [Fact]
    public void Water_volume_splashes_once_while_its_sound_plays()
    {
        using var s = new DummyScene(seatHeight: 1f);
        AudioSource splash;
        using (s.Engine.Components.Batch())
        {
            // The trigger volume spans y 0 to 1 over the ground, so the falling limbs enter it one
            // after another.
            var pool = s.Slab("Pool", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 6f), Layers.Water, trigger: true);
            splash = pool.AddComponent<AudioSource>();
            // The clip has 44100 samples, one second at 44.1 kHz, which is longer than the 0.7 s
            // simulated here. It therefore cannot end and be started again rightfully.
            splash.Clip = new AudioClip("splash", new float[44100]);
            pool.AddComponent<WaterSplashActivator>().audioSources.Add(splash);
        }
        s.Launch(new Vector3(0f, -3f, 0f));
        s.Host.RunSeconds(0.6f);
        Assert.True(splash.IsPlaying);
        // Starting the clip over would send its time back towards zero, so the later time is
        // compared with this one.
        float played = splash.Time;
        s.Host.RunSeconds(0.1f);
        // more parts entering did not start it over
        Assert.True(splash.Time >= played);
    }
}
