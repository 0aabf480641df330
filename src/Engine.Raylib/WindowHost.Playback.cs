using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays a loop whose frames come from a recording (its frame tap supplies each step and input): the
/// viewer's own keys, read straight from the window, pause it (Space or P), set 1×, 2× or 4× (the keys
/// 1, 2 and 4; the frames in between are played without being drawn) and leave it (Escape). The loop
/// may be another one than the host's: the renderer is lent to it for the while.
/// </summary>
public sealed partial class WindowHost
{
    /// <summary>How a played recording ended in the window.</summary>
    public enum PlaybackEnd
    {
        /// <summary>Played to its end (and, without a time limit, watched until the viewer left).</summary>
        Finished,

        /// <summary>The viewer left with Escape.</summary>
        Left,

        /// <summary>The window was closed.</summary>
        Closed,

        /// <summary>The time limit passed.</summary>
        TimeUp,
    }

    public PlaybackEnd RunPlayback(FrameLoop playback, Func<bool> finished, string title, HostOptions? options = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(playback);
        ArgumentNullException.ThrowIfNull(finished);
        options ??= new HostOptions();
        bool lent = playback != loop;
        if (lent)
        {
            loop.RemoveSystem(Renderer);
            playback.AddSystem(Renderer);
            playback.SetService<IScreenCapture>(Renderer);
        }

        int target = playback.Clock.TargetFrameRate;
        float delta = target > 0 ? 1f / target : 1f / 60f;
        int speed = 1;
        bool paused = false;
        double played = 0;
        var end = PlaybackEnd.Finished;
        var stats = new FrameStatsRecorder(options.WarmupFrames, FrameStatsRecorder.MaxExactFrames);
        var events = default(FrameEvents);
        int bannerState = int.MinValue;
        double? firstFrame = null;
        Renderer.Unpaced = !options.PaceFrames;
        var trace = options.Trace;
        trace?.Attach(playback);
        try
        {
            while (true)
            {
                if (Window.CloseRequested)
                {
                    end = PlaybackEnd.Closed;
                    break;
                }

                events.Begin(playback);
                long created = playback.ObjectsCreated, started = playback.ComponentsStarted;
                long uploads = Renderer.MeshUploads;
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();

                // The key queue, so a tap shorter than a frame still counts.
                bool leave = false;
                for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
                {
                    switch ((KeyboardKey)key)
                    {
                        case KeyboardKey.Escape:
                            leave = true;
                            break;
                        case KeyboardKey.Space or KeyboardKey.P:
                            paused = !paused;
                            break;
                        case KeyboardKey.One or KeyboardKey.Kp1:
                            speed = 1;
                            break;
                        case KeyboardKey.Two or KeyboardKey.Kp2:
                            speed = 2;
                            break;
                        case KeyboardKey.Four or KeyboardKey.Kp4:
                            speed = 4;
                            break;
                    }
                }

                if (leave)
                {
                    // Held on the last picture until Escape is let go, so the game behind does not take it too.
                    while (Raylib.IsKeyDown(KeyboardKey.Escape) && !Window.CloseRequested)
                    {
                        Renderer.Render();
                    }

                    end = PlaybackEnd.Left;
                    break;
                }

                bool done = finished();
                if (options.SecondsLimit is double limit && (played >= limit - 1e-6 || done))
                {
                    end = done ? PlaybackEnd.Finished : PlaybackEnd.TimeUp;
                    break;
                }

                // The banner's text is made when what it says changes, not every frame.
                int state = done ? -1 : paused ? 0 : speed;
                if (state != bannerState)
                {
                    bannerState = state;
                    Renderer.Banner = done ? $"{title}   END   Esc: leave"
                        : paused ? $"{title}   PAUSED   Space: play   1 2 4: speed   Esc: leave"
                        : $"{title}   x{speed}   Space: pause   1 2 4: speed   Esc: leave";
                }

                bool drawn = false;
                if (paused || done)
                {
                    Renderer.Render();
                    drawn = true;
                }
                else
                {
                    for (int i = 0; i < speed && !finished(); i++)
                    {
                        Renderer.Suspended = i < speed - 1;
                        drawn = !Renderer.Suspended;
                        Input.Sample(playback.Input);
                        playback.Step(delta);
                        played += playback.Clock.UnscaledDeltaTime;
                    }

                    Renderer.Suspended = false;
                }

                long total = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                long drawTicks = drawn ? Renderer.DrawTicks : 0;
                long rendering = drawn ? Renderer.DrawTicks + Renderer.PresentTicks : 0;
                // The frame in which the recording runs out ends the battle's playback (its verdict is made then).
                bool eventFrame = events.Happened(playback) || Renderer.MeshUploads != uploads || (!done && finished());
                stats.Add(Math.Max(0, total - rendering), drawTicks, total, bytes, eventFrame);
                trace?.Add(playback, total, drawTicks, drawn ? Renderer.PresentTicks : 0, bytes, Renderer.MeshUploads - uploads,
                    playback.ObjectsCreated - created, playback.ComponentsStarted - started, LaunchClock.MillisecondsSinceLaunch() ?? 0);
                firstFrame ??= LaunchClock.MillisecondsSinceLaunch();
            }

            if (!string.IsNullOrWhiteSpace(options.ScreenshotPath))
            {
                Renderer.CaptureNow(options.ScreenshotPath);
            }
        }
        finally
        {
            if (trace != null)
            {
                FrameTrace.Detach(playback);
            }

            Renderer.Suspended = false;
            Renderer.Banner = null;
            if (lent)
            {
                playback.RemoveSystem(Renderer);
                if (playback.HasScene)
                {
                    Renderer.SceneUnloading(playback.Scene);
                }

                loop.AddSystem(Renderer);
                loop.SetService<IScreenCapture>(Renderer);
            }
        }

        PlaybackStats = stats.Build() with { FirstFrameMs = firstFrame };
        return end;
    }

    /// <summary>The last played recording's window frames (each one drawn picture, however many steps it played), for the bench.</summary>
    public FrameStats? PlaybackStats { get; private set; }
}
