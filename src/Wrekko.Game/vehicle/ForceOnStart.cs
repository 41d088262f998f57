using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Game.Presentation;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>
/// The dummy's flight: activation moves the run to flying; a second later the first frame on which the main
/// body is slower than 1 freezes the dummy and moves the run to dollStopped.
/// </summary>
public sealed class ForceOnStart : Component, IWaterTouchReceiver
{
    public Rigidbody? rig;
    public bool checkingVelocity;
    public float forceMultiplier;
    public float carSpeedDivided;
    public bool stoppedOverWater;
    public int randomPos;
    /// <summary>Limbs that take one of the three poses.</summary>
    public RagdollPoses[] poses = Array.Empty<RagdollPoses>();
    /// <summary>The box the dummy flies in; leaving it (below the ground, past the field) ends the flight as a stop does.</summary>
    public System.Numerics.Vector3 worldMin = new(float.NegativeInfinity), worldMax = new(float.PositiveInfinity);
    /// <summary>No flight outlasts this (game seconds), whatever bounce or gravity the remote values give.</summary>
    public float maxFlightSeconds = MaxFlightSeconds;
    public const float MaxFlightSeconds = 40f;
    private float _flightTime;
    /// <summary>Seconds a slow body waits before sleeping once the dummy has stopped.</summary>
    public const float SettledSleepDelay = 0.2f;
    /// <summary>Least drag (linear, angular) of everything still moving once the dummy has stopped: crates and the braking car come to rest within a second or two.</summary>
    public static readonly (float linear, float angular) SettledDrag = (1f, 3f);

    /// <summary>Seconds the stopped dummy's main body must stay slow, once stirred again, before the whole rig sleeps once more.</summary>
    public const float RestAgainAfter = 0.3f;
    private float _slowFor;

    private SessionLink _session;
    private bool _started;

    protected override void OnEnable()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.ChangeGameState(gameState.flying);
            if (SoundManager.instance?.wind is { } wind)
            {
                wind.Volume = 1f;
                if (!wind.IsPlaying) wind.Play();
            }
        }
        _flightTime = 0f;
        StartCoroutine(waitAndCheckVelocity());
    }

    private System.Collections.IEnumerator waitAndCheckVelocity()
    {
        yield return WaitForSeconds.Of(0.1f);
        yield return WaitForSeconds.Of(0.1f);
        yield return WaitForSeconds.Of(0.8f);
        checkingVelocity = true;
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        stoppedOverWater = false;
        _session.Attach(HandleRestart, HandleStateChanged);
        carSpeedDivided = ReferenceSpeed();
        checkingVelocity = false;
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private static float ReferenceSpeed()
    {
        var mm = MapManager.instance;
        if (mm is null) return 0f;
        int i = mm.GetActualMapIndex();
        return i >= 0 && i < mm.mapsSpeedMultiplier.Length ? mm.mapsSpeedMultiplier[i] : 0f;
    }

    protected override void LateUpdate()
    {
        if (rig is null) return;
        bool flying = GameManager.Instance is { gameState: gameState.flying };
        if (GameManager.Instance is { gameState: gameState.dollStopped }) KeepAtRest(rig);
        if (flying) _flightTime += Time.DeltaTime;
        bool lost = flying && (OutOfWorld(rig.Position) || _flightTime > maxFlightSeconds);
        if (!lost && (!checkingVelocity || rig.Velocity.Length() >= 1f)) return;
        if (rig.Position.Y <= 123f) stoppedOverWater = true;
        if (GameManager.Instance is { gameState: gameState.flying } gm) gm.ChangeGameState(gameState.dollStopped);
        if (SoundManager.instance?.wind is { } wind) wind.Volume = 0f;
        rig.Velocity = System.Numerics.Vector3.Zero;
        rig.AngularVelocity = System.Numerics.Vector3.Zero;
        rig.Sleep();
        // the limbs too: jointed to the main body, they would keep it awake through the summary
        rig.SleepWithConnected();
        Settle();
        checkingVelocity = false;
    }

    // once the run is decided the dummy can still be stirred: limbs trembling against their joint limits, a crate
    // rolling into it, a fail area that caught it mid-tumble. When its main body has been slow a moment the whole
    // rig sleeps again, so a stopped course costs no physics steps through the summary.
    private void KeepAtRest(Rigidbody body)
    {
        if (body.IsSleeping || body.Velocity.Length() >= 1f || body.AngularVelocity.Length() >= 2f) { _slowFor = 0f; return; }
        _slowFor += Time.DeltaTime;
        if (_slowFor < RestAgainAfter) return;
        _slowFor = 0f;
        body.SleepWithConnected();
    }

    private bool OutOfWorld(System.Numerics.Vector3 p) =>
        !(p.X >= worldMin.X && p.X <= worldMax.X && p.Y >= worldMin.Y && p.Y <= worldMax.Y && p.Z >= worldMin.Z && p.Z <= worldMax.Z);

    public float GetCarSpeedAndSetMultiplier()
    {
        float s = GameManager.Instance?.GetCarSpeed() ?? 0f;
        if (carSpeedDivided == 0f) carSpeedDivided = ReferenceSpeed();
        // a map without a reference speed launches at the floor rather than dividing by zero
        forceMultiplier = carSpeedDivided > 0f ? MathF.Max(s / carSpeedDivided, 0.75f) : 0.75f;
        return forceMultiplier;
    }

    public void ChangeStoppedWaterBoolOnTrue() => stoppedOverWater = true;

    public void SetRagdollPoses()
    {
        float r = Rng.Range(0f, 100f);
        randomPos = r < 34f ? 0 : r < 65f ? 1 : 2;
        foreach (var p in poses) p.SetPreferedPose(randomPos);
    }

    public void RestartPosition()
    {
        _slowFor = 0f;
        checkingVelocity = false;
        stoppedOverWater = false;
    }

    public float GetRigidbodyVelocity() => rig?.Velocity.Length() ?? 0f;

    // a fail area decides the run too, with the dummy perhaps still tumbling
    private void HandleStateChanged(gameState state)
    {
        if (state == gameState.dollStopped) Settle();
    }

    /// <summary>The run is decided: whatever still rolls (crates, the braking car, a dummy in a fail area) is damped and rests as soon as it slows.</summary>
    private static void Settle()
    {
        if (GameEngine.Current is not { } engine) return;
        engine.Physics.SleepDelay = SettledSleepDelay;
        engine.Physics.SettleDrag = SettledDrag;
    }

    private void HandleRestart()
    {
        if (GameEngine.Current is { } engine)
        {
            engine.Physics.SleepDelay = PhysicsWorld.DefaultSleepDelay;
            engine.Physics.SettleDrag = (0f, 0f);
        }
        checkingVelocity = false;
        stoppedOverWater = false;
    }
}
