using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule along the object's local Y axis: <see cref="Height"/> from end to end (caps included) and
/// <see cref="Radius"/>. The larger horizontal scale factor scales the radius, the Y factor the height.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set => radius = PhysicsMath.Size(value);
    }

    /// <summary>Total height including both rounded ends; never less than the diameter in effect.</summary>
    public float Height
    {
        get => height;
        set => height = PhysicsMath.Size(value);
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void SetSizes(ref WorldShape shape, Vector3 scale)
    {
        var r = radius * MathF.Max(scale.X, scale.Z);
        shape.Radius = r;
        shape.HalfHeight = MathF.Max(height * scale.Y * 0.5f, r) - r;
    }
}
