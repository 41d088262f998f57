using Wrekko.Engine.Core;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scoring;

/// <summary>Shows the live distance while the dummy flies and settles, and hides it for the rest of the run.</summary>
public sealed class DistanceReadoutToggle : Component
{
    public GameObject? readout;
    /// <summary>The session whose run states this follows, handed over by the builder.</summary>
    public GameManager? gameManager;
    private SessionLink _session;

    protected override void Start() => _session.Attach(gameManager, null, HandleStateChanged);

    protected override void OnDestroy() => _session.Detach();

    private void HandleStateChanged(gameState s) => readout?.SetActive(s is gameState.flying or gameState.dollStopped);
}
