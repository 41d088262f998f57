/*
 * Sets a group of objects from a remote flag while the total game count is at most 1, and switches
 * them off on restarts after that. ApplyFlag is reached either from the change to driving or from
 * a coroutine that a restart begins while the count is still zero.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Course;

/// <summary>A wall that stands on the player's first run when remote configuration asks for it.</summary>
public sealed class ABVariantWall : Component
{
    public GameObject[] objectsToTurnOff = Array.Empty<GameObject>();

    public const string ShowWallKey = "SHOW_WALL_ON_FIRST_LEVEL";

    private SessionLink _session;

    protected override void Start()
    {
        _session.Attach(HandleRestart, HandleStateChanged);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
    }

    private void HandleStateChanged(gameState s)
    {
        // The pattern also fails when there is no GameManager, so the objects are then left as
        // they are.
        if (s == gameState.driving && GameManager.Instance is { gamesCountTotal: <= 1 }) ApplyFlag();
    }

    private void ApplyFlag()
    {
        bool show = RemoteValues.FlagTrue(ShowWallKey);
        foreach (var o in objectsToTurnOff) o.SetActive(show);
    }

    private void HandleRestart()
    {
        if (GameManager.Instance is not { } gm) return;
        if (gm.gamesCountTotal <= 0) StartCoroutine(waitAndSet());
        else foreach (var o in objectsToTurnOff) o.SetActive(false);
    }

    private System.Collections.IEnumerator waitAndSet()
    {
        yield return WaitForSecondsRealtime.Of(1.5f);
        // The count may have risen during the wait, so it is checked again before the flag is
        // applied.
        if (GameManager.Instance is { gamesCountTotal: <= 1 }) ApplyFlag();
    }
}
