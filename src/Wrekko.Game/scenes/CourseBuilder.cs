using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

/// <summary>Lays out a map's course: road with edge zones, the ramp and its two volumes, the landing field, gate and markers.</summary>
public static class CourseBuilder
{
    public const float RoadLength = 70f;
    public const float RoadHalfWidth = 4f;
    public const float RampLength = 14f;
    public const float RampHeight = 4.5f;
    public static float RampStartZ => RoadLength - 10f;
    public static float RampEndZ => RampStartZ + RampLength;
    public static float FieldStartZ => RampEndZ + 2f;

    public sealed class Course
    {
        public required GameObject Root;
        public required Transform StartMark;
        public required float GateZ;
        public required PassSpecificLevel Gate;
        public required GameObject Water;
        public required GameObject WaterVolume;
        /// <summary>The box a flying dummy stays in: below the ground or past the end of the field is out.</summary>
        public required Vector3 WorldMin, WorldMax;
    }

    public static Course Build(MapDefinition map)
    {
        var root = new GameObject("Course");
        var t = root.Transform;
        float end = FieldStartZ + map.CourseLength;

        var grass = new PhysicMaterial(0.7f, 0.15f) { Name = "Grass" };
        var sand = new PhysicMaterial(1.0f, 0.05f) { Name = "Sand" };
        var water = new PhysicMaterial(0.15f, 0.35f) { Name = "Water" };
        var asphalt = new PhysicMaterial(0.9f, 0.05f) { Name = "Asphalt" };

        // a thick ground so nothing fast ever tunnels through it
        Prims.SolidBox(t, "Ground", new Vector3(0, -2f, end * 0.5f + 20f), new Vector3(160f, 4f, end + 160f), map.Ground, Layers.Ground, material: grass);
        // a hay-bale wall at the far end stops whatever rolls that far
        Prims.SolidBox(t, "EndWall", new Vector3(0, 1.2f, end + 12f), new Vector3(160f, 2.4f, 2f), map.Palette["hay"], Layers.Default, texture: "stripes");
        // a catch net over the wall, far higher than the strongest launch flies: the dummy drops back onto the field
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(t, s < 0 ? "NetPostLeft" : "NetPostRight", new Vector3(s * 22f, 12f, end + 11f), new Vector3(0.6f, 24f, 0.6f), map.Palette["netPost"]);
        Prims.Box(t, "Net", new Vector3(0, 13.2f, end + 11f), new Vector3(44f, 21.6f, 0.1f), new Color(1f, 1f, 1f, 0.35f), texture: "checker");
        var net = new GameObject("CatchNet", t) { Layer = Layers.Default };
        net.Transform.LocalPosition = new Vector3(0, 400f, end + 26f);
        net.Transform.LocalScale = new Vector3(160f, 800f, 30f);
        net.AddComponent<BoxCollider>().Size = Vector3.One;
        Prims.SolidBox(t, "Road", new Vector3(0, 0.02f, RoadLength * 0.5f - 10f), new Vector3(RoadHalfWidth * 2f, 0.04f, RoadLength), map.Road, Layers.Ground, texture: "asphalt", material: asphalt);
        for (int i = 0; i < 10; i++)
            Prims.Box(t, "RoadMark" + i, new Vector3(0, 0.05f, -6f + i * 6.5f), new Vector3(0.25f, 0.02f, 2.4f), Color.White);
        for (int s = -1; s <= 1; s += 2)
        {
            Prims.Box(t, s < 0 ? "KerbLeft" : "KerbRight", new Vector3(s * (RoadHalfWidth + 0.2f), 0.12f, RoadLength * 0.5f - 10f),
                new Vector3(0.4f, 0.24f, RoadLength), map.Accent, texture: "stripes");
            // edge zones: steering further out turns the car gently back
            var zone = Prims.Trigger(t, s < 0 ? "EdgeLeft" : "EdgeRight", new Vector3(s * (RoadHalfWidth + 0.6f), 1f, RoadLength * 0.5f - 10f),
                new Vector3(2.4f, 2f, RoadLength), Layers.Default);
            zone.AddComponent<SteerOverloadReaction>().left = s < 0;
        }

        BuildRamp(t, map);

        // landing field: sand, then water, then grass, a marker every 10 m
        float fs = FieldStartZ;
        var sandSurface = Prims.SolidBox(t, "Sand", new Vector3(0, 0.03f, fs + 20f), new Vector3(40f, 0.06f, 40f), map.Palette["sand"], Layers.Sand, material: sand);
        var waterSurface = Prims.SolidBox(t, "Water", new Vector3(0, 0.04f, fs + 57f), new Vector3(40f, 0.08f, 34f), map.Palette["water"], Layers.Water, material: water);
        // the skins reach as deep as the ground: nothing the dummy does in one step passes through them
        Prims.DeepCollider(sandSurface, 4f);
        Prims.DeepCollider(waterSurface, 4f);
        WaterWaves.Build(waterSurface, amplitude: 0.05f, cellX: 1f, cellZ: 1f);
        var splash = Prims.Trigger(t, "WaterVolume", new Vector3(0, 0.6f, fs + 57f), new Vector3(40f, 1.2f, 34f), Layers.Water);
        for (int m = 10; m <= (int)map.CourseLength; m += 10)
        {
            float z = fs + m;
            var post = Prims.Box(t, "Marker" + m, new Vector3(-21f, 1.4f, z), new Vector3(0.3f, 2.8f, 0.3f), Color.White);
            Prims.Box(post.Transform, "Board", new Vector3(1.6f, 0.42f, 0), new Vector3(10f, 0.28f, 0.3f), m % 50 == 0 ? map.Accent : map.Palette["markerBoard"]);
            Prims.Box(t, "Line" + m, new Vector3(0, 0.09f, z), new Vector3(40f, 0.02f, 0.25f), new Color(1, 1, 1, 1));
        }

        var gate = new GameObject("LevelGate", t);
        float gateZ = fs + map.Target;
        gate.Transform.LocalPosition = new Vector3(0, 0, gateZ);
        Prims.Box(gate.Transform, "PostLeft", new Vector3(-9f, 7f, 0), new Vector3(0.8f, 14f, 0.8f), map.Accent);
        Prims.Box(gate.Transform, "PostRight", new Vector3(9f, 7f, 0), new Vector3(0.8f, 14f, 0.8f), map.Accent);
        Prims.Box(gate.Transform, "Top", new Vector3(0, 14f, 0), new Vector3(18.8f, 0.8f, 0.8f), map.Accent);
        Prims.Box(gate.Transform, "Banner", new Vector3(0, 12.9f, 0), new Vector3(12f, 1.4f, 0.2f), Color.White, texture: "checker");
        var pass = Prims.Trigger(gate.Transform, "GateVolume", new Vector3(0, 7f, 0), new Vector3(18f, 14f, 1.2f), Layers.Default);
        var gateCheck = pass.AddComponent<PassSpecificLevel>();
        gateCheck.passlevelReward = map.PassLevelReward;

        Prims.Trigger(t, "OutroVolume", new Vector3(0, 2f, fs + map.Target * 0.85f), new Vector3(60f, 4f, 2f), Layers.Default)
            .AddComponent<ForceOutroAnimation>();

        for (int i = 0; i < 16; i++)
        {
            float z = -10f + i * (end + 10f) / 16f;
            float x = (i % 2 == 0 ? -1 : 1) * (24f + (i * 7 % 9));
            Tree(t, new Vector3(x, 0, z), map);
        }

        var start = new GameObject("StartMark", t);
        start.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        return new Course
        {
            Root = root, StartMark = start.Transform, GateZ = gateZ, Gate = gateCheck, Water = waterSurface, WaterVolume = splash,
            WorldMin = new Vector3(-80f, -8f, -60f), WorldMax = new Vector3(80f, float.PositiveInfinity, end + 42f),
        };
    }

