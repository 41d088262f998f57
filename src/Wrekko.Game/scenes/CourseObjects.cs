/*
 * Turns the placements listed in a map's file into scene objects. Kinds is a table that ties a
 * kind's name to its options, palette colours and a private builder; Build passes that table to a
 * LayoutContext, which works through the placements. A builder reads its settings from the
 * Placement, puts objects under the context's root, wires up the components that run them during
 * play, and hands an object back. What builders share travels in the context: palette, map,
 * session, named groups and the splinter emitter, which has to be built before the crates that use
 * it. A group starts the same process again in a context of its own, so placements can nest.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Course;
using Wrekko.Game.Economy;
using Wrekko.Game.Layout;
using Wrekko.Game.Presentation;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

/// <summary>
/// Builds the pieces a course file places: crates and bombs to break, fans, trampolines, birds, gems and eggs,
/// the start-area check and the fail areas, plus plain shapes and groups for sceneries.
/// Positions follow the dummy's usual arc: over the sand at 5–10 m high, landing around the water.
/// </summary>
public static class CourseObjects
{
    /// <summary>The fan's lift, tuned so a lifted dummy stays over the field.</summary>
    public const float FanUpSpeed = 16f;

    /// <summary>
    /// Shared by the kinds that pay out coins. It is required, so their builders read the number
    /// without a fallback. As an expression-bodied property it makes a new spec at each read, so
    /// the kinds do not share one instance.
    /// </summary>
    private static OptionSpec Coins => new("coins", OptionType.Integer, Required: true);

    /// <summary>Every kind a course file may place; in a course, "from": "field" measures from the start of its landing field.</summary>
    public static PlacementKinds Kinds() => new PlacementKinds()
        .Add(new PlacementKind { Name = "splinters", PaletteKeys = ["wood", "woodDark", "splinter"], Build = SplinterTemplate })
        .Add(new PlacementKind { Name = "startArea", NeedsBase = true, Options = [new("timeToCheck", OptionType.Number)], Build = StartArea })
        .Add(new PlacementKind { Name = "failAreas", NeedsBase = true, Options = [new("sea", OptionType.Colour)], Build = FailAreas })
        .Add(new PlacementKind
        {
            Name = "waterSkim", Options = [Coins, new("size", OptionType.Vector, true), new("param", OptionType.Text, true)], Build = WaterSkim,
        })
        .Add(new PlacementKind
        {
            Name = "crate", PaletteKeys = ["wood", "woodDark", "crateLid"],
            Options = [Coins, new("size", OptionType.Number, true), new("planks", OptionType.Flag), new("onGround", OptionType.Flag)], Build = Crate,
        })
        .Add(new PlacementKind { Name = "bomb", PaletteKeys = ["bombShell", "bombCap", "bombFuse", "bombSpark", "blast0", "blast1", "blast2", "blast3"], Options = [Coins], Build = Bomb })
        .Add(new PlacementKind { Name = "figures", MinPoints = 1, Options = [new("dance", OptionType.Flag)], Build = Figures })
        .Add(new PlacementKind { Name = "pool", Options = [new("group", OptionType.Text, true), new("hidden", OptionType.Integer, true)], Build = Pool })
        .Add(new PlacementKind
        {
            Name = "trampoline", PaletteKeys = ["trampolineLeg", "trampolineFrame", "trampolineSpring", "trampolineMat"],
            Options = [Coins, new("diameter", OptionType.Number, true), new("param", OptionType.Text, true)], Build = Trampoline,
        })
        .Add(new PlacementKind
        {
            Name = "fans", MinPoints = 1, PaletteKeys = ["fanBase", "fanHousing", "fanBlade", "fanGrille"], Options = [Coins], Build = FanSet,
        })
        .Add(new PlacementKind
        {
            Name = "flock", PaletteKeys = ["beak"],
            Options = [new("color", OptionType.Colour, true), new("count", OptionType.Integer, true), new("takeOff", OptionType.Position, true),
                new("destination", OptionType.Position), new("follow", OptionType.Flag)],
            Build = Flock,
        })
        .Add(new PlacementKind
        {
            Name = "cableWay", PaletteKeys = ["cableTower", "cableArm", "cableRope", "wood"], MinPoints = 2,
            Options = [new("chairs", OptionType.Integer, true), new("chairColor", OptionType.Colour, true), new("balloon", OptionType.Position, true),
                new("balloonColor", OptionType.Colour, true), new("delay", OptionType.Number)],
            Build = CableWay,
        })
        .Add(new PlacementKind { Name = "gems", MinPoints = 1, PaletteKeys = ["gem", "gemDeep", "gemTable"], Build = Gems })
        .Add(new PlacementKind { Name = "eggs", MinPoints = 1, PaletteKeys = ["egg0", "egg1", "egg2", "egg3", "eggBand", "eggDots", "eggBurst"], Options = [Coins], Build = Eggs })
        .Add(new PlacementKind
        {
            Name = "firstRunWall", PaletteKeys = ["hay"],
            Options = [new("count", OptionType.Integer, true), new("spacing", OptionType.Number, true), new("size", OptionType.Vector, true)], Build = FirstRunWall,
        })
        .Add(new PlacementKind
        {
            Name = "shape",
            Options = [new("shape", OptionType.Text, true), new("size", OptionType.Vector, true), new("color", OptionType.Colour, true),
                new("solid", OptionType.Flag), new("trigger", OptionType.Flag), new("layer", OptionType.Text), new("texture", OptionType.Text)],
            Build = Shape,
        })
        .Add(new PlacementKind
        {
            Name = "dust", MinPoints = 1,
            Options = [new("color", OptionType.Colour, true), new("wind", OptionType.Vector, true), new("rate", OptionType.Number)], Build = Dust,
        })
        .Add(new PlacementKind { Name = "group", AllowsParts = true, Build = Group });

    /// <summary>Lays a map's placements under the course, in file order.</summary>
    public static void Build(MapDefinition map, int mapIndex, Transform courseRoot, GameManager? session = null)
    {
        // This transform becomes the context's root, so placement positions count from it and the
        // placed pieces stay apart from the road and field pieces that also hang under the course.
        var root = new GameObject("CourseObjects", courseRoot).Transform;
        // The kinds table is built afresh on each call. The session may be null; here it is just
        // carried along until the gems builder hands it to its manager.
        new LayoutContext(Kinds(), root, map.Palette, mapIndex, map) { Session = session }.BuildAll(map.Placements);
    }

    /// <summary>
    /// Falls back on a null name alone; an empty one is kept as written. Two unnamed placements of
    /// one kind end up with the same name, so a lookup by name needs names in the file.
    /// </summary>
    private static string NameOr(Placement p, string fallback) => p.Name ?? fallback;

    // ---- session pieces ----------------------------------------------------------------------------------

    // the reader lets these kinds only into a file with a base
    private static CourseBase BaseOf(LayoutContext c) => c.Map?.Base ?? throw new InvalidOperationException("a course piece was built without its course");

    /// <summary>
    /// Leaves its emitter in the context for crates to pick up while they are being built, so this
    /// placement has to stand before them in the file. A group copies the emitter into its own
    /// context when it starts: a template placed inside a group serves that group's later parts and
    /// does not reach the crates outside it.
    /// </summary>
    private static GameObject? SplinterTemplate(LayoutContext c, Placement p)
    {
        var template = new GameObject(NameOr(p, "SplinterTemplate"), c.Root);
        c.Splinters = Emitter(template.Transform, "Splinters", [c.Palette["wood"], c.Palette["woodDark"], c.Palette["splinter"]], 40, 6f, 0.9f);
        // Switched off so the template does not spray splinters where it stands. The crates hold a
        // reference to this one emitter, so a change to its settings reaches them all.
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// Builds a trigger around the run-up and ramp plus a solid wall behind the start, and gives
    /// both to one TriggerReset_Blocker. It needs the map's base for the ramp's end and throws
    /// without it.
    /// </summary>
    private static GameObject? StartArea(LayoutContext c, Placement p)
    {
        var root = c.Root;
        // the volume reaches past the ramp's lip, so leaving it over the ramp means the dummy is already away
        float len = BaseOf(c).RampEndZ + 16f;
        // The centre is half the length less 14, so the box runs from z = -14 to 2 m past the lip
        // whatever the ramp's length. With RampEndZ at 60 the length is 76, the centre 24 and the
        // span -14 to 62. In height it covers -1 to 13. Changing the 16 or the 14 moves the far
        // end, and with it the moment the dummy counts as out.
        var area = Prims.Trigger(root, NameOr(p, "StartArea"), new Vector3(0, 6f, len * 0.5f - 14f), new Vector3(16f, 14f, len), Layers.Default);
        var blocker = new GameObject("StartBlocker", root) { Layer = Layers.Obstacles };
        blocker.Transform.LocalPosition = new Vector3(0, 2f, -13f);
        // The collider is a unit cube, so this scale is its real size: 16 m wide like the area, 4
        // m high and 1 m thick. At z = -13 it stands just inside the area's near end and behind
        // the start mark at z = 0.
        blocker.Transform.LocalScale = new Vector3(16f, 4f, 1f);
        var wall = blocker.AddComponent<BoxCollider>();
        wall.Size = Vector3.One;
        var check = area.AddComponent<TriggerReset_Blocker>();
        check.blockerColliderToShow = wall;
        // Waits 3 seconds when the file does not give a time.
        check.timeToCheck = p.Number("timeToCheck", 3f);
        return area;
    }

    /// <summary>
    /// Puts a trigger along either side of the field, and a strip of sea over the same ground when
    /// the file gives a sea colour. The strips start at the field's near edge and run 40 m past its
    /// end, so a dummy rolling off sideways late in the field is still caught.
    /// </summary>
    private static GameObject? FailAreas(LayoutContext c, Placement p)
    {
        var root = c.Root;
        float fs = BaseOf(c).FieldStartZ, fl = BaseOf(c).FieldLevel;
        float len = (c.Map?.CourseLength ?? 200f) + 40f;
        GameObject? first = null;
        for (int s = -1; s <= 1; s += 2)
        {
            // A width of 56 centred 56 from the middle covers x from 28 to 84 on either side and
            // leaves the 56 m between them free. The volume stands on the field level and is 6 m
            // high, so a dummy flying above that crosses the edge without touching it.
            var area = Prims.Trigger(root, s < 0 ? "FailLeft" : "FailRight", new Vector3(s * 56f, fl + 3f, fs + len * 0.5f), new Vector3(56f, 6f, len), Layers.Default);
            area.AddComponent<FailedArea>();
            // A builder returns one object, so the left area stands for the pair; whatever the
            // caller does with the result does not reach the right one.
            first ??= area;
            // open water beyond the edges instead of more field
            if (p.Has("sea"))
            {
                // The top lies 6 cm over the field level, so the field's ground does not show
                // through. For the waves built on it, cells along z stay 4 m until the strip is
                // longer than 384 m. A strip of 240 m gives 2.5 and is raised to 4; one of 640 m
                // gets cells of about 6.7 m, which keeps 96 of them along its length.
                var sea = Prims.Box(root, s < 0 ? "SeaLeft" : "SeaRight", new Vector3(s * 56f, fl + 0.05f, fs + len * 0.5f), new Vector3(56f, 0.02f, len), p.Colour("sea", Color.Black));
                // a long, slow swell on a coarse grid: the sea is wide and mostly seen from afar
                // a longer course stretches the cells along it, so a long sea costs what a short one does
                var waves = WaterWaves.Build(sea, amplitude: 0.1f, cellX: 2.5f, cellZ: MathF.Max(4f, len / 96f));
                waves.waveLength = 15f;
                // The crests take the sea's own colour moved 30% towards white, so a new sea
                // colour in the file needs no second colour for its foam.
                waves.crest = Color.Lerp(p.Colour("sea", Color.Black), Color.White, 0.3f);
                waves.foamWidth = 3.2f;
                waves.whitecaps = 1f;
            }
        }
        return first;
    }

    private static GameObject? WaterSkim(LayoutContext c, Placement p)
    {
        // water skims everywhere; the ground-level volume is just over the water's surface
        var water = Prims.Trigger(c.Root, NameOr(p, "WaterBounce"), p.Position, p.Vector("size"), Layers.Water);
        // The same component runs the trampolines; the flag tells the two apart. No sound source
        // is set here, unlike on a trampoline.
        var skim = water.AddComponent<BounceBehaviour>();
        skim.isTrampoline = false;
        skim.valueToAdd = p.Integer("coins");
        skim.param = p.Text("param");
        return water;
    }

    /// <summary>
    /// Builds a row of bales and hands them to ABVariantWall, which decides about them during play.
    /// </summary>
    private static GameObject? FirstRunWall(LayoutContext c, Placement p)
    {
        // a padded backstop just past the gate, so a first run ends there instead of rolling on
        var wallRoot = new GameObject(NameOr(p, "FirstRunWall"), c.Root);
        var parts = new List<GameObject>();
        int count = p.Integer("count");
        float spacing = p.Number("spacing");
        for (int i = 0; i < count; i++)
        {
            // The placement's position is the centre of the first bale, not of the wall, and the
            // row grows towards +x. Five bales at a spacing of 4 stand at offsets 0, 4, 8, 12 and
            // 16, so a wall centred on the road needs a position 8 to the left.
            var bale = Prims.SolidBox(wallRoot.Transform, "Bale" + i, p.Position + new Vector3(i * spacing, 0, 0), p.Vector("size"),
                c.Palette["hay"], Layers.Default, texture: "stripes", material: new PhysicMaterial(1f, 0.05f));
            // The bales are handed over already inactive, so the course starts without the wall
            // and shows it once something activates them.
            bale.SetActive(false);
            parts.Add(bale);
        }
        wallRoot.AddComponent<ABVariantWall>().objectsToTurnOff = parts.ToArray();
        return wallRoot;
    }

    /// <summary>
    /// Takes its line from two points, and the kind's MinPoints of 2 is what makes reading both of
    /// them valid. The way runs straight along z: x comes from the first point, and the second
    /// point's x and both heights are ignored.
    /// </summary>
    private static GameObject? CableWay(LayoutContext c, Placement p)
    {
        var root = c.Root;
        var way = new GameObject(NameOr(p, "CableWay"), root).Transform;
        Vector3 a = p.Points[0], b = p.Points[1];
        float x = a.X, z0 = a.Z, z1 = b.Z;
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? z0 : z1;
            Prims.Shape(way, "Tower" + i, PrimitiveShape.Cylinder, new Vector3(x, 6f, z), new Vector3(0.5f, 6f, 0.5f), c.Palette["cableTower"]);
            Prims.Box(way, "Arm" + i, new Vector3(x, 12f, z), new Vector3(2.4f, 0.3f, 0.3f), c.Palette["cableArm"]);
        }
        // The length is z1 - z0, so the first point has to be the one with the smaller z. The rope
        // hangs at 11.8, just under the arms at 12, and the chairs use the same height.
        Prims.Box(way, "Rope", new Vector3(x, 11.8f, (z0 + z1) * 0.5f), new Vector3(0.06f, 0.06f, z1 - z0), c.Palette["cableRope"]);
        int chairs = p.Integer("chairs");
        var chairColor = p.Colour("chairColor", Color.White);
        var list = new GameObject?[chairs];
        for (int i = 0; i < chairs; i++)
        {
            var chair = new GameObject("Chair" + i, way);
            // Dividing by one more than the number of chairs spaces them evenly and keeps them off
            // the towers. Three chairs between z = 10 and z = 50 stand at 20, 30 and 40. The
            // chair's origin lies on the rope, so turning it swings the seat beneath the rope.
            chair.Transform.LocalPosition = new Vector3(x, 11.8f, z0 + (i + 1) * (z1 - z0) / (chairs + 1));
            // The hanger reaches from the rope down to -2.2, which is the top of the seat at -2.3
            // with its thickness of 0.2. Change one of these and the other has to follow.
            Prims.Box(chair.Transform, "Hanger", new Vector3(0, -1.1f, 0), new Vector3(0.08f, 2.2f, 0.08f), c.Palette["cableRope"]);
            Prims.Box(chair.Transform, "Seat", new Vector3(0, -2.3f, 0), new Vector3(1.6f, 0.2f, 0.8f), chairColor);
            Prims.Box(chair.Transform, "Back", new Vector3(0, -1.8f, 0.35f), new Vector3(1.6f, 0.9f, 0.12f), chairColor);
            list[i] = chair;
        }
        // a hot-air balloon drifts into view once the player has looked around for a while
        var balloon = new GameObject("Balloon", root);
        // Placed under the context's root and not under the way, so moving or hiding the cable way
        // leaves the balloon alone.
        balloon.Transform.LocalPosition = p.Vector("balloon");
        Prims.Shape(balloon.Transform, "Envelope", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(7f, 8f, 7f), p.Colour("balloonColor", Color.White));
        Prims.Box(balloon.Transform, "Basket", new Vector3(0, -5.6f, 0), new Vector3(1.4f, 1f, 1.4f), c.Palette["wood"]);
        // Holds the chairs and the balloon together, so one delay covers both; it is 1.2 seconds
        // when the file gives none.
        var start = way.GameObject.AddComponent<DelayForStart>();
        start.ropeWayChairs = list;
        start.objectToStart = balloon;
        start.timeDelay = p.Number("delay", 1.2f);
        return way.GameObject;
    }

    // ---- breakables ---------------------------------------------------------------------------------------

    private static GameObject? Crate(LayoutContext c, Placement p)
    {
        var root = c.Root;
        float size = p.Number("size");
        int coins = p.Integer("coins");
        bool planks = p.Flag("planks"), onGround = p.Flag("onGround");
        var go = new GameObject(NameOr(p, "Crate"), root) { Layer = Layers.Obstacles };
        // The file gives the spot the crate stands on, so the centre is raised by half the size,
        // plus 2 cm to keep it clear of the surface. A crate of size 2 placed at height 0 has its
        // centre at 1.02. Crates stacked in the file need heights that allow for this.
        go.Transform.LocalPosition = p.Position + new Vector3(0, size * 0.5f + 0.02f, 0);
        go.Transform.LocalRotation = MathUtil.Euler(p.Rotation ?? Vector3.Zero);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Color = c.Palette["wood"];
        // The edge length goes into the scale, so the colliders and the lid below are measured in
        // crate edges, not metres.
        go.Transform.LocalScale = new Vector3(size, size, size);
        // every face carries the crate's frame, boards and brace, mapped on the box itself so it turns with the crate
        r.Texture = "crate";
        var solid = go.AddComponent<BoxCollider>();
        solid.Size = Vector3.One;
        solid.Material = new PhysicMaterial(0.6f, 0.2f);
        // A second, larger box that reports contact before the solid one is touched. At 1.5 edges
        // it reaches a quarter of an edge past each face: half a metre on a 2 m crate.
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.5f, 1.5f, 1.5f);
        trigger.IsTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        rb.Drag = 0.1f;
        rb.AngularDrag = 0.2f;
        // Kinematic bodies ignore gravity and pushes, so the crate stays where the file put it,
        // even in mid-air, until something releases it.
        rb.IsKinematic = true;
        var hit = go.AddComponent<ResetPositionAfterRestart>();
        hit.coinsForHit = coins;
        hit.Comunicate = "BOX";
        hit.detectColisionWithGround = onGround;
        // Read from the context at this moment. A crate built before the splinter template gets
        // whatever the context held then, and a later template does not change it.
        hit.particles = c.Splinters;
        // The root of the context that builds the crate: the course objects' holder, or the
        // group's own transform for a crate placed in a group.
        hit.parent2 = root;
        if (planks)
        {
            // the lid breaks off when the knocked crate lands on it
            var lid = Prims.Box(go.Transform, "Lid", new Vector3(0, 0.56f, 0), new Vector3(1.1f, 0.12f, 1.1f), c.Palette["crateLid"], texture: "crate");
            lid.Layer = Layers.Obstacles;
            var lidTrigger = lid.AddComponent<BoxCollider>();
            // Measured in the lid's own scale: 2.5 times its thickness of 0.12 is 0.3 of a crate
            // edge. It therefore reaches past the lid above and below and can notice the ground
            // before the lid is pressed into it.
            lidTrigger.Size = new Vector3(1f, 2.5f, 1f);
            lidTrigger.IsTrigger = true;
            lid.AddComponent<injectRigidBody>().canBeDestructible = true;
        }
        return go;
    }

    /// <summary>
    /// Builds the drawn parts, the two colliders, the blast and the two components that share the
    /// work: ResetPositionAfterRestart takes the hit, and ParticlePlayAndHideMesh holds what has to
    /// vanish and what has to play. The explosion is made first because the hit component refers to
    /// it.
    /// </summary>
    private static GameObject? Bomb(LayoutContext c, Placement p)
    {
        var root = c.Root;
        int coins = p.Integer("coins");
        var go = new GameObject(NameOr(p, "Bomb"), root) { Layer = Layers.Obstacles };
        // The lift equals the shell's radius, so the bomb rests on the position given in the file.
        go.Transform.LocalPosition = p.Position + new Vector3(0, 0.75f, 0);
        var body = Prims.Mesh(go.Transform, "Shell", PieceMeshes.UnitSphere, Vector3.Zero, c.Palette["bombShell"], new Vector3(1.5f, 1.5f, 1.5f));
        var cap = Prims.Mesh(go.Transform, "Cap", PieceMeshes.BombCap, Vector3.Zero, c.Palette["bombCap"]);
        var fuse = Prims.Mesh(go.Transform, "Fuse", PieceMeshes.BombFuse, Vector3.Zero, c.Palette["bombFuse"]);
        var spark = Prims.Mesh(go.Transform, "Spark", PieceMeshes.UnitSphere, PieceMeshes.FuseTip + new Vector3(0.02f, 0.04f, 0), c.Palette["bombSpark"], new Vector3(0.16f, 0.16f, 0.16f));
        FuseSparks.Build(spark, c.Palette["bombSpark"]);
        var solid = go.AddComponent<SphereCollider>();
        solid.Radius = 0.75f;
        var trigger = go.AddComponent<SphereCollider>();
        // Reaches 0.55 m beyond the solid sphere, so a near miss within that margin also touches
        // the bomb's trigger.
        trigger.Radius = 1.3f;
        trigger.IsTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 6f;
        rb.IsKinematic = true;
        // a fireball of fewer, bigger puffs plus a spray of fine sparks: it reads as a blast without filling the view
        var blast = Emitter(go.Transform, "Blast", new[] { c.Palette["blast0"], c.Palette["blast1"], c.Palette["blast2"], c.Palette["blast3"] }, 80, 8f, 1.1f);
        // Hangs under the main blast, so the move to the root and the switching off below apply to
        // both emitters. The four settings that follow replace the shared defaults with finer,
        // wider and sooner slowed sparks.
        var sparks = Emitter(blast.Transform, "BlastSparks", new[] { c.Palette["bombSpark"], c.Palette["blast1"], Color.White }, 36, 13f, 0.7f);
        sparks.StartSize = 0.12f;
        sparks.EndSize = 0.02f;
        sparks.SpreadAngle = 85f;
        sparks.Drag = 1.2f;
        var ember = blast.GameObject.AddComponent<EmberBurst>();
        ember.main = blast;
        ember.embers = sparks;
        // Made under the bomb to start from its place, then moved out to the root so that hiding,
        // moving or knocking the bomb does not take the running blast with it.
        blast.Transform.SetParent(root, true);
        blast.GameObject.SetActive(false);
        var explosion = go.AddComponent<ParticlePlayAndHideMesh>();
        explosion.meshRenderer = body.GetComponent<MeshRenderer>();
        // The shell goes in as the main renderer and these three as extra parts. A new drawn piece
        // of the bomb has to be added here, or it stays visible after the blast.
        explosion.parts = new[] { cap.GetComponent<MeshRenderer>()!, fuse.GetComponent<MeshRenderer>()!, spark.GetComponent<MeshRenderer>()! };
        explosion.particleSystem = blast;
        explosion.rigidbody = rb;
        // The solid sphere is the one handed over; the explosion gets no reference to the larger
        // trigger.
        explosion.colliderz = solid;
        // the dummy's main body is filled in by the map scene once the dummy is built
        var hit = go.AddComponent<ResetPositionAfterRestart>();
        // The same component as on a crate, set up differently: the effect comes from the
        // explosion through playAndHideMesh, and particles and parent2 are left unset.
        hit.coinsForHit = coins;
        hit.Comunicate = "BOMB";
        hit.showBigEvent = true;
        hit.useBombMechanism = true;
        hit.playAndHideMesh = explosion;
        hit.dontTurnOffCollider = false;
        return go;
    }

    /// <summary>
    /// Makes a one-shot puff for splinters, blasts and egg bursts. The callers deactivate what they
    /// get or a parent of it, and may override single settings afterwards.
    /// </summary>
    private static ParticleEmitter Emitter(Transform parent, string name, Color[] palette, int burst, float speed, float life)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParticleEmitter>();
        p.MaxParticles = burst;
        // Rate and duration are tied: burst / 0.15 per second over 0.15 seconds gives the whole
        // burst once. A burst of 40 runs at about 267 a second and ends at 40, which is also the
        // particle limit. Changing the duration alone would change the number of particles.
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

    /// <summary>
    /// Makes no obstacles itself. It gives RandomObstacles the objects the context knows under the
    /// group's name, together with how many of them to turn off. Unnamed, a pool for the group
    /// "crates" is called "cratesPool".
    /// </summary>
    private static GameObject? Pool(LayoutContext c, Placement p)
    {
        // a random few of the group are missing every run
        var group = p.Text("group");
        var pool = new GameObject(NameOr(p, group + "Pool"), c.Root).AddComponent<RandomObstacles>();
        pool.objectsPool = c.Group(group);
        pool.amountOfObjectsToTurnOff = p.Integer("hidden");
        return pool.GameObject;
    }

    // ---- forces -------------------------------------------------------------------------------------------

    private static GameObject? Trampoline(LayoutContext c, Placement p)
    {
        // Scales the drawing and the bounce volume from the same diameter, so what the player sees
        // and what throws the dummy stay together.
        float diameter = p.Number("diameter");
        var t = new GameObject(NameOr(p, "Trampoline"), c.Root).Transform;
        t.LocalPosition = p.Position;
        // made for one size; a wider or narrower one is stretched across only, so its tubes stay round enough
        var across = new Vector3(diameter / PieceMeshes.TrampolineDiameter, 1f, diameter / PieceMeshes.TrampolineDiameter);
        Prims.Mesh(t, "Legs", PieceMeshes.TrampolineLeg, Vector3.Zero, c.Palette["trampolineLeg"], across);
        Prims.Mesh(t, "Frame", PieceMeshes.TrampolineFrame, Vector3.Zero, c.Palette["trampolineFrame"], across);
        Prims.Mesh(t, "Springs", PieceMeshes.TrampolineSprings, Vector3.Zero, c.Palette["trampolineSpring"], across);
        Prims.Mesh(t, "Mat", PieceMeshes.TrampolineMat, Vector3.Zero, c.Palette["trampolineMat"], across, texture: "rings");
        // A square box a tenth wider than the mat, from 0.6 to 2.2 above the base: 4.4 m across
        // for a diameter of 4. The margin lets a dummy that lands on the rim bounce too, and the
        // box's corners reach further out than the round frame.
        var volume = Prims.Trigger(t, "BounceVolume", new Vector3(0, 1.4f, 0), new Vector3(diameter * 1.1f, 1.6f, diameter * 1.1f), Layers.Default);
        var bounce = volume.AddComponent<BounceBehaviour>();
        bounce.isTrampoline = true;
        bounce.valueToAdd = p.Integer("coins");
        bounce.param = p.Text("param");
        // Sits under the volume, so the sound comes from this trampoline and not from the course's
        // origin.
        var sound = new GameObject("Boing", volume.Transform).AddComponent<AudioSource>();
        sound.Clip = SoundBank.Get("hitJumpTrigger");
        bounce.sourcetosound = sound;
        return t.GameObject;
    }

    /// <summary>Jointed figures standing on the course (dancing with "dance"), who collapse when the flying dummy touches them.</summary>
    private static GameObject? Figures(LayoutContext c, Placement p)
    {
        var set = new GameObject(NameOr(p, "Figures"), c.Root);
        bool dance = p.Flag("dance");
        // The places come from the points; the placement's own position is not read. One rotation
        // serves the whole set, so figures facing different ways need placements of their own.
        for (int i = 0; i < p.Points.Count; i++)
        {
            var spot = new GameObject("Spot" + i, set.Transform);
            spot.Transform.LocalPosition = p.Points[i];
            // they face the road the dummy comes down
            spot.Transform.LocalRotation = MathUtil.Euler(p.Rotation ?? new Vector3(0, 180f, 0));
            // The figure is built beneath its spot and takes place and facing from it, so the spot
            // has to be set up before this call.
            DummyBuilder.BuildStandingFigure(spot.Transform, dance);
        }
        return set;
    }

    /// <summary>
    /// Builds a fan at each point and gives them to one manager in the order of the points. They
    /// share the same coin value; fans worth different amounts need separate placements, and so
    /// separate managers.
    /// </summary>
    private static GameObject? FanSet(LayoutContext c, Placement p)
    {
        var set = new GameObject(NameOr(p, "Fans"), c.Root);
        var fans = new FanBehaviour[p.Points.Count];
        for (int i = 0; i < fans.Length; i++) fans[i] = Fan(c.Palette, set.Transform, p.Points[i], p.Integer("coins"));
        set.AddComponent<FanManager>().fans = fans;
        return set;
    }

    private static FanBehaviour Fan(Palette palette, Transform parent, Vector3 basePos, int coins)
    {
        var t = new GameObject("Fan", parent).Transform;
        t.LocalPosition = basePos;
        Prims.Mesh(t, "Base", PieceMeshes.FanFoot, Vector3.Zero, palette["fanBase"]);
        Prims.Mesh(t, "Housing", PieceMeshes.FanShroud, Vector3.Zero, palette["fanHousing"]);
        Prims.Mesh(t, "Motor", PieceMeshes.FanMotor, Vector3.Zero, palette["fanBase"]);
        // An empty pivot at the height of the blades, so the spin turns the rotor and leaves
        // housing, motor and grille still. The fan component gets this same transform below.
        var hub = new GameObject("Blades", t);
        hub.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        Prims.Mesh(hub.Transform, "Rotor", PieceMeshes.FanBlades, Vector3.Zero, palette["fanBlade"]);
        Prims.Mesh(t, "Grille", PieceMeshes.FanGrille, Vector3.Zero, palette["fanGrille"]);
        hub.AddComponent<Spin>().degreesPerSecond = 720f;
        var air = new GameObject("Air", t);
        air.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var stream = air.AddComponent<ParticleEmitter>();
        // Thirty particles a second living 1.2 seconds make about 36 at a time, well under this
        // limit. Raising the rate past 66 would run into it and thin out the stream.
        stream.MaxParticles = 80;
        stream.EmissionRate = 30f;
        stream.Lifetime = 1.2f;
        stream.StartSpeed = 8f;
        stream.SpreadAngle = 8f;
        stream.StartSize = 0.25f;
        stream.EndSize = 0.05f;
        stream.StartColor = Color.White.WithAlpha(0.6f);
        stream.EndColor = Color.White.WithAlpha(0f);
        // The lifting column starts at the fan's foot and is 16 m high and 4.5 m square. The fan's
        // behaviour sits on this volume, not on the drawn fan.
        var volume = Prims.Trigger(t, "AirColumn", new Vector3(0, 8f, 0), new Vector3(4.5f, 16f, 4.5f), Layers.Default);
        var fan = volume.AddComponent<FanBehaviour>();
        fan.collider = volume.GetComponent<BoxCollider>();
        fan.particles = stream;
        fan.transformToTranslate = hub.Transform;
        fan.valueToAdd = coins;
        fan.force = 40f;
        fan.upSpeed = FanUpSpeed;
        // The message is looked up by the key on the next line, so the flag and the key belong
        // together.
        fan.useTextString = true;
        fan.CommunicateTxt = "fan_lift";
        return fan;
    }

    /// <summary>
    /// Two levels keep the flock movable: the holder stays put with the manager and the take-off
    /// trigger, while the flock root beneath it carries the birds. The trigger tells the manager,
    /// which holds everything needed to send them off.
    /// </summary>
    private static GameObject? Flock(LayoutContext c, Placement p)
    {
        string name = NameOr(p, "Birds");
        Vector3 restPos = p.Position, destination = p.Vector("destination");
        var color = p.Colour("color", Color.White);
        int count = p.Integer("count");
        bool follow = p.Flag("follow");
        var holder = new GameObject(name, c.Root);
        var flockRoot = new GameObject(name + "Flock", holder.Transform);
        flockRoot.Transform.LocalPosition = restPos;
        var animators = new Animator[count];
        for (int i = 0; i < count; i++)
        {
            var bird = new GameObject("Bird" + i, flockRoot.Transform) { Layer = Layers.Obstacles };
            // Rows of three, set by integer division: the remainder gives the column, and a later
            // row sits higher and further back. Odd birds stand half a metre further back, which
            // breaks up the lines. Bird 5 is in the right column of the second row: x 1.3, y 0.4,
            // z 1.2 + 0.5 = 1.7.
            bird.Transform.LocalPosition = new Vector3((i % 3 - 1) * 1.3f, (i / 3) * 0.4f, (i / 3) * 1.2f + (i % 2) * 0.5f);
            Prims.Shape(bird.Transform, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.45f, 0.4f, 0.7f), color);
            Prims.Shape(bird.Transform, "Beak", PrimitiveShape.Cone, new Vector3(0, 0, 0.45f), new Vector3(0.12f, 0.2f, 0.12f), c.Palette["beak"], euler: new Vector3(90f, 0, 0));
            // The pivot lies at the body's centre and the feathers are set off to the side, so
            // turning the pivot beats the wing from the body instead of rolling it about its own
            // middle.
            var left = new GameObject("WingL", bird.Transform).Transform;
            Prims.Box(left, "Feathers", new Vector3(-0.45f, 0, 0), new Vector3(0.8f, 0.05f, 0.35f), color);
            var right = new GameObject("WingR", bird.Transform).Transform;
            Prims.Box(right, "Feathers", new Vector3(0.45f, 0, 0), new Vector3(0.8f, 0.05f, 0.35f), color);
            var anim = bird.AddComponent<Animator>();
            var flap = bird.AddComponent<WingFlap>();
            flap.animator = anim; flap.left = left; flap.right = right;
            // A slightly different pace per bird keeps the wings from beating in step: 3.5 beats
            // for the first, 4.4 for the fourth.
            flap.beatsPerSecond = 3.5f + i * 0.3f;
            var col = bird.AddComponent<SphereCollider>();
            col.Radius = 0.35f;
            var rb = bird.AddComponent<Rigidbody>();
            rb.Mass = 0.3f;
            // Kinematic, so the birds stay in formation under the flock root and do not fall.
            rb.IsKinematic = true;
            var strike = bird.AddComponent<BirdsForceOnRandomDirection>();
            strike.rigid = rb;
            strike.force = 14f;
            animators[i] = anim;
        }
        var parent = holder.AddComponent<BirdsParent>();
        parent.birdsTransformParent = flockRoot.Transform;
        // Has to match the position given to the flock root above, as both are measured from the
        // holder; otherwise a return to the start would shift the flock.
        parent.localStartingPos = restPos;
        parent.birdsAnimator = animators;
        parent.destination = destination;
        parent.moveSpecificallyToRagdoll = follow;
        // Of the take-off position only z counts. The trigger is a curtain across the course, 40 m
        // wide and 16 m high from the ground, so a dummy sets the birds off by crossing that line
        // at nearly any height it flies there. At 1.5 m it is thicker than a plain line, which
        // helps with fast crossings.
        var trigger = Prims.Trigger(holder.Transform, name + "TakeOff", new Vector3(0, 8f, p.Vector("takeOff").Z), new Vector3(40f, 16f, 1.5f), Layers.Default);
        var t = trigger.AddComponent<BirdsTrigger>();
        t.triggerredOn = true;
        t.birdsParent = parent;
        return holder;
    }

    // ---- collectables -------------------------------------------------------------------------------------

    private static GameObject? Gems(LayoutContext c, Placement p)
    {
        var positions = p.Points;
        var holder = new GameObject(NameOr(p, "Gems"), c.Root);
        var gems = new GemsObject[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            var gem = new GameObject("Gem" + i, holder.Transform) { Layer = Layers.Default };
            gem.Transform.LocalPosition = positions[i];
            // Spinning a child leaves the gem's own transform, with its collider, at rest.
            var facets = new GameObject("Facets", gem.Transform);
            // two cones point to point read as a cut gem; the five-sided look comes from the cone's low poly count
            Prims.Shape(facets.Transform, "Crown", PrimitiveShape.Cone, new Vector3(0, 0.25f, 0), new Vector3(1.1f, 0.5f, 1.1f), c.Palette["gem"]);
            // Turned over, so its broad end meets the crown's: heights 0.5 and 0.9 centred at 0.25
            // and -0.45 both end at y = 0, where the table disc hides the seam.
            Prims.Shape(facets.Transform, "Pavilion", PrimitiveShape.Cone, new Vector3(0, -0.45f, 0), new Vector3(1.1f, 0.9f, 1.1f), c.Palette["gemDeep"], euler: new Vector3(180f, 0, 0));
            Prims.Shape(facets.Transform, "Table", PrimitiveShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.1f, 0.04f, 1.1f), c.Palette["gemTable"]);
            facets.AddComponent<Spin>().degreesPerSecond = 90f;
            var col = gem.AddComponent<SphereCollider>();
            // Well over twice the drawn radius of 0.55, so a fast dummy collects the gem without
            // hitting it squarely.
            col.Radius = 1.4f;
            col.IsTrigger = true;
            gems[i] = gem.AddComponent<GemsObject>();
            // The index is the point's place in the file, and the manager pairs it with the map's
            // index. Reordering or inserting points gives the existing gems other indices.
            gems[i].gemIndex = i;
        }
        var manager = holder.AddComponent<GemsManager>();
        manager.gemsObjects = gems;
        manager.mapindex = c.MapIndex;
        // May be null, because Build can be called without a session.
        manager.gameManager = c.Session;
        return holder;
    }

    private static GameObject? Eggs(LayoutContext c, Placement p)
    {
        var root = c.Root;
        var positions = p.Points;
        int coins = p.Integer("coins");
        var holder = new GameObject(NameOr(p, "Eggs"), root);
        var eggs = new Egg[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            var go = new GameObject("Egg" + i, holder.Transform) { Layer = Layers.Default };
            go.Transform.LocalPosition = positions[i];
            // Bobbing and popping act on this child, so the collider on the egg itself keeps its
            // place while the shell moves.
            var shell = new GameObject("Shell", go.Transform).Transform;
            // The four tints repeat in the order of the points: the fifth egg, at index 4, gets
            // "egg0" again.
            var tint = c.Palette["egg" + (i % 4)];
            Prims.Shape(shell, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.9f, 1.2f, 0.9f), tint);
            Prims.Shape(shell, "Band", PrimitiveShape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.93f, 0.12f, 0.93f), c.Palette["eggBand"]);
            Prims.Shape(shell, "Dots", PrimitiveShape.Cylinder, new Vector3(0, -0.25f, 0), new Vector3(0.86f, 0.06f, 0.86f), c.Palette["eggDots"]);
            var col = go.AddComponent<SphereCollider>();
            col.Radius = 1.2f;
            col.IsTrigger = true;
            var bob = go.AddComponent<EggBob>();
            bob.shell = shell;
            var pop = go.AddComponent<EggPop>();
            pop.shell = shell;
            // Both animators drive the same shell, so the pop starts disabled and leaves it to the
            // bobbing until the egg is hit.
            pop.Enabled = false;
            var sound = go.AddComponent<AudioSource>();
            sound.Clip = SoundBank.Get("coins");
            var egg = go.AddComponent<Egg>();
            egg.coinsForHit = coins;
            egg.colliderz = col;
            egg.floatingAnimator = bob;
            egg.boomAnimator = pop;
            // Each egg gets its own emitter because the burst carries that egg's tint. It is
            // switched off on the next line so it does not play when the course appears.
            egg.particles = Emitter(go.Transform, "EggBurstTemplate", new[] { tint, c.Palette["eggBurst"], Color.White }, 50, 7f, 1f);
            egg.particles.GameObject.SetActive(false);
            egg.parent2 = root;
            eggs[i] = egg;
        }
        holder.AddComponent<EggsManager>().eggObjects = eggs;
        return holder;
    }

    // ---- plain scenery --------------------------------------------------------------------------------------

    private static GameObject? Shape(LayoutContext c, Placement p)
    {
        // Case does not matter, and a name that does not parse gives a box instead of an error, so
        // a misspelt shape shows up as a box in the scene.
        var shape = Enum.TryParse<PrimitiveShape>(p.Text("shape"), ignoreCase: true, out var s) ? s : PrimitiveShape.Box;
        var go = Prims.Shape(c.Root, NameOr(p, "Shape"), shape, p.Position, p.Vector("size"), p.Colour("color", Color.White), p.Rotation,
            p.Has("texture") ? p.Text("texture") : null);
        int layer = p.Has("layer") ? Layers.IndexOf(p.Text("layer")) : Layers.Default;
        // IndexOf reports an unknown layer as a negative number, which is replaced by the default
        // layer; a missing option leads to the same layer.
        go.Layer = layer < 0 ? Layers.Default : layer;
        // Without either flag the shape is drawn with no collider, and things pass through it.
        if (p.Flag("solid") || p.Flag("trigger"))
        {
            // unit shapes scaled by the transform, so the collider is the unit shape too
            Collider col = shape == PrimitiveShape.Sphere ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
            if (col is BoxCollider box) box.Size = Vector3.One;
            if (col is SphereCollider ball) ball.Radius = 0.5f;
            // With both flags set, solid wins. Cylinders and cones get a box collider too, so
            // their corners reach past the drawn shape.
            col.IsTrigger = !p.Flag("solid");
        }
        return go;
    }

    /// <summary>Dust blown across the ground from each point: a few large, faint, slow puffs drifting with the wind.</summary>
    private static GameObject? Dust(LayoutContext c, Placement p)
    {
        var set = new GameObject(NameOr(p, "Dust"), c.Root);
        var colour = p.Colour("color", Color.White);
        var wind = p.Vector("wind");
        float rate = p.Number("rate", 2.5f);
        for (int i = 0; i < p.Points.Count; i++)
        {
            var e = new GameObject("Drift" + i, set.Transform).AddComponent<ParticleEmitter>();
            e.Transform.LocalPosition = p.Points[i];
            // One vector gives both direction and speed: a wind of (3, 0, 4) blows that way at 5
            // m/s. A zero wind has no direction to use, so an arbitrary axis stands in and the
            // speed of 0 leaves the puffs in place.
            e.Direction = wind.LengthSquared() > 0f ? wind : Vector3.UnitX;
            e.StartSpeed = wind.Length();
            e.SpreadAngle = 25f;
            e.EmissionRate = rate;
            e.Lifetime = 5f;
            // Allows six seconds of puffs plus two, against a lifetime of five, so the limit does
            // not interrupt the stream. At the default rate of 2.5 that is 15 + 2 = 17, where
            // about 13 are alive at once. A longer lifetime needs a larger factor here.
            e.MaxParticles = (int)MathF.Ceiling(rate * 6f) + 2;
            e.StartSize = 1.2f;
            e.EndSize = 3.2f;
            e.StartColor = colour.WithAlpha(0.5f);
            e.EndColor = colour.WithAlpha(0f);
            // Slightly negative, so the dust lifts a little as it drifts instead of sinking into
            // the ground.
            e.GravityModifier = -0.01f;
            e.Drag = 0.15f;
            e.PlayOnAwake = true;
        }
        return set;
    }

    private static GameObject? Group(LayoutContext c, Placement p)
    {
        var go = new GameObject(NameOr(p, "Group"), c.Root);
        go.Transform.LocalPosition = p.Position;
        // Rotation and scale are set when the file gives them; otherwise the new transform keeps
        // its own.
        if (p.Rotation is { } r) go.Transform.LocalRotation = MathUtil.Euler(r);
        if (p.Scale is { } sc) go.Transform.LocalScale = sc;
        // The inner context has the group's transform as its root, so the parts' positions count
        // from the group and turn and scale with it. Kinds, palette, map and session are passed on
        // unchanged. Anything new that builders come to share through the context has to be copied
        // here as well, or it is missing inside groups.
        new LayoutContext(c.Kinds, go.Transform, c.Palette, c.MapIndex, c.Map) { Splinters = c.Splinters, Session = c.Session }.BuildAll(p.Parts);
        return go;
    }
}
