using System.Reflection;
using HarmonyLib;

namespace Wrekko.Engine.Physics;

/// <summary>
/// Makes Jitter meet its body pairs in the same order in every process. Its pair set places a pair by
/// <see cref="HashCode.Combine{T1,T2}"/>, whose seed is random per process, so contacts were created and solved
/// in a different order each time and one seed gave slightly different runs. The pair's hash is replaced at
/// run time by a fixed mix of the pair's 64-bit id; it must be installed before Jitter first hashes a pair.
/// </summary>
public static class PairOrder
{
    private static readonly Lock Gate = new();
    private static bool _installed;
    private static Task? _early;

    /// <summary>True once the fixed pair hash is in place.</summary>
    public static bool Installed => Volatile.Read(ref _installed);

    /// <summary>The hash a pair of body ids gets: the same in every process.</summary>
    public static int Hash(long id)
    {
        // Fibonacci hashing: the high half of the product is well mixed, and the set masks the low bits of it
        ulong x = unchecked((ulong)id * 0x9E3779B97F4A7C15UL);
        return unchecked((int)(x >> 32) ^ (int)x);
    }

    /// <summary>
    /// Starts installing the hash on another thread: patching costs a good part of the start-up, and the game has
    /// its command line to read and its store to open before the first physics world wants it.
    /// </summary>
    public static void BeginInstall()
    {
        if (Installed) return;
        lock (Gate) _early ??= Task.Run(InstallNow);
    }

    /// <summary>Installs the fixed pair hash once (waiting for one begun early); later calls do nothing.</summary>
    public static void Install()
    {
        if (Installed) return;
        Task? early;
        lock (Gate) early = _early;
        // a failure there is reported here, where a world needs the hash
        if (early is not null) early.GetAwaiter().GetResult();
        else InstallNow();
    }

    private static void InstallNow()
    {
        if (Installed) return;
        lock (Gate)
        {
            if (_installed) return;
            var pair = typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.PairHashSet+Pair", throwOnError: false)
                ?.GetMethod("GetHash", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (pair is null || pair.ReturnType != typeof(int))
                throw new InvalidOperationException("the physics library's pair hash was not found; replays would differ between processes");
            new Harmony("wrekko.pair-order").Patch(pair, prefix: new HarmonyMethod(typeof(PairOrder), nameof(Prefix)));
            Volatile.Write(ref _installed, true);
        }
    }

    // Harmony hands the pair's id field in by name.
    private static bool Prefix(long ___ID, ref int __result)
    {
        __result = Hash(___ID);
        return false;
    }
}
