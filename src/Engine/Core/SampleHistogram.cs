namespace Engine.Core;

/// <summary>
/// A fixed-size summary of non-negative samples that gives percentiles however many samples it
/// takes: whole units below <see cref="ExactLimit"/> are counted exactly, larger values in
/// <see cref="SubBuckets"/> steps per doubling (within 0.4 % of the true value). It never grows.
/// </summary>
public sealed class SampleHistogram
{
    /// <summary>Values (in units) below this are kept exactly.</summary>
    public const int ExactLimit = 512;

    /// <summary>Steps per doubling above <see cref="ExactLimit"/>.</summary>
    public const int SubBuckets = 256;

    private const int ExactBits = 9; // 2^9 = ExactLimit

    private readonly long[] counts;
    private readonly double unit;
    private readonly int octaves;

    /// <param name="unit">The smallest step told apart (1 for counts; 0.0001 for milliseconds to a tenth of a microsecond).</param>
    /// <param name="octaves">Doublings above <see cref="ExactLimit"/> that are told apart; larger values share the top bucket.</param>
    public SampleHistogram(double unit = 1.0, int octaves = 40)
    {
        if (!(unit > 0) || double.IsInfinity(unit))
        {
            throw new ArgumentOutOfRangeException(nameof(unit), unit, "The unit must be a positive number.");
        }

        this.unit = unit;
        this.octaves = Math.Clamp(octaves, 1, 60);
        counts = new long[ExactLimit + this.octaves * SubBuckets];
    }

    public long Count { get; private set; }

    public void Add(double value)
    {
        // NaN and negatives count as zero; values past the top land in the last bucket.
        double units = value > 0 ? value / unit : 0;
        counts[IndexOf(units, octaves)]++;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(counts);
        Count = 0;
    }

    /// <summary>
    /// The median (the mean of the middle two for an even count) when <paramref name="p"/> is 0.5,
    /// otherwise the nearest-rank percentile; zero when empty.
    /// </summary>
    public double Percentile(double p)
    {
        if (Count == 0)
        {
            return 0;
        }

        if (p == 0.5)
        {
            if (Count % 2 == 1)
            {
                return ValueAtRank(Count / 2 + 1);
            }

            return (ValueAtRank(Count / 2) + ValueAtRank(Count / 2 + 1)) * 0.5;
        }

        long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        return ValueAtRank(rank);
    }

    /// <summary>How many samples lie above <paramref name="value"/> (to the histogram's resolution).</summary>
    public long CountAbove(double value)
    {
        long above = 0;
        for (int i = counts.Length - 1; i >= 0 && ValueOf(i) * unit > value; i--)
        {
            above += counts[i];
        }

        return above;
    }

    /// <summary>The value of the sample at 1-based <paramref name="rank"/> in ascending order.</summary>
    private double ValueAtRank(long rank)
    {
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank)
            {
                return ValueOf(i) * unit;
            }
        }

        return ValueOf(counts.Length - 1) * unit;
    }

    private static int IndexOf(double units, int octaves)
    {
        if (units < ExactLimit)
        {
            return (int)Math.Round(units, MidpointRounding.AwayFromZero) is var whole && whole < ExactLimit ? whole : ExactLimit;
        }

        int exponent = Math.ILogB(units); // 2^exponent <= units < 2^(exponent + 1)
        int octave = exponent - ExactBits;
        if (octave >= octaves)
        {
            return ExactLimit + octaves * SubBuckets - 1;
        }

        double start = Math.ScaleB(1.0, exponent);
        int sub = Math.Min(SubBuckets - 1, (int)((units - start) / start * SubBuckets));
        return ExactLimit + octave * SubBuckets + sub;
    }

    /// <summary>The middle of a bucket, in units.</summary>
    private static double ValueOf(int index)
    {
        if (index < ExactLimit)
        {
            return index;
        }

        int octave = (index - ExactLimit) / SubBuckets;
        int sub = (index - ExactLimit) % SubBuckets;
        double start = Math.ScaleB(1.0, octave + ExactBits);
        return start + (sub + 0.5) * start / SubBuckets;
    }
}
