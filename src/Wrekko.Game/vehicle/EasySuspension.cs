using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Vehicles;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>
/// On the car body: tunes the wheel springs each frame, keeps the dummy's seated pose, and at the ramp samples
/// the launch multiplier ("ForceTrigger") and throws the dummy ("JumpTrigger").
/// </summary>
public sealed class EasySuspension : Component
{
    public float naturalFrequency = 10f;
    public float dampingRatio = 0.8f;
    public float forceShift = 0.03f;
    public bool setSuspensionDistance = true;
    public GameObject? ragDoll;
    public Transform[] transformsInRagdoll = Array.Empty<Transform>();
    public Vector3[] startingPositionsInRagdoll = Array.Empty<Vector3>();
    public Quaternion[] startingRotationsInRagdoll = Array.Empty<Quaternion>();
    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    public ForceOnStart? ragDollForceOnStart;
    public bool scream;
    public ParticleEmitter? breakGlassParticle;
    public Vector3 forceOnRagdoll;
    public Vector3 bounceForceOnRagdoll;
    public static EasySuspension? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<EasySuspension?> InstanceLocal = new();
    public int carhitted;
    public float forceMulti;
    public float boostCalculations;
    public float maxForce = 6f;
    public float maxCarAngle = 20f;
    public float carAngle;
    public float forceToAngle;
    public int rew1 = 20, rew2 = 40, rew3 = 80;
    public bool canCheckForce = true;
    /// <summary>Forward tumble given to the dummy as it leaves the car (rad/s).</summary>
    public float launchSpin = 3f;
    private GameRandom? _spinRandom;

    /// <summary>The speed grade of a jump (coins, caption key), for the scorer's big-event banner.</summary>
    /// <summary>Where the speed grade's bonus goes; the map's builder hands the same channel to the scorer.</summary>
    public BonusChannel? bonuses;

    private SessionLink _session;
    private readonly List<WheelCollider> _wheels = new(4);
    private Rigidbody? _body;

    protected override void Awake()
    {
        instance = this;
        carhitted = 0;
        ReadLaunchVector();
    }

    private void ReadLaunchVector()
    {
        if (MapManager.instance is not { } mm) return;
        forceOnRagdoll = mm.GetProperVector();
        bounceForceOnRagdoll = new Vector3(0, forceOnRagdoll.Y * 2f, forceOnRagdoll.Z / 1.5f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ReadLaunchVector();
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        int n = transformsInRagdoll.Length;
        if (startingPositionsInRagdoll.Length != n) startingPositionsInRagdoll = new Vector3[n];
        if (startingRotationsInRagdoll.Length != n) startingRotationsInRagdoll = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            startingPositionsInRagdoll[i] = transformsInRagdoll[i].LocalPosition;
            startingRotationsInRagdoll[i] = transformsInRagdoll[i].LocalRotation;
        }
        _session.Attach(HandleRestart, null);
        HandleRestart();
        scream = false;
    }

    protected override void OnDestroy()
    {
        _session.Detach();
        if (instance == this) instance = null;
    }

    private void HandleRestart()
    {
        carhitted = 0;
        ragDoll?.SetActive(false);
        ResetTransformsInRagdoll();
        canCheckForce = true;
    }

