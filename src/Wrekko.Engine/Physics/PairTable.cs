using System.Reflection;
using Jitter2;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.Physics;

/// <summary>
/// Sizes Jitter's table of potential pairs for this game. The library starts it at 16 384 slots and walks every slot
/// on every step, a fixed cost even in an empty world, while a run here holds at most a few hundred pairs. The table
/// still grows by itself past half full.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots the table starts with (a power of two).</summary>
    public const int Slots = 1024;

    /// <summary>Gives a new world's empty table <see cref="Slots"/> slots; a library that differs keeps its own size.</summary>
    public static void Shrink(World world)
    {
        var pairsField = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
        var slotsField = pairsField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        var set = pairsField?.GetValue(world.DynamicTree);
        var slotType = slotsField?.FieldType.GetElementType();
        if (set is null || slotType is null || world.DynamicTree.HashSetInfo.Count != 0)
        {
            Log.Warning("Physics: the pair table could not be sized; the library's default is kept.");
            return;
        }
        slotsField!.SetValue(set, Array.CreateInstance(slotType, Slots));
    }

    /// <summary>Slots in the world's table now.</summary>
    public static int SizeOf(World world) => world.DynamicTree.HashSetInfo.TotalSize;
}
