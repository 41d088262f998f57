using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Keeps an object active exactly while the run is in one state.</summary>
public sealed class TurnOnBasedOnState : Component
{
    public gameState stateToTurnOn;
    public GameObject? objectToTurnOn;
    private GameManager? _gm;

    protected override void Start()
    {
        _gm = GameManager.Instance;
        if (_gm is null) return;
        _gm.gameStateChanged += HandleStateChanged;
        HandleStateChanged(_gm.gameState);
    }

    protected override void OnDestroy()
    {
        if (_gm is not null) _gm.gameStateChanged -= HandleStateChanged;
    }

    private void HandleStateChanged(gameState state) => objectToTurnOn?.SetActive(state == stateToTurnOn);
}
