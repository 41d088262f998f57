using System.Numerics;

namespace Wrekko.Engine.Rendering;

/// <summary>
/// A fixed mesh made once at start (a bomb's shell, a fan's blades): positions, normals and texture coordinates in
/// the object's local space and triangles as index triples. Drawn smooth-shaded from its normals; never changed after
/// it is made, so one mesh may be shared by every renderer and every engine.
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = 65535;

    private readonly Vector3[] _positions, _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    public MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        if (positions.Length > MaxVertices) throw new ArgumentException($"{name}: {positions.Length} vertices, at most {MaxVertices}");
        if (normals.Length != positions.Length || uvs.Length != positions.Length) throw new ArgumentException($"{name}: one normal and one uv per vertex");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{name}: triangles come in index triples");
        foreach (var i in triangles)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"{name}: index {i} outside {positions.Length} vertices");
        Name = name;
        _positions = positions; _normals = normals; _uvs = uvs; _triangles = triangles;
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        float r2 = 0f;
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            r2 = MathF.Max(r2, p.LengthSquared());
        }
        if (positions.Length == 0) { min = max = Vector3.Zero; }
        Min = min; Max = max;
        Radius = MathF.Sqrt(r2);
    }

    public string Name { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    /// <summary>Index triples into <see cref="Positions"/>.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _triangles.Length / 3;
    /// <summary>The local bounding box and the distance of the farthest vertex from the local origin.</summary>
    /// <summary>
    /// The same shape with fewer segments, drawn instead on the lowest quality tiers (null: this one serves every tier).
    /// Set once, while the mesh is made.
    /// </summary>
    public MeshData? Light { get; private set; }

    /// <summary>Gives the mesh its lighter stand-in; returns this mesh.</summary>
    public MeshData WithLight(MeshData light)
    {
        if (Light is not null) throw new InvalidOperationException($"{Name} has its light mesh already");
        if (light.TriangleCount > TriangleCount) throw new ArgumentException($"{Name}: the light mesh has more triangles than the full one");
        Light = light;
        return this;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public float Radius { get; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
