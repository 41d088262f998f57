namespace Wrekko.Desktop;

/// <summary>
/// Turns the window's focus and minimised state into pause and resume. Losing focus counts only after the
/// window has had it once: some displays (a bare X server) never give focus, and the game should not start paused.
/// </summary>
public sealed class PauseTracker
{
    private bool _everFocused, _paused;

    /// <summary>True when the pause state changed; <paramref name="paused"/> is the new state.</summary>
    public bool Update(bool focused, bool minimized, out bool paused)
    {
        _everFocused |= focused;
        paused = minimized || (_everFocused && !focused);
        if (paused == _paused) return false;
        _paused = paused;
        return true;
    }
}
