using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size along the object's local axes, before scale.</summary>
    public Vector3 Size
    {
        get => size;
        set => size = Vector3.Abs(PhysicsMath.Finite(value));
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void SetSizes(ref WorldShape shape, Vector3 scale) => shape.HalfExtents = size * scale * 0.5f;
}
