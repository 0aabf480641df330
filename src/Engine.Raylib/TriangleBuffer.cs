using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>A reusable list of 2D triangles (three points each); it grows once and is then reused every frame.</summary>
public sealed class TriangleBuffer
{
    private Vector2[] points;

    public TriangleBuffer(int capacityTriangles = 128) => points = new Vector2[Math.Max(3, capacityTriangles * 3)];

    public int TriangleCount => PointCount / 3;

    public int PointCount { get; private set; }

    public ReadOnlySpan<Vector2> Points => new(points, 0, PointCount);

    public Vector2 this[int i] => points[i];

    public void Clear() => PointCount = 0;

    public void Add(Vector2 a, Vector2 b, Vector2 c)
    {
        if (PointCount + 3 > points.Length)
        {
            Array.Resize(ref points, points.Length * 2);
        }

        points[PointCount++] = a;
        points[PointCount++] = b;
        points[PointCount++] = c;
    }

    /// <summary>Total area covered (triangles assumed not to overlap).</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i + 2 < PointCount; i += 3)
        {
            sum += MathF.Abs(Cross(points[i + 1] - points[i], points[i + 2] - points[i])) * 0.5f;
        }

        return sum;
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
