/*
 * Turns a scenery layout into scene objects. Build makes the roots for one variant, then runs the
 * layout's placements through the table from Kinds, whose delegates call the method for each kind.
 * A Laying object carries the state they share: the parents, the collapse sound, the running name
 * numbers and the Built result that collects chests and buildings for the caller. The same table
 * made without a Laying can check a file but not build it. Roots are switched off before pieces
 * are added, and the variant segment holds them so that the kept variant can be switched on.
 */
using System.Numerics;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Game.Cannon;
using Wrekko.Game.Course;
using Wrekko.Game.Economy;
using Wrekko.Game.Layout;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Scenes;

using Layout = Wrekko.Game.Layout.Layout;

/// <summary>
/// Lays out one scenery variant from its file: islands, buildings of loose pieces that collapse when a dummy
/// flies in, chests, props, the shark's water and the gravity zone. Ship layouts put their deck on the ship.
/// </summary>
public static class CannonSceneryBuilder
{
    public const int CoinsForPiece = 10;
    public const int CoinsForCrate = 25;
    private static readonly PhysicMaterial Wood = new(0.6f, 0.1f) { Name = "Wood" };
    private static readonly PhysicMaterial SandGround = new(1.0f, 0.05f) { Name = "Sand" };

    /// <summary>What the game's components need from a built layout.</summary>
    public sealed class Built
    {
        public GameObject Content = null!;
        /// <summary>
        /// A chest goes into exactly one of these two lists, chosen by AddChest from its reward
        /// flag.
        /// </summary>
        public readonly List<CannonChests> GoldChests = new();
        public readonly List<CannonChests> ElementChests = new();
        public readonly List<CannonActivateWholeSegment> Buildings = new();
    }

    /// <summary>
    /// The name must match the text that Laying.Parent looks up; a kind that leaves this option out
    /// cannot be put on the deck.
    /// </summary>
    private static OptionSpec OnShip => new("onShip", OptionType.Flag);
    /// <summary>
    /// Every name here becomes a placement kind and needs its own case in Prop, whose default
    /// branch throws. A name added here alone would pass a file check and fail at building.
    /// </summary>
    private static string[] Props => ["palm", "rock", "mast", "crate", "barrel", "flag", "gem"];
    /// <summary>
    /// The values a file may give as style. Building has cases for stack, lighthouse and temple;
    /// hut and tower share its default branch and differ in nothing but the numbers the file gives.
    /// </summary>
    private static string[] Styles => ["hut", "tower", "lighthouse", "stack", "temple"];

    /// <summary>One variant being laid out: where its pieces go and the running numbers of their names.</summary>
    public sealed class Laying
    {
        public required Built Built;
        public required SceneryVariant Variant;
        public required Transform Content;
        /// <summary>
        /// Null for land layouts, which have no ship to stand on.
        /// </summary>
        public Transform? Deck;
        public AudioSource? CollapseSound;
        /// <summary>
        /// Counted over the whole layout from 0, so the first chest is "Chest0". Chests inside a
        /// building are numbered separately by that building.
        /// </summary>
        public int Islands, Buildings, Chests, Props;

        /// <summary>
        /// Needs both the flag and a deck: in a land layout an onShip flag has no effect and the
        /// piece goes to the normal content.
        /// </summary>
        public Transform Parent(Placement p) => p.Flag("onShip") && Deck is not null ? Deck : Content;
    }

