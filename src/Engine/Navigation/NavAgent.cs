using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Walks its scene object over the walkable area to a destination. Each frame (moved by the
/// <see cref="NavigationSystem"/>, scaled time) it speeds up towards <see cref="Speed"/> at
/// <see cref="Acceleration"/>, follows the path's corners, brakes to stop at the destination (less
/// <see cref="StoppingDistance"/>), stays on the area for its clearance <see cref="Radius"/> and keeps
/// the object on the ground's height. With <see cref="UpdateRotation"/> it turns the object about the
/// vertical axis towards where it walks, at most <see cref="AngularSpeed"/> degrees a second.
/// </summary>
/// <remarks>
/// <para>Rules: a destination is moved to the nearest walkable point when it is set; setting it to (or
/// within the stopping distance of) the agent's own position halts the agent at once. The path is
/// planned in the next frame's move (or when a path property is read), so setting the destination
/// several times in a frame costs one plan; a destination that moved a little is re-planned with one
/// line-of-sight test when possible. The object's transform is the agent's position: if something else
/// moves it (a push, a dash, code) by more than half a unit, the agent plans again from there.</para>
/// <para>Switched off (or with its object inactive) the agent does not move and forgets its path;
/// switched on again it stands where its object is until it gets a destination. A destination set
/// while it is switched off is ignored, with one log line.</para>
/// </remarks>
public sealed class NavAgent : Component
{
    /// <summary>A destination that moved less than this is re-planned by replacing the path's last corner, when that stays in sight.</summary>
    private const float PatchDistance = 1.5f;

    /// <summary>Moved further than this by something else, the agent plans its path again.</summary>
    private const float ReplanShift = 0.5f;

    /// <summary>Nearer than this to the end of its path the agent has arrived.</summary>
    private const float ArriveSlack = 1e-4f;

    private readonly List<Vector3> corners = new(16);
    private float speed = 3.5f;
    private float angularSpeed = 120f;
    private float acceleration = 8f;
    private float stoppingDistance;
    private float radius = 0.5f;

    private NavArea? area;
    private NavAreaSource? areaSource;
    private Vector3 destination;
    private Vector3 velocity;
    private float currentSpeed;
    private int nextCorner;
    private bool following;
    private bool planPending;
    private bool mayPatch;
    private bool partial;
    private bool placed;
    private Vector3 lastPlaced;
    private bool warnedOff;
    private bool warnedNoArea;

    /// <summary>Top walking speed, units per second.</summary>
    public float Speed { get => speed; set => speed = Sanitize(value); }

    /// <summary>Fastest turn of the body, degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Sanitize(value); }

    /// <summary>Units per second squared, for speeding up, slowing to a lower speed and braking. 0 keeps the current speed.</summary>
    public float Acceleration { get => acceleration; set => acceleration = Sanitize(value); }

    /// <summary>The agent stops this far (along the path) short of its destination.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Sanitize(value); }

    /// <summary>Clearance: how far the agent keeps from the area's edge and from obstacles.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            var r = Sanitize(value);
            if (r != radius)
            {
                radius = r;
                Replan();
            }
        }
    }

    /// <summary>When true the agent slows down so as to stop exactly at its destination; otherwise it stops dead there.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Body-rotation update: turn the object towards its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>When true the agent slows to a stop (at <see cref="Acceleration"/>) and holds, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going (already moved onto the walkable area); setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>The ground-plane velocity of the last move.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>True while the agent has a destination it has not reached.</summary>
    public bool HasPath => following;

    /// <summary>True while a new destination waits to be planned.</summary>
    public bool PathPending => following && planPending;

    /// <summary>True when the destination cannot be reached and the path ends at the nearest reachable place.</summary>
    public bool IsPathPartial
    {
        get
        {
            EnsurePlanned();
            return partial;
        }
    }

    /// <summary>Distance left along the path (0 when there is none).</summary>
    public float RemainingDistance
    {
        get
        {
            EnsurePlanned();
            return following ? PathLength(Transform.Position) : 0;
        }
    }

    /// <summary>The corners of the current path, the start first (empty when there is none).</summary>
    public IReadOnlyList<Vector3> Corners
    {
        get
        {
            EnsurePlanned();
            return corners;
        }
    }

    /// <summary>The area the agent walks on (null when the scene has none).</summary>
    public NavArea? Area => area;

    internal NavigationSystem? RegisteredWith { get; set; }

    /// <summary>Sends the agent to <paramref name="target"/> (or the nearest walkable point). False when switched off or not a finite point.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            if (IsAlive && !warnedOff)
            {
                warnedOff = true;
                Log.Write($"NavAgent on '{SceneObject.Name}' is switched off: its destination was not set.");
            }

            return false;
        }

        if (!IsFinite(target))
        {
            Log.Write($"NavAgent on '{SceneObject.Name}': destination {target} is not a finite point.");
            return false;
        }

        var pos = Transform.Position;
        ResolveArea(pos);
        var goal = area != null ? area.ClosestWalkablePoint(target, radius) : new Vector3(target.X, pos.Y, target.Z);
        if (FlatDistance(goal, pos) <= MathF.Max(stoppingDistance, ArriveSlack))
        {
            destination = goal;
            Halt();
            return true;
        }

        if (following && FlatDistance(goal, destination) < 1e-4f)
        {
            return true;
        }

        mayPatch = following && !planPending && corners.Count >= 2;
        destination = goal;
        following = true;
        planPending = true;
        return true;
    }

    /// <summary>Forgets the path and stops at once.</summary>
    public void ResetPath()
    {
        destination = Transform.Position;
        Halt();
    }

    /// <summary>Puts the agent at <paramref name="position"/> (or the nearest walkable point) at once, at rest and without a path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsFinite(position))
        {
            return false;
        }

        ResolveArea(position);
        var p = position;
        if (area != null && !area.TryClosestWalkablePoint(position, radius, out p))
        {
            return false;
        }

        Transform.Position = p;
        destination = p;
        Halt();
        lastPlaced = Transform.Position;
        placed = true;
        return true;
    }

    protected internal override void OnCreated() => Loop.GetSystem<NavigationSystem>()?.Register(this);

    protected internal override void OnEnabled()
    {
        destination = Transform.Position;
        Halt();
        placed = false;
        warnedOff = false;
    }

    protected internal override void OnDisabled() => Halt();

    /// <summary>One frame's move (called by the navigation system).</summary>
    internal void Advance(float dt)
    {
        var t = Transform;
        var start = t.Position;
        if (!IsFinite(start))
        {
            return;
        }

        var pos = start;
        ResolveArea(pos);
        if (placed && following && FlatDistanceSquared(pos, lastPlaced) > ReplanShift * ReplanShift)
        {
            // Moved away by something else: plan again from here. (A nudge is walked off towards the next corner.)
            Replan();
        }

        if (area != null && !area.IsWalkable(pos, radius))
        {
            pos = area.ClosestWalkablePoint(pos, radius);
        }

        if (following && planPending)
        {
            Plan(pos);
        }

        var heading = Vector3.Zero;
        if (following)
        {
            float remaining = PathLength(pos);
            float cruise = IsStopped ? 0 : speed;
            float prev = currentSpeed;
            float s = prev < cruise
                ? MathF.Min(prev + (acceleration * dt), cruise)
                : MathF.Max(prev - (acceleration * dt), cruise);
            float left = MathF.Max(0, remaining - stoppingDistance);
            if (AutoBraking && acceleration > 0)
            {
                // The frame ends on the braking curve v² = 2·a·(distance left), so slowing at a from
                // there stops exactly at the end: solve (prev + v)/2·dt + v²/2a = left for v.
                float half = 0.5f * acceleration * dt;
                float room = MathF.Max(0, left - (0.5f * prev * dt));
                s = MathF.Min(s, MathF.Sqrt((half * half) + (2f * acceleration * room)) - half);
            }

            // The speed changes evenly over the frame: the distance is at the mean of both ends.
            float step = MathF.Min(0.5f * (prev + s) * dt, left);
            if (left - step <= ArriveSlack)
            {
                step = left;
                following = false;
            }

            pos = Walk(pos, step, out heading);
            currentSpeed = following ? s : 0;
        }
        else
        {
            currentSpeed = 0;
        }

        velocity = heading * currentSpeed;
        if (area != null)
        {
            if (!area.IsWalkable(pos, radius))
            {
                pos = area.ClosestWalkablePoint(pos, radius);
            }

            pos.Y = area.HeightAt(pos);
        }

        if (pos != start)
        {
            t.Position = pos;
        }

        if (UpdateRotation && velocity != Vector3.Zero && angularSpeed > 0)
        {
            float yaw = MathUtil.YawOf(t.Forward);
            float turn = Math.Clamp(MathUtil.DeltaAngle(yaw, MathUtil.YawOf(heading)), -angularSpeed * dt, angularSpeed * dt);
            if (turn != 0)
            {
                t.Rotation = MathUtil.YawDegrees(turn) * t.Rotation;
            }
        }

        lastPlaced = t.Position;
        placed = true;
    }

    private void EnsurePlanned()
    {
        if (following && planPending && IsActiveAndEnabled)
        {
            var pos = Transform.Position;
            ResolveArea(pos);
            Plan(pos);
        }
    }

    private void Plan(Vector3 pos)
    {
        planPending = false;
        bool patch = mayPatch;
        mayPatch = false;
        if (area == null)
        {
            corners.Clear();
            corners.Add(pos);
            corners.Add(destination);
            nextCorner = 1;
            partial = false;
            return;
        }

        if (area.IsSegmentClear(pos, destination, radius))
        {
            corners.Clear();
            corners.Add(area.ClosestWalkablePoint(pos, radius));
            corners.Add(destination);
            nextCorner = 1;
            partial = false;
            return;
        }

        // The goal moved a little and the path still has a turn ahead: aim its last leg at the new goal.
        int last = corners.Count - 1;
        if (patch && !partial && nextCorner < last
            && FlatDistance(corners[last], destination) <= PatchDistance
            && area.IsSegmentClear(corners[last - 1], destination, radius))
        {
            corners[last] = destination;
            return;
        }

        partial = !area.FindPath(pos, destination, corners, radius);
        nextCorner = 1;
        if (corners.Count < 2)
        {
            // Nowhere to go from here.
            following = false;
            currentSpeed = 0;
        }
    }

    /// <summary>Moves <paramref name="distance"/> along the corners from <paramref name="pos"/>; the heading is the direction of the last leg walked.</summary>
    private Vector3 Walk(Vector3 pos, float distance, out Vector3 heading)
    {
        heading = Vector3.Zero;
        while (nextCorner < corners.Count)
        {
            var c = corners[nextCorner];
            var leg = new Vector3(c.X - pos.X, 0, c.Z - pos.Z);
            float len = leg.Length();
            if (len > 1e-6f)
            {
                heading = leg / len;
            }

            if (len <= distance)
            {
                pos = new Vector3(c.X, pos.Y, c.Z);
                distance -= len;
                nextCorner++;
                if (distance <= 0)
                {
                    break;
                }

                continue;
            }

            pos += heading * distance;
            break;
        }

        return pos;
    }

    private float PathLength(Vector3 pos)
    {
        if (nextCorner >= corners.Count)
        {
            return 0;
        }

        float total = FlatDistance(pos, corners[nextCorner]);
        for (int i = nextCorner + 1; i < corners.Count; i++)
        {
            total += FlatDistance(corners[i - 1], corners[i]);
        }

        return total;
    }

    private void ResolveArea(Vector3 pos)
    {
        var system = RegisteredWith;
        var next = system?.AreaFor(pos, areaSource, out areaSource);
        if (next != area)
        {
            area = next;
            Replan();
        }

        if (area == null && system != null && !warnedNoArea)
        {
            warnedNoArea = true;
            Log.Write($"NavAgent on '{SceneObject.Name}': the scene has no walkable area; it walks in straight lines.");
        }
    }

    private void Replan()
    {
        if (following)
        {
            planPending = true;
            mayPatch = false;
        }
    }

    private void Halt()
    {
        following = false;
        planPending = false;
        mayPatch = false;
        partial = false;
        corners.Clear();
        nextCorner = 0;
        currentSpeed = 0;
        velocity = Vector3.Zero;
    }

    private static float Sanitize(float v) => float.IsFinite(v) && v > 0 ? v : 0;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(FlatDistanceSquared(a, b));

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }
}
