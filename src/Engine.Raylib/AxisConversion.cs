using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// The boundary between the engine's left-handed axes (+X right, +Y up, +Z forward) and the
/// right-handed axes the GPU side uses. Everything crosses it mirrored in Z: points and directions
/// as (x, y, -z), matrices as S·M·S with S = diag(1, 1, -1). The mirror flips the winding of every
/// triangle, so meshes reverse their index order when they are uploaded (see <see cref="MeshConversion"/>).
/// </summary>
/// <remarks>
/// The engine's matrices follow System.Numerics (row vectors, translation in the fourth row);
/// raylib reads the same sixteen floats as a column-vector matrix, so every matrix is transposed on
/// its way out (<see cref="ToRaylibMatrix"/>).
/// </remarks>
public static class AxisConversion
{
    /// <summary>A point or direction in the mirrored (right-handed) space.</summary>
    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>S·M·S: the same transform expressed in the mirrored space.</summary>
    public static Matrix4x4 MirrorZ(Matrix4x4 m)
    {
        // (S M S)ij = si sj Mij with s = (1, 1, -1, 1): the entries with exactly one index 3 flip.
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>An engine local-to-world matrix as raylib expects a model matrix: mirrored, then transposed.</summary>
    public static Matrix4x4 ToRaylibMatrix(Matrix4x4 engineMatrix) => Matrix4x4.Transpose(MirrorZ(engineMatrix));

    /// <summary>A right-handed view matrix (row vectors), looking from <paramref name="eye"/> at <paramref name="target"/>.</summary>
    public static Matrix4x4 LookAt(Vector3 eye, Vector3 target, Vector3 up) => Matrix4x4.CreateLookAt(eye, target, up);

    /// <summary>
    /// An OpenGL-style perspective projection (row vectors): right-handed view space, clip depth -1..1.
    /// <paramref name="fovYDegrees"/> is the vertical field of view.
    /// </summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Where a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (engine axes) looks, in the mirrored space.</summary>
    public static Matrix4x4 ViewFromCamera(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = ToRightHanded(position);
        return LookAt(eye, eye + ToRightHanded(forward), ToRightHanded(up));
    }
}
