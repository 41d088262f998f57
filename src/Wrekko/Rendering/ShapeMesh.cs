using System.Numerics;

namespace Wrekko.Desktop.Rendering;

/// <summary>A primitive's corners (each position once) and its triangles as index triples, in raylib's local space.</summary>
internal sealed class ShapeMesh
{
    public ShapeMesh(Vector3[] vertices, ushort[] indices)
    {
        Vertices = vertices;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }
    public ushort[] Indices { get; }

    /// <summary>Triangles given as a plain list of corners, with corners at the same place shared.</summary>
    public static ShapeMesh FromTriangles(ReadOnlySpan<Vector3> corners)
    {
        var at = new Dictionary<Vector3, ushort>();
        var vertices = new List<Vector3>();
        var indices = new ushort[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            if (!at.TryGetValue(corners[i], out var k))
            {
                k = (ushort)vertices.Count;
                at[corners[i]] = k;
                vertices.Add(corners[i]);
            }
            indices[i] = k;
        }
        return new ShapeMesh([.. vertices], indices);
    }
}
