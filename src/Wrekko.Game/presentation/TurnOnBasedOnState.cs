using Wrekko.Engine.Core;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>Keeps an object active exactly while the run is in one state.</summary>
public sealed class TurnOnBasedOnState : Component
{
    public gameState stateToTurnOn;
    public GameObject? objectToTurnOn;
    private SessionLink _session;

    protected override void Start()
    {
        if (_session.Attach(null, HandleStateChanged)) HandleStateChanged(_session.Session!.gameState);
    }

    protected override void OnDestroy() => _session.Detach();

    private void HandleStateChanged(gameState state) => objectToTurnOn?.SetActive(state == stateToTurnOn);
}
