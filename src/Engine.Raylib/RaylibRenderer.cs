using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the loaded scene into the window every frame: the 3D view from the camera on the object
/// tagged "MainCamera" (sky colour when there is none) with its meshes, ground warnings, sprites
/// and particles, then the UI canvases. Also writes screenshots.
/// </summary>
public sealed partial class RaylibRenderer : EngineSystem, IScreenCapture, IMeshPreloader, IDisposable
{
    /// <summary>Cleared to when the scene has no main camera.</summary>
    public static readonly Rendering.Color Sky = new(0.45f, 0.68f, 0.92f);

    /// <summary>The most draw calls a frame should need (a design budget for software GL at 60 FPS).</summary>
    public const int DrawCallBudget = 150;

    private readonly RaylibWindow window;
    private readonly GpuMeshCache meshes;
    private readonly LitShader shader;
    private readonly ScenePass scenePass;
    private readonly FontAtlas font;
    private readonly UiPass uiPass;
    private string? capturePath;
    private bool captureReplaces;
    private int pacedFps = -1;
    private bool disposed;
    private bool budgetWarned;

    /// <summary>Meshes uploaded so far (the window host counts a frame that uploads as an event frame).</summary>
    public long MeshUploads => meshes.Uploads;

    /// <summary>Time per frame for uploading meshes ahead of their first draw.</summary>
    private static readonly long UploadBudgetTicks = Stopwatch.Frequency / 1000;

    private Scene? prefetchedScene;

    private RaylibRenderer(RaylibWindow window, EngineLog log, LitShader shader, GlyphSet glyphs)
    {
        this.window = window;
        this.shader = shader;
        Log = log;
        meshes = new GpuMeshCache(log);
        scenePass = new ScenePass(meshes, shader);
        font = new FontAtlas(log, glyphs, window.Options.FontPaths, window.Options.MoreFontFaces, window.Options.CacheFolder);
        uiPass = new UiPass(font);
    }

    private EngineLog Log { get; }

    /// <summary>Creates the renderer for an open window; null with <paramref name="error"/> when the GPU side cannot start.</summary>
    public static RaylibRenderer? TryCreate(RaylibWindow window, EngineLog log, IEnumerable<string>? glyphTexts, out string? error)
    {
        var glyphs = new GlyphSet();
        if (glyphTexts != null)
        {
            glyphs.AddRange(glyphTexts);
        }

        return TryCreate(window, log, glyphs, out error);
    }

    /// <summary>Creates the renderer for an open window with the atlas's characters given; null with <paramref name="error"/> when the GPU side cannot start.</summary>
    public static RaylibRenderer? TryCreate(RaylibWindow window, EngineLog log, GlyphSet glyphs, out string? error)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (!window.IsOpen)
        {
            error = "The window is closed.";
            return null;
        }

        var shader = LitShader.TryLoad(out error);
        if (shader == null)
        {
            return null;
        }

