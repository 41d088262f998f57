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
            Prims.Shape(bushes, "Bush" + i, PrimitiveShape.Sphere, new Vector3(x, b.GroundY(z) + s * 0.35f, z), new Vector3(s * 1.4f, s * 0.9f, s * 1.3f), leaf);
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
            Prims.Box(rocks, "Rock" + i, new Vector3(x, b.GroundY(z) + s * 0.3f, z), new Vector3(s * 1.3f, s * 0.8f, s), stone, euler: tilt);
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
            Prims.Shape(forest, "Trunk" + i, PrimitiveShape.Cylinder, new Vector3(x, y + 1.2f, z), new Vector3(0.5f, 1.2f, 0.5f), Color.Hex("#5c3d1e"));
            Prims.Shape(forest, "Crown" + i, PrimitiveShape.Cone, new Vector3(x, y + 2.2f + h * 0.5f, z), new Vector3(h * 0.8f, h, h * 0.8f), crown);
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

        return new Groups([clouds.GameObject, hills.GameObject], [bushes.GameObject, rocks.GameObject, forest.GameObject]);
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
