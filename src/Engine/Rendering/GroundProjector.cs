using Engine.Core;

namespace Engine.Rendering;

/// <summary>The outline a ground projector casts.</summary>
public enum ProjectorShape
{
    Round,
    Cross,
    Rhombus,
}

/// <summary>
/// Projects a warning image straight down onto the ground below it. The image's size on the ground
/// follows from the field of view and the height: radius = height × tan(fov / 2).
/// </summary>
/// <remarks>
/// The window backend draws it as a flat decal at the projector's x and z, <see cref="Height"/> below
/// the projector, turned with the projector's yaw (see <see cref="ProjectorDecal"/>). All decals are
/// drawn in one batch after the opaque meshes.
/// </remarks>
public sealed class GroundProjector : Component
{
    /// <summary>Full opening angle in degrees.</summary>
    public float FieldOfView { get; set; } = 30f;

    public ProjectorShape Shape { get; set; } = ProjectorShape.Round;

    public Color Color { get; set; } = new(1f, 0.15f, 0.1f, 0.65f);

    /// <summary>How far below the projector the ground lies (the pool hangs projectors 10 units up).</summary>
    public float Height { get; set; } = 10f;

    /// <summary>Width over length of the image on the ground; 1 draws it as wide as it is long.</summary>
    public float AspectRatio { get; set; } = 1f;

    /// <summary>Radius of the lit area on the ground.</summary>
    public float GroundRadius => Height * MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Where the decal lies on the ground now and how large it is.</summary>
    public DecalPlacement Placement => ProjectorDecal.Place(Transform.Position, Transform.Rotation, FieldOfView, Height, AspectRatio);
}
