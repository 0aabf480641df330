/*
 * Checks the boundary between the engine's left-handed space, with +Z forward, and the
 * right-handed space used for drawing. The matrix tests compare converted matrices with values
 * worked out by hand, while the camera tests send engine points through Project and judge where
 * they land on screen and in depth. System.Numerics treats a vector as a row, so products read
 * left to right in the order they apply: view first, then projection.
 */
using System.Numerics;
using Engine.Core;
using Engine.RaylibBackend;

namespace Engine.Tests.Rendering;

public class AxisConversionTests
{
    /// <summary>
    /// Mirroring Z twice cancels out, so S * m * S takes a right-handed point into engine space,
    /// applies m there and mirrors the result back.
    /// </summary>
    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// Mixes uneven scale, rotation and translation, so a wrong sign in the rotation terms or in
    /// the offset shows up; a plain scale would pass unchanged.
    /// </summary>
    private static Matrix4x4 SomeTransform() =>
        Matrix4x4.CreateScale(1.5f, 0.5f, 2f)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.2f, 0.8f)))
        * Matrix4x4.CreateTranslation(3, -2, 7);

    [Fact]
    public void MirrorZ_is_S_M_S_and_commutes_with_mirroring_points()
    {
        var m = SomeTransform();
        var mirrored = AxisConversion.MirrorZ(m);
        AssertClose(S * m * S, mirrored);

        var p = new Vector3(0.4f, -1.2f, 2.5f);
        var expected = AxisConversion.ToRightHanded(Vector3.Transform(p, m));
        var actual = Vector3.Transform(AxisConversion.ToRightHanded(p), mirrored);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
    }

    [Fact]
    public void Raylib_matrix_is_column_major_with_the_translation_in_the_last_column()
    {
        // The offset z = 3 comes out as -3 because the conversion mirrors as well. The zeros in
        // M41 and M43 show that the offset has left the bottom row, where System.Numerics keeps
        // it.
        var r = AxisConversion.ToRaylibMatrix(Matrix4x4.CreateTranslation(1, 2, 3));
        Assert.Equal(1, r.M14);
        Assert.Equal(2, r.M24);
        Assert.Equal(-3, r.M34);
        Assert.Equal(0, r.M41);
        Assert.Equal(0, r.M43);
    }

    /// <summary>Engine point to normalised device coordinates through the whole boundary: mirror, view, projection.</summary>
    private static Vector3 Project(Vector3 enginePoint, Vector3 camPos, Quaternion camRot, float aspect = 16f / 9f)
    {
        var view = AxisConversion.ViewFromCamera(camPos, camRot);
        var proj = AxisConversion.Perspective(60, aspect, 0.3f, 1000);
        var clip = Vector4.Transform(new Vector4(AxisConversion.ToRightHanded(enginePoint), 1), view * proj);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void A_camera_looking_along_plus_Z_sees_plus_X_on_the_right_and_up_on_top()
    {
        var rot = Quaternion.Identity; // forward +Z
        var camPos = new Vector3(0, 0, -10);
        Assert.True(Project(new Vector3(2, 0, 0), camPos, rot).X > 0.05f);
        Assert.True(Project(new Vector3(-2, 0, 0), camPos, rot).X < -0.05f);
        Assert.True(Project(new Vector3(0, 2, 0), camPos, rot).Y > 0.05f);
        var centre = Project(Vector3.Zero, camPos, rot);
        Assert.True(MathF.Abs(centre.X) < 1e-5f && MathF.Abs(centre.Y) < 1e-5f);
    }

    [Fact]
    public void The_battle_camera_keeps_plus_X_right_and_far_points_higher_and_deeper()
    {
        // Height and setback are equal, so the camera looks down at the origin at 45 degrees.
        var camPos = new Vector3(0, 18, -18);
        var rot = MathUtil.LookRotation(-camPos, Vector3.UnitY);
        var right = Project(new Vector3(5, 0, 0), camPos, rot);
        var left = Project(new Vector3(-5, 0, 0), camPos, rot);
        var near = Project(new Vector3(0, 0, -5), camPos, rot);
        var far = Project(new Vector3(0, 0, 5), camPos, rot);
        Assert.True(right.X > 0 && left.X < 0);
        Assert.True(far.Y > near.Y, "points farther along +Z sit higher on screen");
        Assert.True(far.Z > near.Z, "and deeper in the depth buffer");
        Assert.InRange(near.Z, -1f, 1f);
        Assert.InRange(far.Z, -1f, 1f);
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void Perspective_maps_the_clip_planes_to_the_ends_of_the_depth_range(float distance, float ndcZ)
    {
        // The view looks down -Z, so a point at a given distance has z = -distance. The expected
        // ends are -1 and 1, as in OpenGL, and not the 0 to 1 of System.Numerics' own perspective
        // matrices.
        var proj = AxisConversion.Perspective(60, 1, 0.3f, 1000);
        var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), proj);
        Assert.Equal(ndcZ, clip.Z / clip.W, 3);
    }

    private static void AssertClose(Matrix4x4 a, Matrix4x4 b)
    {
        // A NaN element fails too, because its comparison with the tolerance is false.
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.True(MathF.Abs(a[r, c] - b[r, c]) < 1e-5f, $"[{r},{c}] {a[r, c]} vs {b[r, c]}");
            }
        }
    }
}
