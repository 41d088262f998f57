using System.Collections.Concurrent;

namespace Wrekko.Engine.Sequences;

/// <summary>Waits seconds of scaled time; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    // the scheduler reads the length when a sequence parks, so one wait of a length serves every sequence
    private static readonly ConcurrentDictionary<float, WaitForSeconds> Shared = new();
    private const int MaxShared = 16_384;

    /// <summary>A shared wait of this length: a sequence that waits in a loop allocates nothing.</summary>
    public static WaitForSeconds Of(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var w)) return w;
        w = new WaitForSeconds(seconds);
        // lengths read from settings (or a test trying many) could be many; past the bound each wait is its own
        if (Shared.Count < MaxShared && float.IsFinite(seconds)) Shared.TryAdd(seconds, w);
        return w;
    }
}
