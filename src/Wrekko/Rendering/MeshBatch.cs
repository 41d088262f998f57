using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// Many primitives of one surface merged into indexed triangles in raylib's space (positions and a colour per
/// vertex), drawn with one call per part of at most 65 535 vertices (the index type's reach). The arrays only
/// grow, so refilling a batch every frame allocates nothing once warm.
/// </summary>
internal sealed class MeshBatch
{
    public const int MaxPartVertices = ushort.MaxValue;
    private readonly List<Part> _parts = [new Part()];
    private int _used = 1;

    public MeshBatch(string? texture, int layer, bool big)
    {
        Texture = texture;
        Layer = layer;
        Big = big;
    }

    /// <summary>One draw's worth: vertices, colours and triangle indices.</summary>
    public sealed class Part
    {
        private float[] _positions = new float[3 * 256];
        private byte[] _colors = new byte[4 * 256];
        private ushort[] _indices = new ushort[3 * 256];

        public int VertexCount { get; private set; }
        public int IndexCount { get; private set; }
        /// <summary>Bumped on every change of the contents, so the drawing side knows when to upload again.</summary>
        public int Revision { get; private set; }
        public ReadOnlySpan<float> Positions => _positions.AsSpan(0, VertexCount * 3);
        public ReadOnlySpan<byte> Colors => _colors.AsSpan(0, VertexCount * 4);
        public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

        public void Clear()
        {
            VertexCount = IndexCount = 0;
            Revision++;
        }

        public bool Fits(ShapeMesh shape) => VertexCount + shape.Vertices.Length <= MaxPartVertices;

        public void Add(ShapeMesh shape, in Matrix4x4 world, Raylib_cs.Color color, ref Vector3 min, ref Vector3 max)
        {
            var verts = shape.Vertices;
            var idx = shape.Indices;
            Grow(ref _positions, (VertexCount + verts.Length) * 3);
            Grow(ref _colors, (VertexCount + verts.Length) * 4);
            Grow(ref _indices, IndexCount + idx.Length);
            int v = VertexCount * 3, c = VertexCount * 4;
            for (int i = 0; i < verts.Length; i++)
            {
                var p = Vector3.Transform(verts[i], world);
                _positions[v++] = p.X; _positions[v++] = p.Y; _positions[v++] = p.Z;
                _colors[c++] = color.R; _colors[c++] = color.G; _colors[c++] = color.B; _colors[c++] = color.A;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            int baseVertex = VertexCount;
            for (int i = 0; i < idx.Length; i++) _indices[IndexCount + i] = (ushort)(baseVertex + idx[i]);
            VertexCount += verts.Length;
            IndexCount += idx.Length;
            Revision++;
        }

        private static void Grow<T>(ref T[] array, int needed)
        {
            if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    public string? Texture { get; }
    public int Layer { get; }
    /// <summary>Holds pieces too large to throw a shadow worth drawing (the ground, the sea).</summary>
    public bool Big { get; }
    public readonly List<MeshRenderer> Members = new();
    /// <summary>The parts in use; an empty batch has one empty part.</summary>
    public int PartCount => _used;
    public Part PartAt(int i) => _parts[i];
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public Vector3 Min { get; private set; } = new(float.PositiveInfinity);
    public Vector3 Max { get; private set; } = new(float.NegativeInfinity);
    /// <summary>The members changed and the triangles must be made again before the next draw.</summary>
    public bool Dirty { get; set; }
    /// <summary>
    /// The same members with round shapes of few segments, drawn instead once the batch is far enough for the
    /// difference to stay under a pixel; null when the batcher makes none or no member is round.
    /// </summary>
    public MeshBatch? Far { get; set; }
    /// <summary>The largest bounding radius of a round member (a box looks the same in both), 0 with none.</summary>
    public float RoundRadius { get; set; }

    public void Clear()
    {
        for (int i = 0; i < _used; i++) _parts[i].Clear();
        _used = 1;
        VertexCount = IndexCount = 0;
        Min = new Vector3(float.PositiveInfinity);
        Max = new Vector3(float.NegativeInfinity);
    }

    /// <summary>Appends a shape placed by a raylib-space world matrix, in a new part when the current one is full.</summary>
    public void Add(ShapeMesh shape, in Matrix4x4 world, Raylib_cs.Color color)
    {
        var part = _parts[_used - 1];
        if (!part.Fits(shape))
        {
            if (_used == _parts.Count) _parts.Add(new Part());
            part = _parts[_used++];
            part.Clear();
        }
        Vector3 min = Min, max = Max;
        part.Add(shape, world, color, ref min, ref max);
        Min = min; Max = max;
        VertexCount += shape.Vertices.Length;
        IndexCount += shape.Indices.Length;
    }
}
