using System.Numerics;

namespace Engine.Navigation;

/// <remarks>
/// Path finding: a straight line when one is clear; otherwise A* over the baked cells whose centre has
/// room for the agent (8 neighbours, no cutting past a blocked corner; the distance estimate weighted
/// by 1.2, which halves the cells searched round an obstacle for a cell path at most a fifth longer),
/// then the cell path is pulled taut through its turning cells with line-of-sight tests, leaving a few
/// corners; after pulling, paths come within a few percent of the shortest. Cells are joined
/// into connected parts once per clearance radius (a few radii are kept), so a goal that cannot be
/// reached is known before searching and the path goes to the nearest reachable place instead.
/// </remarks>
public sealed partial class NavArea
{
    private const int KeptRadii = 4;
    private const float HeuristicWeight = 1.2f;
    private static readonly float Diagonal = MathF.Sqrt(2f);

    private readonly float[] keptRadius = new float[KeptRadii];
    private readonly int[]?[] keptParts = new int[KeptRadii][];
    private int nextKept;

    // A* scratch, sized once by the first path query.
    private SearchNode[]? nodes;
    private HeapEntry[]? heap;
    private int[]? stack;
    private int[]? cellPath;
    private Vector2[]? turns;
    private int searchId;
    private int heapCount;

    /// <summary>
    /// Finds a way from <paramref name="from"/> to <paramref name="to"/> for an agent of clearance
    /// <paramref name="radius"/> and writes its corners into <paramref name="corners"/>: the start (the
    /// walkable point nearest <paramref name="from"/>), the turns, and the end. Both ends are moved to
    /// the nearest walkable point first. Returns true when the path reaches that end; false when it
    /// cannot (it then ends at the reachable place nearest to it), or when nothing is walkable (no corners).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float radius = 0)
    {
        corners.Clear();
        float r = SafeRadius(radius);
        if (!IsFinite(from) || !IsFinite(to) || !TryClosest(Flat(from), r, out var start))
        {
            return false;
        }

        TryClosest(Flat(to), r, out var goal);
        if (!Trace(start, goal, r, out _, out _))
        {
            corners.Add(OnGround(start));
            if (Vector2.DistanceSquared(start, goal) > 1e-10f)
            {
                corners.Add(OnGround(goal));
            }

            return true;
        }

        EnsureSearchBuffers();
        int startCell = RoomyCellNear(start, r);
        if (startCell < 0)
        {
            // A walkable spot too small for any cell: stay there.
            corners.Add(OnGround(start));
            return false;
        }

        var parts = PartsFor(r);
        int goalCell = RoomyCellNear(goal, r);
        bool complete = true;
        if (goalCell < 0 || parts[goalCell] != parts[startCell])
        {
            goalCell = NearestCellOfPart(parts, parts[startCell], goal);
            var c = CellCenter(goalCell);

            // As close to the goal as stays walkable from the nearest reachable cell.
            if (Trace(c, goal, r, out float t, out _))
            {
                var dir = goal - c;
                float len = dir.Length();
                goal = len > 1e-9f ? c + (dir * (t / len)) : c;
            }

            complete = false;
        }

        int count = Search(startCell, goalCell, r);
        if (count == 0)
        {
            corners.Add(OnGround(start));
            return false;
        }

        PullTaut(start, goal, count, r, corners);
        return complete;
    }

    private void EnsureSearchBuffers()
    {
        if (nodes != null)
        {
            return;
        }

        int n = nx * nz;
        nodes = new SearchNode[n];
        heap = new HeapEntry[n];
        stack = new int[n];
        cellPath = new int[n];
        turns = new Vector2[n + 1];
    }

    private bool Roomy(int cell, float r) => cellClearance[cell] >= r;

