using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Layout;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

/// <summary>
/// Lays out a map's course from its file's base: road with edge zones, the ramp and its two volumes, the landing
/// field, markers, gate, the stop at the far end and the trees. The sizes of the pieces' own parts (a kerb's width,
/// a post's thickness) stay here; where things stand and what colour they are comes from the file.
/// </summary>
public static class CourseBuilder
{
    // the stop at the far end is the same on every course: a wall, a net far higher than any launch flies, and a
    // volume behind it that nothing passes
    private const float WallOffset = 12f, NetOffset = 11f, NetWidth = 44f, CatchOffset = 26f, WorldEndOffset = 42f;
    // about as many wave cells as a 40 × 34 m pool has
    private const float WaterCells = 1400f;
    /// <summary>How high over the field the gate's pass reaches: a dummy flying over the drawn gate has still passed the target.</summary>
    public const float GatePassHeight = 150f;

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
        var b = map.Base;
        var root = new GameObject("Course");
        var t = root.Transform;
        float end = b.FieldStartZ + map.CourseLength;

        var grass = new PhysicMaterial(0.7f, 0.15f) { Name = "Grass" };
        var sand = new PhysicMaterial(1.0f, 0.05f) { Name = "Sand" };
        var water = new PhysicMaterial(0.15f, 0.35f) { Name = "Water" };
        var asphalt = new PhysicMaterial(0.9f, 0.05f) { Name = "Asphalt" };

        // a thick ground so nothing fast ever tunnels through it
        float far = end + b.GroundBeyond;
        if (!b.HasEdge)
            Prims.SolidBox(t, "Ground", new Vector3(0, -2f, end * 0.5f + (b.GroundBeyond - b.GroundBehind) * 0.5f),
                new Vector3(b.GroundWidth, 4f, end + (b.GroundBehind + b.GroundBeyond)), b.GroundColor, Layers.Ground, material: grass);
        else
        {
            // the road's ground ends in an edge at the ramp's lip; every piece reaches as deep as the lowest, so no side
            // of the edge or the gorge shows a gap under it
            float bottom = b.LowestGround - 4f;
            GroundPiece(t, "Ground", 0f, bottom, -b.GroundBehind, b.RampEndZ, b, grass);
            if (b.GorgeFloor < b.FieldLevel) GroundPiece(t, "GorgeFloor", b.GorgeFloor, bottom, b.RampEndZ, b.FieldStartZ, b, grass);
            GroundPiece(t, "FieldGround", b.FieldLevel, bottom, b.GorgeFloor < b.FieldLevel ? b.FieldStartZ : b.RampEndZ, far, b, grass);
        }
        float fl = b.FieldLevel;
        // a hay-bale wall at the far end stops whatever rolls that far
        Prims.SolidBox(t, "EndWall", new Vector3(0, fl + 1.2f, end + WallOffset), new Vector3(b.GroundWidth, 2.4f, 2f), b.WallColor, Layers.Default, texture: "stripes");
        // a catch net over the wall, far higher than the strongest launch flies: the dummy drops back onto the field
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(t, s < 0 ? "NetPostLeft" : "NetPostRight", new Vector3(s * NetWidth * 0.5f, fl + 12f, end + NetOffset), new Vector3(0.6f, 24f, 0.6f), b.NetPostColor);
        Prims.Box(t, "Net", new Vector3(0, fl + 13.2f, end + NetOffset), new Vector3(NetWidth, 21.6f, 0.1f), b.NetColor, texture: "checker");
        var net = new GameObject("CatchNet", t) { Layer = Layers.Default };
        net.Transform.LocalPosition = new Vector3(0, 400f, end + CatchOffset);
        net.Transform.LocalScale = new Vector3(b.GroundWidth, 800f, 30f);
        net.AddComponent<BoxCollider>().Size = Vector3.One;

