using Engine.Core;

namespace Engine.Physics;

/// <remarks>
/// Trigger rules:
/// <list type="bullet">
/// <item>A pair is watched when at least one side is a trigger volume, at least one side belongs to a
/// physics body (dynamic, kinematic or switched off: a volume parented to a body counts), the two do
/// not belong to the same body, and their layers collide. Two pieces of bodiless scenery never report.</item>
/// <item>At the step where an overlap begins, <c>OnVolumeEntered(other)</c> goes to every enabled component
/// of each side's object, and of its body's object when that is another (a parent) — both sides hear it.
/// While the overlap lasts nothing more is said; when it ends, <c>OnVolumeExited(other)</c> goes the same way.</item>
/// <item>A collider that is switched off, deactivated or destroyed ends its overlaps at the next step: the
/// other side hears the exit, the side that went away does not. If it is switched on again before that
/// step and still overlaps, both sides hear a fresh enter.</item>
/// <item>An enter whose sides are no longer both switched on when its turn comes (an earlier report of the
/// same step switched one off) is dropped, so one contact never credits twice.</item>
/// </list>
/// </remarks>
public sealed partial class PhysicsWorld
{
    // Sized for the busiest fight from the start, so nothing grows (allocates) in the middle of one.
    private readonly Dictionary<long, TriggerPair> pairs = new(256);
    private readonly List<TriggerPair> enters = new(128);
    private readonly List<TriggerPair> exits = new(128);
    private readonly List<long> endedKeys = new(128);
    private int stamp;

    /// <summary>Trigger overlaps in progress.</summary>
    public int TriggerOverlapCount => pairs.Count;

    private void ClearTriggers()
    {
        pairs.Clear();
        enters.Clear();
        exits.Clear();
        endedKeys.Clear();
    }

    private void UpdateTriggers()
    {
        stamp++;
        int count = colliders.Count;
        for (int i = 0; i < count; i++)
        {
            var a = colliders[i];
            var maxX = a.Shape.Max.X;
            for (int j = i + 1; j < count; j++)
            {
                var b = colliders[j];
                if (b.Shape.Min.X > maxX)
                {
                    break;
                }

                if ((!a.IsTrigger && !b.IsTrigger) || a.Body == b.Body)
                {
                    // Neither is a volume, or both are scenery, or both ride the same body.
                    continue;
                }

                if (!a.Shape.BoundsOverlap(b.Shape) || !LayersCollide(a.Layer, b.Layer)
                    || !Narrowphase.Overlap(a.Shape, b.Shape))
                {
                    continue;
                }

                Record(a, b);
            }
        }

        foreach (var entry in pairs)
        {
            if (entry.Value.Stamp != stamp)
            {
                exits.Add(entry.Value);
                endedKeys.Add(entry.Key);
            }
        }

        for (int i = 0; i < endedKeys.Count; i++)
        {
            pairs.Remove(endedKeys[i]);
        }

        endedKeys.Clear();
        try
        {
            DeliverExits();
            DeliverEnters();
        }
        finally
        {
            exits.Clear();
            enters.Clear();
        }
    }

    private void Record(Collider a, Collider b)
    {
        var key = TriggerPair.KeyOf(a, b);
        if (pairs.TryGetValue(key, out var known))
        {
            if (known.SameGenerations)
            {
                pairs[key] = known.Seen(stamp);
                return;
            }

            // One side was switched off and on again since: the old overlap ended, a new one begins.
            exits.Add(known);
        }

        var first = a.Id < b.Id ? a : b;
        var pair = new TriggerPair(first, first == a ? b : a, stamp);
        pairs[key] = pair;
        enters.Add(pair);
    }

    private void DeliverExits()
    {
        for (int i = 0; i < exits.Count; i++)
        {
            var p = exits[i];
            if (IsCurrent(p.A, p.GenerationA))
            {
                Deliver(p.A, p.B, enter: false);
            }

            if (IsCurrent(p.B, p.GenerationB))
            {
                Deliver(p.B, p.A, enter: false);
            }
        }
    }

    private void DeliverEnters()
    {
        for (int i = 0; i < enters.Count; i++)
        {
            var p = enters[i];
            if (!IsCurrent(p.A, p.GenerationA) || !IsCurrent(p.B, p.GenerationB))
            {
                var key = TriggerPair.KeyOf(p.A, p.B);
                if (pairs.TryGetValue(key, out var known) && known.GenerationA == p.GenerationA && known.GenerationB == p.GenerationB)
                {
                    pairs.Remove(key);
                }

                continue;
            }

            Deliver(p.A, p.B, enter: true);
            if (IsCurrent(p.B, p.GenerationB))
            {
                Deliver(p.B, p.A, enter: true);
            }
        }
    }

    private static bool IsCurrent(Collider c, int generation) => c.Generation == generation && c.IsActiveAndEnabled;

    /// <summary>Tells <paramref name="self"/>'s object, and its body's object if that is another, about <paramref name="other"/>.</summary>
    private void Deliver(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        DeliverTo(obj, other, enter);
        var body = self.Body;
        if (body != null && body.IsAlive && body.SceneObject != obj)
        {
            DeliverTo(body.SceneObject, other, enter);
        }
    }

    private void DeliverTo(SceneObject obj, Collider other, bool enter)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    c.OnVolumeEntered(other);
                }
                else
                {
                    c.OnVolumeExited(other);
                }
            }
            catch (Exception ex)
            {
                Loop.ReportError(ex, enter ? $"{c.GetType().Name} trigger enter" : $"{c.GetType().Name} trigger exit");
            }
        }
    }
}
