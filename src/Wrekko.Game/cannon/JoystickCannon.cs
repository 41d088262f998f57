/*
 * Turns a press on the pad into a direction that is read through Value. The press sets
 * joystickHeld and stores its starting point, Update then feeds the pointer position to OnDrag
 * while the stick is held, and the release zeroes the value again. Local converts pointer
 * positions into offsets from the stick's centre. Awake has to run before any drag, because OnDrag
 * relies on the radius values worked out there.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The cannon's own on-screen stick: a press on its pad holds it, dragging moves the thumb up to the radius, and
/// the thumb's offset over the radius is the value the cannon turns by. It holds nothing before the cannon's
/// first state change.
/// </summary>
public sealed class JoystickCannon : Component
{
    public static JoystickCannon? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<JoystickCannon?> InstanceLocal = new();

    public RectTransform? joystickTR;
    public Image? background;
    public JoystickCannonAxes movementAxes = JoystickCannonAxes.XandY;
    public float valueMultiplier = 1f;
    public Image? thumb;
    public RectTransform? thumbTR;
    public float movementAreaRadius = 75f;
    public bool canFollowPointer;
    public bool joystickHeld;
    public Vector2 pointerInitialPos;
    public float _1OverMovementAreaRadius, movementAreaRadiusSqr;
    public Vector2 joystickInitialPos;
    public float opacity = 1f;
    public Vector2 m_value;
    public bool canTurn;
    public bool hintTurnedOff;
    /// <summary>The pad that takes the press (the stick's own rectangle unless set).</summary>
    public Button? pad;

    private CannonManager? _manager;

    public Vector2 Value => m_value;

    protected override void Awake()
    {
        instance = this;
        canTurn = false;
        joystickTR ??= GetComponent<RectTransform>();
        // The background stays out of raycasts so that it does not catch presses itself.
        if (background is not null) background.RaycastTarget = false;
        // OnDrag uses these two derived values for its limit and scale, so code that changes
        // movementAreaRadius later must recompute both. A radius of 75 gives 1/75 and 5625.
        _1OverMovementAreaRadius = 1f / movementAreaRadius;
        movementAreaRadiusSqr = movementAreaRadius * movementAreaRadius;
        if (joystickTR is not null) joystickInitialPos = joystickTR.AnchoredPosition;
        if (thumbTR is not null) thumbTR.AnchoredPosition = Vector2.Zero;
    }

    protected override void Start()
    {
        _manager = CannonManager.Instance;
        if (_manager is not null) _manager.CannonStateChanged += HandleStateChanged;
        if (pad is not null)
        {
            pad.OnPointerDown += OnPointerDown;
            pad.OnPointerUp += OnPointerUp;
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is not null) _manager.CannonStateChanged -= HandleStateChanged;
        if (pad is not null)
        {
            pad.OnPointerDown -= OnPointerDown;
            pad.OnPointerUp -= OnPointerUp;
        }
        if (instance == this) instance = null;
    }

    public void HandleStateChanged(CannonState state)
    {
        // The state itself is not looked at: the first change of any kind unlocks the stick, and
        // nothing in this class locks it again.
        canTurn = true;
        hintTurnedOff = false;
    }

    public void SetJoystickHeldToFalse() => joystickHeld = false;

    protected override void Update()
    {
        // The pad reports only the press and the release, so the pointer position is polled here
        // in between.
        if (joystickHeld && UIEventSystem.Current is { } es) OnDrag(es.PointerCanvasPosition);
    }

    /// <summary>
    /// A stick disabled in mid-press is released here, otherwise it would keep its last value and
    /// the moving sound would go on.
    /// </summary>
    protected override void OnDisable() => OnPointerUp();

    private Vector2 Local(Vector2 canvasPoint) =>
        joystickTR is null ? canvasPoint : canvasPoint - UILayout.GetRect(joystickTR).Center;

    private void OnPointerDown()
    {
        // The sound comes before the canTurn check, so a press on a locked stick is heard too.
        if (CannonSoundManager.instance is { } s) s.PlaySound(s.cannonmove);
        if (!canTurn) return;
        joystickHeld = true;
        // Drags are measured from the pressed point, so a press away from the centre starts at
        // zero instead of making the thumb jump.
        pointerInitialPos = UIEventSystem.Current is { } es ? Local(es.PointerCanvasPosition) : Vector2.Zero;
    }

    /// <summary>A drag to <paramref name="canvasPoint"/> (canvas units).</summary>
    public void OnDrag(Vector2 canvasPoint)
    {
        if (!joystickHeld) return;
        var d = Local(canvasPoint) - pointerInitialPos;
        // The unused axis is dropped before the length check, which leaves the whole radius to the
        // other one.
        if (movementAxes == JoystickCannonAxes.X) d.Y = 0f;
        else if (movementAxes == JoystickCannonAxes.Y) d.X = 0f;
        if (d.LengthSquared() > movementAreaRadiusSqr)
        {
            // With radius 75, a drag of (90, 120) is 150 long and is cut to (45, 60), which gives
            // a value of (0.6, 0.8) at multiplier 1. If the stick may follow the pointer, its base
            // moves by the excess, here (45, 60).
            var clamped = Vector2.Normalize(d) * movementAreaRadius;
            if (canFollowPointer && joystickTR is not null) joystickTR.AnchoredPosition += d - clamped;
            d = clamped;
        }
        m_value = d * _1OverMovementAreaRadius * valueMultiplier;
        if (thumbTR is not null) thumbTR.AnchoredPosition = d;
    }

    private void OnPointerUp()
    {
        if (CannonSoundManager.instance is { } s) s.StopSound(s.cannonmove);
        joystickHeld = false;
        m_value = Vector2.Zero;
        if (thumbTR is not null) thumbTR.AnchoredPosition = Vector2.Zero;
        // A stick that followed the pointer goes back to the place stored in Awake.
        if (canFollowPointer && joystickTR is not null) joystickTR.AnchoredPosition = joystickInitialPos;
    }
}
