using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>
/// The main camera's rig: an intro sweep ("IntroCam"), the chase view behind the car, the flight view that
/// follows the dummy, and the outro shots chosen by "OutroRandom" when "Outro" is set.
/// </summary>
public sealed class CameraRig : Component
{
    public Transform? car, dummy;
    public Animator? animator;
    public float introSeconds = 1.6f;
    public float follow = 4f;

    public static readonly Vector3 ChaseOffset = new(0, 4.2f, -9.5f);
    public static readonly Vector3 FlightOffset = new(5.5f, 4.5f, -6.5f);
    private static readonly Vector3[] OutroOffsets =
    {
        new(9f, 3f, 2f), new(-9f, 4f, -2f), new(0f, 12f, -6f), new(5f, 1.2f, 7f), new(-4f, 2f, 8f), new(0f, 6f, 12f),
    };

    private Vector3 _pos, _look;
    private float _introT;
    private bool _snapped;
    private GameManager? _gm;

    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is not null) _gm.Restart += HandleRestart;
        _introT = 0f;
        animator?.SetBool("IntroEnter", true);
        if (animator is not null) animator.CurrentState = "IntroCam";
    }

    protected override void OnDestroy()
    {
        if (_gm is not null) _gm.Restart -= HandleRestart;
    }

    private void HandleRestart() => _snapped = false;

    protected override void LateUpdate()
    {
        var state = _gm?.gameState ?? gameState.inMenu;
        var carPos = car?.Position ?? Vector3.Zero;
        var carFwd = car?.Forward ?? Vector3.UnitZ;
        Vector3 wantPos, wantLook;
        float rate = follow;

        if (animator is not null && animator.CurrentState == "IntroCam")
        {
            _introT += Time.UnscaledDeltaTime;
            float k = MathUtil.Clamp01(_introT / introSeconds);
            float e = 1f - (1f - k) * (1f - k) * (1f - k);
            var from = carPos + new Vector3(14f, 9f, 16f);
            var to = carPos + ChaseOffset;
            wantPos = Vector3.Lerp(from, to, e);
            wantLook = carPos + new Vector3(0, 1f, 6f);
            rate = 1000f;
            if (k >= 1f) { animator.CurrentState = "Idle"; animator.SetBool("IntroEnter", false); }
        }
        else if (state is gameState.flying or gameState.dollStopped && dummy is not null)
        {
            var d = dummy.Position;
            if (animator is not null && animator.GetBool("Outro"))
            {
                int shot = animator.GetInteger("OutroRandom") % OutroOffsets.Length;
                wantPos = d + OutroOffsets[shot];
                rate = 2f;
            }
            else
            {
                wantPos = new Vector3(d.X * 0.6f, MathF.Max(d.Y, 0.5f), d.Z) + FlightOffset;
                rate = 7f;
            }
            wantLook = d + new Vector3(0, 0.5f, 2f);
        }
        else
        {
            var flatFwd = Vector3.Normalize(new Vector3(carFwd.X * 0.3f, 0, MathF.Max(0.3f, carFwd.Z)));
            wantPos = carPos - flatFwd * -ChaseOffset.Z + new Vector3(0, ChaseOffset.Y, 0);
            wantLook = carPos + new Vector3(0, 1.2f, 0) + flatFwd * 8f;
        }

        if (!_snapped) { _pos = wantPos; _look = wantLook; _snapped = true; }
        float t = 1f - MathF.Exp(-rate * Time.UnscaledDeltaTime);
        _pos = Vector3.Lerp(_pos, wantPos, t);
        _look = Vector3.Lerp(_look, wantLook, t);
        Transform.Position = _pos;
        Transform.Rotation = MathUtil.LookRotation(_look - _pos, Vector3.UnitY);
    }
}
