using System.Numerics;

namespace Engine.Core;

/// <summary>Position, rotation and scale of a scene object, local to its parent and in the world.</summary>
/// <remarks>Axes: +X right, +Y up, +Z forward. A positive turn about +Y takes +Z towards +X.</remarks>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }

    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }

    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            return parent == null ? localPosition : parent.TransformPoint(localPosition);
        }
        set
        {
            var parent = Parent;
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = Parent;
            return parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>Scale in the world, ignoring the shear that rotated non-uniform scales would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent == null ? localScale : parent.LossyScale * localScale;
        }
    }

    /// <summary>Rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(
            scale.X != 0 ? p.X / scale.X : 0,
            scale.Y != 0 ? p.Y / scale.Y : 0,
            scale.Z != 0 ? p.Z / scale.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            var parent = Parent;
            return parent == null ? local : local * parent.LocalToWorld;
        }
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>Moves the object around <paramref name="point"/> about <paramref name="axis"/> by <paramref name="degrees"/>, turning it too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the object by Euler degrees about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEulerDegrees(eulerDegrees);
}
