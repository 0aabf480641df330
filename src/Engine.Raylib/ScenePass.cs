using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the scene's mesh renderers through the main camera: opaque ones first (a dissolving mesh
/// counts as opaque: its dissolved parts are cut out), then the ground warnings, then see-through
/// meshes back to front with depth writes off, then sprites and particles (<see cref="EffectsPass"/>).
/// Objects whose bounds lie outside the view are skipped. Opaque copies of one mesh with one
/// material (the drops on the ground, say) are drawn together in one instanced draw.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    // Sized for a busy fight up front so that a frame with more on screen than before allocates nothing.
    private readonly List<MeshRenderer> renderers = new(1024);
    private readonly List<TransparentDraw> transparent = new(512);
    private readonly GpuMeshCache meshes;
    private readonly LitShader shader;
    private readonly EffectsPass effects = new();
    private Raylib_cs.Material material;

    /// <summary>Queues the meshes of every renderer in <paramref name="scene"/>, shown or not (pooled hazards, hidden panels), for upload over the coming frames.</summary>
    public void PrefetchAll(Scene scene)
    {
        renderers.Clear();
        scene.FindComponents(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh is { } mesh)
            {
                meshes.Prefetch(mesh);
            }
        }

        renderers.Clear();
    }

    public ScenePass(GpuMeshCache meshes, LitShader shader)
    {
        this.meshes = meshes;
        this.shader = shader;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;

        effects.Load();
    }

    /// <summary>Warnings, sprites and particles of the last frame.</summary>
    public EffectsPass Effects => effects;

    /// <summary>Meshes drawn in the last frame (each instanced copy counts).</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Draw calls the meshes took in the last frame (an instanced group is one).</summary>
    public int MeshDrawCalls { get; private set; }

    public int Culled { get; private set; }

    public int Triangles { get; private set; }

    public void Draw(Scene scene, Rendering.Camera camera, Vector2 screen)
    {
        MeshDraws = 0;
        MeshDrawCalls = 0;
        Culled = 0;
        Triangles = 0;

        var camTransform = camera.Transform;
        var camPos = camTransform.Position;
        var camRot = camTransform.Rotation;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        float near = camera.NearClip > 0 ? camera.NearClip : 0.01f;
        float far = camera.FarClip > near ? camera.FarClip : near + 1000f;
        float fov = camera.FieldOfView is > 1f and < 179f ? camera.FieldOfView : 60f;
        var view = AxisConversion.ViewFromCamera(camPos, camRot);
        var projection = AxisConversion.Perspective(fov, aspect, near, far);
        var frustum = new Frustum(fov, aspect, near, far);

        // The same steps as BeginMode3D, with our own matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        SetLighting(scene, camera, camPos, far);

        renderers.Clear();
        transparent.Clear();
        scene.FindComponents(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.IsActiveAndEnabled || mesh.TriangleCount == 0)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            if (!InView(mesh, world, view, frustum, out float depth))
            {
                // Out of view for now: uploaded over the coming frames, not in the frame it comes into view.
                meshes.Prefetch(mesh);
                Culled++;
                continue;
            }

            var mat = r.Material ?? DefaultMaterial;
            if (mat.Color.A <= 0.001f)
            {
                continue;
            }

            if (mat.Color.A < 0.999f)
            {
                transparent.Add(new TransparentDraw(r, world, depth));
                continue;
            }

            Queue(mesh, mat, world);
        }

        DrawQueued();

        // Warnings lie on the ground: drawn before see-through meshes, which show them beneath.
        effects.DrawGround(scene);

        if (transparent.Count > 0)
        {
            SortFarthestFirst(transparent);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var t = transparent[i];
                DrawOne(t.Renderer.Mesh!, t.Renderer.Material ?? DefaultMaterial, t.World);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        renderers.Clear();
        transparent.Clear();
        effects.DrawAbove(camRot);
        Raylib.EndMode3D();
    }

    private static readonly Rendering.Material DefaultMaterial = new();

    // This frame's opaque draws, chained by mesh and material: plain structs in lists and a
    // dictionary that keep their capacity, so grouping allocates nothing once warm.
    private readonly List<PendingDraw> pending = new(1024);
    private readonly Dictionary<InstanceKey, (int Head, int Tail, int Count)> chains = new(1024);
    private readonly List<InstanceKey> chainOrder = new(1024);
    private Matrix4x4[] models = new Matrix4x4[256];

    /// <summary>Lets go of the meshes and materials of a scene that is going.</summary>
    public void Clear()
    {
        pending.Clear();
        chains.Clear();
        chainOrder.Clear();
    }

    /// <summary>An opaque draw, held back to be drawn with the other copies of its mesh and material.</summary>
    private void Queue(Rendering.Mesh mesh, Rendering.Material mat, Matrix4x4 world)
    {
        if (!shader.CanInstance || mat.GetFloat("_DissolveValue") > 0)
        {
            DrawOne(mesh, mat, world);
            return;
        }

        var key = new InstanceKey(mesh, mat);
        int index = pending.Count;
        pending.Add(new PendingDraw(mesh, mat, world, -1));
        if (chains.TryGetValue(key, out var chain))
        {
            var tail = pending[chain.Tail];
            pending[chain.Tail] = tail with { Next = index };
            chains[key] = (chain.Head, index, chain.Count + 1);
        }
        else
        {
            chains.Add(key, (index, index, 1));
            chainOrder.Add(key);
        }
    }

    private void DrawQueued()
    {
        for (int i = 0; i < chainOrder.Count; i++)
        {
            var chain = chains[chainOrder[i]];
            var first = pending[chain.Head];
            var parts = meshes.Get(first.Mesh);
            if (chain.Count == 1 || parts.Length != 1)
            {
                for (int k = chain.Head; k >= 0; k = pending[k].Next)
                {
                    DrawOne(pending[k].Mesh, pending[k].Material, pending[k].World);
                }

                continue;
            }

            if (models.Length < chain.Count)
            {
                models = new Matrix4x4[Math.Max(chain.Count, models.Length * 2)];
            }

            int n = 0;
            for (int k = chain.Head; k >= 0; k = pending[k].Next)
            {
                models[n++] = AxisConversion.ToRaylibMatrix(pending[k].World);
            }

            DrawInstanced(parts[0], first.Material, n);
        }

        Clear();
    }

    private unsafe void DrawInstanced(Raylib_cs.Mesh part, Rendering.Material mat, int count)
    {
        var c = mat.Color;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(
            ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));
        var variant = shader.SelectInstanced(mat.Pattern != MaterialPattern.None)!;
        material.Shader = variant.Shader;
        variant.SetSurface(mat.Unlit, 0f);
        variant.SetPattern(mat.Pattern, mat.PatternScale, mat.PatternStrength, mat.TextureOffset);
        Raylib.DrawMeshInstanced(part, material, models, count);
        MeshDraws += count;
        MeshDrawCalls++;
        Triangles += part.TriangleCount * count;
    }

    private readonly record struct InstanceKey(Rendering.Mesh Mesh, Rendering.Material Material);

    private unsafe void DrawOne(Rendering.Mesh mesh, Rendering.Material mat, Matrix4x4 world)
    {
        var parts = meshes.Get(mesh);
        var c = mat.Color;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(
            ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));
        float dissolve = MathUtil.Clamp01(mat.GetFloat("_DissolveValue"));
        var variant = shader.Select(mat.Pattern != MaterialPattern.None, dissolve > 0);
        material.Shader = variant.Shader;
        variant.SetSurface(mat.Unlit, dissolve);
        variant.SetPattern(mat.Pattern, mat.PatternScale, mat.PatternStrength, mat.TextureOffset);
        var model = AxisConversion.ToRaylibMatrix(world);
        if (dissolve > 0)
        {
            // Through the holes of a dissolving mesh its inside shows.
            Rlgl.DisableBackfaceCulling();
        }

        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], material, model);
            MeshDraws++;
            MeshDrawCalls++;
            Triangles += parts[i].TriangleCount;
        }

        if (dissolve > 0)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void SetLighting(Scene scene, Rendering.Camera camera, Vector3 camPos, float far)
    {
        var light = scene.FindComponent<DirectionalLight>();
        Vector3 dir = DefaultLightDirection;
        Vector3 color = new(0.85f);
        Vector3 ambient = new(0.4f);
        if (light != null && light.IsActiveAndEnabled)
        {
            dir = MathUtil.NormalizedOrZero(light.Transform.Forward);
            if (dir == Vector3.Zero)
            {
                dir = DefaultLightDirection;
            }

            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }

        var bg = camera.Background;
        shader.SetFrame(
            AxisConversion.ToRightHanded(dir),
            color,
            ambient,
            AxisConversion.ToRightHanded(camPos),
            new Vector3(bg.R, bg.G, bg.B),
            new Vector2(far * 0.6f, far));
    }

    /// <summary>Bounding-sphere test against the view frustum; <paramref name="depth"/> is the distance along the view axis.</summary>
    private static bool InView(Rendering.Mesh mesh, Matrix4x4 world, Matrix4x4 view, Frustum f, out float depth)
    {
        var localCenter = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float localRadius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = localRadius * scale;
        var center = Vector3.Transform(AxisConversion.ToRightHanded(Vector3.Transform(localCenter, world)), view);
        depth = -center.Z;
        return f.Contains(center.X, center.Y, depth, radius);
    }

    public void Dispose()
    {
        // The default material's shader is ours and is unloaded with it; the material's maps are freed here.
        effects.Dispose();
        unsafe
        {
            Raylib.MemFree(material.Maps);
        }
    }

    private readonly record struct PendingDraw(Rendering.Mesh Mesh, Rendering.Material Material, Matrix4x4 World, int Next);

    private readonly record struct TransparentDraw(MeshRenderer Renderer, Matrix4x4 World, float Depth);

    /// <summary>Farthest first; an insertion sort, stable and free of the allocation a comparer-based sort makes.</summary>
    private static void SortFarthestFirst(List<TransparentDraw> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var t = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth < t.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = t;
        }
    }

    private readonly struct Frustum
    {
        private readonly float near;
        private readonly float far;
        private readonly float cosX, sinX, cosY, sinY;

        public Frustum(float fovY, float aspect, float near, float far)
        {
            this.near = near;
            this.far = far;
            float halfY = fovY * MathF.PI / 360f;
            float halfX = MathF.Atan(MathF.Tan(halfY) * aspect);
            cosX = MathF.Cos(halfX);
            sinX = MathF.Sin(halfX);
            cosY = MathF.Cos(halfY);
            sinY = MathF.Sin(halfY);
        }

        public bool Contains(float x, float y, float depth, float r)
        {
            if (depth + r < near || depth - r > far)
            {
                return false;
            }

            return MathF.Abs(x) * cosX - depth * sinX <= r && MathF.Abs(y) * cosY - depth * sinY <= r;
        }
    }
}
