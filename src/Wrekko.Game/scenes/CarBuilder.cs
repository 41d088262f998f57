using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>The car: one body on four ray-cast wheels, its drive and suspension, and the four models it can wear.</summary>
public static class CarBuilder
{
    public const float WheelRadius = 0.36f;
    private static readonly Color Tyre = Color.Hex("#1b1b1e");
    private static readonly Color Rim = Color.Hex("#c9ced6");
    private static readonly Color Glass = Color.Hex("#2b3a55");
    private static readonly Color Chrome = Color.Hex("#e5e7eb");
    private static readonly Color Light = Color.Hex("#fff3b0");
    private static readonly Color Tail = Color.Hex("#d00000");

    public sealed class Car
    {
        public required GameObject Root;
        public required Rigidbody Body;
        public required RearWheelDrive Drive;
        public required EasySuspension Suspension;
        public required Transform Seat;
        public required vehicleSwitcher Switcher;
    }

    public static Car Build(Transform startMark, int mapIndex)
    {
        var root = new GameObject("Car") { Layer = Layers.Car };
        root.Transform.Position = startMark.Position;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.CenterOfMass = new Vector3(0, 0.35f, 0.1f);
        body.IsKinematic = true;
        body.ContinuousCollision = true;
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, 0.85f, 0);
        hull.Size = new Vector3(1.9f, 0.7f, 4.2f);
        hull.Material = new PhysicMaterial(0.3f, 0f);

