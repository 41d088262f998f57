using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using EColor = Wrekko.Engine.Core.Color;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// Turns the world's opaque primitives into a few merged meshes, so a frame costs a few draws instead of one per
/// piece. A piece that has kept still for a while (the course, the scenery) joins a settled batch per surface,
/// layer and patch of ground, made once and drawn until one of its members moves, changes or goes; whatever moves
/// is merged again every frame into one batch per surface and layer. A piece that moves after settling waits
/// longer before it settles again, so something nudged now and then does not remake its batch every time.
/// </summary>
internal sealed class SceneBatcher
{
    /// <summary>Frames a piece keeps still before it joins a settled batch (doubled after every move, up to 16 times).</summary>
    public const int SettleFrames = 30;
    /// <summary>Side of a patch of ground a settled batch covers; larger pieces get batches of their own kind and cast no shadow.</summary>
    public const float CellSize = 25f;

    private readonly ShapeMesh[] _shapes;
    private readonly ShapeMesh[]? _farShapes;
    private readonly Dictionary<MeshRenderer, State> _states = new();
    private readonly Dictionary<(int Texture, int Layer, int X, int Z), MeshBatch> _cells = new();
    private readonly Dictionary<(int Texture, int Layer), MeshBatch> _movingByKey = new();
    private readonly Dictionary<string, int> _textureIds = new();
    private readonly List<MeshRenderer> _gone = new();
    private long _frame;

    private sealed class State
    {
        public long Version;
        public long StillSince;
        public int Moves;
        public MeshBatch? Batch;
        public long Seen;
        public EColor Color;
        public string? Texture;
        public int Layer;
        public PrimitiveShape Shape;
    }

    /// <param name="shapes">Each primitive in raylib's local space, indexed by <see cref="PrimitiveShape"/>.</param>
    /// <param name="objectMapped">Whether a texture is laid by a mesh's own coordinates (such pieces are not merged).</param>
    /// <param name="farShapes">The same primitives with fewer segments, for each settled batch's <see cref="MeshBatch.Far"/> twin (none without).</param>
    public SceneBatcher(ShapeMesh[] shapes, Func<string?, bool>? objectMapped = null, ShapeMesh[]? farShapes = null)
    {
        _shapes = shapes;
        _farShapes = farShapes;
        _objectMapped = objectMapped ?? (static _ => false);
    }

    /// <summary>Settled batches (some may be empty).</summary>
    public readonly List<MeshBatch> Settled = new();
    /// <summary>This frame's batches of moving pieces.</summary>
    public readonly List<MeshBatch> Moving = new();
    /// <summary>Opaque pieces drawn one by one: large things that move, made meshes, object-mapped textures.</summary>
    public readonly List<MeshRenderer> Single = new();

    /// <summary>Textures mapped by a mesh's own coordinates, which merged triangles do not carry.</summary>
    private readonly Func<string?, bool> _objectMapped;

    /// <summary>Opaque primitives merge; made meshes and textures laid by the mesh's own coordinates are drawn alone.</summary>
    public bool Batchable(MeshRenderer r) => r.Visible && r.IsActiveAndEnabled && r.Color.A >= 0.999f;

    private bool Mergeable(MeshRenderer r) => r.Mesh is null && (int)r.Shape < _shapes.Length && !_objectMapped(r.Texture);

    /// <summary>Whether a piece is merged in a settled batch now.</summary>
    public bool IsSettled(MeshRenderer r) => _states.TryGetValue(r, out var s) && s.Batch is not null;

