/*
 * Fills a clip history well past its capacity and checks order, bounds and reuse after a clear,
 * with no allocation while adding or enumerating.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class ClipHistoryTests
{
    [Fact]
    public void Keeps_the_last_names_oldest_first_without_allocating_once_made()
    {
        var h = new ClipHistory();
        // These adds run before the count starts, which keeps first-call costs out of it.
        for (int i = 0; i < 10; i++)
        {
            h.Add("warm" + i);
        }

        var names = new string[600];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = "clip" + i;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var n in names)
        {
            h.Add(n);
        }

        int seen = 0;
        foreach (var _ in h)
        {
            seen++;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(ClipHistory.Capacity, seen);
        Assert.Equal(ClipHistory.Capacity, h.Count);
        // The last 256 of 600 names are clip344 to clip599, so the oldest one kept sits at index
        // 0.
        Assert.Equal("clip344", h[0]);
        Assert.Equal("clip599", h[^1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => h[ClipHistory.Capacity]);
        h.Clear();
        Assert.Empty(h);
        h.Add("again");
        Assert.Equal(new[] { "again" }, h);
    }
}
