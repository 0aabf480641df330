using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Collects the regions of a walkable area — walkable discs, boxes and convex polygons, minus blocked
/// ones — and bakes them into a <see cref="NavArea"/>. A shape's y is the height of its ground.
/// Bad shapes (not finite, not positive in size, fewer than three corners) are left out and listed in
/// <see cref="Problems"/>; a polygon that is not convex is replaced by its convex hull, with a note.
/// </summary>
public sealed class NavAreaBuilder
{
    private readonly List<Entry> walkable = new();
    private readonly List<Entry> blocked = new();
    private readonly List<string> problems = new();

    /// <summary>Grows with every change, so a baked area can tell that it is out of date.</summary>
    public int Version { get; private set; }

    public int WalkableCount => walkable.Count;

    public int BlockedCount => blocked.Count;

    /// <summary>One line for every shape that was left out or changed.</summary>
    public IReadOnlyList<string> Problems => problems;

    public NavAreaBuilder AddWalkableDisc(Vector3 center, float radius) => AddDisc(walkable, "walkable", center, radius);

    /// <summary>A walkable box of full size <paramref name="size"/> (x, z) centred on <paramref name="center"/>, turned by <paramref name="yawDegrees"/>.</summary>
    public NavAreaBuilder AddWalkableBox(Vector3 center, Vector2 size, float yawDegrees = 0) => AddBox(walkable, "walkable", center, size, yawDegrees);

    /// <summary>A walkable convex polygon; its ground height is the mean of the corners' y.</summary>
    public NavAreaBuilder AddWalkablePolygon(IReadOnlyList<Vector3> corners) => AddPolygon(walkable, "walkable", corners);

    public NavAreaBuilder AddBlockedDisc(Vector3 center, float radius) => AddDisc(blocked, "blocked", center, radius);

    public NavAreaBuilder AddBlockedBox(Vector3 center, Vector2 size, float yawDegrees = 0) => AddBox(blocked, "blocked", center, size, yawDegrees);

    public NavAreaBuilder AddBlockedPolygon(IReadOnlyList<Vector3> corners) => AddPolygon(blocked, "blocked", corners);

    public void Clear()
    {
        walkable.Clear();
        blocked.Clear();
        problems.Clear();
        Version++;
    }

    /// <summary>Bakes the shapes as given, in world coordinates.</summary>
    public NavArea Build(float cellSize = NavArea.DefaultCellSize) => Build(Vector3.Zero, 0, cellSize);

    /// <summary>Bakes the shapes moved by <paramref name="offset"/> after turning them by <paramref name="yawDegrees"/> about the vertical axis.</summary>
    public NavArea Build(Vector3 offset, float yawDegrees, float cellSize = NavArea.DefaultCellSize)
    {
        var notes = new List<string>(problems);
        if (!float.IsFinite(yawDegrees))
        {
            notes.Add("The area's turn is not finite: it is left unturned.");
            yawDegrees = 0;
        }

        if (!IsFinite(offset))
        {
            notes.Add("The area's position is not finite: it is left at the origin.");
            offset = Vector3.Zero;
        }

        var w = Place(walkable, offset, yawDegrees);
        var b = Place(blocked, offset, yawDegrees);
        if (w.Length == 0)
        {
            notes.Add("The area has no walkable region: nothing in it is walkable.");
        }

        return new NavArea(w, b, cellSize, notes);
    }

    private static NavShape[] Place(List<Entry> entries, Vector3 offset, float yawDegrees)
    {
        var result = new NavShape[entries.Count];
        var (sin, cos) = MathF.SinCos(yawDegrees * (MathF.PI / 180f));
        for (int i = 0; i < entries.Count; i++)
        {
            var s = entries[i];
            switch (s.Kind)
            {
                case NavShapeKind.Disc:
                    {
                        var c = Turn(s.Center, sin, cos) + offset;
                        result[i] = NavShape.Disc(new Vector2(c.X, c.Z), s.Radius, c.Y);
                        break;
                    }

                case NavShapeKind.Box:
                    {
                        var c = Turn(s.Center, sin, cos) + offset;
                        result[i] = NavShape.Box(new Vector2(c.X, c.Z), s.Size, s.Yaw + yawDegrees, c.Y);
                        break;
                    }

                default:
                    {
                        var pts = new Vector2[s.Points!.Length];
                        float height = 0;
                        for (int k = 0; k < pts.Length; k++)
                        {
                            var p = Turn(s.Points[k], sin, cos) + offset;
                            pts[k] = new Vector2(p.X, p.Z);
                            height += p.Y;
                        }

                        result[i] = NavShape.Polygon(pts, height / pts.Length);
                        break;
                    }
            }
        }

        return result;
    }

