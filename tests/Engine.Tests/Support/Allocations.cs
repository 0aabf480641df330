namespace Engine.Tests;

/// <summary>Measures what a piece of work allocates on the test's thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The bytes <paramref name="run"/> allocates, the least of a few runs: the runtime may still be
    /// compiling hot methods on this thread during one run, while a real allocation shows in every run.
    /// </summary>
    public static long Quietest(Action run, int passes = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < passes; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
