using System.Runtime.CompilerServices;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.Window;

/// <summary>
/// A raylib function first called in a steady frame must not allocate there: bound on another
/// thread at start, its first call on the game thread allocates nothing. (Unbound, the first call
/// allocates for the binding; these functions are called nowhere else, so this is their first call.)
/// </summary>
public class NativeLinksTests
{
    [Fact]
    public void Functions_bound_on_another_thread_allocate_nothing_at_their_first_call()
    {
        int bound = 0;
        var binder = new Thread(() => bound = NativeLinks.Bind(typeof(Raylib).Assembly));
        binder.Start();
        binder.Join();
        Assert.True(bound > 500, $"only {bound} functions bound");

        var color = new Color(10, 20, 30, 40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int packed = FirstCalls(color);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotEqual(0, packed);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FirstCalls(Color color) =>
        Raylib.ColorToInt(color) ^ Raylib.ColorToInt(Raylib.ColorBrightness(color, 0.25f)) ^ Raylib.ColorToInt(Raylib.ColorContrast(color, 0.5f));
}
