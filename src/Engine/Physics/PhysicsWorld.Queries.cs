using System.Numerics;

namespace Engine.Physics;

/// <remarks>
/// Queries see the colliders as they were placed at the last physics step of this frame, or at the
/// first query of a frame that had no step. Call <see cref="SyncTransforms"/> to see objects moved since.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Places every collider from its object's transform now.</summary>
    public void SyncTransforms()
    {
        if (Loop == null || !Loop.HasScene)
        {
            return;
        }

        Compact();
        PlaceShapes();
        syncedFrame = Loop.Clock.FrameCount;
    }

    private void EnsureSynced()
    {
        if (Loop != null && (dirty || syncedFrame != Loop.Clock.FrameCount))
        {
            SyncTransforms();
        }
    }

    /// <summary>A ray against the colliders of <see cref="DefaultRaycastLayers"/>, trigger volumes left out.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> enters within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside (or on) is not hit. Trigger volumes count only with <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!PhysicsMath.IsFinite(origin) || !(length > 1e-9f) || !float.IsFinite(length) || !(maxDistance > 0))
        {
            return false;
        }

        EnsureSynced();
        var dir = direction / length;
        var best = maxDistance;
        Collider? found = null;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((c.IsTrigger && !hitTriggers) || (layerMask & (1 << LayerIndex(c.Layer))) == 0)
            {
                continue;
            }

            if (!RayHitsBounds(origin, dir, c.Shape.Min, c.Shape.Max, best))
            {
                continue;
            }

            if (ShapeMath.Raycast(c.Shape, origin, dir, best, out var distance, out var normal))
            {
                best = distance;
                found = c;
                bestNormal = normal;
            }
        }

        if (found == null)
        {
            return false;
        }

        hit = new RaycastHit(found, origin + (dir * best), bestNormal, best);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on a layer of <paramref name="layerMask"/>
    /// that reach within <paramref name="radius"/> of <paramref name="center"/>; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PhysicsMath.IsFinite(center) || !(radius >= 0) || !float.IsFinite(radius))
        {
            return 0;
        }

        EnsureSynced();
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((c.IsTrigger && !hitTriggers) || (layerMask & (1 << LayerIndex(c.Layer))) == 0)
            {
                continue;
            }

            ref readonly var s = ref c.Shape;
            if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z)
            {
                continue;
            }

            if (ShapeMath.SignedDistance(s, center, out _) < radius)
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>Slab test of a ray against world-aligned bounds, up to <paramref name="maxDistance"/>.</summary>
    private static bool RayHitsBounds(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float maxDistance)
    {
        float enter = 0;
        float exit = maxDistance;
        return Slab(origin.X, dir.X, min.X, max.X, ref enter, ref exit)
            && Slab(origin.Y, dir.Y, min.Y, max.Y, ref enter, ref exit)
            && Slab(origin.Z, dir.Z, min.Z, max.Z, ref enter, ref exit);
    }

    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= min && o <= max;
        }

        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }
}
