using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Overlap and penetration of two placed shapes.
/// Spheres and capsules are a point or a segment grown by a radius, so whether they overlap a shape is
/// decided by the smallest signed distance to it along the core (convex, so a golden-section search finds
/// it). Boxes and cylinders among themselves use separating axes, exact for two boxes; where a cylinder is
/// involved the overlap is confirmed by a simplex search. The push out is the smallest overlap along a
/// set of candidate axes, so moving by it always separates the two; it is the exact shortest way out for
/// a sphere against anything, for two rounded shapes and for two boxes.
/// </summary>
internal static class Narrowphase
{
    private const int SearchSteps = 20;
    private const float GoldenRatio = 0.618034f;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.IsRounded && !b.IsRounded)
        {
            return SeparatingAxes(a, b, out _, out _);
        }

        ref readonly var round = ref a.IsRounded ? ref a : ref b;
        ref readonly var other = ref a.IsRounded ? ref b : ref a;
        round.Core(out var p0, out var p1);
        return DeepestAlong(other, p0, p1, round.Radius, out _, out _) < round.Radius;
    }

    /// <summary>
    /// True when the shapes overlap. <paramref name="normal"/> points from <paramref name="b"/> towards
    /// <paramref name="a"/>: moving <paramref name="a"/> by normal × depth separates them.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (!a.IsRounded && !b.IsRounded)
        {
            return SeparatingAxes(a, b, out normal, out depth);
        }

        var roundIsA = a.IsRounded;
        ref readonly var round = ref roundIsA ? ref a : ref b;
        ref readonly var other = ref roundIsA ? ref b : ref a;
        round.Core(out var p0, out var p1);
        var distance = DeepestAlong(other, p0, p1, round.Radius, out var outOfOther, out var deepest);
        depth = round.Radius - distance;
        normal = roundIsA ? outOfOther : -outOfOther;
        if (depth <= 0)
        {
            return false;
        }

        if (round.Kind == ShapeKind.Sphere || other.IsRounded)
        {
            // A point or segment against a sphere or capsule: the deepest point's normal is the shortest way out.
            return true;
        }

        // A capsule against a box or cylinder: the deepest point's normal may not clear the whole segment, so the
        // push is the smallest of the overlaps along it, the other shape's own axes and the edge crossings.
        var best = new AxisResult { Depth = float.PositiveInfinity };
        if (!TestAxis(a, b, outOfOther, ref best))
        {
            return false;
        }

        // No push can be shorter than the deepest point's depth: when this axis already achieves it, it is the answer.
        if (best.Depth <= depth + 1e-5f)
        {
            normal = best.Normal;
            depth = best.Depth;
            return true;
        }

        if (!OwnAxes(a, b, other, deepest, ref best))
        {
            return false;
        }

        var count = other.Kind == ShapeKind.Box ? 3 : 1;
        for (int i = 0; i < count; i++)
        {
            if (!TestAxis(a, b, Vector3.Cross(round.AxisY, Direction(other, i)), ref best))
            {
                return false;
            }
        }

        normal = best.Normal;
        depth = best.Depth;
        return true;
    }

    /// <summary>The smallest signed distance to <paramref name="target"/> over the segment p0-p1, with the normal there.</summary>
    private static float DeepestAlong(in WorldShape target, Vector3 p0, Vector3 p1, float radius, out Vector3 normal, out Vector3 point)
    {
        var seg = p1 - p0;
        var lengthSq = seg.LengthSquared();
        point = p0;
        if (lengthSq < 1e-12f)
        {
            return ShapeMath.SignedDistance(target, p0, out normal);
        }

        // The signed distance changes by at most one per unit moved, so the midpoint bounds the whole segment.
        var mid = p0 + (seg * 0.5f);
        var midDistance = ShapeMath.SignedDistance(target, mid, out normal);
        var halfLength = MathF.Sqrt(lengthSq) * 0.5f;
        if (midDistance - halfLength >= radius)
        {
            point = mid;
            return midDistance;
        }

        // Convex along the segment: if it rises from an end, that end is the minimum (a capsule standing on a floor).
        const float Nudge = 1e-3f;
        var startDistance = ShapeMath.SignedDistance(target, p0, out var startNormal);
        if (ShapeMath.SignedDistance(target, p0 + (seg * Nudge), out _) >= startDistance)
        {
            normal = startNormal;
            point = p0;
            return startDistance;
        }

        var endDistance = ShapeMath.SignedDistance(target, p1, out var endNormal);
        if (ShapeMath.SignedDistance(target, p1 - (seg * Nudge), out _) >= endDistance)
        {
            normal = endNormal;
            point = p1;
            return endDistance;
        }

        float lo = 0, hi = 1;
        float x1 = hi - (GoldenRatio * (hi - lo));
        float x2 = lo + (GoldenRatio * (hi - lo));
        float f1 = ShapeMath.SignedDistance(target, p0 + (seg * x1), out _);
        float f2 = ShapeMath.SignedDistance(target, p0 + (seg * x2), out _);
        for (int i = 0; i < SearchSteps; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (GoldenRatio * (hi - lo));
                f1 = ShapeMath.SignedDistance(target, p0 + (seg * x1), out _);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (GoldenRatio * (hi - lo));
                f2 = ShapeMath.SignedDistance(target, p0 + (seg * x2), out _);
            }
        }

        // The ends are checked as well: the minimum often sits exactly on one.
        point = p0 + (seg * ((lo + hi) * 0.5f));
        var best = ShapeMath.SignedDistance(target, point, out normal);
        if (startDistance < best)
        {
            best = startDistance;
            normal = startNormal;
            point = p0;
        }

        if (endDistance < best)
        {
            best = endDistance;
            normal = endNormal;
            point = p1;
        }

        return best;
    }

    private static bool SeparatingAxes(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        var best = new AxisResult { Depth = float.PositiveInfinity };
        if (!OwnAxes(a, b, a, b.Center, ref best) || !OwnAxes(a, b, b, a.Center, ref best))
        {
            return false;
        }

        // Edge pairs: the cross products of the shapes' own directions.
        var aCount = a.Kind == ShapeKind.Box ? 3 : 1;
        var bCount = b.Kind == ShapeKind.Box ? 3 : 1;
        for (int i = 0; i < aCount; i++)
        {
            var ai = Direction(a, i);
            for (int j = 0; j < bCount; j++)
            {
                if (!TestAxis(a, b, Vector3.Cross(ai, Direction(b, j)), ref best))
                {
                    return false;
                }
            }
        }

        // Where a cylinder is involved the axes above are not all there are: confirm, cheaply when a's deepest
        // point along the push lies inside b (a box resting on a round floor), else by the simplex search.
        var cylinder = a.Kind == ShapeKind.Cylinder || b.Kind == ShapeKind.Cylinder;
        if (cylinder && ShapeMath.SignedDistance(b, ShapeMath.Support(a, -best.Normal), out _) >= 0 && !Gjk.Intersect(a, b))
        {
            return false;
        }

        normal = best.Normal;
        depth = best.Depth;
        return depth > 0 && !float.IsPositiveInfinity(depth);
    }

    /// <summary>Face normals of a box; for a cylinder its axis and the radial direction towards the other shape.</summary>
    private static bool OwnAxes(in WorldShape a, in WorldShape b, in WorldShape s, Vector3 otherCenter, ref AxisResult best)
    {
        if (s.Kind == ShapeKind.Box)
        {
            return TestAxis(a, b, s.AxisX, ref best) && TestAxis(a, b, s.AxisY, ref best) && TestAxis(a, b, s.AxisZ, ref best);
        }

        var toOther = otherCenter - s.Center;
        var radial = toOther - (s.AxisY * Vector3.Dot(toOther, s.AxisY));
        return TestAxis(a, b, s.AxisY, ref best) && TestAxis(a, b, radial, ref best);
    }

    /// <summary>The box's three axes, or a cylinder's one.</summary>
    private static Vector3 Direction(in WorldShape s, int i) => s.Kind != ShapeKind.Box ? s.AxisY : i switch
    {
        0 => s.AxisX,
        1 => s.AxisY,
        _ => s.AxisZ,
    };

    /// <summary>False when the axis separates the shapes; otherwise keeps the smallest overlap seen. Zero axes are skipped.</summary>
    private static bool TestAxis(in WorldShape a, in WorldShape b, Vector3 axis, ref AxisResult best)
    {
        var lenSq = axis.LengthSquared();
        if (lenSq < 1e-10f)
        {
            return true;
        }

        var n = axis / MathF.Sqrt(lenSq);
        var gap = Vector3.Dot(b.Center - a.Center, n);
        var reach = ShapeMath.Extent(a, n) + ShapeMath.Extent(b, n);

        // Moving a along +n by pushPositive, or along -n by pushNegative, separates them on this axis.
        var pushPositive = reach + gap;
        var pushNegative = reach - gap;
        if (pushPositive <= 0 || pushNegative <= 0)
        {
            return false;
        }

        var d = MathF.Min(pushPositive, pushNegative);
        if (d < best.Depth)
        {
            best.Depth = d;
            best.Normal = pushPositive <= pushNegative ? n : -n;
        }

        return true;
    }

    private struct AxisResult
    {
        public Vector3 Normal;
        public float Depth;
    }
}
