/*
 * Holds delayed calls to component methods in one list and runs those that have come due on the
 * loop's scaled clock. Scheduling stores an absolute due time and a delegate cached per method,
 * shared by all instances of the class; firing uses that delegate, or reflection where none could
 * be bound. An entry leaves the list when it is cancelled or comes due, so each runs at most once.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Operations called by name after a delay of scaled game time.</summary>
public sealed class Invocations
{
    private readonly FrameLoop loop;
    private readonly List<Entry> pending = new();

    internal Invocations(FrameLoop loop) => this.loop = loop;

    /// <summary>A direct call per method, made once: calling through reflection sets itself up on first use, in the frame.</summary>
    private static readonly ConcurrentDictionary<MethodInfo, Action<Component>?> Callers = new();

    private static readonly MethodInfo WrapMethod = typeof(Invocations).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    private struct Entry
    {
        public Component Target;
        public MethodInfo Method;
        public Action<Component>? Call;
        public double Due;
    }

    /// <summary>
    /// A negative delay counts as zero: at clock time 12.5, a delay of 2 is due at 14.5 and a delay
    /// of -1 at 12.5.
    /// </summary>
    internal void Schedule(Component target, MethodInfo method, float delay) =>
        pending.Add(new Entry { Target = target, Method = method, Call = CallerOf(method), Due = loop.Clock.TimeExact + Math.Max(0, delay) });

    /// <summary>A delegate that calls <paramref name="method"/> on a component of its type; null when it cannot be bound (it is then called through reflection).</summary>
    private static Action<Component>? CallerOf(MethodInfo method) => Callers.GetOrAdd(method, static m =>
    {
        // Only a parameterless void instance method on a closed component type fits the delegate;
        // the null for others is cached too, so binding is not tried again.
        if (m.IsStatic || m.ReturnType != typeof(void) || m.GetParameters().Length != 0 || m.DeclaringType is not { } type
            || !typeof(Component).IsAssignableFrom(type) || type.ContainsGenericParameters)
        {
            return null;
        }

        try
        {
            return (Action<Component>?)WrapMethod.MakeGenericMethod(type).Invoke(null, new object[] { m });
        }
        catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or NotSupportedException)
        {
            return null;
        }
    });

    private static Action<Component> Wrap<T>(MethodInfo method)
        where T : Component
    {
        // With no instance given, the delegate takes the component as its first argument.
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    internal void Cancel(Component target, string? name)
    {
        // Runs for every destroyed component, so it walks the list by hand instead of allocating a predicate.
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var e = pending[i];
            // A null name matches every entry of the target.
            if (e.Target == target && (name == null || e.Method.Name == name))
            {
                pending.RemoveAt(i);
            }
        }
    }

    internal bool IsPending(Component target, string name)
    {
        foreach (var e in pending)
        {
            if (e.Target == target && e.Method.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    internal void Fire()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // The slack absorbs rounding in the summed clock: an entry due at 1.0 still fires at
        // 0.9999995.
        var now = loop.Clock.TimeExact + 1e-6;
        // Due entries run in the order scheduled, not by due time; one added during a call is
        // reached in this same pass if already due.
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Due > now)
            {
                continue;
            }

            // Removed before the call, so the method can schedule itself again and a throw cannot
            // make it repeat.
            pending.RemoveAt(i);
            i--;
            if (!e.Target.IsAlive)
            {
                continue;
            }

            if (e.Call != null)
            {
                try
                {
                    e.Call(e.Target);
                }
                catch (Exception ex)
                {
                    loop.ReportError(ex, $"{e.Target.GetType().Name}.{e.Method.Name}");
                }

                continue;
            }

            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                // Reflection wraps what the method threw, so the inner exception is reported, as
                // on the direct path.
                loop.ReportError(ex.InnerException, $"{e.Target.GetType().Name}.{e.Method.Name}");
            }
        }
    }
}
