/*
 * Hand-stepped iterator that yields one wait and then calls an action, so one kept object can
 * serve many delayed calls: Set arms it, MoveNext takes it from step 0 to 2, and Clear drops what
 * it holds.
 */
using System.Collections;

namespace Wrekko.Engine.Sequences;

/// <summary>The steps of "wait, then call", as a sequence the scheduler can take back and reuse.</summary>
internal sealed class DelayedCall : IEnumerator
{
    private YieldInstruction? _wait;
    private Action? _action;
    private int _step;

    public void Set(float seconds, Action action, bool realtime)
    {
        _wait = realtime ? WaitForSecondsRealtime.Of(seconds) : WaitForSeconds.Of(seconds);
        _action = action;
        _step = 0;
    }

    public void Clear()
    {
        _wait = null;
        _action = null;
        // Step 2 makes MoveNext return false without calling anything.
        _step = 2;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        if (_step == 0) { _step = 1; return true; }
        if (_step == 1)
        {
            _step = 2;
            var action = _action;
            // Dropped before the call, so a throwing action is not kept here.
            _action = null;
            action?.Invoke();
        }
        return false;
    }

    public void Reset() => _step = 0;
}