    /// <summary>The kinds a scenery file may place; <paramref name="laying"/> is null when the kinds only check a file.</summary>
    public static PlacementKinds Kinds(Laying? laying)
    {
        // Called inside the build delegates alone, so a table made for reading throws when
        // something tries to build with it, not when it is created.
        Laying L() => laying ?? throw new InvalidOperationException("scenery kinds made for reading cannot build");
        var kinds = new PlacementKinds()
            .Add(new PlacementKind
            {
                Name = "island", Options = [new("size", OptionType.Vector, true), new("color", OptionType.Colour, true), new("flat", OptionType.Flag)],
                Build = (_, p) => Island(L().Content, "Island" + L().Islands++, p),
            })
            .Add(new PlacementKind { Name = "hullStripe", Options = [new("color", OptionType.Colour, true)], Build = (_, p) => HullStripe(L(), p) })
            .Add(new PlacementKind
            {
                Name = "building", AllowsParts = true, PartKinds = ["chest"],
                Options = [new("style", OptionType.Text, true, Styles), new("width", OptionType.Number), new("depth", OptionType.Number), new("floors", OptionType.Integer),
                    new("color", OptionType.Colour), new("roof", OptionType.Colour), OnShip],
                Build = (_, p) => Building(L(), "Building" + L().Buildings++, p),
            })
            .Add(new PlacementKind
            {
                Name = "chest", Options = [new("element", OptionType.Flag), OnShip],
                Build = (_, p) => { var l = L(); var chest = Chest(l.Parent(p), "Chest" + l.Chests++, p, l.Variant); l.Built.AddChest(chest); return chest.GameObject; },
            })
            .Add(new PlacementKind { Name = "sharkWater", Options = [new("size", OptionType.Vector, true)], Build = (_, p) => SharkWater(L().Content, p) })
            .Add(new PlacementKind
            {
                Name = "gravityZone", Options = [new("size", OptionType.Vector, true)],
                Build = (_, p) =>
                {
                    var zone = Prims.Trigger(L().Content, "GravityZone", p.Position, p.Vector("size"), Layers.Default);
                    zone.AddComponent<CannonGravityActivator>();
                    return zone;
                },
            });
        // The props share one set of options and one build method; Prop tells them apart by the
        // placement's own kind.
        foreach (var prop in Props)
            kinds.Add(new PlacementKind
            {
                Name = prop, Options = [new("scale", OptionType.Number), new("color", OptionType.Colour), OnShip],
                Build = (_, p) => Prop(L().Parent(p), "Prop" + L().Props++, p),
            });
        return kinds;
    }

    /// <param name="world">Parent of everything on land or water.</param>
    /// <param name="ship">Parent of what stands on the ship's deck (ship layouts).</param>
    public static Built Build(Layout layout, SceneryVariant variant, Transform world, Transform? ship, float deckHeight, AudioSource? collapseSound)
    {
        var built = new Built();
        // the segment sits on an always-active holder; the content it switches on starts off
        var holder = new GameObject("Segment_" + variant, world);
        var segment = holder.AddComponent<CannonVariantSegment>();
        segment.sceneryVariant = variant;
        var content = new GameObject("Layout_" + variant, world);
        // Switched off while still empty, so pieces join an inactive parent and stay off until the
        // segment turns this root on.
        content.SetActive(false);
        built.Content = content;
        segment.sceneryObjects.Add(content);

        // Deck pieces need a second root because they must travel with the ship. It is lifted by
        // deckHeight, so y = 0 in a ship layout means the deck surface, and it is registered with
        // the segment to be switched together with the content.
        var onDeck = ship is null ? null : new GameObject("Deck_" + variant, ship);
        if (onDeck is not null)
        {
            onDeck.SetActive(false);
            onDeck.Transform.LocalPosition = new Vector3(0f, deckHeight, 0f);
            segment.sceneryObjects.Add(onDeck);
        }
        var laying = new Laying { Built = built, Variant = variant, Content = content.Transform, Deck = onDeck?.Transform, CollapseSound = collapseSound };
        // pieces are built in file order, the order they join the scene
        new LayoutContext(Kinds(laying), content.Transform, layout.Palette, 0).BuildAll(layout.Placements);
        return built;
    }

    /// <summary>
    /// Reads the reward flag, so it has to be called after Chest has set it.
    /// </summary>
    private static void AddChest(this Built built, CannonChests chest)
    {
        if (chest.isElementAsReward) built.ElementChests.Add(chest);
        else built.GoldChests.Add(chest);
    }

    /// <summary>
    /// Yields null when there is no deck, so land layouts get no stripe. At 8.1 by 30.1 it stands
    /// 0.05 proud of the 8 by 30 hull on each side, and -0.9 from the deck puts its centre at 2.3
    /// on the ship.
    /// </summary>
    private static GameObject? HullStripe(Laying l, Placement p) =>
        l.Deck is null ? null : Prims.Box(l.Deck, "HullStripe", new Vector3(0f, -0.9f, 0f), new Vector3(8.1f, 0.5f, 30.1f), p.Colour("color", Color.White));