        float roadMid = b.RoadStart + b.RoadLength * 0.5f;
        Prims.SolidBox(t, "Road", new Vector3(0, 0.02f, roadMid), new Vector3(b.RoadWidth, 0.04f, b.RoadLength), b.RoadColor, Layers.Ground, texture: "asphalt", material: asphalt);
        for (int i = 0; i < b.RoadMarks; i++)
            Prims.Box(t, "RoadMark" + i, new Vector3(0, 0.05f, b.FirstMark + i * b.MarkSpacing), new Vector3(0.25f, 0.02f, 2.4f), b.MarkColor);
        for (int s = -1; s <= 1; s += 2)
        {
            Prims.Box(t, s < 0 ? "KerbLeft" : "KerbRight", new Vector3(s * (b.RoadHalfWidth + 0.2f), 0.12f, roadMid),
                new Vector3(0.4f, 0.24f, b.RoadLength), b.KerbColor, texture: "stripes");
            // edge zones: steering further out turns the car gently back
            var zone = Prims.Trigger(t, s < 0 ? "EdgeLeft" : "EdgeRight", new Vector3(s * (b.RoadHalfWidth + 0.6f), 1f, roadMid),
                new Vector3(2.4f, 2f, b.RoadLength), Layers.Default);
            zone.AddComponent<SteerOverloadReaction>().left = s < 0;
        }

        BuildRamp(t, b);

        // landing field: sand, then water, then grass, a marker at every step of the file's
        float fs = b.FieldStartZ;
        float waterMid = fs + b.SandLength + b.WaterLength * 0.5f;
        var sandSurface = Prims.SolidBox(t, "Sand", new Vector3(0, fl + 0.03f, fs + b.SandLength * 0.5f), new Vector3(b.FieldWidth, 0.06f, b.SandLength), b.SandColor, Layers.Sand, material: sand);
        var waterSurface = Prims.SolidBox(t, "Water", new Vector3(0, fl + 0.04f, waterMid), new Vector3(b.FieldWidth, 0.08f, b.WaterLength), b.WaterColor, Layers.Water, material: water);
        // the skins reach as deep as the ground: nothing the dummy does in one step passes through them
        Prims.DeepCollider(sandSurface, 4f);
        Prims.DeepCollider(waterSurface, 4f);
        // a metre's grid on a pool; a long basin gets coarser cells, so its waves cost what a pool's do
        float cell = MathF.Max(1f, MathF.Sqrt(b.FieldWidth * b.WaterLength / WaterCells));
        WaterWaves.Build(waterSurface, amplitude: 0.05f, cellX: cell, cellZ: cell);
        var splash = Prims.Trigger(t, "WaterVolume", new Vector3(0, fl + 0.6f, waterMid), new Vector3(b.FieldWidth, 1.2f, b.WaterLength), Layers.Water);
        // markers, lines and the gate stand at distances as the run counts them: from the ramp's lip
        float lip = b.RampEndZ;
        for (int m = b.MarkerEvery; m <= (int)map.CourseLength; m += b.MarkerEvery)
        {
            float z = lip + m;
            // the field's own ground under it; one standing in a gorge would be lost down there, so none is put
            if (z < fs && b.GorgeFloor < fl) continue;
            var post = Prims.Box(t, "Marker" + m, new Vector3(-(b.FieldWidth * 0.5f + 1f), fl + 1.4f, z), new Vector3(0.3f, 2.8f, 0.3f), b.MarkerColor);
            Prims.Box(post.Transform, "Board", new Vector3(1.6f, 0.42f, 0), new Vector3(10f, 0.28f, 0.3f), m % b.BigMarkerEvery == 0 ? b.BigBoardColor : b.BoardColor);
            Prims.Box(t, "Line" + m, new Vector3(0, fl + 0.09f, z), new Vector3(b.FieldWidth, 0.02f, 0.25f), b.LineColor);
        }

        var gate = new GameObject("LevelGate", t);
        float gateZ = lip + map.Target;
        gate.Transform.LocalPosition = new Vector3(0, fl, gateZ);
        float half = b.GateWidth * 0.5f, high = b.GateHeight;
        Prims.Box(gate.Transform, "PostLeft", new Vector3(-half, high * 0.5f, 0), new Vector3(0.8f, high, 0.8f), b.GateColor);
        Prims.Box(gate.Transform, "PostRight", new Vector3(half, high * 0.5f, 0), new Vector3(0.8f, high, 0.8f), b.GateColor);
        Prims.Box(gate.Transform, "Top", new Vector3(0, high, 0), new Vector3(b.GateWidth + 0.8f, 0.8f, 0.8f), b.GateColor);
        Prims.Box(gate.Transform, "Banner", new Vector3(0, high - 1.1f, 0), new Vector3(b.GateWidth - 6f, 1.4f, 0.2f), b.BannerColor, texture: "checker");
        // the pass reaches far over the drawn gate: strong launches cross the target line high in the air
        float passHigh = MathF.Max(high, GatePassHeight);
        var pass = Prims.Trigger(gate.Transform, "GateVolume", new Vector3(0, passHigh * 0.5f, 0), new Vector3(b.GateWidth, passHigh, 1.2f), Layers.Default);
        var gateCheck = pass.AddComponent<PassSpecificLevel>();
        gateCheck.passlevelReward = map.PassLevelReward;

