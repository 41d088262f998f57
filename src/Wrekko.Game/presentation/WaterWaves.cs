using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Time;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Moving water over a flat water box: a grid on the box's top face, rippled by three crossing swells on the engine's
/// real clock, lighter on the crests, with foam along the water's edges and round anything that stands in it (quays,
/// hulls). The box keeps its collider and is only hidden, so nothing the water does touches the physics.
/// The grid is made once; the graphics card moves it (<see cref="WaveSurface"/>), so a frame costs the processor nothing.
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

    private WaveSurface? _waves;

    public WaveSurface? Waves => _waves;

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
        while (nx * nz > WaveSurface.MaxVertices) { nx = nx / 2 + 1; nz = nz / 2 + 1; }

        // the grid is a sibling on the box's top face, so the box's scale does not stretch it
        var holder = new GameObject(GameObject.Name + "Waves", box.Parent) { Layer = GameObject.Layer };
        holder.Transform.LocalPosition = box.LocalPosition + new Vector3(0f, size.Y * 0.5f, 0f);
        holder.Transform.LocalRotation = box.LocalRotation;
        _waves = holder.AddComponent<WaveSurface>();
        var grid = new Vector2[nx * nz];
        var pin = new float[nx * nz];
        var shore = new float[nx * nz];
        var tris = new int[(nx - 1) * (nz - 1) * 6];
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        int t = 0;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i;
                var p = new Vector2(-hx + size.X * i / (nx - 1), -hz + size.Z * j / (nz - 1));
                grid[k] = p;
                float edge = MathF.Min(hx - MathF.Abs(p.X), hz - MathF.Abs(p.Y));
                // the edges stay level, so the waves never open a gap against the ground round them
                pin[k] = MathUtil.Clamp01(edge / 2.5f);
                shore[k] = MathUtil.Clamp01(1f - edge / foamWidth);
                if (i < nx - 1 && j < nz - 1)
                {
                    int a = k, b = k + 1, c = k + nx, d = k + nx + 1;
                    tris[t++] = a; tris[t++] = c; tris[t++] = b;
                    tris[t++] = b; tris[t++] = c; tris[t++] = d;
                }
            }
        AddShoreFoam(holder.Transform, grid, shore);
        _waves.SetGrid(grid, tris, pin, shore);
        SetUpSwells(_waves);
        _waves.Amplitude = amplitude;
        _waves.Whitecaps = whitecaps;
        _waves.Base = surface.Color.WithAlpha(1f);
        _waves.Trough = Color.Lerp(_waves.Base, new Color(0.02f, 0.1f, 0.2f), 0.25f);
        _waves.Crest = crest;
        _waves.Foam = foam;
        surface.Visible = false;
        Update();
    }

    private void SetUpSwells(WaveSurface w)
    {
        float k1 = MathF.Tau / MathF.Max(0.5f, waveLength), k2 = k1 * 1.7f;
        // three swells crossing at odd angles, so no pattern repeats across the view, and a slow shimmer for the foam
        w.Kx = new Vector4(k1 * 0.35f, k2 * -0.8f, k1 * 1.31f, 0.9f);
        w.Kz = new Vector4(k1 * 0.94f, k2 * 0.6f, k1 * -0.47f, 0.7f);
        w.Omega = new Vector4(waveSpeed * k1 * 1.2f, waveSpeed * k2 * 0.9f, waveSpeed * k1 * 1.2f * 1.37f, -2.1f);
    }

    /// <summary>Foam round every fixed thing that stands in the water (anything that can be knocked away has a body and is left out).</summary>
    private void AddShoreFoam(Transform mesh, Vector2[] grid, float[] shore)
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
            // only what stands in the water: a line or a deck lying on the surface breaks no waves
            if (min.Y > level - 0.02f || max.Y < level + 0.02f) continue;
            var lmin = Vector3.Transform(min, toLocal); var lmax = Vector3.Transform(max, toLocal);
            var a = Vector2.Min(new Vector2(lmin.X, lmin.Z), new Vector2(lmax.X, lmax.Z));
            var b = Vector2.Max(new Vector2(lmin.X, lmin.Z), new Vector2(lmax.X, lmax.Z));
            for (int k = 0; k < grid.Length; k++)
            {
                var p = grid[k];
                var d = Vector2.Max(Vector2.Max(a - p, p - b), Vector2.Zero).Length();
                if (d < foamWidth) shore[k] = MathF.Max(shore[k], 1f - d / foamWidth);
            }
        }
    }

    /// <summary>Below this quality level (the low tier) the water is the flat box again.</summary>
    public const int LowestMovingLevel = 2;

    protected override void Update()
    {
        if (_waves is null || surface is null) return;
        // the tier can change in the settings at any time
        bool moving = RenderSettings.Quality.Level >= LowestMovingLevel;
        surface.Visible = !moving;
        _waves.Visible = moving;
    }
}
