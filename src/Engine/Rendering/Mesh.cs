using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals and colours, built once from primitives and uploaded once by
/// the backend. Parts that move together belong in one mesh so they cost one draw call.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
        {
            throw new ArgumentException("Positions, normals and colours must have the same length.");
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Id = Interlocked.Increment(ref nextId);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }

    /// <summary>Unique per mesh; the backend keys its uploaded copy by it.</summary>
    public int Id { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    /// <summary>Triangle list, three indices per triangle, wound clockwise seen from outside (left-handed axes).</summary>
    public int[] Indices { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// True for a mesh the game keeps for the life of the process and uses in scene after scene (made
    /// once, from fixed seeds): the backend keeps its uploaded copy across scene loads too.
    /// </summary>
    public bool Kept { get; private set; }

    /// <summary>Marks the mesh <see cref="Kept"/> (before it is handed to any scene) and returns it.</summary>
    public Mesh Keep()
    {
        Kept = true;
        return this;
    }
}
