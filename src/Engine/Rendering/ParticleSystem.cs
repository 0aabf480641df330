using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Moves the particles of every active emitter once per frame by the frame's scaled time, after
/// the after-frame hooks (so emitters have reached their places for the frame). Add it with
/// <c>loop.AddSystem(new ParticleSystem())</c>; it runs the same headless and in a window, so the
/// particles are deterministic for a given seed. Nothing is allocated per frame once every emitter
/// has played once.
/// </summary>
public sealed class ParticleSystem : EngineSystem
{
    private readonly List<ParticleEmitter> emitters = new();
    private bool anyDead;

    /// <summary>The emitters known to the system, in the order they were created.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Particles alive after the last step, over every emitter.</summary>
    public int ParticleCount { get; private set; }

    public override void AfterFrame(float deltaTime, float unscaledDeltaTime) => Step(deltaTime);

    /// <summary>Advances every active emitter by <paramref name="deltaTime"/> seconds (the frame loop calls this).</summary>
    public void Step(float deltaTime)
    {
        int total = 0;
        int n = emitters.Count;
        for (int i = 0; i < n; i++)
        {
            var e = emitters[i];
            if (!e.IsAlive)
            {
                anyDead = true;
                continue;
            }

            if (e.IsActiveAndEnabled)
            {
                e.Simulate(deltaTime);
                total += e.ParticleCount;
            }
        }

        ParticleCount = total;
        if (anyDead)
        {
            anyDead = false;
            for (int i = 0; i < emitters.Count; i++)
            {
                if (!emitters[i].IsAlive)
                {
                    emitters[i].RegisteredWith = null;
                }
            }

            emitters.RemoveAll(static e => !e.IsAlive);
        }
    }

    public override void SceneLoaded(Scene scene)
    {
        emitters.Clear();
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEmitter e && e.IsAlive)
            {
                e.RegisteredWith = null;
                Register(e);
            }
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        for (int i = 0; i < emitters.Count; i++)
        {
            emitters[i].RegisteredWith = null;
        }

        emitters.Clear();
        ParticleCount = 0;
    }

    internal void Register(ParticleEmitter emitter)
    {
        if (emitter.RegisteredWith == this)
        {
            return;
        }

        emitter.RegisteredWith = this;
        emitters.Add(emitter);
    }
}
