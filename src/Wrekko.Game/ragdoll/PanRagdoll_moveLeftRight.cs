/*
 * Steers a carrier transform sideways during flight, driven by session events and the fixed
 * update. Start records the carrier's parent and local pose, which a restart puts back. The
 * driving state reads the remote flag, the flying state turns that answer into permission to steer
 * and detaches the carrier, and FixedUpdate then moves it by the joystick. The speed buttons
 * change the step and refresh the label.
 */
using System.Globalization;
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Elements;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Ragdoll;

/// <summary>
/// In-air steering: when remote configuration allows it for the run, the joystick moves the flying dummy's
/// carrier sideways, within a limit on world x.
/// </summary>
public sealed class PanRagdoll_moveLeftRight : Component
{
    public const string RemoteKey = "USE_STEERING_IN_AIR";
    public const float MinSpeed = 2f, MaxSpeed = 15f, SpeedStep = 0.2f;

    public Transform? ragdoll_ParentToMove;
    public float steeringValue;
    public Vector3 startingPosition;
    public Transform? parentTrans;
    public float maxRagdollOffsetOnXAxis = 4f;
    public bool useJoystick = true;
    public bool canSteerInAir;
    public float speed = 5f;
    public Text? panText;
    public GameObject? steeringHint;
    public bool canEvenUseIt;

    private Quaternion _startingRotation = Quaternion.Identity;
    private SessionLink _session;

    protected override void Start()
    {
        if (ragdoll_ParentToMove is not null)
        {
            parentTrans = ragdoll_ParentToMove.Parent;
            startingPosition = ragdoll_ParentToMove.LocalPosition;
            _startingRotation = ragdoll_ParentToMove.LocalRotation;
        }
        RefreshText();
        _session.Attach(HandleRestart, HandleStateChanged);
        // a language chosen in the settings reaches the label before the next flight
        _language = Localization.Changes;
        _language.Changed += RefreshText;
    }

    /// <summary>
    /// Holds the channel subscribed to in Start, so OnDestroy removes the handler from that same
    /// object.
    /// </summary>
    private LanguageChannel? _language;

    protected override void OnDestroy()
    {
        _session.Detach();
        if (_language is not null) _language.Changed -= RefreshText;
        _language = null;
    }

    public void HandleStateChanged(gameState state)
    {
        if (state == gameState.flying)
        {
            if (canEvenUseIt)
            {
                canSteerInAir = true;
                steeringHint?.SetActive(true);
            }
            // Detaches on every flight, even when steering is not allowed.
            ragdoll_ParentToMove?.SetParent(null, true);
            return;
        }
        steeringHint?.SetActive(false);
        // Read on entering driving and kept for the flight that follows; any other state except
        // flying clears it, so flying must come directly after driving.
        canEvenUseIt = state == gameState.driving && RemoteValues.FlagTrue(RemoteKey);
        canSteerInAir = false;
    }

    public void HandleRestart()
    {
        if (ragdoll_ParentToMove is null) return;
        // The parent comes first because the recorded position and rotation are local to it.
        ragdoll_ParentToMove.SetParent(parentTrans, false);
        ragdoll_ParentToMove.LocalPosition = startingPosition;
        // the carrier went to the scene root turned with the car; back in the seat it sits straight again
        ragdoll_ParentToMove.LocalRotation = _startingRotation;
    }

    protected override void FixedUpdate()
    {
        if (!canSteerInAir || !useJoystick || ragdoll_ParentToMove is null) return;
        float h = JoystickInput.GetAxis("Horizontal");
        steeringValue = h;
        var t = ragdoll_ParentToMove;
        float step = speed * ElementPerks.Factor(ElementPerk.steeringInAir) * Time.DeltaTime;
        // The limit is tested before the step, so the carrier can pass it by up to one step: with
        // a step of 0.1 along world x, 3.95 becomes 4.05, and then only steering back works.
        // Beyond the 0.1 dead zone the stick's strength does not change the step.
        if (h > 0.1f && t.Position.X < maxRagdollOffsetOnXAxis) t.Position += t.Right * step;
        else if (h < -0.1f && t.Position.X > -maxRagdollOffsetOnXAxis) t.Position -= t.Right * step;
    }

    public void IncreaseSpeed()
    {
        // Clamped at the top: 14.9 becomes 15, not 15.1.
        speed = MathF.Min(speed + SpeedStep, MaxSpeed);
        RefreshText();
    }

    public void DecreaseSpeed()
    {
        speed = MathF.Max(speed - SpeedStep, MinSpeed);
        RefreshText();
    }

    private void RefreshText()
    {
        if (panText is not null) panText.Value = PanLabel(speed);
    }

    /// <summary>"Pan speed 6.0" in the active language.</summary>
    public static string PanLabel(float speed) => Localization.Format("pan_speed", speed.ToString("0.0", CultureInfo.InvariantCulture));
}
