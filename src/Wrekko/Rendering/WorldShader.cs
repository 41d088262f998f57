using Raylib_cs;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// The world's shader: a directional light plus ambient, linear fog, and faceted (per-triangle) normals for
/// the low-poly look on primitives, smooth normals on made meshes. World-mapped textures are laid in world space on
/// the face's dominant axis, so a stretched box keeps square checks; object-mapped ones follow the mesh's own
/// coordinates. It comes in a build for each surface (plain, world-mapped, object-mapped), shading (faceted or
/// smooth) and shadow (with or without the sun's map), so each draw pays only for what it shows: on a processor-drawn
/// GL both sides of a choice made at run time are paid for every pixel.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        #ifdef OBJECT_MAPPED
        out vec2 fragTexCoord;
        #endif
        #ifdef SMOOTH
        out vec3 fragNormal;
        #endif
        out vec4 fragColor;
        #ifdef SHADOWED
        uniform mat4 lightVP;
        // where the point falls in the sun's map; the sun's view is orthographic, so this is exact between vertices
        out vec3 fragLight;
        #endif
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            #ifdef SHADOWED
            fragLight = (lightVP * vec4(fragPos, 1.0)).xyz;
            #endif
            #ifdef OBJECT_MAPPED
            fragTexCoord = vertexTexCoord;
            #endif
            #ifdef SMOOTH
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            #endif
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // moving water: the grid is flat and uploaded once; the swells are summed here from the clock, the normal from their
    // slope, and the colour (troughs, crests, shore foam, breaking crests) per vertex as the fragment stage wants it.
    // Positions come mirrored in x (raylib's handedness); the swells are laid out in the game's own x.
    private const string WaterVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 waveKx;
        uniform vec4 waveKz;
        uniform vec4 waveOmega;
        uniform vec3 waveWeight;
        uniform float waveAmplitude;
        uniform float waveWhitecaps;
        uniform float waveTime;
        uniform vec4 waterBase;
        uniform vec4 waterTrough;
        uniform vec4 waterCrest;
        uniform vec4 waterFoam;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef SHADOWED
        uniform mat4 lightVP;
        out vec3 fragLight;
        #endif
        void main()
        {
            vec2 p = vec2(-vertexPosition.x, vertexPosition.z);
            float pin = vertexTexCoord.x, shore = vertexTexCoord.y;
            vec4 phase = waveKx * p.x + waveKz * p.y - waveOmega * waveTime;
            vec4 s = sin(phase);
            vec3 c = cos(phase.xyz) * waveWeight;
            float wave = dot(s.xyz, waveWeight);
            float lift = waveAmplitude * pin;
            // the pin's own slope is gentle beside the swells', so the normal takes the swells' alone
            float dx = dot(c, waveKx.xyz) * lift, dz = dot(c, waveKz.xyz) * lift;
            vec3 n = normalize(vec3(dx, 1.0, -dz));
            vec4 col = wave >= 0.0 ? mix(waterBase, waterCrest, wave * wave * 0.5) : mix(waterBase, waterTrough, -wave);
            float foam = shore > 0.0 ? clamp(shore * 1.6, 0.0, 1.0) * (0.8 + 0.2 * s.w) : 0.0;
            if (wave > waveWhitecaps) foam = max(foam, (wave - waveWhitecaps) * 5.0 * pin);
            vec3 pos = vec3(vertexPosition.x, wave * lift, vertexPosition.z);
            fragPos = (matModel * vec4(pos, 1.0)).xyz;
            #ifdef SHADOWED
            fragLight = (lightVP * vec4(fragPos, 1.0)).xyz;
            #endif
            fragNormal = (matNormal * vec4(n, 0.0)).xyz;
            fragColor = mix(col, waterFoam, clamp(foam, 0.0, 1.0));
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 fragPos;
        #ifdef OBJECT_MAPPED
        in vec2 fragTexCoord;
        #endif
        #ifdef SMOOTH
        in vec3 fragNormal;
        #endif
        in vec4 fragColor;
        #ifdef SHADOWED
        in vec3 fragLight;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float texScale;
        uniform mat4 lightVP;
        #ifdef SHADOWED
        uniform sampler2DShadow shadowMap;
        #endif
        uniform vec4 shadowParams;
        out vec4 finalColor;

        #ifdef SHADOWED
        // share of the sun blocked here from the depth map, faded out towards the map's edge. The point is
        // pushed off its surface by a texel and a half, more where the sun grazes, and its depth biased by what a texel's
        // slope can hide (y: constant bias, z: the push in metres, w: a texel of ground in depth)
        float sunBlocked(vec3 n, float facing)
        {
            // the sun's view is orthographic: its linear part moves the point's place in the map as the push moves the point
            vec3 pc = (fragLight + mat3(lightVP) * (n * shadowParams.z * (2.0 - facing))) * 0.5 + 0.5;
            if (pc.x <= 0.0 || pc.x >= 1.0 || pc.y <= 0.0 || pc.y >= 1.0 || pc.z >= 1.0) return 0.0;
            float bias = shadowParams.y + shadowParams.w * min(sqrt(max(1.0 - facing * facing, 0.0)) / max(facing, 0.05), 4.0);
            // the comparing sampler weighs the four texels round the point by nearness: a soft edge instead of stairs
            float s = 1.0 - texture(shadowMap, vec3(pc.xy, pc.z - bias));
            vec2 e = min(pc.xy, 1.0 - pc.xy);
            return s * clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
        }
        #endif

        void main()
        {
            #ifdef SMOOTH
            vec3 n = normalize(fragNormal);
            #else
            // primitives show their facets: the face normal, always towards the viewer
            vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
            #endif
            #if defined(OBJECT_MAPPED)
            // a texture drawn for the object (a crate's face) follows the mesh's own coordinates
            vec4 tex = texture(texture0, fragTexCoord);
            #elif defined(WORLD_MAPPED)
            // blend three planar projections so faces between axes do not flicker between mappings
            vec3 w = n * n;
            w *= w;
            w /= (w.x + w.y + w.z);
            // a face square to an axis reads one projection, not three (most of the ground)
            vec4 tex = vec4(0.0);
            if (w.x > 0.004) tex += texture(texture0, fragPos.zy * texScale) * w.x;
            if (w.y > 0.004) tex += texture(texture0, fragPos.xz * texScale) * w.y;
            if (w.z > 0.004) tex += texture(texture0, fragPos.xy * texScale) * w.z;
            #else
            vec4 tex = vec4(1.0);
            #endif
            float diffuse = max(dot(n, -lightDir), 0.0);
            #ifdef SHADOWED
            // faces turned from the sun have nothing to shade: the map is read only where it can matter
            if (diffuse > 0.0) diffuse *= 1.0 - 0.8 * sunBlocked(n, diffuse);
            #endif
            // a little light from above on every face keeps shadowed sides readable
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambient * (0.75 + 0.35 * sky) + lightColor * diffuse;
            vec4 base = colDiffuse * fragColor * tex;
            vec3 c = base.rgb * light;
            float d = length(fragPos - viewPos);
            // x: where the fog starts, y: one over its depth, z: 1 with fog, 0 without
            float f = clamp((d - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(c, fogColor, f), base.a);
        }
        """;

    /// <summary>How a build lays a texture: none, in world space, or by the mesh's own coordinates.</summary>
    public enum Surface { Plain, WorldMapped, ObjectMapped }

    public Shader Shader { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int ViewPos { get; }
    public int FogColor { get; }
    public int FogParams { get; }
    public int TexScale { get; }
    public int LightVP { get; }
    public int ShadowMapSampler { get; }
    public int ShadowParams { get; }
    public Surface Kind { get; }
    public bool Smooth { get; }
    public bool Shadowed { get; }
    public bool Water { get; }
    public int WaveKx { get; }
    public int WaveKz { get; }
    public int WaveOmega { get; }
    public int WaveWeight { get; }
    public int WaveAmplitude { get; }
    public int WaveWhitecaps { get; }
    public int WaveTime { get; }
    public int WaterBase { get; }
    public int WaterTrough { get; }
    public int WaterCrest { get; }
    public int WaterFoam { get; }

    /// <param name="water">The moving water's build: its vertex stage makes the waves (smooth, never textured).</param>
    public WorldShader(Surface kind, bool smooth, bool shadowed, bool water = false)
    {
        Kind = water ? Surface.Plain : kind;
        Smooth = smooth || water;
        Shadowed = shadowed;
        Water = water;
        string defines = "#version 330\n" + Kind switch
        {
            Surface.WorldMapped => "#define WORLD_MAPPED\n",
            Surface.ObjectMapped => "#define OBJECT_MAPPED\n",
            _ => "",
        } + (Smooth ? "#define SMOOTH\n" : "") + (shadowed ? "#define SHADOWED\n" : "");
        Shader = Raylib.LoadShaderFromMemory(defines + (water ? WaterVertex : Vertex), defines + Fragment);
        WaveKx = Raylib.GetShaderLocation(Shader, "waveKx");
        WaveKz = Raylib.GetShaderLocation(Shader, "waveKz");
        WaveOmega = Raylib.GetShaderLocation(Shader, "waveOmega");
        WaveWeight = Raylib.GetShaderLocation(Shader, "waveWeight");
        WaveAmplitude = Raylib.GetShaderLocation(Shader, "waveAmplitude");
        WaveWhitecaps = Raylib.GetShaderLocation(Shader, "waveWhitecaps");
        WaveTime = Raylib.GetShaderLocation(Shader, "waveTime");
        WaterBase = Raylib.GetShaderLocation(Shader, "waterBase");
        WaterTrough = Raylib.GetShaderLocation(Shader, "waterTrough");
        WaterCrest = Raylib.GetShaderLocation(Shader, "waterCrest");
        WaterFoam = Raylib.GetShaderLocation(Shader, "waterFoam");
        LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        TexScale = Raylib.GetShaderLocation(Shader, "texScale");
        LightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        ShadowMapSampler = Raylib.GetShaderLocation(Shader, "shadowMap");
        ShadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
    }

    /// <summary>Where a build sits in a table of every build but the water's.</summary>
    public static int Index(Surface kind, bool smooth, bool shadowed) => ((int)kind * 2 + (smooth ? 1 : 0)) * 2 + (shadowed ? 1 : 0);

    public const int Builds = 12;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
