/*
 * Sends a stopped or failed run back to the menu by listening for two events and starting one
 * delayed coroutine, whose handle in _pending stops a second from starting while it runs.
 */
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Until the payout screen exists, a stopped run returns to the menu after a short look at the landing.</summary>
public sealed class RunEndStandIn : Component
{
    public float delay = 2.5f;
    private GameManager? _gm;
    private Coroutine? _pending;

    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is not null) _gm.gameStateChanged += HandleState;
        TriggerReset_Blocker.StartAreaFailed += HandleFailedStart;
    }

    protected override void OnDestroy()
    {
        if (_gm is not null) _gm.gameStateChanged -= HandleState;
        TriggerReset_Blocker.StartAreaFailed -= HandleFailedStart;
    }

    private void HandleFailedStart(bool failed)
    {
        if (!failed || _pending is { IsRunning: true }) return;
        _pending = StartCoroutine(BackToMenu(gameState.driving));
    }

    private void HandleState(gameState s)
    {
        if (s != gameState.dollStopped || _pending is { IsRunning: true }) return;
        _pending = StartCoroutine(BackToMenu(gameState.dollStopped));
    }

    /// <summary>
    /// The state is read again after the wait: if the run has moved on from the state that started
    /// the countdown, for instance by a restart within the 2.5 seconds, nothing happens.
    /// </summary>
    private System.Collections.IEnumerator BackToMenu(gameState from)
    {
        yield return new WaitForSeconds(delay);
        if (_gm is not null && _gm.gameState == from) _gm.OnRestart(true);
    }
}