        Prims.Trigger(t, "OutroVolume", new Vector3(0, fl + 2f, lip + map.Target * b.OutroAt), new Vector3(60f, 4f, 2f), Layers.Default)
            .AddComponent<ForceOutroAnimation>();

        for (int i = 0; i < b.Trees; i++)
        {
            float z = b.RoadStart + i * (end - b.RoadStart) / b.Trees;
            float x = (i % 2 == 0 ? -1 : 1) * (b.TreeDistance + (i * 7 % b.TreeSpread));
            Tree(t, new Vector3(x, b.GroundY(z), z), b);
        }

        var start = new GameObject("StartMark", t);
        start.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        return new Course
        {
            Root = root, StartMark = start.Transform, GateZ = gateZ, Gate = gateCheck, Water = waterSurface, WaterVolume = splash,
            WorldMin = new Vector3(-b.GroundWidth * 0.5f, b.LowestGround - 8f, -b.GroundBehind),
            WorldMax = new Vector3(b.GroundWidth * 0.5f, float.PositiveInfinity, end + WorldEndOffset),
        };
    }

    private static void BuildRamp(Transform t, CourseBase b)
    {
        float rise = b.RampHeight, run = b.RampLength;
        float a = MathF.Atan2(rise, run);
        float len = MathF.Sqrt(run * run + rise * rise);
        const float thick = 0.5f;
        var mid = new Vector3(0, rise * 0.5f, b.RampStartZ + run * 0.5f);
        var n = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        var c = mid - n * (thick * 0.5f);
        Prims.SolidBox(t, "Ramp", c, new Vector3(b.RampWidth, thick, len + 0.4f), b.RampColor, Layers.Ground,
            euler: new Vector3(-a * MathUtil.Rad2Deg, 0, 0), texture: "stripes", material: new PhysicMaterial(0.9f, 0f));
        Prims.Box(t, "RampPillar", new Vector3(0, (rise - 0.5f) * 0.5f, b.RampEndZ - 0.8f), new Vector3(b.RampWidth - 0.6f, rise - 0.5f, 1.2f), b.PillarColor);
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(t, "RampRail" + s, new Vector3(s * (b.RampWidth * 0.5f + 0.1f), rise * 0.5f + 0.3f, b.RampStartZ + run * 0.5f), new Vector3(0.2f, 0.25f, len),
                b.RailColor, euler: new Vector3(-a * MathUtil.Rad2Deg, 0, 0));
        // the volumes reach half a metre past the ramp's sides
        Prims.Trigger(t, "ForceTrigger", new Vector3(0, 1.5f, b.RampStartZ - 3f), new Vector3(b.RampWidth + 1f, 3f, 6f), Layers.ForceTrigger);
        Prims.Trigger(t, "JumpTrigger", new Vector3(0, rise + 1f, b.RampEndZ - 0.6f), new Vector3(b.RampWidth + 1f, 3f, 1.6f), Layers.JumpTrigger);
    }

    private static void GroundPiece(Transform t, string name, float top, float bottom, float z0, float z1, CourseBase b, PhysicMaterial material) =>
        Prims.SolidBox(t, name, new Vector3(0, (top + bottom) * 0.5f, (z0 + z1) * 0.5f), new Vector3(b.GroundWidth, top - bottom, z1 - z0),
            b.GroundColor, Layers.Ground, material: material);

    private static void Tree(Transform parent, Vector3 pos, CourseBase b)
    {
        Prims.Shape(parent, "Trunk", PrimitiveShape.Cylinder, pos + new Vector3(0, 1.5f, 0), new Vector3(0.6f, 1.5f, 0.6f), b.TrunkColor);
        Prims.Shape(parent, "Crown", PrimitiveShape.Cone, pos + new Vector3(0, 4.6f, 0), new Vector3(3.4f, 4.2f, 3.4f), Color.Lerp(b.GroundColor, b.CrownColor, b.CrownMix));
    }
}
