using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
    Cylinder,
}

/// <summary>
/// A collider's shape placed in the world: centre, orientation axes, sizes after scale, and its
/// axis-aligned bounds. Capsules and cylinders run along <see cref="AxisY"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Box half sizes along the three axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>Sphere, capsule and cylinder radius.</summary>
    public float Radius;

    /// <summary>Capsule: half length of the inner segment. Cylinder: half height.</summary>
    public float HalfHeight;

    public Vector3 Min;
    public Vector3 Max;

    /// <summary>Spheres and capsules: a point or a segment grown by a radius.</summary>
    public readonly bool IsRounded => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    /// <summary>The end points of the inner point or segment of a rounded shape.</summary>
    public readonly void Core(out Vector3 p0, out Vector3 p1)
    {
        if (Kind == ShapeKind.Capsule)
        {
            var half = AxisY * HalfHeight;
            p0 = Center - half;
            p1 = Center + half;
        }
        else
        {
            p0 = Center;
            p1 = Center;
        }
    }

    /// <summary>How far the shape may move in one sub-step without passing through a thin wall.</summary>
    public readonly float Thickness => Kind switch
    {
        ShapeKind.Box => MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z)),
        ShapeKind.Cylinder => MathF.Min(Radius, HalfHeight),
        _ => Radius,
    };

    public void Translate(Vector3 delta)
    {
        Center += delta;
        Min += delta;
        Max += delta;
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 LocalToWorldDirection(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>Fills the orientation from a rotation and computes the bounds from the sizes already set.</summary>
    public void Place(ShapeKind kind, Vector3 center, Quaternion rotation)
    {
        Kind = kind;
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        UpdateBounds();
    }

    public void UpdateBounds()
    {
        Vector3 extent;
        switch (Kind)
        {
            case ShapeKind.Box:
                extent = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
                break;
            case ShapeKind.Capsule:
                extent = (Vector3.Abs(AxisY) * HalfHeight) + new Vector3(Radius);
                break;
            case ShapeKind.Cylinder:
                var u = AxisY;
                extent = new Vector3(
                    (MathF.Abs(u.X) * HalfHeight) + (Radius * MathF.Sqrt(MathF.Max(0, 1 - (u.X * u.X)))),
                    (MathF.Abs(u.Y) * HalfHeight) + (Radius * MathF.Sqrt(MathF.Max(0, 1 - (u.Y * u.Y)))),
                    (MathF.Abs(u.Z) * HalfHeight) + (Radius * MathF.Sqrt(MathF.Max(0, 1 - (u.Z * u.Z)))));
                break;
            default:
                extent = new Vector3(Radius);
                break;
        }

        Min = Center - extent;
        Max = Center + extent;
    }
}
