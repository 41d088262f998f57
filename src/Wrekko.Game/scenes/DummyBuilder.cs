using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Joints;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Session;

namespace Wrekko.Game.Scenes;

/// <summary>
/// Builds the crash dummy from primitives: eleven jointed bodies (hips, chest, head, upper arms, forearms,
/// thighs, shins) with the hands and feet as named points on the forearms and shins. Every bone's origin sits
/// on the joint to its parent bone, so holding a bone's local position holds the joint and nothing else.
/// </summary>
public static class DummyBuilder
{
    public const float TotalMass = 70f;

    // how far the seat's surface sits under the hip joint
    private const float SeatHipHeight = 0.12f;
    // hip joint height of a standing figure above its feet
    private const float StandingHipHeight = 0.95f;

    public static readonly RagdollLook Dummy = new()
    {
        Name = "DUMMY", Body = Color.Hex("#f4c20d"), Limbs = Color.Hex("#f4c20d"), Head = Color.Hex("#f4c20d"),
        Mark = Color.Hex("#111111"), MarkInner = Color.Hex("#f4c20d"),
    };

    public static readonly RagdollLook Crooner = new()
    {
        Name = "CROONER", Body = Color.Hex("#1b1b2f"), Limbs = Color.Hex("#2b2d42"), Head = Color.Hex("#e8b98a"),
        Mark = Color.Hex("#f8f8f8"), MarkInner = Color.Hex("#c1121f"),
    };

    public static readonly RagdollLook Human = new()
    {
        Name = "HUMAN", Body = Color.Hex("#3a86ff"), Limbs = Color.Hex("#d9a066"), Head = Color.Hex("#d9a066"),
        Mark = Color.Hex("#1d3557"), MarkInner = Color.Hex("#3a86ff"),
    };

    public static readonly RagdollLook Ragmogul = new()
    {
        Name = "RAGMOGUL", Body = Color.Hex("#0b2545"), Limbs = Color.Hex("#0b2545"), Head = Color.Hex("#f1c27d"),
        Mark = Color.Hex("#f8f8f8"), MarkInner = Color.Hex("#c1121f"), HeadShape = PrimitiveShape.Box,
    };

    /// <summary>A body look by its name ("DUMMY", "HUMAN", "CROONER", "RAGMOGUL"); the dummy's for any other.</summary>
    public static RagdollLook LookNamed(string? name) => name switch
    {
        "HUMAN" => Human,
        "CROONER" => Crooner,
        "RAGMOGUL" => Ragmogul,
        _ => Dummy,
    };

    /// <summary>Speed (m/s) from which the thrown dummy's bodies are swept.</summary>
    public const float SweepFrom = 30f;

    // figures and cannon dummies share one skin; the player's dummy has its own, whose bounciness the bounce boost sets
    private static readonly PhysicMaterial Skin = NewSkin();

    private static PhysicMaterial NewSkin() => new(0.6f, 0.15f) { Name = "DummySkin" };

