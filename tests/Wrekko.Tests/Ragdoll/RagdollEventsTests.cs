/*
 * Drops bodies onto slabs of different surfaces, or into a trigger pool, and checks what the game
 * does in answer. Each test owns a Surfaces scene, builds its objects inside a component batch,
 * places a body by writing its position and velocity, then runs the host for a set time before
 * asserting. State carries over between drops in one test, so the order of landings, state changes
 * and restarts is part of what is checked.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;
using Wrekko.Tests.Engine;
using Wrekko.Tests.Physics;

namespace Wrekko.Tests.Ragdoll;

/// <summary>Head bonus, course figures and body-part effects, each on a small physics scene with a session.</summary>
public class RagdollEventsTests
{
    /// <summary>Slabs of each surface side by side, 10 m apart, and a session to follow.</summary>
    private sealed class Surfaces : IDisposable
    {
        /// <summary>
        /// At 0.02 s a frame, the half second that a drop runs for is about 25 frames.
        /// </summary>
        public readonly EngineFixture F = new(frameTime: 0.02f);
        public readonly GameManager Game;

        public Surfaces()
        {
            using (F.Engine.Components.Batch())
            {
                Game = new GameObject("GameManager").AddComponent<GameManager>();
                int[] layers = [Layers.Sand, Layers.Water, Layers.Ground, Layers.Default];
                for (int i = 0; i < layers.Length; i++)
                {
                    var go = new GameObject(Layers.NameOf(layers[i])) { Layer = layers[i] };
                    // The slab is 1 m thick, so a centre at -0.5 puts its top at height 0. Being 8
                    // m wide on a 10 m pitch, neighbours leave a 2 m gap and a ball touches one
                    // surface only.
                    go.Transform.Position = new Vector3(X(layers[i]), -0.5f, 0f);
                    go.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 8f);
                }
            }
        }

        /// <summary>
        /// Layers without an arm of their own land on 30, the place of the Default slab. A further
        /// surface needs its own arm here, or its slab would overlap that one.
        /// </summary>
        public static float X(int layer) => layer switch { Layers.Sand => 0f, Layers.Water => 10f, Layers.Ground => 20f, _ => 30f };

        /// <summary>A ball on the ragdoll layer carrying <typeparamref name="T"/>.</summary>
        public (Rigidbody body, T part) Part<T>(string name, Action<T>? setup = null) where T : Component, new()
        {
            using (F.Engine.Components.Batch())
            {
                var go = new GameObject(name) { Layer = Layers.Ragdoll };
                // Well above the slabs, so the ball touches nothing until a test moves it.
                go.Transform.Position = new Vector3(0f, 50f, 0f);
                go.AddComponent<SphereCollider>().Radius = 0.12f;
                var rb = go.AddComponent<Rigidbody>();
                var part = go.AddComponent<T>();
                setup?.Invoke(part); // as a scene sets fields before the part wakes
                return (rb, part);
            }
        }

        /// <summary>Drops the body onto the slab of that layer and lets it land.</summary>
        public void DropOn(Rigidbody body, int layer)
        {
            // The ball's underside starts 0.88 m up and at 5 m/s meets the slab in under 0.2 s,
            // well inside the half second. Writing the velocity also discards whatever motion the
            // previous landing left.
            body.Position = new Vector3(X(layer), 1f, 0f);
            body.Velocity = new Vector3(0f, -5f, 0f);
            F.Host.RunSeconds(0.5f);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Each row lists landings in order and the captions they must pay. Sand and water both use up
    /// the bonus, so sand then water pays head_bang alone, while ground and default surfaces pay
    /// nothing and leave it available.
    /// </summary>
    [Theory]
    [InlineData(new[] { Layers.Sand, Layers.Water }, new[] { "head_bang" })]
    [InlineData(new[] { Layers.Water, Layers.Sand }, new[] { "perfect_dive" })]
    [InlineData(new[] { Layers.Ground, Layers.Sand }, new[] { "head_bang" })]          // the ground does not use it up
    [InlineData(new[] { Layers.Ground, Layers.Default, Layers.Water }, new[] { "perfect_dive" })]
    [InlineData(new[] { Layers.Ground }, new string[0])]
    public void Head_bonus_pays_once_a_run_for_water_or_sand(int[] landings, string[] paid)
    {
        using var s = new Surfaces();
        var (head, detect) = s.Part<HeadDetect>("Head");
        detect.val = 120;
        var got = new List<(int, string)>();
        // Kept in a variable so that the finally block removes the same delegate that was added.
        Action<int, string> record = (a, c) => got.Add((a, c));
        detect.bonuses = new BonusChannel();
        detect.bonuses.BigBonus += record;
        try
        {
            foreach (var layer in landings) s.DropOn(head, layer);
            // Compares amount, caption, order and count together, so a second payout in the same
            // run fails. Ground then sand must give exactly one entry, (120, "head_bang").
            Assert.Equal(paid.Select(c => (120, c)), got);

            // a restart arms it again
            s.Game.OnRestart(false);
            s.DropOn(head, Layers.Water);
            Assert.Equal((120, "perfect_dive"), got[^1]);
        }
        finally { detect.bonuses.BigBonus -= record; }
    }

    [Fact]
    public void Touched_figure_collapses_and_stays_down_after_restart_while_an_untouched_one_stays_held()
    {
        using var s = new Surfaces();
        DummyRig touched, untouched;
        using (s.F.Engine.Components.Batch())
        {
            // Both figures stand on the ground slab, which reaches from 16 to 24 in x and from -4
            // to 4 in z. The 3 m between them keeps the hit on the first from reaching the second.
            var a = new GameObject("SpotA");
            a.Transform.Position = new Vector3(20f, 0f, 0f);
            touched = DummyBuilder.BuildStandingFigure(a.Transform, dancing: true);
            var b = new GameObject("SpotB");
            b.Transform.Position = new Vector3(20f, 0f, 3f);
            untouched = DummyBuilder.BuildStandingFigure(b.Transform);
        }
        s.F.Host.RunSeconds(1f);
        Assert.True(touched.Bodies.Length >= 11);
        Assert.All(touched.Bodies, b => Assert.True(b.IsKinematic && !b.UseGravity));
        var dance = touched.Root.GetComponent<StateAnimator>()!;
        Assert.StartsWith("Dance_", dance.CurrentState);
        // Taken before the hit, as the height the untouched figure's head must still have at the
        // end.
        float standingHead = touched.Head.Position.Y;
        Assert.True(standingHead > 1.3f, $"head stands at {standingHead:0.00}");

        var (dummy, _) = s.Part<Probe>("FlyingDummy");
        dummy.Position = new Vector3(20f, 1.2f, -2f);
        dummy.UseGravity = false;
        // Flies level from z -2 towards the figure at z 0. Even unhindered it would cover only 3 m
        // in the half second and end at z 1, short of the other figure at z 3.
        dummy.Velocity = new Vector3(0f, 0f, 6f);
        s.F.Host.RunSeconds(0.5f);

        // A touch must release the whole figure, not just the part that was hit: each body turns
        // dynamic, takes gravity and drops to the low drag, where a held figure has 100.
        Assert.All(touched.Bodies, b => Assert.True(!b.IsKinematic && b.UseGravity && b.Drag == 0.5f && b.AngularDrag == 0.5f));
        Assert.False(dance.Enabled);
        s.F.Host.RunSeconds(3f);
        Assert.True(touched.Head.Position.Y < 0.8f, $"head still at {touched.Head.Position.Y:0.00}");

        s.Game.OnRestart(false);
        s.F.Host.RunSeconds(1f);
        // The restart switches the animator back on but must not lift the figure: its bodies stay
        // dynamic and its head stays low.
        Assert.All(touched.Bodies, b => Assert.False(b.IsKinematic));
        Assert.True(touched.Head.Position.Y < 0.8f);
        Assert.True(dance.Enabled);
        Assert.All(untouched.Bodies, b => Assert.True(b.IsKinematic && !b.UseGravity && b.Drag == 100f));
        Assert.True(Math.Abs(untouched.Head.Position.Y - standingHead) < 0.01f);
    }

    [Theory]
    // run state, whether a sand landing plays the burst and the slide
    [InlineData(gameState.flying, true)]
    [InlineData(gameState.driving, true)]
    [InlineData(gameState.dollStopped, false)]
    public void Part_effects_are_ignored_once_the_dummy_has_stopped(gameState state, bool plays)
    {
        using var s = new Surfaces();
        ParticleEmitter burst, slide, splash;
        using (s.F.Engine.Components.Batch())
        {
            burst = new GameObject("Burst").AddComponent<ParticleEmitter>();
            slide = new GameObject("Slide").AddComponent<ParticleEmitter>();
            // Placed away from the landing point, so the later position checks can tell that the
            // landing moved it.
            slide.Transform.Position = new Vector3(0f, 0.05f, -5f);
            splash = new GameObject("Splash").AddComponent<ParticleEmitter>();
        }
        var (part, fx) = s.Part<RagdollParticleEmitter>("Hips", fx =>
        {
            fx.sandBurst = burst;
            fx.sandSlide = slide;
            fx.waterSplash = splash;
            fx.gameManager = s.Game;
        });
        s.F.Host.Step();
        // Set before the drop, so the landing happens in the state under test.
        s.Game.ChangeGameState(state);

        s.DropOn(part, Layers.Sand);
        // Live particles can outlast the emission, so either sign counts as having played, and for
        // the stopped state both must be absent.
        Assert.Equal(plays, burst.Playing || burst.Count > 0);
        Assert.Equal(plays, slide.Playing || slide.Count > 0);
        if (plays)
        {
            Assert.Equal(0f, slide.Transform.Position.X, 2);
            // The emitter follows the part in x and z but keeps its own height of 0.05.
            Assert.Equal(0.05f, slide.Transform.Position.Y, 3);
            Assert.Equal(part.Position.Z, slide.Transform.Position.Z, 1);
        }

        s.Game.OnRestart(false);
        Assert.Equal(new Vector3(0f, 0.05f, -5f), slide.Transform.Position);
    }

    [Fact]
    public void Water_trigger_splashes_in_any_state()
    {
        using var s = new Surfaces();
        ParticleEmitter splash;
        GameObject pool;
        using (s.F.Engine.Components.Batch())
        {
            splash = new GameObject("Splash").AddComponent<ParticleEmitter>();
            pool = new GameObject("Pool") { Layer = Layers.Water };
            // Beyond the last slab, which ends at x 34, so the ball can meet nothing but the
            // trigger.
            pool.Transform.Position = new Vector3(40f, 0.5f, 0f);
            var c = pool.AddComponent<BoxCollider>();
            c.Size = new Vector3(4f, 1f, 4f);
            c.IsTrigger = true;
        }
        var (part, fx) = s.Part<RagdollParticleEmitter>("Hips");
        fx.waterSplash = splash;
        fx.gameManager = s.Game;
        s.F.Host.Step();
        // The very state in which a sand landing plays nothing, so a splash here shows that water
        // does not depend on it.
        s.Game.ChangeGameState(gameState.dollStopped);
        part.Position = new Vector3(40f, 3f, 0f);
        // The underside has 1.88 m to fall to the pool's top at height 1, which takes under 0.4 s
        // of the 0.6 s run.
        part.Velocity = new Vector3(0f, -5f, 0f);
        s.F.Host.RunSeconds(0.6f);
        Assert.True(splash.Playing || splash.Count > 0);
    }
}
