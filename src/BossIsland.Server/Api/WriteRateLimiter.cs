using System.Collections.Concurrent;

namespace BossIsland.Server.Api;

/// <summary>
/// At most N writes per token in any one-second span. Each server process counts the writes it
/// serves; the counts are a guard, not data, so nothing is lost when a process stops.
/// </summary>
public sealed class WriteRateLimiter
{
    private const int SWEEP_EVERY = 4096;

    private readonly ConcurrentDictionary<string, Window> windows = new(StringComparer.Ordinal);
    private readonly int perSecond;
    private readonly TimeProvider clock;
    private int sinceSweep;

    public WriteRateLimiter(int perSecond, TimeProvider clock)
    {
        this.perSecond = perSecond;
        this.clock = clock;
    }

    /// <summary>Counts one write for <paramref name="key"/>; false with the seconds to wait when the limit is reached.</summary>
    public bool TryAcquire(string key, out int retryAfterSeconds)
    {
        long now = clock.GetTimestamp();
        long second = clock.TimestampFrequency;
        var w = windows.GetOrAdd(key, _ => new Window(perSecond));
        bool ok;
        long wait;
        lock (w)
        {
            // The ring holds the times of the last N writes; the oldest must be a second old.
            long oldest = w.Times[w.Next];
            ok = w.Count < perSecond || now - oldest >= second;
            wait = ok ? 0 : second - (now - oldest);
            if (ok)
            {
                w.Times[w.Next] = now;
                w.Next = (w.Next + 1) % perSecond;
                w.Count = Math.Min(w.Count + 1, perSecond);
            }

            w.LastUse = now;
        }

        if (Interlocked.Increment(ref sinceSweep) >= SWEEP_EVERY)
        {
            Sweep(now, second);
        }

        retryAfterSeconds = ok ? 0 : (int)Math.Max(1, Math.Ceiling((double)wait / second));
        return ok;
    }

    // Forgets tokens that have been quiet for a while, so the table stays the size of the active players.
    private void Sweep(long now, long second)
    {
        Interlocked.Exchange(ref sinceSweep, 0);
        foreach (var (key, w) in windows)
        {
            if (now - Volatile.Read(ref w.LastUse) > 10 * second)
            {
                windows.TryRemove(key, out _);
            }
        }
    }

    private sealed class Window
    {
        public readonly long[] Times;
        public int Next;
        public int Count;
        public long LastUse;

        public Window(int size) => Times = new long[size];
    }
}
