using System.Numerics;

namespace Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale factor scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => radius = PhysicsMath.Size(value);
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void SetSizes(ref WorldShape shape, Vector3 scale) =>
        shape.Radius = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}
