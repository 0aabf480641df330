using Engine.Input;

namespace Engine.Core;

/// <summary>
/// Owns the clock, the random source, the log, the registered scenes and the loaded one, and runs
/// one frame at a time in a fixed order (see docs/ARCHITECTURE.md).
/// </summary>
public sealed class FrameLoop : IDisposable
{
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private string? pendingScene;
    private Scene? scene;

    public FrameLoop(int seed = 0)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Invocations = new Invocations(this);
    }

    public GameClock Clock { get; } = new();

    public GameRandom Random { get; }

    public EngineLog Log { get; } = new();

    public InputState Input { get; } = new();

    public RoutineScheduler Routines { get; }

    public Invocations Invocations { get; }

    /// <summary>The kind of machine the game believes it runs on.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Other;

    /// <summary>True in a development build ("inside the editor").</summary>
    public bool IsEditor { get; set; }

    /// <summary>The app's data folder (save files on desktop).</summary>
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "BossIsland");

    /// <summary>The app's persistent data folder (save files on phones).</summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "BossIsland", "persistent");

    /// <summary>When true a fault in a component is thrown out of <see cref="Step"/>; otherwise it is logged.</summary>
    public bool StrictErrors { get; set; } = true;

    public int ErrorCount { get; private set; }

    /// <summary>Scene objects created since start (templates included); benchmarks use it to tell event frames from steady ones.</summary>
    public long ObjectsCreated { get; internal set; }

    /// <summary>
    /// Components created or run for the first time since start: a pooled or hidden object's components
    /// are created when it is first shown, which is an event as an object made then is.
    /// </summary>
    public long ComponentsStarted { get; internal set; }

    /// <summary>Step routines started since start (each allocates its iterator).</summary>
    public long RoutinesStarted { get; internal set; }

    /// <summary>Set when a quit was asked for (the host ends its loop).</summary>
    public bool QuitRequested { get; private set; }

    public Scene Scene => scene ?? throw new InvalidOperationException("No scene is loaded.");

    public bool HasScene => scene != null;

    public string ActiveSceneName => scene?.Name ?? string.Empty;

    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Sees each frame's time step and input at the boundary (the replay recorder, or a replay that supplies them).</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>Where the last scene load spent its time (see <see cref="SceneLoadTimes"/>).</summary>
    public SceneLoadTimes LastLoad { get; private set; }

    /// <summary>
    /// When set (by the frame trace; null otherwise), each frame writes a time stamp into it at the end of
    /// each of its ten steps: slot 0 before step 1, slot n after step n.
    /// </summary>
    public long[]? StepStamps { get; set; }

    /// <summary>When set (by the frame trace; null otherwise), every hook and system step is timed into it.</summary>
    public HookClock? HookClock { get; set; }

    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    public bool HasSceneNamed(string name) => sceneBuilders.ContainsKey(name);

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Loop = this;
        systems.Add(system);
        if (scene != null)
        {
            system.SceneLoaded(scene);
        }

        return system;
    }

    /// <summary>Takes a system out of the frame (the window lends its renderer to another loop for a while).</summary>
    public bool RemoveSystem(EngineSystem system) => systems.Remove(system);

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Shared services of the host (preference stores, game services, audio backend).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Asks for the scene to be replaced at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            Log.Write($"Scene '{name}' is not registered.");
            return;
        }

        pendingScene = name;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        pendingScene = null;
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (scene != null)
        {
            foreach (var s in systems)
            {
                long t = HookClock != null ? HookClock.Now() : 0;
                s.SceneUnloading(scene);
                HookClock?.Note(s, "scene unloading", HookClock.Now() - t);
            }

            long u = HookClock != null ? HookClock.Now() : 0;
            scene.Unload();
            HookClock?.Note(scene, "unload", HookClock.Now() - u);
        }

        var next = new Scene(this, name);
        scene = next;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].SceneBuilding(next);
        }

        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        long t2;
        next.BeginBuild();
        try
        {
            build(next);
        }
        finally
        {
            t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            next.EndBuild();
        }

        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var s in systems)
        {
            long t = HookClock != null ? HookClock.Now() : 0;
            s.SceneLoaded(next);
            HookClock?.Note(s, "scene loaded", HookClock.Now() - t);
        }

        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastLoad = new SceneLoadTimes(name, LastLoad.Number + 1, t1 - t0, t2 - t1, t3 - t2, t4 - t3);
    }

    /// <summary>
    /// Builds the scene <paramref name="name"/> and drops it at once without running it: its components are
    /// made, but none of their hooks is called ("when created" included) and no system sees it. What the
    /// build needs the first time (types, code, content made on first use) is then ready for the real one.
    /// Meant for a loop of its own, off the frame (start-up); the loaded scene, if any, is left alone.
    /// </summary>
    public void RehearseScene(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var rehearsal = new Scene(this, name) { IsRehearsal = true };
        rehearsal.BeginBuild();
        try
        {
            build(rehearsal);
        }
        finally
        {
            rehearsal.Abandon();
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        var s = Scene;
        var tap = FrameTap;
        if (tap != null)
        {
            realDelta = tap.BeforeFrame(this, realDelta);
        }

        Clock.BeginFrame(realDelta);
        Input.BeginFrame();
        var stamps = StepStamps;
        HookClock?.BeginFrame();
        Stamp(stamps, 0);

        // 1. input
        for (int i = 0; i < systems.Count; i++)
        {
            long t = HookClock != null ? HookClock.Now() : 0;
            systems[i].PollInput();
            HookClock?.Note(systems[i], "poll input", HookClock.Now() - t);
        }

        Stamp(stamps, 1);

        // 2. physics
        StepPhysics(s);
        Stamp(stamps, 2);

        // 3. first runs
        s.RunFirstRuns();
        Stamp(stamps, 3);

        // 4. frame hooks
        s.RunFrameHooks();
        Stamp(stamps, 4);

        // 5. routines and delayed invocations
        Routines.ResumeFrameWaiters();
        Invocations.Fire();
        Stamp(stamps, 5);

        // 6. animators
        for (int i = 0; i < systems.Count; i++)
        {
            long t = HookClock != null ? HookClock.Now() : 0;
            systems[i].Animate(Clock.DeltaTime);
            HookClock?.Note(systems[i], "animate", HookClock.Now() - t);
        }

        Stamp(stamps, 6);

        // 7. after-frame hooks, tweens
        s.RunAfterFrameHooks();
        for (int i = 0; i < systems.Count; i++)
        {
            long t = HookClock != null ? HookClock.Now() : 0;
            systems[i].AfterFrame(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            HookClock?.Note(systems[i], "after frame", HookClock.Now() - t);
        }

        Stamp(stamps, 7);

        // 8. render
        for (int i = 0; i < systems.Count; i++)
        {
            long t = HookClock != null ? HookClock.Now() : 0;
            systems[i].Render();
            HookClock?.Note(systems[i], "render", HookClock.Now() - t);
        }

        Stamp(stamps, 8);

        // 9. end of frame
        Routines.ResumeEndOfFrameWaiters();
        Stamp(stamps, 9);

        // 10. destruction and scene replacement
        s.Sweep();
        if (pendingScene != null)
        {
            LoadSceneNow(pendingScene);
        }

        Stamp(stamps, 10);

        if (tap != null)
        {
            long t = HookClock != null ? HookClock.Now() : 0;
            tap.AfterFrame(this);
            HookClock?.Note(tap, "after frame", HookClock.Now() - t);
        }
    }

    private static void Stamp(long[]? stamps, int slot)
    {
        if (stamps != null && slot < stamps.Length)
        {
            stamps[slot] = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    private void StepPhysics(Scene s)
    {
        var fixedDt = Clock.FixedDeltaTime;
        Clock.PhysicsAccumulator += Clock.DeltaTime;
        while (Clock.PhysicsAccumulator + 1e-7 >= fixedDt)
        {
            Clock.PhysicsAccumulator -= fixedDt;
            s.RunPhysicsHooks();
            Routines.ResumePhysicsWaiters();
            for (int i = 0; i < systems.Count; i++)
            {
                long t = HookClock != null ? HookClock.Now() : 0;
                systems[i].PhysicsStep(fixedDt);
                HookClock?.Note(systems[i], "physics step", HookClock.Now() - t);
            }
        }
    }

    internal void ReportError(Exception ex, string where)
    {
        ErrorCount++;
        if (StrictErrors)
        {
            throw new ComponentFaultException($"Fault in {where}: {ex.Message}", ex);
        }

        Log.Write($"ERROR in {where}: {ex.GetType().Name}: {ex.Message}");
    }

    public void Dispose()
    {
        if (scene != null)
        {
            foreach (var s in systems)
            {
                s.SceneUnloading(scene);
            }

            scene.Unload();
            scene = null;
        }
    }
}

/// <summary>A component hook or routine threw while the loop ran in strict mode.</summary>
public sealed class ComponentFaultException : Exception
{
    public ComponentFaultException(string message, Exception inner) : base(message, inner) { }
}
