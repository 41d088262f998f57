using System.Collections;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Sequences;

/// <summary>A running timed sequence. Yielding one from another sequence waits for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal bool ConditionWanted;
    internal Coroutine? Awaited;
    internal long ResumeFrame;

    internal Coroutine(Component? owner) => Owner = owner;

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Fixed, Condition, Other }
