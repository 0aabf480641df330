/*
 * Compares the percentiles of SampleHistogram, which counts samples in steps, with values taken
 * from sorted samples. It covers exact small counts, large values where the step shows, and
 * samples that are not usable numbers.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SampleHistogramTests
{
    [Theory]
    [InlineData(1.0, 0, 300)] // small whole counts: exact
    [InlineData(1.0, 0, 200_000)] // large counts: within the step
    [InlineData(0.0001, 0.01, 50.0)] // frame times in ms
    public void Median_and_p99_match_the_sorted_samples(double unit, double low, double high)
    {
        var h = new SampleHistogram(unit);
        var random = new Random(3);
        var values = new double[9_999];
        for (int i = 0; i < values.Length; i++)
        {
            double v = low + random.NextDouble() * (high - low);
            // With a unit of 1 the samples are whole counts, so they are rounded first.
            values[i] = unit == 1.0 ? Math.Round(v) : v;
            h.Add(values[i]);
        }

        Array.Sort(values);
        // The count is odd, so the median is the single middle value, index 4,999. The nearest
        // rank for p99 is 9,900, index 9,899.
        double median = values[values.Length / 2];
        double p99 = values[(int)Math.Ceiling(0.99 * values.Length) - 1];
        double tolerance = Math.Max(unit * 0.51, 0.004 * median);
        Assert.Equal(median, h.Percentile(0.5), tolerance);
        Assert.Equal(p99, h.Percentile(0.99), Math.Max(unit * 0.51, 0.004 * p99));
    }

    [Fact]
    public void Small_counts_are_exact_and_an_even_count_takes_the_middle_two()
    {
        var h = new SampleHistogram();
        foreach (var v in new[] { 3, 9, 4, 10 })
        {
            h.Add(v);
        }

        // Sorted, the samples are 3, 4, 9, 10, and (4 + 9) / 2 = 6.5.
        Assert.Equal(6.5, h.Percentile(0.5));
        Assert.Equal(10, h.Percentile(0.99));
        Assert.Equal(0, new SampleHistogram().Percentile(0.5));
    }

    [Fact]
    public void Bad_samples_land_at_the_ends_instead_of_throwing()
    {
        var h = new SampleHistogram(0.0001);
        h.Add(double.NaN);
        h.Add(-5);
        h.Add(double.PositiveInfinity);
        Assert.Equal(3, h.Count);
        // NaN and -5 both land at the bottom, so the second of three samples reads 0 and infinity
        // holds the top.
        Assert.Equal(0, h.Percentile(0.5));
        Assert.True(h.Percentile(0.99) > 1e9);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SampleHistogram(0));
    }
}
