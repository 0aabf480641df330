using System.Diagnostics;

namespace Engine.Core;

/// <summary>Collects per-frame times and allocations for <see cref="FrameStats"/>; the first frames are a warm-up and not kept.</summary>
public sealed class FrameStatsRecorder
{
    private double[] logic;
    private double[] draw;
    private double[] frame;
    private int count;
    private long frames;
    private long bytes;
    private long maxBytes;
    private int allocatingFrames;

    public FrameStatsRecorder(int warmupFrames = 60, int capacity = 4096)
    {
        WarmupFrames = Math.Max(0, warmupFrames);
        capacity = Math.Max(16, capacity);
        logic = new double[capacity];
        draw = new double[capacity];
        frame = new double[capacity];
    }

    public int WarmupFrames { get; }

    public long Frames => frames;

    /// <summary>Records one frame; times are in <see cref="Stopwatch"/> ticks.</summary>
    public void Add(long logicTicks, long drawTicks, long frameTicks, long allocatedBytes)
    {
        frames++;
        if (frames <= WarmupFrames)
        {
            return;
        }

        if (count == logic.Length)
        {
            Array.Resize(ref logic, count * 2);
            Array.Resize(ref draw, count * 2);
            Array.Resize(ref frame, count * 2);
        }

        logic[count] = ToMs(logicTicks);
        draw[count] = ToMs(drawTicks);
        frame[count] = ToMs(frameTicks);
        count++;
        bytes += allocatedBytes;
        maxBytes = Math.Max(maxBytes, allocatedBytes);
        if (allocatedBytes > 0)
        {
            allocatingFrames++;
        }
    }

    public FrameStats Build() => new()
    {
        Frames = frames,
        MeasuredFrames = count,
        LogicMedianMs = Percentile(logic, count, 0.5),
        LogicP99Ms = Percentile(logic, count, 0.99),
        DrawMedianMs = Percentile(draw, count, 0.5),
        DrawP99Ms = Percentile(draw, count, 0.99),
        FrameMedianMs = Percentile(frame, count, 0.5),
        FrameP99Ms = Percentile(frame, count, 0.99),
        BytesPerFrame = count > 0 ? (double)bytes / count : 0,
        MaxBytesInOneFrame = maxBytes,
        AllocatingFrames = allocatingFrames,
    };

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
