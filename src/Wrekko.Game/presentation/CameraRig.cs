using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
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
    /// <summary>The rig's camera: told what it films, so particles keep off the dummy.</summary>
    public Camera? view;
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
    /// <summary>
    /// The stop shots, three from behind and three from ahead: low and a few metres off, looking along the course one way or the other (never across it at a
    /// wall), so the dummy lies on its ground with the course and the horizon behind it, never a close look straight
    /// down at bare ground.
    /// </summary>
    public static readonly Vector3[] OutroOffsets =
    {
        new(2.6f, 1.9f, -4.6f), new(-2.6f, 1.9f, -4.6f), new(0.8f, 2.1f, -5.2f), new(2.6f, 1.9f, 4.6f), new(-2.6f, 1.9f, 4.6f), new(0.8f, 2.1f, 5.2f),
    };

    private Vector3 _pos, _look, _offset, _aim, _follow;
    private float _introT, _slowLeft;
    /// <summary>How far round the dummy the flight view has moved to see past something (a place along <see cref="Swings"/>).</summary>
    private float _lift;
    private bool _snapped, _inFlight, _slowOn;
    private int _shot = -1;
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
        _shot = -1;
        _lift = 0f;
        _seenAge = int.MaxValue;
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
            if (view is not null) view.Subject = dummy;
            FlightView(dummy!.Position, dt);
            return;
        }
        _inFlight = false;
        _shot = -1;
        _lift = 0f;
        _seenAge = int.MaxValue;
        if (view is not null) view.Subject = null;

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
        // into the flight quickly, so the camera is over the car and behind the dummy while the launch is still slowed
        float rate = 8f;
        if (replaying)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, orbitYaw * MathUtil.Deg2Rad);
            wantOffset = Vector3.Transform(FlightOffset * 1.2f, turn);
            wantAim = Vector3.Transform(wantAim, turn);
            rate = 5f;
        }
        else if (animator is not null && animator.GetBool("Outro"))
        {
            if (_shot < 0) _shot = ClearShot(d, Math.Abs(animator.GetInteger("OutroRandom")));
            wantOffset = OutroOffsets[_shot];
            wantAim = new Vector3(0, 0.3f, 0);
            rate = 4f;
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
        _offset = Orbit(_offset, wantOffset, t);
        _aim = Vector3.Lerp(_aim, wantAim, t);
        // sideways and up-down bounces are eased, but only by a little
        float f = 1f - MathF.Exp(-12f * dt);
        _follow = new Vector3(_follow.X + (d.X - _follow.X) * f, _follow.Y + (d.Y - _follow.Y) * f, d.Z);
        var lag = _follow - d;
        if (lag.LengthSquared() > MaxLag * MaxLag) _follow = d + Vector3.Normalize(lag) * MaxLag;

        var pos = _follow + _offset;
        pos.Y = MathF.Max(pos.Y, groundLevel + MinHeight);
        // over the tumbling car or whatever else stands between, at the same distance: up quickly, down again gently
        float need = NeedToSee(d, pos);
        _lift += (need - _lift) * (1f - MathF.Exp(-(need > _lift ? 30f : 2f) * dt));
        pos = Swung(d, pos, _lift);
        // swung up, it looks further ahead, so the horizon stays in the top of the picture and the dummy drops lower in it
        var look = _follow + _aim + new Vector3(0f, 0f, SwingLookAhead * MathUtil.Clamp01(_lift / (Swings.Length - 1)));
        _pos = pos; _look = look; _snapped = true;
        Transform.Position = pos;
        Transform.Rotation = KeepInFrame(look - pos, d - pos);
    }

    /// <summary>
    /// Part way from one offset round the dummy to another, turning about it at an eased distance and height, so a
    /// move from behind it to in front of it goes round the dummy, never over its head looking straight down.
    /// </summary>
    public static Vector3 Orbit(Vector3 from, Vector3 to, float t)
    {
        float r0 = MathF.Sqrt(from.X * from.X + from.Z * from.Z), r1 = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (r0 < 1e-3f || r1 < 1e-3f) return Vector3.Lerp(from, to, t);
        float a0 = MathF.Atan2(from.X, from.Z), a1 = MathF.Atan2(to.X, to.Z);
        float a = a0 + MathF.IEEERemainder(a1 - a0, 2f * MathF.PI) * t;
        float r = r0 + (r1 - r0) * t;
        return new Vector3(MathF.Sin(a) * r, from.Y + (to.Y - from.Y) * t, MathF.Cos(a) * r);
    }

    // ways round whatever hides the dummy, mildest first: swing up over it at the same distance, then come in a
    // little closer; never so high that the view looks straight down (degrees up, share of the distance kept)
    private static readonly Vector2[] Swings =
    {
        new(0f, 1f), new(6f, 1f), new(12f, 1f), new(18f, 1f), new(24f, 1f), new(30f, 1f), new(34f, 0.9f), new(38f, 0.8f),
    };
    // the lens the car's share is judged with: the main camera's, in the default portrait window
    private float FieldOfView => view?.FieldOfView ?? 60f;
    private const float Portrait = 540f / 960f;

    /// <summary>The steepest the swing takes the view: it still looks ahead over the dummy, never straight down on it.</summary>
    private const float MaxElevation = 42f * MathUtil.Deg2Rad;
    /// <summary>The most of the picture the tumbling car may fill before the flight view swings up over it.</summary>
    public const float MostCar = 0.22f;
    /// <summary>How much further ahead the view aims when swung all the way up, in metres.</summary>
    private const float SwingLookAhead = 10f;

    // the last look past what hides the dummy: a dummy at rest under a settled camera is looked past again only now
    // and then, since something moving into the line is all that could change the answer
    private Vector3 _seenDummy, _seenFrom;
    private float _seenNeed;
    private int _seenAge = int.MaxValue;
    private const float SeenMoved = 0.01f;
    private const int SeenEvery = 10;

    private float NeedToSee(Vector3 d, Vector3 pos)
    {
        if (_seenAge < SeenEvery && Vector3.DistanceSquared(d, _seenDummy) < SeenMoved * SeenMoved
            && Vector3.DistanceSquared(pos, _seenFrom) < SeenMoved * SeenMoved)
        {
            _seenAge++;
            return _seenNeed;
        }
        _seenDummy = d; _seenFrom = pos; _seenAge = 0;
        return _seenNeed = SwingToSee(d, pos);
    }

    /// <summary>How far along <see cref="Swings"/> the camera must go from <paramref name="pos"/> to see the dummy at <paramref name="d"/>.</summary>
    private float SwingToSee(Vector3 d, Vector3 pos)
    {
        // the first that sees the dummy past a car filling little of the picture; else the one seeing it past the least car
        int best = 0;
        float bestShare = float.PositiveInfinity;
        for (int i = 0; i < Swings.Length; i++)
        {
            var at = Swung(d, pos, i);
            if (!SightLine.Clear(d, at, car)) continue;
            float share = car is null ? 0f : SightLine.CarShare(at, d, car, FieldOfView, Portrait);
            if (share <= MostCar) return i;
            if (share < bestShare - 0.02f) { best = i; bestShare = share; }
        }
        return float.IsPositiveInfinity(bestShare) ? Swings.Length - 1 : best;
    }

    /// <summary>The camera moved round the dummy by <paramref name="step"/> (a place along <see cref="Swings"/>, between its rows too), never steeper than <see cref="MaxElevation"/>.</summary>
    private static Vector3 Swung(Vector3 d, Vector3 pos, float step)
    {
        if (step <= 0f) return pos;
        int i = Math.Min((int)step, Swings.Length - 2);
        var sw = Vector2.Lerp(Swings[i], Swings[i + 1], MathUtil.Clamp01(step - i));
        var o = pos - d;
        float flat = MathF.Sqrt(o.X * o.X + o.Z * o.Z), len = o.Length() * sw.Y;
        if (flat < 1e-3f) return pos;
        float up = MathF.Min(MathF.Atan2(o.Y, flat) + sw.X * MathUtil.Deg2Rad, MaxElevation);
        var across = new Vector3(o.X / flat, 0f, o.Z / flat);
        return d + across * (len * MathF.Cos(up)) + Vector3.UnitY * (len * MathF.Sin(up));
    }

    /// <summary>
    /// The stop shot for a drawn number: one of the shots on the side the camera already is (behind the dummy, or ahead
    /// of it when it flew back), so it settles there without swinging across the course; the next one round when a
    /// wall or a hull stands on that spot, and the far side only when every near one is blocked.
    /// </summary>
    private int ClearShot(Vector3 d, int drawn)
    {
        int half = OutroOffsets.Length / 2;
        int side = _offset.Z <= 0f ? 0 : half;
        for (int pass = 0; pass < 2; pass++, side = half - side)
            for (int i = 0; i < half; i++)
            {
                int k = side + (drawn + i) % half;
                var at = d + OutroOffsets[k];
                at.Y = MathF.Max(at.Y, groundLevel + MinHeight);
                if (SightLine.Clear(d, at, car)) return k;
            }
        return (_offset.Z <= 0f ? 0 : half) + drawn % half;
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
