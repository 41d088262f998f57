using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Rendering;

/// <summary>
/// A mesh the game rewrites at run time (skid marks, ribbons): vertices in the object's local space with a colour
/// each, and triangles as index triples. Arrays are fixed at creation; call <see cref="MarkChanged"/> after writing.
/// Drawn lit and fogged from both sides, so the winding does not matter.
/// </summary>
public sealed class DynamicMesh : Component
{
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Vector3[] Vertices => _vertices;
    public Color[] Colors => _colors;
    /// <summary>Index triples into <see cref="Vertices"/>.</summary>
    public int[] Triangles => _triangles;
    /// <summary>How many vertices and triangles are in use (the rest of the arrays is ignored).</summary>
    public int VertexCount { get; set; }
    public int TriangleCount { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Allocates the arrays once; existing contents are dropped.</summary>
    public void Allocate(int vertexCapacity, int triangleCapacity)
    {
        vertexCapacity = Math.Clamp(vertexCapacity, 0, MaxVertices);
        triangleCapacity = Math.Max(0, triangleCapacity);
        _vertices = new Vector3[vertexCapacity];
        _colors = new Color[vertexCapacity];
        Array.Fill(_colors, Color.White);
        _triangles = new int[triangleCapacity * 3];
        VertexCount = 0;
        TriangleCount = 0;
        Version++;
    }

    public int VertexCapacity => _vertices.Length;
    public int TriangleCapacity => _triangles.Length / 3;

    public void MarkChanged() => Version++;

    public void Clear()
    {
        VertexCount = 0;
        TriangleCount = 0;
        Version++;
    }

    internal static List<DynamicMesh> All => GameEngine.Current?.Rendering.DynamicMeshes ?? new List<DynamicMesh>();
    private List<DynamicMesh> Mine => Engine.Rendering.DynamicMeshes;
    public static IReadOnlyList<DynamicMesh> Registered => All;

    protected internal override void Awake() => Mine.Add(this);
    protected internal override void OnDestroy() => Mine.Remove(this);
}