    /// <summary>The player's dummy, seated at <paramref name="seat"/>, hidden until the jump activates <see cref="DummyRig.Root"/>.</summary>
    public static DummyRig Build(Transform seat)
    {
        var rig = new DummyRig();
        var control = new GameObject("DummyControl", seat);
        var root = new GameObject("Ragdoll", seat);
        // hidden before any component is added, so nothing wakes until the jump
        root.SetActive(false);
        rig.Root = root;
        rig.Control = control;
        rig.Surface = NewSkin();

        BuildBody(rig, root.Transform, seated: true, Layers.Ragdoll, kinematic: false);
        // the course's ground and skins are 4 m deep, so only a body fast enough to cross a thin prop needs the sweep, the dearest part of a flight
        var sweep = root.AddComponent<SpeedGatedSweep>();
        sweep.bodies = rig.Bodies;
        sweep.sweepFrom = SweepFrom;

        // effects: a burst and a splash on each main part, one sand slide left on the ground
        var effects = new GameObject("DummyEffects");
        effects.Transform.Position = seat.Position;
        var slide = new GameObject("SandSlide", effects.Transform).AddComponent<ParticleEmitter>();
        Configure(slide, Color.Hex("#e9c46a"), duration: 0.8f, rate: 60f, speed: 1.5f, spread: 70f, life: 1.2f, gravity: 0.4f);
        rig.SandSlide = slide;
        var parts = new[] { rig.Hips, rig.Chest, rig.Head, rig.LeftKnee, rig.RightKnee };
        var emitters = new RagdollParticleEmitter[parts.Length];
        var bursts = new ParticleEmitter[parts.Length];
        var splashes = new ParticleEmitter[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var burst = new GameObject("SandBurst", parts[i]).AddComponent<ParticleEmitter>();
            Configure(burst, Color.Hex("#e9c46a"), duration: 0.2f, rate: 150f, speed: 3f, spread: 50f, life: 0.8f, gravity: 1f);
            var splash = new GameObject("WaterSplash", parts[i]).AddComponent<ParticleEmitter>();
            Configure(splash, Color.Hex("#caf0f8"), duration: 0.25f, rate: 140f, speed: 5.5f, spread: 30f, life: 0.9f, gravity: 1.2f);
            // white spray over light blue drops, a little larger than sand grains
            splash.Palette = [Color.White, Color.Hex("#caf0f8"), Color.Hex("#90e0ef")];
            splash.StartSize = 0.22f;
            splash.EndSize = 0.08f;
            var e = parts[i].GameObject.AddComponent<RagdollParticleEmitter>();
            e.sandBurst = burst;
            e.sandSlide = slide;
            e.waterSplash = splash;
            e.isMainCorpse = i == 0;
            emitters[i] = e;
            bursts[i] = burst;
            splashes[i] = splash;
        }
        rig.Effects = emitters;
        rig.SandBursts = bursts;
        rig.WaterSplashes = splashes;

        var head = rig.Head.GameObject.AddComponent<HeadDetect>();
        head.val = 100;
        head.rigid = rig.Head.GameObject.GetComponent<Rigidbody>();
        rig.HeadDetect = head;

        var holds = new List<StretchProtection>();
        foreach (var b in rig.Bodies)
            if (b != rig.Main) holds.Add(b.GameObject.AddComponent<StretchProtection>());
        rig.Holds = holds.ToArray();

        // what the player sees in the car until the jump: the same parts, without physics
        var passenger = new GameObject("Passenger", seat);
        MirrorVisuals(root.Transform, passenger.Transform);
        rig.Passenger = passenger;
        var seated = control.AddComponent<SeatedPassenger>();
        seated.passenger = passenger;
        seated.ragdoll = root;
        seated.ragdollHairpiece = rig.Hairpiece;
        seated.passengerHairpiece = FindDeep(passenger.Transform, "Hairpiece")?.GameObject;

        var renderer = control.AddComponent<RagdollRenderer>();
        CollectRenderers(rig.Root, renderer);
        CollectRenderers(passenger, renderer);
        renderer.Look = Dummy;
        rig.Renderer = renderer;

        var switcher = control.AddComponent<ragdoll_meshSwitcher>();
        switcher.ragdollRenderer = renderer;
        switcher.dummy = Dummy;
        switcher.crooner = Crooner;
        switcher.human = Human;
        switcher.ragmogul = Ragmogul;
        switcher.ragmogulTupet = rig.Hairpiece;
        rig.MeshSwitcher = switcher;

        var hold = control.AddComponent<RagdollMainDeactivation>();
        hold.ragdoll = root;
        rig.Deactivation = hold;

        var bones = new List<Transform> { root.Transform };
        foreach (var b in rig.Bodies) bones.Add(b.Transform);
        rig.Bones = bones.ToArray();
        return rig;
    }

    /// <summary>
    /// A standing course figure at <paramref name="at"/>: held kinematic until the flying dummy enters its
    /// trigger, then it collapses. With <paramref name="dancing"/> it dances until then.
    /// </summary>
    public static DummyRig BuildStandingFigure(Transform at, bool dancing = false)
    {
        var rig = new DummyRig();
        var root = new GameObject("Figure", at);
        rig.Root = root;
        // figures are not the player's dummy: their bodies must not count as "Ragdoll" for triggers and bonuses
        BuildBody(rig, root.Transform, seated: false, Layers.Default, kinematic: true);

        var renderer = root.AddComponent<RagdollRenderer>();
        CollectRenderers(root, renderer);
        renderer.Look = Human;
        rig.Renderer = renderer;
        rig.Hairpiece?.SetActive(false);

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.1f, 2f, 0.8f);
        trigger.Center = new Vector3(0f, 1f, 0f);

