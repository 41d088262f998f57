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

    private readonly WorldShader _shader = new();
    private readonly ShadowMap _shadowMap = new();
    private Material _depthMaterial;
    private bool _mappedThisFrame, _blobsThisFrame;
    private const int ShadowSlot = 10;
    private const float BlobY = 0.1f;
    private readonly GeneratedTextures _textures;
    private Material _material;
    private readonly Mesh _box, _sphere, _cylinder, _capsuleBody, _plane, _cone;
    private readonly Matrix4x4 _cylinderOffset = Matrix4x4.CreateTranslation(0f, -1f, 0f);
    private readonly Matrix4x4 _capsuleBodyOffset = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private readonly Matrix4x4 _capsuleTop = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
    private readonly Matrix4x4 _capsuleBottom = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private readonly Matrix4x4 _coneOffset = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private readonly Dictionary<DynamicMesh, GpuMesh> _dynamic = new();
    private readonly Dictionary<MeshData, Mesh> _made = new();
    private bool _smooth;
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

    public WorldRenderer(GeneratedTextures textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        // few segments on purpose: the faceted look is the style
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 8, 12);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 2f, 12);
        _capsuleBody = Raylib.GenMeshCylinder(0.5f, 1f, 12);
        _plane = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        _cone = Raylib.GenMeshCone(0.5f, 1f, 12);
    }

    public static Vector3 ToRaylib(Vector3 v) => new(-v.X, v.Y, v.Z);
    public static RColor ToRaylib(EColor c) => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>The matrix raylib wants for a world matrix of ours (mirrored, then transposed to its column order).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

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
        if (mode != ShadowMode.Mapped || cam is null || Light.Main is not { } sun) return;
        if (!_shadowMap.Ensure()) { _blobsThisFrame = true; return; }
        var t = cam.Transform;
        var focus = t.Position + t.Forward * (ShadowMap.HalfExtent * 0.6f);
        focus.Y = MathF.Max(0f, MathF.Min(focus.Y, t.Position.Y));
        _shadowMap.Begin(ToRaylib(focus), ToRaylib(sun.Transform.Forward));
        DrawCasters(focus);
        _shadowMap.End();
        _mappedThisFrame = true;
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
        var s = _shader.Shader;
        // a studio light: from above, in front of the model and over the viewer's shoulder
        var light = Vector3.Normalize(-from * 0.6f + new Vector3(0.4f, -1f, 0.2f));
        Raylib.SetShaderValue(s, _shader.LightDir, ToRaylib(light), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _shader.LightColor, new Vector3(0.75f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _shader.Ambient, new Vector3(0.5f, 0.52f, 0.56f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _shader.ViewPos, ToRaylib(eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _shader.FogParams, new Vector3(0f, 1f, 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _shader.ShadowOn, 0, ShaderUniformDataType.Int);
        Rlgl.SetClipPlanes(0.05f, distance + radius * 4f);
        Raylib.BeginMode3D(camera);
        for (int pass = 0; pass < 2; pass++)
            foreach (var part in picture.Parts)
            {
                // opaque parts first, then the glass over them
                if ((part.Color.A < 0.999f) != (pass == 1)) continue;
                SetSurface(part.Color, null);
                if (part.Mesh is { } made) { SetSmooth(true); DrawMesh(Made(made), part.Local, _material); }
                else { SetSmooth(false); DrawShape(part.Shape, part.Local, _material); }
            }
        SetSmooth(false);
        Raylib.EndMode3D();
    }

    /// <summary>Things near the focus, small enough to throw a shadow worth drawing (not the ground or the sea).</summary>
    private void DrawCasters(Vector3 focus)
    {
        var all = MeshRenderer.Registered;
        float reach = ShadowMap.HalfExtent * 1.5f;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.Visible || !r.IsActiveAndEnabled || r.Color.A < 0.999f || r.GameObject.Layer == Layers.UI) continue;
            var world = r.Transform.LocalToWorld;
            float radius = r.Mesh is { } md ? md.Radius * MaxScale(world) : Radius(r.Shape, world);
            if (radius > 25f) continue;
            var centre = new Vector3(world.M41, world.M42, world.M43);
            if (Vector3.DistanceSquared(centre, focus) > (reach + radius) * (reach + radius)) continue;
            if (r.Mesh is { } made) DrawMesh(Made(made), world, _depthMaterial);
            else DrawShape(r.Shape, world, _depthMaterial);
        }
    }

    public void Draw(int width, int height)
    {
        var cam = Engine.Rendering.Camera.Main;
        DrawSky(cam, width, height);
        if (cam is not null) DrawView(cam);
        DrawInsets(width, height);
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
            DrawView(c, (float)iw / ih);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, width, height);
            Raylib.EndScissorMode();
        }
    }

    private void DrawView(Engine.Rendering.Camera cam, float aspect = 0f)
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
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClip), Math.Max(cam.NearClip + 0.1f, far));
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
        DrawRenderers(mask, transparent: false);
        DrawDynamicMeshes(mask);
        if (_blobsThisFrame) DrawBlobs(mask);
        DrawRenderers(mask, transparent: true);
        DrawParticles(mask);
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
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, width, hy, top, horizon);
        if (hy < height) Raylib.DrawRectangle(0, hy, width, height - hy, horizon);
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
        var s = _shader.Shader;
        Raylib.SetShaderValue(s, _shader.LightDir, ToRaylib(dir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _shader.LightColor, col, ShaderUniformDataType.Vec3);
        var a = RenderSettings.Ambient;
        Raylib.SetShaderValue(s, _shader.Ambient, new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _shader.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        var f = RenderSettings.FogColor;
        Raylib.SetShaderValue(s, _shader.FogColor, new Vector3(f.R, f.G, f.B), ShaderUniformDataType.Vec3);
        float fogScale = RenderSettings.Quality.FogDistanceScale;
        Raylib.SetShaderValue(s, _shader.ShadowOn, _mappedThisFrame ? 1 : 0, ShaderUniformDataType.Int);
        if (_mappedThisFrame)
        {
            Raylib.SetShaderValueMatrix(s, _shader.LightVP, _shadowMap.LightViewProjection);
            Raylib.SetShaderValue(s, _shader.ShadowMapSampler, ShadowSlot, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.SetShaderValue(s, _shader.FogParams, new Vector3(RenderSettings.FogStart * fogScale, RenderSettings.FogEnd * fogScale, RenderSettings.Fog ? 1f : 0f), ShaderUniformDataType.Vec3);
    }

    private static bool InMask(GameObject go, int mask) => (mask & (1 << (go.Layer & 31))) != 0;

    private void DrawRenderers(int mask, bool transparent)
    {
        var all = MeshRenderer.Registered;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.Visible || !r.IsActiveAndEnabled || !InMask(r.GameObject, mask)) continue;
            if ((r.Color.A < 0.999f) != transparent) continue;
            var world = r.Transform.LocalToWorld;
            if (r.Mesh is { } made)
            {
                if (BeyondFog(made.Radius * MaxScale(world), world)) continue;
                SetSmooth(true);
                SetSurface(r.Color, r.Texture);
                DrawMesh(Made(made), world, _material);
                continue;
            }
            if (BeyondFog(r.Shape, world)) continue;
            SetSmooth(false);
            SetSurface(r.Color, r.Texture);
            DrawShape(r.Shape, world, _material);
        }
        SetSmooth(false);
    }

    private void SetSmooth(bool on)
    {
        if (on == _smooth) return;
        _smooth = on;
        Raylib.SetShaderValue(_shader.Shader, _shader.SmoothShade, on ? 1 : 0, ShaderUniformDataType.Int);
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
            case PrimitiveShape.Sphere: DrawMesh(_sphere, world, material); break;
            case PrimitiveShape.Cylinder: DrawMesh(_cylinder, _cylinderOffset * world, material); break;
            case PrimitiveShape.Plane: DrawMesh(_plane, world, material); break;
            case PrimitiveShape.Cone: DrawMesh(_cone, _coneOffset * world, material); break;
            case PrimitiveShape.Capsule:
                DrawMesh(_capsuleBody, _capsuleBodyOffset * world, material);
                DrawMesh(_sphere, _capsuleTop * world, material);
                DrawMesh(_sphere, _capsuleBottom * world, material);
                break;
        }
    }

    /// <summary>A soft dark disc on the ground under each blob caster, smaller and fainter the higher it is.</summary>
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
            float h = c.Y - BlobY;
            if (h < -0.5f || h > 12f) continue;
            float sx = new Vector3(world.M11, world.M12, world.M13).Length(), sz = new Vector3(world.M31, world.M32, world.M33).Length();
            float k = Math.Clamp(1f - h / 12f, 0.35f, 1f);
            var size = new Vector3(MathF.Max(sx, 0.3f) * 1.25f * k, 0.01f, MathF.Max(sz, 0.3f) * 1.15f * k);
            float yaw = MathF.Atan2(world.M31, world.M33);
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(c.X, BlobY, c.Z);
            SetSurface(new EColor(0f, 0f, 0f, 0.32f * k), null);
            DrawMesh(_sphere, m, _material);
        }
        Rlgl.EnableDepthMask();
    }

    private static float Radius(PrimitiveShape shape, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(sx + sy + sz) * (shape == PrimitiveShape.Plane ? 5f : 0.5f);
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

    private void SetSurface(EColor color, string? texture)
    {
        var (tex, scale) = _textures.Get(texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        Raylib.SetShaderValue(_shader.Shader, _shader.TexScale, scale, ShaderUniformDataType.Float);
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

    private const float MinParticleDistance = 0.8f, MaxParticleAngle = 0.06f;

    private void DrawParticles(int mask)
    {
        var all = ParticleEmitter.Registered;
        bool any = false;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.IsActiveAndEnabled || e.Count == 0 || !InMask(e.GameObject, mask)) continue;
            if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); any = true; }
            var ps = e.Particles;
            for (int k = 0; k < ps.Length; k++)
            {
                e.Appearance(ps[k], out float size, out var color);
                if (size <= 0f || color.A <= 0f) continue;
                // a particle right at the lens would smear the screen: none is drawn wider than a few degrees of view
                var rp = ToRaylib(ps[k].Position);
                float dist = Vector3.Distance(rp, _camera.Position);
                if (dist < MinParticleDistance) continue;
                size = MathF.Min(size, dist * MaxParticleAngle);
                Raylib.DrawBillboard(_camera, _textures.Particle, rp, size, ToRaylib(color));
            }
        }
        if (any) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); }
    }

    public void Dispose()
    {
        foreach (var g in _dynamic.Values) Raylib.UnloadMesh(g.Mesh);
        _dynamic.Clear();
        foreach (var m in _made.Values) Raylib.UnloadMesh(m);
        _made.Clear();
        foreach (var m in new[] { _box, _sphere, _cylinder, _capsuleBody, _plane, _cone }) Raylib.UnloadMesh(m);
        // the material's shader and textures are owned elsewhere; only its map array is the material's own
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        _shadowMap.Dispose();
        _shader.Dispose();
    }
}
