using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Runs the loop in a window with real frame times: opens the window, the renderer (added to the
/// loop as a system and registered as its <see cref="IScreenCapture"/>), the input and the sound
/// device; then steps until the window closes, the time limit passes or the game quits.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    private readonly FrameLoop loop;
    private bool disposed;

    private WindowHost(FrameLoop loop, RaylibWindow window, RaylibRenderer renderer, RaylibAudio audio)
    {
        this.loop = loop;
        Window = window;
        Renderer = renderer;
        Audio = audio;
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; } = new();

    public RaylibAudio Audio { get; }

    /// <summary>The measured frames' draw counts (after the warm-up), for the bench's comparison with plain raylib.</summary>
    public DrawListRecorder DrawList { get; } = new();

    /// <summary>
    /// Opens everything; null with a printable <paramref name="error"/> when there is no window.
    /// <paramref name="sceneBuilding"/> is the first scene being built on another thread meanwhile
    /// (start-up): the window, the renderer and its pictures are made without touching the loop,
    /// and the loop is joined only once that work is done (also when no window opens).
    /// </summary>
    public static WindowHost? TryCreate(FrameLoop loop, WindowOptions? options, out string? error, IEnumerable<string>? glyphTexts = null, Task? sceneBuilding = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        // The pictures and the cached font atlas are read, and raylib's functions bound, on the thread pool while the window opens.
        EffectAtlas.Prepare();
        var linking = NativeLinks.Prepare();
        var opening = options ?? new WindowOptions();
        var glyphsReady = Task.Run(() =>
        {
            var glyphs = new GlyphSet();
            if (glyphTexts != null)
            {
                glyphs.AddRange(glyphTexts);
            }

            FontAtlas.PrepareCache(opening.CacheFolder, opening.FontPaths, opening.MoreFontFaces, glyphs);
            return glyphs;
        });
        RaylibRenderer? renderer = null;
        Task<RaylibAudio>? audioOpening = null;
        var window = RaylibWindow.TryOpen(options, out error);
        var glyphSet = glyphsReady.GetAwaiter().GetResult();
        if (window != null)
        {
            // The sound device opens beside the renderer (after the window, whose opening sets the library's log level).
            audioOpening = Task.Run(() => RaylibAudio.Open(loop.Log));
            renderer = RaylibRenderer.TryCreate(window, loop.Log, glyphSet, out error);
        }

        // Whatever happened, the loop is the scene builder's until it is done (its faults surface here).
        try
        {
            sceneBuilding?.GetAwaiter().GetResult();
        }
        catch
        {
            audioOpening?.GetAwaiter().GetResult().Dispose();
            renderer?.Dispose();
            window?.Dispose();
            throw;
        }

        if (window == null)
        {
            return null;
        }

        var audio = audioOpening!.GetAwaiter().GetResult();
        if (renderer == null)
        {
            audio.Dispose();
            window.Dispose();
            return null;
        }

        // Nothing the frame calls binds on the game thread (done long before now, as a rule).
        linking.GetAwaiter().GetResult();
        loop.AddSystem(renderer);
        loop.SetService<IScreenCapture>(renderer);
        loop.SetService<IMeshPreloader>(renderer);
        return new WindowHost(loop, window, renderer, audio);
    }

    public FrameStats Run(HostOptions? options = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!loop.HasScene)
        {
            throw new InvalidOperationException("Load a scene before running the window host.");
        }

        options ??= new HostOptions();
        var stats = new FrameStatsRecorder(options.WarmupFrames, FrameStatsRecorder.MaxExactFrames);
        int target = loop.Clock.TargetFrameRate;
        float delta = target > 0 ? 1f / target : 1f / 60f;
        bool first = true;
        double? firstFrame = null;
        var events = default(FrameEvents);
        Renderer.Unpaced = !options.PaceFrames;
        var trace = options.Trace;
        trace?.Attach(loop);
        while (true)
        {
            if (Window.CloseRequested)
            {
                loop.Quit();
            }

            if (loop.QuitRequested || HeadlessHost.LimitReached(loop, options, stats.Frames))
            {
                break;
            }

            // raylib measures the previous frame, wait included; the first frame has none to measure.
            // Rounded to 0.1 ms: no one sees the difference, and a replay keeps it in a byte or two.
            float real = first ? delta : (float)(Math.Round(Raylib.GetFrameTime() * 10_000.0) / 10_000.0);
            first = false;
            // A frame's allocations are counted from its input on (the window's keys included).
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            Input.Sample(loop.Input);
            HandleWindowKeys();

            events.Begin(loop);
            long created = loop.ObjectsCreated, started = loop.ComponentsStarted;
            long uploads = Renderer.MeshUploads;
            long t0 = Stopwatch.GetTimestamp();
            loop.Step(real);
            long total = Stopwatch.GetTimestamp() - t0;
            firstFrame ??= LaunchClock.MillisecondsSinceLaunch();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            long rendering = Renderer.DrawTicks + Renderer.PresentTicks;
            // A frame that uploads meshes makes new GPU content, as one that creates objects does.
            bool eventFrame = events.Happened(loop) || Renderer.MeshUploads != uploads;
            stats.Add(Math.Max(0, total - rendering), Renderer.DrawTicks, total, bytes, eventFrame);
            trace?.Add(loop, total, Renderer.DrawTicks, Renderer.PresentTicks, bytes, Renderer.MeshUploads - uploads,
                loop.ObjectsCreated - created, loop.ComponentsStarted - started, LaunchClock.MillisecondsSinceLaunch() ?? 0);
            if (stats.Frames > options.WarmupFrames)
            {

                DrawList.Add(Renderer.LastDrawList, Renderer.DrawCalls);
            }
        }

        if (trace != null)
        {
            FrameTrace.Detach(loop);
        }

        if (!string.IsNullOrWhiteSpace(options.ScreenshotPath))
        {
            Renderer.CaptureNow(options.ScreenshotPath);
        }

        return stats.Build() with { FirstFrameMs = firstFrame };
    }

    /// <summary>F11 and Alt+Enter switch fullscreen; the ordinary window's size is kept for next time.</summary>
    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Input.WasPressed(KeyboardKey.Enter) || Input.WasPressed(KeyboardKey.KpEnter);
        if (Input.WasPressed(KeyboardKey.F11) || (alt && enter))
        {
            Window.ToggleFullscreen();
        }
        else
        {
            Window.RememberWindowedSize();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Audio.Dispose();
        Input.Dispose();
        Renderer.Dispose();
        Window.Dispose();
    }
}
