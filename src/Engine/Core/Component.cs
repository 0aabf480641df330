using System.Collections.Concurrent;
using System.Reflection;
using Engine.Physics;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The frame loop calls the hooks a subclass overrides:
/// when created, when it first runs, every frame, after every frame's updates, every physics step,
/// when enabled or disabled, when destroyed, and on trigger contacts.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;
    private readonly List<StepRoutine> routines = new();

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public FrameLoop Loop => Scene.Loop;

    public GameClock Time => Scene.Loop.Clock;

    public GameRandom Random => Scene.Loop.Random;

    public EngineLog Log => Scene.Loop.Log;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool Created { get; private set; }

    /// <summary>Place in the scene's registration order (the order of <see cref="Scene.Components"/>).</summary>
    internal long RegistrationOrder { get; set; }

    internal bool FirstRunDone { get; set; }

    internal bool PendingFirstRun { get; set; }

    internal HookFlags Hooks { get; private set; }

    /// <summary>A disabled component gets no frame, after-frame or physics-step hooks; its routines go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || !IsAlive)
            {
                return;
            }

            enabled = value;
            if (!Created || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                Scene.QueueFirstRun(this);
                OnEnabled();
            }
            else
            {
                OnDisabled();
            }
        }
    }

    public bool IsActiveAndEnabled => IsAlive && enabled && owner != null && owner.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>When created: once, when the object is first active after its scene or template is built.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>When it first runs: once, before the first frame hook, after every component of the scene exists.</summary>
    protected internal virtual void OnFirstRun() { }

    /// <summary>Every frame, while active and enabled.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>After every frame's updates, while active and enabled.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Every fixed physics step, while active and enabled.</summary>
    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>A collider entered a trigger volume on this object (or this object's collider entered one).</summary>
    protected internal virtual void OnVolumeEntered(Collider other) { }

    protected internal virtual void OnVolumeExited(Collider other) { }

    // ---- step routines ------------------------------------------------------------------------

    /// <summary>Starts a step routine on this component; it runs up to its first wait at once.</summary>
    public StepRoutine StartRoutine(IEnumerator<Wait> body)
    {
        var routine = new StepRoutine(this, body);
        Loop.RoutinesStarted++;
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            Log.Write($"Routine not started: '{SceneObject.Name}' is inactive.");
            routine.Finish();
            return routine;
        }

        routines.Add(routine);
        Loop.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(StepRoutine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Finish();
        }
    }

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            routines[i].Finish();
        }

        routines.Clear();
    }

    internal void ForgetRoutine(StepRoutine routine) => routines.Remove(routine);

    // ---- delayed invocation by name ----------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = InvokeCache.Find(GetType(), methodName);
        if (method == null)
        {
            Log.Write($"Invoke: {GetType().Name} has no method '{methodName}'.");
            return;
        }

        Loop.Invocations.Schedule(this, method, delay);
    }

    public void CancelInvoke() => Loop.Invocations.Cancel(this, null);

    public void CancelInvoke(string methodName) => Loop.Invocations.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Loop.Invocations.IsPending(this, methodName);

    // ---- creation and destruction helpers ---------------------------------------------------

    public SceneObject Create(SpawnTemplate template) => Scene.Create(template);

    public SceneObject Create(SpawnTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
        => Scene.Create(template, position, rotation, parent);

    public void Destroy(SceneObject target) => Scene.Destroy(target);

    public void Destroy(SceneObject target, float delay) => Scene.Destroy(target, delay);

    /// <summary>The singleton rule: claims <paramref name="slot"/> when it holds no live component; otherwise destroys this object and returns false.</summary>
    protected bool ClaimSingleton<T>(ref T? slot) where T : Component
    {
        if (slot == null || !slot.IsAlive || slot == this)
        {
            slot = (T)this;
            return true;
        }

        Scene.Destroy(SceneObject);
        return false;
    }

    /// <summary>
    /// Looks up, for every component type of <paramref name="assembly"/>, which hooks it has (what the
    /// first object of each type otherwise looks up by reflection when it is made), and loads the types.
    /// Safe on any thread: it runs no game code (no constructors, no static ones). Returns the types seen.
    /// </summary>
    public static int PrepareTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int seen = 0;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = Array.FindAll(ex.Types, static t => t != null)!;
        }

        foreach (var t in types)
        {
            if (t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters)
            {
                _ = HookFlags.For(t);
                seen++;
            }
        }

        return seen;
    }

    // ---- lifecycle plumbing -----------------------------------------------------------------

    internal void Bind(SceneObject obj)
    {
        if (owner != null)
        {
            throw new InvalidOperationException("A component belongs to one object.");
        }

        owner = obj;
        Hooks = HookFlags.For(GetType());
    }

    internal void RunCreated()
    {
        if (Created || !IsAlive)
        {
            return;
        }

        Created = true;
        Loop.ComponentsStarted++;
        long t = Loop.HookClock != null ? HookClock.Now() : 0;
        OnCreated();
        Loop.HookClock?.Note(this, "created", HookClock.Now() - t);
        if (IsAlive && enabled && SceneObject.ActiveInHierarchy)
        {
            OnEnabled();
            Scene.QueueFirstRun(this);
        }
    }

    internal void OnHierarchyActiveChanged(bool active)
    {
        if (!IsAlive)
        {
            return;
        }

        if (active)
        {
            if (!Created)
            {
                if (!Scene.IsBuilding)
                {
                    RunCreated();
                }

                return;
            }

            if (enabled)
            {
                OnEnabled();
                Scene.QueueFirstRun(this);
            }
        }
        else
        {
            StopAllRoutines();
            if (Created && enabled)
            {
                OnDisabled();
            }
        }
    }

    internal void Kill(bool wasActive)
    {
        if (!IsAlive)
        {
            return;
        }

        long t = Loop.HookClock != null ? HookClock.Now() : 0;
        StopAllRoutines();
        Loop.Invocations.Cancel(this, null);
        if (Created)
        {
            if (wasActive && enabled)
            {
                OnDisabled();
            }

            OnDestroyed();
        }

        Loop.HookClock?.Note(this, "destroyed", HookClock.Now() - t);

        IsAlive = false;
        Scene.Unregister(this);
    }

    [Flags]
    internal enum HookFlag
    {
        None = 0,
        Frame = 1,
        AfterFrame = 2,
        PhysicsStep = 4,
    }

    internal readonly struct HookFlags
    {
        private static readonly ConcurrentDictionary<Type, HookFlag> Cache = new();

        private readonly HookFlag flags;

        private HookFlags(HookFlag f) => flags = f;

        public bool Frame => (flags & HookFlag.Frame) != 0;

        public bool AfterFrame => (flags & HookFlag.AfterFrame) != 0;

        public bool PhysicsStep => (flags & HookFlag.PhysicsStep) != 0;

        public static HookFlags For(Type t) => new(Cache.GetOrAdd(t, Compute));

        private static HookFlag Compute(Type t)
        {
            var f = HookFlag.None;
            if (Overrides(t, nameof(OnFrame)))
            {
                f |= HookFlag.Frame;
            }

            if (Overrides(t, nameof(OnAfterFrame)))
            {
                f |= HookFlag.AfterFrame;
            }

            if (Overrides(t, nameof(OnPhysicsStep)))
            {
                f |= HookFlag.PhysicsStep;
            }

            return f;
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }

    private static class InvokeCache
    {
        private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

        public static MethodInfo? Find(Type t, string name) => Methods.GetOrAdd((t, name), static key =>
        {
            for (var type = key.Item1; type != null; type = type.BaseType)
            {
                var m = type.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null)
                {
                    return m;
                }
            }

            return null;
        });
    }
}
