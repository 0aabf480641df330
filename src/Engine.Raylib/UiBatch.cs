using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The UI's triangles for one frame, gathered in plain arrays and sent to the GPU as one dynamic
/// mesh: one upload and one draw per texture run instead of a call per vertex.
/// </summary>
internal sealed class UiBatch : IDisposable
{
    /// <summary>
    /// The default vertex colour times the texture, except that the outline's rim (texels of the
    /// outline colour) keeps its own colour: a texel's red channel tells how much of it is glyph
    /// (white) and how much rim, so one quad draws a yellow glyph in a dark rim.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 rimColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float glyph = clamp((t.r - rimColor.r) / max(1.0 - rimColor.r, 0.001), 0.0, 1.0);
            vec3 rgb = mix(rimColor, fragColor.rgb * colDiffuse.rgb, glyph);
            finalColor = vec4(rgb, t.a * fragColor.a * colDiffuse.a);
        }
        """;

    private Shader shader;
    private bool ownShader;
    private float[] positions = new float[3 * 4096];
    private float[] texCoords = new float[2 * 4096];
    private byte[] colors = new byte[4 * 4096];
    private Mesh mesh;
    private int meshCapacity;
    private Material material;
    private bool materialLoaded;
    private uint texture;
    private Texture2D currentTexture;
    private int count;

    /// <summary>Draw calls sent since the last <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    public int Vertices => count;

    public void ResetCounters() => DrawCalls = 0;

    /// <summary>Starts a run on <paramref name="tex"/>; what was gathered on another texture is drawn first.</summary>
    public void Use(Texture2D tex)
    {
        if (tex.Id != texture && count > 0)
        {
            Flush();
        }

        texture = tex.Id;
        currentTexture = tex;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uv, RlColor color)
    {
        Reserve(3);
        Put(a, uv, color);
        Put(b, uv, color);
        Put(c, uv, color);
    }

    /// <summary>A textured rectangle: <paramref name="dst"/> on screen showing <paramref name="uv0"/>..<paramref name="uv1"/> of the texture.</summary>
    public void Quad(float x, float y, float w, float h, Vector2 uv0, Vector2 uv1, RlColor color)
    {
        Reserve(6);
        var tl = new Vector2(x, y);
        var tr = new Vector2(x + w, y);
        var br = new Vector2(x + w, y + h);
        var bl = new Vector2(x, y + h);
        Put(tl, uv0, color);
        Put(bl, new Vector2(uv0.X, uv1.Y), color);
        Put(br, uv1, color);
        Put(tl, uv0, color);
        Put(br, uv1, color);
        Put(tr, new Vector2(uv1.X, uv0.Y), color);
    }

    /// <summary>Draws what was gathered (in the 2D screen view) and starts empty.</summary>
    public unsafe void Flush()
    {
        if (count == 0)
        {
            return;
        }

        if (!materialLoaded)
        {
            material = Raylib.LoadMaterialDefault();
            materialLoaded = true;
            shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
            {
                // Without it the rim takes the label's tint; with it the rim keeps its colour.
                ownShader = true;
                var rim = FontAtlas.OutlineColor;
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "rimColor"), new Vector3(rim.R / 255f, rim.G / 255f, rim.B / 255f), ShaderUniformDataType.Vec3);
                material.Shader = shader;
            }
        }

        EnsureMesh(count);
        fixed (float* p = positions)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, p, count * 3 * sizeof(float), 0);
        }

        fixed (float* t = texCoords)
        {
            Raylib.UpdateMeshBuffer(mesh, 1, t, count * 2 * sizeof(float), 0);
        }

        fixed (byte* c = colors)
        {
            Raylib.UpdateMeshBuffer(mesh, 3, c, count * 4, 0);
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Texture = currentTexture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        var drawn = mesh;
        drawn.VertexCount = count;
        drawn.TriangleCount = count / 3;
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        DrawCalls++;
        count = 0;
    }

    private void Reserve(int vertices)
    {
        int need = count + vertices;
        if (need * 3 <= positions.Length)
        {
            return;
        }

        int n = Math.Max(need, positions.Length / 3 * 2);
        Array.Resize(ref positions, n * 3);
        Array.Resize(ref texCoords, n * 2);
        Array.Resize(ref colors, n * 4);
    }

    private void Put(Vector2 p, Vector2 uv, RlColor c)
    {
        int i = count++;
        positions[i * 3] = p.X;
        positions[i * 3 + 1] = p.Y;
        positions[i * 3 + 2] = 0f;
        texCoords[i * 2] = uv.X;
        texCoords[i * 2 + 1] = uv.Y;
        colors[i * 4] = c.R;
        colors[i * 4 + 1] = c.G;
        colors[i * 4 + 2] = c.B;
        colors[i * 4 + 3] = c.A;
    }

    /// <summary>The GPU mesh, grown (rarely) to hold <paramref name="vertices"/>.</summary>
    private void EnsureMesh(int vertices)
    {
        if (meshCapacity >= vertices)
        {
            return;
        }

        if (meshCapacity > 0)
        {
            Raylib.UnloadMesh(mesh);
        }

        int capacity = Math.Max(4096, meshCapacity * 2);
        while (capacity < vertices)
        {
            capacity *= 2;
        }

        mesh = new Mesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        Raylib.UploadMesh(ref mesh, true);
        meshCapacity = capacity;
    }

    public unsafe void Dispose()
    {
        if (meshCapacity > 0)
        {
            Raylib.UnloadMesh(mesh);
            meshCapacity = 0;
        }

        if (materialLoaded)
        {
            // The texture is the font's; only the maps are ours.
            Raylib.MemFree(material.Maps);
            materialLoaded = false;
            if (ownShader)
            {
                Raylib.UnloadShader(shader);
                ownShader = false;
            }
        }
    }
}
