using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A round slab along the object's local Y axis of <see cref="Radius"/> and <see cref="Height"/>. The
/// larger horizontal scale factor scales the radius, the Y factor the height, so a unit cylinder scaled
/// (10, 0.2, 10) is a flat ring volume of radius 5 and height 0.2.
/// </summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 1f;

    public float Radius
    {
        get => radius;
        set => radius = PhysicsMath.Size(value);
    }

    public float Height
    {
        get => height;
        set => height = PhysicsMath.Size(value);
    }

    internal override ShapeKind Kind => ShapeKind.Cylinder;

    internal override void SetSizes(ref WorldShape shape, Vector3 scale)
    {
        shape.Radius = radius * MathF.Max(scale.X, scale.Z);
        shape.HalfHeight = height * scale.Y * 0.5f;
    }
}
