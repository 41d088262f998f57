using System.Numerics;
using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>
/// Places the objects that make each map worth replaying: crates and bombs to break, fans, trampolines, birds,
/// gems and eggs, the start-area check and the fail areas. Later maps carry more of them, and different ones.
/// Positions follow the dummy's usual arc: over the sand at 5–10 m high, landing around the water.
/// </summary>
public static class CourseObjects
{
    private static readonly Color Wood = Color.Hex("#b5651d");
    private static readonly Color WoodDark = Color.Hex("#7f4010");
    private static readonly Color GemCyan = Color.Hex("#00e5ff");
    private static readonly Color GemDeep = Color.Hex("#0096c7");
    private static readonly Color[] EggColors = { Color.Hex("#ffafcc"), Color.Hex("#cdb4db"), Color.Hex("#a2d2ff"), Color.Hex("#caffbf") };

    /// <summary>The fan's lift, tuned so a lifted dummy stays over the field.</summary>
    public const float FanUpSpeed = 16f;

    public static void Build(MapDefinition map, int mapIndex, Transform courseRoot)
    {
        var root = new GameObject("CourseObjects", courseRoot).Transform;
        var template = new GameObject("SplinterTemplate", root);
        _splinters = Emitter(template.Transform, "Splinters", new[] { Wood, WoodDark, Color.Hex("#e9c46a") }, 40, 6f, 0.9f);
        template.SetActive(false);
        float fs = CourseBuilder.FieldStartZ;
        int level = Math.Clamp(mapIndex, 0, 2);

        StartArea(root);
        FailAreas(root, map, level);

        // water skims everywhere; the ground-level volume is just over the water's surface
        var water = Prims.Trigger(root, "WaterBounce", new Vector3(0, 0.55f, fs + 57f), new Vector3(40f, 0.9f, 34f), Layers.Water);
        var skim = water.AddComponent<BounceBehaviour>();
        skim.isTrampoline = false;
        skim.valueToAdd = 15 + level * 10;
        skim.param = "0.12";

        switch (level)
        {
            case 0: Meadow(root, map, fs); break;
            case 1: Canyon(root, map, fs); break;
            default: Harbour(root, map, fs); break;
        }
    }

    // ---- the three maps ----------------------------------------------------------------------------------

    private static void Meadow(Transform root, MapDefinition map, float fs)
    {
        // a few crates beside the road: driving into one costs the clean-drive grade but pays a little
        Crate(root, new Vector3(-3.2f, 0, 18f), 1.1f, coins: 10);
        Crate(root, new Vector3(3.1f, 0, 36f), 1.1f, coins: 10);
        // crates on the sand, where the dummy skids through after landing
        Crate(root, new Vector3(-1.5f, 0, fs + 44f), 1.4f, coins: 30, onGround: true);
        Crate(root, new Vector3(1.8f, 0, fs + 48f), 1.4f, coins: 30);
        Trampoline(root, new Vector3(0.5f, 0.08f, fs + 51f), 4.2f, coins: 30, param: "0.35");
        FanSet(root, fs, new[] { new Vector3(-1.2f, 0, fs + 10f), new Vector3(1.2f, 0, fs + 18f), new Vector3(0, 0, fs + 26f) }, coins: 25);
        Flock(root, "Ducks", new Vector3(-6f, 0.4f, fs + 62f), new Vector3(-6f, 18f, fs + 120f), Color.Hex("#f1faee"), 4, fs + 30f, follow: false);
        Gems(root, 0, new[]
        {
            new Vector3(0, 7.5f, fs + 6f), new Vector3(1.5f, 9f, fs + 16f), new Vector3(-3.5f, 9.5f, fs + 26f),
            new Vector3(0, 16f, fs + 40f), new Vector3(0, 2.5f, fs + 52f),
        });
        Eggs(root, new[] { new Vector3(-9f, 1.2f, fs + 24f), new Vector3(0.5f, 1.2f, fs + 104f) }, coins: 100);
        FirstRunWall(root, map, fs);
    }

