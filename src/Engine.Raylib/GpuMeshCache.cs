using Engine.Core;

namespace Engine.RaylibBackend;

/// <summary>
/// Engine meshes uploaded once, keyed by <see cref="Rendering.Mesh.Id"/>: a scene's own are unloaded
/// with the scene (<see cref="ClearSceneMeshes"/>), kept ones (<see cref="Rendering.Mesh.Kept"/>) stay
/// until the cache is cleared.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<int, Raylib_cs.Mesh[]> uploaded = new(1024);
    private readonly List<Rendering.Mesh> waiting = new(1024);
    private readonly HashSet<int> queued = new(1024);
    private readonly HashSet<int> kept = new(256);
    private readonly List<int> dropping = new(1024);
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
        if (mesh.TriangleCount > 0 && !uploaded.ContainsKey(mesh.Id) && queued.Add(mesh.Id))
        {
            waiting.Add(mesh);
        }
    }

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
                break;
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

    /// <summary>Unloads every mesh but the kept ones (a scene is being replaced) and forgets the queue.</summary>
    public void ClearSceneMeshes()
    {
        dropping.Clear();
        foreach (var (id, parts) in uploaded)
        {
            if (kept.Contains(id))
            {
                continue;
            }

            foreach (var m in parts)
            {
                Raylib_cs.Raylib.UnloadMesh(m);
            }

            dropping.Add(id);
        }

        foreach (var id in dropping)
        {
            uploaded.Remove(id);
        }

        dropping.Clear();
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
        waiting.Clear();
        queued.Clear();
    }

    public void Dispose() => Clear();
}
