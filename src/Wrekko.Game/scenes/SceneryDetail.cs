using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Layout;

namespace Wrekko.Game.Scenes;

/// <summary>
/// Scenery that only dresses the map: bushes, rocks and a second row of trees (gone on the low tier) and clouds
/// and far hills (gone below high). Nothing here collides or pays, so a tier may switch it off freely.
/// </summary>
public static class SceneryDetail
{
    public sealed record Groups(GameObject[] OffOnMedium, GameObject[] OffOnLow);

    public static Groups Build(Transform parent, MapDefinition map)
    {
        float end = map.Base.FieldStartZ + map.CourseLength;
        var rng = new GameRandom(map.SceneName.Length * 131 + (int)map.CourseLength);

        var b = map.Base;
        float open = b.GroundOpen * 0.5f;
        // the pieces are laid out first and made last, once every hill they could grow into stands
        var planned = new List<Piece>();
        var bushes = new GameObject("Bushes", parent).Transform;
        var leaf = Color.Lerp(map.Ground, Color.Hex("#40916c"), 0.6f);
        for (int i = 0; i < 36; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = -8f + i * (end + 8f) / 36f + rng.Range(-2f, 2f);
            float x = side * rng.Range(b.RoadHalfWidth + 4f, 21f);
            float s = rng.Range(0.9f, 1.8f);
            // a bush grows on the ground, never out of the sand, the water or a rock wall
            if (!OnOpenGround(b, x, z, s * 0.7f, open)) continue;
            planned.Add(new(bushes, "Bush" + i, PrimitiveShape.Sphere, new Vector3(x, b.GroundY(z) + s * 0.35f, z), new Vector3(s * 1.4f, s * 0.9f, s * 1.3f), leaf, null,
                new Vector3(x, b.GroundY(z), z), s * 0.7f));
        }

        var rocks = new GameObject("Rocks", parent).Transform;
        var stone = Color.Lerp(map.Road, Color.Hex("#adb5bd"), 0.5f);
        for (int i = 0; i < 18; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            float z = rng.Range(-10f, end);
            float x = side * rng.Range(23f, 34f);
            float s = rng.Range(0.8f, 2.2f);
            var tilt = new Vector3(rng.Range(-15f, 15f), rng.Range(0f, 90f), rng.Range(-10f, 10f));
            if (!OnOpenGround(b, x, z, s, open)) continue;
            planned.Add(new(rocks, "Rock" + i, PrimitiveShape.Box, new Vector3(x, b.GroundY(z) + s * 0.3f, z), new Vector3(s * 1.3f, s * 0.8f, s), stone, tilt,
                new Vector3(x, b.GroundY(z), z), s));
        }

        var forest = new GameObject("BackForest", parent).Transform;
        var crown = Color.Lerp(map.Ground, Color.Hex("#1b4332"), 0.75f);
        for (int i = 0; i < 22; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = -14f + i * (end + 14f) / 22f + rng.Range(-3f, 3f);
            float x = side * rng.Range(36f, 52f);
            float h = rng.Range(3.5f, 5.5f);
            if (!OnOpenGround(b, x, z, h * 0.4f, open)) continue;
            float y = b.GroundY(z);
            var foot = new Vector3(x, y, z);
            planned.Add(new(forest, "Trunk" + i, PrimitiveShape.Cylinder, new Vector3(x, y + 1.2f, z), new Vector3(0.5f, 1.2f, 0.5f), Color.Hex("#5c3d1e"), null, foot, h * 0.4f));
            planned.Add(new(forest, "Crown" + i, PrimitiveShape.Cone, new Vector3(x, y + 2.2f + h * 0.5f, z), new Vector3(h * 0.8f, h, h * 0.8f), crown, null, foot, h * 0.4f));
        }

        var clouds = new GameObject("Clouds", parent).Transform;
        for (int i = 0; i < 10; i++)
        {
            var c = new GameObject("Cloud" + i, clouds).Transform;
            c.LocalPosition = new Vector3(rng.Range(-90f, 90f), rng.Range(38f, 60f), rng.Range(0f, end + 120f));
            for (int k = 0; k < 3; k++)
                Prims.Shape(c, "Puff" + k, PrimitiveShape.Sphere, new Vector3((k - 1) * 5f, k == 1 ? 1.5f : 0f, 0),
                    new Vector3(9f, 4.5f, 6f) * (k == 1 ? 1.2f : 0.9f), new Color(1f, 1f, 1f, 1f));
        }

        var hills = new GameObject("FarHills", parent).Transform;
        var hill = Color.Lerp(map.Ground, map.SkyHorizon, 0.35f);
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = i * (end + 80f) / 8f;
            float s = rng.Range(30f, 50f);
            Prims.Shape(hills, "Hill" + i, PrimitiveShape.Sphere, new Vector3(side * rng.Range(85f, 110f), 0f, z), new Vector3(s * 1.8f, s * 0.7f, s * 1.4f), hill);
        }

