using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Desktop;

/// <summary>
/// Many primitives of one surface merged into one triangle list in raylib's space (positions and a colour per
/// vertex), drawn with one call. The arrays only grow, so refilling it every frame allocates nothing once warm.
/// </summary>
internal sealed class MeshBatch
{
    private float[] _positions = new float[3 * 1024];
    private byte[] _colors = new byte[4 * 1024];

    public MeshBatch(string? texture, int layer, bool big)
    {
        Texture = texture;
        Layer = layer;
        Big = big;
    }

    public string? Texture { get; }
    public int Layer { get; }
    /// <summary>Holds pieces too large to throw a shadow worth drawing (the ground, the sea).</summary>
    public bool Big { get; }
    public readonly List<MeshRenderer> Members = new();
    public ReadOnlySpan<float> Positions => _positions.AsSpan(0, VertexCount * 3);
    public ReadOnlySpan<byte> Colors => _colors.AsSpan(0, VertexCount * 4);
    public int VertexCount { get; private set; }
    public Vector3 Min { get; private set; } = new(float.PositiveInfinity);
    public Vector3 Max { get; private set; } = new(float.NegativeInfinity);
    /// <summary>Bumped on every change of the contents, so the drawing side knows when to upload again.</summary>
    public int Revision { get; private set; }
    /// <summary>The members changed and the triangles must be made again before the next draw.</summary>
    public bool Dirty { get; set; }

    public void Clear()
    {
        VertexCount = 0;
        Min = new Vector3(float.PositiveInfinity);
        Max = new Vector3(float.NegativeInfinity);
        Revision++;
    }

    /// <summary>Appends a shape's triangles (raylib local space) placed by a raylib-space world matrix.</summary>
    public void Add(ReadOnlySpan<Vector3> triangles, in Matrix4x4 world, Raylib_cs.Color color)
    {
        Grow(VertexCount + triangles.Length);
        int v = VertexCount * 3, c = VertexCount * 4;
        Vector3 min = Min, max = Max;
        for (int i = 0; i < triangles.Length; i++)
        {
            var p = Vector3.Transform(triangles[i], world);
            _positions[v++] = p.X; _positions[v++] = p.Y; _positions[v++] = p.Z;
            _colors[c++] = color.R; _colors[c++] = color.G; _colors[c++] = color.B; _colors[c++] = color.A;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        VertexCount += triangles.Length;
        Min = min; Max = max;
        Revision++;
    }

    private void Grow(int vertices)
    {
        if (vertices * 3 <= _positions.Length) return;
        int n = Math.Max(vertices, _positions.Length / 3 * 2);
        Array.Resize(ref _positions, n * 3);
        Array.Resize(ref _colors, n * 4);
    }
}
