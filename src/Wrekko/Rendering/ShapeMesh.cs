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

    /// <summary>A primitive's triangles in as few as show the same surface (see <see cref="Simplify"/>), corners shared.</summary>
    public static ShapeMesh FromSurface(ReadOnlySpan<Vector3> corners) => FromTriangles(Simplify(corners));

    /// <summary>
    /// The same surface in fewer triangles: slivers without area go, and the triangles of one flat convex face (a
    /// cylinder's side strip cut into stacks, a cap's fan round its centre) become a fan over the face's corners.
    /// Every face lies where it lay, so the picture does not change; the processor-drawn GL pays per vertex. A face
    /// whose dropped corner another triangle still uses keeps its triangles, so no edge gets a crack.
    /// </summary>
    public static Vector3[] Simplify(ReadOnlySpan<Vector3> corners)
    {
        // corners at the same place up to rounding are one corner
        var snapped = new Vector3[corners.Length - corners.Length % 3];
        var canon = new Dictionary<(long, long, long), Vector3>();
        for (int i = 0; i < snapped.Length; i++)
        {
            var c = corners[i];
            var key = ((long)MathF.Round(c.X * 1e5f), (long)MathF.Round(c.Y * 1e5f), (long)MathF.Round(c.Z * 1e5f));
            if (!canon.TryGetValue(key, out var v)) canon[key] = v = c;
            snapped[i] = v;
        }
        float size = 0f;
        foreach (var v in snapped) size = MathF.Max(size, MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z));
        float minArea = size * size * 1e-9f;

        var tris = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 N, float D)>();
        for (int i = 0; i < snapped.Length; i += 3)
        {
            var (a, b, c) = (snapped[i], snapped[i + 1], snapped[i + 2]);
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len <= minArea) continue;
            n /= len;
            tris.Add((a, b, c, n, Vector3.Dot(n, a)));
        }

        // one group per plane, facing the same way; the largest triangle sets the plane, and a triangle joins when its
        // corners lie on it (a sliver's own normal is too rough to compare)
        var groupOf = new int[tris.Count];
        var groups = new List<List<int>>();
        var planeOf = new List<(Vector3 N, float D)>();
        float tolerance = size * 1e-5f;
        foreach (int i in Enumerable.Range(0, tris.Count).OrderByDescending(i => Vector3.Cross(tris[i].B - tris[i].A, tris[i].C - tris[i].A).LengthSquared()))
        {
            var (a, b, c, n, _) = tris[i];
            groupOf[i] = -1;
            for (int g = 0; g < groups.Count; g++)
            {
                var (gn, gd) = planeOf[g];
                if (Vector3.Dot(gn, n) > 0.999f && MathF.Abs(Vector3.Dot(gn, a) - gd) < tolerance
                    && MathF.Abs(Vector3.Dot(gn, b) - gd) < tolerance && MathF.Abs(Vector3.Dot(gn, c) - gd) < tolerance) { groupOf[i] = g; break; }
            }
            if (groupOf[i] < 0) { groupOf[i] = groups.Count; groups.Add([]); planeOf.Add((n, tris[i].D)); }
            groups[groupOf[i]].Add(i);
        }

        // each group with more than two triangles whose union is exactly its convex outline becomes a fan over that outline
        var fans = new List<Vector3>?[groups.Count];
        var dropped = new HashSet<Vector3>?[groups.Count];
        for (int g = 0; g < groups.Count; g++)
        {
            var members = groups[g];
            if (members.Count < 3) continue;
            var n = planeOf[g].N;
            var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var w = Vector3.Cross(n, u);
            var points = new HashSet<Vector3>();
            float area = 0f;
            foreach (int t in members)
            {
                var (a, b, c, _, _) = tris[t];
                points.Add(a); points.Add(b); points.Add(c);
                area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
            }
            var hull = Hull([.. points], u, w);
            if (hull.Count < 3 || hull.Count - 2 >= members.Count) continue;
            float hullArea = 0f;
            for (int k = 1; k + 1 < hull.Count; k++) hullArea += Vector3.Cross(hull[k] - hull[0], hull[k + 1] - hull[0]).Length() * 0.5f;
            if (MathF.Abs(hullArea - area) > area * 1e-4f) continue;
            var fan = new List<Vector3>();
            for (int k = 1; k + 1 < hull.Count; k++)
            {
                var (a, b, c) = (hull[0], hull[k], hull[k + 1]);
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f) (b, c) = (c, b);
                fan.Add(a); fan.Add(b); fan.Add(c);
            }
            fans[g] = fan;
            points.ExceptWith(hull);
            dropped[g] = points;
        }

        // a corner left out of one face but still used by a triangle of another would open a crack there
        for (bool changed = true; changed;)
        {
            changed = false;
            var used = new HashSet<Vector3>();
            for (int g = 0; g < groups.Count; g++)
            {
                if (fans[g] is { } fan) used.UnionWith(fan);
                else foreach (int t in groups[g]) { used.Add(tris[t].A); used.Add(tris[t].B); used.Add(tris[t].C); }
            }
            for (int g = 0; g < groups.Count; g++)
                if (fans[g] is not null && dropped[g]!.Overlaps(used)) { fans[g] = null; changed = true; }
        }

        var result = new List<Vector3>(snapped.Length);
        var done = new bool[groups.Count];
        for (int i = 0; i < tris.Count; i++)
        {
            int g = groupOf[i];
            if (fans[g] is { } fan)
            {
                if (!done[g]) result.AddRange(fan);
                done[g] = true;
            }
            else { result.Add(tris[i].A); result.Add(tris[i].B); result.Add(tris[i].C); }
        }
        return [.. result];
    }

    /// <summary>The convex outline of points in a plane (spanned by <paramref name="u"/> and <paramref name="w"/>), in order, without corners on a straight edge.</summary>
    private static List<Vector3> Hull(Vector3[] points, Vector3 u, Vector3 w)
    {
        // on a grid finer than any face, so corners on one straight edge line up exactly and sort along it
        static float Snap(float x) => MathF.Round(x * 1e5f) * 1e-5f;
        var p = points.Select(v => (X: Snap(Vector3.Dot(v, u)), Y: Snap(Vector3.Dot(v, w)), V: v)).OrderBy(q => q.X).ThenBy(q => q.Y).ToArray();
        if (p.Length < 3) return [.. p.Select(q => q.V)];
        // a turn this slight (its sine) is a straight edge that rounding bent
        static float Turn((float X, float Y, Vector3 V) o, (float X, float Y, Vector3 V) a, (float X, float Y, Vector3 V) b)
        {
            float ax = a.X - o.X, ay = a.Y - o.Y, bx = b.X - o.X, by = b.Y - o.Y;
            float cross = ax * by - ay * bx;
            return cross - 1e-4f * MathF.Sqrt((ax * ax + ay * ay) * (bx * bx + by * by));
        }
        var hull = new List<(float X, float Y, Vector3 V)>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int i = 0; i < p.Length; i++)
            {
                var q = pass == 0 ? p[i] : p[p.Length - 1 - i];
                while (hull.Count >= start + 2 && Turn(hull[^2], hull[^1], q) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return [.. hull.Select(q => q.V)];
    }
}
