using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Keeps an object active exactly while the run is in one state.</summary>
public sealed class TurnOnBasedOnState : Component
{
    public gameState stateToTurnOn;
    public GameObject? objectToTurnOn;
    private bool _subscribed;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        gm.gameStateChanged += HandleStateChanged;
        _subscribed = true;
        HandleStateChanged(gm.gameState);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && GameManager.Instance is { } gm) gm.gameStateChanged -= HandleStateChanged;
    }

    private void HandleStateChanged(gameState state) => objectToTurnOn?.SetActive(state == stateToTurnOn);
}
