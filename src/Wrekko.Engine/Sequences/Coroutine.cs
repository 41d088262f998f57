using System.Collections;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Sequences;

/// <summary>A running timed sequence. Yielding one from another sequence waits for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>The routine running now.</summary>
    internal IEnumerator? Top;
    // routines waiting for a nested one to finish; made only when one nests, so a plain sequence costs less to start
    private Stack<IEnumerator>? _outer;
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal bool ConditionWanted;
    internal Coroutine? Awaited;
    internal long ResumeFrame;

    internal Coroutine(Component? owner) => Owner = owner;

    /// <summary>True for a sequence the scheduler takes back when it ends; callers know it only by a <see cref="SequenceHandle"/>.</summary>
    internal bool Reusable;
    /// <summary>Counts the uses of a reusable sequence, so a handle to an earlier use stops nothing.</summary>
    internal int Generation;
    /// <summary>The "wait, then call" steps a reusable sequence keeps for delayed calls.</summary>
    internal DelayedCall? Call;

    /// <summary>Readies a kept sequence for its next use.</summary>
    internal void Rebind(Component? owner)
    {
        Owner = owner;
        IsRunning = true;
        Top = null;
        Condition = null;
        Awaited = null;
    }

    internal void Push(IEnumerator routine)
    {
        if (Top is not null) (_outer ??= new Stack<IEnumerator>(2)).Push(Top);
        Top = routine;
    }

    /// <summary>Drops the finished routine; false when it was the last.</summary>
    internal bool Pop()
    {
        if (_outer is { Count: > 0 }) { Top = _outer.Pop(); return true; }
        Top = null;
        return false;
    }

    public Component? Owner { get; private set; }
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Fixed, Condition, Other }
