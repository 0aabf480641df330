using System.Numerics;

namespace Engine.Navigation;

internal enum NavShapeKind
{
    Disc,
    Box,
    Polygon,
}

/// <summary>
/// One flat region of a walkable area on the ground plane, in world coordinates: a disc, an oriented
/// box or a convex polygon. Points are (x, z) pairs; <see cref="Height"/> is the ground's y.
/// </summary>
internal readonly struct NavShape
{
    public readonly NavShapeKind Kind;
    public readonly Vector2 Center;
    public readonly float Radius;
    public readonly Vector2 HalfSize;

    /// <summary>The box's local +X and +Z axes on the ground plane, as (x, z).</summary>
    public readonly Vector2 Right;
    public readonly Vector2 Forward;
    public readonly float Height;

    /// <summary>Polygon corners, counter-clockwise in (x, z), with the outward normal of each edge i → i+1.</summary>
    public readonly Vector2[]? Points;
    public readonly Vector2[]? Normals;
    public readonly Vector2 BoundsMin;
    public readonly Vector2 BoundsMax;

    private NavShape(NavShapeKind kind, Vector2 center, float radius, Vector2 halfSize, Vector2 right, Vector2 forward,
        float height, Vector2[]? points, Vector2[]? normals, Vector2 min, Vector2 max)
    {
        Kind = kind;
        Center = center;
        Radius = radius;
        HalfSize = halfSize;
        Right = right;
        Forward = forward;
        Height = height;
        Points = points;
        Normals = normals;
        BoundsMin = min;
        BoundsMax = max;
    }

    public static NavShape Disc(Vector2 center, float radius, float height) =>
        new(NavShapeKind.Disc, center, radius, Vector2.Zero, Vector2.UnitX, Vector2.UnitY, height, null, null,
            center - new Vector2(radius), center + new Vector2(radius));

    /// <summary>A box of full size <paramref name="size"/> (x, z) turned by <paramref name="yawDegrees"/> (+Z towards +X).</summary>
    public static NavShape Box(Vector2 center, Vector2 size, float yawDegrees, float height)
    {
        float a = yawDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(a);
        var right = new Vector2(cos, -sin);
        var forward = new Vector2(sin, cos);
        var half = size * 0.5f;
        var extent = new Vector2(
            (MathF.Abs(right.X) * half.X) + (MathF.Abs(forward.X) * half.Y),
            (MathF.Abs(right.Y) * half.X) + (MathF.Abs(forward.Y) * half.Y));
        return new NavShape(NavShapeKind.Box, center, 0, half, right, forward, height, null, null, center - extent, center + extent);
    }

    /// <summary>A convex polygon; <paramref name="ccwPoints"/> must be convex and counter-clockwise in (x, z).</summary>
    public static NavShape Polygon(Vector2[] ccwPoints, float height)
    {
        var normals = new Vector2[ccwPoints.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < ccwPoints.Length; i++)
        {
            var a = ccwPoints[i];
            var b = ccwPoints[(i + 1) % ccwPoints.Length];
            var e = b - a;
            normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, a);
        }

        var center = Vector2.Zero;
        for (int i = 0; i < ccwPoints.Length; i++)
        {
            center += ccwPoints[i];
        }

        center /= ccwPoints.Length;
        return new NavShape(NavShapeKind.Polygon, center, 0, Vector2.Zero, Vector2.UnitX, Vector2.UnitY, height, ccwPoints, normals, min, max);
    }

    /// <summary>
    /// Signed distance from <paramref name="p"/> to the region's edge (negative inside), and the
    /// direction in which it grows fastest. Exact for all three kinds.
    /// </summary>
    public float Distance(Vector2 p, out Vector2 gradient)
    {
        switch (Kind)
        {
            case NavShapeKind.Disc:
                {
                    var d = p - Center;
                    var len = d.Length();
                    gradient = len > 1e-7f ? d / len : Vector2.UnitX;
                    return len - Radius;
                }

            case NavShapeKind.Box:
                {
                    var d = p - Center;
                    float lx = Vector2.Dot(d, Right);
                    float lz = Vector2.Dot(d, Forward);
                    float sx = lx < 0 ? -1f : 1f;
                    float sz = lz < 0 ? -1f : 1f;
                    float qx = (lx * sx) - HalfSize.X;
                    float qz = (lz * sz) - HalfSize.Y;
                    if (qx > 0 || qz > 0)
                    {
                        float ox = MathF.Max(qx, 0);
                        float oz = MathF.Max(qz, 0);
                        float len = MathF.Sqrt((ox * ox) + (oz * oz));
                        gradient = ((Right * (ox * sx)) + (Forward * (oz * sz))) / len;
                        return len;
                    }

                    if (qx > qz)
                    {
                        gradient = Right * sx;
                        return qx;
                    }

                    gradient = Forward * sz;
                    return qz;
                }

            default:
                return PolygonDistance(p, out gradient);
        }
    }

    public float Distance(Vector2 p) => Distance(p, out _);

    private float PolygonDistance(Vector2 p, out Vector2 gradient)
    {
        var pts = Points!;
        var nrm = Normals!;
        float maxPlane = float.MinValue;
        int maxEdge = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            float d = Vector2.Dot(p - pts[i], nrm[i]);
            if (d > maxPlane)
            {
                maxPlane = d;
                maxEdge = i;
            }
        }

        if (maxPlane <= 0)
        {
            gradient = nrm[maxEdge];
            return maxPlane;
        }

        // Outside: the nearest point on the boundary.
        float best = float.MaxValue;
        var nearest = p;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var e = pts[(i + 1) % pts.Length] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            var q = a + (e * t);
            float dsq = Vector2.DistanceSquared(p, q);
            if (dsq < best)
            {
                best = dsq;
                nearest = q;
            }
        }

        float dist = MathF.Sqrt(best);
        gradient = dist > 1e-7f ? (p - nearest) / dist : nrm[maxEdge];
        return dist;
    }

    /// <summary>
    /// The nearest point of the region shrunk by <paramref name="inset"/> (every point at least that far
    /// inside the edge); false when the region is too small for it.
    /// </summary>
    public bool ProjectInside(Vector2 p, float inset, out Vector2 result)
    {
        switch (Kind)
        {
            case NavShapeKind.Disc:
                {
                    float r = Radius - inset;
                    if (r < 0)
                    {
                        result = p;
                        return false;
                    }

                    var d = p - Center;
                    float len = d.Length();
                    result = len <= r ? p : Center + (d / len * r);
                    return true;
                }

            case NavShapeKind.Box:
                {
                    float hx = HalfSize.X - inset;
                    float hz = HalfSize.Y - inset;
                    if (hx < 0 || hz < 0)
                    {
                        result = p;
                        return false;
                    }

                    var d = p - Center;
                    float lx = Math.Clamp(Vector2.Dot(d, Right), -hx, hx);
                    float lz = Math.Clamp(Vector2.Dot(d, Forward), -hz, hz);
                    result = Center + (Right * lx) + (Forward * lz);
                    return true;
                }

            default:
                {
                    // Step against the gradient until deep enough; converges in a few steps on a convex region.
                    var q = p;
                    for (int i = 0; i < 12; i++)
                    {
                        float sd = Distance(q, out var g);
                        if (sd <= -inset + 1e-5f)
                        {
                            result = q;
                            return true;
                        }

                        q -= g * (sd + inset + 1e-5f);
                    }

                    result = q;
                    return Distance(q) <= -inset + 1e-3f;
                }
        }
    }
}
