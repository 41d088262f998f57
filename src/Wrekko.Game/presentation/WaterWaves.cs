using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Moving water over a flat water box: a grid on the box's top face, rippled by two crossing swells on the engine's
/// real clock, lighter on the crests, with foam along the water's edges and round anything that stands in it (quays,
/// hulls). The box keeps its collider and is only hidden, so nothing the water does touches the physics.
/// Arrays are made once; a frame rewrites heights and colours in place.
/// </summary>
public sealed class WaterWaves : Component
{
    /// <summary>The flat box the waves replace on screen (a unit box scaled to the water's size).</summary>
    public MeshRenderer? surface;
    /// <summary>Height of a swell's crest above the box's top, in metres.</summary>
    public float amplitude = 0.06f;
    /// <summary>Grid spacing in metres across and along (a coarse grid suits a wide sea).</summary>
    public float cellX = 1f, cellZ = 1f;
    /// <summary>How far foam reaches from an edge or from something standing in the water, in metres.</summary>
    public float foamWidth = 1.6f;
    /// <summary>Swells per metre and how fast they run.</summary>
    public float waveLength = 7f, waveSpeed = 1.3f;
    public Color crest = new(0.75f, 0.92f, 1f), foam = new(0.96f, 0.98f, 1f);
    /// <summary>How often a crest breaks into foam: the share of the swell's height above which it whitens (1 never).</summary>
    public float whitecaps = 0.9f;

    private DynamicMesh? _mesh;
    private Vector2[] _grid = [];
    private float[] _pin = [], _shore = [];
    private Color _base, _trough;
    private int _nx, _nz;
    // each swell's phase is (kx·x + kz·z − ωt): its sine splits into a part per column, made once, and a part per row, made
    // each frame, so a vertex costs a few multiplications instead of a sine per swell
    private const int Swells = 4; // three swells and the foam's shimmer
    private float[] _colSin = [], _colCos = [], _rowSin = [], _rowCos = [];
    private readonly float[] _kx = new float[Swells], _kz = new float[Swells], _omega = new float[Swells];

    public DynamicMesh? Mesh => _mesh;

    /// <summary>Puts waves on a water box; the grid is made when the scene starts, once everything round it stands.</summary>
    public static WaterWaves Build(GameObject water, float amplitude, float cellX, float cellZ)
    {
        var w = water.AddComponent<WaterWaves>();
        w.surface = water.GetComponent<MeshRenderer>();
        w.amplitude = amplitude;
        w.cellX = cellX;
        w.cellZ = cellZ;
        return w;
    }

