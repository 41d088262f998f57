using System.Collections.Concurrent;

namespace Wrekko.Game;

/// <summary>
/// Work handed back from background threads, run on the main thread when the services' host component drains it
/// each frame. Background code only posts here; it never calls game code itself.
/// </summary>
public static class MainThreadQueue
{
    private static readonly ConcurrentQueue<Action> Pending = new();

    public static void Post(Action action) => Pending.Enqueue(action);

    public static int Count => Pending.Count;

    /// <summary>Runs what is queued now; allocates nothing when the queue is empty.</summary>
    public static void Drain()
    {
        // bounded so work posted while draining waits for the next frame
        for (int n = Pending.Count; n > 0 && Pending.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Wrekko.Engine.Log.Error($"Queued service work failed: {e}"); }
        }
    }

    internal static void Clear() => Pending.Clear();
}
