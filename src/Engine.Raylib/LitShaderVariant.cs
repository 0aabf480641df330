using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>One compiled variant of <see cref="LitShader"/> with its uniform locations; per-draw values are sent only when they change.</summary>
internal sealed class LitShaderVariant : IDisposable
{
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

    private LitShaderVariant(Shader shader)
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

    /// <summary><paramref name="source"/> with <paramref name="defines"/> right after its version line.</summary>
    public static string WithDefines(string source, string defines)
    {
        int eol = source.IndexOf('\n', StringComparison.Ordinal);
        return eol < 0 ? defines + source : source[..(eol + 1)] + defines + source[(eol + 1)..];
    }

    /// <summary>The location raylib's instanced draw sends each copy's model matrix to.</summary>
    private const int InstanceTransformLocation = (int)ShaderLocationIndex.MatrixModel;

    /// <summary>
    /// Compiles the pair with <paramref name="defines"/> put right after the fragment source's version
    /// line; an <paramref name="instanced"/> variant takes its model matrices from the instance attribute.
    /// </summary>
    public static unsafe LitShaderVariant? TryLoad(string vertexSource, string fragmentSource, string defines, bool instanced = false)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, WithDefines(fragmentSource, defines));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        if (instanced)
        {
            int loc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            if (loc < 0)
            {
                Raylib.UnloadShader(shader);
                return null;
            }

            shader.Locs[InstanceTransformLocation] = loc;
        }

        return new LitShaderVariant(shader);
    }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-draw switches, sent only when they change (a variant without the dissolve has no such uniform).</summary>
    public void SetSurface(bool unlit, float dissolve)
    {
        float u = unlit ? 1f : 0f;
        if (u != lastUnlit)
        {
            lastUnlit = u;
            Raylib.SetShaderValue(Shader, unlitLoc, u, ShaderUniformDataType.Float);
        }

        if (dissolveLoc >= 0 && dissolve != lastDissolve)
        {
            lastDissolve = dissolve;
            Raylib.SetShaderValue(Shader, dissolveLoc, dissolve, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The material's surface pattern and its scroll, sent only when they change.</summary>
    public void SetPattern(Rendering.MaterialPattern kind, float scale, float strength, Vector2 offset)
    {
        if (patternLoc < 0)
        {
            return;
        }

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
