/*
 * Splits a mesh into chunks small enough for 16-bit indices. Convert walks the triangles in order,
 * Local gives each source vertex its index within the current chunk, and Build copies the gathered
 * vertices into flat arrays when a chunk closes. The remap table and the used list must stay in
 * step: remap[used[i]] is i, and other entries are -1. A vertex shared by triangles in two chunks
 * is copied into both.
 */
using Engine.Rendering;

namespace Engine.RaylibBackend;

/// <summary>Turns an engine mesh into upload chunks: mirror in Z, reverse winding, split at the 16-bit index limit.</summary>
public static class MeshConversion
{
    public const int MaxVerticesPerChunk = 65535;

    /// <summary>
    /// Converts <paramref name="mesh"/>. Triangles that name a vertex outside the mesh are left out and
    /// counted in <paramref name="skippedTriangles"/>.
    /// </summary>
    public static List<MeshUploadChunk> Convert(Mesh mesh, out int skippedTriangles, int maxVerticesPerChunk = MaxVerticesPerChunk)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // A limit under 3 could not hold one triangle with three distinct corners, even in an
        // empty chunk.
        if (maxVerticesPerChunk < 3 || maxVerticesPerChunk > MaxVerticesPerChunk)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerChunk));
        }

        var chunks = new List<MeshUploadChunk>();
        var src = mesh.Indices;
        int vertexCount = mesh.Positions.Length;
        skippedTriangles = 0;

        // Local index of each source vertex in the chunk being filled (-1: not in it yet).
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var tris = new List<ushort>();

        // One or two leftover indices at the end are ignored and not counted as skipped.
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int a = src[t], b = src[t + 1], c = src[t + 2];
            // The cast turns a negative index into a huge one, so one comparison catches both
            // ends.
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                skippedTriangles++;
                continue;
            }

            // Counts distinct new corners before adding any, so a triangle is never split between
            // chunks: unseen corners 7, 7, 9 count as 2.
            int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 && b != a ? 1 : 0) + (remap[c] < 0 && c != a && c != b ? 1 : 0);
            if (used.Count + fresh > maxVerticesPerChunk)
            {
                chunks.Add(Build(mesh, used, tris));
                // Resets just the entries this chunk set, so it must run before the list is
                // cleared.
                foreach (var v in used)
                {
                    remap[v] = -1;
                }

                used.Clear();
                tris.Clear();
            }

            // Reversed order: a, c, b.
            tris.Add(Local(a, remap, used));
            tris.Add(Local(c, remap, used));
            tris.Add(Local(b, remap, used));
        }

        if (tris.Count > 0)
        {
            chunks.Add(Build(mesh, used, tris));
        }

        return chunks;
    }

    private static ushort Local(int source, int[] remap, List<int> used)
    {
        if (remap[source] < 0)
        {
            // The count before adding is the position the vertex is about to take.
            remap[source] = used.Count;
            used.Add(source);
        }

        return (ushort)remap[source];
    }

    private static MeshUploadChunk Build(Mesh mesh, List<int> used, List<ushort> tris)
    {
        int n = used.Count;
        var vertices = new float[n * 3];
        var normals = new float[n * 3];
        var colors = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            var p = AxisConversion.ToRightHanded(mesh.Positions[used[i]]);
            var q = AxisConversion.ToRightHanded(mesh.Normals[used[i]]);
            var c = mesh.Colors[used[i]];
            vertices[i * 3] = p.X;
            vertices[i * 3 + 1] = p.Y;
            vertices[i * 3 + 2] = p.Z;
            normals[i * 3] = q.X;
            normals[i * 3 + 1] = q.Y;
            normals[i * 3 + 2] = q.Z;
            colors[i * 4] = ColorBytes.ToByte(c.R);
            colors[i * 4 + 1] = ColorBytes.ToByte(c.G);
            colors[i * 4 + 2] = ColorBytes.ToByte(c.B);
            colors[i * 4 + 3] = ColorBytes.ToByte(c.A);
        }

        // The indices are copied because Convert clears and refills that list for the next chunk.
        return new MeshUploadChunk(vertices, normals, colors, tris.ToArray());
    }
}
