using System.Numerics;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// The order the settled opaque batches are drawn in: the nearest first, so the depth test turns away what lies behind
/// them before it is shaded (a processor-drawn GL pays for every shaded pixel), and the batches too large for a patch
/// (the ground, the sea bed) last, among themselves as they came, so where two of them meet in one plane the same one
/// shows as before.
/// </summary>
internal sealed class OpaqueOrder
{
    private (MeshBatch Batch, float Key, int Index)[] _items = new (MeshBatch, float, int)[64];
    private static readonly Comparison<(MeshBatch Batch, float Key, int Index)> ByKey = static (a, b) =>
        a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index);

    public int Count { get; private set; }
    public MeshBatch this[int i] => _items[i].Batch;

    public void Clear() => Count = 0;

    /// <param name="distance">How far the batch's bounds lie from the eye.</param>
    public void Add(MeshBatch batch, float distance)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        // every large batch after every patch, in the order given
        _items[Count] = (batch, batch.Big ? float.PositiveInfinity : distance, Count);
        Count++;
    }

    public void Sort() => _items.AsSpan(0, Count).Sort(ByKey);

    /// <summary>How far a point lies from a box (0 inside it).</summary>
    public static float Distance(Vector3 p, Vector3 min, Vector3 max) => Vector3.Distance(p, Vector3.Clamp(p, min, max));
}
