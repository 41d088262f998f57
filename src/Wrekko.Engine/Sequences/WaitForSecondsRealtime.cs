using System.Collections.Concurrent;

namespace Wrekko.Engine.Sequences;

/// <summary>Waits seconds of the engine's unscaled clock.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    // as with WaitForSeconds: the length is read when the sequence parks
    private static readonly ConcurrentDictionary<float, WaitForSecondsRealtime> Shared = new();
    private const int MaxShared = 16_384;

    /// <summary>A shared wait of this length.</summary>
    public static WaitForSecondsRealtime Of(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var w)) return w;
        w = new WaitForSecondsRealtime(seconds);
        if (Shared.Count < MaxShared && float.IsFinite(seconds)) Shared.TryAdd(seconds, w);
        return w;
    }
}
