namespace Wrekko.Engine.Sequences;

/// <summary>
/// Names one use of a reusable sequence: once that use ends, the sequence may serve another start, and this handle
/// then reads as ended and stops nothing.
/// </summary>
public readonly struct SequenceHandle
{
    internal SequenceHandle(Coroutine sequence, int generation)
    {
        Sequence = sequence;
        _generation = generation;
    }

    internal Coroutine Sequence { get; }
    private readonly int _generation;

    /// <summary>True while the use this handle names is still running.</summary>
    public bool IsRunning => Sequence is { IsRunning: true } s && s.Generation == _generation;
}
