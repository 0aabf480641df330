using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The one shader every mesh is drawn with: vertex colour × material colour, one directional light
/// plus ambient, distance fog towards the background, an unlit switch and a noise dissolve.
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
        out vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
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
        out vec4 finalColor;
        void main()
        {
            if (dissolve > 0.0)
            {
                float h = fract(sin(dot(floor(fragWorld * 6.0), vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                if (h < dissolve) discard;
            }
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            vec3 rgb = mix(lit, base.rgb, unlit);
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
    private float lastUnlit = -1;
    private float lastDissolve = -1;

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

    public void Dispose() => Raylib.UnloadShader(Shader);
}
