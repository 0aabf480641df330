using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Collects per-frame times and allocations for <see cref="FrameStats"/>; the first frames are a
/// warm-up and not kept. Its memory is fixed however long the run: the first
/// <see cref="ExactFrames"/> measured frames are kept as they are (exact percentiles), and every
/// frame also goes into a <see cref="SampleHistogram"/> that answers once a run is longer.
/// </summary>
public sealed class FrameStatsRecorder
{
    /// <summary>The most frames whose times are kept one by one (a few minutes at 60 FPS).</summary>
    public const int MaxExactFrames = 16384;

    /// <summary>Histogram step for times: a tenth of a microsecond.</summary>
    private const double MsUnit = 0.0001;

    private readonly double[] logic;
    private readonly double[] draw;
    private readonly double[] frame;
    private readonly SampleHistogram logicHistogram = new(MsUnit);
    private readonly SampleHistogram drawHistogram = new(MsUnit);
    private readonly SampleHistogram frameHistogram = new(MsUnit);
    private int kept;
    private int count;
    private long frames;
    private long bytes;
    private long maxBytes;
    private int allocatingFrames;
    private int steadyAllocatingFrames;
    private double worstFrame;

    /// <param name="capacity">Frames kept one by one for exact percentiles (at most <see cref="MaxExactFrames"/>); later frames are summarised.</param>
    public FrameStatsRecorder(int warmupFrames = 60, int capacity = 4096)
    {
        WarmupFrames = Math.Max(0, warmupFrames);
        ExactFrames = Math.Clamp(capacity, 16, MaxExactFrames);
        logic = new double[ExactFrames];
        draw = new double[ExactFrames];
        frame = new double[ExactFrames];
    }

    public int WarmupFrames { get; }

    /// <summary>Measured frames kept one by one; past this the percentiles come from the histograms.</summary>
    public int ExactFrames { get; }

    public long Frames => frames;

    /// <summary>Records one frame; times are in <see cref="Stopwatch"/> ticks.</summary>
    public void Add(long logicTicks, long drawTicks, long frameTicks, long allocatedBytes) =>
        Add(logicTicks, drawTicks, frameTicks, allocatedBytes, eventFrame: true);

    /// <summary>Records one frame; <paramref name="eventFrame"/> false marks a steady one (see <see cref="FrameEvents"/>).</summary>
    public void Add(long logicTicks, long drawTicks, long frameTicks, long allocatedBytes, bool eventFrame)
    {
        frames++;
        if (frames <= WarmupFrames)
        {
            return;
        }

        double l = ToMs(logicTicks), d = ToMs(drawTicks), f = ToMs(frameTicks);
        if (kept < ExactFrames)
        {
            logic[kept] = l;
            draw[kept] = d;
            frame[kept] = f;
            kept++;
        }

        logicHistogram.Add(l);
        drawHistogram.Add(d);
        frameHistogram.Add(f);
        worstFrame = Math.Max(worstFrame, f);
        if (count < int.MaxValue)
        {
            count++;
        }

        bytes += allocatedBytes;
        maxBytes = Math.Max(maxBytes, allocatedBytes);
        if (allocatedBytes > 0 && allocatingFrames < int.MaxValue)
        {
            allocatingFrames++;
            if (!eventFrame)
            {
                steadyAllocatingFrames++;
            }
        }
    }

    public FrameStats Build()
    {
        bool exact = logicHistogram.Count <= kept;
        double frameMedian = exact ? Percentile(frame, kept, 0.5) : frameHistogram.Percentile(0.5);
        return new FrameStats
        {
            Frames = frames,
            MeasuredFrames = count,
            LogicMedianMs = exact ? Percentile(logic, kept, 0.5) : logicHistogram.Percentile(0.5),
            LogicP99Ms = exact ? Percentile(logic, kept, 0.99) : logicHistogram.Percentile(0.99),
            DrawMedianMs = exact ? Percentile(draw, kept, 0.5) : drawHistogram.Percentile(0.5),
            DrawP99Ms = exact ? Percentile(draw, kept, 0.99) : drawHistogram.Percentile(0.99),
            FrameMedianMs = frameMedian,
            FrameP99Ms = exact ? Percentile(frame, kept, 0.99) : frameHistogram.Percentile(0.99),
            BytesPerFrame = logicHistogram.Count > 0 ? (double)bytes / logicHistogram.Count : 0,
            MaxBytesInOneFrame = maxBytes,
            AllocatingFrames = allocatingFrames,
            SteadyAllocatingFrames = steadyAllocatingFrames,
            FramesOverTwiceMedian = exact ? CountAbove(frame, kept, 2 * frameMedian) : frameHistogram.CountAbove(2 * frameMedian),
            WorstFrameMs = worstFrame,
        };
    }

    private static long CountAbove(double[] values, int n, double limit)
    {
        long above = 0;
        for (int i = 0; i < n; i++)
        {
            if (values[i] > limit)
            {
                above++;
            }
        }

        return above;
    }

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The median (mean of the middle two for an even count) or the nearest-rank percentile.</summary>
    internal static double Percentile(double[] values, int n, double p)
    {
        if (n == 0)
        {
            return 0;
        }

        var sorted = new double[n];
        Array.Copy(values, sorted, n);
        Array.Sort(sorted);
        if (p == 0.5)
        {
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
        }

        int rank = (int)Math.Ceiling(p * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }
}
