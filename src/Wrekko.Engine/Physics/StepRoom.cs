using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Physics;

/// <summary>
/// Gives the collections Jitter fills during a step room up front: its table of contacts between bodies (kept in shards
/// that start empty), the contacts made and broken in a step, the bodies that moved in its tree, and its pool of contact
/// records (it makes a record whenever the pool is empty). Each starts small and grows as contacts pile up, so a crash
/// with more contacts than any before it allocated mid-flight.
/// </summary>
internal static class StepRoom
{
    /// <summary>Contacts each shard of the table takes before it grows (a run here holds at most a few hundred at once).</summary>
    public const int ContactsPerShard = 32;

    /// <summary>Contacts made, broken or reported in one step, and bodies moved in one step, before a list grows.</summary>
    public const int PerStep = 64;

    /// <summary>Contact records the pool holds from the start.</summary>
    public const int SpareContacts = 128;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>Sizes a new world's collections; a library that differs keeps its own size for any it does not have.</summary>
    public static void Presize(World world)
    {
        var shards = Shards(world);
        foreach (var d in shards ?? []) d.EnsureCapacity(ContactsPerShard);
        bool sized = shards is not null;
        sized &= GrowBag(Field(world, "deferredArbiters"));
        sized &= GrowBag(Field(world, "brokenArbiters"));
        sized &= GrowBag(Field(world.DynamicTree, "movedProxies"));
        if (Field(world, "dispatchArbiters") is List<Arbiter> dispatch) dispatch.Capacity = Math.Max(dispatch.Capacity, PerStep);
        else sized = false;
        if (Field(world, "arbiterPool") is Stack<Arbiter> pool)
        {
            // records come back to the pool as contacts break: room for them all
            pool.EnsureCapacity(2 * SpareContacts);
            while (pool.Count < SpareContacts) pool.Push(new Arbiter());
        }
        else sized = false;
        if (!sized) Log.Warning("Physics: some of the step's collections could not be sized; the library's defaults are kept for those.");
    }

    private static Dictionary<ArbiterKey, Arbiter>[]? Shards(World world)
    {
        var table = Field(world, "arbiters");
        return table?.GetType().GetField("dictionaries", Private)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
    }

    private static object? Field(object owner, string name) => owner.GetType().GetField(name, Private)?.GetValue(owner);

    private static bool GrowBag(object? bag)
    {
        var ensure = bag?.GetType().GetMethod("EnsureCapacity", Private, [typeof(int)]);
        if (ensure is null) return false;
        ensure.Invoke(bag, [PerStep]);
        return true;
    }
}
