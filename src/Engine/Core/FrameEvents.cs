using Engine.Tweening;

namespace Engine.Core;

/// <summary>
/// Tells an event frame from a steady one: in an event frame something was created (an object, or a
/// component created or run for the first time when its object is first shown), a step routine or a
/// tween began, or a line was logged. Only steady frames are held to allocating nothing.
/// </summary>
public struct FrameEvents
{
    private long created;
    private long logged;
    private long started;

    /// <summary>Notes the counters before a frame.</summary>
    public void Begin(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        created = loop.ObjectsCreated;
        logged = loop.Log.Written;
        started = Started(loop);
    }

    /// <summary>True when the frame since <see cref="Begin"/> was an event frame.</summary>
    public readonly bool Happened(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.ObjectsCreated != created || loop.Log.Written != logged || Started(loop) != started;
    }

    private static long Started(FrameLoop loop) => loop.RoutinesStarted + loop.ComponentsStarted + (loop.GetSystem<TweenSystem>()?.Started ?? 0);
}
