/*
 * Turns steering input and bought power into wheel torque, steer angles and engine sound, and
 * holds the car seated between runs. Start loads the map's power baseline and the steering mode,
 * gathers the wheels and attaches the session handlers. Those handlers move the car between two
 * states: a restart makes the body kinematic and heavily damped, and entering driving seats it,
 * frees it and sets isPlaying. Update picks the torque from that state, while UseBoost and
 * ForceDrivingStraight reach it through shared fields. FixedUpdate records the velocity that
 * ResistObstacle compares with after a hit.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Engine.Vehicles;
using Wrekko.Game.Economy;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>
/// Drives the car while the run is driving: motor torque on every wheel from the base, the car-speed boosts
/// bought on this map and the start-boost arrow; steering of the front wheels by joystick or slider.
/// </summary>
public sealed class RearWheelDrive : Component
{
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public float maxAngle = 30f;
    public float maxTorque = 275f;
    public float torqueMultiplier = 25f;
    /// <summary>
    /// Extra torque from car-speed levels bought since firstBasicPower was stored; recomputed each
    /// time driving begins.
    /// </summary>
    public float torqueVal;
    /// <summary>Builds one wheel model under a wheel collider.</summary>
    public Func<Transform, GameObject>? wheelShape;
    public Rigidbody? rigid;
    public bool isPlaying;
    public Transform? startingPos;
    public Transform? leftFRWheel, rightFRWheel;
    public AudioSource? engine;
    public Vector3 turningLeft = new(0, -30, 0);
    public Vector3 turningRight = new(0, 30, 0);
    public static RearWheelDrive? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<RearWheelDrive?> InstanceLocal = new();
    public Slider? steeringSlider;
    public GameObject? steeringSliderObj, steeringJoystick;
    public float steeringValue;
    public RectTransform? steeringWheelRect;
    /// <summary>
    /// 1 turns back positive steering angles and -1 negative ones; 0, restored when driving begins,
    /// leaves steering alone.
    /// </summary>
    public int forceDrivingStraight;
    public float steeringModValue;
    public bool hasSteering = true;
    public bool useJoystick = true;
    public bool canMakeTiresSound;
    public float maxBoost;
    public float boostSliderValue;
    public bool useBoost;
    public int firstBasicPower;
    public int lvlIndex;
    public float torque;
    public AudioSource? slidingCar;
    public bool turnOffHint;
    public bool useDefaultEnginePitchMechanism;
    public float engineVal;
    public bool canSlidingBeBlocked;

    public const float EngineVolume = 0.859f;


    private SessionLink _session;
    private bool _sliderSubscribed;
    private readonly List<WheelCollider> _scratch = new(4);

    protected override void Awake()
    {
        instance = this;
        useBoost = false;
        canSlidingBeBlocked = false;
        boostSliderValue = 0f;
        torqueVal = torqueMultiplier;
        if (engine is not null) engine.Volume = 0f;
    }

    protected override void Start()
    {
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += RetrieveDataFromConfig;
        string key = "ENGINE_BOOSTS_ONLVL_" + lvlIndex;
        // The baseline is stored only on the first start with this lvlIndex. Later starts read it
        // back, so levels bought since then count as extra torque. Index 0 takes 1 as its baseline
        // whatever level is already owned.
        if (PlayerPrefs.GetInt(key, 0) == 0)
        {
            PlayerPrefs.SetInt(key, 1);
            firstBasicPower = lvlIndex == 0 ? 1 : BoostsManager.instance?.GetBoostLvl(BoostType.carSpeed) ?? 1;
            PlayerPrefs.SetInt("START_ENGINE_BOOSTS_ONLVL_" + lvlIndex, firstBasicPower);
        }
        else firstBasicPower = PlayerPrefs.GetInt("START_ENGINE_BOOSTS_ONLVL_" + lvlIndex, 1);

        // Applies the values at hand now; the event subscribed above applies them again if a fetch
        // succeeds later.
        RetrieveDataFromConfig();

        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
        wheels = _scratch.ToArray();
        if (wheelShape is not null)
            foreach (var w in wheels) wheelShape(w.Transform);

        _session.Attach(HandleRestart, HandleGameStateChanged);
        turnOffHint = false;
    }

    protected override void OnDestroy()
    {
        _session.Detach();
        // The event is static, so a handler left on it would keep this destroyed component
        // referenced and still being called.
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= RetrieveDataFromConfig;
        if (steeringSlider is not null && _sliderSubscribed) steeringSlider.OnValueChanged -= HandleSliderValueChange;
        // Cleared only while it still points here, so a car that has since taken over the instance
        // keeps it.
        if (instance == this) instance = null;
    }

    public void RetrieveDataFromConfig()
    {
        // Only map index 0 takes its steering limit from the remote value; other maps keep
        // maxAngle as it is. The text "60" is clamped to 50, while unreadable text, NaN or
        // infinity gives 18.
        if (MapManager.instance is { } mm && mm.GetActualMapIndex() == 0)
        {
            var raw = RemoteValues.Text("STEERING_SENSITIVITY_ON_FIRST_LVL");
            maxAngle = float.TryParse(raw, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? MathUtil.Clamp(v, 5f, 50f) : 18f;
        }
        // Runs again on each restart and successful fetch, so every case sets both flags and both
        // controls rather than relying on the earlier mode. Unknown or missing text falls to the
        // joystick.
        switch (RemoteValues.Text("STEERING_TYPE"))
        {
            case "SLIDER":
                hasSteering = true;
                useJoystick = false;
                steeringJoystick?.SetActive(false);
                steeringSliderObj?.SetActive(true);
                if (steeringSlider is not null)
                {
                    steeringSlider.Value = 0f;
                    steeringValue = steeringSlider.Value;
                    // one subscription is enough; the handler is idempotent either way
                    if (!_sliderSubscribed) { steeringSlider.OnValueChanged += HandleSliderValueChange; _sliderSubscribed = true; }
                }
                break;
            case "NO_STEERING":
                steeringSliderObj?.SetActive(false);
                steeringJoystick?.SetActive(false);
                hasSteering = false;
                useJoystick = false;
                break;
            default:
                steeringSliderObj?.SetActive(false);
                steeringJoystick?.SetActive(true);
                hasSteering = true;
                useJoystick = true;
                break;
        }
    }

    private void HandleSliderValueChange(float value)
    {
        // The subscription outlives a switch to the joystick, so the flag keeps the slider from
        // overwriting the polled value. A slider value of 1 gives 0.25, a quarter of maxAngle.
        if (!useJoystick) steeringValue = value * 0.25f;
    }

    private void HandleGameStateChanged(gameState state)
    {
        if (state == gameState.driving)
        {
            canMakeTiresSound = true;
            forceDrivingStraight = 0;
            int l = BoostsManager.instance?.GetBoostLvl(BoostType.carSpeed) ?? 1;
            // With a baseline of 3, a current level of 5 and a multiplier of 25, this gives 50. A
            // level at or below the baseline adds nothing.
            torqueVal = l - firstBasicPower > 0 ? torqueMultiplier * (l - firstBasicPower) : 0f;
            if (engine is not null) engine.Volume = EngineVolume;
            if (rigid is not null)
            {
                // Seated while the body is still held, then given driving drag in place of Park's
                // 100, and only then released to the physics.
                SeatOnRoad();
                rigid.Drag = 0.01f;
                rigid.AngularDrag = 0.02f;
                rigid.IsKinematic = false;
            }
            isPlaying = true;
            // With a boost taken, UseBoost has already decided whether the start sound plays.
            if (!useBoost) PlayCarStartSound();
            return;
        }
        canMakeTiresSound = false;
        if (state == gameState.inMenu && engine is not null) engine.Volume = useDefaultEnginePitchMechanism ? 0f : EngineVolume;
        isPlaying = false;
    }

    protected override void Update()
    {
        // the held car follows its springs' rest height (they are tuned once the suspension has run)
        if (rigid is { IsKinematic: true } && !isPlaying) SeatWhileHeld();
        float a = maxAngle;
        // Copied before the joystick is polled below, so the wheels turn by the joystick value of
        // the previous frame.
        float s = steeringValue;
        if (isPlaying)
        {
            // With a base of 275, 50 from levels and a boost factor of 0.5 on a maxBoost of 275,
            // the result is 462.5 per wheel.
            torque = maxTorque + torqueVal + (useBoost ? maxBoost * boostSliderValue : 0f);
            if (engine is not null && engine.Pitch < 1.5f) engine.Pitch += 2f * Time.DeltaTime;
        }
        else
        {
            if (useDefaultEnginePitchMechanism && engine is not null) engine.Pitch = 1f;
            torque = 0f;
        }

        if (!hasSteering)
        {
            // Written on every frame, also when torque is 0, because a wheel would otherwise keep
            // its last motor torque after the run leaves driving.
            foreach (var w in wheels) w.MotorTorque = torque;
            return;
        }

        if (useJoystick)
        {
            steeringValue = JoystickInput.GetAxis("Horizontal") / 7f;
            // After the division by 7, the tyre sound needs an axis value beyond about ±0.84.
            if (steeringValue < -0.12f || steeringValue > 0.12f)
            {
                if (canMakeTiresSound && slidingCar is { IsPlaying: false }) slidingCar.Play();
            }
            else if (slidingCar is { IsPlaying: true } && (!useBoost || canSlidingBeBlocked)) slidingCar.Stop();
        }

        float angle = a * s;
        // Steering towards the blocked side is reversed at a quarter of its strength: with 1 set,
        // 4° becomes -1°, while -4° passes unchanged.
        if ((forceDrivingStraight == 1 && angle > 0f) || (forceDrivingStraight == -1 && angle < 0f)) angle *= -0.25f;
        // The signed share of maxAngle, which scales the turn of the visible front wheels below.
        steeringModValue = maxAngle != 0f ? angle / maxAngle : 0f;

        if (steeringValue != 0f && !turnOffHint)
        {
            turnOffHint = true;
            EndScreenSummary.instance?.TurnOffSterringHint();
        }

        if (steeringWheelRect is not null)
            steeringWheelRect.Transform.LocalRotation = MathUtil.Euler(0, 0, (steeringSlider?.Value ?? 0f) * -35f);
        if (leftFRWheel is not null) leftFRWheel.LocalEulerAngles = turningLeft * steeringModValue;
        if (rightFRWheel is not null) rightFRWheel.LocalEulerAngles = turningRight * steeringModValue;

        foreach (var w in wheels)
        {
            // A positive local Z marks a front wheel; only those steer, while all take motor
            // torque.
            if (w.Transform.LocalPosition.Z > 0f) w.SteerAngle = angle;
            w.MotorTorque = torque;
        }
    }

    /// <summary>Takes the arrow boost; <paramref name="val"/> is the arrow position in −1..1.</summary>
    public void UseBoost(float val)
    {
        if (val > 0f)
        {
            canSlidingBeBlocked = true;
            PlayCarStartSound();
        }
        // Adding 1 turns the arrow's -1..-0.25 into 0..0.75, so the worst tap gives 0 and the
        // longest skid.
        if (val <= -0.25f) StartSlidingOnBadBoost(val + 1f);
        boostSliderValue = BoostFactor(val);
        useBoost = true;
        // Makes the boost factor a share of the base torque when Update multiplies the two.
        maxBoost = maxTorque;
    }

    private static void PlayCarStartSound()
    {
        if (DistanceManager.instance?.carStartSound is { } s) SoundManager.instance?.PlayAudioOneShot(s);
    }

    /// <summary>Share of the base torque that a tap at <paramref name="val"/> adds.</summary>
    public static float BoostFactor(float val)
    {
        // The bands are tested from the narrowest out, so the first match wins: 0.03 gives 0.5,
        // -0.1 gives 0.2, 0.5 gives 0.1 and 0.9 gives 0.
        if (val >= -0.04f && val <= 0.04f) return 0.5f;
        if (val >= -0.24f && val <= 0.24f) return 0.2f;
        if (val >= -0.85f && val <= 0.85f) return 0.1f;
        return 0f;
    }

    private void StartSlidingOnBadBoost(float t)
    {
        canSlidingBeBlocked = false;
        slidingCar?.Play();
        // A tap at -1 arrives as t = 0 and blocks for 1.5 seconds; one at -0.25 arrives as 0.75,
        // whose 0.375 is raised to 0.45.
        StartCoroutine(UnblockSliding(MathF.Max((1f - t) * 1.5f, 0.45f)));
    }

    private System.Collections.IEnumerator UnblockSliding(float seconds)
    {
        // Counts real seconds, so a changed game time scale does not stretch the skid.
        yield return WaitForSecondsRealtime.Of(seconds);
        canSlidingBeBlocked = true;
    }

    public void SetEnginePitch(float val)
    {
        // A centred value gives a pitch of 1.5, and either end, ±1, gives 0.5.
        engineVal = 1f - MathF.Abs(val);
        if (engine is not null) engine.Pitch = engineVal + 0.5f;
    }

    public void ForceDrivingStraight(int activation) => forceDrivingStraight = activation;
    public int GetBasicPower() => firstBasicPower;

    /// <summary>The car's velocity as the last physics step began, before any contact of that step.</summary>
    public System.Numerics.Vector3 velocityBeforeStep;

    protected override void FixedUpdate()
    {
        if (rigid is not null) velocityBeforeStep = rigid.Velocity;
    }

    /// <summary>After an obstacle hit: gives back <paramref name="share"/> (0..1) of the forward speed the hit took.</summary>
    public void ResistObstacle(float share)
    {
        if (rigid is null || !float.IsFinite(share) || share <= 0f) return;
        share = MathF.Min(share, 1f);
        var v = rigid.Velocity;
        // Forward is world +Z. Going from 12 to 8 with a share of 0.5 returns 2, leaving 10; if no
        // forward speed was lost, the velocity stays untouched.
        float lost = velocityBeforeStep.Z - v.Z;
        if (lost <= 0f) return;
        rigid.Velocity = new System.Numerics.Vector3(v.X, v.Y, v.Z + lost * share);
    }

    public void SlowDownOnZAxis(float x)
    {
        if (rigid is null) return;
        var v = rigid.Velocity;
        // x is an amount of speed, not a share: 12 with an x of 3 becomes 9.
        rigid.Velocity = new Vector3(v.X, v.Y, v.Z - x);
    }

    private void HandleRestart()
    {
        RetrieveDataFromConfig();
        turnOffHint = false;
        // the arrow's factor was won for the run that just ended; the next run earns its own
        boostSliderValue = 0f;
        // Held before it is moved, so the physics cannot push the car while it is put back at the
        // start. It stays held until the driving state releases it.
        if (rigid is not null) rigid.IsKinematic = true;
        ZeroSteering();
        if (engine is not null) engine.Volume = useDefaultEnginePitchMechanism ? 0f : EngineVolume;
        isPlaying = false;
        if (startingPos is not null) Transform.Position = startingPos.Position;
        Transform.Rotation = Quaternion.Identity;
        Park();
        foreach (var w in wheels)
        {
            if (w.Transform.LocalPosition.Z > 0f) w.SteerAngle = 0f;
            w.MotorTorque = 0f;
        }
        ZeroSteering();
        Park();
    }

    /// <summary>
    /// Stands the held car on its wheels at the springs' rest height, so it starts a run settled instead of
    /// being pushed up or dropped by its suspension.
    /// </summary>
    public void SeatOnRoad()
    {
        // Drops the remembered seat, so a call from outside SeatWhileHeld makes the next held
        // frame check again.
        _seatedAt = -1;
        float sum = 0f;
        int n = 0;
        foreach (var w in wheels)
        {
            // Wheels that report no rest lift stay out of the average; if none reports one, the
            // car is not moved.
            if (!w.RestLift(out float lift)) continue;
            sum += lift;
            n++;
        }
        if (n == 0) return;
        float dy = sum / n;
        // Ignoring tiny corrections lets the car come to rest; otherwise Transform.Version could
        // keep changing and SeatWhileHeld would cast its rays every frame.
        if (MathF.Abs(dy) < 0.0005f) return;
        Transform.Position += new Vector3(0f, dy, 0f);
    }

    private long _seatedAt = -1;
    private int _seatedWheels;

    /// <summary>
    /// The held car waiting in the menu: seated again only once it or its wheels' springs changed, instead of
    /// four rays a frame that find the same road.
    /// </summary>
    private void SeatWhileHeld()
    {
        int wheelsNow = WheelSettings();
        if (_seatedAt == Transform.Version && _seatedWheels == wheelsNow) return;
        long before = Transform.Version;
        SeatOnRoad();
        // a car it had to move is looked at again next frame, as it always was, until it sits still
        if (Transform.Version != before) return;
        // Stored after SeatOnRoad because that call resets it to -1.
        _seatedAt = before;
        _seatedWheels = wheelsNow;
    }

    private int WheelSettings()
    {
        // Covers the wheel values compared between frames, so a retuned suspension or moved wheel
        // triggers a new seating. HashCode is seeded per process, so the result must not be saved.
        var h = new HashCode();
        foreach (var w in wheels)
        {
            h.Add(w.SuspensionDistance);
            h.Add(w.SuspensionSpring.TargetPosition);
            h.Add(w.Radius);
            h.Add(w.Center);
            h.Add(w.Transform.LocalPosition);
        }
        return h.ToHashCode();
    }

    private void ZeroSteering()
    {
        // The slider goes back too, since the steering wheel picture is drawn from its value
        // rather than from steeringValue.
        steeringValue = 0f;
        if (steeringSlider is not null) steeringSlider.Value = 0f;
    }

    private void Park()
    {
        if (rigid is null) return;
        // This heavy drag lasts until the driving state sets its own small values.
        rigid.Drag = 100f;
        rigid.AngularDrag = 100f;
        rigid.Velocity = Vector3.Zero;
        rigid.AngularVelocity = Vector3.Zero;
    }
}
