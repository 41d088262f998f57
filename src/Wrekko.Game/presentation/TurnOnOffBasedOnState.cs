/*
 * Start attaches to the session and, if that succeeds, applies the current state at once. Each
 * later state change first drops any pending show, then hides the objects or shows them, directly
 * or through a coroutine.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>Hides objects in two run states and shows them (optionally after a delay) in the others.</summary>
public sealed class TurnOnOffBasedOnState : Component
{
    public GameObject?[] objectsToTurnOn = Array.Empty<GameObject?>();
    public gameState stateToTurnOff;
    public gameState state2TotTurnOff;
    public float turnOnDelay;
    private SessionLink _session;
    private Coroutine? _delayed;

    protected override void Start()
    {
        if (_session.Attach(null, HandleStateChanged)) HandleStateChanged(_session.Session!.gameState);
    }

    protected override void OnDestroy() => _session.Detach();

    private void HandleStateChanged(gameState state)
    {
        // A show still waiting from the previous state would otherwise turn the objects on after a
        // hiding state had arrived.
        StopCoroutine(_delayed);
        _delayed = null;
        if (state == stateToTurnOff || state == state2TotTurnOff) { TurnONOff(false); return; }
        // A delay of 0.2 shows at once, 0.5 waits; while this object is inactive, a longer delay
        // schedules nothing.
        if (turnOnDelay <= 0.2f) TurnONOff(true);
        else if (GameObject.ActiveInHierarchy) _delayed = StartCoroutine(TurnOnLater());
    }

    private System.Collections.IEnumerator TurnOnLater()
    {
        yield return WaitForSeconds.Of(turnOnDelay);
        if (GameObject.ActiveInHierarchy) TurnONOff(true);
    }

    public void TurnONOff(bool on)
    {
        foreach (var o in objectsToTurnOn) o?.SetActive(on);
    }
}