    private static void Canyon(Transform root, MapDefinition map, float fs)
    {
        Bomb(root, new Vector3(-3.1f, 0, 26f), coins: 0);
        Crate(root, new Vector3(3.1f, 0, 44f), 1.1f, coins: 15, planks: true);
        Bomb(root, new Vector3(0.5f, 0, fs + 30f), coins: 50);
        Bomb(root, new Vector3(-1.2f, 0, fs + 62f), coins: 50);
        // a pool of crates on the landing field, half of them stacked out each run
        var pool = new List<GameObject>();
        for (int i = 0; i < 6; i++)
            pool.Add(Crate(root, new Vector3(-5f + i * 2f, 0, fs + 46f + (i % 3) * 6f), 1.3f, coins: 25, planks: true, onGround: i % 2 == 0));
        Pool(root, "CrateField", pool, 3);
        Trampoline(root, new Vector3(-0.5f, 0.08f, fs + 56f), 4f, coins: 35, param: "0.35");
        FanSet(root, fs, new[]
        {
            new Vector3(-1.2f, 0, fs + 8f), new Vector3(1.2f, 0, fs + 16f), new Vector3(-4f, 0, fs + 24f), new Vector3(1f, 0, fs + 32f),
        }, coins: 30);
        Flock(root, "Vultures", new Vector3(8f, 0.4f, fs + 30f), Vector3.Zero, Color.Hex("#343a40"), 3, fs + 12f, follow: true);
        CableWay(root, map, fs, 5, Color.Hex("#e63946"));
        Gems(root, 1, new[]
        {
            new Vector3(0, 8f, fs + 5f), new Vector3(-4f, 10f, fs + 15f), new Vector3(1f, 10.5f, fs + 25f),
            new Vector3(4.5f, 9.5f, fs + 35f), new Vector3(0, 18f, fs + 45f), new Vector3(0, 2.5f, fs + 68f),
        });
        Eggs(root, new[] { new Vector3(-10f, 1.2f, fs + 40f), new Vector3(9f, 6f, fs + 20f), new Vector3(0.5f, 1.2f, fs + 67f) }, coins: 150);
    }

