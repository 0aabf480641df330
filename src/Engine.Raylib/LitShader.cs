using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The mesh shader: vertex colour × material colour, one directional light plus ambient, distance
/// fog towards the background, an unlit switch, a noise dissolve with a glowing edge, and a surface
/// pattern (stripes, noise, checker) that a texture offset scrolls. It is compiled in three
/// variants (plain; with the pattern; with the pattern and the dissolve) so that a mesh pays only
/// for what its material uses: most meshes take the plain one, which lights and fogs each vertex
/// (the same light on flat faces, and on the low-poly smooth ones to the eye) and leaves each pixel
/// a multiply and two mixes.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The plain variant's vertex shader (also built instanced): light and fog worked out per vertex.</summary>
    public const string PlainVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragColor = vertexColor;
            fragLight = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            fragFog = clamp((length(viewPos - world.xyz) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }
        """;

    /// <summary>The plain variant's fragment shader: the vertex light and fog applied to the surface colour.</summary>
    public const string PlainFragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 rgb = mix(base.rgb * fragLight, base.rgb, unlit);
            finalColor = vec4(mix(rgb, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// The vertex shader for many copies of one mesh in one draw: each copy's model matrix comes as a
    /// per-instance attribute, and the model-view-projection uniform holds the view and projection only.
    /// </summary>
    public const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // Local positions arrive mirrored in z (see AxisConversion); the pattern flips it back so that
    // an offset moves it along the mesh's own +Z on flat ground.
    public const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float dissolve;
        uniform vec4 pattern;
        uniform vec2 patternOffset;
        out vec4 finalColor;

        float hash3(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }

        float noise3(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = mix(hash3(i), hash3(i + vec3(1, 0, 0)), f.x);
            float b = mix(hash3(i + vec3(0, 1, 0)), hash3(i + vec3(1, 1, 0)), f.x);
            float c = mix(hash3(i + vec3(0, 0, 1)), hash3(i + vec3(1, 0, 1)), f.x);
            float d = mix(hash3(i + vec3(0, 1, 1)), hash3(i + vec3(1, 1, 1)), f.x);
            return mix(mix(a, b, f.y), mix(c, d, f.y), f.z);
        }

        float noise2(vec2 p) { return noise3(vec3(p, 0.5)); }

        void main()
        {
            float edge = 0.0;
        #ifdef DISSOLVE
            if (dissolve > 0.0)
            {
                // Blotches that stick to the mesh; the last 1.5 % of the range is never reached, so 1 hides everything.
                float n = noise3(fragLocal * 1.6) * 0.62 + noise3(fragLocal * 4.7 + 11.3) * 0.38;
                n = 0.005 + 0.98 * clamp((n - 0.2) / 0.6, 0.0, 1.0);
                if (n < dissolve) discard;
                edge = 1.0 - smoothstep(dissolve, dissolve + 0.06, n);
            }
        #endif
            vec4 base = fragColor * colDiffuse;
        #ifdef PATTERN
            if (pattern.x > 0.5)
            {
                vec3 an = abs(fragLocalNormal);
                vec2 uv = (an.y >= an.x && an.y >= an.z) ? vec2(fragLocal.x, -fragLocal.z)
                    : (an.x >= an.z ? vec2(-fragLocal.z, fragLocal.y) : fragLocal.xy);
                uv = uv / max(pattern.y, 0.0001) + patternOffset;
                float v;
                if (pattern.x < 1.5) v = 0.5 + 0.5 * sin(uv.y * 6.2831853);
                else if (pattern.x < 2.5) v = noise2(uv * 3.0) * 0.65 + noise2(uv * 7.0 + 3.1) * 0.35;
                else v = mod(floor(uv.x) + floor(uv.y), 2.0);
                base.rgb *= 1.0 - pattern.z * v;
            }
        #endif
            vec3 n = normalize(fragNormal);
            // A dissolving mesh is drawn from both sides: its inside shows, darker, through the holes.
            float inside = gl_FrontFacing ? 1.0 : 0.45;
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) * inside;
            vec3 rgb = mix(lit, base.rgb, unlit);
            rgb = mix(rgb, vec3(1.0, 0.72, 0.3), edge);
            float fog = clamp((length(viewPos - fragWorld) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private readonly LitShaderVariant plain;
    private readonly LitShaderVariant patterned;
    private readonly LitShaderVariant dissolving;
    private readonly LitShaderVariant? plainInstanced;
    private readonly LitShaderVariant? patternedInstanced;

    private LitShader(LitShaderVariant plain, LitShaderVariant patterned, LitShaderVariant dissolving, LitShaderVariant? plainInstanced, LitShaderVariant? patternedInstanced)
    {
        this.plain = plain;
        this.patterned = patterned;
        this.dissolving = dissolving;
        this.plainInstanced = plainInstanced;
        this.patternedInstanced = patternedInstanced;
    }

    /// <summary>True when the instanced variants compiled (without them every copy is drawn on its own).</summary>
    public bool CanInstance => plainInstanced != null && patternedInstanced != null;

    /// <summary>The plain variant (the one that draws most meshes).</summary>
    public Shader Shader => plain.Shader;

    /// <summary>Compiles the variants; null (with <paramref name="error"/>) when the driver refuses one.</summary>
    public static LitShader? TryLoad(out string? error)
    {
        var plain = LitShaderVariant.TryLoad(PlainVertexSource, PlainFragmentSource, "");
        var patterned = LitShaderVariant.TryLoad(VertexSource, FragmentSource, "#define PATTERN\n");
        var dissolving = LitShaderVariant.TryLoad(VertexSource, FragmentSource, "#define PATTERN\n#define DISSOLVE\n");
        if (plain == null || patterned == null || dissolving == null)
        {
            plain?.Dispose();
            patterned?.Dispose();
            dissolving?.Dispose();
            error = "the lighting shader did not compile";
            return null;
        }

        var plainInstanced = LitShaderVariant.TryLoad(LitShaderVariant.WithDefines(PlainVertexSource, "#define INSTANCED\n"), PlainFragmentSource, "", instanced: true);
        var patternedInstanced = LitShaderVariant.TryLoad(InstancedVertexSource, FragmentSource, "#define PATTERN\n", instanced: true);
        if (plainInstanced == null || patternedInstanced == null)
        {
            plainInstanced?.Dispose();
            patternedInstanced?.Dispose();
            plainInstanced = patternedInstanced = null;
        }

        error = null;
        return new LitShader(plain, patterned, dissolving, plainInstanced, patternedInstanced);
    }

    /// <summary>The instanced variant for a material with (or without) a surface pattern; null when there is none.</summary>
    public LitShaderVariant? SelectInstanced(bool pattern) => pattern ? patternedInstanced : plainInstanced;

    /// <summary>The variant for a material with (or without) a surface pattern and a dissolve under way.</summary>
    public LitShaderVariant Select(bool pattern, bool dissolve) => dissolve ? dissolving : pattern ? patterned : plain;

    /// <summary>Values that hold for the whole frame, given to every variant; vectors are in the mirrored (right-handed) space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        plain.SetFrame(lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        patterned.SetFrame(lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        dissolving.SetFrame(lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        plainInstanced?.SetFrame(lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        patternedInstanced?.SetFrame(lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
    }

    public void Dispose()
    {
        plain.Dispose();
        patterned.Dispose();
        dissolving.Dispose();
        plainInstanced?.Dispose();
        patternedInstanced?.Dispose();
    }
}
