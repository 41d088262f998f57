namespace Wrekko.Game.Session;

/// <summary>
/// A component's hold on the session's two run events: attached when the component starts, let go of when it is
/// destroyed, always on the session it attached to (a newer one may have loaded meanwhile).
/// </summary>
public struct SessionLink
{
    private GameManager? _gm;
    private Action? _restart;
    private Action<gameState>? _state;

    public readonly GameManager? Session => _gm;

    /// <summary>Follows the current session; false when there is none.</summary>
    public bool Attach(Action? restart, Action<gameState>? stateChanged) => Attach(GameManager.Instance, restart, stateChanged);

    /// <summary>Follows the session the builder handed over; false when there is none.</summary>
    public bool Attach(GameManager? session, Action? restart, Action<gameState>? stateChanged)
    {
        Detach();
        _gm = session;
        if (_gm is null) return false;
        _restart = restart;
        _state = stateChanged;
        if (restart is not null) _gm.Restart += restart;
        if (stateChanged is not null) _gm.gameStateChanged += stateChanged;
        return true;
    }

    public void Detach()
    {
        if (_gm is null) return;
        if (_restart is not null) _gm.Restart -= _restart;
        if (_state is not null) _gm.gameStateChanged -= _state;
        _gm = null;
        _restart = null;
        _state = null;
    }
}
