/*
 * Runs enumerator-based routines one step at a time and files each under the wait it yielded.
 * Start runs the first step at once through Advance, which puts the routine in one of three lists.
 * The Resume methods each take one list out, advance the routines that are due and keep the rest.
 * A routine whose step ends it, stops it or throws is finished and goes back into no list.
 */
namespace Engine.Core;

/// <summary>Resumes step routines at the points of the frame their waits name.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Absorbs rounding in the time sums: a 0.5 second wait with 0.4999995 elapsed counts as due
    /// instead of costing another frame.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly FrameLoop loop;
    private List<StepRoutine> frameWaiters = new();
    private List<StepRoutine> physicsWaiters = new();
    private List<StepRoutine> endOfFrameWaiters = new();
    /// <summary>
    /// Spare list shared by the three passes; a pass empties it at its end, ready for the next
    /// swap.
    /// </summary>
    private List<StepRoutine> buffer = new();

    internal RoutineScheduler(FrameLoop loop) => this.loop = loop;

    /// <summary>Number of routines waiting anywhere.</summary>
    public int Count => frameWaiters.Count + physicsWaiters.Count + endOfFrameWaiters.Count;

    internal void Start(StepRoutine routine) => Advance(routine);

    internal void ResumeFrameWaiters() => Resume(ref frameWaiters);

    internal void ResumePhysicsWaiters() => Resume(ref physicsWaiters);

    internal void ResumeEndOfFrameWaiters() => Resume(ref endOfFrameWaiters);

    private void Resume(ref List<StepRoutine> list)
    {
        if (list.Count == 0)
        {
            return;
        }

        // Swap so that routines which wait again during this pass land in a fresh list.
        (list, buffer) = (buffer, list);
        var pending = buffer;
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (!r.IsRunning)
            {
                // A routine stopped while it waited is dropped here, since it is not added back.
                continue;
            }

            if (IsDue(r))
            {
                Advance(r);
            }
            else
            {
                list.Add(r);
            }
        }

        pending.Clear();
    }

    private bool IsDue(StepRoutine r)
    {
        var clock = loop.Clock;
        var w = r.Waiting;
        switch (w.Kind)
        {
            case WaitKind.PhysicsStep:
                return true;
            case WaitKind.EndOfFrame:
                return true;
        }

        // The clock must have passed the frame the wait began in, so even a zero-second wait made
        // in frame 10 resumes in frame 11 at the earliest.
        if (clock.FrameCount <= r.WaitFrame)
        {
            return false;
        }

        return w.Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.Seconds => clock.TimeExact - r.WaitStart + Epsilon >= w.Seconds,
            WaitKind.UnscaledSeconds => clock.UnscaledTimeExact - r.WaitStart + Epsilon >= w.Seconds,
            WaitKind.Routine => w.Routine == null || !w.Routine.IsRunning,
            _ => true,
        };
    }

    private void Advance(StepRoutine r)
    {
        bool more;
        try
        {
            long t = loop.HookClock != null ? HookClock.Now() : 0;
            more = r.Body.MoveNext();
            loop.HookClock?.Note(r.Owner, "routine", HookClock.Now() - t);
        }
        catch (Exception ex)
        {
            r.Finish();
            loop.ReportError(ex, $"routine of {r.Owner.GetType().Name}");
            return;
        }

        // The body may have stopped its own routine during the step, so a true result alone does
        // not keep it.
        if (!more || !r.IsRunning)
        {
            r.Finish();
            return;
        }

        var w = r.Body.Current;
        r.Waiting = w;
        r.WaitFrame = loop.Clock.FrameCount;
        // The start comes from the same clock that IsDue later subtracts it from.
        r.WaitStart = w.Kind == WaitKind.UnscaledSeconds ? loop.Clock.UnscaledTimeExact : loop.Clock.TimeExact;
        switch (w.Kind)
        {
            case WaitKind.PhysicsStep:
                physicsWaiters.Add(r);
                break;
            case WaitKind.EndOfFrame:
                endOfFrameWaiters.Add(r);
                break;
            default:
                frameWaiters.Add(r);
                break;
        }
    }
}