    /// <summary>
    /// Takes x and z from the placement but drops its y, because islands are built up from the sea
    /// surface at 0. The y of size is the height above the water.
    /// </summary>
    private static GameObject Island(Transform parent, string name, Placement p)
    {
        var color = p.Colour("color", Color.White);
        var size = p.Vector("size");
        float sizeX = size.X, height = size.Y, sizeZ = size.Z;
        bool flat = p.Flag("flat");
        var go = new GameObject(name, parent) { Layer = Layers.Sand };
        go.Transform.LocalPosition = new Vector3(p.Position.X, 0f, p.Position.Z);
        // The slab runs from 0.8 under the sea up to the given height: for height 2 it is 2.8
        // tall, centred at 0.6, so from -0.8 to 2.
        if (flat)
            Prims.Box(go.Transform, "Top", new Vector3(0f, height * 0.5f - 0.4f, 0f), new Vector3(sizeX, height + 0.8f, sizeZ), color);
        else
        {
            // A sphere twice the height, centred at sea level, shows its upper half and peaks at
            // exactly the given height.
            Prims.Shape(go.Transform, "Top", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0f), new Vector3(sizeX, height * 2f, sizeZ), color);
            // a darker wet rim where the sand meets the sea
            Prims.Shape(go.Transform, "Rim", PrimitiveShape.Sphere, new Vector3(0f, -0.25f, 0f), new Vector3(sizeX * 1.08f, height * 1.4f, sizeZ * 1.08f), color * (1f - 0.2f));
        }
        var c = go.AddComponent<BoxCollider>();
        // A dome falls away towards its edge, so its box covers the inner 78 percent: an island 20
        // wide gets a collider 15.6 wide. Flat islands use the full width.
        float w = flat ? 1f : 0.78f;
        c.Size = new Vector3(sizeX * w, height + 1f, sizeZ * w);
        // With the size above, this makes the box reach from -1 to the island's height, so the
        // walkable top matches the visible peak.
        c.Center = new Vector3(0f, height * 0.5f - 0.5f, 0f);
        c.Material = SandGround;
        return go;
    }

    /// <summary>
    /// Stacks floors of loose pieces, adds a cap for some styles, puts the nested chests in and
    /// wraps the whole in a trigger. Segments are added from the ground up, an order the chest
    /// assignment relies on.
    /// </summary>
    private static GameObject Building(Laying l, string name, Placement p)
    {
        var (variant, built) = (l.Variant, l.Built);
        string style = p.Text("style", "hut");
        var root = new GameObject(name, l.Parent(p));
        root.Transform.LocalPosition = p.Position;
        root.Transform.LocalRotation = MathUtil.Euler(p.Rotation ?? Vector3.Zero);
        var wall = p.Colour("color", Color.Hex("#f4a261"));
        var roof = p.Colour("roof", Color.Hex("#9c6644"));
        var whole = root.AddComponent<CannonActivateWholeSegment>();
        whole.audioSourceToPlay = l.CollapseSound;
        // Brings any number into 1 to 6, so 0 becomes 1 and 9 becomes 6. The temple's narrowing
        // below needs the upper limit: a seventh floor would get a negative width.
        int floors = Math.Clamp(p.Integer("floors", 1), 1, 6);
        float w = Math.Clamp(p.Number("width", 4f), 1f, 20f), d = Math.Clamp(p.Number("depth", 4f), 1f, 20f);
        // Height of one floor. Besides stacking the floors, it is the divisor that finds which
        // floor a chest stands on.
        float h = style switch { "stack" => 2.4f, "lighthouse" => 3.2f, "temple" => 1.6f, _ => 2.6f };

        for (int f = 0; f < floors; f++)
        {
            // One segment per floor, so the index in whole.segment equals the floor number.
            var seg = new GameObject("Floor" + f, root.Transform).AddComponent<CannonBuildingSegment>();
            float y0 = f * h;
            switch (style)
            {
                // The two boxes are centred a quarter of the width either side of the middle. For
                // width 4 that is x -1 and 1, each 1.92 wide, which leaves a gap of 0.08; the 0.95
                // leaves a similar gap between floors.
                case "stack":
                    // containers or crates: whole boxes stacked, each a loose piece
                    for (int i = 0; i < 2; i++)
                        Piece(seg, "Box" + i, new Vector3((i - 0.5f) * w * 0.5f, y0 + h * 0.5f, 0f), new Vector3(w * 0.48f, h * 0.95f, d),
                            i % 2 == 0 ? wall : roof);
                    break;
                case "lighthouse":
                {
                    // Twelve percent narrower per floor, down to 0.4 of the width on the sixth.
                    // The drum is round, so width serves for both directions and depth is not used
                    // for it.
                    float shrink = 1f - f * 0.12f;
                    var c = Piece(seg, "Drum", new Vector3(0f, y0 + h * 0.5f, 0f), new Vector3(w * shrink, h, w * shrink), f % 2 == 0 ? wall : Color.Hex("#f8f9fa"), PrimitiveShape.Cylinder);
                    _ = c;
                    break;
                }
                case "temple":
                {
                    // Eighteen percent narrower per floor: 1, 0.82, 0.64 and so on, to 0.1 on the
                    // sixth, which makes a stepped pyramid.
                    float shrink = 1f - f * 0.18f;
                    Piece(seg, "Step", new Vector3(0f, y0 + h * 0.5f, 0f), new Vector3(w * shrink, h, d * shrink), f % 2 == 0 ? wall : wall * (1f - 0.12f));
                    break;
                }
                default:
                    Walls(seg, y0, w, d, h, wall);
                    // Lies on top of the walls and hangs 0.15 over them on every side. The last
                    // floor's slab takes the roof colour, the others a darker wall colour.
                    Piece(seg, "Slab", new Vector3(0f, y0 + h + 0.15f, 0f), new Vector3(w + 0.3f, 0.3f, d + 0.3f), f == floors - 1 ? roof : wall * 0.85f);
                    break;
            }
            whole.segment.Add(seg);
        }
        // From here top is the building's full height; the cap branches add their own part, and
        // the trigger is sized from the result.
        float top = floors * h;
        if (style == "lighthouse")
        {
            var lamp = new GameObject("Lamp", root.Transform).AddComponent<CannonBuildingSegment>();
            Piece(lamp, "Light", new Vector3(0f, top + 0.7f, 0f), new Vector3(w * 0.5f, 1.4f, w * 0.5f), Color.Hex("#ffd166"), PrimitiveShape.Sphere);
            Piece(lamp, "Cap", new Vector3(0f, top + 1.8f, 0f), new Vector3(w * 0.7f, 0.9f, w * 0.7f), roof, PrimitiveShape.Cone);
            whole.segment.Add(lamp);
            // The lamp fills 0 to 1.4 above the last floor and its cap ends at 2.25, so 2.3 covers
            // both.
            top += 2.3f;
        }
        else if (style == "hut" || style == "tower")
        {
            var cap = new GameObject("Roof", root.Transform).AddComponent<CannonBuildingSegment>();
            Piece(cap, "Roof", new Vector3(0f, top + 1.1f, 0f), new Vector3(w * 1.25f, 1.8f, d * 1.25f), roof, PrimitiveShape.Cone);
            whole.segment.Add(cap);
            // The cone is 1.8 tall and centred 1.1 up, so it ends 2 above the floors. Stack and
            // temple have no cap and keep top as it was.
            top += 2f;
        }

        // the chests inside open with the building
        int k = 0;
        foreach (var cs in p.Parts)
        {
            var chest = Chest(root.Transform, "Chest" + k++, cs, variant);
            built.AddChest(chest);
            // Gives the chest to the segment at its height. In a two-floor hut with h = 2.6, y = 3
            // gives 1, the upper floor, while y = 10 gives 3 and is held to 2, the roof. The
            // position must lie above -h, since a lower one would give a negative index.
            whole.segment[Math.Min(whole.segment.Count - 1, (int)(cs.Position.Y / h))].cannonChests.Add(chest);
        }

        // the trigger reaches a little beyond the walls, so the building gives way as the dummy arrives
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Adds 0.8 on each side and, being centred at half of top, 0.5 above and below. A
        // one-floor hut 4 wide has top 4.6, so its trigger is 5.6 wide and 5.6 tall.
        trigger.Size = new Vector3(w + 1.6f, top + 1f, d + 1.6f);
        trigger.Center = new Vector3(0f, top * 0.5f, 0f);
        built.Buildings.Add(whole);
        return root;
    }

    /// <summary>
    /// Encloses one floor with four separate pieces. The side walls are shortened by the thickness
    /// so that they end at the inner faces of front and back: for depth 4 they are 3.7 long and
    /// meet the others without overlapping.
    /// </summary>
    private static void Walls(CannonBuildingSegment seg, float y0, float w, float d, float h, Color c)
    {
        float t = 0.3f, y = y0 + h * 0.5f;
        Piece(seg, "WallFront", new Vector3(0f, y, -d * 0.5f), new Vector3(w, h, t), c);
        Piece(seg, "WallBack", new Vector3(0f, y, d * 0.5f), new Vector3(w, h, t), c);
        Piece(seg, "WallLeft", new Vector3(-w * 0.5f, y, 0f), new Vector3(t, h, d - t), c * (1f - 0.08f));
        Piece(seg, "WallRight", new Vector3(w * 0.5f, y, 0f), new Vector3(t, h, d - t), c * (1f - 0.08f));
        // a dark window on the side that faces the cannon
        Prims.Box(seg.Transform.Find("WallFront")!, "Window", new Vector3(0f, 0.05f, -0.55f), new Vector3(0.3f, 0.35f, 0.2f), Color.Hex("#1d2330"));
    }

    /// <summary>A loose piece of a building: solid, kinematic until released, paying coins when a dummy hits it.</summary>
    private static GameObject Piece(CannonBuildingSegment seg, string name, Vector3 pos, Vector3 size, Color color, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var go = Prims.Shape(seg.Transform, name, shape, pos, shape == PrimitiveShape.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size, color);
        go.Layer = Layers.Obstacles;
        var c = go.AddComponent<BoxCollider>();
        // The collider is sized in the piece's own scaled space: a full unit for a box, a box 2
        // tall and 0.85 wide for a cylinder, and 0.8 for spheres and cones, whose rounded shapes
        // leave the corners empty.
        c.Size = shape == PrimitiveShape.Cylinder ? new Vector3(0.85f, 2f, 0.85f) : shape == PrimitiveShape.Box ? Vector3.One : new Vector3(0.8f, 0.8f, 0.8f);
        c.Material = Wood;
        var rb = go.AddComponent<Rigidbody>();
        // Volume times 6, but at least 2 so that thin pieces do not become too light. A wall of 4
        // × 2.6 × 0.3 gets about 18.7.
        rb.Mass = MathF.Max(2f, size.X * size.Y * size.Z * 6f);
        rb.IsKinematic = true;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.3f;
        var hit = go.AddComponent<ResetPositionAfterRestart>();
        hit.dontTurnOffCollider = true;
        hit.coinsForHit = CoinsForPiece;
        seg.rigidbodies.Add(rb);
        return go;
    }

    /// <summary>
    /// Serves both free-standing chests and those inside buildings. The element flag decides
    /// colours, reward and whether there is a display; filing the result in Built is left to the
    /// caller.
    /// </summary>
    private static CannonChests Chest(Transform parent, string name, Placement p, SceneryVariant variant)
    {
        bool element = p.Flag("element");
        var go = new GameObject(name, parent) { Layer = Layers.Default };
        go.Transform.LocalPosition = p.Position;
        var wood = element ? Color.Hex("#6a4c93") : Color.Hex("#8d5524");
        var trim = element ? Color.Hex("#4cc9f0") : Color.Hex("#ffd60a");
        Prims.Box(go.Transform, "Body", new Vector3(0f, 0.4f, 0f), new Vector3(1.4f, 0.8f, 0.9f), wood);
        Prims.Box(go.Transform, "Band", new Vector3(0f, 0.4f, -0.46f), new Vector3(1.42f, 0.18f, 0.04f), trim);
        // The pivot lies on the upper back edge and the lid is shifted forward by the same 0.45,
        // so turning the hinge swings the lid open from the back instead of spinning it about its
        // middle.
        var hinge = new GameObject("Hinge", go.Transform);
        hinge.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.45f);
        Prims.Box(hinge.Transform, "Lid", new Vector3(0f, 0.15f, -0.45f), new Vector3(1.44f, 0.3f, 0.92f), wood * (1f - 0.1f));
        Prims.Box(hinge.Transform, "Lock", new Vector3(0f, 0.05f, -0.92f), new Vector3(0.22f, 0.26f, 0.06f), trim);
        var solid = go.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.4f, 0.8f, 0.9f);
        solid.Center = new Vector3(0f, 0.4f, 0f);
        // A separate child holds the trigger, larger than the solid box at 2.4 by 2 by 1.9, so a
        // dummy is noticed near the chest while the body still stops it. ChestSense links it back
        // to the chest.
        var sense = new GameObject("Sense", go.Transform) { Layer = Layers.Default };
        var trig = sense.AddComponent<BoxCollider>();
        trig.IsTrigger = true;
        trig.Size = new Vector3(2.4f, 2f, 1.9f);
        trig.Center = new Vector3(0f, 0.8f, 0f);
        var chest = go.AddComponent<CannonChests>();
        sense.AddComponent<ChestSense>().chest = chest;
        chest.lid = hinge.Transform;
        if (element)
        {
            // the won element rises out of the opened chest
            var display = new GameObject("Display", go.Transform);
            display.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            display.Transform.LocalScale = new Vector3(2.2f, 2.2f, 2.2f);
            display.AddComponent<Spin>().degreesPerSecond = 90f;
            // Stays hidden until the chest is opened. Coin chests have no display, so for them the
            // field is left as it was.
            display.SetActive(false);
            chest.display = display.Transform;
        }
        chest.sceneryVariant = variant;
        // The two reward flags are opposites, so a chest pays either an element or coins.
        chest.isElementAsReward = element;
        chest.isCoinsReward = !element;
        chest.canBeParentToRoot = false;
        var glow = new GameObject("Sparkle", go.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var fx = glow.AddComponent<ParticleEmitter>();
        fx.EmissionRate = 40f; fx.Duration = 0f; fx.Lifetime = 1.2f; fx.StartSpeed = 3f; fx.SpreadAngle = 35f;
        fx.StartColor = trim; fx.EndColor = trim.WithAlpha(0f); fx.StartSize = 0.25f; fx.EndSize = 0.05f; fx.GravityModifier = 0.5f;
        // Matches 40 particles a second living 1.2 seconds, which is 48 at once. PlayOnAwake makes
        // switching the object on enough to start the sparkle.
        fx.MaxParticles = 48; fx.PlayOnAwake = true;
        glow.SetActive(false);
        chest.particleToTurnOn = glow;
        return chest;
    }

    /// <summary>
    /// Builds one small prop with its position as the base, except for rock and gem, which are
    /// centred on it. The scale is held between 0.1 and 10, so a zero or negative value cannot
    /// flatten or mirror the shape.
    /// </summary>
    private static GameObject? Prop(Transform parent, string name, Placement p)
    {
        float k = Math.Clamp(p.Number("scale", 1f), 0.1f, 10f);
        var at = p.Position;
        // Null means the file gave no colour, which lets each kind below fall back to its own
        // default.
        var color = p.Has("color") ? p.Colour("color", Color.White) : (Color?)null;
        switch (p.Kind)
        {
            // The trunk is 4.4 tall at scale 1, and the fronds cross at that height. Four long
            // boxes turned 45 degrees apart reach out both ways, so they look like eight leaves.
            case "palm":
            {
                var root = new GameObject(name, parent);
                root.Transform.LocalPosition = at;
                Prims.Shape(root.Transform, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 2.2f * k, 0f), new Vector3(0.35f * k, 2.2f * k, 0.35f * k), Color.Hex("#8d6e63"), new Vector3(0f, 0f, 6f));
                for (int i = 0; i < 4; i++)
                    Prims.Box(root.Transform, "Frond" + i, new Vector3(0f, 4.4f * k, 0f), new Vector3(0.5f * k, 0.12f * k, 3.2f * k), color ?? Color.Hex("#2d6a4f"),
                        new Vector3(18f, i * 45f, 0f));
                break;
            }
            case "rock":
            {
                var go = Prims.Shape(parent, name, PrimitiveShape.Sphere, at, new Vector3(2.2f * k, 1.4f * k, 1.8f * k), color ?? Color.Hex("#6c757d"));
                go.Layer = Layers.Ground;
                go.AddComponent<SphereCollider>().Radius = 0.4f;
                break;
            }
            // Height and sail grow with the scale while the pole keeps its thickness. The pole
            // alone is given a collider here, so yard, sail and nest are for show.
            case "mast":
            {
                var root = new GameObject(name, parent);
                root.Transform.LocalPosition = at;
                var pole = Prims.Shape(root.Transform, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 6f * k, 0f), new Vector3(0.45f, 6f * k, 0.45f), Color.Hex("#6f4518"));
                pole.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 2f, 0.9f);
                Prims.Box(root.Transform, "Yard", new Vector3(0f, 9f * k, 0f), new Vector3(7f * k, 0.25f, 0.25f), Color.Hex("#6f4518"));
                Prims.Box(root.Transform, "Sail", new Vector3(0f, 7.2f * k, -0.2f), new Vector3(6.4f * k, 3.6f * k, 0.08f), color ?? Color.Hex("#f1faee"));
                Prims.Shape(root.Transform, "Nest", PrimitiveShape.Cylinder, new Vector3(0f, 10.5f * k, 0f), new Vector3(1.3f, 0.3f, 1.3f), Color.Hex("#6f4518"));
                break;
            }
            // The cloth is centred half its width from the staff, so its inner edge meets the pole
            // at any scale.
            case "flag":
            {
                var root = new GameObject(name, parent);
                root.Transform.LocalPosition = at;
                Prims.Shape(root.Transform, "Staff", PrimitiveShape.Cylinder, new Vector3(0f, 1.5f * k, 0f), new Vector3(0.1f, 1.5f * k, 0.1f), Color.Hex("#adb5bd"));
                Prims.Box(root.Transform, "Cloth", new Vector3(0.6f * k, 2.6f * k, 0f), new Vector3(1.2f * k, 0.7f * k, 0.04f), color ?? Color.Hex("#e63946"));
                break;
            }
            case "crate":
            // Raised by half its height so that the position marks its foot. Unlike a building
            // piece it is not made kinematic here, and its mass is 8 whatever its scale.
            case "barrel":
            {
                bool barrel = p.Kind == "barrel";
                var size = new Vector3(1.1f * k, 1.1f * k, 1.1f * k);
                var go = Prims.Shape(parent, name, barrel ? PrimitiveShape.Cylinder : PrimitiveShape.Box, at + new Vector3(0f, size.Y * 0.5f, 0f),
                    barrel ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size, color ?? (barrel ? Color.Hex("#9c6644") : Color.Hex("#bc8a5f")));
                go.Layer = Layers.Obstacles;
                go.AddComponent<BoxCollider>().Size = barrel ? new Vector3(0.85f, 2f, 0.85f) : Vector3.One;
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 8f;
                var hit = go.AddComponent<ResetPositionAfterRestart>();
                hit.coinsForHit = CoinsForCrate;
                break;
            }
            // The trigger is 2.2 wide against a stone of 0.9, so a near pass counts as a hit; both
            // grow with the scale.
            case "gem":
            {
                // a gem floating where dummies fly: passing through it pays one gem to the game
                var go = new GameObject(name, parent) { Layer = Layers.Default };
                go.Transform.LocalPosition = at;
                var stone = Prims.Shape(go.Transform, "Stone", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f) * k, color ?? EconomyUi.Gem, new Vector3(45f, 0f, 45f));
                _ = stone;
                var trigger = go.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(2.2f, 2.2f, 2.2f) * k;
                go.AddComponent<GemsObject>();
                go.AddComponent<Spin>().degreesPerSecond = 120f;
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(p), p.Kind, "not a prop");
        }
        // Props hand back no object, so the caller cannot attach anything further to them.
        return null;
    }

    /// <summary>
    /// Makes a trigger zone at the placement and a shark beside it, not under it, so the zone's
    /// size does not stretch the shark. The shark ignores the placement's y and stays at 0 with its
    /// fin above the water, circling the zone's centre.
    /// </summary>
    private static GameObject SharkWater(Transform parent, Placement p)
    {
        var at = p.Position;
        var zone = Prims.Trigger(parent, "SharkWater", at, p.Vector("size"), Layers.Water);
        zone.AddComponent<Cannon_SharkCamActivator>();
        var sharkRoot = new GameObject("Shark", parent);
        sharkRoot.Transform.LocalPosition = new Vector3(at.X, 0f, at.Z);
        var grey = Color.Hex("#495057");
        Prims.Shape(sharkRoot.Transform, "Fin", PrimitiveShape.Cone, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 1.3f, 1.1f), grey);
        Prims.Shape(sharkRoot.Transform, "Back", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0.2f), new Vector3(1.1f, 0.3f, 3.4f), grey);
        Prims.Shape(sharkRoot.Transform, "Tail", PrimitiveShape.Cone, new Vector3(0f, 0.35f, 1.9f), new Vector3(0.2f, 0.8f, 0.6f), grey, new Vector3(-30f, 0f, 0f));
        var shark = zone.AddComponent<CannonShark>();
        shark.sharkTransform = sharkRoot.Transform;
        sharkRoot.AddComponent<SharkCircling>().centre = new Vector3(at.X, 0f, at.Z);
        return zone;
    }
}
