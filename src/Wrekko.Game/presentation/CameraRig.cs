using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>
/// The main camera's rig: an intro sweep ("IntroCam"), the chase view behind the car, the flight view that
/// follows the dummy close enough to read its tumble with the ground ahead in view, and the outro shots chosen
/// by "OutroRandom" when "Outro" is set. The launch plays in slow motion for a moment.
/// </summary>
public sealed class CameraRig : Component
{
    public Transform? car, dummy;
    public Animator? animator;
    public float introSeconds = 1.6f;
    public float follow = 4f;
    /// <summary>Real seconds of slow motion when the dummy leaves the car.</summary>
    public float launchSlowMotion = 0.6f;
    /// <summary>Set while the instant replay plays: the chase view, turned about the dummy by <see cref="orbitYaw"/> degrees.</summary>
    public bool replaying;
    public float orbitYaw;

    public static readonly Vector3 ChaseOffset = new(0, 4.2f, -9.5f);
    /// <summary>Behind, a little to the side and above the dummy: about a third of the screen tall in a portrait view.</summary>
    public static readonly Vector3 FlightOffset = new(0.8f, 1.9f, -3.9f);
    /// <summary>How far ahead of the dummy the flight view aims, so the ground it flies towards fills the upper half.</summary>
    public const float FlightLookAhead = 3f;
    /// <summary>The lowest the camera goes above the ground, so it never looks up into an empty sky.</summary>
    public const float MinHeight = 1.2f;
    /// <summary>Height of the ground the flight comes down on (a field below a quay's edge lies under the road's level).</summary>
    public float groundLevel;
    // every outro shot looks down on the dummy, so the ground is always behind it
    private static readonly Vector3[] OutroOffsets =
    {
        new(4.6f, 3.2f, -2.6f), new(-4.6f, 3.4f, -2.2f), new(0f, 4f, -4.4f), new(4f, 3f, 3.2f), new(-3.4f, 3.2f, 3.8f), new(0f, 3.6f, 4.6f),
    };

    private Vector3 _pos, _look, _offset, _aim, _follow;
    private float _introT, _slowLeft;
    private bool _snapped, _inFlight, _slowOn;
    private SessionLink _session;

    protected override void Start()
    {
        _session.Attach(HandleRestart, null);
        _introT = 0f;
        animator?.SetBool("IntroEnter", true);
        if (animator is not null) animator.CurrentState = "IntroCam";
    }

    protected override void OnDestroy()
    {
        // the slow motion ends on the session it began on, so let go of the session after
        EndSlowMotion();
        _session.Detach();
    }

    private void HandleRestart()
    {
        _snapped = false;
        _inFlight = false;
        EndSlowMotion();
    }

    protected override void LateUpdate()
    {
        var state = _session.Session?.gameState ?? gameState.inMenu;
        var carPos = car?.Position ?? Vector3.Zero;
        var carFwd = car?.Forward ?? Vector3.UnitZ;
        float dt = Time.UnscaledDeltaTime;
        bool flying = state is gameState.flying or gameState.dollStopped && dummy is not null;
        TickSlowMotion(state, flying, dt);

        if (flying)
        {
            FlightView(dummy!.Position, dt);
            return;
        }
        _inFlight = false;

        Vector3 wantPos, wantLook;
        float rate = follow;
        if (animator is not null && animator.CurrentState == "IntroCam")
        {
            _introT += dt;
            float k = MathUtil.Clamp01(_introT / introSeconds);
            float e = 1f - (1f - k) * (1f - k) * (1f - k);
            var from = carPos + new Vector3(14f, 9f, 16f);
            var to = carPos + ChaseOffset;
            wantPos = Vector3.Lerp(from, to, e);
            wantLook = carPos + new Vector3(0, 1f, 6f);
            rate = 1000f;
            if (k >= 1f) { animator.CurrentState = "Idle"; animator.SetBool("IntroEnter", false); }
        }
        else
        {
            var flatFwd = Vector3.Normalize(new Vector3(carFwd.X * 0.3f, 0, MathF.Max(0.3f, carFwd.Z)));
            wantPos = carPos - flatFwd * -ChaseOffset.Z + new Vector3(0, ChaseOffset.Y, 0);
            wantLook = carPos + new Vector3(0, 1.2f, 0) + flatFwd * 8f;
        }

        if (!_snapped) { _pos = wantPos; _look = wantLook; _snapped = true; }
        float t = 1f - MathF.Exp(-rate * dt);
        _pos = Vector3.Lerp(_pos, wantPos, t);
        _look = Vector3.Lerp(_look, wantLook, t);
        Place(_pos, _look);
    }

