using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>
/// Gates the on-screen joystick by the run: it takes touches while driving, and while flying when in-air
/// steering is allowed this run; its first touch after a state change dismisses the steering hint.
/// </summary>
public sealed class JoystickGate : Component
{
    public bool canTurn;
    /// <summary>Whether in-air steering is allowed in this run (the pan component answers).</summary>
    public Func<bool>? panRagdoll;
    public bool hintTurnedOff;
    private Joystick? _joystick;
    private SessionLink _session;
    private bool _wasHeld;

    protected override void Awake() => _joystick = GetComponent<Joystick>();

    protected override void Start()
    {
        _session.Attach(null, HandleStateChanged);
        HandleStateChanged(_session.Session?.gameState ?? gameState.inMenu);
    }

    protected override void OnDestroy() => _session.Detach();

    private void HandleStateChanged(gameState state)
    {
        hintTurnedOff = false;
        canTurn = state == gameState.driving || (state == gameState.flying && (panRagdoll?.Invoke() ?? false));
        if (_joystick is null) return;
        _joystick.Interactable = canTurn;
        if (!canTurn) _joystick.Release();
    }

    protected override void Update()
    {
        bool held = _joystick is { IsHeld: true };
        if (held && !_wasHeld && !hintTurnedOff)
        {
            hintTurnedOff = true;
            EndScreenSummary.instance?.TurnOffSterringHint();
        }
        _wasHeld = held;
    }

    /// <summary>The joystick no longer counts as held (the outro lets go of it).</summary>
    public void SetJoystickHeldToFalse() => _joystick?.Release();

}
