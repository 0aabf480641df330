/*
 * Collects the vertices and triangle indices of many shapes in shared lists and turns them into a
 * single Mesh, so that a model made of parts can be drawn as one. Shapes are mostly worked out at
 * unit size around the origin, then scaled, turned and moved by one matrix, while their normals
 * take a separate path through the inverse size and the rotation. Each Add method notes the vertex
 * count before it writes and offsets its indices by it, so calls can be chained in any order.
 * Build copies what has been gathered so far.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds one mesh out of primitives (boxes, spheres, cylinders, cones, capsules, discs), each placed
/// with its own position, rotation, size and colour. Triangles are wound so that
/// Cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours run in parallel: entry i of each describes vertex i. Only Add
    /// appends to them, one entry each, which keeps the equal lengths that the Mesh constructor
    /// insists on.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    /// <summary>
    /// Three entries per triangle, each an absolute position in the vertex lists rather than one
    /// relative to its shape.
    /// </summary>
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    /// <summary>
    /// The arrays are copies, so adding more shapes later leaves an earlier mesh unchanged. The
    /// lists are not cleared: a second Build returns a mesh with a new Id that holds the earlier
    /// shapes too.
    /// </summary>
    public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        // The matrix serves the positions only; the rotation is passed on separately because
        // normals must not be moved or stretched with the size.
        var m = Placement(center, size, rotation);
        var rot = rotation ?? Quaternion.Identity;
        // Each face: outward normal, then two in-plane axes u, v (Quad winds them outwards).
        Face(m, rot, size, new Vector3(0, 0, 1), new Vector3(0, 1, 0), new Vector3(1, 0, 0), color);
        Face(m, rot, size, new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), color);
        Face(m, rot, size, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), color);
        Face(m, rot, size, new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1), color);
        Face(m, rot, size, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), color);
        Face(m, rot, size, new Vector3(0, -1, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), color);
        return this;
    }

    /// <summary>
    /// Adds one face with four vertices of its own, so a box has 24 vertices and its edges stay
    /// sharp instead of sharing normals. The axes must satisfy v × u = n: for the +Z face, (1,0,0)
    /// × (0,1,0) = (0,0,1). Swapping u and v would turn the face inside out.
    /// </summary>
    private void Face(Matrix4x4 m, Quaternion rot, Vector3 size, Vector3 n, Vector3 u, Vector3 v, Color color)
    {
        int start = positions.Count;
        var c = n * 0.5f;
        var hu = u * 0.5f;
        var hv = v * 0.5f;
        // Dividing by the size keeps a normal at right angles to a surface that is stretched
        // unevenly; multiplying by it would tilt the normal the wrong way.
        var worldN = Vector3.Normalize(Vector3.Transform(n / Safe(size), rot));
        Add(Vector3.Transform(c - hu - hv, m), worldN, color);
        Add(Vector3.Transform(c + hu - hv, m), worldN, color);
        Add(Vector3.Transform(c + hu + hv, m), worldN, color);
        Add(Vector3.Transform(c - hu + hv, m), worldN, color);
        Quad(start, start + 1, start + 2, start + 3);
    }

    /// <summary>A sphere (or, with a non-uniform <paramref name="size"/>, an ellipsoid) centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddSphere(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, int segments = 12, int rings = 8)
    {
        var m = Placement(center, size, rotation);
        var rot = rotation ?? Quaternion.Identity;
        int start = positions.Count;
        // Rows run from the top pole (r = 0, y = 1) to the bottom one. Both loops include their
        // end value, so the first and last columns lie on the same seam; the defaults give 9 × 13
        // = 117 vertices.
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var p = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta)) * 0.5f;
                Add(Vector3.Transform(p, m), Vector3.Normalize(Vector3.Transform(p / Safe(size), rot)), color);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // b lies directly below a, one row further on. In the rows at the poles one
                // triangle of each quad shrinks to practically no area, as its row there is a
                // single point.
                int a = start + r * row + s;
                int b = a + row;
                Quad(a, a + 1, b + 1, b);
            }
        }

        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 12, int rings = 8) =>
        AddSphere(center, new Vector3(radius * 2), color, null, segments, rings);

    /// <summary>A cylinder along its local Y axis: <paramref name="size"/>.X and .Z are the diameters, .Y the height; centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddCylinder(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, int segments = 16, float topScale = 1f)
    {
        var m = Placement(center, size, rotation);
        var rot = rotation ?? Quaternion.Identity;
        int start = positions.Count;
        // The radius goes from 0.5 to 0.5 × topScale over a height of 1, so the side normal leans
        // up by the difference: 0 for a straight cylinder, 0.4995 for a topScale of 0.001.
        float slope = (1f - topScale) * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var n = Vector3.Normalize(Vector3.Transform(Vector3.Normalize(dir + new Vector3(0, slope, 0)) / Safe(size), rot));
            Add(Vector3.Transform(dir * 0.5f + new Vector3(0, -0.5f, 0), m), n, color);
            Add(Vector3.Transform(dir * 0.5f * topScale + new Vector3(0, 0.5f, 0), m), n, color);
        }

        for (int s = 0; s < segments; s++)
        {
            // Side vertices alternate bottom, top, so a and a + 1 are one upright edge and a + 2
            // and a + 3 the next.
            int a = start + s * 2;
            Quad(a, a + 1, a + 3, a + 2);
        }

        // The caps bring their own rim vertices, because their flat normals differ from those of
        // the side at the same points.
        Cap(m, rot, size, 0.5f * topScale, 0.5f, segments, up: true, color);
        Cap(m, rot, size, 0.5f, -0.5f, segments, up: false, color);
        return this;
    }

    /// <summary>A cone along local Y with its tip at the top.</summary>
    public MeshBuilder AddCone(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, int segments = 16) =>
        AddCylinder(center, size, color, rotation, segments, topScale: 0.001f);

    /// <summary>A flat disc facing local +Y.</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, Color color, Quaternion? rotation = null, int segments = 24)
    {
        // Y stays 1 since the disc is flat at y = 0 anyway. Only the +Y side gets triangles.
        var size = new Vector3(radius * 2, 1, radius * 2);
        Cap(Placement(center, size, rotation), rotation ?? Quaternion.Identity, size, 0.5f, 0f, segments, up: true, color);
        return this;
    }

    /// <summary>A capsule along local Y of total <paramref name="height"/> and <paramref name="radius"/>.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int segments = 12)
    {
        var rot = rotation ?? Quaternion.Identity;
        // Radius 0.5 and height 2 leave a body of 1, with sphere centres 0.5 above and below the
        // middle. A height under twice the radius gives a body of 0, and the result is a ball of
        // that radius, taller than asked.
        float body = MathF.Max(0, height - 2 * radius);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        AddCylinder(center, new Vector3(radius * 2, body, radius * 2), color, rot, segments);
        // Whole spheres are added, their inner halves hidden in the body. Six rings put a row on
        // the equator, and the equal segment count lines it up with the cylinder's rim.
        AddSphere(center + up * (body * 0.5f), new Vector3(radius * 2), color, rot, segments, 6);
        AddSphere(center - up * (body * 0.5f), new Vector3(radius * 2), color, rot, segments, 6);
        return this;
    }

    /// <summary>A flat ring facing local +Y between two radii.</summary>
    public MeshBuilder AddRing(Vector3 center, float innerRadius, float outerRadius, Color color, Quaternion? rotation = null, int segments = 32)
    {
        var rot = rotation ?? Quaternion.Identity;
        var n = Vector3.Transform(Vector3.UnitY, rot);
        int start = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            Add(center + Vector3.Transform(dir * innerRadius, rot), n, color);
            Add(center + Vector3.Transform(dir * outerRadius, rot), n, color);
        }

        for (int s = 0; s < segments; s++)
        {
            // Vertices alternate inner, outer. Going along the inner edge first makes the quad
            // face up; the order used for the cylinder's side would face it down.
            int a = start + s * 2;
            Quad(a, a + 2, a + 3, a + 1);
        }

        return this;
    }

    /// <summary>Adds another mesh's triangles, moved by <paramref name="placement"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        // Taken before any vertex is added: after one box it is 24, so the other mesh's index 0
        // becomes 24.
        int start = positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            // A normal that comes out with zero length is kept as it is, since normalizing it
            // would yield NaN.
            var n = Vector3.TransformNormal(mesh.Normals[i], placement);
            Add(Vector3.Transform(mesh.Positions[i], placement), n.LengthSquared() > 0 ? Vector3.Normalize(n) : n,
                tint.HasValue ? mesh.Colors[i] * tint.Value : mesh.Colors[i]);
        }

        foreach (var idx in mesh.Indices)
        {
            indices.Add(start + idx);
        }

        return this;
    }

    /// <summary>
    /// Adds a fan of triangles around a centre vertex, segments + 2 vertices in all. The angle
    /// turns from +Z towards +X, which faces up; the lower cap swaps the last two corners to face
    /// down.
    /// </summary>
    private void Cap(Matrix4x4 m, Quaternion rot, Vector3 size, float radius, float y, int segments, bool up, Color color)
    {
        var n = Vector3.Normalize(Vector3.Transform(new Vector3(0, up ? 1 : -1, 0) / Safe(size), rot));
        int center = positions.Count;
        Add(Vector3.Transform(new Vector3(0, y, 0), m), n, color);
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            Add(Vector3.Transform(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius), m), n, color);
        }

        for (int s = 0; s < segments; s++)
        {
            if (up)
            {
                Tri(center, center + 1 + s, center + 2 + s);
            }
            else
            {
                Tri(center, center + 2 + s, center + 1 + s);
            }
        }
    }

    /// <summary>
    /// With row vectors the leftmost matrix applies first: scale along the shape's own axes, then
    /// turn, then move. Another order would skew the shape or swing it around the origin.
    /// </summary>
    private static Matrix4x4 Placement(Vector3 center, Vector3 size, Quaternion? rotation) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center);

    /// <summary>
    /// Used for dividing normals only, so a flat shape keeps its true zero size in its positions.
    /// Without it a zero size would give 0 / 0 = NaN in the normal.
    /// </summary>
    private static Vector3 Safe(Vector3 size) => new(
        MathF.Abs(size.X) < 1e-6f ? 1e-6f : size.X,
        MathF.Abs(size.Y) < 1e-6f ? 1e-6f : size.Y,
        MathF.Abs(size.Z) < 1e-6f ? 1e-6f : size.Z);

    private void Add(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
    }

    private void Tri(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Quad a-b-c-d as two triangles (a, c, b) and (a, d, c).</summary>
    private void Quad(int a, int b, int c, int d)
    {
        Tri(a, c, b);
        Tri(a, d, c);
    }
}
