using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Keeps the three slowest hooks of a frame ("when created", first run, frame, after-frame and physics
/// hooks of components, and each system's step), for the frame trace. The loop only times hooks when
/// it has one (<see cref="FrameLoop.HookClock"/>, null otherwise); it keeps references, never names,
/// so a timed frame allocates nothing for it.
/// </summary>
public sealed class HookClock
{
    public const int Kept = 3;

    private readonly object?[] who = new object?[Kept];
    private readonly string?[] kinds = new string?[Kept];
    private readonly long[] ticks = new long[Kept];

    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Forgets the last frame's hooks.</summary>
    public void BeginFrame()
    {
        Array.Clear(who);
        Array.Clear(kinds);
        Array.Clear(ticks);
    }

    /// <summary>Notes that <paramref name="owner"/>'s <paramref name="kind"/> hook took <paramref name="spent"/> ticks.</summary>
    public void Note(object owner, string kind, long spent)
    {
        int slot = -1;
        for (int i = 0; i < Kept; i++)
        {
            if (spent > ticks[i])
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            return;
        }

        for (int i = Kept - 1; i > slot; i--)
        {
            who[i] = who[i - 1];
            kinds[i] = kinds[i - 1];
            ticks[i] = ticks[i - 1];
        }

        who[slot] = owner;
        kinds[slot] = kind;
        ticks[slot] = spent;
    }

    /// <summary>The slowest hooks of the frame, slowest first, as "Type.kind ms" (made when asked, after the run).</summary>
    public void CopyTo(object?[] owners, string?[] hookKinds, long[] spent, int at)
    {
        Array.Copy(who, 0, owners, at, Kept);
        Array.Copy(kinds, 0, hookKinds, at, Kept);
        Array.Copy(ticks, 0, spent, at, Kept);
    }
}
