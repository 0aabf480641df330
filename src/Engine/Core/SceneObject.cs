/*
 * Holds one node of the scene's tree, with its components and its active state. Whether it is
 * active in the hierarchy is stored rather than computed on each read, so changes to the own flag
 * or to the parent go through RefreshActive, which tells the components and passes the change
 * down. Components are attached through Attach, which binds them and registers them with the
 * scene. DestroyNow kills the subtree and reports it to the scene, whose Sweep later detaches the
 * dead objects.
 */
namespace Engine.Core;

/// <summary>An object of the loaded scene: a name, a tag, a transform, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private readonly List<SceneObject> children = new();
    /// <summary>
    /// The object's own switch, kept apart from the combined state below so that it survives a
    /// parent being turned off and on again.
    /// </summary>
    private bool activeSelf = true;
    private bool activeInHierarchy;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        activeInHierarchy = true;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer number (0 to 31).</summary>
    public int Layer { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>False once the object has been destroyed (alone or with its scene).</summary>
    public bool IsAlive { get; private set; } = true;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every parent are active, and the object is alive.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && IsAlive;

    /// <summary>
    /// Ordinal comparison, so case matters: "Enemy" does not match "enemy".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (!IsAlive || activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        // Under an inactive parent the combined state stays false, and the components hear nothing
        // until the parent is active.
        RefreshActive();
    }

    /// <summary>Makes <paramref name="parent"/> the parent; the world position stays when <paramref name="keepWorld"/> is true.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent || parent == this)
        {
            return;
        }

        // World values are read before the link changes, since afterwards they would be worked out
        // under the new parent.
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }

        // The new parent may differ in active state from the old one, which can switch this whole
        // subtree on or off.
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (useful when a component needs constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        // The order matters: Register reads the component's object and may run its created call,
        // which should already find the component bound and in this object's list.
        c.Bind(this);
        components.Add(c);
        Scene.Register(c);
    }

    /// <summary>
    /// Returns the first live match in the order of attachment, whether active or not; T may be an
    /// interface or a base type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first matching component on this object or below it (depth first), active or not.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        // Cuts off the whole branch, as nothing below an inactive object can be active in the
        // hierarchy.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < children.Count; i++)
        {
            // The first child's whole subtree is searched before the second child is looked at.
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends without clearing, each object's own matches before those of its children.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsAlive)
            {
                results.Add(t);
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object itself, then climbs to the root; active state plays no part.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Looks at direct children only and returns the first with exactly this name.
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i];
            }
        }

        return null;
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null)
            {
                o = o.Parent;
            }

            return o;
        }
    }

    /// <summary>
    /// An object counts as its own descendant, because the walk starts at the object itself.
    /// </summary>
    public bool IsDescendantOf(SceneObject other)
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void RefreshActive()
    {
        // Uses the parent's stored state, so a parent must be refreshed before its children. With
        // the parent off, a child whose own switch is on gets false; when the parent returns, that
        // child becomes active again, while one switched off itself stays off.
        bool now = IsAlive && activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (now == activeInHierarchy)
        {
            // Children may still differ if they were moved under a new parent.
            for (int i = 0; i < children.Count; i++)
            {
                children[i].RefreshActive();
            }

            return;
        }

        // Stored before the components are told, so a callback that reads ActiveInHierarchy sees
        // the new state.
        activeInHierarchy = now;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].OnHierarchyActiveChanged(now);
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive();
        }
    }

    /// <summary>Marks the object and its children dead; their components get their last callback.</summary>
    internal void DestroyNow()
    {
        // A second call does nothing, so components are not killed twice when a callback or the
        // scene's unload reaches the object again.
        if (!IsAlive)
        {
            return;
        }

        // Children die before their parent, the last one first, so their final callbacks still
        // find the parent alive.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].DestroyNow();
        }

        // Taken before the components are killed, so each is told the state the object had when
        // its destruction began.
        bool wasActive = ActiveInHierarchy;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].Kill(wasActive);
        }

        // Lowered after the callbacks, which therefore still see this object as alive.
        IsAlive = false;
        activeInHierarchy = false;
        Scene.MarkDead(this);
    }

    internal void DetachFromParent()
    {
        // No RefreshActive is needed, since Sweep calls this for objects that are already dead and
        // inactive.
        Parent?.children.Remove(this);
        Parent = null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => $"{Name} ({Tag})";
}
