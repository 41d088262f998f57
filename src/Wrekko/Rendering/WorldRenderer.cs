using System.Numerics;
using Raylib_cs;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;
using EColor = Wrekko.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// Draws the world from the main camera: sky, lit and fogged primitives, dynamic meshes, then particles.
/// Our world is left-handed and raylib's right-handed, so everything handed to raylib is mirrored in x
/// (a world matrix M becomes S·M·S with S = diag(−1, 1, 1), which keeps the triangles' winding).
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    // every surface, shading and shadow, by WorldShader.Index
    private readonly WorldShader[] _shaders = MakeShaders();
    // the moving water's builds, without and with the shadow map
    private readonly WorldShader[] _waterShaders = [new(WorldShader.Surface.Plain, true, false, water: true), new(WorldShader.Surface.Plain, true, true, water: true)];
    private readonly WorldShader[] _lit;
    private readonly ShadowMap _shadowMap;
    private Material _depthMaterial;
    private bool _mappedThisFrame, _blobsThisFrame;
    private const int ShadowSlot = 10;
    private readonly GeneratedTextures _textures;
    private Material _material;
    private readonly Mesh _box, _plane;
    /// <summary>The round primitives and the batcher that merges them: smooth for most tiers, with fewer segments for the lowest.</summary>
    private sealed class Primitives
    {
        public Mesh Sphere, Cylinder, CapsuleBody, Cone;
        public SceneBatcher Batcher = null!;
    }
    private readonly Primitives _full, _light;
    private Primitives _p;
    private bool _lightMeshes;
    private readonly Matrix4x4 _cylinderOffset = Matrix4x4.CreateTranslation(0f, -1f, 0f);
    private readonly Matrix4x4 _capsuleBodyOffset = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private readonly Matrix4x4 _capsuleTop = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
    private readonly Matrix4x4 _capsuleBottom = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private readonly Matrix4x4 _coneOffset = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private readonly Dictionary<DynamicMesh, GpuMesh> _dynamic = new();
    private readonly Dictionary<WaveSurface, GpuWaves> _waves = new();
    private readonly List<WaveSurface> _wavesGone = new();
    private readonly Dictionary<MeshBatch.Part, GpuBatch> _gpuBatches = new();
    private readonly List<MeshBatch.Part> _emptied = new();
    private readonly Shader _depthShader;
    private ViewFrustum _frustum;
    private readonly Dictionary<MeshData, Mesh> _made = new();
    private readonly List<DynamicMesh> _gone = new();
    private Camera3D _camera;
    private float _cullDistance = float.PositiveInfinity;
    private Vector3 _viewPos;

    private sealed class GpuMesh
    {
        public Mesh Mesh;
        public int Version = int.MinValue;
        public int VertexCapacity, TriangleCapacity, TriangleCount;
    }

    /// <summary>A water grid on the card, uploaded once, with the sphere round it in its own space for culling.</summary>
    private sealed class GpuWaves
    {
        public Mesh Mesh;
        public int Version = int.MinValue;
        public Vector3 Centre;
        public float Radius;
    }

    private sealed class GpuBatch
    {
        public Mesh Mesh;
        public int Capacity, IndexCapacity;
        public int Revision = int.MinValue;
    }

    // the shadow pass needs depth only: no texture, no colour
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    private readonly ShadowSchedule _shadowSchedule;

    private readonly bool _handOff;
    private float _pixelsPerUnit = 1000f;

    /// <param name="softwareGl">The GL is drawn by the processor: the shadow map is redrawn at half rate and the frame is handed over in parts.</param>
    public WorldRenderer(GeneratedTextures textures, bool softwareGl = false)
    {
        _shadowSchedule = new ShadowSchedule(halfRate: softwareGl);
        _handOff = softwareGl;
        // a bigger map costs the card little; on the processor every texel is cleared and filled by hand
        _shadowMap = new ShadowMap(softwareGl ? 1024 : 2048);
        _lit = [.. _shaders, .. _waterShaders];
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shaders[0].Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _depthMaterial.Shader = _depthShader;
        // few segments on purpose: the faceted look is the style
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _plane = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        _full = MakePrimitives(rings: 8, slices: 12);
        _light = MakePrimitives(rings: 6, slices: 8);
        _p = _full;
    }

    private static WorldShader[] MakeShaders()
    {
        var all = new WorldShader[WorldShader.Builds];
        foreach (var kind in Enum.GetValues<WorldShader.Surface>())
            for (int smooth = 0; smooth < 2; smooth++)
                for (int shadowed = 0; shadowed < 2; shadowed++)
                    all[WorldShader.Index(kind, smooth == 1, shadowed == 1)] = new WorldShader(kind, smooth == 1, shadowed == 1);
        return all;
    }

    private Primitives MakePrimitives(int rings, int slices)
    {
        var p = new Primitives
        {
            Sphere = Raylib.GenMeshSphere(0.5f, rings, slices),
            Cylinder = Raylib.GenMeshCylinder(0.5f, 2f, slices),
            CapsuleBody = Raylib.GenMeshCylinder(0.5f, 1f, slices),
            Cone = Raylib.GenMeshCone(0.5f, 1f, slices),
        };
        p.Batcher = new SceneBatcher(Shapes(p.Sphere, p.Cylinder, p.CapsuleBody, p.Cone), name => _textures.Get(name).Scale < 0f, FarShapes());
        return p;
    }

    /// <summary>Every primitive as the batcher merges it, the round ones from the given meshes.</summary>
    private ShapeMesh[] Shapes(Mesh sphere, Mesh cylinder, Mesh capsuleBody, Mesh cone)
    {
        var shapes = new ShapeMesh[6];
        shapes[(int)PrimitiveShape.Box] = ShapeMesh.FromSurface(Triangles(_box, Matrix4x4.Identity));
        shapes[(int)PrimitiveShape.Sphere] = ShapeMesh.FromSurface(Triangles(sphere, Matrix4x4.Identity));
        shapes[(int)PrimitiveShape.Cylinder] = ShapeMesh.FromSurface(Triangles(cylinder, _cylinderOffset));
        shapes[(int)PrimitiveShape.Plane] = ShapeMesh.FromSurface(Triangles(_plane, Matrix4x4.Identity));
        shapes[(int)PrimitiveShape.Cone] = ShapeMesh.FromSurface(Triangles(cone, _coneOffset));
        shapes[(int)PrimitiveShape.Capsule] = ShapeMesh.FromSurface([.. Triangles(capsuleBody, _capsuleBodyOffset), .. Triangles(sphere, _capsuleTop), .. Triangles(sphere, _capsuleBottom)]);
        return shapes;
    }

    /// <summary>Round primitives with six sides and four rings, for settled batches seen from afar (boxes and planes as they are).</summary>
    private ShapeMesh[] FarShapes()
    {
        const int Rings = 4, Slices = 6;
        Mesh[] round = [Raylib.GenMeshSphere(0.5f, Rings, Slices), Raylib.GenMeshCylinder(0.5f, 2f, Slices), Raylib.GenMeshCylinder(0.5f, 1f, Slices), Raylib.GenMeshCone(0.5f, 1f, Slices)];
        var far = Shapes(round[0], round[1], round[2], round[3]);
        foreach (var m in round) Raylib.UnloadMesh(m);
        return far;
    }

    /// <summary>The made mesh to draw on this tier: its lighter stand-in on the lowest ones.</summary>
    private MeshData Tiered(MeshData made) => _lightMeshes && made.Light is { } light ? light : made;

    /// <summary>The tier's mesh, or its lighter stand-in where it is too small on the screen for the difference to show.</summary>
    private MeshData Far(MeshData made, in Matrix4x4 world)
    {
        if (made.Light is not { } light || _lightMeshes) return Tiered(made);
        float distance = Vector3.Distance(new Vector3(world.M41, world.M42, world.M43), _viewPos);
        return DetailLevel.Light(made.Radius * MaxScale(world), distance, _pixelsPerUnit) ? light : made;
    }

    /// <summary>A mesh's triangles as a plain list of corners, moved by an offset (the offsets here are along y, the same in both spaces).</summary>
    private static Vector3[] Triangles(Mesh mesh, Matrix4x4 offset)
    {
        int n = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var list = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int k = mesh.Indices != null ? mesh.Indices[i] : i;
            list[i] = Vector3.Transform(new Vector3(mesh.Vertices[k * 3], mesh.Vertices[k * 3 + 1], mesh.Vertices[k * 3 + 2]), offset);
        }
        return list;
    }

    /// <summary>Merges the frame's opaque pieces into batches; call once a frame before anything is drawn.</summary>
    public void Prepare()
    {
        // the lowest tiers draw round things with fewer segments; the other set's batches wait, unchanged, for a switch back
        _lightMeshes = RenderSettings.Quality.Level < LightMeshesBelow;
        _p = _lightMeshes ? _light : _full;
        _p.Batcher.Update(MeshRenderer.Registered);
    }

    /// <summary>Below this quality level round things are drawn with fewer segments.</summary>
    public const int LightMeshesBelow = 2;

    public static Vector3 ToRaylib(Vector3 v) => new(-v.X, v.Y, v.Z);
    public static RColor ToRaylib(EColor c) => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>The matrix raylib wants for a world matrix of ours (mirrored, then transposed to its column order).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    /// <summary>A world matrix of ours as one that places raylib-space points (mirrored on both sides, not transposed).</summary>
    public static Matrix4x4 MirrorWorld(in Matrix4x4 world) => Mirror * world * Mirror;

    /// <summary>
    /// The shadow pass, before the world's own picture is begun (a depth picture cannot be drawn inside it):
    /// the sun's depth map around the camera's focus on the mapped tier, nothing otherwise.
    /// </summary>
    public void RenderShadows()
    {
        var mode = RenderSettings.Quality.ShadowsFor(Light.Main);
        _mappedThisFrame = false;
        _blobsThisFrame = mode == ShadowMode.Blob;
        var cam = Engine.Rendering.Camera.Main;
        if (mode != ShadowMode.Mapped || cam is null || Light.Main is not { } sun) { _shadowSchedule.Off(); return; }
        if (!_shadowMap.Ensure()) { _blobsThisFrame = true; _shadowSchedule.Off(); return; }
        var t = cam.Transform;
        var (focus, half) = ShadowFit.Fit(t.Position, t.Forward, sun.Transform.Forward, _shadowMap.Size, _shadowMap.HalfExtent);
        _mappedThisFrame = true;
        if (!_shadowSchedule.Redraw(focus, sun.Transform.Forward, half)) return;
        _shadowMap.Begin(ToRaylib(focus), ToRaylib(sun.Transform.Forward), half);
        DrawCasters(focus, half);
        _shadowMap.End();
    }

    private const int PictureSize = 256;

    /// <summary>
    /// Draws every model picture not drawn yet into a texture of its own (before the frame's pictures are begun: raylib
    /// cannot nest them), lit by a light from above and in front, on a clear background.
    /// </summary>
    public void RenderPictures()
    {
        var all = ModelPicture.Registered;
        if (all.Count == 0) return;
        foreach (var (name, picture) in all)
        {
            if (_textures.Has(name)) continue;
            var target = Raylib.LoadRenderTexture(PictureSize, PictureSize);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            DrawPicture(picture);
            Raylib.EndTextureMode();
            // a render texture comes out upside down; the copy is turned upright once, here
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            _textures.Put(name, texture);
        }
    }

    private void DrawPicture(ModelPicture picture)
    {
        // the parts' bounds from their unit shapes' corners, so the model fills the picture whatever its size
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        foreach (var part in picture.Parts)
        {
            var lo = part.Mesh?.Min ?? new Vector3(-0.5f); var hi = part.Mesh?.Max ?? new Vector3(0.5f);
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), part.Local);
                min = Vector3.Min(min, corner); max = Vector3.Max(max, corner);
            }
        }
        if (!float.IsFinite(min.X)) return;
        var centre = (min + max) * 0.5f;
        float radius = MathF.Max(0.01f, (max - min).Length() * 0.5f);
        float yaw = picture.Yaw * MathUtil.Deg2Rad, pitch = picture.Pitch * MathUtil.Deg2Rad;
        var from = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        const float fov = 24f;
        float distance = radius / MathF.Sin(fov * 0.5f * MathUtil.Deg2Rad) * 0.78f;
        var eye = centre + from * distance;
        var camera = new Camera3D
        {
            Position = ToRaylib(eye), Target = ToRaylib(centre), Up = new Vector3(0, 1, 0), FovY = fov, Projection = CameraProjection.Perspective,
        };
        // a studio light: from above, in front of the model and over the viewer's shoulder; no sun's shadows
        _mappedThisFrame = false;
        var light = Vector3.Normalize(-from * 0.6f + new Vector3(0.4f, -1f, 0.2f));
        foreach (var shader in _shaders)
        {
            if (shader.Shadowed) continue;
            var s = shader.Shader;
            Raylib.SetShaderValue(s, shader.LightDir, ToRaylib(light), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.LightColor, new Vector3(0.75f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.Ambient, new Vector3(0.5f, 0.52f, 0.56f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.ViewPos, ToRaylib(eye), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.FogParams, Vector3.Zero, ShaderUniformDataType.Vec3);
        }
        Rlgl.SetClipPlanes(0.05f, distance + radius * 4f);
        Raylib.BeginMode3D(camera);
        for (int pass = 0; pass < 2; pass++)
            foreach (var part in picture.Parts)
            {
                // opaque parts first, then the glass over them
                if ((part.Color.A < 0.999f) != (pass == 1)) continue;
                SetSurface(part.Color, null, smooth: part.Mesh is not null);
                if (part.Mesh is { } made) DrawMesh(Made(made), part.Local, _material);
                else DrawShape(part.Shape, part.Local, _material);
            }
        Raylib.EndMode3D();
    }

    /// <summary>Things near the focus, small enough to throw a shadow worth drawing (not the ground or the sea).</summary>
    private void DrawCasters(Vector3 focus, float half)
    {
        float reach = half * 1.5f;
        var settled = _p.Batcher.Settled;
        for (int i = 0; i < settled.Count; i++)
        {
            var b = settled[i];
            if (b.Big || b.Layer == Layers.UI || b.VertexCount == 0) continue;
            var (min, max) = OurBounds(b);
            if (OpaqueOrder.Distance(focus, min, max) > reach) continue;
            DrawBatch(b, _depthMaterial);
        }
        var moving = _p.Batcher.Moving;
        for (int i = 0; i < moving.Count; i++)
            if (moving[i].Layer != Layers.UI) DrawBatch(moving[i], _depthMaterial);
        // pieces drawn one by one (made meshes, object-mapped textures), unless too large to cast
        var single = _p.Batcher.Single;
        for (int i = 0; i < single.Count; i++)
        {
            var r = single[i];
            if (r.GameObject.Layer == Layers.UI) continue;
            var world = r.Transform.LocalToWorld;
            float radius = r.Mesh is { } md ? md.Radius * MaxScale(world) : SceneBatcher.Radius(r.Shape, world);
            if (radius > SceneBatcher.CellSize) continue;
            var centre = new Vector3(world.M41, world.M42, world.M43);
            if (Vector3.DistanceSquared(centre, focus) > (reach + radius) * (reach + radius)) continue;
            if (r.Mesh is { } made) DrawMesh(Made(Tiered(made)), world, _depthMaterial);
            else DrawShape(r.Shape, world, _depthMaterial);
        }
    }

    /// <summary>A batch's bounds in our space (the batch keeps raylib's, mirrored in x).</summary>
    private static (Vector3 Min, Vector3 Max) OurBounds(MeshBatch b) =>
        (new Vector3(-b.Max.X, b.Min.Y, b.Min.Z), new Vector3(-b.Min.X, b.Max.Y, b.Max.Z));

    private void DrawBatch(MeshBatch b, Material material)
    {
        for (int i = 0; i < b.PartCount; i++)
            if (Upload(b.PartAt(i)) is { } mesh) Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private Mesh? Upload(MeshBatch.Part b)
    {
        if (b.VertexCount == 0) return null;
        if (!_gpuBatches.TryGetValue(b, out var g)) _gpuBatches[b] = g = new GpuBatch();
        if (g.Capacity < b.VertexCount || g.IndexCapacity < b.IndexCount)
        {
            if (g.Capacity > 0) Raylib.UnloadMesh(g.Mesh);
            // room to grow, so a batch of moving things is not made anew as it fills
            int cap = Math.Min(MeshBatch.MaxPartVertices, b.VertexCount + b.VertexCount / 4 + 192);
            int tris = (b.IndexCount + b.IndexCount / 4) / 3 + 192;
            var m = new Mesh { VertexCount = cap, TriangleCount = tris };
            m.AllocVertices();
            m.AllocColors();
            m.AllocIndices();
            Raylib.UploadMesh(ref m, true);
            g.Mesh = m; g.Capacity = cap; g.IndexCapacity = tris * 3; g.Revision = int.MinValue;
        }
        if (g.Revision != b.Revision)
        {
            g.Revision = b.Revision;
            fixed (float* p = b.Positions) Raylib.UpdateMeshBuffer(g.Mesh, Mesh.VboIdIndexVertices, p, b.VertexCount * 3 * sizeof(float), 0);
            fixed (byte* c = b.Colors) Raylib.UpdateMeshBuffer(g.Mesh, Mesh.VboIdIndexColors, c, b.VertexCount * 4, 0);
            fixed (ushort* x = b.Indices) Raylib.UpdateMeshBuffer(g.Mesh, Mesh.VboIdIndexIndices, x, b.IndexCount * sizeof(ushort), 0);
        }
        var mesh = g.Mesh;
        mesh.VertexCount = b.VertexCount;
        mesh.TriangleCount = b.IndexCount / 3;
        return mesh;
    }

    /// <summary>Gives back the buffers of batches that were emptied (a scene that went away).</summary>
    private void ReleaseEmptyBatches()
    {
        foreach (var (b, g) in _gpuBatches)
            if (b.VertexCount == 0 && g.Capacity > 0) _emptied.Add(b);
        foreach (var b in _emptied) { Raylib.UnloadMesh(_gpuBatches[b].Mesh); _gpuBatches.Remove(b); }
        _emptied.Clear();
    }

    public void Draw(int width, int height)
    {
        var cam = Engine.Rendering.Camera.Main;
        DrawSky(cam, width, height);
        if (cam is not null) DrawView(cam, 0f, (float)width / Math.Max(1, height), height);
        DrawInsets(width, height);
        ReleaseEmptyBatches();
    }

    /// <summary>Cameras that draw into part of the screen (a scope), each over the main view in its own rectangle.</summary>
    private void DrawInsets(int width, int height)
    {
        var all = Engine.Rendering.Camera.Registered;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || !c.IsInset) continue;
            var v = c.Viewport;
            float w = v.Z * width, h = v.W * height, x = v.X * width, y = v.Y * height;
            if (c.ViewportAspect > 0f)
            {
                float fw = MathF.Min(w, h * c.ViewportAspect), fh = fw / c.ViewportAspect;
                x += (w - fw) * 0.5f; y += (h - fh) * 0.5f; w = fw; h = fh;
            }
            int ix = (int)x, iy = (int)y, iw = (int)w, ih = (int)h;
            if (iw <= 0 || ih <= 0) continue;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode(ix, iy, iw, ih);
            Raylib.DrawRectangle(ix, iy, iw, ih, ToRaylib(RenderSettings.SkyHorizon));
            Rlgl.Viewport(ix, height - iy - ih, iw, ih);
            DrawView(c, (float)iw / ih, (float)iw / ih, ih);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, width, height);
            Raylib.EndScissorMode();
        }
    }

    /// <param name="aspect">An inset's own aspect (0: the window's, as BeginMode3D takes it).</param>
    /// <param name="viewAspect">The aspect the view is drawn at, for culling.</param>
    /// <param name="viewHeight">The view's height in pixels, for how much detail far things need.</param>
    private void DrawView(Engine.Rendering.Camera cam, float aspect, float viewAspect, int viewHeight)
    {
        var t = cam.Transform;
        var pos = t.Position;
        _camera = new Camera3D
        {
            Position = ToRaylib(pos),
            Target = ToRaylib(pos + t.Forward),
            Up = ToRaylib(t.Up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        float far = cam.FarClip;
        // past the fog's end everything is fog-coloured anyway: a nearer fog is also a nearer cut-off
        _cullDistance = RenderSettings.Fog ? RenderSettings.FogEnd * RenderSettings.Quality.FogDistanceScale : float.PositiveInfinity;
        if (_cullDistance < far) far = _cullDistance;
        _viewPos = pos;
        _pixelsPerUnit = DetailLevel.PixelsPerUnit(viewHeight, _camera.FovY);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClip), Math.Max(cam.NearClip + 0.1f, far));
        _frustum = new ViewFrustum(pos, t.Forward, t.Up, _camera.FovY, viewAspect, Math.Max(0.01f, cam.NearClip), Math.Max(cam.NearClip + 0.1f, far));
        SetFrameUniforms(_camera.Position);

        Raylib.BeginMode3D(_camera);
        if (aspect > 0f)
        {
            // BeginMode3D takes the window's aspect; an inset has its own
            double near = Math.Max(0.01f, cam.NearClip), farClip = Math.Max(cam.NearClip + 0.1f, far);
            double top = near * Math.Tan(_camera.FovY * 0.5 * Math.PI / 180.0), right = top * aspect;
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Frustum(-right, right, -top, top, near, farClip);
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        int mask = cam.CullingMask;
        DrawOpaque(mask);
        DrawDynamicMeshes(mask);
        if (_blobsThisFrame) DrawBlobs(mask);
        DrawRenderers(mask, transparent: true);
        DrawParticles(cam, mask);
        Raylib.EndMode3D();
    }

    /// <summary>The sky gradient runs from the top of the window down to the camera's horizon line.</summary>
    private static void DrawSky(Engine.Rendering.Camera? cam, int width, int height)
    {
        var top = ToRaylib(RenderSettings.SkyTop);
        var horizon = ToRaylib(RenderSettings.SkyHorizon);
        float horizonY = height;
        if (cam is not null)
        {
            float pitch = MathF.Asin(Math.Clamp(cam.Transform.Forward.Y, -1f, 1f));
            float halfFov = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f;
            horizonY = height * 0.5f + MathF.Tan(Math.Clamp(pitch, -1.5f, 1.5f)) * (height * 0.5f) / MathF.Tan(halfFov);
        }
        int hy = (int)Math.Clamp(horizonY, 0f, 4f * height);
        // below the horizon the clear colour is the sky already; the gradient is opaque, so nothing is blended
        if (hy <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, width, hy, top, horizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void SetFrameUniforms(Vector3 viewPos)
    {
        var light = Light.Main;
        Vector3 dir; Vector3 col;
        if (light is null) { dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)); col = new Vector3(0.6f); }
        else
        {
            dir = light.Transform.Forward;
            col = new Vector3(light.Color.R, light.Color.G, light.Color.B) * Math.Max(0f, light.Intensity);
        }
        var a = RenderSettings.Ambient;
        var f = RenderSettings.FogColor;
        float fogScale = RenderSettings.Quality.FogDistanceScale;
        float fogStart = RenderSettings.FogStart * fogScale, fogEnd = RenderSettings.FogEnd * fogScale;
        var fog = new Vector3(fogStart, 1f / MathF.Max(fogEnd - fogStart, 0.001f), RenderSettings.Fog ? 1f : 0f);
        foreach (var shader in _lit)
        {
            // only the builds this frame can use: with the map, things wholly outside it are drawn without
            if (shader.Shadowed && !_mappedThisFrame) continue;
            var s = shader.Shader;
            Raylib.SetShaderValue(s, shader.LightDir, ToRaylib(dir), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.LightColor, col, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.Ambient, new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.ViewPos, viewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.FogColor, new Vector3(f.R, f.G, f.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.FogParams, fog, ShaderUniformDataType.Vec3);
            if (!shader.Shadowed) continue;
            Raylib.SetShaderValueMatrix(s, shader.LightVP, _shadowMap.LightViewProjection);
            Raylib.SetShaderValue(s, shader.ShadowParams, ShadowParams(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, shader.ShadowMapSampler, ShadowSlot, ShaderUniformDataType.Int);
        }
        if (_mappedThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>
    /// The shadow lookup's depth bias and normal offset for the map as last drawn (x is spare): the offset is a texel and
    /// a half of ground, the bias two centimetres of depth, so neither acne nor a shadow standing off its caster shows.
    /// </summary>
    private Vector4 ShadowParams()
    {
        float texel = 2f * _shadowMap.HalfExtent / _shadowMap.Size, range = ShadowMap.Depth * 2f - 1f;
        return new Vector4(0f, 0.02f / range, texel * 1.5f, texel / range);
    }

    private static bool InMask(GameObject go, int mask) => (mask & (1 << (go.Layer & 31))) != 0;

    private readonly OpaqueOrder _order = new();

    /// <summary>
    /// Everything opaque, blending off (it would only read back what it covers): the moving batches and the pieces drawn
    /// alone (the car and the dummy, near the eye), the settled patches near to far, the water, then the ground. On a
    /// processor-drawn GL the water and the ground come first instead and are handed over at once: they are most of
    /// the picture's pixels, and its drawing threads shade them while this thread gives the rest, which pays better
    /// than the pixels the near things would have hidden.
    /// </summary>
    private void DrawOpaque(int mask)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _order.Clear();
        var settled = _p.Batcher.Settled;
        for (int i = 0; i < settled.Count; i++)
            if (Seen(settled[i], mask) is float d) _order.Add(settled[i], d);
        _order.Sort();
        int firstBig = 0;
        while (firstBig < _order.Count && !_order[firstBig].Big) firstBig++;
        if (_handOff)
        {
            DrawWaves(mask);
            for (int k = firstBig; k < _order.Count; k++) DrawSurface(_order[k]);
            HandOff();
        }
        DrawBatches(_p.Batcher.Moving, mask);
        var single = _p.Batcher.Single;
        for (int i = 0; i < single.Count; i++)
        {
            var r = single[i];
            if (!InMask(r.GameObject, mask)) continue;
            DrawOne(r);
        }
        HandOff();
        for (int k = 0; k < firstBig; k++) DrawSurface(_order[k]);
        if (!_handOff)
        {
            DrawWaves(mask);
            for (int k = firstBig; k < _order.Count; k++) DrawSurface(_order[k]);
        }
        HandOff();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// On a processor-drawn GL, starts the drawing threads on what the frame has given so far: they draw it while this
    /// thread works out and hands over the rest, instead of everything waiting for the end of the frame.
    /// </summary>
    private void HandOff()
    {
        if (!_handOff) return;
        Rlgl.DrawRenderBatchActive();
        GlInfo.Flush();
    }

    /// <summary>One renderer drawn on its own, unless it lies outside the view or past the fog.</summary>
    private void DrawOne(MeshRenderer r)
    {
        var world = r.Transform.LocalToWorld;
        if (r.Mesh is { } made)
        {
            if (!MadeInView(made, world)) return;
            SetSurface(r.Color, r.Texture, smooth: true);
            DrawMesh(Made(Far(made, world)), world, _material);
            return;
        }
        if (BeyondFog(r.Shape, world) || OutOfView(r.Shape, world)) return;
        SetSurface(r.Color, r.Texture);
        DrawShape(r.Shape, world, _material);
    }

    private bool MadeInView(MeshData made, in Matrix4x4 world)
    {
        float radius = made.Radius * MaxScale(world);
        return !BeyondFog(radius, world) && _frustum.IntersectsSphere(new Vector3(world.M41, world.M42, world.M43), radius);
    }

    private void DrawBatches(List<MeshBatch> batches, int mask)
    {
        for (int i = 0; i < batches.Count; i++)
            if (Seen(batches[i], mask) is not null) DrawSurface(batches[i]);
    }

    /// <summary>How far a batch lies from the eye, or null when it is empty, masked out, out of view or past the fog.</summary>
    private float? Seen(MeshBatch b, int mask)
    {
        if (b.VertexCount == 0 || (mask & (1 << (b.Layer & 31))) == 0) return null;
        var (min, max) = OurBounds(b);
        float d = OpaqueOrder.Distance(_viewPos, min, max);
        return d > _cullDistance || !_frustum.IntersectsBox(min, max) ? null : d;
    }

    private void DrawSurface(MeshBatch b)
    {
        // six sides round a thing under a few pixels across move its outline by under half a pixel
        if (b.Far is { } far && DetailLevel.Far(b.RoundRadius, OpaqueOrder.Distance(_viewPos, OurBounds(b).Min, OurBounds(b).Max), _pixelsPerUnit)) b = far;
        // the pieces' colours are in the vertices
        SetSurface(EColor.White, b.Texture, shadowed: _mappedThisFrame && _shadowMap.Area.Touches(b.Min, b.Max));
        DrawBatch(b, _material);
    }

    // a cylinder and a capsule are twice as tall as they are wide, which the plain radius does not cover
    private bool OutOfView(PrimitiveShape shape, in Matrix4x4 world) =>
        !_frustum.IntersectsSphere(new Vector3(world.M41, world.M42, world.M43), SceneBatcher.Radius(shape, world) * (shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? 2f : 1f));

    private void DrawRenderers(int mask, bool transparent)
    {
        var all = MeshRenderer.Registered;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.Visible || !r.IsActiveAndEnabled || !InMask(r.GameObject, mask)) continue;
            if ((r.Color.A < 0.999f) != transparent) continue;
            DrawOne(r);
        }
    }

    private static float MaxScale(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
        MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    /// <summary>A made mesh on the graphics card, uploaded the first time it is drawn and kept (made meshes never change).</summary>
    private Mesh Made(MeshData data)
    {
        if (_made.TryGetValue(data, out var mesh)) return mesh;
        int vc = data.VertexCount, tc = data.TriangleCount;
        mesh = new Mesh { VertexCount = vc, TriangleCount = tc };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        float* v = mesh.Vertices, n = mesh.Normals, uv = mesh.TexCoords;
        var ps = data.Positions; var ns = data.Normals; var us = data.Uvs;
        for (int i = 0; i < vc; i++)
        {
            v[i * 3] = -ps[i].X; v[i * 3 + 1] = ps[i].Y; v[i * 3 + 2] = ps[i].Z;
            n[i * 3] = -ns[i].X; n[i * 3 + 1] = ns[i].Y; n[i * 3 + 2] = ns[i].Z;
            uv[i * 2] = us[i].X; uv[i * 2 + 1] = us[i].Y;
        }
        ushort* idx = mesh.Indices;
        var tris = data.Triangles;
        for (int t = 0; t < tc; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            // each triangle faces the way its vertices' normals point, so the builder's winding does not matter
            var pa = new Vector3(v[a * 3], v[a * 3 + 1], v[a * 3 + 2]);
            var face = Vector3.Cross(new Vector3(v[b * 3], v[b * 3 + 1], v[b * 3 + 2]) - pa, new Vector3(v[c * 3], v[c * 3 + 1], v[c * 3 + 2]) - pa);
            var avg = new Vector3(n[a * 3] + n[b * 3] + n[c * 3], n[a * 3 + 1] + n[b * 3 + 1] + n[c * 3 + 1], n[a * 3 + 2] + n[b * 3 + 2] + n[c * 3 + 2]);
            if (Vector3.Dot(face, avg) < 0f) (b, c) = (c, b);
            idx[t * 3] = (ushort)a; idx[t * 3 + 1] = (ushort)b; idx[t * 3 + 2] = (ushort)c;
        }
        Raylib.UploadMesh(ref mesh, false);
        _made[data] = mesh;
        return mesh;
    }

    private void DrawShape(PrimitiveShape shape, in Matrix4x4 world, Material material)
    {
        switch (shape)
        {
            case PrimitiveShape.Box: DrawMesh(_box, world, material); break;
            case PrimitiveShape.Sphere: DrawMesh(_p.Sphere, world, material); break;
            case PrimitiveShape.Cylinder: DrawMesh(_p.Cylinder, _cylinderOffset * world, material); break;
            case PrimitiveShape.Plane: DrawMesh(_plane, world, material); break;
            case PrimitiveShape.Cone: DrawMesh(_p.Cone, _coneOffset * world, material); break;
            case PrimitiveShape.Capsule:
                DrawMesh(_p.CapsuleBody, _capsuleBodyOffset * world, material);
                DrawMesh(_p.Sphere, _capsuleTop * world, material);
                DrawMesh(_p.Sphere, _capsuleBottom * world, material);
                break;
        }
    }

    /// <summary>A soft dark disc on the ground under each blob caster, smaller and fainter the higher it is.</summary>
    private const float MinBlob = 0.55f;

    private void DrawBlobs(int mask)
    {
        var all = MeshRenderer.Registered;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.CastsBlob || !r.Visible || !r.IsActiveAndEnabled || !InMask(r.GameObject, mask)) continue;
            var world = r.Transform.LocalToWorld;
            var c = new Vector3(world.M41, world.M42, world.M43);
            if (!BlobShadow.HeightUnder(c, out float y)) continue;
            float h = c.Y - y;
            float sx = new Vector3(world.M11, world.M12, world.M13).Length(), sz = new Vector3(world.M31, world.M32, world.M33).Length();
            float k = Math.Clamp(1f - h / BlobShadow.Reach, 0.35f, 1f);
            // a small part (the dummy's hips, chest, head) casts wider than itself, so its shadow shows round a dummy lying on it
            var size = new Vector3(MathF.Max(sx, MinBlob) * 1.25f * k, 0.01f, MathF.Max(sz, MinBlob) * 1.15f * k);
            float yaw = MathF.Atan2(world.M31, world.M33);
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(c.X, y, c.Z);
            SetSurface(new EColor(0f, 0f, 0f, 0.32f * k), null);
            DrawMesh(_p.Sphere, m, _material);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Whether a whole primitive lies past the fog's end (a bounding sphere from its scale; the plane mesh is 10 wide).</summary>
    private bool BeyondFog(PrimitiveShape shape, in Matrix4x4 world)
    {
        if (float.IsPositiveInfinity(_cullDistance)) return false;
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return BeyondFog(MathF.Sqrt(sx + sy + sz) * (shape == PrimitiveShape.Plane ? 5f : 1f), world);
    }

    private bool BeyondFog(float radius, in Matrix4x4 world)
    {
        if (float.IsPositiveInfinity(_cullDistance)) return false;
        var centre = new Vector3(world.M41, world.M42, world.M43);
        return Vector3.Distance(centre, _viewPos) - radius > _cullDistance;
    }

    /// <param name="shadowed">Whether the sun's map is read (null: whenever the frame has one); a thing wholly outside the map is drawn without it.</param>
    private void SetSurface(EColor color, string? texture, bool smooth = false, bool? shadowed = null)
    {
        var (tex, scale) = _textures.Get(texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        var kind = tex.Id == _textures.White.Id ? WorldShader.Surface.Plain
            : scale < 0f ? WorldShader.Surface.ObjectMapped : WorldShader.Surface.WorldMapped;
        var shader = _shaders[WorldShader.Index(kind, smooth, shadowed ?? _mappedThisFrame)];
        _material.Shader = shader.Shader;
        if (kind == WorldShader.Surface.WorldMapped) Raylib.SetShaderValue(shader.Shader, shader.TexScale, scale, ShaderUniformDataType.Float);
    }

    private void DrawMesh(Mesh mesh, in Matrix4x4 world) => Raylib.DrawMesh(mesh, _material, ToRaylib(world));
    private static void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material) => Raylib.DrawMesh(mesh, material, ToRaylib(world));

    private void DrawDynamicMeshes(int mask)
    {
        var all = DynamicMesh.Registered;
        if (all.Count == 0 && _dynamic.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < all.Count; i++)
        {
            var d = all[i];
            if (!d.Visible || !d.IsActiveAndEnabled || d.TriangleCount <= 0 || !InMask(d.GameObject, mask)) continue;
            var gpu = Sync(d);
            if (gpu is null || gpu.TriangleCount == 0) continue;
            SetSurface(EColor.White, null);
            var mesh = gpu.Mesh;
            mesh.TriangleCount = gpu.TriangleCount;
            DrawMesh(mesh, d.Transform.LocalToWorld);
        }
        Rlgl.EnableBackfaceCulling();
        foreach (var kv in _dynamic)
            if (kv.Key.IsDestroyed) _gone.Add(kv.Key);
        foreach (var d in _gone) { Raylib.UnloadMesh(_dynamic[d].Mesh); _dynamic.Remove(d); }
        _gone.Clear();
    }

    /// <summary>The moving water: each grid uploaded once, rippled by the water's own shader from the clock.</summary>
    private void DrawWaves(int mask)
    {
        var all = WaveSurface.Registered;
        if (all.Count == 0 && _waves.Count == 0) return;
        float time = WaveSurface.Clock;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (!w.Visible || !w.IsActiveAndEnabled || w.TriangleCount == 0 || !InMask(w.GameObject, mask)) continue;
            var gpu = SyncWaves(w);
            var world = w.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.Centre, world);
            float radius = gpu.Radius * MaxScale(world) + w.Amplitude;
            if (Vector3.Distance(centre, _viewPos) - radius > _cullDistance || !_frustum.IntersectsSphere(centre, radius)) continue;
            SetSurface(EColor.White, null, smooth: true);
            var rc = ToRaylib(centre);
            var shader = _waterShaders[_mappedThisFrame && _shadowMap.Area.Touches(rc - new Vector3(radius), rc + new Vector3(radius)) ? 1 : 0];
            var s = shader.Shader;
            _material.Shader = s;
            // the swells run along the game's x; the shader turns the mirrored positions back before it sums them
            Raylib.SetShaderValue(s, shader.WaveKx, w.Kx, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, shader.WaveKz, w.Kz, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, shader.WaveOmega, w.Omega, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, shader.WaveWeight, w.Weights, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.WaveAmplitude, w.Amplitude, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, shader.WaveWhitecaps, w.Whitecaps, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, shader.WaveTime, time, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, shader.WaterBase, Vec4(w.Base), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, shader.WaterTrough, Vec4(w.Trough), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, shader.WaterCrest, Vec4(w.Crest), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, shader.WaterFoam, Vec4(w.Foam), ShaderUniformDataType.Vec4);
            Rlgl.DisableBackfaceCulling();
            DrawMesh(gpu.Mesh, world);
            Rlgl.EnableBackfaceCulling();
        }
        foreach (var kv in _waves)
            if (kv.Key.IsDestroyed) _wavesGone.Add(kv.Key);
        foreach (var w in _wavesGone) { Raylib.UnloadMesh(_waves[w].Mesh); _waves.Remove(w); }
        _wavesGone.Clear();
    }

    private static Vector4 Vec4(EColor c) => new(c.R, c.G, c.B, c.A);

    private GpuWaves SyncWaves(WaveSurface w)
    {
        if (_waves.TryGetValue(w, out var gpu) && gpu.Version == w.Version) return gpu;
        if (gpu is not null) Raylib.UnloadMesh(gpu.Mesh);
        int vc = w.VertexCount, tc = w.TriangleCount;
        var m = new Mesh { VertexCount = vc, TriangleCount = tc };
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocIndices();
        float* v = m.Vertices, uv = m.TexCoords;
        var grid = w.Grid; var pin = w.Pin; var shore = w.Shore;
        var min = new Vector2(float.PositiveInfinity); var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < vc; i++)
        {
            v[i * 3] = -grid[i].X; v[i * 3 + 1] = 0f; v[i * 3 + 2] = grid[i].Y;
            uv[i * 2] = pin[i]; uv[i * 2 + 1] = shore[i];
            min = Vector2.Min(min, grid[i]); max = Vector2.Max(max, grid[i]);
        }
        ushort* idx = m.Indices;
        var tris = w.Triangles;
        for (int i = 0; i < tc * 3; i++) idx[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, false);
        var mid = (min + max) * 0.5f;
        gpu = new GpuWaves { Mesh = m, Version = w.Version, Centre = new Vector3(mid.X, 0f, mid.Y), Radius = ((max - min) * 0.5f).Length() };
        _waves[w] = gpu;
        return gpu;
    }

    private GpuMesh? Sync(DynamicMesh d)
    {
        int vcap = d.VertexCapacity, tcap = d.TriangleCapacity;
        if (vcap == 0 || tcap == 0) return null;
        if (!_dynamic.TryGetValue(d, out var gpu) || gpu.VertexCapacity != vcap || gpu.TriangleCapacity != tcap)
        {
            if (gpu is not null) Raylib.UnloadMesh(gpu.Mesh);
            var m = new Mesh { VertexCount = vcap, TriangleCount = tcap };
            m.AllocVertices();
            m.AllocColors();
            m.AllocIndices();
            Raylib.UploadMesh(ref m, true);
            gpu = new GpuMesh { Mesh = m, VertexCapacity = vcap, TriangleCapacity = tcap };
            _dynamic[d] = gpu;
        }
        if (gpu.Version == d.Version) return gpu;
        gpu.Version = d.Version;

        int vc = Math.Min(d.VertexCount, vcap);
        int tc = Math.Min(d.TriangleCount, tcap);
        var mesh = gpu.Mesh;
        float* v = mesh.Vertices;
        byte* c = mesh.Colors;
        var verts = d.Vertices;
        var cols = d.Colors;
        for (int i = 0; i < vc; i++)
        {
            v[i * 3] = -verts[i].X;
            v[i * 3 + 1] = verts[i].Y;
            v[i * 3 + 2] = verts[i].Z;
            var rc = ToRaylib(cols[i]);
            c[i * 4] = rc.R; c[i * 4 + 1] = rc.G; c[i * 4 + 2] = rc.B; c[i * 4 + 3] = rc.A;
        }
        ushort* idx = mesh.Indices;
        var tris = d.Triangles;
        int valid = 0;
        for (int i = 0; i < tc; i++)
        {
            int a = tris[i * 3], b = tris[i * 3 + 1], e = tris[i * 3 + 2];
            // a triangle pointing outside the used vertices is dropped rather than drawn from stale memory
            if ((uint)a >= (uint)vc || (uint)b >= (uint)vc || (uint)e >= (uint)vc) continue;
            idx[valid * 3] = (ushort)a; idx[valid * 3 + 1] = (ushort)b; idx[valid * 3 + 2] = (ushort)e;
            valid++;
        }
        gpu.TriangleCount = valid;
        if (vc > 0)
        {
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, v, vc * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c, vc * 4, 0);
        }
        if (valid > 0) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, idx, valid * 3 * sizeof(ushort), 0);
        return gpu;
    }

    private void DrawParticles(Engine.Rendering.Camera cam, int mask)
    {
        var all = ParticleEmitter.Registered;
        bool any = false;
        // in our world space, as the particles are: none smears the lens or hides the dummy
        var view = new ParticleView(cam.Transform.Position, cam.FieldOfView, cam.Subject?.Position, cam.SubjectRadius);
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.IsActiveAndEnabled || e.Count == 0 || !InMask(e.GameObject, mask)) continue;
            if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); any = true; }
            var ps = e.Particles;
            var texture = e.Flakes ? _textures.Flake : e.Soft ? _textures.Puff : _textures.Particle;
            for (int k = 0; k < ps.Length; k++)
            {
                e.Appearance(ps[k], out float size, out var color);
                float alpha = color.A;
                if (size <= 0f || alpha <= 0f || !view.Apply(ps[k].Position, ref size, ref alpha, e.Soft)) continue;
                if (e.Flakes)
                {
                    // a paper scrap, narrower than it is long, turning as it falls: each its own way and speed
                    ref readonly var p = ref ps[k];
                    var flake = new Vector2(size, size * 0.6f);
                    float turn = p.Seed * 360f + p.Age * (p.Seed < 0.5f ? -1f : 1f) * (200f + 300f * p.Seed);
                    Raylib.DrawBillboardPro(_camera, texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRaylib(p.Position), _camera.Up,
                        flake, flake * 0.5f, turn, ToRaylib(color.WithAlpha(alpha)));
                    continue;
                }
                Raylib.DrawBillboard(_camera, texture, ToRaylib(ps[k].Position), size, ToRaylib(color.WithAlpha(alpha)));
            }
        }
        if (any) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); }
    }

    public void Dispose()
    {
        foreach (var g in _dynamic.Values) Raylib.UnloadMesh(g.Mesh);
        _dynamic.Clear();
        foreach (var g in _gpuBatches.Values) if (g.Capacity > 0) Raylib.UnloadMesh(g.Mesh);
        _gpuBatches.Clear();
        Raylib.UnloadShader(_depthShader);
        foreach (var m in _made.Values) Raylib.UnloadMesh(m);
        _made.Clear();
        foreach (var m in new[] { _box, _plane, _full.Sphere, _full.Cylinder, _full.CapsuleBody, _full.Cone, _light.Sphere, _light.Cylinder, _light.CapsuleBody, _light.Cone })
            Raylib.UnloadMesh(m);
        // the material's shader and textures are owned elsewhere; only its map array is the material's own
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        _shadowMap.Dispose();
        foreach (var shader in _lit) shader.Dispose();
        foreach (var g in _waves.Values) Raylib.UnloadMesh(g.Mesh);
        _waves.Clear();
    }
}
