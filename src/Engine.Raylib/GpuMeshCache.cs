using Engine.Core;

namespace Engine.RaylibBackend;

/// <summary>
/// Engine meshes uploaded once, keyed by <see cref="Rendering.Mesh.Id"/>. Kept ones
/// (<see cref="Rendering.Mesh.Kept"/>) stay until the cache is cleared. When a scene is replaced the
/// others retire (<see cref="ClearSceneMeshes"/>) instead of being unloaded in that frame: those the
/// next scene draws or queues (a template's shared mesh, used battle after battle) are taken back
/// as they are, and the rest are unloaded a little each frame once the queue of uploads is empty.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<int, Raylib_cs.Mesh[]> uploaded = new(1024);
    private readonly List<Rendering.Mesh> waiting = new(1024);
    private readonly HashSet<int> queued = new(1024);
    private readonly HashSet<int> kept = new(256);
    private readonly HashSet<int> retiring = new(1024);
    private readonly List<int> retiringOrder = new(1024);
    private readonly EngineLog log;

    public GpuMeshCache(EngineLog log) => this.log = log;

    public int Count => uploaded.Count;

    /// <summary>Meshes uploaded since the start (an upload makes GPU content: its frame counts as an event frame).</summary>
    public long Uploads { get; private set; }

    /// <summary>The uploaded pieces of <paramref name="mesh"/> (none for a mesh without triangles).</summary>
    public Raylib_cs.Mesh[] Get(Rendering.Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh.Id, out var parts))
        {
            if (retiring.Count > 0)
            {
                retiring.Remove(mesh.Id);
            }

            return parts;
        }

        parts = Upload(mesh);
        uploaded.Add(mesh.Id, parts);
        if (mesh.Kept)
        {
            kept.Add(mesh.Id);
        }

        Uploads++;
        return parts;
    }

    /// <summary>Queues <paramref name="mesh"/> for upload ahead of its first draw (see <see cref="UploadWaiting"/>).</summary>
    public void Prefetch(Rendering.Mesh mesh)
    {
        if (uploaded.ContainsKey(mesh.Id))
        {
            // Still on the GPU from the scene before: taken back as it is.
            retiring.Remove(mesh.Id);
            return;
        }

        if (mesh.TriangleCount > 0 && queued.Add(mesh.Id))
        {
            waiting.Add(mesh);
        }
    }

    /// <summary>Meshes of a replaced scene not yet unloaded nor taken back.</summary>
    public int Retiring => retiring.Count;

    /// <summary>Uploads queued meshes until <paramref name="budgetTicks"/> of stopwatch time are spent (at least one), so the cost is spread over frames.</summary>
    public void UploadWaiting(long budgetTicks)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (waiting.Count > 0)
        {
            var mesh = waiting[^1];
            waiting.RemoveAt(waiting.Count - 1);
            queued.Remove(mesh.Id);
            _ = Get(mesh);
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start >= budgetTicks)
            {
                return;
            }
        }

        // Nothing left to upload: the replaced scene's meshes that nobody took back go, within the same budget.
        while (retiringOrder.Count > 0 && System.Diagnostics.Stopwatch.GetTimestamp() - start < budgetTicks)
        {
            int id = retiringOrder[^1];
            retiringOrder.RemoveAt(retiringOrder.Count - 1);
            if (retiring.Remove(id) && uploaded.Remove(id, out var parts))
            {
                foreach (var m in parts)
                {
                    Raylib_cs.Raylib.UnloadMesh(m);
                }
            }
        }
    }

    private unsafe Raylib_cs.Mesh[] Upload(Rendering.Mesh mesh)
    {
        var chunks = MeshConversion.Convert(mesh, out int skipped);
        if (skipped > 0)
        {
            log.Write($"Mesh '{mesh.Name}': {skipped} triangles name missing vertices and are not drawn.");
        }

        var parts = new Raylib_cs.Mesh[chunks.Count];
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            var m = new Raylib_cs.Mesh(c.VertexCount, c.TriangleCount);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocIndices();
            c.Vertices.AsSpan().CopyTo(new Span<float>(m.Vertices, c.Vertices.Length));
            c.Normals.AsSpan().CopyTo(new Span<float>(m.Normals, c.Normals.Length));
            c.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, c.Colors.Length));
            c.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, c.Indices.Length));
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            parts[i] = m;
        }

        return parts;
    }

    /// <summary>Kept meshes uploaded (they survive <see cref="ClearSceneMeshes"/>).</summary>
    public int KeptCount => kept.Count;

    /// <summary>Whether <paramref name="mesh"/> is on the GPU now.</summary>
    public bool IsUploaded(Rendering.Mesh mesh) => uploaded.ContainsKey(mesh.Id);

    /// <summary>A scene is being replaced: every mesh but the kept ones retires (see the class), and the queue is forgotten.</summary>
    public void ClearSceneMeshes()
    {
        foreach (var id in uploaded.Keys)
        {
            if (!kept.Contains(id) && retiring.Add(id))
            {
                retiringOrder.Add(id);
            }
        }

        waiting.Clear();
        queued.Clear();
    }

    public void Clear()
    {
        foreach (var parts in uploaded.Values)
        {
            foreach (var m in parts)
            {
                Raylib_cs.Raylib.UnloadMesh(m);
            }
        }

        uploaded.Clear();
        kept.Clear();
        retiring.Clear();
        retiringOrder.Clear();
        waiting.Clear();
        queued.Clear();
    }

    public void Dispose() => Clear();
}
