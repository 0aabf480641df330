using System.Numerics;
using Engine.UI;

namespace Engine.RaylibBackend;

/// <summary>
/// Turns the UI image shapes into triangles in window pixels (y down), and cuts them for a partial
/// fill: horizontal fills from the left, vertical from the bottom, radial clockwise from the top.
/// Pure arithmetic: no allocation once the buffers have grown.
/// </summary>
public static class UiShapes
{
    /// <summary>The inner radius of a ring as a share of the outer one.</summary>
    public const float RingInnerRatio = 0.7f;

    private const int CircleSegments = 40;
    private const int CornerSegments = 6;

    // Outlines in a unit square (0..1, y down), each star-shaped about its fan centre.
    private static readonly Vector2[] StarOutline = BuildStar();
    private static readonly Vector2[] HeartOutline = BuildHeart(out HeartCenter);
    private static readonly Vector2 HeartCenter;
    private static readonly Vector2[] CircleOutline = BuildCircle();

    /// <summary>Appends the triangles of <paramref name="shape"/> filling <paramref name="rect"/>.</summary>
    /// <param name="cornerRadius">Corner radius in pixels for the rounded rectangle.</param>
    public static void Tessellate(ImageShape shape, ScreenRect rect, float cornerRadius, TriangleBuffer output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!(rect.Width > 0) || !(rect.Height > 0))
        {
            return;
        }

