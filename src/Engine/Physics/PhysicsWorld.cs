using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The physics layer of a frame loop: add it with <c>loop.AddSystem(new PhysicsWorld())</c>.
/// Every fixed step (after the physics-step hooks and the routines waiting for a step) it
/// integrates the bodies, moves them with sub-steps so fast ones do not pass through thin floors,
/// pushes them out of solid colliders, and then delivers trigger enter and exit.
/// </summary>
/// <remarks>
/// Colliders and bodies register themselves when they are switched on and leave when switched off,
/// deactivated or destroyed; the lists are rebuilt when a scene loads. Nothing is allocated per step
/// once the lists have grown to the scene's size.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Objects on this layer are skipped by rays cast against <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private const int MaxSubsteps = 16;
    private const float SweepMargin = 0.05f;

    private readonly List<Collider> colliders = new(256);
    private readonly List<PhysicsBody> bodies = new(128);
    private BroadEntry[] broad = new BroadEntry[256];
    private int broadCount;
    private readonly int[] layerCollisions = new int[32];
    private bool dirty;
    private long syncedFrame = -1;

    public PhysicsWorld()
    {
        Array.Fill(layerCollisions, AllLayers);
    }

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Physics steps run since the world was created.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders switched on in the loaded scene.</summary>
    public int ColliderCount
    {
        get
        {
            Compact();
            return colliders.Count;
        }
    }

    /// <summary>Bodies switched on in the loaded scene.</summary>
    public int BodyCount
    {
        get
        {
            Compact();
            return bodies.Count;
        }
    }

    /// <summary>The world of the loop <paramref name="component"/> runs in, if it has one.</summary>
    public static PhysicsWorld? Of(Component component) => component.Loop.GetSystem<PhysicsWorld>();

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        var a = LayerIndex(layerA);
        var b = LayerIndex(layerB);
        if (ignore)
        {
            layerCollisions[a] &= ~(1 << b);
            layerCollisions[b] &= ~(1 << a);
        }
        else
        {
            layerCollisions[a] |= 1 << b;
            layerCollisions[b] |= 1 << a;
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (layerCollisions[LayerIndex(layerA)] & (1 << LayerIndex(layerB))) != 0;

    internal static int LayerIndex(int layer) => (uint)layer < 32 ? layer : 0;

    // ---- registration ---------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        c.Wanted = true;
        if (!c.Listed)
        {
            c.Listed = true;
            colliders.Add(c);
        }

        // The body's list grows now, as its collider comes on (a frame that shows something), not at the
        // next step or query, which may fall in a frame in which nothing happens (a boss of a dozen parts).
        if (c.FindBody() is { } body)
        {
            body.Joining++;
            body.Colliders.EnsureCapacity(body.Colliders.Count + body.Joining);
        }

        dirty = true;
    }

    internal void Remove(Collider c)
    {
        c.Wanted = false;
        dirty = true;
    }

    internal void Add(PhysicsBody b)
    {
        b.Wanted = true;
        if (!b.Listed)
        {
            b.Listed = true;
            bodies.Add(b);
        }

        dirty = true;
    }

    internal void Remove(PhysicsBody b)
    {
        b.Wanted = false;
        dirty = true;
    }

    public override void SceneLoaded(Scene scene)
    {
        Clear();
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c is Collider collider)
            {
                collider.World = this;
                Add(collider);
            }
            else if (c is PhysicsBody body)
            {
                body.World = this;
                Add(body);
            }
        }
    }

    /// <summary>The scene goes as a whole: its overlaps end without exit reports.</summary>
    public override void SceneUnloading(Scene scene) => Clear();

    private void Clear()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].Listed = false;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Listed = false;
        }

        colliders.Clear();
        bodies.Clear();
        Array.Clear(broad);
        broadCount = 0;
        ClearTriggers();
        syncedFrame = -1;
        dirty = false;
    }

    /// <summary>Drops colliders and bodies that were switched off since the last look.</summary>
    private void Compact()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        int kept = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Wanted && c.IsActiveAndEnabled)
            {
                colliders[kept++] = c;
            }
            else
            {
                c.Listed = false;
            }
        }

        colliders.RemoveRange(kept, colliders.Count - kept);
        kept = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Wanted && b.IsActiveAndEnabled)
            {
                bodies[kept++] = b;
            }
            else
            {
                b.Listed = false;
                b.Colliders.Clear();
                b.Candidates.Clear();
            }
        }

        bodies.RemoveRange(kept, bodies.Count - kept);
    }

    // ---- the step -------------------------------------------------------------------------------

    public override void PhysicsStep(float fixedDelta)
    {
        if (Loop == null || !Loop.HasScene || !(fixedDelta > 0))
        {
            return;
        }

        StepCount++;
        Compact();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Integrate(Gravity, fixedDelta);
        }

        PlaceShapes();
        MoveBodies(fixedDelta);
        ApplyMoves();
        SortByMinX();
        syncedFrame = Loop.Clock.FrameCount;
        UpdateTriggers();
    }

    /// <summary>Finds each collider's body and places its shape from the current transforms.</summary>
    private void PlaceShapes()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.Colliders.Clear();
            b.Candidates.Clear();
            b.Joining = 0;
            b.HasSolid = false;
            b.Thickness = float.PositiveInfinity;
            b.PendingMove = Vector3.Zero;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.FindBody();
            c.Body = body;
            c.UpdateShape();
            if (body != null && body.Listed)
            {
                body.Colliders.Add(c);
                if (!c.IsTrigger)
                {
                    body.HasSolid = true;
                    body.Thickness = MathF.Min(body.Thickness, c.Shape.Thickness);
                }
            }
        }

        SortByMinX();
    }

    /// <summary>Insertion sort by the lower X bound: the order changes little between steps.</summary>
    private void SortByMinX()
    {
        for (int i = 1; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var key = c.Shape.Min.X;
            int j = i - 1;
            while (j >= 0 && colliders[j].Shape.Min.X > key)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }

            colliders[j + 1] = c;
        }
    }

    private void MoveBodies(float dt)
    {
        FindCandidates(dt);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsSimulated)
            {
                continue;
            }

            var mask = b.LinearMask;
            var travel = b.VelocityField * dt * mask;
            if (b.Candidates.Count == 0)
            {
                Translate(b, travel);
                continue;
            }

            // Sub-steps no longer than the body's thinnest solid part, so it cannot pass a floor's mid-plane.
            var stepLength = MathF.Max(b.Thickness * 0.9f, 1e-3f);
            var substeps = (int)MathF.Ceiling(travel.Length() / stepLength);
            substeps = Math.Clamp(substeps, 1, MaxSubsteps);
            var h = dt / substeps;
            for (int s = 0; s < substeps; s++)
            {
                Translate(b, b.VelocityField * h * mask);
                ResolveContacts(b, mask, sceneryOnly: false);
            }
        }

        Array.Clear(broad, 0, broadCount);
        broadCount = 0;
    }

    /// <summary>
    /// Sort and sweep on X over the solid colliders, the moving ones grown by this step's travel: each
    /// simulated body gets the solid colliders of the scenery and of other bodies near its path.
    /// </summary>
    private void FindCandidates(float dt)
    {
        broadCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger)
            {
                continue;
            }

            var min = c.Shape.Min;
            var max = c.Shape.Max;
            var body = c.Body;
            var moving = body != null && body.IsSimulated;
            if (moving)
            {
                var travel = body!.VelocityField * dt * body.LinearMask;
                min = Vector3.Min(min, min + travel) - new Vector3(SweepMargin);
                max = Vector3.Max(max, max + travel) + new Vector3(SweepMargin);
            }

            if (broadCount == broad.Length)
            {
                Array.Resize(ref broad, broad.Length * 2);
            }

            broad[broadCount++] = new BroadEntry(c, min, max, moving);
        }

        // Colliders are already sorted by their own lower X; the swept bounds differ little from it.
        for (int i = 1; i < broadCount; i++)
        {
            var e = broad[i];
            int j = i - 1;
            while (j >= 0 && broad[j].Min.X > e.Min.X)
            {
                broad[j + 1] = broad[j];
                j--;
            }

            broad[j + 1] = e;
        }

        for (int i = 0; i < broadCount; i++)
        {
            ref readonly var a = ref broad[i];
            for (int j = i + 1; j < broadCount; j++)
            {
                ref readonly var b = ref broad[j];
                if (b.Min.X > a.Max.X)
                {
                    break;
                }

                if ((!a.Moving && !b.Moving) || a.Collider.Body == b.Collider.Body
                    || a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z)
                {
                    continue;
                }

                if (a.Moving)
                {
                    AddCandidate(a.Collider.Body!, b.Collider);
                }

                if (b.Moving)
                {
                    AddCandidate(b.Collider.Body!, a.Collider);
                }
            }
        }
    }

    private static void AddCandidate(PhysicsBody body, Collider other)
    {
        var list = body.Candidates;
        if (list.Count == 0 || list[^1] != other)
        {
            list.Add(other);
        }
    }

    private readonly struct BroadEntry
    {
        public BroadEntry(Collider collider, Vector3 min, Vector3 max, bool moving)
        {
            Collider = collider;
            Min = min;
            Max = max;
            Moving = moving;
        }

        public Collider Collider { get; }

        public Vector3 Min { get; }

        public Vector3 Max { get; }

        /// <summary>Belongs to a simulated body (bounds grown by its travel).</summary>
        public bool Moving { get; }
    }

    /// <summary>
    /// Pushes the body out of every candidate it overlaps and takes away its velocity into them. With
    /// <paramref name="sceneryOnly"/>, only static and kinematic colliders count.
    /// </summary>
    private void ResolveContacts(PhysicsBody b, Vector3 mask, bool sceneryOnly)
    {
        var own = b.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (c.IsTrigger)
            {
                continue;
            }

            var layer = c.Layer;
            var candidates = b.Candidates;
            for (int j = 0; j < candidates.Count; j++)
            {
                var o = candidates[j];
                var other = o.Body;
                var dynamic = other != null && other.IsSimulated;
                if ((sceneryOnly && dynamic) || !c.Shape.BoundsOverlap(o.Shape) || !LayersCollide(layer, o.Layer))
                {
                    continue;
                }

                if (!Narrowphase.Penetration(c.Shape, o.Shape, out var normal, out var depth))
                {
                    continue;
                }

                if (dynamic)
                {
                    PushApart(b, mask, other!, normal, depth);
                }
                else
                {
                    Translate(b, normal * depth * mask);
                    var into = Vector3.Dot(b.VelocityField, normal);
                    if (into < 0)
                    {
                        b.VelocityField -= normal * into * mask;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Two dynamic bodies: each moves back by the other's share of the mass, and they stop closing on each
    /// other. Both are at once pushed back out of any wall they were shoved into, so a chain of shoves
    /// within one step cannot carry a body past a wall's mid-plane and out the far side.
    /// </summary>
    private void PushApart(PhysicsBody a, Vector3 maskA, PhysicsBody b, Vector3 normal, float depth)
    {
        var maskB = b.LinearMask;
        var ma = a.Mass;
        var mb = b.Mass;
        var shareA = mb / (ma + mb);
        Translate(a, normal * (depth * shareA) * maskA);
        Translate(b, -normal * (depth * (1 - shareA)) * maskB);
        var closing = Vector3.Dot(a.VelocityField - b.VelocityField, normal);
        if (closing < 0)
        {
            var impulse = -closing / ((1 / ma) + (1 / mb));
            a.VelocityField += normal * (impulse / ma) * maskA;
            b.VelocityField -= normal * (impulse / mb) * maskB;
        }

        ResolveContacts(a, maskA, sceneryOnly: true);
        ResolveContacts(b, maskB, sceneryOnly: true);
    }

    private static void Translate(PhysicsBody b, Vector3 delta)
    {
        if (delta == Vector3.Zero)
        {
            return;
        }

        b.PendingMove += delta;
        var own = b.Colliders;
        for (int i = 0; i < own.Count; i++)
        {
            own[i].Shape.Translate(delta);
        }
    }

    private void ApplyMoves()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.PendingMove != Vector3.Zero)
            {
                b.Transform.Position += b.PendingMove;
                b.PendingMove = Vector3.Zero;
            }
        }
    }
}
