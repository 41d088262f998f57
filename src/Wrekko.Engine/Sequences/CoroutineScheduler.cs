using System.Collections;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Sequences;

/// <summary>Runs timed sequences: resumes each at the point of the frame its wait names.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _frame = new(64), _endOfFrame = new(16), _fixed = new(16);
    private readonly List<Coroutine> _swap = new(64);

    internal CoroutineScheduler(GameEngine engine)
    {
        _engine = engine;
        // a flight's bonuses can run a dozen delayed calls at once: the spares exist from the start, so a busier
        // moment than any before it takes one instead of making one mid-run
        for (int i = 0; i < SparesAtStart; i++) _spare.Push(new Coroutine(null) { Reusable = true, Call = new DelayedCall(), IsRunning = false });
    }

    /// <summary>Reusable sequences made with the scheduler.</summary>
    internal const int SparesAtStart = 32;

    internal static CoroutineScheduler Current => GameEngine.Current?.Coroutines ?? throw new InvalidOperationException("No engine is running.");

    public int RunningCount => _frame.Count + _endOfFrame.Count + _fixed.Count;

    /// <summary>Sequences started so far.</summary>
    public long Started { get; private set; }

    public Coroutine Start(Component? owner, IEnumerator routine)
    {
        Started++;
        var co = new Coroutine(owner);
        if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning($"Sequence not started: {owner} is inactive.");
            co.IsRunning = false;
            return co;
        }
        co.Push(routine);
        Advance(co);
        return co;
    }

    // reusable sequences done with, kept for the next start
    private readonly Stack<Coroutine> _spare = new(2 * SparesAtStart);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="Start"/> does, in a sequence taken back when it ends: nothing is
    /// allocated when the routine itself is one the caller keeps (and restarts only once the handle says it ended).
    /// </summary>
    public SequenceHandle StartReusable(Component? owner, IEnumerator routine) => Run(TakeSpare(owner), routine);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/>, resumed exactly where a sequence waiting that
    /// long would be, without allocating (hand it a delegate made once).
    /// </summary>
    public SequenceHandle StartDelayedCall(Component? owner, float seconds, Action action, bool realtime = false)
    {
        var co = TakeSpare(owner);
        co.Call!.Set(seconds, action, realtime);
        return Run(co, co.Call);
    }

    private Coroutine TakeSpare(Component? owner)
    {
        if (!_spare.TryPop(out var co)) co = new Coroutine(owner) { Reusable = true, Call = new DelayedCall() };
        co.Rebind(owner);
        return co;
    }

    private SequenceHandle Run(Coroutine co, IEnumerator routine)
    {
        var handle = new SequenceHandle(co, co.Generation);
        Started++;
        if (co.Owner is { } owner && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning($"Sequence not started: {owner} is inactive.");
            co.IsRunning = false;
            Release(co);
            return handle;
        }
        co.Push(routine);
        Advance(co);
        if (!co.IsRunning) Release(co);
        return handle;
    }

    public void Stop(SequenceHandle handle)
    {
        if (handle.IsRunning) handle.Sequence.IsRunning = false;
    }

    /// <summary>Takes back a reusable sequence that ended; it is in no list by now.</summary>
    private void Release(Coroutine co)
    {
        if (!co.Reusable) return;
        co.Call?.Clear();
        co.Generation++;
        co.Rebind(null);
        co.IsRunning = false;
        _spare.Push(co);
    }

    public void Stop(Coroutine co) => co.IsRunning = false;

    public void StopAll(Component owner)
    {
        // _swap holds the waiters of the pass under way: one stopped from inside that pass must not resume
        Mark(_frame, owner); Mark(_endOfFrame, owner); Mark(_fixed, owner); Mark(_swap, owner);
    }

    private static void Mark(List<Coroutine> list, Component owner)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Owner == owner) list[i].IsRunning = false;
    }

    /// <summary>Steps the sequence until it waits or ends, and files it under its wait.</summary>
    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportException(co.Owner, e);
                co.IsRunning = false;
                return;
            }
            if (!co.IsRunning) return; // stopped from inside
            if (!moved)
            {
                if (!co.Pop()) { co.IsRunning = false; return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    Park(co, WaitKind.NextFrame); return;
                case WaitForSeconds w:
                    co.WaitUntilTime = _engine.Time.ScaledTime + w.Seconds; Park(co, WaitKind.Scaled); return;
                case WaitForSecondsRealtime r:
                    co.WaitUntilTime = _engine.Time.UnscaledTime + r.Seconds; Park(co, WaitKind.Real); return;
                case WaitForEndOfFrame:
                    _endOfFrame.Add(co); co.Kind = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate:
                    _fixed.Add(co); co.Kind = WaitKind.Fixed; return;
                case WaitUntil u:
                    co.Condition = u.Condition; co.ConditionWanted = true; Park(co, WaitKind.Condition); return;
                case WaitWhile ww:
                    co.Condition = ww.Condition; co.ConditionWanted = false; Park(co, WaitKind.Condition); return;
                case Coroutine other:
                    co.Awaited = other; Park(co, WaitKind.Other); return;
                case IEnumerator nested:
                    co.Push(nested); continue;
                default:
                    Park(co, WaitKind.NextFrame); return;
            }
        }
    }

    private void Park(Coroutine co, WaitKind kind)
    {
        co.Kind = kind;
        // between frames the next frame is the one FrameCount already names
        co.ResumeFrame = _engine.Time.FrameCount + (_engine.Time.InFrame ? 1 : 0);
        _frame.Add(co);
    }

    private bool Ready(Coroutine co)
    {
        var t = _engine.Time;
        if (t.FrameCount < co.ResumeFrame) return false; // never resumes in the frame it waited in
        switch (co.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Scaled: return t.ScaledTime >= co.WaitUntilTime - 1e-7;
            case WaitKind.Real: return t.UnscaledTime >= co.WaitUntilTime - 1e-7;
            case WaitKind.Other: return co.Awaited is null || !co.Awaited.IsRunning;
            case WaitKind.Condition:
                try { return co.Condition!() == co.ConditionWanted; }
                catch (Exception e) { _engine.ReportException(co.Owner, e); co.IsRunning = false; return false; }
            default: return true;
        }
    }

    /// <summary>Resumes sequences waiting on frames, times and conditions (after the frame's updates).</summary>
    internal void RunFrame() => RunList(_frame, check: true);
    internal void RunFixed() => RunList(_fixed, check: false);
    internal void RunEndOfFrame() => RunList(_endOfFrame, check: false);

    private void RunList(List<Coroutine> list, bool check)
    {
        if (list.Count == 0) return;
        // take the current waiters; whatever they park goes into the fresh list for a later pass
        _swap.Clear();
        _swap.AddRange(list);
        list.Clear();
        for (int i = 0; i < _swap.Count; i++)
        {
            var co = _swap[i];
            if (!co.IsRunning) { Release(co); continue; }
            if (check && !Ready(co)) { if (co.IsRunning) list.Add(co); else Release(co); continue; }
            co.Awaited = null; co.Condition = null;
            Advance(co);
            if (!co.IsRunning) Release(co);
        }
        _swap.Clear();
    }

    internal void Clear()
    {
        foreach (var c in _frame) c.IsRunning = false;
        foreach (var c in _endOfFrame) c.IsRunning = false;
        foreach (var c in _fixed) c.IsRunning = false;
        _frame.Clear(); _endOfFrame.Clear(); _fixed.Clear();
    }
}