        var min = new Vector2(rect.X, rect.Y);
        var size = new Vector2(rect.Width, rect.Height);
        switch (shape)
        {
            case ImageShape.Rectangle:
                Quad(output, min, min + new Vector2(size.X, 0), min + size, min + new Vector2(0, size.Y));
                break;
            case ImageShape.RoundedRectangle:
                RoundedRectangle(rect, cornerRadius, output);
                break;
            case ImageShape.Circle:
                Fan(CircleOutline, new Vector2(0.5f, 0.5f), min, size, output);
                break;
            case ImageShape.Ring:
                Ring(min, size, output);
                break;
            case ImageShape.Star:
                Fan(StarOutline, new Vector2(0.5f, 0.5f), min, size, output);
                break;
            case ImageShape.Heart:
                Fan(HeartOutline, HeartCenter, min, size, output);
                break;
            case ImageShape.Diamond:
                Quad(output, min + new Vector2(size.X * 0.5f, 0), min + new Vector2(size.X, size.Y * 0.5f),
                    min + new Vector2(size.X * 0.5f, size.Y), min + new Vector2(0, size.Y * 0.5f));
                break;
            case ImageShape.Triangle:
                output.Add(min + new Vector2(size.X * 0.5f, 0), min + size, min + new Vector2(0, size.Y));
                break;
            default:
                Quad(output, min, min + new Vector2(size.X, 0), min + size, min + new Vector2(0, size.Y));
                break;
        }
    }

    /// <summary>
    /// Copies the part of <paramref name="source"/> that a fill of <paramref name="amount"/> shows into
    /// <paramref name="output"/>. <paramref name="rect"/> is the image's rectangle (the cut is relative to it).
    /// </summary>
    public static void Fill(TriangleBuffer source, TriangleBuffer output, FillMethod method, float amount, ScreenRect rect)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(output);
        if (!(amount > 0))
        {
            return;
        }

        if (amount >= 1)
        {
            for (int i = 0; i + 2 < source.PointCount; i += 3)
            {
                output.Add(source[i], source[i + 1], source[i + 2]);
            }

            return;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    // Keep x <= cut: the half-plane with normal -X through the cut.
                    float cut = rect.X + rect.Width * amount;
                    ClipAll(source, output, new HalfPlane(new Vector2(-1, 0), -cut), default, false);
                    break;
                }

            case FillMethod.Vertical:
                {
                    // Keep y >= cut (screen y grows downwards; the fill rises from the bottom).
                    float cut = rect.Y + rect.Height * (1 - amount);
                    ClipAll(source, output, new HalfPlane(new Vector2(0, 1), cut), default, false);
                    break;
                }

            default:
                {
                    var c = rect.Center;
                    float end = amount * MathF.Tau;
                    if (end <= MathF.PI)
                    {
                        ClipAll(source, output, After(c, 0), Before(c, end), true);
                    }
                    else
                    {
                        ClipAll(source, output, After(c, 0), Before(c, MathF.PI), true);
                        ClipAll(source, output, After(c, MathF.PI), Before(c, end), true);
                    }

                    break;
                }
        }
    }

    /// <summary>The direction at <paramref name="angle"/> radians clockwise from straight up, on screen.</summary>
    public static Vector2 ClockDirection(float angle) => new(MathF.Sin(angle), -MathF.Cos(angle));

    // ---- clipping --------------------------------------------------------------------------

    /// <summary>Points p with Dot(Normal, p) >= Offset.</summary>
    private readonly record struct HalfPlane(Vector2 Normal, float Offset)
    {
        public float Distance(Vector2 p) => Vector2.Dot(Normal, p) - Offset;
    }

    // Clockwise of the ray at angle a: Cross(d(a), p - c) >= 0 (y down).
    private static HalfPlane After(Vector2 c, float a)
    {
        var d = ClockDirection(a);
        var n = new Vector2(-d.Y, d.X);
        return new HalfPlane(n, Vector2.Dot(n, c));
    }

    // Anticlockwise of the ray at angle b: Cross(d(b), p - c) <= 0.
    private static HalfPlane Before(Vector2 c, float b)
    {
        var d = ClockDirection(b);
        var n = new Vector2(d.Y, -d.X);
        return new HalfPlane(n, Vector2.Dot(n, c));
    }

    private static void ClipAll(TriangleBuffer source, TriangleBuffer output, HalfPlane first, HalfPlane second, bool useSecond)
    {
        Span<Vector2> a = stackalloc Vector2[8];
        Span<Vector2> b = stackalloc Vector2[8];
        for (int i = 0; i + 2 < source.PointCount; i += 3)
        {
            a[0] = source[i];
            a[1] = source[i + 1];
            a[2] = source[i + 2];
            int n = Clip(a, 3, first, b);
            var poly = b;
            if (useSecond && n > 0)
            {
                n = Clip(b, n, second, a);
                poly = a;
            }

            for (int k = 1; k + 1 < n; k++)
            {
                output.Add(poly[0], poly[k], poly[k + 1]);
            }
        }
    }

    // One Sutherland-Hodgman pass of a convex polygon against a half-plane.
    private static int Clip(Span<Vector2> input, int count, HalfPlane plane, Span<Vector2> output)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = plane.Distance(p);
            float dq = plane.Distance(q);
            if (dp >= 0)
            {
                output[n++] = p;
            }

            if ((dp >= 0) != (dq >= 0))
            {
                float t = dp / (dp - dq);
                output[n++] = p + (q - p) * t;
            }
        }

        return n;
    }

    // ---- shapes ----------------------------------------------------------------------------

    private static void Quad(TriangleBuffer o, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        o.Add(a, b, c);
        o.Add(a, c, d);
    }

    private static void Fan(Vector2[] outline, Vector2 center, Vector2 min, Vector2 size, TriangleBuffer o)
    {
        var c = min + center * size;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = min + outline[i] * size;
            var q = min + outline[(i + 1) % outline.Length] * size;
            o.Add(c, p, q);
        }
    }

    private static void Ring(Vector2 min, Vector2 size, TriangleBuffer o)
    {
        var c = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < CircleOutline.Length; i++)
        {
            var p0 = CircleOutline[i];
            var p1 = CircleOutline[(i + 1) % CircleOutline.Length];
            var outer0 = min + p0 * size;
            var outer1 = min + p1 * size;
            var inner0 = min + (c + (p0 - c) * RingInnerRatio) * size;
            var inner1 = min + (c + (p1 - c) * RingInnerRatio) * size;
            Quad(o, inner0, outer0, outer1, inner1);
        }
    }

    private static void RoundedRectangle(ScreenRect rect, float radius, TriangleBuffer o)
    {
        float r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (!(r > 0.5f))
        {
            var min = new Vector2(rect.X, rect.Y);
            Quad(o, min, min + new Vector2(rect.Width, 0), min + new Vector2(rect.Width, rect.Height), min + new Vector2(0, rect.Height));
            return;
        }

        var c = rect.Center;
        // Corner centres clockwise from the top left; each arc sweeps a quarter turn.
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(rect.X + r, rect.Y + r);
        corners[1] = new Vector2(rect.X + rect.Width - r, rect.Y + r);
        corners[2] = new Vector2(rect.X + rect.Width - r, rect.Y + rect.Height - r);
        corners[3] = new Vector2(rect.X + r, rect.Y + rect.Height - r);
        var first = default(Vector2);
        var prev = default(Vector2);
        bool started = false;
        for (int k = 0; k < 4; k++)
        {
            // Top-left arc runs from pointing left (270 degrees clockwise from up) to up (360).
            float start = MathF.PI * 1.5f + k * MathF.PI * 0.5f;
            for (int s = 0; s <= CornerSegments; s++)
            {
                float angle = start + s * (MathF.PI * 0.5f / CornerSegments);
                var p = corners[k] + ClockDirection(angle) * r;
                if (started)
                {
                    o.Add(c, prev, p);
                }
                else
                {
                    first = p;
                    started = true;
                }

                prev = p;
            }
        }

        o.Add(c, prev, first);
    }

    private static Vector2[] BuildCircle()
    {
        var pts = new Vector2[CircleSegments];
        for (int i = 0; i < CircleSegments; i++)
        {
            pts[i] = new Vector2(0.5f, 0.5f) + ClockDirection(i * MathF.Tau / CircleSegments) * 0.5f;
        }

        return pts;
    }

    private static Vector2[] BuildStar()
    {
        // Five points; the inner radius of a regular star polygon {5/2}.
        const float inner = 0.382f;
        var pts = new Vector2[10];
        var c = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 0.5f : 0.5f * inner;
            pts[i] = c + ClockDirection(i * MathF.PI / 5) * r;
        }

        // Scale so the star fills the square's height: its points span 0 .. 0.5 + 0.5 cos 36 degrees.
        float bottom = 0.5f + 0.5f * MathF.Cos(MathF.PI / 5);
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(pts[i].X, pts[i].Y / bottom);
        }

        return pts;
    }

    private static Vector2[] BuildHeart(out Vector2 center)
    {
        // The classic heart curve x = 16 sin^3 t, y = 13 cos t - 5 cos 2t - 2 cos 3t - cos 4t (y up),
        // star-shaped about its origin, scaled into the unit square.
        const int n = 48;
        var raw = new Vector2[n];
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float s = MathF.Sin(t);
            var p = new Vector2(16 * s * s * s, 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            raw[i] = p;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }

        var span = hi - lo;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            pts[i] = new Vector2((raw[i].X - lo.X) / span.X, (hi.Y - raw[i].Y) / span.Y);
        }

        center = new Vector2(-lo.X / span.X, hi.Y / span.Y);
        return pts;
    }
}
