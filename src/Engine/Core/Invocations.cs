using System.Reflection;

namespace Engine.Core;

/// <summary>Operations called by name after a delay of scaled game time.</summary>
public sealed class Invocations
{
    private readonly FrameLoop loop;
    private readonly List<Entry> pending = new();

    internal Invocations(FrameLoop loop) => this.loop = loop;

    private struct Entry
    {
        public Component Target;
        public MethodInfo Method;
        public double Due;
    }

    internal void Schedule(Component target, MethodInfo method, float delay) =>
        pending.Add(new Entry { Target = target, Method = method, Due = loop.Clock.TimeExact + Math.Max(0, delay) });

    internal void Cancel(Component target, string? name)
    {
        // Runs for every destroyed component, so it walks the list by hand instead of allocating a predicate.
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var e = pending[i];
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

        var now = loop.Clock.TimeExact + 1e-6;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Due > now)
            {
                continue;
            }

            pending.RemoveAt(i);
            i--;
            if (!e.Target.IsAlive)
            {
                continue;
            }

            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                loop.ReportError(ex.InnerException, $"{e.Target.GetType().Name}.{e.Method.Name}");
            }
        }
    }
}