        if (dancing)
        {
            root.AddComponent<StateAnimator>();
            root.AddComponent<DanceController>().newAnimator = DanceRoutine.Default;
        }
        rig.Activation = root.AddComponent<RagdollActivation>();
        var bones = new List<Transform>();
        foreach (var b in rig.Bodies) bones.Add(b.Transform);
        rig.Bones = bones.ToArray();
        return rig;
    }

    /// <summary>
    /// A dummy waiting in the cannon's barrel at <paramref name="barrel"/>: head first along the barrel, hidden until
    /// it is fired, with its bodies on the "Ragdoll" layer. It has no seat, passenger or ground effects.
    /// </summary>
    public static DummyRig BuildCannonDummy(Transform barrel, string name)
    {
        var rig = new DummyRig();
        var root = new GameObject(name, barrel);
        root.SetActive(false);
        root.Transform.LocalRotation = Rx(90f);
        rig.Root = root;
        BuildBody(rig, root.Transform, seated: false, Layers.Ragdoll, kinematic: false);
        // the hips sit at the barrel's mouth; the standing pose puts them a hip's height above the root
        rig.Hips.LocalPosition = Vector3.Zero;
        root.AddComponent<SpeedGatedSweep>().bodies = rig.Bodies;
        var holds = new List<StretchProtection>();
        foreach (var b in rig.Bodies)
            if (b != rig.Main) holds.Add(b.GameObject.AddComponent<StretchProtection>());
        rig.Holds = holds.ToArray();
        var renderer = root.AddComponent<RagdollRenderer>();
        CollectRenderers(root, renderer);
        renderer.Look = Dummy;
        rig.Renderer = renderer;
        rig.Hairpiece?.SetActive(false);
        var bones = new List<Transform>();
        foreach (var b in rig.Bodies) bones.Add(b.Transform);
        rig.Bones = bones.ToArray();
        return rig;
    }

    // ---- the body ---------------------------------------------------------------------------------------

    private static void BuildBody(DummyRig rig, Transform root, bool seated, int layer, bool kinematic)
    {
        var bodies = new List<Rigidbody>(11);
        var joints = new List<CharacterJoint>(10);
        var poses = new List<RagdollPoses>(4);
        var skin = rig.Surface ??= Skin;

        Rigidbody Bone(Transform parent, string name, Vector3 localPos, Quaternion localRot, float mass)
        {
            var go = new GameObject(name, parent) { Layer = layer };
            go.Transform.LocalPosition = localPos;
            go.Transform.LocalRotation = localRot;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.6f;
            rb.MaxAngularVelocity = 25f;
            // limbs are thin and the launch is fast: sweep them so they never pass through the ground
            rb.ContinuousCollision = true;
            rb.IsKinematic = kinematic;
            bodies.Add(rb);
            return rb;
        }

        void Joint(Rigidbody bone, Rigidbody parent, Vector3 axis, float swing, float twist)
        {
            var j = bone.GameObject.AddComponent<CharacterJoint>();
            j.ConnectedBody = parent;
            j.Anchor = Vector3.Zero;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.TwistMin = -twist;
            j.TwistMax = twist;
            joints.Add(j);
        }

        float hipY = seated ? SeatHipHeight : StandingHipHeight;
        var hips = Bone(root, "Hips", new Vector3(0f, hipY, 0f), Quaternion.Identity, 12f);
        AddBox(hips, new Vector3(0.32f, 0.2f, 0.2f), Vector3.Zero, "body", skin);
        // the hips, chest and head carry the dummy's round shadows when the shadows are blobs: together they lie
        // under a dummy on its back as a shadow of its length, where one under the hips alone is hidden by the body
        hips.GameObject.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.CastsBlob = true;

        var chest = Bone(hips.Transform, "Chest", new Vector3(0f, 0.1f, 0f), Quaternion.Identity, 18f);
        AddBox(chest, new Vector3(0.36f, 0.4f, 0.22f), new Vector3(0f, 0.22f, 0f), "body", skin);
        chest.GameObject.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.CastsBlob = true;
        Joint(chest, hips, Vector3.UnitY, 25f, 20f);
        AddTargetMark(chest.Transform, new Vector3(0.1f, 0.3f, 0.111f));
        AddTargetMark(chest.Transform, new Vector3(-0.1f, 0.3f, 0.111f));

        var head = Bone(chest.Transform, "Head", new Vector3(0f, 0.44f, 0f), Quaternion.Identity, 5f);
        var skull = head.GameObject.AddComponent<SphereCollider>();
        skull.Radius = 0.12f;
        skull.Center = new Vector3(0f, 0.13f, 0f);
        skull.Material = skin;
        Visual(head.Transform, "HeadMesh", PrimitiveShape.Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.24f), "head");
        head.Transform.Find("HeadMesh")!.GameObject.GetComponent<MeshRenderer>()!.CastsBlob = true;
        Visual(head.Transform, "Neck", PrimitiveShape.Cylinder, new Vector3(0f, 0.0f, 0f), new Vector3(0.08f, 0.06f, 0.08f), "limbs");
        AddTargetMark(head.Transform, new Vector3(0.121f, 0.13f, 0f), sideways: true);
        AddTargetMark(head.Transform, new Vector3(-0.121f, 0.13f, 0f), sideways: true);
        Joint(head, chest, Vector3.UnitY, 35f, 40f);

        var hair = new GameObject("Hairpiece", head.Transform);
        hair.Transform.LocalPosition = new Vector3(0f, 0.24f, -0.01f);
        var hairMesh = hair.AddComponent<MeshRenderer>();
        hairMesh.Shape = PrimitiveShape.Sphere;
        hairMesh.Color = Color.Hex("#f6bd60");
        hair.Transform.LocalScale = new Vector3(0.27f, 0.09f, 0.29f);
        hair.SetActive(false);
        rig.Hairpiece = hair;

        // arms: seated they reach forwards to the wheel; standing they hang
        var shoulderRot = Rx(seated ? -40f : 0f);
        var elbowRot = Rx(seated ? -50f : -10f);
        Rigidbody[] upper = new Rigidbody[2], fore = new Rigidbody[2];
        Transform[] hands = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float side = s == 0 ? -1f : 1f;
            string n = s == 0 ? "Left" : "Right";
            var ua = Bone(chest.Transform, n + "UpperArm", new Vector3(0.245f * side, 0.37f, 0f), shoulderRot, 2.5f);
            AddCapsule(ua, 0.06f, 0.32f, new Vector3(0f, -0.15f, 0f), "limbs", skin);
            Joint(ua, chest, -Vector3.UnitY, 70f, 40f);
            var fa = Bone(ua.Transform, n + "Elbow", new Vector3(0f, -0.3f, 0f), elbowRot, 2f);
            AddCapsule(fa, 0.05f, 0.28f, new Vector3(0f, -0.13f, 0f), "limbs", skin);
            Joint(fa, ua, -Vector3.UnitY, 65f, 15f);
            var hand = new GameObject(n + "Hand", fa.Transform) { Layer = layer };
            hand.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
            var palm = hand.AddComponent<SphereCollider>();
            palm.Radius = 0.055f;
            palm.Material = skin;
            Visual(hand.Transform, "HandMesh", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.11f), "limbs");
            upper[s] = ua; fore[s] = fa; hands[s] = hand.Transform;
            var p = ua.GameObject.AddComponent<RagdollPoses>();
            p.poses = [new Vector3(-70f, 0f, 0f), new Vector3(-20f, 0f, 45f * side), new Vector3(0f, 0f, 10f * side)];
            poses.Add(p);
        }

        // legs: seated the thighs point forwards and the knees bend down again
        var hipRot = Rx(seated ? -90f : 0f);
        var kneeRot = Rx(seated ? 90f : 0f);
        Rigidbody[] thigh = new Rigidbody[2], shin = new Rigidbody[2];
        Transform[] feet = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float side = s == 0 ? -1f : 1f;
            string n = s == 0 ? "Left" : "Right";
            var th = Bone(hips.Transform, n + "Thigh", new Vector3(0.095f * side, -0.06f, 0f), hipRot, 8f);
            AddCapsule(th, 0.08f, 0.44f, new Vector3(0f, -0.2f, 0f), "limbs", skin);
            Joint(th, hips, -Vector3.UnitY, 60f, 25f);
            var sh = Bone(th.Transform, n + "Knee", new Vector3(0f, -0.42f, 0f), kneeRot, 5f);
            AddCapsule(sh, 0.065f, 0.42f, new Vector3(0f, -0.19f, 0f), "limbs", skin);
            Joint(sh, th, -Vector3.UnitY, 70f, 10f);
            var foot = new GameObject(n + "Foot", sh.Transform) { Layer = layer };
            foot.Transform.LocalPosition = new Vector3(0f, -0.42f, 0f);
            var sole = foot.AddComponent<BoxCollider>();
            sole.Size = new Vector3(0.1f, 0.06f, 0.24f);
            sole.Center = new Vector3(0f, 0f, 0.06f);
            sole.Material = skin;
            Visual(foot.Transform, "FootMesh", PrimitiveShape.Box, new Vector3(0f, 0f, 0.06f), new Vector3(0.1f, 0.06f, 0.24f), "limbs");
            thigh[s] = th; shin[s] = sh; feet[s] = foot.Transform;
            var p = th.GameObject.AddComponent<RagdollPoses>();
            p.poses = [new Vector3(-90f, 0f, 0f), new Vector3(-40f, 0f, 0f), new Vector3(-70f, 0f, 25f * side)];
            poses.Add(p);
        }

        rig.Main = hips;
        rig.Hips = hips.Transform;
        rig.Chest = chest.Transform;
        rig.Head = head.Transform;
        rig.LeftUpperArm = upper[0].Transform; rig.RightUpperArm = upper[1].Transform;
        rig.LeftElbow = fore[0].Transform; rig.RightElbow = fore[1].Transform;
        rig.LeftHand = hands[0]; rig.RightHand = hands[1];
        rig.LeftThigh = thigh[0].Transform; rig.RightThigh = thigh[1].Transform;
        rig.LeftKnee = shin[0].Transform; rig.RightKnee = shin[1].Transform;
        rig.LeftFoot = feet[0]; rig.RightFoot = feet[1];
        rig.Bodies = bodies.ToArray();
        rig.Joints = joints.ToArray();
        rig.Poses = poses.ToArray();
        IgnoreUnjointedLimbs(bodies, joints);
    }

    /// <summary>
    /// Limbs that share no joint pass through each other: the joints' limits keep most of them apart anyway, and
    /// testing every such pair on every step was the dearest part of a flight. Jointed limbs never collide either
    /// (their joints hold them), so the dummy meets only the world and other bodies.
    /// </summary>
    private static void IgnoreUnjointedLimbs(List<Rigidbody> bodies, List<CharacterJoint> joints)
    {
        var colliders = new List<Collider>[bodies.Count];
        for (int i = 0; i < bodies.Count; i++) colliders[i] = OwnColliders(bodies[i]);
        for (int i = 0; i < bodies.Count; i++)
            for (int j = i + 1; j < bodies.Count; j++)
            {
                if (Jointed(joints, bodies[i], bodies[j])) continue;
                foreach (var a in colliders[i])
                    foreach (var b in colliders[j])
                        Physics.IgnoreCollision(a, b);
            }
    }

    private static bool Jointed(List<CharacterJoint> joints, Rigidbody a, Rigidbody b)
    {
        foreach (var j in joints)
        {
            var own = j.GameObject.GetComponent<Rigidbody>();
            if ((own == a && j.ConnectedBody == b) || (own == b && j.ConnectedBody == a)) return true;
        }
        return false;
    }

    /// <summary>The colliders that make up one bone: its own and those of children without a body of their own (hands, feet).</summary>
    private static List<Collider> OwnColliders(Rigidbody body)
    {
        var found = new List<Collider>();
        void Walk(Transform t)
        {
            t.GameObject.GetComponents(found);
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.GameObject.GetComponent<Rigidbody>() is null) Walk(child);
            }
        }
        Walk(body.Transform);
        return found;
    }

    private static Quaternion Rx(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    private static void AddBox(Rigidbody rb, Vector3 size, Vector3 center, string group, PhysicMaterial skin)
    {
        var c = rb.GameObject.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.Material = skin;
        Visual(rb.Transform, rb.Name + "Mesh", PrimitiveShape.Box, center, size, group);
    }

    private static void AddCapsule(Rigidbody rb, float radius, float height, Vector3 center, string group, PhysicMaterial skin)
    {
        var c = rb.GameObject.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = 1;
        c.Center = center;
        c.Material = skin;
        // the unit capsule is one across and two tall
        Visual(rb.Transform, rb.Name + "Mesh", PrimitiveShape.Capsule, center, new Vector3(radius * 2f, height * 0.5f, radius * 2f), group);
    }

    private static void Visual(Transform parent, string name, PrimitiveShape shape, Vector3 localPos, Vector3 scale, string group)
    {
        var go = new GameObject(name, parent) { Layer = parent.GameObject.Layer };
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        go.Tag = group;
    }

    /// <summary>The crash-test target: a black square with a quartered inner square.</summary>
    private static void AddTargetMark(Transform parent, Vector3 localPos, bool sideways = false)
    {
        var mark = new GameObject("TargetMark", parent) { Layer = parent.GameObject.Layer };
        mark.Transform.LocalPosition = localPos;
        if (sideways) mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Visual(mark.Transform, "MarkOuter", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.09f, 0.09f, 0.004f), "mark");
        Visual(mark.Transform, "MarkInnerA", PrimitiveShape.Box, new Vector3(-0.0175f, 0.0175f, 0.003f), new Vector3(0.035f, 0.035f, 0.004f), "markInner");
        Visual(mark.Transform, "MarkInnerB", PrimitiveShape.Box, new Vector3(0.0175f, -0.0175f, 0.003f), new Vector3(0.035f, 0.035f, 0.004f), "markInner");
    }

    /// <summary>Copies the transforms and renderers under <paramref name="source"/> (no bodies, colliders or behaviours).</summary>
    private static void MirrorVisuals(Transform source, Transform target)
    {
        for (int i = 0; i < source.ChildCount; i++)
        {
            var from = source.GetChild(i);
            var to = new GameObject(from.GameObject.Name, target) { Tag = from.GameObject.Tag };
            to.Transform.LocalPosition = from.LocalPosition;
            to.Transform.LocalRotation = from.LocalRotation;
            to.Transform.LocalScale = from.LocalScale;
            if (from.GameObject.GetComponent<MeshRenderer>() is { } r)
            {
                var copy = to.AddComponent<MeshRenderer>();
                copy.Shape = r.Shape;
                copy.Color = r.Color;
                copy.Texture = r.Texture;
                copy.Visible = r.Visible;
            }
            MirrorVisuals(from, to.Transform);
            if (!from.GameObject.ActiveSelf) to.SetActive(false);
        }
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private static void CollectRenderers(GameObject root, RagdollRenderer renderer)
    {
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all, includeInactive: true);
        foreach (var r in all)
        {
            switch (r.GameObject.Tag)
            {
                case "body": renderer.body.Add(r); break;
                case "limbs": renderer.limbs.Add(r); break;
                case "head": renderer.heads.Add(r); break;
                case "mark": renderer.marks.Add(r); break;
                case "markInner": renderer.markInners.Add(r); break;
            }
        }
    }

    private static void Configure(ParticleEmitter e, Color color, float duration, float rate, float speed, float spread, float life, float gravity)
    {
        e.Duration = duration;
        e.EmissionRate = rate;
        e.StartSpeed = speed;
        e.SpreadAngle = spread;
        e.Lifetime = life;
        e.GravityModifier = gravity;
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0f);
        e.StartSize = 0.18f;
        e.EndSize = 0.05f;
        e.MaxParticles = 96;
    }
}