        var wheelColliders = new WheelCollider[4];
        var wheelXs = new[] { -0.86f, 0.86f, -0.86f, 0.86f };
        var wheelZs = new[] { 1.35f, 1.35f, -1.35f, -1.35f };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(i < 2 ? (i == 0 ? "WheelFL" : "WheelFR") : (i == 2 ? "WheelRL" : "WheelRR"), root.Transform) { Layer = Layers.Car };
            w.Transform.LocalPosition = new Vector3(wheelXs[i], 0.64f, wheelZs[i]);
            var wc = w.AddComponent<WheelCollider>();
            wheelColliders[i] = wc;
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = 0.3f;
            wc.SuspensionSpring = new JointSpring(30000f, 3500f, 0.5f);
            wc.ForwardFriction = WheelFrictionCurve.Forward with { Stiffness = 1.4f };
            wc.SidewaysFriction = WheelFrictionCurve.Sideways with { Stiffness = 1.6f };
            w.AddComponent<WheelSkidEmitter>();
        }

        var models = new GameObject("Models", root.Transform);
        var switcher = root.AddComponent<vehicleSwitcher>();
        switcher.dodge = Challenger(models.Transform);
        switcher.vwArteon = Arteon(models.Transform);
        switcher.vwGolf = Golf(models.Transform);
        switcher.silverado = Silverado(models.Transform);

        var seat = new GameObject("Seat", root.Transform);
        // low in the body, so the dummy sits in the car with its chest and head above the doors
        seat.Transform.LocalPosition = new Vector3(0, 0.78f, -0.35f);

        var drive = root.AddComponent<RearWheelDrive>();
        drive.rigid = body;
        drive.startingPos = startMark;
        drive.lvlIndex = mapIndex;
        drive.maxTorque = 550f;
        drive.torqueMultiplier = 50f;
        drive.maxAngle = 30f;
        var park = root.AddComponent<ParkAfterRun>();
        park.body = body;
        park.wheels = wheelColliders;
        var suspension = root.AddComponent<EasySuspension>();
        suspension.naturalFrequency = 6f;
        suspension.dampingRatio = 0.7f;
        return new Car { Root = root, Body = body, Drive = drive, Suspension = suspension, Seat = seat.Transform, Switcher = switcher };
    }

    /// <summary>The four car models alone (for the shop's turntable), each named by its car ID.</summary>
    public static VehicleDefinition[] BuildModels(Transform parent) =>
        [Challenger(parent), Arteon(parent), Golf(parent), Silverado(parent)];

    private static VehicleDefinition Model(Transform parent, string id, float frontZ, float rearZ, float wheelScale = 1f)
    {
        var m = new GameObject(id, parent);
        var def = m.AddComponent<VehicleDefinition>();
        def.vehicleID = id;
        def.vehicleObject = m;
        Transform Wheel(string name, float x, float z)
        {
            var pivot = new GameObject(name, m.Transform);
            pivot.Transform.LocalPosition = new Vector3(x, WheelRadius * wheelScale, z);
            var spin = new GameObject(name + "Spin", pivot.Transform);
            spin.AddComponent<WheelRotate>();
            float d = WheelRadius * 2f * wheelScale;
            Prims.Shape(spin.Transform, "Tyre", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(d, 0.14f, d), Tyre, new Vector3(0, 0, 90));
            Prims.Shape(spin.Transform, "Rim", PrimitiveShape.Cylinder, new Vector3(x < 0 ? -0.15f : 0.15f, 0, 0), new Vector3(d * 0.55f, 0.02f, d * 0.55f), Rim, new Vector3(0, 0, 90));
            Prims.Box(spin.Transform, "Spoke", new Vector3(x < 0 ? -0.16f : 0.16f, 0, 0), new Vector3(0.02f, d * 0.5f, 0.08f), Tyre);
            return pivot.Transform;
        }
        def.frontLeftWheel = Wheel("FrontLeft", -0.86f, frontZ);
        def.frontRightWheel = Wheel("FrontRight", 0.86f, frontZ);
        Wheel("RearLeft", -0.86f, rearZ);
        Wheel("RearRight", 0.86f, rearZ);
        return def;
    }

    private static void Blob(GameObject part) => part.GetComponent<MeshRenderer>()!.CastsBlob = true;

    private static void Lights(Transform m, float frontZ, float rearZ, float y, float halfWidth)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            Prims.Box(m, "Head" + s, new Vector3(s * halfWidth, y, frontZ), new Vector3(0.34f, 0.14f, 0.05f), Light);
            Prims.Box(m, "Tail" + s, new Vector3(s * halfWidth, y, rearZ), new Vector3(0.34f, 0.12f, 0.05f), Tail);
        }
    }

    private static VehicleDefinition Challenger(Transform parent)
    {
        var def = Model(parent, "CHALLENGER", 1.35f, -1.35f);
        var m = def.vehicleObject!.Transform;
        var paint = Color.Hex("#c1121f");
        Blob(Prims.Box(m, "Body", new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.5f, 4.5f), paint));
        Prims.Box(m, "Hood", new Vector3(0, 0.9f, 1.3f), new Vector3(1.8f, 0.08f, 1.6f), paint);
        Prims.Box(m, "Scoop", new Vector3(0, 0.98f, 1.25f), new Vector3(0.6f, 0.12f, 0.7f), Color.Hex("#111111"));
        Prims.Box(m, "StripeL", new Vector3(-0.2f, 0.88f, 0f), new Vector3(0.16f, 0.02f, 4.4f), Color.Hex("#111111"));
        Prims.Box(m, "StripeR", new Vector3(0.2f, 0.88f, 0f), new Vector3(0.16f, 0.02f, 4.4f), Color.Hex("#111111"));
        Prims.Box(m, "Windshield", new Vector3(0, 1.1f, 0.35f), new Vector3(1.6f, 0.42f, 0.08f), Glass, new Vector3(-35, 0, 0));
        Prims.Box(m, "RollBar", new Vector3(0, 1.2f, -0.85f), new Vector3(1.6f, 0.1f, 0.1f), Color.Hex("#111111"));
        Prims.Box(m, "Spoiler", new Vector3(0, 1.0f, -2.15f), new Vector3(1.7f, 0.06f, 0.3f), Color.Hex("#111111"));
        Lights(m, 2.26f, -2.26f, 0.66f, 0.65f);
        return def;
    }

    private static VehicleDefinition Arteon(Transform parent)
    {
        var def = Model(parent, "ARTEON", 1.4f, -1.3f);
        var m = def.vehicleObject!.Transform;
        var paint = Color.Hex("#3d5a80");
        Blob(Prims.Box(m, "Body", new Vector3(0, 0.62f, 0), new Vector3(1.88f, 0.46f, 4.6f), paint));
        Prims.Box(m, "Nose", new Vector3(0, 0.8f, 1.7f), new Vector3(1.8f, 0.1f, 1.2f), paint, new Vector3(6, 0, 0));
        Prims.Box(m, "Windshield", new Vector3(0, 1.08f, 0.45f), new Vector3(1.58f, 0.4f, 0.08f), Glass, new Vector3(-50, 0, 0));
        Prims.Box(m, "RoofBar", new Vector3(0, 1.28f, -0.4f), new Vector3(1.5f, 0.06f, 1.0f), paint);
        Prims.Box(m, "RearGlass", new Vector3(0, 1.05f, -1.15f), new Vector3(1.5f, 0.4f, 0.08f), Glass, new Vector3(55, 0, 0));
        Prims.Box(m, "Chrome", new Vector3(0, 0.72f, 2.31f), new Vector3(1.6f, 0.05f, 0.03f), Chrome);
        Lights(m, 2.31f, -2.31f, 0.7f, 0.7f);
        return def;
    }

    private static VehicleDefinition Golf(Transform parent)
    {
        var def = Model(parent, "GOLF", 1.2f, -1.15f);
        var m = def.vehicleObject!.Transform;
        var paint = Color.Hex("#edf2f4");
        Blob(Prims.Box(m, "Body", new Vector3(0, 0.66f, 0), new Vector3(1.85f, 0.56f, 3.8f), paint));
        Prims.Box(m, "Bumper", new Vector3(0, 0.45f, 1.92f), new Vector3(1.86f, 0.18f, 0.1f), Color.Hex("#2b2d42"));
        Prims.Box(m, "Windshield", new Vector3(0, 1.12f, 0.55f), new Vector3(1.6f, 0.48f, 0.08f), Glass, new Vector3(-30, 0, 0));
        Prims.Box(m, "Roof", new Vector3(0, 1.38f, -0.45f), new Vector3(1.6f, 0.06f, 1.5f), Color.Hex("#00a6fb"));
        Prims.Box(m, "Hatch", new Vector3(0, 1.05f, -1.22f), new Vector3(1.6f, 0.62f, 0.08f), Glass, new Vector3(10, 0, 0));
        Prims.Box(m, "Stripe", new Vector3(0.93f, 0.66f, 0), new Vector3(0.02f, 0.1f, 3.6f), Color.Hex("#00a6fb"));
        Prims.Box(m, "StripeL", new Vector3(-0.93f, 0.66f, 0), new Vector3(0.02f, 0.1f, 3.6f), Color.Hex("#00a6fb"));
        Lights(m, 1.91f, -1.91f, 0.76f, 0.64f);
        return def;
    }

    private static VehicleDefinition Silverado(Transform parent)
    {
        var def = Model(parent, "SILVERADO", 1.5f, -1.5f, 1.15f);
        var m = def.vehicleObject!.Transform;
        var paint = Color.Hex("#adb5bd");
        Blob(Prims.Box(m, "Chassis", new Vector3(0, 0.75f, 0), new Vector3(2.0f, 0.55f, 5.0f), paint));
        Prims.Box(m, "Grille", new Vector3(0, 0.85f, 2.51f), new Vector3(1.6f, 0.4f, 0.04f), Color.Hex("#343a40"));
        Prims.Box(m, "CabFront", new Vector3(0, 1.25f, 0.45f), new Vector3(1.8f, 0.5f, 0.08f), Glass, new Vector3(-25, 0, 0));
        Prims.Box(m, "CabBack", new Vector3(0, 1.35f, -0.75f), new Vector3(1.9f, 0.7f, 0.1f), paint);
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(m, "BedWall" + s, new Vector3(s * 0.95f, 1.15f, -1.7f), new Vector3(0.1f, 0.35f, 1.8f), paint);
        Prims.Box(m, "Tailgate", new Vector3(0, 1.15f, -2.55f), new Vector3(2.0f, 0.35f, 0.08f), paint);
        Prims.Box(m, "BullBar", new Vector3(0, 0.75f, 2.65f), new Vector3(1.7f, 0.12f, 0.12f), Color.Hex("#212529"));
        Lights(m, 2.52f, -2.6f, 0.95f, 0.75f);
        return def;
    }
}
