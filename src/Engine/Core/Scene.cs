/*
 * Owns the objects and components of one scene and runs their hooks phase by phase. Register
 * numbers each new component, files it by type and by the hooks it asks for, and either runs its
 * created call at once or holds it until the outermost build ends. A queued first run must be done
 * before a component gets frame, after-frame or physics calls. Destruction marks things dead at
 * once, but the lists keep the dead entries until Sweep removes them, so code that walks a list
 * has to check for life itself.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>The loaded scene: its objects and components, creation and destruction.</summary>
public sealed partial class Scene
{
    /// <summary>
    /// In creation order. Dead objects stay in it until Sweep, so look-ups test for life.
    /// </summary>
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> frameHooks = new();
    private readonly List<Component> afterFrameHooks = new();
    private readonly List<Component> physicsHooks = new();
    private readonly List<Component> buildQueue = new();
    /// <summary>
    /// QueueFirstRun fills this list while RunFirstRuns walks the other; the two swap at the start
    /// of each round.
    /// </summary>
    private List<Component> firstRunQueue = new();
    private List<Component> firstRunBuffer = new();
    private readonly List<SceneObject> dead = new();
    private readonly List<(SceneObject Target, double Due)> timedDestroys = new();
    /// <summary>
    /// Depth of nested builds; created calls are held back while it is above zero.
    /// </summary>
    private int building;
    /// <summary>
    /// Raised by Unregister so that Sweep filters the component lists only after a component has
    /// died.
    /// </summary>
    private bool anyDeadComponents;

    internal Scene(FrameLoop loop, string name)
    {
        Loop = loop;
        Name = name;
    }

    public string Name { get; }

    public FrameLoop Loop { get; }

    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Every live component of the scene, in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    internal bool IsBuilding => building > 0;

    public bool IsUnloaded { get; private set; }

    /// <summary>True for a scene built only to be dropped (see <see cref="FrameLoop.RehearseScene"/>): a builder writes no static for it.</summary>
    public bool IsRehearsal { get; internal set; }

    /// <summary>Creates an empty active object, under <paramref name="parent"/> when given (keeping local values).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        objects.Add(o);
        Loop.ObjectsCreated++;
        if (parent != null)
        {
            o.SetParent(parent, keepWorld: false);
        }

        return o;
    }

    /// <summary>Creates a copy of a spawn template; its components are all created before any runs.</summary>
    public SceneObject Create(SpawnTemplate template)
    {
        // While the build is open, Register queues components, so the created call of one can find
        // the others already in place.
        BeginBuild();
        SceneObject o;
        try
        {
            o = template.Build(this);
        }
        finally
        {
            // Runs even when Build throws; otherwise the depth would stay raised and later
            // components would never get their created call.
            EndBuild();
        }

        return o;
    }

    public SceneObject Create(SpawnTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        BeginBuild();
        SceneObject o;
        try
        {
            o = template.Build(this);
            if (parent != null)
            {
                o.SetParent(parent, keepWorld: false);
            }

            // Written after the parent is set, because setting it with local values kept moves the
            // object, and before EndBuild, so that created calls see the final placement.
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        }
        finally
        {
            EndBuild();
        }

        return o;
    }

    /// <summary>Everything built between this and <see cref="EndBuild"/> is created together.</summary>
    public void BeginBuild() => building++;

    public void EndBuild()
    {
        // An inner build only lowers the depth; its components wait for the outermost end.
        if (--building > 0)
        {
            return;
        }

        // Zero before the queue runs, so a component that a created call adds outside a new build
        // is run by Register directly. It also absorbs an unmatched call that took the depth below
        // zero.
        building = 0;
        for (int i = 0; i < buildQueue.Count; i++)
        {
            var c = buildQueue[i];
            // Checked now rather than when queued, because the builder may have destroyed or
            // deactivated the object in the meantime.
            if (c.IsAlive && c.SceneObject.ActiveInHierarchy)
            {
                c.RunCreated();
            }
        }

        buildQueue.Clear();
    }

    /// <summary>Destroys the object and its children now: they stop at once and are no longer alive.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.Scene != this)
        {
            target.Scene.Destroy(target);
            return;
        }

        target.DestroyNow();
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void Destroy(SceneObject target, float delay)
    {
        if (delay <= 0)
        {
            Destroy(target);
            return;
        }

        // Stored as an absolute time: a delay of 2 given at time 10 is due at 12 and is carried
        // out by the first Sweep from then on. The object stays alive until that Sweep.
        timedDestroys.Add((target, Loop.Clock.TimeExact + delay));
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // ActiveInHierarchy is false for dead objects too, so no separate test for life is
            // needed.
            if (o.ActiveInHierarchy && o.CompareTag(tag))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends in creation order and does not clear the list, so the caller empties it when it is
    /// reused.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.CompareTag(tag))
            {
                results.Add(o);
            }
        }
    }

    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            // Inactive objects match as well, which is why life is tested explicitly here.
            if (objects[i].IsAlive && objects[i].Name == name)
            {
                return objects[i];
            }
        }

        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/>, active or not (the first registered).</summary>
    public T? FindComponent<T>() where T : class
    {
        var lists = ListsOf(typeof(T));
        Component? first = null;
        for (int k = 0; k < lists.Length; k++)
        {
            var list = lists[k];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsAlive)
                {
                    if (first == null || c.RegistrationOrder < first.RegistrationOrder)
                    {
                        first = c;
                    }

                    // Each list is in registration order, so its first live entry is its earliest
                    // and the rest can be skipped. With first live entries numbered 7 and 3 in two
                    // lists, number 3 wins.
                    break;
                }
            }
        }

        return first as T;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/>, active or not, in registration order.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        var lists = ListsOf(typeof(T));
        // A single list is already in registration order and needs no merge; with no list at all
        // nothing is appended.
        if (lists.Length == 1)
        {
            var list = lists[0];
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].IsAlive)
                {
                    results.Add((T)(object)list[i]);
                }
            }

            return;
        }

        if (lists.Length > 1)
        {
            MergeInto(lists, results);
        }
    }

    // ---- frame phases, called by the frame loop ---------------------------------------------

    internal void Register(Component c)
    {
        // Numbered before it is filed: look-ups across types rely on the numbers rising within
        // each type's list.
        c.RegistrationOrder = nextRegistration++;
        components.Add(c);
        AddToTypeList(c);
        // The hooks are read once, at registration; a change in the answer later would not move
        // the component between lists.
        var hooks = c.Hooks;
        if (hooks.Frame)
        {
            frameHooks.Add(c);
        }

        if (hooks.AfterFrame)
        {
            afterFrameHooks.Add(c);
        }

        if (hooks.PhysicsStep)
        {
            physicsHooks.Add(c);
        }

        // Outside a build the created call runs inside Register, so it can happen before
        // AddComponent returns. Under an inactive object nothing is run here.
        if (IsBuilding)
        {
            buildQueue.Add(c);
        }
        else if (c.SceneObject.ActiveInHierarchy)
        {
            c.RunCreated();
        }
    }

    /// <summary>
    /// Only raises a flag, because a hook pass may be walking the lists by index when a component
    /// dies, and removing entries then would make it skip others.
    /// </summary>
    internal void Unregister(Component c) => anyDeadComponents = true;

    internal void QueueFirstRun(Component c)
    {
        // The two flags keep a component from standing in the queue twice and from having a second
        // first run.
        if (c.FirstRunDone || c.PendingFirstRun)
        {
            return;
        }

        c.PendingFirstRun = true;
        firstRunQueue.Add(c);
    }

    internal void MarkDead(SceneObject o) => dead.Add(o);

    internal void RunFirstRuns()
    {
        // Repeats until nothing is queued, so a component enabled by another's first run gets its
        // own in the same call.
        while (firstRunQueue.Count > 0)
        {
            (firstRunQueue, firstRunBuffer) = (firstRunBuffer, firstRunQueue);
            for (int i = 0; i < firstRunBuffer.Count; i++)
            {
                var c = firstRunBuffer[i];
                // Lowered before the test below, so that a component skipped as inactive can be
                // queued again later.
                c.PendingFirstRun = false;
                if (c.FirstRunDone || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                // Set before the call, so a first run that throws is reported once and not tried
                // again.
                c.FirstRunDone = true;
                Loop.ComponentsStarted++;
                try
                {
                    long t = Loop.HookClock != null ? HookClock.Now() : 0;
                    c.OnFirstRun();
                    Loop.HookClock?.Note(c, "first run", HookClock.Now() - t);
                }
                catch (Exception ex)
                {
                    Loop.ReportError(ex, $"{c.GetType().Name} first run");
                }
            }

            firstRunBuffer.Clear();
        }
    }

    internal void RunFrameHooks()
    {
        // Count is read afresh each turn, so components added by a hook are reached in this pass,
        // but the test below skips them until their first run is done.
        for (int i = 0; i < frameHooks.Count; i++)
        {
            var c = frameHooks[i];
            if (!c.FirstRunDone || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Caught per component, so one failing hook is reported and the rest of the pass still
            // runs.
            try
            {
                long t = Loop.HookClock != null ? HookClock.Now() : 0;
                c.OnFrame();
                Loop.HookClock?.Note(c, "frame", HookClock.Now() - t);
            }
            catch (Exception ex)
            {
                Loop.ReportError(ex, $"{c.GetType().Name} frame");
            }
        }
    }

    internal void RunAfterFrameHooks()
    {
        for (int i = 0; i < afterFrameHooks.Count; i++)
        {
            var c = afterFrameHooks[i];
            // The same conditions as in the frame pass, tested afresh because a frame hook may
            // have disabled or killed the component since.
            if (!c.FirstRunDone || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                long t = Loop.HookClock != null ? HookClock.Now() : 0;
                c.OnAfterFrame();
                Loop.HookClock?.Note(c, "after frame", HookClock.Now() - t);
            }
            catch (Exception ex)
            {
                Loop.ReportError(ex, $"{c.GetType().Name} after frame");
            }
        }
    }

    internal void RunPhysicsHooks()
    {
        for (int i = 0; i < physicsHooks.Count; i++)
        {
            var c = physicsHooks[i];
            // A component without a completed first run is passed over, even if it is already
            // active when a physics step comes.
            if (!c.FirstRunDone || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                long t = Loop.HookClock != null ? HookClock.Now() : 0;
                c.OnPhysicsStep();
                Loop.HookClock?.Note(c, "physics step", HookClock.Now() - t);
            }
            catch (Exception ex)
            {
                Loop.ReportError(ex, $"{c.GetType().Name} physics step");
            }
        }
    }

    /// <summary>Timed destructions that are due, then removal of dead objects from the lists.</summary>
    internal void Sweep()
    {
        if (timedDestroys.Count > 0)
        {
            // The small margin keeps rounding in the clock from putting off a destruction by a
            // whole sweep.
            var now = Loop.Clock.TimeExact + 1e-6;
            for (int i = 0; i < timedDestroys.Count; i++)
            {
                var (target, due) = timedDestroys[i];
                if (!target.IsAlive)
                {
                    // The object died some other way, perhaps through an earlier timer of its own.
                    // Stepping the index back makes up for the entry removed.
                    timedDestroys.RemoveAt(i--);
                }
                else if (due <= now)
                {
                    // Removed before destroying, because the last callbacks may add timed
                    // destructions and the index must still be right afterwards.
                    timedDestroys.RemoveAt(i--);
                    target.DestroyNow();
                }
            }
        }

        if (dead.Count > 0)
        {
            for (int i = 0; i < dead.Count; i++)
            {
                // Parents are let go here rather than in DestroyNow, which is still walking the
                // child lists by index.
                dead[i].DetachFromParent();
            }

            dead.Clear();
            objects.RemoveAll(static o => !o.IsAlive);
        }

        if (anyDeadComponents)
        {
            // Lowered before the lists are filtered; the next death raises it again.
            anyDeadComponents = false;
            components.RemoveAll(static c => !c.IsAlive);
            frameHooks.RemoveAll(static c => !c.IsAlive);
            afterFrameHooks.RemoveAll(static c => !c.IsAlive);
            physicsHooks.RemoveAll(static c => !c.IsAlive);
            firstRunQueue.RemoveAll(static c => !c.IsAlive);
            SweepTypeLists();
        }
    }

    /// <summary>Ends a build without creating anything (a rehearsal): the queued components are dropped unrun, then every object.</summary>
    internal void Abandon()
    {
        // The queue is emptied without running, so the dropped components never get their created
        // call from it.
        building = 0;
        buildQueue.Clear();
        Unload();
    }

    /// <summary>Destroys every object: the scene is being replaced.</summary>
    internal void Unload()
    {
        // Roots go first, newest to oldest, and each takes its children with it.
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (o.Parent == null)
            {
                o.DestroyNow();
            }
        }

        // Catches objects the first pass missed, such as a root created by a last callback, which
        // lands behind the index. Those already dead return at once.
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            objects[i].DestroyNow();
        }

        // Set after the destructions, so last callbacks still see the scene as not unloaded.
        IsUnloaded = true;
        Sweep();
    }
}
