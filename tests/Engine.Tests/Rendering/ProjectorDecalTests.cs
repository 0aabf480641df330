/*
 * Checks how a projector's opening angle and height become a flat decal on the ground: its centre,
 * half sizes, heading and visibility. Some tests pass a position and rotation straight to
 * ProjectorDecal.Place. Others build objects in a LoopFixture scene and read
 * GroundProjector.Placement, which has to follow the object's world transform, parents included.
 * Bad angles, heights and aspect ratios are covered too, since they must give a hidden or bounded
 * decal.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public sealed class ProjectorDecalTests
{
    /// <summary>
    /// The radius is height x tan(fov / 2): 60 degrees at height 10 gives 10 x tan(30) = 5.7735,
    /// and at height 4 it gives 2.3094.
    /// </summary>
    [Theory]
    [InlineData(25f, 10f, 2.2169f)]
    [InlineData(40f, 10f, 3.6397f)]
    [InlineData(60f, 10f, 5.7735f)]
    [InlineData(90f, 10f, 10f)]
    [InlineData(118f, 10f, 16.6428f)]
    [InlineData(60f, 4f, 2.3094f)]
    public void The_decal_lies_height_below_the_projector_sized_by_the_field_of_view(float fov, float height, float radius)
    {
        var at = new Vector3(3.5f, 12f, -7f);
        var d = ProjectorDecal.Place(at, Quaternion.Identity, fov, height);

        Assert.Equal(3.5f, d.Center.X);
        Assert.Equal(-7f, d.Center.Z);
        // Height is measured down from the projector, so at height 10 the ground is at 12 - 10 = 2
        // and Lift raises the centre slightly from there.
        Assert.Equal(12f - height + ProjectorDecal.Lift, d.Center.Y, 1e-5f);
        Assert.Equal(radius, d.HalfWidth, 1e-3f);
        Assert.Equal(radius, d.HalfLength, 1e-3f);
        Assert.True(d.IsVisible);
    }

    [Fact]
    public void A_pooled_warning_lands_on_the_point_it_was_asked_for()
    {
        // The pool puts the projector 10 units above the point and leaves its height at 10.
        var point = new Vector3(-4f, 0f, 9f);
        using var f = new LoopFixture(_ => { });
        var o = f.Scene.CreateObject("RoundProjector");
        var projector = o.AddComponent<GroundProjector>();
        projector.FieldOfView = 25;
        o.Transform.Position = point + new Vector3(0, 10, 0);

        var d = projector.Placement;
        Assert.Equal(point.X, d.Center.X);
        Assert.Equal(point.Z, d.Center.Z);
        Assert.Equal(ProjectorDecal.Lift, d.Center.Y, 1e-5f);
        // At 25 degrees and height 10 both come to about 2.217. GroundRadius must match the size
        // that is placed.
        Assert.Equal(projector.GroundRadius, d.HalfLength, 1e-5f);
    }

    [Fact]
    public void A_projector_on_a_child_object_uses_its_world_place_and_turn()
    {
        using var f = new LoopFixture(_ => { });
        var boss = f.Scene.CreateObject("Boss");
        boss.Transform.Position = new Vector3(10, 0, 0);
        boss.Transform.Rotation = MathUtil.YawDegrees(90);
        var marker = f.Scene.CreateObject("Slam warning", boss);
        // The boss's quarter turn carries local +Z onto world +X, so the offset becomes (4, 10, 0)
        // and the marker stands at (14, 10, 0).
        marker.Transform.LocalPosition = new Vector3(0, 10, 4);
        // Pitched by 90 degrees, the marker's own forward axis is vertical and has no heading, so
        // the yaw must come from the top of the image.
        marker.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(90, 0, 0));
        var projector = marker.AddComponent<GroundProjector>();
        projector.Shape = ProjectorShape.Rhombus;
        projector.FieldOfView = 60;

        var d = projector.Placement;
        // Four units in front of a boss that faces +X.
        Assert.Equal(14f, d.Center.X, 1e-4f);
        Assert.Equal(0f, d.Center.Z, 1e-4f);
        Assert.Equal(90f, d.Yaw, 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, d.Forward) < 1e-5f);
    }

    /// <summary>
    /// When the projector looks straight down, roll turns the image about the same vertical axis as
    /// yaw: yaw 0 with roll 45 ends at 315.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 40f, 0f, 40f)]
    [InlineData(90f, 0f, 0f, 0f)]
    [InlineData(90f, 135f, 0f, 135f)]
    [InlineData(90f, 270f, 0f, 270f)]
    [InlineData(-90f, 60f, 0f, 60f)]
    [InlineData(30f, 200f, 0f, 200f)]
    [InlineData(90f, 0f, 45f, 315f)]
    public void The_heading_is_the_yaw_of_the_image_top(float pitch, float yaw, float roll, float heading)
    {
        var rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, roll));
        var d = ProjectorDecal.Place(Vector3.Zero, rotation, 30f, 10f);

        // DeltaAngle takes the shortest way round, so a yaw of -45 also passes where 315 is
        // expected.
        Assert.Equal(0f, MathUtil.DeltaAngle(heading, d.Yaw), 1e-2f);
        // Right and forward are a flat, square pair: right is forward turned a quarter clockwise.
        Assert.Equal(0f, Vector3.Dot(d.Right, d.Forward), 1e-5f);
        Assert.Equal(1f, d.Right.Length(), 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(d.Forward, MathUtil.YawDegrees(90)), d.Right) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(-20f, 10f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(30f, 0f)]
    [InlineData(30f, -5f)]
    [InlineData(30f, float.PositiveInfinity)]
    public void A_projector_without_opening_or_height_draws_nothing(float fov, float height)
    {
        var d = ProjectorDecal.Place(new Vector3(1, 10, 1), Quaternion.Identity, fov, height);
        Assert.False(d.IsVisible);
        // Holds for the infinite height as well, so the centre cannot simply be the position minus
        // the height.
        Assert.True(float.IsFinite(d.Center.Y));
    }

    [Fact]
    public void Wide_openings_are_held_below_the_horizon_and_the_aspect_stretches_the_width()
    {
        // Unclamped, 179.9 degrees would give 10 x tan(89.95), a half length of about 11459.
        var wide = ProjectorDecal.Place(Vector3.Zero, Quaternion.Identity, 179.9f, 10f);
        Assert.Equal(10f * MathF.Tan(ProjectorDecal.MaxFieldOfView * 0.5f * MathUtil.Deg2Rad), wide.HalfLength, 1e-3f);

        var stretched = ProjectorDecal.Place(Vector3.Zero, Quaternion.Identity, 60f, 10f, aspectRatio: 2f);
        Assert.Equal(2f * stretched.HalfLength, stretched.HalfWidth, 1e-4f);

        // A negative aspect ratio must not mirror or invert the quad; the decal falls back to a
        // square.
        var bad = ProjectorDecal.Place(Vector3.Zero, Quaternion.Identity, 60f, 10f, aspectRatio: -1f);
        Assert.Equal(bad.HalfLength, bad.HalfWidth);
    }
}
