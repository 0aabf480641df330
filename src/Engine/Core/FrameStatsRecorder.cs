using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Collects per-frame times and allocations for <see cref="FrameStats"/>; the first frames are a warm-up
/// and not kept. Its memory is bounded: once <see cref="MaxSamples"/> frames are kept, every second one is
/// dropped and from then on only every second frame is kept (and so on), so an hours-long run keeps an
/// evenly spread subset for the percentiles while the totals still count every frame.
/// </summary>
public sealed class FrameStatsRecorder
{
    /// <summary>The most frame times kept for the percentiles (a few megabytes).</summary>
    public const int MaxSamples = 1 << 17;

    private double[] logic;
    private double[] draw;
    private double[] frame;
    private int count;
    private long frames;
    private long bytes;
    private long maxBytes;
    private int allocatingFrames;
    private long measured;
    private long stride = 1;

    public FrameStatsRecorder(int warmupFrames = 60, int capacity = 4096)
    {
        WarmupFrames = Math.Max(0, warmupFrames);
        capacity = Math.Clamp(capacity, 16, MaxSamples);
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

        measured++;
        bytes += allocatedBytes;
        maxBytes = Math.Max(maxBytes, allocatedBytes);
        if (allocatedBytes > 0)
        {
            allocatingFrames++;
        }

        if ((measured - 1) % stride != 0)
        {
            return;
        }

        if (count == logic.Length)
        {
            if (count >= MaxSamples)
            {
                Thin();
            }
            else
            {
                int size = Math.Min(count * 2, MaxSamples);
                Array.Resize(ref logic, size);
                Array.Resize(ref draw, size);
                Array.Resize(ref frame, size);
            }
        }

        logic[count] = ToMs(logicTicks);
        draw[count] = ToMs(drawTicks);
        frame[count] = ToMs(frameTicks);
        count++;
    }

    /// <summary>Keeps every second kept frame and halves how often frames are kept from now on.</summary>
    private void Thin()
    {
        int kept = (count + 1) / 2;
        for (int i = 1; i < kept; i++)
        {
            logic[i] = logic[2 * i];
            draw[i] = draw[2 * i];
            frame[i] = frame[2 * i];
        }

        count = kept;
        stride *= 2;
    }

    public FrameStats Build() => new()
    {
        Frames = frames,
        MeasuredFrames = (int)Math.Min(measured, int.MaxValue),
        LogicMedianMs = Percentile(logic, count, 0.5),
        LogicP99Ms = Percentile(logic, count, 0.99),
        DrawMedianMs = Percentile(draw, count, 0.5),
        DrawP99Ms = Percentile(draw, count, 0.99),
        FrameMedianMs = Percentile(frame, count, 0.5),
        FrameP99Ms = Percentile(frame, count, 0.99),
        BytesPerFrame = measured > 0 ? (double)bytes / measured : 0,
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