    private static void BuildRamp(Transform t, MapDefinition map)
    {
        float a = MathF.Atan2(RampHeight, RampLength);
        float len = MathF.Sqrt(RampLength * RampLength + RampHeight * RampHeight);
        const float thick = 0.5f;
        var mid = new Vector3(0, RampHeight * 0.5f, RampStartZ + RampLength * 0.5f);
        var n = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        var c = mid - n * (thick * 0.5f);
        Prims.SolidBox(t, "Ramp", c, new Vector3(7f, thick, len + 0.4f), map.Accent, Layers.Ground,
            euler: new Vector3(-a * MathUtil.Rad2Deg, 0, 0), texture: "stripes", material: new PhysicMaterial(0.9f, 0f));
        Prims.Box(t, "RampPillar", new Vector3(0, (RampHeight - 0.5f) * 0.5f, RampEndZ - 0.8f), new Vector3(6.4f, RampHeight - 0.5f, 1.2f), map.Road);
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(t, "RampRail" + s, new Vector3(s * 3.6f, RampHeight * 0.5f + 0.3f, RampStartZ + RampLength * 0.5f), new Vector3(0.2f, 0.25f, len),
                Color.White, euler: new Vector3(-a * MathUtil.Rad2Deg, 0, 0));
        Prims.Trigger(t, "ForceTrigger", new Vector3(0, 1.5f, RampStartZ - 3f), new Vector3(8f, 3f, 6f), Layers.ForceTrigger);
        Prims.Trigger(t, "JumpTrigger", new Vector3(0, RampHeight + 1f, RampEndZ - 0.6f), new Vector3(8f, 3f, 1.6f), Layers.JumpTrigger);
    }

    private static void Tree(Transform parent, Vector3 pos, MapDefinition map)
    {
        Prims.Shape(parent, "Trunk", PrimitiveShape.Cylinder, pos + new Vector3(0, 1.5f, 0), new Vector3(0.6f, 1.5f, 0.6f), map.Palette["trunk"]);
        Prims.Shape(parent, "Crown", PrimitiveShape.Cone, pos + new Vector3(0, 4.6f, 0), new Vector3(3.4f, 4.2f, 3.4f), Color.Lerp(map.Ground, map.Palette["crownShade"], 0.7f));
    }
}
