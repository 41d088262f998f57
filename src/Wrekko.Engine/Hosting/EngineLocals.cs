namespace Wrekko.Engine.Hosting;

/// <summary>Values of <see cref="EngineLocal{T}"/> set on a thread with no engine, waiting for the next engine made on it.</summary>
internal static class EngineLocals
{
    [ThreadStatic] internal static Dictionary<object, object?>? Waiting;

    /// <summary>The waiting values, handed over once: a later engine on this thread starts from the defaults again.</summary>
    internal static Dictionary<object, object?> TakeWaiting()
    {
        var w = Waiting;
        Waiting = null;
        return w ?? new Dictionary<object, object?>();
    }
}
