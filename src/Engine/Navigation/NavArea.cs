using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The walkable area of a scene on the ground plane: the union of walkable regions (discs, oriented
/// boxes, convex polygons, each at its own ground height) minus blocked regions. Built once by
/// <see cref="NavAreaBuilder"/>; the build also bakes a grid of clearances (cell size about 0.5) that
/// the path finder searches.
/// </summary>
/// <remarks>
/// <para>Every query takes a clearance radius: a point is walkable for radius r when it lies at least r
/// inside some walkable region and at least r away from every blocked region. (Near the seam of two
/// overlapping walkable regions this is a little stricter than the true shrunk union.) Heights: a point
/// stands on the highest walkable region that holds it; y of the inputs is ignored.</para>
/// <para>Queries keep scratch buffers: an area is used from the main thread only. Once the first path
/// query has sized them, no query allocates.</para>
/// </remarks>
public sealed partial class NavArea
{
    public const float DefaultCellSize = 0.5f;

    /// <summary>The most grid cells an area bakes; a larger area gets coarser cells.</summary>
    public const int MaxCells = 512 * 512;

    /// <summary>Slack on clearance comparisons, so a point put on an edge counts as walkable.</summary>
    private const float Slack = 1e-4f;

    private readonly NavShape[] walkable;
    private readonly NavShape[] blocked;
    private readonly float[] cellClearance;

    // For each cell, the regions that can decide the clearance somewhere in it (compressed rows).
    private readonly int[] walkStart;
    private readonly int[] walkList;
    private readonly int[] blockStart;
    private readonly int[] blockList;
    private readonly float halfDiagonal;
    private readonly Vector2 gridOrigin;
    private readonly float cellSize;
    private readonly int nx;
    private readonly int nz;
    private readonly string[] problems;

    internal NavArea(NavShape[] walkable, NavShape[] blocked, float cellSize, List<string> notes)
    {
        this.walkable = walkable;
        this.blocked = blocked;
        if (!float.IsFinite(cellSize) || cellSize <= 0)
        {
            notes.Add($"Cell size {cellSize} is not positive: {DefaultCellSize} is used.");
            cellSize = DefaultCellSize;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        for (int i = 0; i < walkable.Length; i++)
        {
            min = Vector2.Min(min, walkable[i].BoundsMin);
            max = Vector2.Max(max, walkable[i].BoundsMax);
            lowest = MathF.Min(lowest, walkable[i].Height);
            highest = MathF.Max(highest, walkable[i].Height);
        }

        if (walkable.Length == 0)
        {
            min = max = Vector2.Zero;
            lowest = highest = 0;
        }

        var span = max - min;
        double cells = Math.Ceiling(span.X / cellSize + 2) * Math.Ceiling(span.Y / cellSize + 2);
        if (cells > MaxCells)
        {
            float coarser = MathF.Sqrt((span.X + 1) * (span.Y + 1) / (MaxCells * 0.9f));
            notes.Add($"The area spans {span.X:0.#} × {span.Y:0.#}: cells of {coarser:0.###} are used instead of {cellSize}.");
            cellSize = coarser;
        }

        this.cellSize = cellSize;
        gridOrigin = min - new Vector2(cellSize);
        nx = Math.Max(1, (int)MathF.Ceiling(span.X / cellSize) + 2);
        nz = Math.Max(1, (int)MathF.Ceiling(span.Y / cellSize) + 2);
        BoundsMin = new Vector3(min.X, lowest, min.Y);
        BoundsMax = new Vector3(max.X, highest, max.Y);
        problems = notes.ToArray();

        halfDiagonal = cellSize * MathF.Sqrt(0.5f);
        int n = nx * nz;
        cellClearance = new float[n];
        walkStart = new int[n + 1];
        blockStart = new int[n + 1];
        var walks = new List<int>(n);
        var blocks = new List<int>(n);
        var depth = new float[walkable.Length];
        var gap = new float[blocked.Length];

        // A region more than a cell's diagonal behind the deciding one at the centre cannot overtake it
        // anywhere in the cell (distances change at most one for one).
        float margin = (2 * halfDiagonal) + 1e-4f;
        for (int i = 0; i < n; i++)
        {
            var c = CellCenter(i);
            float inside = -1e9f;
            for (int k = 0; k < walkable.Length; k++)
            {
                depth[k] = -walkable[k].Distance(c);
                inside = MathF.Max(inside, depth[k]);
            }

            float outside = float.MaxValue;
            for (int k = 0; k < blocked.Length; k++)
            {
                gap[k] = blocked[k].Distance(c);
                outside = MathF.Min(outside, gap[k]);
            }

            walkStart[i] = walks.Count;
            for (int k = 0; k < walkable.Length; k++)
            {
                if (depth[k] >= inside - margin)
                {
                    walks.Add(k);
                }
            }

            blockStart[i] = blocks.Count;
            for (int k = 0; k < blocked.Length; k++)
            {
                if (gap[k] <= outside + margin)
                {
                    blocks.Add(k);
                }
            }

            cellClearance[i] = MathF.Min(inside, outside);
        }

        walkStart[n] = walks.Count;
        blockStart[n] = blocks.Count;
        walkList = walks.ToArray();
        blockList = blocks.ToArray();
    }

    /// <summary>Shapes left out or changed when the area was built, one line each.</summary>
    public IReadOnlyList<string> Problems => problems;

    public float CellSize => cellSize;

    /// <summary>Cells of the baked grid along x and along z.</summary>
    public int GridWidth => nx;

    public int GridDepth => nz;

    /// <summary>Corner of the walkable regions' bounds with the lowest x, ground height and z.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public int WalkableRegionCount => walkable.Length;

    public int BlockedRegionCount => blocked.Length;

    /// <summary>True when the area has no walkable region at all.</summary>
    public bool IsEmpty => walkable.Length == 0;

    /// <summary>How far <paramref name="point"/> is from the nearest edge or obstacle; negative where it cannot stand.</summary>
    public float Clearance(Vector3 point) => Clearance(Flat(point), out _);

    public bool IsWalkable(Vector3 point, float radius = 0) =>
        IsFinite(point) && Clearance(Flat(point), out _) >= SafeRadius(radius) - Slack;

    /// <summary>
    /// The ground height under <paramref name="point"/>: the highest walkable region holding it, or the
    /// nearest region's when none does (0 for an empty area).
    /// </summary>
    public float HeightAt(Vector3 point) => HeightAt(Flat(point));

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> for an agent of clearance
    /// <paramref name="radius"/>, at the ground's height; false (and the point unchanged) when no place
    /// of the area is wide enough.
    /// </summary>
    /// <remarks>
    /// Exact outside a region or inside a single obstacle; where an obstacle meets the area's edge the
    /// answer is the corner between them found by a few alternating projections, and as a last resort
    /// the nearest walkable grid cell, moved towards the point.
    /// </remarks>
    public bool TryClosestWalkablePoint(Vector3 point, float radius, out Vector3 result)
    {
        if (!IsFinite(point) || !TryClosest(Flat(point), SafeRadius(radius), out var q))
        {
            result = point;
            return false;
        }

        result = OnGround(q);
        return true;
    }

    /// <summary>As <see cref="TryClosestWalkablePoint"/>; returns the point itself when nothing is walkable.</summary>
    public Vector3 ClosestWalkablePoint(Vector3 point, float radius = 0)
    {
        TryClosestWalkablePoint(point, radius, out var result);
        return result;
    }

    /// <summary>
    /// Follows the ground from <paramref name="from"/> towards <paramref name="to"/> and reports where it
    /// first leaves the walkable area (for clearance <paramref name="radius"/>). True when it does; a
    /// start that is not walkable is hit at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit, float radius = 0)
    {
        if (!IsFinite(from) || !IsFinite(to))
        {
            hit = new NavHit(from, Vector3.Zero, 0);
            return true;
        }

        var a = Flat(from);
        if (!Trace(a, Flat(to), SafeRadius(radius), out float t, out var normal))
        {
            hit = new NavHit(OnGround(Flat(to)), Vector3.Zero, Vector2.Distance(a, Flat(to)));
            return false;
        }

        var dir = Flat(to) - a;
        float len = dir.Length();
        var p = len > 1e-9f ? a + (dir * (t / len)) : a;
        hit = new NavHit(OnGround(p), new Vector3(normal.X, 0, normal.Y), t);
        return true;
    }

    /// <summary>True when an agent of clearance <paramref name="radius"/> can walk straight from one point to the other.</summary>
    public bool IsSegmentClear(Vector3 from, Vector3 to, float radius = 0) =>
        IsFinite(from) && IsFinite(to) && !Trace(Flat(from), Flat(to), SafeRadius(radius), out _, out _);

    /// <summary>Distance on the ground plane from <paramref name="point"/> to the bounds of the walkable regions (0 inside them).</summary>
    public float DistanceToBounds(Vector3 point)
    {
        float dx = MathF.Max(0, MathF.Max(BoundsMin.X - point.X, point.X - BoundsMax.X));
        float dz = MathF.Max(0, MathF.Max(BoundsMin.Z - point.Z, point.Z - BoundsMax.Z));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    // ---- geometry on the ground plane ---------------------------------------------------------

    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    internal Vector3 OnGround(Vector2 p) => new(p.X, HeightAt(p), p.Y);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float SafeRadius(float radius) => float.IsFinite(radius) && radius > 0 ? radius : 0;

    /// <summary>
    /// The clearance at <paramref name="p"/>: the depth inside the deepest walkable region, capped by the
    /// distance to the nearest blocked region. It never exceeds the true distance to the nearest place
    /// where an agent cannot stand, which is what makes stepping by it safe. The gradient points to where
    /// it grows.
    /// </summary>
    private float Clearance(Vector2 p, out Vector2 gradient)
    {
        int cell = CellIndex(p);
        if (cell < 0)
        {
            return FullClearance(p, out gradient);
        }

        float inside = -1e9f;
        var gIn = Vector2.Zero;
        for (int k = walkStart[cell], end = walkStart[cell + 1]; k < end; k++)
        {
            float sd = walkable[walkList[k]].Distance(p, out var g);
            if (-sd > inside)
            {
                inside = -sd;
                gIn = -g;
            }
        }

        float outside = float.MaxValue;
        var gOut = Vector2.Zero;
        for (int k = blockStart[cell], end = blockStart[cell + 1]; k < end; k++)
        {
            float sd = blocked[blockList[k]].Distance(p, out var g);
            if (sd < outside)
            {
                outside = sd;
                gOut = g;
            }
        }

        if (inside <= outside)
        {
            gradient = gIn;
            return inside;
        }

        gradient = gOut;
        return outside;
    }

    /// <summary>The clearance from every region (outside the grid, where no cell lists apply).</summary>
    private float FullClearance(Vector2 p, out Vector2 gradient)
    {
        float inside = -1e9f;
        var gIn = Vector2.Zero;
        for (int i = 0; i < walkable.Length; i++)
        {
            float sd = walkable[i].Distance(p, out var g);
            if (-sd > inside)
            {
                inside = -sd;
                gIn = -g;
            }
        }

        float outside = float.MaxValue;
        var gOut = Vector2.Zero;
        for (int i = 0; i < blocked.Length; i++)
        {
            float sd = blocked[i].Distance(p, out var g);
            if (sd < outside)
            {
                outside = sd;
                gOut = g;
            }
        }

        if (inside <= outside)
        {
            gradient = gIn;
            return inside;
        }

        gradient = gOut;
        return outside;
    }

    private float HeightAt(Vector2 p)
    {
        float best = float.MinValue;
        float nearest = float.MaxValue;
        float nearestHeight = 0;
        for (int i = 0; i < walkable.Length; i++)
        {
            float sd = walkable[i].Distance(p);
            if (sd <= Slack)
            {
                best = MathF.Max(best, walkable[i].Height);
            }
            else if (sd < nearest)
            {
                nearest = sd;
                nearestHeight = walkable[i].Height;
            }
        }

        return best > float.MinValue ? best : nearestHeight;
    }

    /// <summary>
    /// Walks from <paramref name="a"/> to <paramref name="b"/> in steps of the clearance (never past an
    /// edge), with a small least step whose overshoot is found again by halving. True when it leaves the
    /// walkable area, with the distance travelled before that.
    /// </summary>
    private bool Trace(Vector2 a, Vector2 b, float r, out float hitDistance, out Vector2 normal)
    {
        float c0 = Clearance(a, out var g0) - r;
        if (c0 < -Slack)
        {
            hitDistance = 0;
            normal = g0;
            return true;
        }

        var delta = b - a;
        float len = delta.Length();
        if (len < 1e-6f)
        {
            hitDistance = 0;
            normal = Vector2.Zero;
            return false;
        }

        var dir = delta / len;
        float minStep = MathF.Max(0.01f, len / 256f);
        float t = 0;
        float c = c0;
        while (true)
        {
            float prev = t;
            t = MathF.Min(len, t + MathF.Max(c, minStep));
            var p = a + (dir * t);

            // The cell's baked clearance, less the way from its centre, is a safe step too: use it
            // and skip the shapes while it is long enough.
            int cell = CellIndex(p);
            c = cell >= 0 ? cellClearance[cell] - Vector2.Distance(p, CellCenter(cell)) - r : -1;
            if (c < 4 * minStep)
            {
                c = Clearance(p, out _) - r;
            }
            if (c < -Slack)
            {
                // The edge is between prev (walkable) and t (not): halve down to a millimetre.
                float lo = prev;
                float hi = t;
                while (hi - lo > 1e-3f)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Clearance(a + (dir * mid), out _) - r < -Slack)
                    {
                        hi = mid;
                    }
                    else
                    {
                        lo = mid;
                    }
                }

                hitDistance = lo;
                Clearance(a + (dir * hi), out normal);
                return true;
            }

            if (t >= len)
            {
                hitDistance = len;
                normal = Vector2.Zero;
                return false;
            }
        }
    }

    // ---- the grid ------------------------------------------------------------------------------

    private Vector2 CellCenter(int ix, int iz) => gridOrigin + new Vector2((ix + 0.5f) * cellSize, (iz + 0.5f) * cellSize);

    private Vector2 CellCenter(int index) => CellCenter(index % nx, index / nx);

    /// <summary>The cell holding <paramref name="p"/>, or −1 outside the grid.</summary>
    private int CellIndex(Vector2 p)
    {
        float fx = (p.X - gridOrigin.X) / cellSize;
        float fz = (p.Y - gridOrigin.Y) / cellSize;
        if (!(fx >= 0 && fz >= 0 && fx < nx && fz < nz))
        {
            return -1;
        }

        return ((int)fz * nx) + (int)fx;
    }

    private int CellOf(Vector2 p)
    {
        int ix = Math.Clamp((int)MathF.Floor((p.X - gridOrigin.X) / cellSize), 0, nx - 1);
        int iz = Math.Clamp((int)MathF.Floor((p.Y - gridOrigin.Y) / cellSize), 0, nz - 1);
        return (iz * nx) + ix;
    }
}
