namespace Engine.Core;

/// <summary>A kept value of any type, as a list of them is started and checked (see <see cref="Prebuilt{T}"/>).</summary>
public interface IPrebuilt
{
    /// <summary>True when the value is made, or finished on the pool and waiting to be taken.</summary>
    bool IsReady { get; }

    /// <summary>Starts making the value on the thread pool unless it is made or being made.</summary>
    void StartOnPool();
}

/// <summary>
/// Content made once and kept for the life of the process (meshes from fixed seeds and the like),
/// which can be made ahead on the thread pool while a scene runs. <see cref="Value"/> never waits:
/// when the background build is not finished, or failed, the value is made in place on the calling
/// thread (the background result is then dropped), so a load costs at most what it cost before.
/// The maker must be pure: it may not touch the loop, a scene or any scene's statics, and must give
/// equal content whichever thread runs it.
/// </summary>
public sealed class Prebuilt<T> : IPrebuilt where T : class
{
    private readonly Func<T> make;
    private readonly object gate = new();
    private volatile T? value;
    private Task<T>? pending;

    public Prebuilt(Func<T> make) => this.make = make ?? throw new ArgumentNullException(nameof(make));

    /// <summary>True once the value is made and kept (in place or taken from the pool).</summary>
    public bool IsMade => value != null;

    /// <summary>True when the value is made, or finished on the pool and waiting to be taken (<see cref="Value"/> is then cheap).</summary>
    public bool IsReady
    {
        get
        {
            if (value != null)
            {
                return true;
            }

            lock (gate)
            {
                return pending is { IsCompletedSuccessfully: true };
            }
        }
    }

    /// <summary>How the kept value was made: true when it came from the pool (for tests and the trace).</summary>
    public bool CameFromPool { get; private set; }

    /// <summary>Values made in place so far (1 at most, unless the maker failed), for tests.</summary>
    public int MadeInPlace { get; private set; }

    /// <summary>Starts making the value on the thread pool unless it is made or being made.</summary>
    public void StartOnPool()
    {
        lock (gate)
        {
            if (value != null || pending != null)
            {
                return;
            }

            pending = Task.Run(make);
            // Observed here so that a failure on the pool is never reported as unobserved.
            pending.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>Waits until the pool's build is over, finished or failed (tests only: the game never waits for it).</summary>
    internal void WaitForPoolForTest()
    {
        Task? job;
        lock (gate)
        {
            job = pending;
        }

        try
        {
            job?.Wait();
        }
        catch (AggregateException)
        {
            // A failed build: Value makes it in place.
        }
    }

    /// <summary>The kept value: the pool's when it is ready, otherwise made now on this thread.</summary>
    public T Value
    {
        get
        {
            var made = value;
            if (made != null)
            {
                return made;
            }

            lock (gate)
            {
                if (value != null)
                {
                    return value;
                }

                var job = pending;
                pending = null;
                if (job is { IsCompletedSuccessfully: true })
                {
                    CameFromPool = true;
                    value = job.Result;
                    return value;
                }
            }

            // Not ready or failed: made here, outside the lock (a later StartOnPool may run beside it).
            var own = make();
            lock (gate)
            {
                MadeInPlace++;
                if (value == null)
                {
                    CameFromPool = false;
                    value = own;
                }

                return value;
            }
        }
    }
}
