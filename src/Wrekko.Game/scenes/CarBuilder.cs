/*
 * Builds the drivable car from code, along with the four body models it can wear. Build sets up
 * the physics once, with a rigid body, a box hull and four wheel colliders, and then hangs all
 * four models under it for the switcher; BuildModels makes the same models without any physics.
 * Each model method calls Model for the wheels and the definition, then adds painted boxes and
 * panels through the shared helpers. Positions are local to the car, with x to the right, y up
 * from the ground and z forward. The physics doesn't depend on the model, so a change to a model's
 * shape alters only what is seen.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Vehicles;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

/// <summary>The car: one body on four ray-cast wheels, its drive and suspension, and the four models it can wear.</summary>
public static class CarBuilder
{
    /// <summary>
    /// Used by the wheel colliders and, times a model's scale, by the visible wheels and arches, so
    /// a change here moves them together.
    /// </summary>
    public const float WheelRadius = 0.36f;
    private static readonly Color Tyre = Color.Hex("#1b1b1e");
    private static readonly Color Rim = Color.Hex("#c9ced6");
    private static readonly Color Chrome = Color.Hex("#e5e7eb");
    private static readonly Color Light = Color.Hex("#fff3b0");
    private static readonly Color Tail = Color.Hex("#d00000");

    /// <summary>
    /// Handles to the parts the caller goes on to use. The members are required, so leaving one out
    /// of the initialiser is a compile error.
    /// </summary>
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
        // Just the position is taken from the start mark here; its rotation isn't applied in this
        // method. The mark itself goes to the drive below.
        root.Transform.Position = startMark.Position;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        // Deliberately low: the hull box runs from y = 0.5 to 1.2, so a centre of mass at 0.35
        // lies below it, which helps the car stay upright in turns.
        body.CenterOfMass = new Vector3(0, 0.35f, 0.1f);
        // The car starts out held in place: a kinematic body isn't moved by forces. Nothing in
        // this method releases it, so whoever starts the run has to clear the flag.
        body.IsKinematic = true;
        body.ContinuousCollision = true;
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0, 0.85f, 0);
        hull.Size = new Vector3(1.9f, 0.7f, 4.2f);
        hull.Material = new PhysicMaterial(0.3f, 0f);

        var wheelColliders = new WheelCollider[4];
        // The two arrays are read in step, in the order front left, front right, rear left, rear
        // right; the names in the loop depend on that order, with i < 2 for the front axle. All
        // models share these wheel places, even though their visible axles lie elsewhere, such as
        // at 1.2 and -1.15 for the GOLF.
        var wheelXs = new[] { -0.86f, 0.86f, -0.86f, 0.86f };
        var wheelZs = new[] { 1.35f, 1.35f, -1.35f, -1.35f };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(i < 2 ? (i == 0 ? "WheelFL" : "WheelFR") : (i == 2 ? "WheelRL" : "WheelRR"), root.Transform) { Layer = Layers.Car };
            // Height, travel and radius belong together: 0.64 - 0.3 - 0.36 = -0.02, so at full
            // travel the bottom of the wheel comes just below the root's origin, where the ground
            // is. Raising the mount without more travel would leave the wheels short of it.
            w.Transform.LocalPosition = new Vector3(wheelXs[i], 0.64f, wheelZs[i]);
            var wc = w.AddComponent<WheelCollider>();
            wheelColliders[i] = wc;
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = 0.3f;
            wc.SuspensionSpring = new JointSpring(30000f, 3500f, 0.5f);
            // The with expression copies the preset curve and changes the stiffness in the copy,
            // so the shared preset keeps its values. Sideways grip is set a little higher than
            // forward grip.
            wc.ForwardFriction = WheelFrictionCurve.Forward with { Stiffness = 1.4f };
            wc.SidewaysFriction = WheelFrictionCurve.Sideways with { Stiffness = 1.6f };
            w.AddComponent<WheelSkidEmitter>();
        }

        // All four bodies are built at once and stand in the same place; choosing which one is
        // seen is left to the switcher, as this method hides none.
        var models = new GameObject("Models", root.Transform);
        var switcher = root.AddComponent<vehicleSwitcher>();
        switcher.dodge = Challenger(models.Transform);
        switcher.vwArteon = Arteon(models.Transform);
        switcher.vwGolf = Golf(models.Transform);
        switcher.silverado = Silverado(models.Transform);

        var seat = new GameObject("Seat", root.Transform);
        // low in the body, so the dummy sits in the car with its chest and head above the doors
        seat.Transform.LocalPosition = new Vector3(0, 0.78f, -0.35f);

        // Added after the loop, so a search for wheel colliders under the root finds all four from
        // the start. ParkAfterRun is handed its wheels directly, in the array's order.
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

    /// <summary>
    /// The common base of the models: an object named by its ID, its definition, and four visible
    /// wheels. frontZ and rearZ are the axles' places along the car, and the caller must pass the
    /// same numbers to ArchesAndMirrors, or the arches won't sit over the wheels.
    /// </summary>
    private static VehicleDefinition Model(Transform parent, string id, float frontZ, float rearZ, float wheelScale = 1f)
    {
        var m = new GameObject(id, parent);
        var def = m.AddComponent<VehicleDefinition>();
        def.vehicleID = id;
        def.vehicleObject = m;
        Transform Wheel(string name, float x, float z)
        {
            // Two nested objects for each wheel: the outer pivot can be steered while the inner
            // one rolls with WheelRotate, so neither rotation overwrites the other.
            var pivot = new GameObject(name, m.Transform);
            // Lifted by its own scaled radius, so the tyre touches y = 0 at each scale: 0.36
            // normally, and 0.36 × 1.15 = 0.414 for the SILVERADO.
            pivot.Transform.LocalPosition = new Vector3(x, WheelRadius * wheelScale, z);
            var spin = new GameObject(name + "Spin", pivot.Transform);
            spin.AddComponent<WheelRotate>();
            float d = WheelRadius * 2f * wheelScale;
            // the tyre's outer wall stands just proud of the body's side, under its arch
            float o = x < 0 ? -1f : 1f;
            // The cylinder stands along y by default; the 90 degree turn about z lays its axis
            // across the car. The sign o pushes the parts outwards on either side: a left wheel at
            // -0.86 has its tyre centred at -0.94.
            Prims.Shape(spin.Transform, "Tyre", PrimitiveShape.Cylinder, new Vector3(o * 0.08f, 0, 0), new Vector3(d, 0.14f, d), Tyre, new Vector3(0, 0, 90));
            Prims.Shape(spin.Transform, "Rim", PrimitiveShape.Cylinder, new Vector3(o * 0.16f, 0, 0), new Vector3(d * 0.55f, 0.02f, d * 0.55f), Rim, new Vector3(0, 0, 90));
            // A bar across the rim. A plain round tyre and rim look alike at every angle, so this
            // is what makes the rolling visible.
            Prims.Box(spin.Transform, "Spoke", new Vector3(o * 0.17f, 0, 0), new Vector3(0.02f, d * 0.5f, 0.08f), Tyre);
            return pivot.Transform;
        }
        def.frontLeftWheel = Wheel("FrontLeft", -0.86f, frontZ);
        def.frontRightWheel = Wheel("FrontRight", 0.86f, frontZ);
        // The rear pivots are built but not kept, since the definition takes just the front pair
        // here.
        Wheel("RearLeft", -0.86f, rearZ);
        Wheel("RearRight", 0.86f, rearZ);
        return def;
    }

    /// <summary>A dark arch over each wheel on the body's sides and a door mirror on each side at the foot of the windscreen.</summary>
    private static void ArchesAndMirrors(Transform m, float frontZ, float rearZ, float halfWidth, float wheelScale, Vector3 mirror, Color paint)
    {
        // The arches are centred at the height of the wheel's axle and enlarged by the same scale,
        // so they follow bigger wheels without further numbers.
        float y = WheelRadius * wheelScale;
        var size = new Vector3(wheelScale);
        foreach (var (z, name) in new[] { (frontZ, "Front"), (rearZ, "Rear") })
            for (int s = -1; s <= 1; s += 2)
                Prims.Mesh(m, "Arch" + name + (s < 0 ? "L" : "R"), PieceMeshes.Arch(s < 0), new Vector3(s * halfWidth, y, z), Trim, size);
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            // The mirror is given for the right side, and s flips it for the left. The arm's
            // centre lies 0.09 further in: for the CHALLENGER 1.05 - 0.09 = 0.96, which is the
            // side of its body, so the arm bridges the gap.
            var at = new Vector3(s * mirror.X, mirror.Y, mirror.Z);
            Prims.Box(m, "MirrorArm" + side, at - new Vector3(s * 0.09f, 0.02f, -0.02f), new Vector3(0.14f, 0.035f, 0.05f), Trim);
            Prims.Mesh(m, "Mirror" + side, PieceMeshes.UnitSphere, at, paint, new Vector3(0.2f, 0.13f, 0.11f));
            // Set 0.05 behind the housing's centre, on the side facing the rear of the car.
            Prims.Box(m, "MirrorGlass" + side, at + new Vector3(0, 0, -0.05f), new Vector3(0.15f, 0.085f, 0.012f), MirrorGlass);
        }
    }

    private static readonly Color MirrorGlass = Color.Hex("#a9c6de");

    /// <summary>
    /// Marks a part as the one that casts the model's blob shadow; each model does this for its
    /// main body box alone. The part must have a MeshRenderer, otherwise this throws.
    /// </summary>
    private static void Blob(GameObject part) => part.GetComponent<MeshRenderer>()!.CastsBlob = true;

    // see-through tint, so the seated dummy shows through the roof and rear window from the chase camera
    private static readonly Color SeeThrough = new(0.07f, 0.10f, 0.17f, 0.55f);
    private static readonly Color Trim = Color.Hex("#16161a");

    /// <summary>A thin panel from a bottom edge to a top edge (z, y) across the car, for raked glass and bonnets.</summary>
    private static GameObject Raked(Transform m, string name, Vector2 bottom, Vector2 top, float width, float thickness, Color color)
    {
        // In these vectors X is the position along the car and Y the height. For the CHALLENGER's
        // windscreen, from (0.38, 0.92) to (0.05, 1.34), dz is -0.33 and dy is 0.42, which gives a
        // length of about 0.53 and a tilt of about -38 degrees.
        float dz = top.X - bottom.X, dy = top.Y - bottom.Y;
        float length = MathF.Sqrt(dz * dz + dy * dy);
        // dz comes first, so the angle is measured from the vertical: an upright panel gets 0, and
        // a top edge further back gets a negative tilt. The nearly flat nose of the ARTEON comes
        // out at about -86.
        float tilt = MathF.Atan2(dz, dy) * 180f / MathF.PI;
        var mid = (bottom + top) * 0.5f;
        return Prims.Box(m, name, new Vector3(0, mid.Y, mid.X), new Vector3(width, length, thickness), color, new Vector3(tilt, 0, 0));
    }

    /// <summary>A closed cabin: tinted glass all round with a see-through roof between two painted roof rails.</summary>
    private static void Cabin(Transform m, float beltY, float roofY, float frontZ, float rearZ, float width, Color roof)
    {
        // Expects roofY above beltY and frontZ ahead of rearZ, otherwise the box gets a negative
        // size. For the ARTEON, 0.86 to 1.72 and 0.3 to -1.1 give a glass box 0.86 high and 1.4
        // long, centred at z = -0.4.
        float h = roofY - beltY;
        Prims.Box(m, "Glasshouse", new Vector3(0, beltY + h * 0.5f, (frontZ + rearZ) * 0.5f), new Vector3(width, h, frontZ - rearZ), SeeThrough);
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(m, s < 0 ? "RoofRailL" : "RoofRailR", new Vector3(s * (width * 0.5f - 0.04f), roofY + 0.03f, (frontZ + rearZ) * 0.5f),
                new Vector3(0.14f, 0.07f, frontZ - rearZ + 0.06f), roof);
    }

    private static void Bumpers(Transform m, float frontZ, float rearZ, float y, float width, Color color)
    {
        // Each bumper is 0.16 deep and centred on the z it is given, so it stands 0.08 out beyond
        // that line.
        Prims.Box(m, "BumperFront", new Vector3(0, y, frontZ), new Vector3(width, 0.16f, 0.16f), color);
        Prims.Box(m, "BumperRear", new Vector3(0, y, rearZ), new Vector3(width, 0.16f, 0.16f), color);
    }

    private static void Lights(Transform m, float frontZ, float rearZ, float y, float halfWidth, Vector2 head, Vector2 tail)
    {
        // halfWidth is the distance of the lamps' centres from the middle, not the car's half
        // width. Front and rear share it, as they share y.
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            Prims.Box(m, "Headlight" + side, new Vector3(s * halfWidth, y, frontZ), new Vector3(head.X, head.Y, 0.05f), Light);
            Prims.Box(m, "TailLight" + side, new Vector3(s * halfWidth, y, rearZ), new Vector3(tail.X, tail.Y, 0.05f), Tail);
        }
    }

    /// <summary>
    /// Lies flat by default and is tipped 60 degrees about x towards the seat. Only the height
    /// differs between the models.
    /// </summary>
    private static void SteeringWheel(Transform m, float y) =>
        Prims.Shape(m, "SteeringWheel", PrimitiveShape.Cylinder, new Vector3(0, y, 0.12f), new Vector3(0.36f, 0.04f, 0.36f), Trim, new Vector3(60, 0, 0));

    /// <summary>The muscle car: long bonnet with a scoop, twin stripes, an open cockpit behind a raked windscreen.</summary>
    private static VehicleDefinition Challenger(Transform parent)
    {
        var def = Model(parent, "CHALLENGER", 1.45f, -1.35f);
        def.bonnetCamera = new Vector3(0f, 1.17f, 1.92f);
        var m = def.vehicleObject!.Transform;
        var paint = Color.Hex("#c1121f");
        var stripe = Color.Hex("#111111");
        Blob(Prims.Box(m, "Body", new Vector3(0, 0.6f, 0), new Vector3(1.92f, 0.5f, 4.6f), paint));
        // Covers z = 0.38 to 2.28, so its rear edge meets the foot of the windscreen at 0.38. The
        // deck ends at -1.06, and the space between the two is the open cockpit.
        Prims.Box(m, "Bonnet", new Vector3(0, 0.89f, 1.33f), new Vector3(1.86f, 0.08f, 1.9f), paint);
        Prims.Box(m, "Scoop", new Vector3(0, 0.97f, 1.2f), new Vector3(0.6f, 0.1f, 0.8f), stripe);
        Prims.Box(m, "Deck", new Vector3(0, 0.89f, -1.68f), new Vector3(1.86f, 0.08f, 1.24f), paint);
        for (int s = -1; s <= 1; s += 2)
        {
            // The bonnet's top is at 0.89 + 0.04 = 0.93 and the stripe's at 0.945. That small step
            // keeps the two surfaces from flickering through each other.
            Prims.Box(m, s < 0 ? "BonnetStripeL" : "BonnetStripeR", new Vector3(s * 0.2f, 0.935f, 1.33f), new Vector3(0.16f, 0.02f, 1.9f), stripe);
            Prims.Box(m, s < 0 ? "DeckStripeL" : "DeckStripeR", new Vector3(s * 0.2f, 0.935f, -1.68f), new Vector3(0.16f, 0.02f, 1.24f), stripe);
        }
        Raked(m, "Windscreen", new Vector2(0.38f, 0.92f), new Vector2(0.05f, 1.34f), 1.66f, 0.05f, SeeThrough);
        Prims.Box(m, "WindscreenFrame", new Vector3(0, 1.35f, 0.04f), new Vector3(1.7f, 0.05f, 0.07f), stripe);
        Prims.Box(m, "SeatBack", new Vector3(0, 1.05f, -0.78f), new Vector3(0.6f, 0.42f, 0.12f), Trim);
        Prims.Box(m, "Spoiler", new Vector3(0, 0.97f, -2.22f), new Vector3(1.8f, 0.07f, 0.18f), stripe);
        Prims.Box(m, "Grille", new Vector3(0, 0.68f, 2.3f), new Vector3(1.5f, 0.2f, 0.04f), stripe);
        Bumpers(m, 2.33f, -2.33f, 0.4f, 1.96f, Chrome);
        Lights(m, 2.31f, -2.31f, 0.7f, 0.66f, new Vector2(0.26f, 0.16f), new Vector2(0.56f, 0.1f));
        SteeringWheel(m, 1.05f);
        ArchesAndMirrors(m, 1.45f, -1.35f, 0.96f, 1f, new Vector3(1.05f, 1.0f, 0.3f), paint);
        return def;
    }

    /// <summary>The saloon: low sloping nose, long glasshouse running into a fastback, slim light bars.</summary>
    private static VehicleDefinition Arteon(Transform parent)
    {
        var def = Model(parent, "ARTEON", 1.4f, -1.3f);
        def.bonnetCamera = new Vector3(0f, 1.08f, 1.98f);
        var m = def.vehicleObject!.Transform;
        var paint = Color.Hex("#3d5a80");
        Blob(Prims.Box(m, "Body", new Vector3(0, 0.6f, 0), new Vector3(1.88f, 0.52f, 4.7f), paint));
        Raked(m, "Nose", new Vector2(2.34f, 0.8f), new Vector2(1.0f, 0.9f), 1.84f, 0.08f, paint);
        // The cabin's front and rear, 0.3 and -1.1, and its roof at 1.72 are also the top edges of
        // the windscreen and rear window below. Move them together, or gaps open in the glass.
        Cabin(m, 0.86f, 1.72f, 0.3f, -1.1f, 1.6f, paint);
        Raked(m, "Windscreen", new Vector2(1.05f, 0.88f), new Vector2(0.3f, 1.72f), 1.58f, 0.05f, SeeThrough);
        Raked(m, "RearWindow", new Vector2(-2.05f, 0.88f), new Vector2(-1.1f, 1.72f), 1.52f, 0.05f, SeeThrough);
        Prims.Box(m, "LightBar", new Vector3(0, 0.72f, 2.36f), new Vector3(1.3f, 0.04f, 0.03f), Chrome);
        Prims.Box(m, "Grille", new Vector3(0, 0.55f, 2.36f), new Vector3(1.2f, 0.16f, 0.03f), Trim);
        Bumpers(m, 2.37f, -2.37f, 0.38f, 1.9f, Trim);
        Lights(m, 2.36f, -2.36f, 0.72f, 0.72f, new Vector2(0.4f, 0.09f), new Vector2(0.44f, 0.09f));
        SteeringWheel(m, 1.02f);
        ArchesAndMirrors(m, 1.4f, -1.3f, 0.94f, 1f, new Vector3(1.03f, 0.98f, 0.95f), paint);
        return def;
    }

    /// <summary>The hatchback: short bonnet, tall cabin ending in an upright hatch with a roof spoiler, thick rear pillars.</summary>
    private static VehicleDefinition Golf(Transform parent)
    {
        var def = Model(parent, "GOLF", 1.2f, -1.15f);
        def.bonnetCamera = new Vector3(0f, 1.13f, 1.59f);
        var m = def.vehicleObject!.Transform;
        var paint = Color.Hex("#edf2f4");
        var accent = Color.Hex("#00a6fb");
        Blob(Prims.Box(m, "Body", new Vector3(0, 0.64f, 0), new Vector3(1.84f, 0.52f, 3.9f), paint));
        Raked(m, "Bonnet", new Vector2(1.95f, 0.86f), new Vector2(0.95f, 0.92f), 1.8f, 0.06f, paint);
        Cabin(m, 0.9f, 1.76f, 0.2f, -1.72f, 1.62f, accent);
        Raked(m, "Windscreen", new Vector2(0.95f, 0.92f), new Vector2(0.2f, 1.76f), 1.6f, 0.05f, SeeThrough);
        // Almost upright: the top is only 0.16 further forward over a rise of 0.84, so the tilt is
        // about 11 degrees, and positive because it leans towards the front.
        Raked(m, "Hatch", new Vector2(-1.9f, 0.92f), new Vector2(-1.74f, 1.76f), 1.6f, 0.05f, SeeThrough);
        Prims.Box(m, "RoofSpoiler", new Vector3(0, 1.8f, -1.8f), new Vector3(1.5f, 0.05f, 0.22f), accent);
        // The outer faces are at 0.79 + 0.03 = 0.82, just outside the glass at 0.81, so the paint
        // covers the glass and isn't hidden within it.
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(m, s < 0 ? "PillarL" : "PillarR", new Vector3(s * 0.79f, 1.33f, -1.45f), new Vector3(0.06f, 0.84f, 0.5f), paint);
        Prims.Box(m, "Grille", new Vector3(0, 0.72f, 1.96f), new Vector3(1.7f, 0.12f, 0.03f), Trim);
        Bumpers(m, 1.97f, -1.97f, 0.42f, 1.86f, Color.Hex("#2b2d42"));
        Lights(m, 1.96f, -1.96f, 0.76f, 0.62f, new Vector2(0.34f, 0.14f), new Vector2(0.3f, 0.16f));
        SteeringWheel(m, 1.06f);
        ArchesAndMirrors(m, 1.2f, -1.15f, 0.92f, 1f, new Vector3(1.01f, 1.02f, 0.85f), paint);
        return def;
    }

    /// <summary>The pickup: tall square nose with a big grille, a cab, and an open load bed behind it.</summary>
    private static VehicleDefinition Silverado(Transform parent)
    {
        // The one model with a wheel scale other than 1. The 1.15 has to be passed again to
        // ArchesAndMirrors below; the wheel colliders keep the common radius.
        var def = Model(parent, "SILVERADO", 1.5f, -1.5f, 1.15f);
        def.bonnetCamera = new Vector3(0f, 1.32f, 2.24f);
        var m = def.vehicleObject!.Transform;
        var paint = Color.Hex("#adb5bd");
        // nose and cab stop at the bed's front wall; the bed is a floor and three walls, open on top
        Blob(Prims.Box(m, "Body", new Vector3(0, 0.8f, 0.8f), new Vector3(2.0f, 0.6f, 3.6f), paint));
        Cabin(m, 1.1f, 1.78f, 0.35f, -0.98f, 1.84f, paint);
        Raked(m, "Windscreen", new Vector2(0.8f, 1.1f), new Vector2(0.35f, 1.78f), 1.82f, 0.05f, SeeThrough);
        // The bed begins at z = -1.0, where the body box ends, so the back of the body serves as
        // its front wall. The floor's top is at 0.82 and the side walls reach 1.14, which makes
        // the bed 0.32 deep.
        Prims.Box(m, "BedFloor", new Vector3(0, 0.66f, -1.8f), new Vector3(1.8f, 0.32f, 1.6f), Color.Hex("#343a40"));
        for (int s = -1; s <= 1; s += 2)
            Prims.Box(m, s < 0 ? "BedWallL" : "BedWallR", new Vector3(s * 0.95f, 0.82f, -1.8f), new Vector3(0.1f, 0.64f, 1.6f), paint);
        Prims.Box(m, "Tailgate", new Vector3(0, 0.82f, -2.58f), new Vector3(2.0f, 0.64f, 0.06f), paint);
        Prims.Box(m, "Grille", new Vector3(0, 0.86f, 2.61f), new Vector3(1.5f, 0.36f, 0.04f), Color.Hex("#343a40"));
        Prims.Box(m, "GrilleBar", new Vector3(0, 0.86f, 2.63f), new Vector3(1.52f, 0.06f, 0.03f), Chrome);
        Bumpers(m, 2.64f, -2.64f, 0.48f, 2.04f, Chrome);
        // Placed by hand and not through Lights, which takes one height and one distance for both
        // ends. Here the headlights are at 0.86 and 0.92, the tail lights at 0.95 and 0.9, out on
        // the bed walls.
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            Prims.Box(m, "Headlight" + side, new Vector3(s * 0.86f, 0.92f, 2.61f), new Vector3(0.24f, 0.2f, 0.05f), Light);
            Prims.Box(m, "TailLight" + side, new Vector3(s * 0.95f, 0.9f, -2.61f), new Vector3(0.12f, 0.34f, 0.05f), Tail);
        }
        SteeringWheel(m, 1.2f);
        ArchesAndMirrors(m, 1.5f, -1.5f, 1.0f, 1.15f, new Vector3(1.09f, 1.22f, 0.7f), paint);
        return def;
    }
}
