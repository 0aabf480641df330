using System.Numerics;

namespace Engine.Physics;

/// <summary>Per-shape geometry: support points, signed distance with its outward normal, and ray entry.</summary>
internal static class ShapeMath
{
    private const float Epsilon = 1e-7f;

    /// <summary>The point of the shape farthest along <paramref name="d"/> (any length).</summary>
    public static Vector3 Support(in WorldShape s, Vector3 d)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return s.Center
                    + (s.AxisX * (Vector3.Dot(d, s.AxisX) >= 0 ? s.HalfExtents.X : -s.HalfExtents.X))
                    + (s.AxisY * (Vector3.Dot(d, s.AxisY) >= 0 ? s.HalfExtents.Y : -s.HalfExtents.Y))
                    + (s.AxisZ * (Vector3.Dot(d, s.AxisZ) >= 0 ? s.HalfExtents.Z : -s.HalfExtents.Z));
            case ShapeKind.Capsule:
                {
                    var along = Vector3.Dot(d, s.AxisY) >= 0 ? s.HalfHeight : -s.HalfHeight;
                    return s.Center + (s.AxisY * along) + (Normalized(d) * s.Radius);
                }

            case ShapeKind.Cylinder:
                {
                    var dy = Vector3.Dot(d, s.AxisY);
                    var radial = d - (s.AxisY * dy);
                    var len = radial.Length();
                    var p = s.Center + (s.AxisY * (dy >= 0 ? s.HalfHeight : -s.HalfHeight));

                    // Along the axis the remainder is rounding noise with no meaningful direction: the cap's centre is the answer.
                    return len > 1e-5f * d.Length() ? p + (radial * (s.Radius / len)) : p;
                }