    /// <summary>The cell holding <paramref name="p"/> if it has room, else the roomiest-near one within three rings (-1 if none).</summary>
    private int RoomyCellNear(Vector2 p, float r)
    {
        int cell = CellOf(p);
        if (Roomy(cell, r))
        {
            return cell;
        }

        int cx = cell % nx;
        int cz = cell / nx;
        for (int ring = 1; ring <= 3; ring++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int dz = -ring; dz <= ring; dz++)
            {
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring)
                    {
                        continue;
                    }

                    int x = cx + dx;
                    int z = cz + dz;
                    if (x < 0 || z < 0 || x >= nx || z >= nz)
                    {
                        continue;
                    }

                    int i = (z * nx) + x;
                    if (!Roomy(i, r))
                    {
                        continue;
                    }

                    float d = Vector2.DistanceSquared(CellCenter(i), p);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = i;
                    }
                }
            }

            if (best >= 0)
            {
                return best;
            }
        }

        return -1;
    }

    /// <summary>Connected parts of the cells with room for radius <paramref name="r"/> (0 where there is none), kept for a few radii.</summary>
    private int[] PartsFor(float r)
    {
        for (int i = 0; i < KeptRadii; i++)
        {
            if (keptParts[i] != null && keptRadius[i] == r)
            {
                return keptParts[i]!;
            }
        }

        int slot = nextKept;
        nextKept = (nextKept + 1) % KeptRadii;
        var parts = keptParts[slot] ??= new int[nx * nz];
        keptRadius[slot] = r;
        Array.Clear(parts);

        // Diagonal steps need both side cells free, so 4-neighbour flood fill gives the same parts.
        var stack = this.stack!;
        int label = 0;
        for (int seed = 0; seed < parts.Length; seed++)
        {
            if (parts[seed] != 0 || !Roomy(seed, r))
            {
                continue;
            }

            label++;
            int top = 0;
            stack[top++] = seed;
            parts[seed] = label;
            while (top > 0)
            {
                int c = stack[--top];
                int x = c % nx;
                int z = c / nx;
                if (x > 0)
                {
                    Fill(c - 1);
                }

                if (x < nx - 1)
                {
                    Fill(c + 1);
                }

                if (z > 0)
                {
                    Fill(c - nx);
                }

                if (z < nz - 1)
                {
                    Fill(c + nx);
                }
            }

            void Fill(int n)
            {
                if (parts[n] == 0 && Roomy(n, r))
                {
                    parts[n] = label;
                    stack[top++] = n;
                }
            }
        }

        return parts;
    }

    private int NearestCellOfPart(int[] parts, int part, Vector2 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] == part)
            {
                float d = Vector2.DistanceSquared(CellCenter(i), p);
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
        }

        return best;
    }

    /// <summary>A* from one cell to another of the same part; the cells of the path go into <see cref="cellPath"/>, start first. Returns their count.</summary>
    private int Search(int from, int to, float r)
    {
        var node = nodes!;
        if (++searchId == int.MaxValue)
        {
            Array.Clear(node);
            searchId = 1;
        }

        int id = searchId;
        int tx = to % nx;
        int tz = to / nx;
        heapCount = 0;
        ref var start = ref node[from];
        start.Seen = id;
        start.G = 0;
        start.Parent = -1;
        Push(from, Octile(from % nx, from / nx, tx, tz), 0);

        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == to)
            {
                return WritePath(to);
            }

            ref var c = ref node[cur];
            c.Done = id;
            float g = c.G;
            int x = cur % nx;
            int z = cur / nx;
            bool w = x > 0 && Roomy(cur - 1, r);
            bool e = x < nx - 1 && Roomy(cur + 1, r);
            bool s = z > 0 && Roomy(cur - nx, r);
            bool n = z < nz - 1 && Roomy(cur + nx, r);
            if (w)
            {
                Relax(cur - 1, x - 1, z, 1f);
            }

            if (e)
            {
                Relax(cur + 1, x + 1, z, 1f);
            }

            if (s)
            {
                Relax(cur - nx, x, z - 1, 1f);
            }

            if (n)
            {
                Relax(cur + nx, x, z + 1, 1f);
            }

            if (w && s && Roomy(cur - nx - 1, r))
            {
                Relax(cur - nx - 1, x - 1, z - 1, Diagonal);
            }

            if (e && s && Roomy(cur - nx + 1, r))
            {
                Relax(cur - nx + 1, x + 1, z - 1, Diagonal);
            }

            if (w && n && Roomy(cur + nx - 1, r))
            {
                Relax(cur + nx - 1, x - 1, z + 1, Diagonal);
            }

            if (e && n && Roomy(cur + nx + 1, r))
            {
                Relax(cur + nx + 1, x + 1, z + 1, Diagonal);
            }

            void Relax(int next, int nextX, int nextZ, float step)
            {
                ref var m = ref node[next];
                if (m.Done == id)
                {
                    return;
                }

                float cost = g + step;
                if (m.Seen != id)
                {
                    m.Seen = id;
                    m.G = cost;
                    m.Parent = cur;
                    Push(next, cost + (HeuristicWeight * Octile(nextX, nextZ, tx, tz)), cost);
                }
                else if (cost < m.G - 1e-5f)
                {
                    ref var entry = ref heap![m.Slot];
                    entry.F -= m.G - cost;
                    entry.G = cost;
                    m.G = cost;
                    m.Parent = cur;
                    SiftUp(m.Slot);
                }
            }
        }

        return 0;
    }

    private static float Octile(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx);
        int dz = Math.Abs(z - tz);
        return dx > dz ? dx - dz + (Diagonal * dz) : dz - dx + (Diagonal * dx);
    }

    private int WritePath(int to)
    {
        var path = cellPath!;
        var node = nodes!;
        int count = 0;
        for (int c = to; c >= 0; c = node[c].Parent)
        {
            path[count++] = c;
        }

        Array.Reverse(path, 0, count);
        return count;
    }

    /// <summary>
    /// Turns the cell path into corners: from each corner, go on to the farthest turning cell still in
    /// sight, then on from there.
    /// </summary>
    private void PullTaut(Vector2 start, Vector2 goal, int count, float r, List<Vector3> corners)
    {
        var path = cellPath!;
        var cand = turns!;
        int n = 0;
        cand[n++] = CellCenter(path[0]);
        for (int i = 1; i < count - 1; i++)
        {
            int a = path[i] - path[i - 1];
            int b = path[i + 1] - path[i];
            if (a != b)
            {
                cand[n++] = CellCenter(path[i]);
            }
        }

        cand[n++] = goal;

        var anchor = start;
        corners.Add(OnGround(start));
        int lastSeen = -1;
        int k = 0;
        while (k < n)
        {
            if (!Trace(anchor, cand[k], r, out _, out _))
            {
                lastSeen = k++;
                continue;
            }

            if (lastSeen < 0)
            {
                // Not even the next turn is in plain sight (a corner grazes an edge): go to it anyway.
                anchor = cand[k++];
                corners.Add(OnGround(anchor));
                continue;
            }

            anchor = cand[lastSeen];
            corners.Add(OnGround(anchor));
            lastSeen = -1;
        }

        if (anchor != goal)
        {
            corners.Add(OnGround(goal));
        }
    }

    // ---- a binary heap of cells keyed by the estimate (ties: the one further along first) --------

    private static bool Before(in HeapEntry a, in HeapEntry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void Push(int cell, float f, float g)
    {
        heap![heapCount] = new HeapEntry { F = f, G = g, Cell = cell };
        nodes![cell].Slot = heapCount;
        SiftUp(heapCount++);
    }

    private int Pop()
    {
        var h = heap!;
        int top = h[0].Cell;
        heapCount--;
        if (heapCount > 0)
        {
            h[0] = h[heapCount];
            nodes![h[0].Cell].Slot = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        var h = heap!;
        var node = nodes!;
        var item = h[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(in item, in h[parent]))
            {
                break;
            }

            h[i] = h[parent];
            node[h[i].Cell].Slot = i;
            i = parent;
        }

        h[i] = item;
        node[item.Cell].Slot = i;
    }

    private void SiftDown(int i)
    {
        var h = heap!;
        var node = nodes!;
        var item = h[i];
        while (true)
        {
            int l = (2 * i) + 1;
            if (l >= heapCount)
            {
                break;
            }

            int c = l + 1 < heapCount && Before(in h[l + 1], in h[l]) ? l + 1 : l;
            if (!Before(in h[c], in item))
            {
                break;
            }

            h[i] = h[c];
            node[h[i].Cell].Slot = i;
            i = c;
        }

        h[i] = item;
        node[item.Cell].Slot = i;
    }

    private struct SearchNode
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Done;
        public int Slot;
    }

    private struct HeapEntry
    {
        public float F;
        public float G;
        public int Cell;
    }
}
