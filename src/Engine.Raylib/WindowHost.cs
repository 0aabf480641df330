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

    /// <summary>Opens everything; null with a printable <paramref name="error"/> when there is no window.</summary>
    public static WindowHost? TryCreate(FrameLoop loop, WindowOptions? options, out string? error, IEnumerable<string>? glyphTexts = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var window = RaylibWindow.TryOpen(options, out error);
        if (window == null)
        {
            return null;
        }

        var renderer = RaylibRenderer.TryCreate(window, loop.Log, glyphTexts, out error);
        if (renderer == null)
        {
            window.Dispose();
            return null;
        }

        loop.AddSystem(renderer);
        loop.SetService<IScreenCapture>(renderer);
        var audio = RaylibAudio.Open(loop.Log);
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
        var events = default(FrameEvents);
        Renderer.Unpaced = !options.PaceFrames;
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
            Input.Sample(loop.Input);
            HandleWindowKeys();

            events.Begin(loop);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            loop.Step(real);
            long total = Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            long rendering = Renderer.DrawTicks + Renderer.PresentTicks;
            bool eventFrame = events.Happened(loop);
            stats.Add(Math.Max(0, total - rendering), Renderer.DrawTicks, total, bytes, eventFrame);
            if (stats.Frames > options.WarmupFrames)
            {

                DrawList.Add(Renderer.LastDrawList, Renderer.DrawCalls);
            }
        }

        if (!string.IsNullOrWhiteSpace(options.ScreenshotPath))
        {
            Renderer.CaptureNow(options.ScreenshotPath);
        }

        return stats.Build();
    }

    /// <summary>F11 and Alt+Enter switch fullscreen; the ordinary window's size is kept for next time.</summary>
    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter))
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
        Renderer.Dispose();
        Window.Dispose();
    }
}
