using System.Globalization;

namespace Engine.Core;

/// <summary>What a host measured over a run (after the warm-up frames).</summary>
public sealed record FrameStats
{
    public long Frames { get; init; }

    public int MeasuredFrames { get; init; }

    /// <summary>Time in the frame loop's step, less what the renderer spent drawing and presenting.</summary>
    public double LogicMedianMs { get; init; }

    public double LogicP99Ms { get; init; }

    /// <summary>Building the frame's draw commands (zero headless).</summary>
    public double DrawMedianMs { get; init; }

    public double DrawP99Ms { get; init; }

    /// <summary>The whole frame, presenting (and any frame-rate wait) included.</summary>
    public double FrameMedianMs { get; init; }

    public double FrameP99Ms { get; init; }

    /// <summary>Managed bytes allocated on the loop's thread per measured frame, on average.</summary>
    public double BytesPerFrame { get; init; }

    public long MaxBytesInOneFrame { get; init; }

    /// <summary>Measured frames that allocated anything at all (a steady game loop has none but its periodic saves).</summary>
    public int AllocatingFrames { get; init; }

    /// <summary>Allocating frames in which nothing was created, begun or logged (a steady frame should allocate nothing).</summary>
    public int SteadyAllocatingFrames { get; init; }

    /// <summary>Measured frames that took more than twice the median frame (hitches).</summary>
    public long FramesOverTwiceMedian { get; init; }

    /// <summary>The longest measured frame.</summary>
    public double WorstFrameMs { get; init; }

    /// <summary>From the launch of the process to the end of the first frame (drawn and shown, in a window); null when unknown.</summary>
    public double? FirstFrameMs { get; init; }

    /// <summary>The second line printed at exit by --bench.</summary>
    public string ToHitchLine() => string.Create(CultureInfo.InvariantCulture,
        $"hitches: over2x={FramesOverTwiceMedian} worst={WorstFrameMs:0.0} ms first-frame={(FirstFrameMs is double ms ? ms.ToString("0", CultureInfo.InvariantCulture) : "?")} ms");

    /// <summary>The line printed at exit by --bench.</summary>
    public string ToBenchLine() => string.Create(CultureInfo.InvariantCulture,
        $"bench: frames={Frames} measured={MeasuredFrames} logic median={LogicMedianMs:0.000} ms p99={LogicP99Ms:0.000} ms"
        + $" draw median={DrawMedianMs:0.000} ms p99={DrawP99Ms:0.000} ms frame median={FrameMedianMs:0.000} ms p99={FrameP99Ms:0.000} ms"
        + $" alloc/frame={BytesPerFrame:0.#} B (max {MaxBytesInOneFrame} B, {AllocatingFrames} frames allocated, {SteadyAllocatingFrames} of them steady)");
}
