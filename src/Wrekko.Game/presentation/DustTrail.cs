using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Time;
using Wrekko.Engine.Vehicles;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Light dust kicked up behind the driving car: faint soft puffs from each rear wheel while it rolls on the ground,
/// more the faster the car goes, in the colour of the map's ground. Each wheel has a small pool of its own, so
/// the dust never builds up into a cloud; headless only the puffs' count is kept.
/// </summary>
public sealed class DustTrail : Component
{
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public Rigidbody? body;
    /// <summary>One emitter per wheel, its own pool; moved to the wheel's contact before it puffs.</summary>
    public ParticleEmitter[] emitters = Array.Empty<ParticleEmitter>();
    /// <summary>Puffs a second from each wheel at full speed (the map's dustiness scales it).</summary>
    public float rate = 36f;
    /// <summary>Speeds (m/s) at which the dust starts and at which it is full.</summary>
    public float startSpeed = 4f, fullSpeed = 24f;
    /// <summary>Whether puffs are made (headless nothing is drawn, so none are).</summary>
    public bool emit = true;

    private float[] _debt = Array.Empty<float>();

    /// <summary>Puffs asked for since the scene started (counted headless too).</summary>
    public long Puffs { get; private set; }

    public const int PoolPerWheel = 40;

    /// <summary>The trail for a car: an emitter at each of <paramref name="rearWheels"/>, in <paramref name="dust"/>'s colour.</summary>
    public static DustTrail Build(GameObject car, Rigidbody body, WheelCollider[] rearWheels, RoadDust dust)
    {
        var trail = car.AddComponent<DustTrail>();
        trail.body = body;
        trail.wheels = rearWheels;
        trail.rate *= dust.Amount;
        trail.emitters = new ParticleEmitter[rearWheels.Length];
        for (int i = 0; i < rearWheels.Length; i++)
        {
            var go = new GameObject("Dust" + rearWheels[i].GameObject.Name) { Layer = car.Layer };
            var e = go.AddComponent<ParticleEmitter>();
            e.MaxParticles = PoolPerWheel;
            e.EmissionRate = 0f;
            // many faint, small puffs that spread and thin out low over the road: a haze, not a row of spots
            e.Lifetime = 0.9f;
            e.StartSpeed = 0.8f;
            e.SpreadAngle = 50f;
            e.StartSize = 0.35f;
            e.EndSize = 1.25f;
            e.Drag = 2.2f;
            e.GravityModifier = 0.01f;
            e.Soft = true;
            e.StartColor = dust.Color.WithAlpha(0.28f);
            e.EndColor = dust.Color.WithAlpha(0f);
            trail.emitters[i] = e;
        }
        return trail;
    }

    protected override void Start()
    {
        _debt = new float[wheels.Length];
        emit &= !Application.IsHeadless;
    }

    protected override void Update()
    {
        if (body is null || wheels.Length == 0) return;
        var v = body.Velocity;
        float speed = v.Length();
        float share = MathUtil.Clamp01((speed - startSpeed) / MathF.Max(0.1f, fullSpeed - startSpeed));
        float dt = Time.DeltaTime;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (share <= 0f || !wheels[i].GetGroundHit(out var hit)) { _debt[i] = 0f; continue; }
            _debt[i] += rate * share * dt;
            int n = (int)_debt[i];
            if (n == 0) continue;
            _debt[i] -= n;
            Puffs += n;
            if (!emit || i >= emitters.Length) continue;
            var e = emitters[i];
            // from the contact, a little up and behind the tyre, thrown back and up against the way the car goes
            var back = speed > 0.1f ? -v / speed : -body.Transform.Forward;
            e.Transform.Position = hit.Point + hit.Normal * 0.1f + back * 0.3f;
            e.Direction = Vector3.Normalize(back + hit.Normal * 0.5f);
            e.Emit(n);
        }
    }
}