    /// <summary>
    /// Follows the dummy without lagging behind it along the course: only the offset and the sideways and
    /// vertical follow are smoothed, so a fast dummy stays where the framing put it.
    /// </summary>
    private void FlightView(Vector3 d, float dt)
    {
        Vector3 wantOffset = FlightOffset, wantAim = new(0, -0.2f, FlightLookAhead);
        float rate = 3.5f;
        if (replaying)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, orbitYaw * MathUtil.Deg2Rad);
            wantOffset = Vector3.Transform(FlightOffset * 1.2f, turn);
            wantAim = Vector3.Transform(wantAim, turn);
            rate = 5f;
        }
        else if (animator is not null && animator.GetBool("Outro"))
        {
            int shot = Math.Abs(animator.GetInteger("OutroRandom")) % OutroOffsets.Length;
            wantOffset = OutroOffsets[shot];
            wantAim = new Vector3(0, 0, 1f);
            rate = 1.5f;
        }
        if (!_inFlight)
        {
            // from wherever the chase view was, relative to the dummy, so the cut is a smooth move
            _offset = _snapped ? _pos - d : wantOffset;
            _aim = _snapped ? _look - d : wantAim;
            _follow = d;
            _inFlight = true;
        }
        float t = 1f - MathF.Exp(-rate * dt);
        _offset = Vector3.Lerp(_offset, wantOffset, t);
        _aim = Vector3.Lerp(_aim, wantAim, t);
        // sideways and up-down bounces are eased, but only by a little
        float f = 1f - MathF.Exp(-12f * dt);
        _follow = new Vector3(_follow.X + (d.X - _follow.X) * f, _follow.Y + (d.Y - _follow.Y) * f, d.Z);
        var lag = _follow - d;
        if (lag.LengthSquared() > MaxLag * MaxLag) _follow = d + Vector3.Normalize(lag) * MaxLag;

        var pos = _follow + _offset;
        pos.Y = MathF.Max(pos.Y, groundLevel + MinHeight);
        var look = _follow + _aim;
        _pos = pos; _look = look; _snapped = true;
        Transform.Position = pos;
        Transform.Rotation = KeepInFrame(look - pos, d - pos);
    }

    private const float MaxLag = 0.4f;
    private const float MaxYawOff = 5f * MathUtil.Deg2Rad, MaxAbove = 16f * MathUtil.Deg2Rad, MaxBelow = 6f * MathUtil.Deg2Rad;
    private const float MinDown = 3f * MathUtil.Deg2Rad;

    /// <summary>
    /// The view turned as little as needed so the dummy sits near the middle across and somewhat below the
    /// middle up and down (the ground ahead above it), and the view never tilts up into the sky.
    /// </summary>
    public static Quaternion KeepInFrame(Vector3 look, Vector3 toDummy)
    {
        if (look.LengthSquared() < 1e-8f) look = Vector3.UnitZ;
        if (toDummy.LengthSquared() < 1e-8f) toDummy = look;
        look = Vector3.Normalize(look);
        toDummy = Vector3.Normalize(toDummy);
        float yaw = MathF.Atan2(look.X, look.Z), pitch = MathF.Asin(Math.Clamp(look.Y, -1f, 1f));
        float dYaw = MathF.Atan2(toDummy.X, toDummy.Z), dPitch = MathF.Asin(Math.Clamp(toDummy.Y, -1f, 1f));
        float off = MathF.IEEERemainder(yaw - dYaw, 2f * MathF.PI);
        yaw = dYaw + Math.Clamp(off, -MaxYawOff, MaxYawOff);
        pitch = Math.Clamp(pitch, dPitch - MaxBelow, dPitch + MaxAbove);
        pitch = MathF.Min(pitch, -MinDown);
        var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        return MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    private void Place(Vector3 pos, Vector3 look)
    {
        Transform.Position = pos;
        var dir = look - pos;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    private void TickSlowMotion(gameState state, bool flying, float dt)
    {
        if (flying && !_inFlight && state == gameState.flying && launchSlowMotion > 0f && _session.Session is not null)
        {
            _session.Session.GetSlowMo();
            _slowOn = true;
            _slowLeft = launchSlowMotion;
            return;
        }
        if (!_slowOn) return;
        _slowLeft -= dt;
        if (_slowLeft <= 0f || state != gameState.flying) EndSlowMotion();
    }

    private void EndSlowMotion()
    {
        if (!_slowOn) return;
        _slowOn = false;
        _session.Session?.BackToNormalTime();
    }
}
