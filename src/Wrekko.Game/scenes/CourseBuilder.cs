using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>Lays out a map's course: ground, road, ramp, landing field, gate, markers, and the car with its dummy.</summary>
public static class CourseBuilder
{
    public const float RampStartZ = 60f;
    public const float RampLength = 14f;
    public const float RampHeight = 4.5f;

    public static PlaceholderCourse Build(MapDefinition map, int mapIndex, GameManager gm, Transform cameraRig)
    {
        var root = new GameObject("Course");

        Box(root, "Ground", new Vector3(0, -0.5f, map.CourseLength * 0.5f), new Vector3(120f, 1f, map.CourseLength * 1.6f), map.Ground);
        Box(root, "Road", new Vector3(0, 0.01f, RampStartZ * 0.5f), new Vector3(8f, 0.04f, RampStartZ + 20f), map.Road, "asphalt");
        for (int i = 0; i < 12; i++)
            Box(root, "RoadMark" + i, new Vector3(0, 0.04f, -6f + i * 6f), new Vector3(0.25f, 0.02f, 2.2f), Color.White);
        for (int side = -1; side <= 1; side += 2)
            Box(root, side < 0 ? "KerbLeft" : "KerbRight", new Vector3(side * 4.2f, 0.15f, RampStartZ * 0.5f), new Vector3(0.4f, 0.3f, RampStartZ + 20f), map.Accent, "stripes");

        var ramp = Box(root, "Ramp", new Vector3(0, RampHeight * 0.5f, RampStartZ + RampLength * 0.5f), new Vector3(7f, 0.5f, RampLength + 0.6f), map.Accent, "stripes");
        ramp.Transform.Rotation = MathUtil.Euler(-MathF.Atan2(RampHeight, RampLength) * MathUtil.Rad2Deg, 0, 0);
        Box(root, "RampBase", new Vector3(0, RampHeight * 0.5f - 0.4f, RampStartZ + RampLength - 0.5f), new Vector3(7f, RampHeight - 0.4f, 1f), map.Road);

        // landing field: sand first, then water, then grass, with a marker every 10 m
        float fieldStart = RampStartZ + RampLength + 4f;
        Box(root, "Sand", new Vector3(0, 0.02f, fieldStart + 20f), new Vector3(30f, 0.04f, 40f), Color.Hex("#f2cc8f"));
        Box(root, "Water", new Vector3(0, 0.03f, fieldStart + 55f), new Vector3(30f, 0.04f, 30f), Color.Hex("#48cae4"));
        for (int m = 10; m <= (int)(map.CourseLength - fieldStart); m += 10)
        {
            float z = fieldStart + m;
            var post = Box(root, "Marker" + m, new Vector3(-16f, 1.2f, z), new Vector3(0.3f, 2.4f, 0.3f), Color.White);
            Box(post, "Flag", new Vector3(0.6f, 0.9f, 0), new Vector3(1.2f, 0.6f, 0.08f), m % 50 == 0 ? map.Accent : Color.Hex("#ffffff"));
        }

        var gate = new GameObject("LevelGate", root.Transform);
        gate.Transform.LocalPosition = new Vector3(0, 6f, fieldStart + map.Target);
        var pass = gate.AddComponent<PassSpecificLevel>();
        pass.passlevelReward = map.PassLevelReward;
        Box(gate, "GateLeft", new Vector3(-7f, 0, 0), new Vector3(0.6f, 12f, 0.6f), map.Accent);
        Box(gate, "GateRight", new Vector3(7f, 0, 0), new Vector3(0.6f, 12f, 0.6f), map.Accent);
        Box(gate, "GateTop", new Vector3(0, 6f, 0), new Vector3(14.6f, 0.6f, 0.6f), map.Accent);

        for (int i = 0; i < 10; i++)
        {
            float z = 10f + i * 16f;
            float x = (i % 2 == 0 ? -1 : 1) * (14f + (i * 7 % 5));
            Tree(root, new Vector3(x, 0, z), map);
        }

        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 0, 0);
        Box(car, "Body", new Vector3(0, 0.75f, 0), new Vector3(2f, 0.8f, 4.2f), Color.Hex("#d62828"));
        Box(car, "Cabin", new Vector3(0, 1.4f, -0.3f), new Vector3(1.7f, 0.6f, 2f), Color.Hex("#1d3557"));
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject("Wheel" + i, car.Transform);
            wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.05f : 1.05f, 0.4f, i < 2 ? 1.4f : -1.4f);
            wheel.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
            wheel.Transform.LocalScale = new Vector3(0.8f, 0.15f, 0.8f);
            wheel.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cylinder;
            wheel.GetComponent<MeshRenderer>()!.Color = Color.Hex("#222222");
        }

        var dummy = new GameObject("Dummy", car.Transform);
        dummy.Transform.LocalPosition = new Vector3(0, 1.9f, 0.2f);
        var head = new GameObject("DummyBody", dummy.Transform);
        head.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        var r = head.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Color = Color.Hex("#ffd166");

        var placeholder = root.AddComponent<PlaceholderCourse>();
        placeholder.car = car.Transform;
        placeholder.dummy = dummy.Transform;
        placeholder.cameraRig = cameraRig;
        placeholder.rampEndZ = RampStartZ + RampLength;
        placeholder.rampHeight = RampHeight;
        placeholder.launch = map.RagdollForce;
        placeholder.gateZ = gate.Transform.Position.Z;
        gm.carVelocity = () => placeholder.CarVelocity;
        return placeholder;
    }

    private static GameObject Box(GameObject parent, string name, Vector3 localPos, Vector3 size, Color color, string? texture = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Color = color;
        r.Texture = texture;
        return go;
    }

    private static void Tree(GameObject parent, Vector3 pos, MapDefinition map)
    {
        var trunk = new GameObject("Tree", parent.Transform);
        trunk.Transform.LocalPosition = pos + new Vector3(0, 1.5f, 0);
        trunk.Transform.LocalScale = new Vector3(0.5f, 1.5f, 0.5f);
        var t = trunk.AddComponent<MeshRenderer>();
        t.Shape = PrimitiveShape.Cylinder;
        t.Color = Color.Hex("#6f4518");
        var crown = new GameObject("Crown", parent.Transform);
        crown.Transform.LocalPosition = pos + new Vector3(0, 4.2f, 0);
        crown.Transform.LocalScale = new Vector3(3.2f, 3.6f, 3.2f);
        var c = crown.AddComponent<MeshRenderer>();
        c.Shape = PrimitiveShape.Cone;
        c.Color = Color.Lerp(map.Ground, Color.Hex("#2d6a4f"), 0.7f);
    }
}
