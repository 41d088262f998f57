/*
 * Runs one throw as a small state machine: it starts Idle, a driving state from the GameManager
 * moves it to Driving, reaching the ramp's end to Flying, and coming to rest to Stopped.
 * FixedUpdate moves the car or the dummy by hand-written motion according to the phase, and
 * LateUpdate trails the camera rig behind whichever matters. The dummy rides as a child of the car
 * until launch and is put back under it by the restart handler. Two seconds after it stops, a
 * coroutine asks the GameManager to restart.
 */
using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>
/// A stand-in run until the car and the dummy are simulated for real: the car rolls to the ramp, the dummy
/// is thrown on a ballistic arc, skids to a stop, and the session returns to the menu.
/// </summary>
public sealed class PlaceholderCourse : Component
{
    public Transform? car, dummy, cameraRig;
    public float rampEndZ = 74f, rampHeight = 4.5f, gateZ = 140f;
    public Vector3 launch = new(0, 6, 14);
    public float accel = 9f;

    private enum Phase { Idle, Driving, Flying, Stopped }
    private Phase _phase;
    private Vector3 _carPos, _dummyVel;
    private float _carSpeed, _sinceLaunch, _steer;
    private bool _gatePassed;
    private Vector3 _dummyHome;
    private GameManager? _gm;

    public Vector3 CarVelocity => new(0, 0, _carSpeed);
    /// <summary>
    /// Measured along z only and held at 0 until the dummy is past the ramp's end.
    /// </summary>
    public float Distance => dummy is null ? 0f : MathF.Max(0f, dummy.Position.Z - rampEndZ);

    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is null) return;
        _gm.gameStateChanged += HandleState;
        _gm.Restart += HandleRestart;
        // Must be read before HandleRestart, which writes this pose back to the dummy.
        if (dummy is not null) _dummyHome = dummy.LocalPosition;
        HandleRestart();
    }

    protected override void OnDestroy()
    {
        if (_gm is null) return;
        _gm.gameStateChanged -= HandleState;
        _gm.Restart -= HandleRestart;
    }

    private void HandleState(gameState s)
    {
        // Accepted only from Idle, so a repeated driving state cannot interrupt a flight.
        if (s == gameState.driving && _phase == Phase.Idle) _phase = Phase.Driving;
    }

    private void HandleRestart()
    {
        _phase = Phase.Idle;
        _carPos = Vector3.Zero;
        _carSpeed = 0;
        _gatePassed = false;
        if (car is not null) { car.Position = _carPos; car.Rotation = Quaternion.Identity; }
        if (dummy is not null && car is not null)
        {
            dummy.SetParent(car, false);
            dummy.LocalPosition = _dummyHome;
            dummy.LocalRotation = Quaternion.Identity;
        }
        if (cameraRig is not null) cameraRig.Position = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        switch (_phase)
        {
            case Phase.Driving: Drive(dt); break;
            case Phase.Flying: Fly(dt); break;
        }
    }

    private void Drive(float dt)
    {
        if (car is null) return;
        _steer = MathUtil.Lerp(_steer, GameInput.State.KeyboardHorizontal, dt * 4f);
        // With the default accel the 30 cap is reached after about 3.3 s and 50 units, well before
        // the ramp's end at 74.
        _carSpeed = MathF.Min(_carSpeed + accel * dt, 30f);
        _carPos.X = MathUtil.Clamp(_carPos.X + _steer * dt * 4f, -2.5f, 2.5f);
        _carPos.Z += _carSpeed * dt;
        // Distance past the ramp's foot, negative before it; halfway up, the default height is 0.5
        // * 4.5 = 2.25.
        float onRamp = _carPos.Z - (rampEndZ - CourseBuilder.RampLength);
        _carPos.Y = onRamp > 0 ? MathF.Min(onRamp / CourseBuilder.RampLength, 1f) * rampHeight : 0f;
        car.Position = _carPos;
        car.Rotation = MathUtil.Euler(onRamp > 0 && onRamp < CourseBuilder.RampLength ? -17.8f : 0f, _steer * 8f, 0);
        if (_carPos.Z >= rampEndZ) Launch();
    }

    private void Launch()
    {
        if (dummy is null || _gm is null) return;
        var world = dummy.Position;
        dummy.SetParent(null, true);
        dummy.Position = world;
        // Reads the car's speed before it is zeroed below; at the full 30 the forward speed is 30
        // * 0.6 + 14 = 32.
        _dummyVel = new Vector3(_steer * 2f, launch.Y, _carSpeed * 0.6f + launch.Z);
        _sinceLaunch = 0;
        _carSpeed = 0;
        _phase = Phase.Flying;
        SoundManager.instance?.PlayTolmShouts();
        _gm.ChangeGameState(gameState.flying);
    }

    private void Fly(float dt)
    {
        if (dummy is null || _gm is null) return;
        _sinceLaunch += dt;
        _dummyVel.Y -= 9.81f * dt;
        var p = dummy.Position + _dummyVel * dt;
        if (p.Y < 0.35f)
        {
            p.Y = 0.35f;
            // Only a falling dummy bounces, keeping 45% of its speed: landing at -6 gives 2.7
            // upwards. Rebounds under 0.8 are zeroed below, which ends the bouncing and leaves a
            // skid.
            if (_dummyVel.Y < 0) _dummyVel.Y = -_dummyVel.Y * 0.45f;
            // Sideways and forward speed drain only in steps that touch the ground.
            _dummyVel.X *= 1f - 2.5f * dt;
            _dummyVel.Z *= 1f - 2.5f * dt;
            if (MathF.Abs(_dummyVel.Y) < 0.8f) _dummyVel.Y = 0;
        }
        dummy.Position = p;
        dummy.Rotation = Quaternion.Normalize(dummy.Rotation * MathUtil.Euler(_dummyVel.Length() * dt * 40f, 0, _dummyVel.X * dt * 30f));
        // The latch reports the gate once per run; only z and a height below 12 are tested, not x.
        if (!_gatePassed && p.Z >= gateZ && p.Y < 12f)
        {
            _gatePassed = true;
            PassSpecificLevel.instance?.RagdollEntered();
        }
        // Slow moments in the first second after launch don't count as rest.
        if (_sinceLaunch >= 1f && _dummyVel.Length() < 1f)
        {
            _phase = Phase.Stopped;
            _gm.ChangeGameState(gameState.dollStopped);
            StartCoroutine(BackToMenu());
        }
    }

    private System.Collections.IEnumerator BackToMenu()
    {
        yield return new WaitForSeconds(2f);
        GameManager.Instance?.OnRestart(true);
    }

    protected override void LateUpdate()
    {
        if (cameraRig is null) return;
        var target = _phase == Phase.Flying || _phase == Phase.Stopped ? dummy?.Position ?? Vector3.Zero : car?.Position ?? Vector3.Zero;
        var want = new Vector3(target.X * 0.5f, MathF.Max(0, target.Y - 1f), target.Z);
        // The clamp stops a long frame overshooting: from 0.2 s up the rig lands exactly on the
        // target.
        cameraRig.Position = Vector3.Lerp(cameraRig.Position, want, MathUtil.Clamp01(Time.DeltaTime * 5f));
    }
}
