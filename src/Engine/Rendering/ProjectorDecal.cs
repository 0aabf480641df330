using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Where a ground projector's image lands: straight below the projector at its height, sized by the
/// field of view (radius = height × tan(fov / 2)), turned with the projector's heading. Pure
/// arithmetic, no ray is cast, so the result depends only on the projector's own values.
/// </summary>
public static class ProjectorDecal
{
    /// <summary>How far above the ground the decal is drawn, so the ground does not hide it.</summary>
    public const float Lift = 0.04f;

    /// <summary>The widest opening drawn; wider ones would reach to the horizon.</summary>
    public const float MaxFieldOfView = 170f;

    /// <summary>
    /// The decal of a projector at <paramref name="position"/> turned by <paramref name="rotation"/>.
    /// A field of view or height that is not positive (or not a number) gives a decal with no area.
    /// </summary>
    public static DecalPlacement Place(Vector3 position, Quaternion rotation, float fieldOfView, float height, float aspectRatio = 1f)
    {
        float radius = Radius(fieldOfView, height);
        float aspect = aspectRatio > 0 && float.IsFinite(aspectRatio) ? aspectRatio : 1f;
        float groundY = float.IsFinite(height) ? position.Y - height : position.Y;
        var center = new Vector3(position.X, groundY + Lift, position.Z);
        return new DecalPlacement(center, radius * aspect, radius, HeadingOf(rotation));
    }

    /// <summary>Radius on the ground of a projector <paramref name="height"/> above it with the full opening <paramref name="fieldOfView"/> in degrees.</summary>
    public static float Radius(float fieldOfView, float height)
    {
        if (!(fieldOfView > 0) || !(height > 0) || !float.IsFinite(height))
        {
            return 0f;
        }

        float fov = MathF.Min(fieldOfView, MaxFieldOfView);
        return height * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// The heading of a projector in degrees: the yaw of its forward axis, or, when it looks
    /// (nearly) straight down or up, the yaw of its up axis, which is where the top of its image
    /// points. An unturned projector and one turned to Euler (90, yaw, 0) both read as yaw.
    /// </summary>
    public static float HeadingOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var axis = MathF.Abs(forward.Y) > 0.7071f ? Vector3.Transform(Vector3.UnitY, rotation) * MathF.Sign(-forward.Y) : forward;
        if (axis.X * axis.X + axis.Z * axis.Z < 1e-10f)
        {
            return 0f;
        }

        return MathUtil.Wrap360(MathUtil.YawOf(axis));
    }
}
