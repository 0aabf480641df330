using System.Numerics;

namespace Engine.Navigation;

/// <remarks>
/// The nearest walkable point: alternate projections (into the nearest shrunk walkable region, out of
/// every grown obstacle) find a walkable point; the nearest grid cell with room is the last resort. Then
/// the answer is polished: the true nearest point lies on an edge within that distance, either p's own
/// projection onto one edge or a crossing of two (circles exactly, other shapes by Newton's method).
/// </remarks>
public sealed partial class NavArea
{
    private bool TryClosest(Vector2 p, float r, out Vector2 q)
    {
        q = p;
        if (walkable.Length == 0)
        {
            return false;
        }

        if (Clearance(p, out _) >= r - Slack)
        {
            return true;
        }

        for (int iter = 0; iter < 8; iter++)
        {
            if (Clearance(q, out _) >= r - Slack)
            {
                break;
            }

            // Into the nearest walkable region shrunk by r...
            if (WalkableDepth(q) < r - Slack)
            {
                float best = float.MaxValue;
                bool found = false;
                var into = q;
                for (int i = 0; i < walkable.Length; i++)
                {
                    if (walkable[i].ProjectInside(q, r, out var c))
                    {
                        float d = Vector2.DistanceSquared(c, q);
                        if (d < best)
                        {
                            best = d;
                            into = c;
                            found = true;
                        }
                    }
                }

                if (!found)
                {
                    break;
                }

                q = into;
            }

            // ...then out of every blocked region grown by r.
            for (int i = 0; i < blocked.Length; i++)
            {
                float sd = blocked[i].Distance(q, out var g);
                if (sd < r - Slack)
                {
                    q += g * (r - sd + Slack);
                }
            }
        }

        if (Clearance(q, out _) < r - Slack && !NearestClearCell(p, r, out q))
        {
            return false;
        }

        q = Polish(p, r, q);
        return true;
    }

    /// <summary>
    /// Improves a walkable point <paramref name="q"/> found for <paramref name="p"/>. The nearest walkable
    /// point lies on an edge within |p − q| of p: either p's projection onto one edge (a shrunk region's
    /// or a grown obstacle's), or a crossing of two such edges. Every candidate from the edges that come
    /// that near is tried, and the nearest walkable one is kept.
    /// </summary>
    private Vector2 Polish(Vector2 p, float r, Vector2 q)
    {
        var best = q;
        float bestD = Vector2.DistanceSquared(p, q);
        float reach = MathF.Sqrt(bestD) + 1e-3f;
        if (reach <= 2e-3f)
        {
            return q;
        }

        for (int i = 0; i < walkable.Length; i++)
        {
            if (MathF.Abs(walkable[i].Distance(p) + r) > reach)
            {
                continue;
            }

            if (walkable[i].ProjectInside(p, r, out var c))
            {
                Consider(c);
            }

            for (int j = 0; j < blocked.Length; j++)
            {
                if (MathF.Abs(blocked[j].Distance(p) - r) <= reach)
                {
                    Crossings(in walkable[i], -r, in blocked[j], r);
                }
            }
        }

        for (int j = 0; j < blocked.Length; j++)
        {
            float sd = blocked[j].Distance(p, out var g);
            if (MathF.Abs(sd - r) > reach)
            {
                continue;
            }

            if (sd < r)
            {
                Consider(p + (g * (r - sd + Slack)));
            }

            for (int i = 0; i < j; i++)
            {
                if (MathF.Abs(blocked[i].Distance(p) - r) <= reach)
                {
                    Crossings(in blocked[i], r, in blocked[j], r);
                }
            }
        }

        return best;

        void Consider(Vector2 c)
        {
            float d = Vector2.DistanceSquared(p, c);
            if (d < bestD && Clearance(c, out _) >= r - Slack)
            {
                bestD = d;
                best = c;
            }
        }

        // Where the edges of a and b, each moved out by its offset (−r shrinks, +r grows), cross.
        void Crossings(in NavShape a, float offsetA, in NavShape b, float offsetB)
        {
            if (a.Kind == NavShapeKind.Disc && b.Kind == NavShapeKind.Disc)
            {
                if (CircleCrossings(a.Center, a.Radius + offsetA, b.Center, b.Radius + offsetB, out var c1, out var c2))
                {
                    Consider(c1);
                    Consider(c2);
                }

                return;
            }

            if (Newton(in a, offsetA, in b, offsetB, p, out var x))
            {
                Consider(x);
            }

            if (Newton(in a, offsetA, in b, offsetB, q, out x))
            {
                Consider(x);
            }
        }
    }

    private static bool CircleCrossings(Vector2 c1, float r1, Vector2 c2, float r2, out Vector2 x1, out Vector2 x2)
    {
        x1 = x2 = c1;
        var axis = c2 - c1;
        float d = axis.Length();
        if (r1 <= 0 || r2 <= 0 || d < 1e-6f || d > r1 + r2 || d < MathF.Abs(r1 - r2))
        {
            return false;
        }

        axis /= d;
        float along = ((r1 * r1) - (r2 * r2) + (d * d)) / (2 * d);
        float across = MathF.Sqrt(MathF.Max(0, (r1 * r1) - (along * along)));
        var mid = c1 + (axis * along);
        var perp = new Vector2(-axis.Y, axis.X);
        x1 = mid + (perp * across);
        x2 = mid - (perp * across);
        return true;
    }

    /// <summary>Newton's method from <paramref name="start"/> for a point on both moved edges.</summary>
    private static bool Newton(in NavShape a, float offsetA, in NavShape b, float offsetB, Vector2 start, out Vector2 x)
    {
        x = start;
        for (int iter = 0; iter < 12; iter++)
        {
            float fa = a.Distance(x, out var ga) - offsetA;
            float fb = b.Distance(x, out var gb) - offsetB;
            if (MathF.Abs(fa) < 1e-5f && MathF.Abs(fb) < 1e-5f)
            {
                return true;
            }

            float det = (ga.X * gb.Y) - (ga.Y * gb.X);
            if (MathF.Abs(det) < 1e-4f)
            {
                return false;
            }

            // Solve [ga; gb]·δ = −(fa, fb).
            x += new Vector2((-fa * gb.Y) + (fb * ga.Y), (-fb * ga.X) + (fa * gb.X)) / det;
        }

        return false;
    }

    private float WalkableDepth(Vector2 p)
    {
        float inside = -1e9f;
        for (int i = 0; i < walkable.Length; i++)
        {
            inside = MathF.Max(inside, -walkable[i].Distance(p));
        }

        return inside;
    }

    /// <summary>The last resort of <see cref="TryClosest"/>: the nearest cell centre with room, then as far towards <paramref name="p"/> as stays walkable.</summary>
    private bool NearestClearCell(Vector2 p, float r, out Vector2 q)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < cellClearance.Length; i++)
        {
            if (cellClearance[i] >= r)
            {
                float d = Vector2.DistanceSquared(CellCenter(i), p);
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
        }

        if (best < 0)
        {
            q = p;
            return false;
        }

        var c = CellCenter(best);
        q = c;
        if (Trace(c, p, r, out float t, out _))
        {
            var dir = p - c;
            float len = dir.Length();
            if (len > 1e-9f && t > 0)
            {
                q = c + (dir * (t / len));
            }
        }
        else
        {
            q = p;
        }

        return true;
    }
}