        return new RaylibRenderer(window, log, shader, glyphs);
    }

    /// <summary>Draw calls of the last frame: mesh draws, effect batches and UI batches.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The most draw calls any frame has needed so far.</summary>
    public int PeakDrawCalls { get; private set; }

    public int MeshDraws => scenePass.MeshDraws;

    /// <summary>Draw calls the meshes took in the last frame (copies drawn together count once).</summary>
    public int MeshDrawCalls => scenePass.MeshDrawCalls;

    /// <summary>The last frame's draw counts, as a plain raylib loop would draw them.</summary>
    public DrawListCounts LastDrawList { get; private set; }

    public int CulledMeshes => scenePass.Culled;

    public int Triangles => scenePass.Triangles;

    /// <summary>Draw calls the warnings, sprites and particles took in the last frame (one per blend mode in use).</summary>
    public int EffectDrawCalls => scenePass.Effects.DrawCalls;

    public int Decals => scenePass.Effects.Decals;

    public int Sprites => scenePass.Effects.Sprites;

    public int Particles => scenePass.Effects.Particles;

    /// <summary>Managed bytes the last frame's drawing allocated (none once the caches are warm).</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>Stopwatch ticks spent building the last frame (before presenting it).</summary>
    public long DrawTicks { get; private set; }

    /// <summary>Stopwatch ticks spent presenting the last frame (buffer swap, event poll and the frame-rate wait).</summary>
    public long PresentTicks { get; private set; }

    /// <summary>When true the frame rate is not held to the clock's target (to measure the raw frame cost).</summary>
    public bool Unpaced { get; set; }

    /// <summary>Path of the font in use; null when the built-in fallback font is drawn.</summary>
    public string? FontPath => font.Path;

    public int GlyphCount => font.Glyphs.Count;

    /// <summary>The file drawn for each label face (0 is the UI font); null for a face drawn with face 0's file.</summary>
    public IReadOnlyList<string?> FacePaths => font.FacePaths;

    /// <summary>Queues <paramref name="mesh"/> for upload ahead of its first draw (about a millisecond of uploads a frame).</summary>
    public void Preload(Rendering.Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!disposed && window.IsOpen)
        {
            meshes.Prefetch(mesh);
        }
    }

    /// <summary>Adds the characters of the game's label texts to the font atlas (rebuilt before the next frame if any are new).</summary>
    public void RegisterGlyphs(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (font.Glyphs.AddRange(texts) > 0)
        {
            font.RequestReload();
        }
    }

    /// <summary>Writes the next drawn frame as PNG into a new file at <paramref name="path"/> (never over a file or through a link).</summary>
    public bool Capture(string path) => Ask(path, replace: false);

    /// <summary>
    /// Draws the current state once more without stepping the game and writes it to <paramref name="path"/>,
    /// the file named on the command line: it is replaced whole (a link there is replaced, not written through).
    /// </summary>
    public bool CaptureNow(string path)
    {
        if (!Ask(path, replace: true))
        {
            return false;
        }

        DrawFrame();
        return capturePath == null;
    }

    private bool Ask(string path, bool replace)
    {
        if (disposed || !window.IsOpen || string.IsNullOrWhiteSpace(path))
        {
            return false;
        }

        capturePath = path;
        captureReplaces = replace;
        return true;
    }

    public override void Render()
    {
        if (!Suspended)
        {
            DrawFrame();
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        // Meshes built for the old scene would pile up across loads; the kept ones (made once for scene
        // after scene) stay uploaded.
        meshes.ClearSceneMeshes();
        scenePass.Clear();
        uiPass.Clear();
        budgetWarned = false;
    }

    private void DrawFrame()
    {
        if (disposed || !window.IsOpen)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        int fps = Unpaced ? 0 : Loop?.Clock.TargetFrameRate ?? 60;
        if (fps != pacedFps)
        {
            pacedFps = fps;
            Raylib.SetTargetFPS(fps > 0 ? fps : 0);
        }

        font.ApplyPendingReload();
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        var scene = Loop != null && Loop.HasScene ? Loop.Scene : null;
        var camera = scene != null ? FindCamera(scene) : null;
        Raylib.ClearBackground(ToRl(camera?.Background ?? Sky));
        int calls = 0;
        if (scene != null)
        {
            if (camera != null)
            {
                scenePass.Draw(scene, camera, screen);
                calls += scenePass.MeshDrawCalls + scenePass.Effects.DrawCalls;
            }

            uiPass.Draw(scene, screen);

            // A scene's meshes, shown or not (pools, hidden panels), go up over its first frames, a little
            // each frame, not each in the frame it first shows.
            if (!ReferenceEquals(scene, prefetchedScene))
            {
                prefetchedScene = scene;
                scenePass.PrefetchAll(scene);
            }

            meshes.UploadWaiting(UploadBudgetTicks);
            calls += uiPass.DrawCalls;
        }

        DrawCalls = calls;
        LastDrawList = new DrawListCounts
        {
            Meshes = camera != null ? scenePass.MeshDraws : 0,
            Triangles = camera != null ? scenePass.Triangles : 0,
            UiTriangles = uiPass.ShapeTriangles,
            Images = uiPass.Images,
            Rects = uiPass.Rects,
            UiArea = uiPass.ImageArea,
            Texts = uiPass.Texts,
            Glyphs = uiPass.GlyphQuads,
            GlyphArea = uiPass.GlyphArea,
        };
        PeakDrawCalls = Math.Max(PeakDrawCalls, calls);
        if (calls > DrawCallBudget && !budgetWarned)
        {
            budgetWarned = true;
            Log.Write($"Render: {calls} draw calls in one frame ({scenePass.MeshDraws} meshes), over the budget of {DrawCallBudget}; merge meshes that move together.");
        }
        DrawBanner(screen);
        Rlgl.DrawRenderBatchActive();
        if (capturePath != null)
        {
            WriteScreenshot(capturePath);
            capturePath = null;
        }

        long drawn = Stopwatch.GetTimestamp();
        DrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Raylib.EndDrawing();
        DrawTicks = drawn - start;
        PresentTicks = Stopwatch.GetTimestamp() - drawn;
    }

    private unsafe void WriteScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        byte[] png;
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (data == null || size <= 0)
            {
                Log.Write($"Screenshot not written: {path} (the frame could not be encoded)");
                return;
            }

            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // The file is the game's own: created here (exclusively, never through a link), or for the
        // command line's file replaced whole by a rename.
        string? error;
        bool ok = captureReplaces ? DataFiles.TryWriteAtomic(path, png, out error) : DataFiles.TryCreateNew(path, png, out error);
        Log.Write(ok ? $"Screenshot written: {path}" : $"Screenshot not written: {error}");
    }

    private static Rendering.Camera? FindCamera(Scene scene)
    {
        var obj = scene.FindWithTag("MainCamera");
        var cam = obj?.GetComponent<Rendering.Camera>() ?? obj?.GetComponentInChildren<Rendering.Camera>(includeInactive: false);
        return cam != null && cam.IsActiveAndEnabled ? cam : null;
    }

    private static Raylib_cs.Color ToRl(Rendering.Color c) =>
        new(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), (byte)255);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (window.IsOpen)
        {
            meshes.Dispose();
            scenePass.Dispose();
            uiPass.Dispose();
            font.Dispose();
            shader.Dispose();
        }
    }
}
