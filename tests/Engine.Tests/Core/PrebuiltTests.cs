/*
 * Tests a value that is built ahead of time on the thread pool and, if it is not ready or its
 * build failed, made on the spot by the reader. The factories count their calls, which shows who
 * built the value. The second class checks that component types can be prepared without running
 * their code.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class PrebuiltTests
{
    [Fact]
    public void A_value_made_on_the_pool_is_taken_and_kept()
    {
        int made = 0;
        var kept = new Prebuilt<object>(() =>
        {
            Interlocked.Increment(ref made);
            return new object();
        });
        kept.StartOnPool();
        kept.WaitForPoolForTest();

        var first = kept.Value;
        // Once a value has been taken, starting again must not build another: the count below
        // stays at 1.
        kept.StartOnPool();
        Assert.Same(first, kept.Value);
        Assert.True(kept.CameFromPool);
        Assert.Equal(0, kept.MadeInPlace);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_value_not_ready_is_made_in_place_without_waiting_and_the_late_one_is_dropped()
    {
        using var gate = new ManualResetEventSlim(false);
        int calls = 0;
        var kept = new Prebuilt<string>(() =>
        {
            if (Interlocked.Increment(ref calls) == 1)
            {
                // The pool's build: held until the test lets it go.
                gate.Wait(TimeSpan.FromSeconds(10));
                // Returned only after the reader has its own value, so this late result must not
                // replace it.
                return "pool";
            }

            return "here";
        });
        kept.StartOnPool();
        // Makes sure the pool has made the first call before Value is read. Otherwise the reader
        // could become the first caller and block on the gate itself.
        SpinWait.SpinUntil(() => Volatile.Read(ref calls) == 1, TimeSpan.FromSeconds(10));

        Assert.Equal("here", kept.Value);
        gate.Set();
        Assert.Equal("here", kept.Value);
        Assert.False(kept.CameFromPool);
        Assert.Equal(1, kept.MadeInPlace);
    }

    [Fact]
    public void A_failure_on_the_pool_is_made_again_in_place()
    {
        int calls = 0;
        // The first call, on the pool, throws; reading Value then makes the second call instead of
        // passing the exception on.
        var kept = new Prebuilt<string>(() => Interlocked.Increment(ref calls) == 1 ? throw new InvalidOperationException("pool failed") : "here");
        kept.StartOnPool();
        kept.WaitForPoolForTest();

        Assert.Equal("here", kept.Value);
        Assert.Equal(1, kept.MadeInPlace);
        Assert.Equal(2, calls);
    }
}

public class ComponentTypePreparationTests
{
    /// <summary>
    /// Kept outside Watched, since reading a static field of that class would itself run its static
    /// constructor.
    /// </summary>
    private static bool constructed;

    private sealed class Watched : Component
    {
        static Watched() => constructed = true;

        protected internal override void OnFrame() { }
    }

    [Fact]
    public void Component_types_are_prepared_without_running_any_of_their_code()
    {
        int seen = Component.PrepareTypes(typeof(ComponentTypePreparationTests).Assembly);
        Assert.True(seen >= 1);
        Assert.False(constructed);
        Assert.True(Component.PrepareTypes(typeof(Component).Assembly) > 10);
    }
}