    private void ResetTransformsInRagdoll()
    {
        foreach (var rb in rigidbodies)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = false;
        }
        for (int i = 0; i < transformsInRagdoll.Length; i++)
        {
            transformsInRagdoll[i].LocalPosition = startingPositionsInRagdoll[i];
            transformsInRagdoll[i].LocalRotation = startingRotationsInRagdoll[i];
        }
        scream = false;
    }

    public void CarHittedIncrement() => carhitted++;

    protected override void Update()
    {
        FindWheels();
        var com = _body?.CenterOfMass ?? Vector3.Zero;
        float g = MathF.Abs(Physics.Gravity.Y);
        foreach (var w in _wheels)
        {
            if (!w.GameObject.ActiveInHierarchy) continue;
            float m = w.SprungMass;
            float sq = MathF.Sqrt(m) * naturalFrequency;
            float k = sq * sq;
            float d = 2f * dampingRatio * MathF.Sqrt(k * m);
            var spring = w.SuspensionSpring;
            w.SuspensionSpring = new JointSpring(k, d, spring.TargetPosition);
            var p = Transform.InverseTransformPoint(w.Transform.Position);
            w.ForceAppPointDistance = com.Y - p.Y + w.Radius - forceShift;
            if (spring.TargetPosition > 0f && setSuspensionDistance && k > 0f)
                w.SuspensionDistance = m * g / (spring.TargetPosition * k);
        }
    }

    private int _wheelsUnder = -1;

    /// <summary>
    /// The wheels sit among the car's four models and their hundreds of parts: they are looked for again only when
    /// the car's own children change or a wheel went away, not every frame.
    /// </summary>
    private void FindWheels()
    {
        bool stale = _wheelsUnder != Transform.ChildCount;
        for (int i = 0; i < _wheels.Count && !stale; i++) stale = _wheels[i].IsDestroyed;
        if (!stale) return;
        _wheelsUnder = Transform.ChildCount;
        _wheels.Clear();
        GameObject.GetComponentsInChildren(_wheels, includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (canCheckForce)
        {
            if (BoostsManager.instance is { } bm) boostCalculations = bm.powerTmp;
            if (other.GameObject.Layer == Layers.ForceTrigger && ragDollForceOnStart is not null)
            {
                float f = ragDollForceOnStart.GetCarSpeedAndSetMultiplier();
                canCheckForce = false;
                forceMulti = f * (boostCalculations * 0.0175f + 1f);
                if (forceMulti < 0.7f) forceMulti = 0.7f;
            }
        }
        if (other.GameObject.Layer != Layers.JumpTrigger || scream) return;
        Jump();
    }

    /// <summary>The jump: grade, sounds, effect, launch velocity, and the dummy comes alive.</summary>
    private void Jump()
    {
        scream = true;
        var (reward, grade) = SpeedGrade(carhitted);
        bonuses?.Raise(reward, grade);
        if (SoundManager.instance is { } sm)
        {
            sm.PlayTolmShouts();
            sm.PlayAudioOneShot(sm.hitJumpTrigger);
        }
        breakGlassParticle?.Play();
        if (forceMulti < 0.7f) forceMulti = 0.7f;
        carAngle = Transform.LocalEulerAngles.Y;
        forceToAngle = SidewaysSpeed(carAngle, maxCarAngle, maxForce);
        var rig = ragDollForceOnStart?.rig;
        // the dummy leaves the car where it sits, then comes alive with the launch velocity
        ragDoll?.SetActive(true);
        float jump = ElementPerks.Factor(ElementPerk.jumpBonus);
        var launch = new Vector3(-forceToAngle, forceOnRagdoll.Y * forceMulti * jump, forceOnRagdoll.Z * forceMulti * jump);
        if (rig is not null) rig.Velocity = launch;
        // the whole dummy leaves the seat at the launch speed (a push on the hips alone would be shared out through
        // the joints and leave it a sixth of it), turning head over heels as one body, so it tumbles from the start
        // its own source, seeded from the game's: the tumble must not shift the draws that follow it (shouts, bonuses)
        _spinRandom ??= new GameRandom(unchecked((GameEngine.Current?.Random.Seed ?? 0) * 31 + 0x5EED));
        var spin = new Vector3(launchSpin, _spinRandom.Range(-1f, 1f) * launchSpin * 0.3f, _spinRandom.Range(-1f, 1f) * launchSpin * 0.3f);
        var centre = rig?.Position ?? Transform.Position;
        foreach (var rb in rigidbodies)
        {
            rb.Velocity = launch + Vector3.Cross(spin, rb.Position - centre);
            rb.AngularVelocity = spin;
        }
    }

    public (int reward, string caption) SpeedGrade(int hits) =>
        hits >= 3 ? (rew1, "good_speed") : hits <= 0 ? (rew3, "max_speed") : (rew2, "great_speed");

    /// <summary>
    /// Sideways launch speed for a car yaw reported in 0..360. The yaw is taken as signed, so a car turned 5° left
    /// (355°) throws as gently as one turned 5° right, the other way, instead of at full force.
    /// </summary>
    public static float SidewaysSpeed(float yaw, float maxCarAngle, float maxForce)
    {
        float ratio = maxCarAngle != 0f ? MathUtil.Clamp(MathUtil.Signed(yaw) / maxCarAngle, -1f, 1f) : 0f;
        return ratio * maxForce;
    }
}
