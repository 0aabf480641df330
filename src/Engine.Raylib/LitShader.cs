using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The one shader every mesh is drawn with: vertex colour × material colour, one directional light
/// plus ambient, distance fog towards the background, an unlit switch, a noise dissolve with a
/// glowing edge, and a surface pattern (stripes, noise, checker) that a texture offset scrolls.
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
            if (dissolve > 0.0)
            {
                // Blotches that stick to the mesh; the last 1.5 % of the range is never reached, so 1 hides everything.
                float n = noise3(fragLocal * 1.6) * 0.62 + noise3(fragLocal * 4.7 + 11.3) * 0.38;
                n = 0.005 + 0.98 * clamp((n - 0.2) / 0.6, 0.0, 1.0);
                if (n < dissolve) discard;
                edge = 1.0 - smoothstep(dissolve, dissolve + 0.06, n);
            }
            vec4 base = fragColor * colDiffuse;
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

    private readonly int lightDirLoc;
    private readonly int lightColorLoc;
    private readonly int ambientLoc;
    private readonly int viewPosLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int unlitLoc;
    private readonly int dissolveLoc;
    private readonly int patternLoc;
    private readonly int patternOffsetLoc;
    private float lastUnlit = -1;
    private float lastDissolve = -1;
    private Vector4 lastPattern = new(-1);
    private Vector2 lastPatternOffset = new(float.NaN);

    private LitShader(Shader shader)
    {
        Shader = shader;
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        dissolveLoc = Raylib.GetShaderLocation(shader, "dissolve");
        patternLoc = Raylib.GetShaderLocation(shader, "pattern");
        patternOffsetLoc = Raylib.GetShaderLocation(shader, "patternOffset");
    }

    public Shader Shader { get; }

    /// <summary>Compiles the pair; null (with <paramref name="error"/>) when the driver refuses it.</summary>
    public static LitShader? TryLoad(out string? error)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error = "the lighting shader did not compile";
            return null;
        }

        error = null;
        return new LitShader(shader);
    }

    /// <summary>Values that hold for the whole frame; vectors are in the mirrored (right-handed) space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-draw switches, sent only when they change.</summary>
    public void SetSurface(bool unlit, float dissolve)
    {
        float u = unlit ? 1f : 0f;
        if (u != lastUnlit)
        {
            lastUnlit = u;
            Raylib.SetShaderValue(Shader, unlitLoc, u, ShaderUniformDataType.Float);
        }

        if (dissolve != lastDissolve)
        {
            lastDissolve = dissolve;
            Raylib.SetShaderValue(Shader, dissolveLoc, dissolve, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The material's surface pattern and its scroll, sent only when they change.</summary>
    public void SetPattern(Rendering.MaterialPattern kind, float scale, float strength, Vector2 offset)
    {
        var p = kind == Rendering.MaterialPattern.None
            ? Vector4.Zero
            : new Vector4((float)kind, scale > 0 && float.IsFinite(scale) ? scale : 1f, Math.Clamp(float.IsFinite(strength) ? strength : 0f, 0f, 1f), 0f);
        if (p != lastPattern)
        {
            lastPattern = p;
            Raylib.SetShaderValue(Shader, patternLoc, p, ShaderUniformDataType.Vec4);
        }

        if (p.X > 0)
        {
            // Whole repeats change nothing; wrapping keeps the offset precise as it grows without bound.
            var o = new Vector2(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y));
            if (!float.IsFinite(o.X) || !float.IsFinite(o.Y))
            {
                o = Vector2.Zero;
            }

            if (o != lastPatternOffset)
            {
                lastPatternOffset = o;
                Raylib.SetShaderValue(Shader, patternOffsetLoc, o, ShaderUniformDataType.Vec2);
            }
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