    /// <summary>Brings the batches up to date with the registered renderers; call once a frame before drawing.</summary>
    public void Update(IReadOnlyList<MeshRenderer> all)
    {
        _frame++;
        Single.Clear();
        foreach (var m in Moving) m.Clear();
        Moving.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!_states.TryGetValue(r, out var s))
            {
                s = new State { Version = r.Transform.Version, StillSince = _frame };
                _states[r] = s;
            }
            s.Seen = _frame;
            long version = r.Transform.Version;
            if (version != s.Version)
            {
                s.Version = version;
                s.StillSince = _frame;
                if (s.Batch is not null) { Leave(r, s); s.Moves++; }
            }
            if (!Batchable(r))
            {
                if (s.Batch is not null) Leave(r, s);
                continue;
            }
            // a new colour, surface, shape or layer puts the piece in another batch (or remakes its own)
            if (s.Batch is not null && (s.Color != r.Color || s.Texture != r.Texture || s.Layer != r.GameObject.Layer || s.Shape != r.Shape)) Leave(r, s);
            if (s.Batch is not null) continue;
            if (!Mergeable(r)) { Single.Add(r); continue; }
            var world = r.Transform.LocalToWorld;
            bool big = Radius(r.Shape, world) > CellSize;
            if (_frame - s.StillSince >= (long)SettleFrames << Math.Min(s.Moves, 4))
            {
                Join(r, s, world, big);
                continue;
            }
            if (big) { Single.Add(r); continue; }
            var key = (TextureId(r.Texture), r.GameObject.Layer);
            if (!_movingByKey.TryGetValue(key, out var batch)) _movingByKey[key] = batch = new MeshBatch(r.Texture, r.GameObject.Layer, big: false);
            if (batch.VertexCount == 0) Moving.Add(batch);
            Append(batch, r, world);
        }
        // destroyed or no longer registered pieces leave their batches
        foreach (var (r, s) in _states)
            if (s.Seen != _frame) _gone.Add(r);
        foreach (var r in _gone)
        {
            var s = _states[r];
            if (s.Batch is not null) Leave(r, s);
            _states.Remove(r);
        }
        _gone.Clear();
        foreach (var b in Settled)
        {
            if (!b.Dirty) continue;
            b.Dirty = false;
            b.Clear();
            float round = 0f;
            foreach (var m in b.Members)
            {
                var world = m.Transform.LocalToWorld;
                Append(b, m, world);
                if (IsRound(m.Shape)) round = MathF.Max(round, Radius(m.Shape, world));
            }
            b.RoundRadius = round;
            b.Far?.Clear();
            if (_farShapes is null || round <= 0f) { b.Far = null; continue; }
            b.Far ??= new MeshBatch(b.Texture, b.Layer, b.Big);
            foreach (var m in b.Members)
                b.Far.Add(_farShapes[(int)m.Shape], WorldRenderer.MirrorWorld(m.Transform.LocalToWorld), WorldRenderer.ToRaylib(m.Color));
        }
    }

    private void Join(MeshRenderer r, State s, in Matrix4x4 world, bool big)
    {
        var centre = new Vector3(world.M41, world.M42, world.M43);
        int x = big ? int.MinValue : (int)MathF.Floor(centre.X / CellSize), z = big ? int.MinValue : (int)MathF.Floor(centre.Z / CellSize);
        var key = (TextureId(r.Texture), r.GameObject.Layer, x, z);
        if (!_cells.TryGetValue(key, out var batch))
        {
            _cells[key] = batch = new MeshBatch(r.Texture, r.GameObject.Layer, big);
            Settled.Add(batch);
        }
        batch.Members.Add(r);
        batch.Dirty = true;
        s.Batch = batch;
        s.Color = r.Color;
        s.Texture = r.Texture;
        s.Layer = r.GameObject.Layer;
        s.Shape = r.Shape;
    }

    private static void Leave(MeshRenderer r, State s)
    {
        s.Batch!.Members.Remove(r);
        s.Batch.Dirty = true;
        s.Batch = null;
    }

    private void Append(MeshBatch batch, MeshRenderer r, in Matrix4x4 world) =>
        batch.Add(_shapes[(int)r.Shape], WorldRenderer.MirrorWorld(world), WorldRenderer.ToRaylib(r.Color));

    private int TextureId(string? texture)
    {
        if (texture is null) return -1;
        if (!_textureIds.TryGetValue(texture, out int id)) _textureIds[texture] = id = _textureIds.Count;
        return id;
    }

    private static bool IsRound(PrimitiveShape shape) => shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone;

    /// <summary>A bounding radius of a unit primitive under a world matrix (the plane mesh is 10 wide).</summary>
    public static float Radius(PrimitiveShape shape, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(sx + sy + sz) * (shape == PrimitiveShape.Plane ? 5f : 0.5f);
    }
}
