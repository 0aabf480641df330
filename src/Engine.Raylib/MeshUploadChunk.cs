namespace Engine.RaylibBackend;

/// <summary>One piece of a mesh in the layout raylib uploads: at most 65,535 vertices, 16-bit indices.</summary>
public sealed class MeshUploadChunk
{
    internal MeshUploadChunk(float[] vertices, float[] normals, byte[] colors, ushort[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
    }

    /// <summary>x, y, z per vertex, mirrored into right-handed space.</summary>
    public float[] Vertices { get; }

    public float[] Normals { get; }

    /// <summary>r, g, b, a bytes per vertex.</summary>
    public byte[] Colors { get; }

    /// <summary>Three per triangle, in reversed order so the mirrored triangles stay front-facing.</summary>
    public ushort[] Indices { get; }

    public int VertexCount => Vertices.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
