using Raylib_cs;

namespace Wrekko.Desktop.Rendering;

/// <summary>
/// The world's shader: a directional light plus ambient, linear fog, and faceted (per-triangle) normals for
/// the low-poly look on primitives, smooth normals on made meshes. Textures are mapped in world space on the face's dominant axis, so a stretched box keeps
/// square checks. It comes in four builds, with and without the texture and the sun's shadow map, so a plain
/// surface or a tier without the map pays nothing for them (a branch on a uniform is not skipped everywhere).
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
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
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
        uniform sampler2D shadowMap;
        uniform int smoothShade;
        out vec4 finalColor;

        #ifdef SHADOWED
        // share of the sun blocked here: four taps of the depth map, faded out towards the map's edge
        float sunBlocked(vec3 n)
        {
            vec4 lp = lightVP * vec4(fragPos + n * 0.04, 1.0);
            vec3 pc = lp.xyz / lp.w * 0.5 + 0.5;
            if (pc.x <= 0.0 || pc.x >= 1.0 || pc.y <= 0.0 || pc.y >= 1.0 || pc.z >= 1.0) return 0.0;
            float bias = 0.0015;
            float t = 1.0 / 1024.0;
            float s = 0.0;
            s += pc.z - bias > texture(shadowMap, pc.xy + vec2(-t, -t)).r ? 1.0 : 0.0;
            s += pc.z - bias > texture(shadowMap, pc.xy + vec2( t, -t)).r ? 1.0 : 0.0;
            s += pc.z - bias > texture(shadowMap, pc.xy + vec2(-t,  t)).r ? 1.0 : 0.0;
            s += pc.z - bias > texture(shadowMap, pc.xy + vec2( t,  t)).r ? 1.0 : 0.0;
            vec2 e = min(pc.xy, 1.0 - pc.xy);
            return s * 0.25 * clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
        }
        #endif

        void main()
        {
            // primitives show their facets (the face normal, always towards the viewer); made meshes are smooth
            vec3 n = smoothShade == 1 ? normalize(fragNormal) : normalize(cross(dFdx(fragPos), dFdy(fragPos)));
            #ifdef TEXTURED
            vec4 tex;
            if (texScale < 0.0)
            {
                // a texture drawn for the object (a crate's face) follows the mesh's own coordinates
                tex = texture(texture0, fragTexCoord);
            }
            else
            {
                // blend three planar projections so faces between axes do not flicker between mappings
                vec3 w = pow(abs(n), vec3(4.0));
                w /= (w.x + w.y + w.z);
                tex = texture(texture0, fragPos.zy * texScale) * w.x
                    + texture(texture0, fragPos.xz * texScale) * w.y
                    + texture(texture0, fragPos.xy * texScale) * w.z;
            }
            #else
            vec4 tex = vec4(1.0);
            #endif
            float diffuse = max(dot(n, -lightDir), 0.0);
            #ifdef SHADOWED
            // faces turned from the sun have nothing to shade: the map is read only where it can matter
            if (diffuse > 0.0) diffuse *= 1.0 - 0.8 * sunBlocked(n);
            #endif
            // a little light from above on every face keeps shadowed sides readable
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambient * (0.75 + 0.35 * sky) + lightColor * diffuse;
            vec4 base = colDiffuse * fragColor * tex;
            vec3 c = base.rgb * light;
            float d = length(fragPos - viewPos);
            float f = fogParams.z > 0.5 ? clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(c, fogColor, f), base.a);
        }
        """;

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
    public int SmoothShade { get; }
    public bool Textured { get; }
    public bool Shadowed { get; }

    public WorldShader(bool textured, bool shadowed)
    {
        Textured = textured;
        Shadowed = shadowed;
        string defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (shadowed ? "#define SHADOWED\n" : "");
        Shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        TexScale = Raylib.GetShaderLocation(Shader, "texScale");
        LightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        ShadowMapSampler = Raylib.GetShaderLocation(Shader, "shadowMap");
        SmoothShade = Raylib.GetShaderLocation(Shader, "smoothShade");
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
