using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A flat rectangle on the ground: its centre, its half extents across (<see cref="Right"/>) and
/// along (<see cref="Forward"/>) the projector's heading, and that heading as a yaw in degrees.
/// </summary>
public readonly record struct DecalPlacement(Vector3 Center, float HalfWidth, float HalfLength, float Yaw)
{
    /// <summary>False when the decal has no area (a zero height or field of view): nothing is drawn.</summary>
    public bool IsVisible => HalfWidth > 0 && HalfLength > 0;

    /// <summary>The ground direction of the image's right edge (unit length, horizontal).</summary>
    public Vector3 Right
    {
        get
        {
            float r = Yaw * (MathF.PI / 180f);
            return new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
        }
    }

    /// <summary>The ground direction of the image's top edge (unit length, horizontal).</summary>
    public Vector3 Forward
    {
        get
        {
            float r = Yaw * (MathF.PI / 180f);
            return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        }
    }
}
