using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Cannon;

/// <summary>
/// Turns the cannon by the input axes within its limits, only while it is being aimed. The limits are tested
/// before the step's turn, and the 4-degree margins let the cannon turn back from just past a limit.
/// </summary>
public sealed class CannonBehaviour : Component
{
    public const float DeadZone = 0.1f;
    private const float Margin = 4f;

    public float horizontalMax = 30f, verticalMax = 8f, horizontalMin = -30f, verticalMin = -25f;
    public Transform? cannonTransform;
    public float horizontalVal, verticalVal;
    public bool aiming;
    public float rotationSpeed = 40f;
    public Vector3 currentLocalEuler;

    private CannonManager? _manager;

    protected override void Start()
    {
        _manager = CannonManager.Instance;
        if (_manager is not null) _manager.CannonStateChanged += HandleCannonStateChanged;
    }

    protected override void OnDestroy()
    {
        if (_manager is not null) _manager.CannonStateChanged -= HandleCannonStateChanged;
    }

    public void HandleCannonStateChanged(CannonState state) => aiming = state == CannonState.aiming;

    /// <summary>The cannon's own stick and the keyboard, clamped to −1..1.</summary>
    public static float Axis(string axis)
    {
        var stick = JoystickCannon.instance is { IsActiveAndEnabled: true } j ? j.Value : Vector2.Zero;
        float keys = axis == JoystickInput.HorizontalAxis ? GameInput.State.KeyboardHorizontal : GameInput.State.KeyboardVertical;
        float v = (axis == JoystickInput.HorizontalAxis ? stick.X : stick.Y) + keys;
        return MathUtil.Clamp(v, -1f, 1f);
    }

    protected override void FixedUpdate()
    {
        if (!aiming) return;
        Aim(Axis(JoystickInput.HorizontalAxis), Axis(JoystickInput.VerticalAxis), Time.FixedDeltaTime);
    }

    /// <summary>One step of aiming with the axes <paramref name="h"/> and <paramref name="v"/>.</summary>
    public void Aim(float h, float v, float dt)
    {
        horizontalVal = h;
        verticalVal = v;
        currentLocalEuler = Transform.LocalEulerAngles;
        float y = currentLocalEuler.Y, x = currentLocalEuler.X;

        bool turn = false;
        if (h <= -DeadZone) turn = y >= horizontalMin + 360f || y <= horizontalMax + Margin;
        else if (h >= DeadZone) turn = y <= horizontalMax || (y <= 362f && y >= horizontalMin + 360f - Margin);

        bool tilt = false;
        if (v <= -DeadZone) tilt = x <= verticalMax || x >= verticalMin + 360f - Margin;
        else if (v >= DeadZone) tilt = x <= verticalMax + Margin || (x <= 362f && x >= verticalMin + 360f);

        var target = cannonTransform ?? Transform;
        if (!turn && !tilt) return;
        // yaw about the mount's up and pitch about the barrel's own left, so the barrel never rolls
        var e = target.LocalEulerAngles;
        float yaw = e.Y + (turn ? rotationSpeed * h * dt : 0f);
        float pitch = e.X - (tilt ? rotationSpeed * v * dt : 0f);
        target.LocalRotation = MathUtil.Euler(pitch, yaw, 0f);
    }
}