    /// <summary>Turns a point about the vertical axis; a positive turn takes +Z towards +X.</summary>
    private static Vector3 Turn(Vector3 p, float sin, float cos) =>
        new((p.X * cos) + (p.Z * sin), p.Y, (p.Z * cos) - (p.X * sin));

    private NavAreaBuilder AddDisc(List<Entry> list, string role, Vector3 center, float radius)
    {
        Version++;
        if (!IsFinite(center) || !float.IsFinite(radius) || radius <= 0)
        {
            problems.Add($"A {role} disc at {center} with radius {radius} is left out: it needs a finite centre and a positive radius.");
            return this;
        }

        list.Add(new Entry { Kind = NavShapeKind.Disc, Center = center, Radius = radius });
        return this;
    }

    private NavAreaBuilder AddBox(List<Entry> list, string role, Vector3 center, Vector2 size, float yawDegrees)
    {
        Version++;
        if (!IsFinite(center) || !float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X <= 0 || size.Y <= 0 || !float.IsFinite(yawDegrees))
        {
            problems.Add($"A {role} box at {center} of size {size} is left out: it needs a finite centre and turn and a positive size.");
            return this;
        }

        list.Add(new Entry { Kind = NavShapeKind.Box, Center = center, Size = size, Yaw = yawDegrees });
        return this;
    }

    private NavAreaBuilder AddPolygon(List<Entry> list, string role, IReadOnlyList<Vector3>? corners)
    {
        Version++;
        if (corners == null || corners.Count < 3)
        {
            problems.Add($"A {role} polygon is left out: it needs at least three corners.");
            return this;
        }

        var pts = new Vector3[corners.Count];
        for (int i = 0; i < pts.Length; i++)
        {
            if (!IsFinite(corners[i]))
            {
                problems.Add($"A {role} polygon is left out: corner {i} is not finite.");
                return this;
            }

            pts[i] = corners[i];
        }

        var hull = ConvexHull(pts, out bool wasConvex);
        if (hull.Length < 3)
        {
            problems.Add($"A {role} polygon is left out: its corners enclose no area.");
            return this;
        }

        if (!wasConvex)
        {
            problems.Add($"A {role} polygon of {pts.Length} corners is not convex: its convex hull is used.");
        }

        list.Add(new Entry { Kind = NavShapeKind.Polygon, Points = hull });
        return this;
    }

    /// <summary>The convex hull, counter-clockwise in (x, z) (monotone chain); collinear corners dropped.</summary>
    private static Vector3[] ConvexHull(Vector3[] pts, out bool wasConvex)
    {
        var sorted = (Vector3[])pts.Clone();
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Z.CompareTo(b.Z));
        var hull = new Vector3[sorted.Length * 2];
        int k = 0;
        for (int i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 1e-9f)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 1e-9f)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        var result = new Vector3[Math.Max(0, k - 1)];
        Array.Copy(hull, result, result.Length);

        // Convex as given when every corner is on the hull (the order of the input does not matter).
        wasConvex = result.Length == pts.Length;
        return result;
    }

    private static float Cross(Vector3 o, Vector3 a, Vector3 b) => ((a.X - o.X) * (b.Z - o.Z)) - ((a.Z - o.Z) * (b.X - o.X));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private struct Entry
    {
        public NavShapeKind Kind;
        public Vector3 Center;
        public float Radius;
        public Vector2 Size;
        public float Yaw;
        public Vector3[]? Points;
    }
}
