/*
 * Builds each basic solid around an off-origin centre and checks that its triangles and normals
 * face away from that centre. This works because the shapes are convex and contain the centre, so
 * the direction from the centre to a triangle is always outwards.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Core;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs a matching case in the switch below, which decides what is built.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "rotated box" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_outwards(string shape)
    {
        var b = new MeshBuilder();
        var center = new Vector3(1, 2, 3);
        switch (shape)
        {
            case "box": b.AddBox(center, new Vector3(2, 1, 3), Color.White); break;
            case "sphere": b.AddSphere(center, 1.5f, Color.White); break;
            case "cylinder": b.AddCylinder(center, new Vector3(2, 3, 2), Color.White); break;
            case "cone": b.AddCone(center, new Vector3(2, 3, 2), Color.White); break;
            case "rotated box": b.AddBox(center, new Vector3(2, 1, 3), Color.White, Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.1f)); break;
        }

        var m = b.Build(shape);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var p = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // The cross product follows the winding order: swapping two indices flips its sign, so
            // this catches triangles wound the wrong way round.
            var n = Vector3.Cross(p - a, c - a);
            if (n.LengthSquared() < 1e-10f)
            {
                continue; // degenerate sliver at a pole or tip
            }

            var centroid = (a + p + c) / 3f;
            Assert.True(Vector3.Dot(n, centroid - center) > 0, $"{shape}: triangle {i / 3} faces inwards");
            // Only the first corner's normal is checked, with a small allowance for rounding where
            // it is nearly perpendicular.
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], centroid - center) > -1e-3f, $"{shape}: normal {i / 3} points inwards");
        }
    }
}
