using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Rendering;

/// <summary>
/// Moving water drawn by the graphics card: a flat grid in the object's local space, made once, that the backend
/// uploads once and ripples every frame from the clock alone. Three crossing swells and a slow shimmer; each vertex
/// carries how much it may move (edges stay level) and how much shore foam it has. <see cref="HeightAt"/> and
/// <see cref="ColorAt"/> give the same surface on the processor, for anything that needs to know where the water is.
/// </summary>
public sealed class WaveSurface : Component
{
    public const int Swells = 3;
    /// <summary>Up to this many vertices (the grid is drawn with 16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private Vector2[] _grid = [];
    private float[] _pin = [], _shore = [];
    private int[] _triangles = [];

    /// <summary>Grid points (local x, z) and index triples into them.</summary>
    public Vector2[] Grid => _grid;
    public int[] Triangles => _triangles;
    /// <summary>Per vertex: the share of the swell it takes (0 at a level edge), and its shore foam (0..1).</summary>
    public float[] Pin => _pin;
    public float[] Shore => _shore;
    public int VertexCount => _grid.Length;
    public int TriangleCount => _triangles.Length / 3;
    /// <summary>Bumped when the grid is made anew; the backend uploads it again only then.</summary>
    public int Version { get; private set; }
    public bool Visible { get; set; } = true;

    /// <summary>Each swell's (and, in w, the foam shimmer's) wave numbers along local x and z and angular speed.</summary>
    public Vector4 Kx, Kz, Omega;
    /// <summary>Each swell's share of the height (they add up to one).</summary>
    public Vector3 Weights = new(0.5f, 0.3f, 0.2f);
    public float Amplitude = 0.06f;
    /// <summary>Above this share of the swell's height a crest whitens (1 never).</summary>
    public float Whitecaps = 0.9f;
    public Color Base = new(0.2f, 0.5f, 0.8f), Trough = new(0.15f, 0.4f, 0.65f), Crest = new(0.75f, 0.92f, 1f), Foam = new(0.96f, 0.98f, 1f);

    /// <summary>The clock the water moves on: real time, so it keeps moving under slow motion, the summary and the replay.</summary>
    public static float Clock => Time.Time.RealtimeSinceStartup;

    /// <summary>Takes a made grid; the arrays are the surface's from now on.</summary>
    public void SetGrid(Vector2[] grid, int[] triangles, float[] pin, float[] shore)
    {
        if (pin.Length != grid.Length || shore.Length != grid.Length) throw new ArgumentException("a weight per grid point");
        if (grid.Length > MaxVertices) throw new ArgumentException($"at most {MaxVertices} grid points");
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles come in threes");
        foreach (int i in triangles)
            if ((uint)i >= (uint)grid.Length) throw new ArgumentException($"index {i} past the {grid.Length} grid points");
        _grid = grid; _triangles = triangles; _pin = pin; _shore = shore;
        Version++;
    }

    /// <summary>The swells' sum at a point (−1..1) and its slope along x and z, per unit of height.</summary>
    public float Wave(Vector2 p, float time, out float slopeX, out float slopeZ)
    {
        float wave = 0f; slopeX = 0f; slopeZ = 0f;
        for (int w = 0; w < Swells; w++)
        {
            float k = w == 0 ? Weights.X : w == 1 ? Weights.Y : Weights.Z;
            float kx = Component(Kx, w), kz = Component(Kz, w);
            float phase = kx * p.X + kz * p.Y - Component(Omega, w) * time;
            wave += MathF.Sin(phase) * k;
            float c = MathF.Cos(phase) * k;
            slopeX += c * kx; slopeZ += c * kz;
        }
        return wave;
    }

    /// <summary>The height of vertex <paramref name="k"/> above the grid at <paramref name="time"/>.</summary>
    public float HeightAt(int k, float time) => Wave(_grid[k], time, out _, out _) * Amplitude * _pin[k];

    /// <summary>The colour of vertex <paramref name="k"/> at <paramref name="time"/>: darker in the troughs, lighter on the crests, foam at the shore and on breaking crests.</summary>
    public Color ColorAt(int k, float time)
    {
        var p = _grid[k];
        float wave = Wave(p, time, out _, out _);
        var c = wave >= 0f ? Color.Lerp(Base, Crest, wave * wave * 0.5f) : Color.Lerp(Base, Trough, -wave);
        float foam = 0f;
        if (_shore[k] > 0f) foam = MathUtil.Clamp01(_shore[k] * 1.6f) * (0.8f + 0.2f * MathF.Sin(Kx.W * p.X + Kz.W * p.Y - Omega.W * time));
        if (wave > Whitecaps) foam = MathF.Max(foam, (wave - Whitecaps) * 5f * _pin[k]);
        return foam > 0f ? Color.Lerp(c, Foam, MathUtil.Clamp01(foam)) : c;
    }

    private static float Component(Vector4 v, int i) => i switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    internal static List<WaveSurface> All => GameEngine.Current?.Rendering.Waves ?? new List<WaveSurface>();
    private List<WaveSurface> Mine => Engine.Rendering.Waves;
    public static IReadOnlyList<WaveSurface> Registered => All;

    protected internal override void Awake() => Mine.Add(this);
    protected internal override void OnDestroy() => Mine.Remove(this);
}
