using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Moves every active, enabled <see cref="NavAgent"/> once per frame by the frame's scaled time, in the
/// animation phase (step 6): after the frame hooks and the step routines, so a destination set by a
/// chase tick in this frame is already followed, and before the after-frame hooks, so the camera and
/// any turn a controller makes after the frame see where the agents went. Nothing moves at time scale 0.
/// </summary>
/// <remarks>
/// The walkable area is <see cref="Area"/> when one is set directly (it is dropped when the scene is
/// replaced); otherwise each agent walks on the active <see cref="NavAreaSource"/> nearest to it. The
/// sources are found when a scene loads (and when created later); each is baked once, when it is first
/// needed while active (the first frame's move, or an agent's first query), so a scene that holds several
/// arenas and shows one bakes only that one. A source is baked again only when its shapes or its
/// placement change. Agents do not steer round each other.
/// </remarks>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavAgent> agents = new();
    private readonly List<NavAreaSource> sources = new();
    private bool anyDead;

    /// <summary>An area set directly, used by every agent instead of the scene's sources.</summary>
    public NavArea? Area { get; set; }

    public IReadOnlyList<NavAgent> Agents => agents;

    public IReadOnlyList<NavAreaSource> Sources => sources;

    /// <summary>The area an agent at <paramref name="position"/> would walk on (null when there is none).</summary>
    public NavArea? AreaAt(Vector3 position) => AreaFor(position, null, out _);

    public override void Animate(float deltaTime)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsAlive)
            {
                anyDead = true;
            }
            else if (s.IsActiveAndEnabled && s.IsStale)
            {
                s.Bake();
            }
        }

        if (deltaTime > 0)
        {
            // Agents created during this pass start on the next frame.
            int n = agents.Count;
            for (int i = 0; i < n; i++)
            {
                var a = agents[i];
                if (!a.IsAlive)
                {
                    anyDead = true;
                    continue;
                }

                if (a.IsActiveAndEnabled)
                {
                    try
                    {
                        a.Advance(deltaTime);
                    }
                    catch (Exception ex)
                    {
                        Loop.ReportError(ex, $"{nameof(NavAgent)} on '{a.SceneObject.Name}'");
                    }
                }
            }
        }

        if (anyDead)
        {
            anyDead = false;
            agents.RemoveAll(static a => !a.IsAlive);
            sources.RemoveAll(static s => !s.IsAlive);
        }
    }

    public override void SceneLoaded(Scene scene)
    {
        Forget();
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is NavAreaSource s && s.IsAlive)
            {
                Register(s);
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is NavAgent a && a.IsAlive)
            {
                Register(a);
            }
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        Forget();
        Area = null;
    }

    internal void Register(NavAgent agent)
    {
        if (agent.RegisteredWith == this)
        {
            return;
        }

        agent.RegisteredWith = this;
        agents.Add(agent);
    }

    internal void Register(NavAreaSource source)
    {
        if (source.RegisteredWith == this)
        {
            return;
        }

        source.RegisteredWith = this;
        sources.Add(source);
    }

    /// <summary>The area for an agent at <paramref name="position"/>, keeping <paramref name="current"/> while it stays usable.</summary>
    internal NavArea? AreaFor(Vector3 position, NavAreaSource? current, out NavAreaSource? source)
    {
        if (Area != null)
        {
            source = null;
            return Area;
        }

        if (current != null && current.RegisteredWith == this && current.IsActiveAndEnabled && current.Area != null)
        {
            source = current;
            return current.Area;
        }

        source = null;
        float best = float.MaxValue;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsActiveAndEnabled)
            {
                continue;
            }

            if (s.IsStale)
            {
                s.Bake();
            }

            if (s.Area!.IsEmpty)
            {
                continue;
            }

            float d = s.Area.DistanceToBounds(position);
            if (d < best)
            {
                best = d;
                source = s;
            }
        }

        return source?.Area;
    }

    private void Forget()
    {
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].RegisteredWith = null;
        }

        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].RegisteredWith = null;
        }

        agents.Clear();
        sources.Clear();
    }
}
