/*
 * Builds tyre trails in a fixed-size ring of sections that callers fill through AddSkidMark,
 * passing back the returned index to continue a trail or -1 to start one. Adding a section works
 * out its left and right edges from the direction to the section before it and sets the updated
 * flag. LateUpdate then rebuilds the quads once for the frame, however many sections were added,
 * and hands them to the mesh. Once the ring is full, new sections overwrite the oldest.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;

namespace Wrekko.Game.Vehicle;

/// <summary>Tyre marks as one dynamic mesh: a ring of mark sections, each joined to the one it continues by a quad.</summary>
public sealed class Skidmarks : Component
{
    private static Skidmarks? _instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<Skidmarks?> InstanceLocal = new();

    public Vector3 defaultUp = new(0, -1, 0);
    public DynamicMesh? mesh;
    public Vector2 v200 = new(0, 0), v201 = new(0, 1), v210 = new(1, 0), v211 = new(1, 1);
    public Vector3[] vertices = Array.Empty<Vector3>();
    public float[] colors = Array.Empty<float>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public bool useFixedYPos;
    public float fixedYPos;
    /// <summary>
    /// Counts the sections added since the last clear and is not capped at maxMarks, so an index is
    /// a running number that must be taken modulo maxMarks to find its slot.
    /// </summary>
    public int numMarks;
    public MarkSection[] skidmarks = Array.Empty<MarkSection>();
    public bool updated;
    /// <summary>Colour of the marks; each corner's alpha is its section's intensity.</summary>
    public Color tint = new(0.07f, 0.07f, 0.08f, 1f);

    public struct MarkSection
    {
        public Vector3 pos, normal;
        public Vector4 tangent;
        public Vector3 posl, posr;
        public float intensity;
        public int lastIndex;
    }

    /// <summary>The scene's marks, found on first use; an error is logged when there are none.</summary>
    public static Skidmarks? Instance
    {
        get
        {
            // A failed search is not remembered: each call that finds no marks walks the scene's
            // roots and logs the error again.
            if (_instance is { IsDestroyed: false }) return _instance;
            _instance = null;
            foreach (var root in SceneManager.ActiveScene.RootObjects)
            {
                _instance = root.GetComponentInChildren<Skidmarks>();
                if (_instance is not null) return _instance;
            }
            Log.Error("no skid marks in the scene");
            return null;
        }
    }

    protected override void Awake()
    {
        mesh ??= GetComponent<DynamicMesh>() ?? GameObject.AddComponent<DynamicMesh>();
        Allocate();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private void Allocate()
    {
        // The arrays follow maxMarks, so a change to it needs a new allocation before the next
        // mark: 1024 sections take 4096 vertices, 6144 triangle indices and 2048 triangles.
        skidmarks = new MarkSection[maxMarks];
        vertices = new Vector3[maxMarks * 4];
        colors = new float[maxMarks * 4];
        uvs = new Vector2[maxMarks * 4];
        triangles = new int[maxMarks * 6];
        mesh?.Allocate(maxMarks * 4, maxMarks * 2);
    }

    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex) => Add(pos, normal, intensity, lastIndex, skipClose: false);

    /// <summary>The same with the default normal; a point closer than <see cref="minDistance"/> to the last one is skipped.</summary>
    public int AddSkidMark(Vector3 pos, float intensity, int lastIndex) => Add(pos, defaultUp, intensity, lastIndex, skipClose: true);

    private int Add(Vector3 pos, Vector3 normal, float intensity, int lastIndex, bool skipClose)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f) return -1;
        if (useFixedYPos) pos.Y = fixedYPos;
        var cpos = pos + normal * groundOffset;
        // Returning the old index keeps the trail going: the next point is measured against the
        // same section until it is minDistance away.
        if (skipClose && lastIndex != -1 && Vector3.Distance(cpos, skidmarks[lastIndex % maxMarks].pos) < minDistance) return lastIndex;
        ref var c = ref skidmarks[numMarks % maxMarks];
        c.pos = cpos;
        c.normal = normal;
        c.intensity = intensity;
        c.lastIndex = lastIndex;
        // Reads the position and normal just stored, so it has to come after them.
        Join(ref c, lastIndex);
        numMarks++;
        updated = true;
        return numMarks - 1;
    }

    private void Join(ref MarkSection c, int lastIndex)
    {
        if (lastIndex == -1) return;
        ref var l = ref skidmarks[lastIndex % maxMarks];
        var d = c.pos - l.pos;
        // Points sideways across the track: a move of (0, 0, 1) with the normal (0, 1, 0) gives
        // (-1, 0, 0), so at a width of 0.275 posl lies 0.1375 towards negative x and posr 0.1375
        // towards positive x.
        var cross = Vector3.Cross(d, c.normal);
        // Two points at one place, or apart only along the normal, give a zero cross product,
        // which would normalize to NaN.
        var x = cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) : Vector3.UnitX;
        c.posl = c.pos + x * markWidth * 0.5f;
        c.posr = c.pos - x * markWidth * 0.5f;
        c.tangent = new Vector4(x, 1f);
        if (l.lastIndex == -1)
        {
            l.tangent = c.tangent;
            l.posl = c.pos + x * markWidth * 0.5f;
            l.posr = c.pos - x * markWidth * 0.5f;
        }
    }

    public void ClearSkidmarks()
    {
        numMarks = 0;
        Allocate();
        mesh?.Clear();
    }

    protected override void LateUpdate()
    {
        if (!updated) return;
        updated = false;
        int s = 0;
        for (int i = 0; i < numMarks && i < maxMarks; i++)
        {
            ref var c = ref skidmarks[i];
            // Leaves out trail starts, which have nothing to join, and sections whose predecessor
            // may be overwritten: after 1030 marks in a ring of 1024, slots 0 to 5 hold sections
            // 1024 to 1029, and a lastIndex of 6 or less is skipped.
            if (c.lastIndex == -1 || c.lastIndex <= numMarks - maxMarks) continue;
            ref var l = ref skidmarks[c.lastIndex % maxMarks];
            int v = 4 * s;
            vertices[v] = l.posl; vertices[v + 1] = l.posr; vertices[v + 2] = c.posl; vertices[v + 3] = c.posr;
            colors[v] = l.intensity; colors[v + 1] = l.intensity; colors[v + 2] = c.intensity; colors[v + 3] = c.intensity;
            uvs[v] = v200; uvs[v + 1] = v210; uvs[v + 2] = v201; uvs[v + 3] = v211;
            int t = 6 * s;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
            s++;
        }
        Upload(s);
    }

    /// <summary>Hands the whole arrays to the mesh, as drawn quads and their corner colours.</summary>
    private void Upload(int quads)
    {
        if (mesh is null) return;
        var mv = mesh.Vertices;
        var mc = mesh.Colors;
        var mt = mesh.Triangles;
        int n = Math.Min(vertices.Length, mv.Length);
        Array.Copy(vertices, mv, n);
        for (int i = 0; i < n; i++) mc[i] = tint with { A = colors[i] };
        Array.Copy(triangles, mt, Math.Min(triangles.Length, mt.Length));
        mesh.VertexCount = n;
        // Quads left over from earlier rebuilds stay in the arrays past this count and are not
        // drawn.
        mesh.TriangleCount = Math.Min(quads * 2, mesh.TriangleCapacity);
        mesh.MarkChanged();
    }
}