        // a tree, bush or rock that a hill rises over where it stands would poke out of the hillside, one where a
        // piece of the course stands would grow through it (a bridge's leg, a fence): it is left out
        var mounds = Mounds(parent);
        var pieces = Footprints(parent);
        foreach (var p in planned)
            if (!Buried(mounds, p.Foot, p.Reach) && !Blocked(pieces, p.Foot, p.Reach))
                Prims.Shape(p.Parent, p.Name, p.Shape, p.At, p.Scale, p.Color, p.Euler);

        return new Groups([clouds.GameObject, hills.GameObject], [bushes.GameObject, rocks.GameObject, forest.GameObject]);
    }

    private sealed record Piece(Transform Parent, string Name, PrimitiveShape Shape, Vector3 At, Vector3 Scale, Color Color, Vector3? Euler, Vector3 Foot, float Reach);

    /// <summary>Large spheres under the course's root (its hills and the far ones) as upright ellipsoids: centre and half-sizes.</summary>
    public static List<(Vector3 Centre, Vector3 Half)> Mounds(Transform root)
    {
        var shapes = new List<MeshRenderer>();
        root.GameObject.GetComponentsInChildren(shapes);
        var mounds = new List<(Vector3, Vector3)>();
        foreach (var r in shapes)
        {
            if (r.Shape != PrimitiveShape.Sphere || r.Mesh is not null) continue;
            var half = r.Transform.LossyScale * 0.5f;
            if (MathF.Min(half.X, half.Z) >= 5f) mounds.Add((r.Transform.Position, half));
        }
        return mounds;
    }

    /// <summary>Whether a mound rises above a foot anywhere within its reach (a hill grown over it, or over part of it).</summary>
    public static bool Buried(List<(Vector3 Centre, Vector3 Half)> mounds, Vector3 foot, float reach)
    {
        foreach (var (c, h) in mounds)
        {
            float ox = (foot.X - c.X) / (h.X + reach), oz = (foot.Z - c.Z) / (h.Z + reach);
            if (ox * ox + oz * oz >= 1f) continue;
            float ix = (foot.X - c.X) / h.X, iz = (foot.Z - c.Z) / h.Z;
            float top = c.Y + h.Y * MathF.Sqrt(MathF.Max(0f, 1f - ix * ix - iz * iz));
            if (top > foot.Y) return true;
        }
        return false;
    }

    /// <summary>Past this size a shape is ground, road, wall, water or a hill rather than a piece standing on them.</summary>
    private const float TerrainSize = 30f;
    /// <summary>How tall the scenery grows above its foot (the tallest back tree).</summary>
    private const float SceneryHeight = 8f;

    /// <summary>The world bounds of every shape under the course's root smaller than <see cref="TerrainSize"/> across.</summary>
    public static List<(Vector3 Min, Vector3 Max)> Footprints(Transform root)
    {
        var shapes = new List<MeshRenderer>();
        root.GameObject.GetComponentsInChildren(shapes);
        var boxes = new List<(Vector3, Vector3)>();
        foreach (var r in shapes)
        {
            var (min, max) = Presentation.ScreenBounds.WorldBounds(r);
            if (max.X - min.X > TerrainSize || max.Z - min.Z > TerrainSize) continue;
            boxes.Add((min, max));
        }
        return boxes;
    }

    /// <summary>Whether a piece of the course stands within a foot's reach, up to the scenery's height over it.</summary>
    public static bool Blocked(List<(Vector3 Min, Vector3 Max)> pieces, Vector3 foot, float reach)
    {
        foreach (var (min, max) in pieces)
            if (min.X < foot.X + reach && max.X > foot.X - reach && min.Z < foot.Z + reach && max.Z > foot.Z - reach
                && max.Y > foot.Y + 0.05f && min.Y < foot.Y + SceneryHeight)
                return true;
        return false;
    }

    /// <summary>Whether a piece of this reach stands on plain ground: inside the open width, off the landing field and clear of an edge.</summary>
    public static bool OnOpenGround(CourseBase b, float x, float z, float reach, float open)
    {
        if (MathF.Abs(x) + reach > open) return false;
        bool onField = z + reach > b.FieldStartZ && z - reach < b.FieldStartZ + b.SandLength + b.WaterLength;
        if (onField && MathF.Abs(x) - reach < b.FieldWidth * 0.5f) return false;
        // nothing hangs over the edge at the lip or the gorge's far side
        return !b.HasEdge || (MathF.Abs(z - b.RampEndZ) > reach && MathF.Abs(z - b.FieldStartZ) > reach);
    }
}
