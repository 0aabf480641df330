using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Runs the loop without a window: fixed 1/60 s frames as fast as the machine goes, until the time or
/// frame limit, or until the game asks to quit.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    private readonly FrameLoop loop;

    public HeadlessHost(FrameLoop loop) => this.loop = loop ?? throw new ArgumentNullException(nameof(loop));

    public FrameStats Run(HostOptions? options = null)
    {
        if (!loop.HasScene)
        {
            throw new InvalidOperationException("Load a scene before running the headless host.");
        }

        options ??= new HostOptions();
        var stats = new FrameStatsRecorder(options.WarmupFrames, EstimateFrames(options));
        var events = default(FrameEvents);
        double? firstFrame = null;
        while (!loop.QuitRequested && !LimitReached(loop, options, stats.Frames))
        {
            events.Begin(loop);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            loop.Step(FrameDelta);
            long ticks = Stopwatch.GetTimestamp() - t0;
            firstFrame ??= LaunchClock.MillisecondsSinceLaunch();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            stats.Add(ticks, 0, ticks, bytes, events.Happened(loop));
        }

        return stats.Build() with { FirstFrameMs = firstFrame };
    }

    internal static bool LimitReached(FrameLoop loop, HostOptions options, long frames)
    {
        if (options.Interrupt?.Invoke() == true)
        {
            return true;
        }

        if (options.FrameLimit is long maxFrames && frames >= maxFrames)
        {
            return true;
        }

        // A hair of slack so that T seconds of 1/60 s frames end after exactly 60 T frames.
        return options.SecondsLimit is double limit && loop.Clock.UnscaledTimeExact >= limit - 1e-6;
    }

    private static int EstimateFrames(HostOptions options)
    {
        double frames = options.FrameLimit ?? (options.SecondsLimit is double s ? s * 60 : 4096);
        return (int)Math.Clamp(frames + 16, 16, 1_000_000);
    }
}