    private static void Harbour(Transform root, MapDefinition map, float fs)
    {
        Crate(root, new Vector3(-3.2f, 0, 14f), 1.1f, coins: 15, planks: true);
        Bomb(root, new Vector3(3.2f, 0, 30f), coins: 0);
        Crate(root, new Vector3(-3.2f, 0, 46f), 1.1f, coins: 15, planks: true);
        // cargo on the quay: a random few are missing every run
        var cargo = new List<GameObject>();
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(-7f + i * 2f, 0, fs + 50f + (i % 4) * 7f);
            cargo.Add(i % 3 == 2 ? Bomb(root, p, coins: 60) : Crate(root, p, 1.5f, coins: 30, planks: true, onGround: i % 2 == 1));
        }
        Pool(root, "Cargo", cargo, 3);
        Trampoline(root, new Vector3(1.5f, 0, fs + 36f), 4f, coins: 40, param: "0.35");
        Trampoline(root, new Vector3(-2f, 0.08f, fs + 66f), 4f, coins: 40, param: "0.3");
        FanSet(root, fs, new[]
        {
            new Vector3(-1.2f, 0, fs + 8f), new Vector3(1.2f, 0, fs + 16f), new Vector3(-4f, 0, fs + 24f),
            new Vector3(4f, 0, fs + 30f), new Vector3(0, 0, fs + 86f),
        }, coins: 35);
        Flock(root, "Gulls", new Vector3(-7f, 0.4f, fs + 20f), Vector3.Zero, Color.White, 5, fs + 6f, follow: true);
        Flock(root, "Pigeons", new Vector3(7f, 0.4f, fs + 80f), new Vector3(12f, 22f, fs + 150f), Color.Hex("#adb5bd"), 4, fs + 60f, follow: false);
        CableWay(root, map, fs, 7, Color.Hex("#ffd166"));
        Gems(root, 2, new[]
        {
            new Vector3(0, 8.5f, fs + 5f), new Vector3(4f, 10.5f, fs + 15f), new Vector3(-1f, 11.5f, fs + 25f),
            new Vector3(-4.5f, 11f, fs + 35f), new Vector3(0, 9f, fs + 45f), new Vector3(3.5f, 6f, fs + 57f),
            new Vector3(0, 2.5f, fs + 80f), new Vector3(0, 20f, fs + 30f),
        });
        Eggs(root, new[]
        {
            new Vector3(-11f, 1.2f, fs + 30f), new Vector3(10f, 8f, fs + 45f), new Vector3(-0.5f, 1.2f, fs + 75f), new Vector3(-4f, 16f, fs + 22f),
        }, coins: 200);
    }

    // ---- session pieces ----------------------------------------------------------------------------------

    private static void StartArea(Transform root)
    {
        // the volume reaches past the ramp's lip, so leaving it over the ramp means the dummy is already away
        float len = CourseBuilder.RampEndZ + 16f;
        var area = Prims.Trigger(root, "StartArea", new Vector3(0, 6f, len * 0.5f - 14f), new Vector3(16f, 14f, len), Layers.Default);
        var blocker = new GameObject("StartBlocker", root) { Layer = Layers.Obstacles };
        blocker.Transform.LocalPosition = new Vector3(0, 2f, -13f);
        blocker.Transform.LocalScale = new Vector3(16f, 4f, 1f);
        var wall = blocker.AddComponent<BoxCollider>();
        wall.Size = Vector3.One;
        var check = area.AddComponent<TriggerReset_Blocker>();
        check.blockerColliderToShow = wall;
        check.timeToCheck = 3f;
    }

    private static void FailAreas(Transform root, MapDefinition map, int level)
    {
        float fs = CourseBuilder.FieldStartZ;
        float len = map.CourseLength + 40f;
        for (int s = -1; s <= 1; s += 2)
        {
            var area = Prims.Trigger(root, s < 0 ? "FailLeft" : "FailRight", new Vector3(s * 56f, 3f, fs + len * 0.5f), new Vector3(56f, 6f, len), Layers.Default);
            area.AddComponent<FailedArea>();
            if (level == 2)
                Prims.Box(root, s < 0 ? "SeaLeft" : "SeaRight", new Vector3(s * 56f, 0.05f, fs + len * 0.5f), new Vector3(56f, 0.02f, len), Color.Hex("#0077b6"));
        }
    }

    private static void FirstRunWall(Transform root, MapDefinition map, float fs)
    {
        // a padded backstop just past the gate, so a first run ends there instead of rolling on
        var wallRoot = new GameObject("FirstRunWall", root);
        var parts = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var bale = Prims.SolidBox(wallRoot.Transform, "Bale" + i, new Vector3(-8f + i * 4f, 1.1f, fs + map.Target + 6f), new Vector3(3.8f, 2.2f, 1.6f),
                Color.Hex("#e9c46a"), Layers.Default, texture: "stripes", material: new PhysicMaterial(1f, 0.05f));
            bale.SetActive(false);
            parts.Add(bale);
        }
        wallRoot.AddComponent<ABVariantWall>().objectsToTurnOff = parts.ToArray();
    }

    private static void CableWay(Transform root, MapDefinition map, float fs, int chairs, Color chairColor)
    {
        var way = new GameObject("CableWay", root).Transform;
        const float x = -17f;
        float z0 = -6f, z1 = fs + 40f;
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? z0 : z1;
            Prims.Shape(way, "Tower" + i, PrimitiveShape.Cylinder, new Vector3(x, 6f, z), new Vector3(0.5f, 6f, 0.5f), Color.Hex("#6c757d"));
            Prims.Box(way, "Arm" + i, new Vector3(x, 12f, z), new Vector3(2.4f, 0.3f, 0.3f), Color.Hex("#495057"));
        }
        Prims.Box(way, "Rope", new Vector3(x, 11.8f, (z0 + z1) * 0.5f), new Vector3(0.06f, 0.06f, z1 - z0), Color.Hex("#212529"));
        var list = new GameObject?[chairs];
        for (int i = 0; i < chairs; i++)
        {
            var chair = new GameObject("Chair" + i, way);
            chair.Transform.LocalPosition = new Vector3(x, 11.8f, z0 + (i + 1) * (z1 - z0) / (chairs + 1));
            Prims.Box(chair.Transform, "Hanger", new Vector3(0, -1.1f, 0), new Vector3(0.08f, 2.2f, 0.08f), Color.Hex("#212529"));
            Prims.Box(chair.Transform, "Seat", new Vector3(0, -2.3f, 0), new Vector3(1.6f, 0.2f, 0.8f), chairColor);
            Prims.Box(chair.Transform, "Back", new Vector3(0, -1.8f, 0.35f), new Vector3(1.6f, 0.9f, 0.12f), chairColor);
            list[i] = chair;
        }
        // a hot-air balloon drifts into view once the player has looked around for a while
        var balloon = new GameObject("Balloon", root);
        balloon.Transform.LocalPosition = new Vector3(22f, 26f, fs + map.Target * 0.6f);
        Prims.Shape(balloon.Transform, "Envelope", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(7f, 8f, 7f), map.Accent);
        Prims.Box(balloon.Transform, "Basket", new Vector3(0, -5.6f, 0), new Vector3(1.4f, 1f, 1.4f), Wood);
        var start = way.GameObject.AddComponent<DelayForStart>();
        start.ropeWayChairs = list;
        start.objectToStart = balloon;
        start.timeDelay = 1.2f;
    }

    // ---- breakables ---------------------------------------------------------------------------------------

    private static GameObject Crate(Transform root, Vector3 basePos, float size, int coins, bool planks = false, bool onGround = false)
    {
        var go = new GameObject("Crate", root) { Layer = Layers.Obstacles };
        go.Transform.LocalPosition = basePos + new Vector3(0, size * 0.5f + 0.02f, 0);
        go.Transform.LocalRotation = MathUtil.Euler(0, basePos.Z * 37f % 40f - 20f, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Color = Wood;
        go.Transform.LocalScale = new Vector3(size, size, size);
        // dark battens on the faces read as a crate from any side
        for (int i = 0; i < 2; i++)
        {
            Prims.Box(go.Transform, "BattenA" + i, new Vector3(0, i == 0 ? 0.38f : -0.38f, 0), new Vector3(1.04f, 0.14f, 1.04f), WoodDark);
            Prims.Box(go.Transform, "BattenB" + i, new Vector3(i == 0 ? 0.38f : -0.38f, 0, 0), new Vector3(0.14f, 1.04f, 1.04f), WoodDark);
        }
        var solid = go.AddComponent<BoxCollider>();
        solid.Size = Vector3.One;
        solid.Material = new PhysicMaterial(0.6f, 0.2f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.5f, 1.5f, 1.5f);
        trigger.IsTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        rb.Drag = 0.1f;
        rb.AngularDrag = 0.2f;
        rb.IsKinematic = true;
        var hit = go.AddComponent<ResetPositionAfterRestart>();
        hit.coinsForHit = coins;
        hit.Comunicate = "BOX";
        hit.detectColisionWithGround = onGround;
        hit.particles = _splinters;
        hit.parent2 = root;
        if (planks)
        {
            // the lid breaks off when the knocked crate lands on it
            var lid = Prims.Box(go.Transform, "Lid", new Vector3(0, 0.56f, 0), new Vector3(1.1f, 0.12f, 1.1f), Color.Hex("#d08c47"));
            lid.Layer = Layers.Obstacles;
            var lidTrigger = lid.AddComponent<BoxCollider>();
            lidTrigger.Size = new Vector3(1f, 2.5f, 1f);
            lidTrigger.IsTrigger = true;
            lid.AddComponent<injectRigidBody>().canBeDestructible = true;
        }
        return go;
    }

    private static GameObject Bomb(Transform root, Vector3 basePos, int coins)
    {
        var go = new GameObject("Bomb", root) { Layer = Layers.Obstacles };
        go.Transform.LocalPosition = basePos + new Vector3(0, 0.75f, 0);
        var body = Prims.Shape(go.Transform, "Shell", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#212529"));
        var cap = Prims.Shape(go.Transform, "Cap", PrimitiveShape.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(0.45f, 0.15f, 0.45f), Color.Hex("#6c757d"));
        var fuse = Prims.Shape(go.Transform, "Fuse", PrimitiveShape.Cylinder, new Vector3(0.1f, 1.1f, 0), new Vector3(0.08f, 0.3f, 0.08f), Color.Hex("#dda15e"), euler: new Vector3(0, 0, -20f));
        var spark = Prims.Shape(go.Transform, "Spark", PrimitiveShape.Sphere, new Vector3(0.2f, 1.38f, 0), new Vector3(0.2f, 0.2f, 0.2f), Color.Hex("#ffbe0b"));
        var solid = go.AddComponent<SphereCollider>();
        solid.Radius = 0.75f;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 1.3f;
        trigger.IsTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 6f;
        rb.IsKinematic = true;
        var blast = Emitter(go.Transform, "Blast", new[] { Color.Hex("#ff6d00"), Color.Hex("#ffd000"), Color.Hex("#d00000"), Color.Hex("#495057") }, 120, 9f, 1.1f);
        blast.Transform.SetParent(root, true);
        blast.GameObject.SetActive(false);
        var explosion = go.AddComponent<BombExplosion>();
        explosion.meshes = new[] { body.GetComponent<MeshRenderer>()!, cap.GetComponent<MeshRenderer>()!, fuse.GetComponent<MeshRenderer>()!, spark.GetComponent<MeshRenderer>()! };
        explosion.blast = blast;
        var hit = go.AddComponent<ResetPositionAfterRestart>();
        hit.coinsForHit = coins;
        hit.Comunicate = "BOMB";
        hit.showBigEvent = true;
        hit.useBombMechanism = true;
        hit.playAndHideMesh = explosion;
        hit.dontTurnOffCollider = false;
        return go;
    }

    // the scene's one splinter template while it is being built; every crate copies it
    private static ParticleEmitter? _splinters;

    private static ParticleEmitter Emitter(Transform parent, string name, Color[] palette, int burst, float speed, float life)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParticleEmitter>();
        p.MaxParticles = burst;
        p.EmissionRate = burst / 0.15f;
        p.Duration = 0.15f;
        p.Lifetime = life;
        p.StartSpeed = speed;
        p.SpreadAngle = 70f;
        p.StartSize = 0.45f;
        p.EndSize = 0.1f;
        p.GravityModifier = 1f;
        p.Drag = 0.5f;
        p.Palette = palette;
        return p;
    }

    private static void Pool(Transform root, string name, List<GameObject> objects, int hidden)
    {
        var pool = new GameObject(name + "Pool", root).AddComponent<RandomObstacles>();
        pool.objectsPool = objects;
        pool.amountOfObjectsToTurnOff = hidden;
    }

    // ---- forces -------------------------------------------------------------------------------------------

    private static void Trampoline(Transform root, Vector3 basePos, float diameter, int coins, string param)
    {
        var t = new GameObject("Trampoline", root).Transform;
        t.LocalPosition = basePos;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            Prims.Shape(t, "Leg" + i, PrimitiveShape.Cylinder, new Vector3(MathF.Cos(a) * diameter * 0.42f, 0.3f, MathF.Sin(a) * diameter * 0.42f),
                new Vector3(0.12f, 0.3f, 0.12f), Color.Hex("#343a40"));
        }
        Prims.Shape(t, "Frame", PrimitiveShape.Cylinder, new Vector3(0, 0.65f, 0), new Vector3(diameter, 0.1f, diameter), Color.Hex("#1d3557"));
        Prims.Shape(t, "Mat", PrimitiveShape.Cylinder, new Vector3(0, 0.72f, 0), new Vector3(diameter * 0.86f, 0.04f, diameter * 0.86f), Color.Hex("#e63946"));
        var volume = Prims.Trigger(t, "BounceVolume", new Vector3(0, 1.4f, 0), new Vector3(diameter * 1.1f, 1.6f, diameter * 1.1f), Layers.Default);
        var bounce = volume.AddComponent<BounceBehaviour>();
        bounce.isTrampoline = true;
        bounce.valueToAdd = coins;
        bounce.param = param;
        var sound = new GameObject("Boing", volume.Transform).AddComponent<AudioSource>();
        sound.Clip = SoundBank.Get("hitJumpTrigger");
        bounce.sourcetosound = sound;
    }

    private static void FanSet(Transform root, float fs, Vector3[] positions, int coins)
    {
        var set = new GameObject("Fans", root);
        var fans = new FanBehaviour[positions.Length];
        for (int i = 0; i < positions.Length; i++) fans[i] = Fan(set.Transform, positions[i], coins);
        set.AddComponent<FanManager>().fans = fans;
        _ = fs;
    }

    private static FanBehaviour Fan(Transform parent, Vector3 basePos, int coins)
    {
        var t = new GameObject("Fan", parent).Transform;
        t.LocalPosition = basePos;
        Prims.Shape(t, "Base", PrimitiveShape.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(2.6f, 0.15f, 2.6f), Color.Hex("#495057"));
        Prims.Shape(t, "Housing", PrimitiveShape.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(2.2f, 0.25f, 2.2f), Color.Hex("#adb5bd"));
        var hub = new GameObject("Blades", t);
        hub.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        Prims.Shape(hub.Transform, "Hub", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.35f, 0.12f, 0.35f), Color.Hex("#ffb703"));
        for (int b = 0; b < 4; b++)
            Prims.Box(hub.Transform, "Blade" + b, Vector3.Zero, new Vector3(0.35f, 0.05f, 1.9f), Color.Hex("#f8f9fa"), euler: new Vector3(12f, b * 45f, 0));
        hub.AddComponent<Spin>().degreesPerSecond = 720f;
        var air = new GameObject("Air", t);
        air.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var stream = air.AddComponent<ParticleEmitter>();
        stream.MaxParticles = 80;
        stream.EmissionRate = 30f;
        stream.Lifetime = 1.2f;
        stream.StartSpeed = 8f;
        stream.SpreadAngle = 8f;
        stream.StartSize = 0.25f;
        stream.EndSize = 0.05f;
        stream.StartColor = Color.White.WithAlpha(0.6f);
        stream.EndColor = Color.White.WithAlpha(0f);
        var volume = Prims.Trigger(t, "AirColumn", new Vector3(0, 8f, 0), new Vector3(4.5f, 16f, 4.5f), Layers.Default);
        var fan = volume.AddComponent<FanBehaviour>();
        fan.collider = volume.GetComponent<BoxCollider>();
        fan.particles = stream;
        fan.transformToTranslate = hub.Transform;
        fan.valueToAdd = coins;
        fan.force = 40f;
        fan.upSpeed = FanUpSpeed;
        fan.useTextString = true;
        fan.CommunicateTxt = "fan_lift";
        return fan;
    }

    private static void Flock(Transform root, string name, Vector3 restPos, Vector3 destination, Color color, int count, float triggerZ, bool follow)
    {
        var holder = new GameObject(name, root);
        var flockRoot = new GameObject(name + "Flock", holder.Transform);
        flockRoot.Transform.LocalPosition = restPos;
        var animators = new Animator[count];
        for (int i = 0; i < count; i++)
        {
            var bird = new GameObject("Bird" + i, flockRoot.Transform) { Layer = Layers.Obstacles };
            bird.Transform.LocalPosition = new Vector3((i % 3 - 1) * 1.3f, (i / 3) * 0.4f, (i / 3) * 1.2f + (i % 2) * 0.5f);
            Prims.Shape(bird.Transform, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.45f, 0.4f, 0.7f), color);
            Prims.Shape(bird.Transform, "Beak", PrimitiveShape.Cone, new Vector3(0, 0, 0.45f), new Vector3(0.12f, 0.2f, 0.12f), Color.Hex("#ffb703"), euler: new Vector3(90f, 0, 0));
            var left = new GameObject("WingL", bird.Transform).Transform;
            Prims.Box(left, "Feathers", new Vector3(-0.45f, 0, 0), new Vector3(0.8f, 0.05f, 0.35f), color);
            var right = new GameObject("WingR", bird.Transform).Transform;
            Prims.Box(right, "Feathers", new Vector3(0.45f, 0, 0), new Vector3(0.8f, 0.05f, 0.35f), color);
            var anim = bird.AddComponent<Animator>();
            var flap = bird.AddComponent<WingFlap>();
            flap.animator = anim; flap.left = left; flap.right = right;
            flap.beatsPerSecond = 3.5f + i * 0.3f;
            var c = bird.AddComponent<SphereCollider>();
            c.Radius = 0.35f;
            var rb = bird.AddComponent<Rigidbody>();
            rb.Mass = 0.3f;
            rb.IsKinematic = true;
            var strike = bird.AddComponent<BirdsForceOnRandomDirection>();
            strike.rigid = rb;
            strike.force = 14f;
            animators[i] = anim;
        }
        var parent = holder.AddComponent<BirdsParent>();
        parent.birdsTransformParent = flockRoot.Transform;
        parent.localStartingPos = restPos;
        parent.birdsAnimator = animators;
        parent.destination = destination;
        parent.moveSpecificallyToRagdoll = follow;
        var trigger = Prims.Trigger(holder.Transform, name + "TakeOff", new Vector3(0, 8f, triggerZ), new Vector3(40f, 16f, 1.5f), Layers.Default);
        var t = trigger.AddComponent<BirdsTrigger>();
        t.triggerredOn = true;
        t.birdsParent = parent;
    }

    // ---- collectables -------------------------------------------------------------------------------------

    private static void Gems(Transform root, int mapIndex, Vector3[] positions)
    {
        var holder = new GameObject("Gems", root);
        var gems = new GemsObject[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var gem = new GameObject("Gem" + i, holder.Transform) { Layer = Layers.Default };
            gem.Transform.LocalPosition = positions[i];
            var facets = new GameObject("Facets", gem.Transform);
            // two cones point to point read as a cut gem; the five-sided look comes from the cone's low poly count
            Prims.Shape(facets.Transform, "Crown", PrimitiveShape.Cone, new Vector3(0, 0.25f, 0), new Vector3(1.1f, 0.5f, 1.1f), GemCyan);
            Prims.Shape(facets.Transform, "Pavilion", PrimitiveShape.Cone, new Vector3(0, -0.45f, 0), new Vector3(1.1f, 0.9f, 1.1f), GemDeep, euler: new Vector3(180f, 0, 0));
            Prims.Shape(facets.Transform, "Table", PrimitiveShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.1f, 0.04f, 1.1f), Color.Hex("#caf0f8"));
            facets.AddComponent<Spin>().degreesPerSecond = 90f;
            var c = gem.AddComponent<SphereCollider>();
            c.Radius = 1.4f;
            c.IsTrigger = true;
            gems[i] = gem.AddComponent<GemsObject>();
            gems[i].gemIndex = i;
        }
        var manager = holder.AddComponent<GemsManager>();
        manager.gemsObjects = gems;
        manager.mapindex = mapIndex;
    }

    private static void Eggs(Transform root, Vector3[] positions, int coins)
    {
        var holder = new GameObject("Eggs", root);
        var eggs = new Egg[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var go = new GameObject("Egg" + i, holder.Transform) { Layer = Layers.Default };
            go.Transform.LocalPosition = positions[i];
            var shell = new GameObject("Shell", go.Transform).Transform;
            var col = EggColors[i % EggColors.Length];
            Prims.Shape(shell, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.9f, 1.2f, 0.9f), col);
            Prims.Shape(shell, "Band", PrimitiveShape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.93f, 0.12f, 0.93f), Color.Hex("#ffffff"));
            Prims.Shape(shell, "Dots", PrimitiveShape.Cylinder, new Vector3(0, -0.25f, 0), new Vector3(0.86f, 0.06f, 0.86f), Color.Hex("#ffb703"));
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 1.2f;
            c.IsTrigger = true;
            var bob = go.AddComponent<EggBob>();
            bob.shell = shell;
            var pop = go.AddComponent<EggPop>();
            pop.shell = shell;
            pop.Enabled = false;
            var sound = go.AddComponent<AudioSource>();
            sound.Clip = SoundBank.Get("coins");
            var egg = go.AddComponent<Egg>();
            egg.coinsForHit = coins;
            egg.colliderz = c;
            egg.floatingAnimator = bob;
            egg.boomAnimator = pop;
            egg.particles = Emitter(go.Transform, "EggBurstTemplate", new[] { col, Color.Hex("#ffd60a"), Color.White }, 50, 7f, 1f);
            egg.particles.GameObject.SetActive(false);
            egg.parent2 = root;
            eggs[i] = egg;
        }
        holder.AddComponent<EggsManager>().eggObjects = eggs;
    }
}
