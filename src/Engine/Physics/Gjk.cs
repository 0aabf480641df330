using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Boolean overlap of two convex shapes by the Gilbert–Johnson–Keerthi simplex search on their
/// Minkowski difference. Used where no exact closed test is at hand (cylinders against boxes and cylinders).
/// </summary>
internal static class Gjk
{
    private const int MaxIterations = 48;

    public static bool Intersect(in WorldShape a, in WorldShape b)
    {
        var dir = a.Center - b.Center;
        if (dir.LengthSquared() < 1e-12f)
        {
            return true;
        }

        // Simplex points, newest first: p (newest), q, r, s.
        var c = SupportOfDifference(a, b, dir);
        dir = -c;
        if (dir.LengthSquared() < 1e-12f)
        {
            return true;
        }

        var q = SupportOfDifference(a, b, dir);
        if (Vector3.Dot(q, dir) < 0)
        {
            return false;
        }

        // Line c-q: search towards the origin, at right angles to the segment.
        var qc = c - q;
        dir = Vector3.Cross(Vector3.Cross(qc, -q), qc);
        if (dir.LengthSquared() < 1e-12f)
        {
            // The origin lies on the segment's line.
            dir = Vector3.Cross(qc, Vector3.UnitX);
            if (dir.LengthSquared() < 1e-12f)
            {
                dir = Vector3.Cross(qc, Vector3.UnitZ);
            }
        }

        var bPt = q;
        var cPt = c;
        var dPt = Vector3.Zero;
        int count = 2;
        for (int i = 0; i < MaxIterations; i++)
        {
            var aPt = SupportOfDifference(a, b, dir);
            if (Vector3.Dot(aPt, dir) < 0)
            {
                return false;
            }

            count++;
            if (count == 3)
            {
                Triangle(ref aPt, ref bPt, ref cPt, ref dPt, ref count, ref dir);
            }
            else if (Tetrahedron(ref aPt, ref bPt, ref cPt, ref dPt, ref count, ref dir))
            {
                return true;
            }

            if (dir.LengthSquared() < 1e-14f)
            {
                // The origin sits on a feature of the simplex: touching counts as overlapping.
                return true;
            }
        }

        return false;
    }

    private static Vector3 SupportOfDifference(in WorldShape a, in WorldShape b, Vector3 dir) =>
        ShapeMath.Support(a, dir) - ShapeMath.Support(b, -dir);

    // Triangle a-b-c with a newest. Reduces to the feature nearest the origin and picks the next direction.
    private static void Triangle(ref Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 d, ref int count, ref Vector3 dir)
    {
        var n = Vector3.Cross(b - a, c - a);
        var ao = -a;
        count = 2;
        if (Vector3.Dot(Vector3.Cross(b - a, n), ao) > 0)
        {
            // Nearest the edge a-b.
            c = a;
            dir = Vector3.Cross(Vector3.Cross(b - a, ao), b - a);
            return;
        }

        if (Vector3.Dot(Vector3.Cross(n, c - a), ao) > 0)
        {
            // Nearest the edge a-c.
            b = a;
            dir = Vector3.Cross(Vector3.Cross(c - a, ao), c - a);
            return;
        }

        count = 3;
        if (Vector3.Dot(n, ao) > 0)
        {
            d = c;
            c = b;
            b = a;
            dir = n;
            return;
        }

        d = b;
        b = a;
        dir = -n;
    }

    // Tetrahedron with apex a over the base b-c-d; the origin is known to be above the base.
    private static bool Tetrahedron(ref Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 d, ref int count, ref Vector3 dir)
    {
        var abc = Vector3.Cross(b - a, c - a);
        var acd = Vector3.Cross(c - a, d - a);
        var adb = Vector3.Cross(d - a, b - a);
        var ao = -a;
        count = 3;
        if (Vector3.Dot(abc, ao) > 0)
        {
            d = c;
            c = b;
            b = a;
            dir = abc;
            return false;
        }

        if (Vector3.Dot(acd, ao) > 0)
        {
            b = a;
            dir = acd;
            return false;
        }

        if (Vector3.Dot(adb, ao) > 0)
        {
            c = d;
            d = b;
            b = a;
            dir = adb;
            return false;
        }

        return true;
    }
}
