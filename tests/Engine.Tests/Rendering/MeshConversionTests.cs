/*
 * Verifies the step from an engine Mesh to upload chunks, which hold flat float arrays, byte
 * colours and indices local to the chunk. Conversion mirrors Z, which would turn a triangle's
 * front to the back, so the corners a, b, c come out as a, c, b. The tests build meshes by hand or
 * with MeshBuilder, convert them and read corners back through Vertex, checking winding, values,
 * splitting by a vertex limit and the handling of bad indices.
 */
using System.Numerics;
using Engine.RaylibBackend;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshConversionTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere", "cylinder", "capsule", "cone" };

    /// <summary>
    /// A name without an arm of its own falls through to the cone, so a new entry in Primitives
    /// needs an arm here too, or the cone is tested twice.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "box" => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2, 1, 3), Color.White).Build(kind),
        "sphere" => new MeshBuilder().AddSphere(Vector3.Zero, 1.5f, Color.White).Build(kind),
        "cylinder" => new MeshBuilder().AddCylinder(Vector3.Zero, new Vector3(2, 3, 2), Color.White).Build(kind),
        "capsule" => new MeshBuilder().AddCapsule(Vector3.Zero, 0.8f, 3f, Color.White).Build(kind),
        _ => new MeshBuilder().AddCone(Vector3.Zero, new Vector3(2, 2, 2), Color.White).Build(kind),
    };

    /// <summary>
    /// Judging direction by the centroid works because these shapes are convex and surround the
    /// origin. A shape built off centre would need its own centre subtracted first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Converted_triangles_turn_their_front_outwards_in_right_handed_space(string kind)
    {
        var mesh = Build(kind);
        var chunk = Assert.Single(MeshConversion.Convert(mesh, out int skipped));
        Assert.Equal(0, skipped);
        Assert.Equal(mesh.TriangleCount, chunk.TriangleCount);

        int checkedTriangles = 0;
        for (int t = 0; t < chunk.Indices.Length; t += 3)
        {
            var a = Vertex(chunk, chunk.Indices[t]);
            var b = Vertex(chunk, chunk.Indices[t + 1]);
            var c = Vertex(chunk, chunk.Indices[t + 2]);
            // The length of this cross product is twice the triangle's area, so a value near zero
            // marks a collapsed triangle with no usable direction.
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-10f)
            {
                continue; // the poles of a sphere
            }

            // Counter-clockwise seen from outside: the right-handed normal points away from the centre.
            var centroid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(n, centroid) > 0, $"{kind}: triangle {t / 3} faces inwards");
            checkedTriangles++;
        }

        // Keeps the test from passing with hardly any triangles checked, since collapsed ones are
        // skipped.
        Assert.True(checkedTriangles > mesh.TriangleCount / 2);
    }

    [Fact]
    public void Positions_and_normals_are_mirrored_in_z_and_colours_become_bytes()
    {
        // The second colour holds the awkward inputs: 2 is limited to 255, while -1 and NaN become
        // 0. In the first, 0.5 × 255 = 127.5 rounds to 128.
        var mesh = new Mesh("tri",
            new[] { new Vector3(1, 2, 3), new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
            new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 1), new Vector3(0, 0, 1) },
            new[] { new Color(1, 0.5f, 0, 1), new Color(2, -1, float.NaN, 0), Color.White },
            new[] { 0, 1, 2 });
        var chunk = MeshConversion.Convert(mesh, out _)[0];

        // The triangle a, b, c comes out as a, c, b.
        var order = chunk.Indices.Select(i => Vertex(chunk, i)).ToArray();
        Assert.Equal(new[] { new Vector3(1, 2, -3), new Vector3(1, 0, 0), new Vector3(0, 0, -1) }, order);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(-1, chunk.Normals[i * 3 + 2]));
        // The chunk may number its vertices in its own way, so b is found by its mirrored position
        // and its colour through the index stored there.
        int b = Array.IndexOf(order, new Vector3(0, 0, -1));
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, chunk.Colors.Skip(chunk.Indices[0] * 4).Take(4));
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, chunk.Colors.Skip(chunk.Indices[b] * 4).Take(4));
    }

    [Fact]
    public void Large_meshes_split_into_chunks_that_keep_every_triangle()
    {
        var builder = new MeshBuilder();
        for (int i = 0; i < 20; i++)
        {
            builder.AddBox(new Vector3(i * 2, 0, 0), Vector3.One, Color.White);
        }

        var mesh = builder.Build("row"); // 480 vertices
        // With at most 50 vertices in a chunk, 480 vertices need ten chunks or more.
        var chunks = MeshConversion.Convert(mesh, out _, maxVerticesPerChunk: 50);
        Assert.True(chunks.Count > 1);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, 50));
        Assert.All(chunks, c => Assert.All(c.Indices, i => Assert.True(i < c.VertexCount)));

        // Triangles are compared as the text of their corners in a, c, b order, which ignores
        // chunk order and vertex numbering but not winding. A set hides a triangle written twice;
        // the summed count further down catches that.
        var expected = new HashSet<string>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = AxisConversion.ToRightHanded(mesh.Positions[mesh.Indices[t]]);
            var b = AxisConversion.ToRightHanded(mesh.Positions[mesh.Indices[t + 1]]);
            var c = AxisConversion.ToRightHanded(mesh.Positions[mesh.Indices[t + 2]]);
            expected.Add($"{a}{c}{b}");
        }

        var actual = new HashSet<string>();
        foreach (var chunk in chunks)
        {
            for (int t = 0; t < chunk.Indices.Length; t += 3)
            {
                actual.Add($"{Vertex(chunk, chunk.Indices[t])}{Vertex(chunk, chunk.Indices[t + 1])}{Vertex(chunk, chunk.Indices[t + 2])}");
            }
        }

        Assert.Equal(mesh.TriangleCount, chunks.Sum(c => c.TriangleCount));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Index 7 lies past the three vertices and -1 before them, so two triangles are skipped. The
    /// trailing 0, 1 forms no triangle and is not counted.
    /// </summary>
    [Fact]
    public void Triangles_naming_missing_vertices_are_left_out_and_counted()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var mesh = new Mesh("bad", p, new Vector3[3], new[] { Color.White, Color.White, Color.White },
            new[] { 0, 1, 2, 0, 1, 7, -1, 1, 2, 0, 1 }); // a good triangle, two bad ones, a stray pair
        var chunk = Assert.Single(MeshConversion.Convert(mesh, out int skipped));
        Assert.Equal(2, skipped);
        Assert.Equal(1, chunk.TriangleCount);
    }

    /// <summary>
    /// The result is an empty list, not one chunk with nothing in it.
    /// </summary>
    [Fact]
    public void A_mesh_without_triangles_gives_no_chunks()
    {
        var mesh = new Mesh("empty", Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Color>(), Array.Empty<int>());
        Assert.Empty(MeshConversion.Convert(mesh, out _));
    }

    /// <summary>
    /// Vertices are packed as x, y, z, so vertex 2 starts at element 6.
    /// </summary>
    private static Vector3 Vertex(MeshUploadChunk c, int i) => new(c.Vertices[i * 3], c.Vertices[i * 3 + 1], c.Vertices[i * 3 + 2]);
}
