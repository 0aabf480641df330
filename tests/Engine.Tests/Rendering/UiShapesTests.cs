/*
 * Checks the geometry of UI images: UiShapes.Tessellate turns a shape into triangles, and
 * UiShapes.Fill cuts those triangles down to a horizontal, vertical or radial share. Shape and
 * Filled wrap the two steps, Filled running Tessellate first and clipping into a second buffer.
 * The tests then judge the result by its points, its total area and the winding of its triangles,
 * so they do not depend on how many triangles a shape uses.
 */
using System.Numerics;
using Engine.RaylibBackend;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class UiShapesTests
{
    private static readonly ScreenRect Square = new(100, 50, 200, 200);

    private static TriangleBuffer Shape(ImageShape shape, ScreenRect rect, float radius = 20)
    {
        var buffer = new TriangleBuffer(4);
        UiShapes.Tessellate(shape, rect, radius, buffer);
        return buffer;
    }

    /// <summary>
    /// The rectangle goes to both steps, because Fill measures the share against it and not against
    /// the triangles it receives.
    /// </summary>
    private static TriangleBuffer Filled(ImageShape shape, FillMethod method, float amount, ScreenRect rect)
    {
        var result = new TriangleBuffer(4);
        UiShapes.Fill(Shape(shape, rect), result, method, amount, rect);
        return result;
    }

    /// <summary>
    /// Shares are fractions of the rectangle's area. A circle must stretch to an ellipse to reach
    /// pi / 4 = 0.785 here; a round disc 80 across would cover only 0.52. Corners of radius 20
    /// remove about 343 of 9600, leaving 0.964.
    /// </summary>
    [Theory]
    [InlineData(ImageShape.Rectangle, 1.0, 1.0)]
    [InlineData(ImageShape.RoundedRectangle, 0.95, 0.99)]
    [InlineData(ImageShape.Circle, 0.77, 0.79)]
    [InlineData(ImageShape.Ring, 0.39, 0.41)]
    [InlineData(ImageShape.Diamond, 0.5, 0.5)]
    [InlineData(ImageShape.Triangle, 0.5, 0.5)]
    [InlineData(ImageShape.Star, 0.25, 0.45)]
    [InlineData(ImageShape.Heart, 0.5, 0.75)]
    public void Every_shape_stays_in_its_rectangle_without_folding_over(ImageShape shape, double minShare, double maxShare)
    {
        var rect = new ScreenRect(10, 20, 120, 80);
        var tris = Shape(shape, rect);
        Assert.True(tris.TriangleCount > 0);
        foreach (var p in tris.Points)
        {
            Assert.InRange(p.X, rect.X - 0.01f, rect.X + rect.Width + 0.01f);
            Assert.InRange(p.Y, rect.Y - 0.01f, rect.Y + rect.Height + 0.01f);
        }

        Assert.InRange(tris.Area() / (rect.Width * rect.Height), minShare, maxShare);

        // A fan that folds over itself would show triangles of both windings.
        int positive = 0, negative = 0;
        // Three consecutive points make one triangle, and the sign of the cross product gives its
        // winding. Slivers within 1e-3 of zero count for neither side, since rounding alone could
        // flip their sign.
        for (int i = 0; i < tris.PointCount; i += 3)
        {
            float cross = Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]);
            if (cross > 1e-3f)
            {
                positive++;
            }
            else if (cross < -1e-3f)
            {
                negative++;
            }
        }

        Assert.True(positive == 0 || negative == 0, $"{shape}: {positive} vs {negative}");
    }

    // On a square a radial sweep covers its share of the area only at multiples of 45 degrees; on a circle, always.
    [Theory]
    [InlineData(ImageShape.Rectangle, FillMethod.Horizontal, 0.3f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Vertical, 0.25f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, 0.125f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, 0.5f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial360, 0.875f)]
    [InlineData(ImageShape.Circle, FillMethod.Radial360, 0.1f)]
    [InlineData(ImageShape.Circle, FillMethod.Radial360, 0.63f)]
    [InlineData(ImageShape.Circle, FillMethod.Vertical, 0.5f)]
    public void A_partial_fill_shows_that_share_of_the_shape(ImageShape shape, FillMethod method, float amount)
    {
        var full = Shape(shape, Square).Area();
        var part = Filled(shape, method, amount, Square).Area();
        // Compared at two decimals, which leaves room for curves made of straight edges. A square
        // swept by 0.1, or 36 degrees, would show only about 0.091 of its area.
        Assert.Equal(amount, part / full, 2);
    }

    [Fact]
    public void Fills_start_left_bottom_and_top_going_clockwise()
    {
        foreach (var p in Filled(ImageShape.Rectangle, FillMethod.Horizontal, 0.3f, Square).Points)
        {
            // 0.3 of the 200 wide square is 60, counted from the left edge.
            Assert.True(p.X <= Square.X + 60.01f);
        }

        foreach (var p in Filled(ImageShape.Rectangle, FillMethod.Vertical, 0.25f, Square).Points)
        {
            // The bottom quarter is 50 tall, so it begins 150 below the top edge.
            Assert.True(p.Y >= Square.Y + 149.99f);
        }

        // A quarter turn from twelve o'clock covers the top-right quarter (screen y grows downwards).
        var c = Square.Center;
        foreach (var p in Filled(ImageShape.Circle, FillMethod.Radial360, 0.25f, Square).Points)
        {
            Assert.True(p.X >= c.X - 0.01f && p.Y <= c.Y + 0.01f, $"{p}");
        }
    }

    [Fact]
    public void Radial_fill_of_a_ring_keeps_its_hole()
    {
        var ring = Shape(ImageShape.Ring, Square).Area();
        var half = Filled(ImageShape.Ring, FillMethod.Radial360, 0.5f, Square).Area();
        // The fill has to clip the ring's own triangles. A sweep that also covered the hole would
        // give a solid half disc, about 0.98 of the ring's area instead of 0.5.
        Assert.Equal(0.5, half / ring, 2);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void Empty_and_full_fills(float amount, int share)
    {
        var full = Shape(ImageShape.Star, Square).Area();
        // Four decimals, tighter than for partial fills: at 0 nothing may remain, and at 1 the
        // whole star must survive the clipping.
        Assert.Equal(share, Filled(ImageShape.Star, FillMethod.Radial360, amount, Square).Area() / full, 4);
    }

    [Fact]
    public void A_rectangle_without_area_draws_nothing()
    {
        Assert.Equal(0, Shape(ImageShape.Circle, new ScreenRect(0, 0, 0, 50)).TriangleCount);
        // NaN fails every ordered comparison, so a test such as height <= 0 would not stop it; it
        // still has to end with no triangles.
        Assert.Equal(0, Shape(ImageShape.Star, new ScreenRect(0, 0, 50, float.NaN)).TriangleCount);
    }

    [Fact]
    public void Corner_radius_is_capped_at_half_the_short_side()
    {
        var pill = Shape(ImageShape.RoundedRectangle, new ScreenRect(0, 0, 200, 40), radius: 500);
        // Two half discs of radius 20 and a 160 x 40 middle.
        Assert.Equal(MathF.PI * 400 + 160 * 40, pill.Area(), 0.01 * 8000);
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b; swapping them flips the sign.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