    protected override void Start()
    {
        if (surface is null) return;
        var box = surface.Transform;
        var size = box.LocalScale;
        int nx = Math.Max(2, (int)MathF.Ceiling(size.X / MathF.Max(0.25f, cellX)) + 1);
        int nz = Math.Max(2, (int)MathF.Ceiling(size.Z / MathF.Max(0.25f, cellZ)) + 1);
        while (nx * nz > DynamicMesh.MaxVertices) { nx = nx / 2 + 1; nz = nz / 2 + 1; }

        // the mesh is a sibling on the box's top face, so the box's scale does not stretch it
        var holder = new GameObject(GameObject.Name + "Waves", box.Parent) { Layer = GameObject.Layer };
        holder.Transform.LocalPosition = box.LocalPosition + new Vector3(0f, size.Y * 0.5f, 0f);
        holder.Transform.LocalRotation = box.LocalRotation;
        _mesh = holder.AddComponent<DynamicMesh>();
        _mesh.Allocate(nx * nz, (nx - 1) * (nz - 1) * 2);
        _grid = new Vector2[nx * nz];
        _pin = new float[nx * nz];
        _shore = new float[nx * nz];
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        var tris = _mesh.Triangles;
        int t = 0;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i;
                var p = new Vector2(-hx + size.X * i / (nx - 1), -hz + size.Z * j / (nz - 1));
                _grid[k] = p;
                float edge = MathF.Min(hx - MathF.Abs(p.X), hz - MathF.Abs(p.Y));
                // the edges stay level, so the waves never open a gap against the ground round them
                _pin[k] = MathUtil.Clamp01(edge / 2.5f);
                _shore[k] = MathUtil.Clamp01(1f - edge / foamWidth);
                if (i < nx - 1 && j < nz - 1)
                {
                    int a = k, b = k + 1, c = k + nx, d = k + nx + 1;
                    tris[t++] = a; tris[t++] = c; tris[t++] = b;
                    tris[t++] = b; tris[t++] = c; tris[t++] = d;
                }
            }
        _mesh.VertexCount = nx * nz;
        _mesh.TriangleCount = (nx - 1) * (nz - 1) * 2;
        _nx = nx; _nz = nz;
        SetUpSwells(size, hx, hz);
        AddShoreFoam(holder.Transform);
        _base = surface.Color.WithAlpha(1f);
        _trough = Color.Lerp(_base, new Color(0.02f, 0.1f, 0.2f), 0.25f);
        surface.Visible = false;
        Animate();
        Update();
    }

    private void SetUpSwells(Vector3 size, float hx, float hz)
    {
        float k1 = MathF.Tau / MathF.Max(0.5f, waveLength), k2 = k1 * 1.7f;
        // three swells crossing at odd angles, so no pattern repeats across the view, and a slow shimmer for the foam
        (_kx[0], _kz[0], _omega[0]) = (k1 * 0.35f, k1 * 0.94f, waveSpeed * k1 * 1.2f);
        (_kx[1], _kz[1], _omega[1]) = (k2 * -0.8f, k2 * 0.6f, waveSpeed * k2 * 0.9f);
        (_kx[2], _kz[2], _omega[2]) = (k1 * 1.31f, k1 * -0.47f, waveSpeed * k1 * 1.2f * 1.37f);
        (_kx[3], _kz[3], _omega[3]) = (0.9f, 0.7f, -2.1f);
        _colSin = new float[Swells * _nx]; _colCos = new float[Swells * _nx];
        _rowSin = new float[Swells * _nz]; _rowCos = new float[Swells * _nz];
        for (int w = 0; w < Swells; w++)
            for (int i = 0; i < _nx; i++)
            {
                float x = -hx + size.X * i / (_nx - 1);
                _colSin[w * _nx + i] = MathF.Sin(_kx[w] * x);
                _colCos[w * _nx + i] = MathF.Cos(_kx[w] * x);
            }
    }

    /// <summary>Foam round every fixed thing that stands in the water (anything that can be knocked away has a body and is left out).</summary>
    private void AddShoreFoam(Transform mesh)
    {
        var toLocal = Matrix4x4.Invert(mesh.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        float level = mesh.Position.Y;
        var renderers = new List<MeshRenderer>();
        foreach (var root in (GameObject.Scene ?? SceneManager.ActiveScene).RootObjects) root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r == surface || !r.Visible || r.Shape != PrimitiveShape.Box || r.Color.A < 0.999f) continue;
            if (r.GetComponentInParent<Rigidbody>() is not null || r.GetComponentInParent<WaterWaves>() is not null) continue;
            var w = r.Transform.LocalToWorld;
            // the box's world bounds from its eight corners
            var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), w);
                min = Vector3.Min(min, corner); max = Vector3.Max(max, corner);
            }
            if (min.Y > level + 0.05f || max.Y < level - 0.05f) continue;
            var lmin = Vector3.Transform(min, toLocal); var lmax = Vector3.Transform(max, toLocal);
            var a = Vector2.Min(new Vector2(lmin.X, lmin.Z), new Vector2(lmax.X, lmax.Z));
            var b = Vector2.Max(new Vector2(lmin.X, lmin.Z), new Vector2(lmax.X, lmax.Z));
            for (int k = 0; k < _grid.Length; k++)
            {
                var p = _grid[k];
                var d = Vector2.Max(Vector2.Max(a - p, p - b), Vector2.Zero).Length();
                if (d < foamWidth) _shore[k] = MathF.Max(_shore[k], 1f - d / foamWidth);
            }
        }
    }

    /// <summary>Below this quality level (the low tier) the water is the flat box again and nothing is rewritten.</summary>
    public const int LowestMovingLevel = 2;

    protected override void Update()
    {
        if (_mesh is null || surface is null) return;
        // the tier can change in the settings at any time
        bool moving = RenderSettings.Quality.Level >= LowestMovingLevel;
        surface.Visible = !moving;
        _mesh.Visible = moving;
        // nothing is drawn headless: the swells would only cost the bot's runs time
        if (moving && !Application.IsHeadless) Animate();
    }

    /// <summary>Heights and colours for the present moment, written over the last frame's.</summary>
    internal void Animate()
    {
        var mesh = _mesh!;
        var verts = mesh.Vertices;
        var cols = mesh.Colors;
        // real time: the water keeps moving under the slow motion, the summary and the replay
        float time = Time.RealtimeSinceStartup;
        int nx = _nx, nz = _nz;
        for (int w = 0; w < Swells; w++)
            for (int j = 0; j < nz; j++)
            {
                float phase = _kz[w] * _grid[j * nx].Y - _omega[w] * time;
                _rowSin[w * nz + j] = MathF.Sin(phase);
                _rowCos[w * nz + j] = MathF.Cos(phase);
            }
        for (int j = 0; j < nz; j++)
        {
            float rs0 = _rowSin[j], rc0 = _rowCos[j], rs1 = _rowSin[nz + j], rc1 = _rowCos[nz + j];
            float rs2 = _rowSin[2 * nz + j], rc2 = _rowCos[2 * nz + j], rs3 = _rowSin[3 * nz + j], rc3 = _rowCos[3 * nz + j];
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i;
                // sin(a + b) = sin a cos b + cos a sin b, with a from the column and b from the row
                float s1 = _colSin[i] * rc0 + _colCos[i] * rs0;
                float s2 = _colSin[nx + i] * rc1 + _colCos[nx + i] * rs1;
                float s3 = _colSin[2 * nx + i] * rc2 + _colCos[2 * nx + i] * rs2;
                float wave = s1 * 0.5f + s2 * 0.3f + s3 * 0.2f;
                var p = _grid[k];
                verts[k] = new Vector3(p.X, wave * amplitude * _pin[k], p.Y);
                var c = wave >= 0f ? Color.Lerp(_base, crest, wave * wave * 0.5f) : Color.Lerp(_base, _trough, -wave);
                float foamNow = 0f;
                if (_shore[k] > 0f)
                {
                    float shimmer = _colSin[3 * nx + i] * rc3 + _colCos[3 * nx + i] * rs3;
                    foamNow = MathUtil.Clamp01(_shore[k] * 1.6f) * (0.8f + 0.2f * shimmer);
                }
                // now and then the swells peak together into a whitecap
                if (wave > whitecaps) foamNow = MathF.Max(foamNow, (wave - whitecaps) * 5f * _pin[k]);
                cols[k] = foamNow > 0f ? Color.Lerp(c, foam, MathUtil.Clamp01(foamNow)) : c;
            }
        }
        mesh.MarkChanged();
    }
}
