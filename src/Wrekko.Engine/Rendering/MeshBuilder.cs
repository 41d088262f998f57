using System.Numerics;

namespace Wrekko.Engine.Rendering;

/// <summary>
/// Builds a <see cref="MeshData"/> from smooth pieces (turned profiles, rings, tubes along a path, spheres) and flat
/// boxes, each placed by an optional matrix, so one model part of many pieces draws as one mesh.
/// Triangles may face either way: the drawing backend orders each by its vertices' normals.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _p = new(), _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int VertexCount => _p.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _p.Add(position); _n.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY); _uv.Add(uv);
        return _p.Count - 1;
    }

    public void Triangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    /// <summary>
    /// Turns a profile of (radius, height) points about the y axis. Normals follow the profile's slope; a point given
    /// twice in a row makes a sharp crease there. A radius of 0 closes the surface at that height.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int segments, Matrix4x4? at = null)
    {
        segments = Math.Max(3, segments);
        var m = at ?? Matrix4x4.Identity;
        int n = profile.Length;
        if (n < 2) return this;
        Span<Vector2> slope = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = i > 0 ? profile[i - 1] : profile[i];
            var next = i < n - 1 ? profile[i + 1] : profile[i];
            // a repeated point is a crease: each copy takes the slope on its own side
            if (i > 0 && Vector2.DistanceSquared(profile[i], prev) < 1e-10f) prev = profile[i];
            if (i < n - 1 && Vector2.DistanceSquared(profile[i], next) < 1e-10f) next = profile[i];
            var d = next - prev;
            if (d.LengthSquared() < 1e-12f) d = Vector2.UnitY;
            // outward normal of the profile (radius grows outwards): rotate the slope a quarter turn
            slope[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        int start = _p.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            for (int i = 0; i < n; i++)
            {
                var p = new Vector3(profile[i].X * cs, profile[i].Y, profile[i].X * sn);
                var nn = new Vector3(slope[i].X * cs, slope[i].Y, slope[i].X * sn);
                Vertex(Point(m, p), Normal(m, nn), new Vector2((float)s / segments, (float)i / (n - 1)));
            }
        }
        for (int s = 0; s < segments; s++)
            for (int i = 0; i < n - 1; i++)
            {
                int a = start + s * n + i, b = a + n;
                if (Vector2.DistanceSquared(profile[i], profile[i + 1]) < 1e-10f) continue;
                Quad(a, b, b + 1, a + 1);
            }
        return this;
    }

    /// <summary>A sphere of <paramref name="radius"/> about <paramref name="centre"/>.</summary>
    public MeshBuilder Sphere(Vector3 centre, float radius, int rings = 10, int segments = 16, Matrix4x4? at = null)
    {
        rings = Math.Max(2, rings);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / rings;
            profile[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        profile[0].X = 0f; profile[rings].X = 0f;
        return Lathe(profile, segments, Matrix4x4.CreateTranslation(centre) * (at ?? Matrix4x4.Identity));
    }

    /// <summary>A ring about the y axis: <paramref name="ringRadius"/> to the tube's middle, a tube of <paramref name="tubeRadius"/>.</summary>
    public MeshBuilder Torus(float ringRadius, float tubeRadius, int segments = 24, int sides = 8, Matrix4x4? at = null)
    {
        sides = Math.Max(3, sides);
        Span<Vector2> profile = stackalloc Vector2[sides + 1];
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            profile[i] = new Vector2(ringRadius + MathF.Cos(a) * tubeRadius, MathF.Sin(a) * tubeRadius);
        }
        return Lathe(profile, segments, at);
    }

    /// <summary>A round tube through the points of a path (closed into a loop when asked), with rounded normals.</summary>
    public MeshBuilder Tube(ReadOnlySpan<Vector3> path, float radius, int sides = 6, bool closed = false, Matrix4x4? at = null)
    {
        int n = path.Length;
        if (n < 2) return this;
        sides = Math.Max(3, sides);
        var m = at ?? Matrix4x4.Identity;
        // frames carried along the path so the tube does not twist
        var t0 = Tangent(path, 0, closed);
        var side = Vector3.Cross(t0, MathF.Abs(t0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        int start = _p.Count;
        int rows = closed ? n + 1 : n;
        for (int i = 0; i < rows; i++)
        {
            int k = i % n;
            var t = Tangent(path, k, closed);
            side = Vector3.Normalize(side - t * Vector3.Dot(side, t));
            var up = Vector3.Cross(t, side);
            for (int s = 0; s <= sides; s++)
            {
                float a = s * MathF.Tau / sides;
                var dir = side * MathF.Cos(a) + up * MathF.Sin(a);
                Vertex(Point(m, path[k] + dir * radius), Normal(m, dir), new Vector2((float)s / sides, (float)i / (rows - 1)));
            }
        }
        for (int i = 0; i < rows - 1; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + i * (sides + 1) + s, b = a + sides + 1;
                Quad(a, b, b + 1, a + 1);
            }
        return this;
    }

    private static Vector3 Tangent(ReadOnlySpan<Vector3> path, int i, bool closed)
    {
        int n = path.Length;
        var prev = i > 0 ? path[i - 1] : closed ? path[n - 1] : path[i];
        var next = i < n - 1 ? path[i + 1] : closed ? path[0] : path[i];
        var d = next - prev;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>A box with flat faces (crisp edges), centred on <paramref name="centre"/>.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Matrix4x4? at = null)
    {
        var m = Matrix4x4.CreateTranslation(centre) * (at ?? Matrix4x4.Identity);
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            var nrm = axes[f / 2] * (f % 2 == 0 ? 1f : -1f);
            var u = axes[(f / 2 + 1) % 3];
            var v = axes[(f / 2 + 2) % 3];
            var c = nrm * h;
            var du = u * h; var dv = v * h;
            int a = Vertex(Point(m, c - du - dv), Normal(m, nrm), new Vector2(0, 0));
            int b = Vertex(Point(m, c + du - dv), Normal(m, nrm), new Vector2(1, 0));
            int d = Vertex(Point(m, c + du + dv), Normal(m, nrm), new Vector2(1, 1));
            int e = Vertex(Point(m, c - du + dv), Normal(m, nrm), new Vector2(0, 1));
            Quad(a, b, d, e);
        }
        return this;
    }

    public MeshData Build(string name) => new(name, _p.ToArray(), _n.ToArray(), _uv.ToArray(), _t.ToArray());

    private static Vector3 Point(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    private static Vector3 Normal(in Matrix4x4 m, Vector3 n)
    {
        // normals go through the inverse transpose, so a squashed sphere keeps them square to its surface
        if (!Matrix4x4.Invert(m, out var inv)) return n;
        var r = Vector3.TransformNormal(n, Matrix4x4.Transpose(inv));
        return r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : n;
    }
}