            default:
                return s.Center + (Normalized(d) * s.Radius);
        }
    }

    /// <summary>Half the length of the shape's shadow on the unit axis <paramref name="n"/> (every shape is symmetric about its centre).</summary>
    public static float Extent(in WorldShape s, Vector3 n)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return (MathF.Abs(Vector3.Dot(n, s.AxisX)) * s.HalfExtents.X)
                    + (MathF.Abs(Vector3.Dot(n, s.AxisY)) * s.HalfExtents.Y)
                    + (MathF.Abs(Vector3.Dot(n, s.AxisZ)) * s.HalfExtents.Z);
            case ShapeKind.Capsule:
                return (MathF.Abs(Vector3.Dot(n, s.AxisY)) * s.HalfHeight) + s.Radius;
            case ShapeKind.Cylinder:
                var along = Vector3.Dot(n, s.AxisY);
                return (MathF.Abs(along) * s.HalfHeight) + (s.Radius * MathF.Sqrt(MathF.Max(0, 1 - (along * along))));
            default:
                return s.Radius;
        }
    }

    /// <summary>
    /// Signed distance from <paramref name="p"/> to the shape's surface (negative inside) and the outward
    /// direction that increases it fastest. A point exactly on a core axis is pushed towards world up
    /// where that is a sensible answer, so bodies resting on shapes come out on top.
    /// </summary>
    public static float SignedDistance(in WorldShape s, Vector3 p, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return BoxDistance(s, p, out normal);
            case ShapeKind.Cylinder:
                return CylinderDistance(s, p, out normal);
            case ShapeKind.Capsule:
                {
                    var half = s.HalfHeight;
                    var t = Math.Clamp(Vector3.Dot(p - s.Center, s.AxisY), -half, half);
                    var closest = s.Center + (s.AxisY * t);
                    return RoundDistance(p - closest, s.Radius, s.AxisY, out normal);
                }

            default:
                return RoundDistance(p - s.Center, s.Radius, Vector3.Zero, out normal);
        }
    }

    private static float RoundDistance(Vector3 offset, float radius, Vector3 axis, out Vector3 normal)
    {
        var len = offset.Length();
        if (len > Epsilon)
        {
            normal = offset / len;
            return len - radius;
        }

        // On the core: any direction away from the axis will do; prefer up.
        var up = Vector3.UnitY - (axis * Vector3.Dot(Vector3.UnitY, axis));
        if (up.LengthSquared() < 1e-6f)
        {
            up = Vector3.UnitX - (axis * Vector3.Dot(Vector3.UnitX, axis));
        }

        normal = Vector3.Normalize(up);
        return -radius;
    }

    private static float BoxDistance(in WorldShape s, Vector3 p, out Vector3 normal)
    {
        var local = s.ToLocal(p);
        var h = s.HalfExtents;
        var q = Vector3.Abs(local) - h;
        if (q.X > 0 || q.Y > 0 || q.Z > 0)
        {
            var outside = new Vector3(
                q.X > 0 ? MathF.CopySign(q.X, local.X) : 0,
                q.Y > 0 ? MathF.CopySign(q.Y, local.Y) : 0,
                q.Z > 0 ? MathF.CopySign(q.Z, local.Z) : 0);
            var dist = outside.Length();
            normal = s.LocalToWorldDirection(outside / dist);
            return dist;
        }

        // Inside: leave through the nearest face. Ties go to Y first, so a body sunk into a floor comes out on top.
        var depth = q.Y;
        normal = local.Y >= 0 ? s.AxisY : -s.AxisY;
        if (q.X > depth)
        {
            depth = q.X;
            normal = local.X >= 0 ? s.AxisX : -s.AxisX;
        }

        if (q.Z > depth)
        {
            depth = q.Z;
            normal = local.Z >= 0 ? s.AxisZ : -s.AxisZ;
        }

        return depth;
    }

    private static float CylinderDistance(in WorldShape s, Vector3 p, out Vector3 normal)
    {
        var local = s.ToLocal(p);
        var rho = MathF.Sqrt((local.X * local.X) + (local.Z * local.Z));
        var radialLocal = rho > Epsilon ? new Vector3(local.X / rho, 0, local.Z / rho) : Vector3.UnitX;
        var dr = rho - s.Radius;
        var dy = MathF.Abs(local.Y) - s.HalfHeight;
        var capLocal = new Vector3(0, local.Y >= 0 ? 1 : -1, 0);
        if (dr > 0 && dy > 0)
        {
            var v = (radialLocal * dr) + (capLocal * dy);
            var dist = v.Length();
            normal = s.LocalToWorldDirection(v / dist);
            return dist;
        }

        if (dr > 0)
        {
            normal = s.LocalToWorldDirection(radialLocal);
            return dr;
        }

        if (dy > 0)
        {
            normal = s.LocalToWorldDirection(capLocal);
            return dy;
        }

        // Inside: nearest of the round side and the caps (caps win ties).
        if (dy >= dr)
        {
            normal = s.LocalToWorldDirection(capLocal);
            return dy;
        }

        normal = s.LocalToWorldDirection(radialLocal);
        return dr;
    }

    /// <summary>
    /// Where a ray from outside first enters the shape. A ray that starts inside or on the surface
    /// reports no hit. <paramref name="dir"/> is of unit length.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (SignedDistance(s, origin, out _) <= 0)
        {
            return false;
        }

        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        bool hit;
        Vector3 localNormal;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                hit = RayBox(o, d, s.HalfExtents, out distance, out localNormal);
                break;
            case ShapeKind.Cylinder:
                hit = RayCylinder(o, d, s.Radius, s.HalfHeight, caps: true, out distance, out localNormal);
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(o, d, s.Radius, s.HalfHeight, out distance, out localNormal);
                break;
            default:
                hit = RaySphere(o, d, Vector3.Zero, s.Radius, out distance, out localNormal);
                break;
        }

        if (!hit || distance > maxDistance)
        {
            return false;
        }

        normal = s.LocalToWorldDirection(localNormal);
        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var oc = o - c;
        var b = Vector3.Dot(oc, d);
        var cc = oc.LengthSquared() - (r * r);
        var disc = (b * b) - cc;
        if (disc < 0)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        if (t < 0)
        {
            return false;
        }

        n = r > Epsilon ? (o + (d * t) - c) / r : -d;
        return true;
    }

    private static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            var oi = o[axis];
            var di = d[axis];
            var hi = h[axis];
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        if (enterAxis < 0 || enter < 0)
        {
            return false;
        }

        t = enter;
        n = Vector3.Zero;
        n[enterAxis] = d[enterAxis] > 0 ? -1 : 1;
        return true;
    }

    /// <summary>A finite cylinder along local Y; the caps are optional (a capsule closes itself with spheres).</summary>
    private static bool RayCylinder(Vector3 o, Vector3 d, float r, float h, bool caps, out float t, out Vector3 n)
    {
        t = float.PositiveInfinity;
        n = default;
        var a = (d.X * d.X) + (d.Z * d.Z);
        if (a > Epsilon)
        {
            var b = (o.X * d.X) + (o.Z * d.Z);
            var c = (o.X * o.X) + (o.Z * o.Z) - (r * r);
            var disc = (b * b) - (a * c);
            if (disc >= 0)
            {
                var side = (-b - MathF.Sqrt(disc)) / a;
                if (side >= 0 && MathF.Abs(o.Y + (d.Y * side)) <= h)
                {
                    t = side;
                    var p = o + (d * side);
                    n = r > Epsilon ? new Vector3(p.X / r, 0, p.Z / r) : -d;
                }
            }
        }

        if (caps && MathF.Abs(d.Y) > Epsilon)
        {
            var capY = o.Y > 0 ? h : -h;
            var tc = (capY - o.Y) / d.Y;
            if (tc >= 0 && tc < t)
            {
                var p = o + (d * tc);
                if ((p.X * p.X) + (p.Z * p.Z) <= r * r)
                {
                    t = tc;
                    n = new Vector3(0, capY > 0 ? 1 : -1, 0);
                }
            }
        }

        return !float.IsPositiveInfinity(t);
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, float r, float halfSegment, out float t, out Vector3 n)
    {
        // The union of the side and two end spheres: the first entry into any part is the entry into the whole.
        var found = RayCylinder(o, d, r, halfSegment, caps: false, out t, out n);
        if (RaySphere(o, d, new Vector3(0, halfSegment, 0), r, out var ts, out var ns) && (!found || ts < t))
        {
            found = true;
            t = ts;
            n = ns;
        }

        if (RaySphere(o, d, new Vector3(0, -halfSegment, 0), r, out ts, out ns) && (!found || ts < t))
        {
            found = true;
            t = ts;
            n = ns;
        }

        return found;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var len = v.Length();
        return len > Epsilon ? v / len : Vector3.UnitY;
    }
}
