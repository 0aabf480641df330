/*
 * Drives DisplayProbe.Connect with a scripted opener and a recording wait callback, so its retries
 * are checked without a display or real sleeping.
 */
using Engine.RaylibBackend;

namespace Engine.Tests.Window;

public class DisplayProbeTests
{
    /// <summary>
    /// With 2 refusals, calls 1 and 2 return zero and call 3 returns 42, so just the first two
    /// RetryWaits are recorded.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(5, 6, 5)]
    public void A_refused_connection_is_tried_again_after_short_waits(int refusals, int tries, int waits)
    {
        int calls = 0;
        var waited = new List<int>();
        var handle = DisplayProbe.Connect(() => ++calls > refusals ? (IntPtr)42 : IntPtr.Zero, waited.Add);

        Assert.Equal((IntPtr)42, handle);
        Assert.Equal(tries, calls);
        Assert.Equal(DisplayProbe.RetryWaits.Take(waits), waited);
    }

    [Fact]
    public void A_display_that_keeps_refusing_gives_up_within_two_seconds()
    {
        int calls = 0;
        int waitedMs = 0;
        var handle = DisplayProbe.Connect(() => { calls++; return IntPtr.Zero; }, ms => waitedMs += ms);

        // The extra call is the first try, which no wait precedes; edits to RetryWaits must keep
        // their sum within 1000 to 2000 ms.
        Assert.Equal(IntPtr.Zero, handle);
        Assert.Equal(DisplayProbe.RetryWaits.Length + 1, calls);
        Assert.InRange(waitedMs, 1000, 2000);
    }
}
