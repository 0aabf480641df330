/*
 * Samples a built effect atlas in memory and checks the pictures in its cells: warning decals with
 * their glow, sprites shaped like the UI's images, and the particle dot. The atlas is built once
 * and shared by the tests, which just read from it. Alpha and Shade let a test name a point in
 * centred cell coordinates with y up, while the border and coverage tests address texel centres in
 * 0 to 1 coordinates with y down.
 */
using System.Numerics;
using Engine.RaylibBackend;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class EffectAtlasTests
{
    private static readonly EffectAtlas Atlas = EffectAtlas.Build();

    /// <summary>A point of a cell given in -1..1 cell coordinates with +y up, as the warnings are drawn.</summary>
    private static byte Alpha(int cell, float x, float y) => Atlas.AlphaAt(cell, (x + 1) * 0.5f, (1 - y) * 0.5f);

    /// <summary>
    /// Same mapping as Alpha: (0, 1) becomes (0.5, 0), the middle of the cell's top side, because
    /// the atlas counts y downwards.
    /// </summary>
    private static byte Shade(int cell, float x, float y) => Atlas.ShadeAt(cell, (x + 1) * 0.5f, (1 - y) * 0.5f);

    [Fact]
    public void Every_cell_has_a_see_through_border_so_filtering_never_bleeds()
    {
        for (int cell = 0; cell < EffectAtlas.Columns * EffectAtlas.Rows; cell++)
        {
            for (int i = 0; i < EffectAtlas.CellSize; i++)
            {
                // Texel i has its centre at (i + 0.5) / CellSize. So t walks along a side, while
                // edge stays on the outermost row or column.
                float t = (i + 0.5f) / EffectAtlas.CellSize;
                float edge = 0.5f / EffectAtlas.CellSize;
                Assert.Equal(0, Atlas.AlphaAt(cell, t, edge));
                Assert.Equal(0, Atlas.AlphaAt(cell, t, 1 - edge));
                Assert.Equal(0, Atlas.AlphaAt(cell, edge, t));
                Assert.Equal(0, Atlas.AlphaAt(cell, 1 - edge, t));
            }

            // Corners strictly inside the texture and in this order keep a cell from being drawn
            // flipped or with no size.
            var (tl, br) = EffectAtlas.UvOf(cell);
            Assert.True(tl.X > 0 && tl.Y > 0 && br.X < 1 && br.Y < 1 && tl.X < br.X && tl.Y < br.Y);
        }
    }

    [Theory]
    [InlineData(ProjectorShape.Round)]
    [InlineData(ProjectorShape.Cross)]
    [InlineData(ProjectorShape.Rhombus)]
    public void A_warning_has_a_see_through_body_a_solid_rim_and_a_dark_halo(ProjectorShape shape)
    {
        int cell = EffectAtlas.CellOf(shape);
        // Along the picture's top axis: the middle, just inside the outer edge, just outside it.
        float edge = EffectAtlas.DecalExtent;
        byte body = Alpha(cell, 0, 0.05f);
        byte rim = Alpha(cell, 0, edge - 0.03f);
        // The probe lies 0.015 beyond the edge, or 0.025 beyond the rhombus's tip.
        byte halo = Alpha(cell, 0, edge + (shape == ProjectorShape.Rhombus ? 0.025f : 0.015f));

        // Drawn at RimOpacity × the colour's alpha, the body shows at about the fill's share, the rim solid.
        Assert.InRange(body * EffectAtlas.RimOpacity / 255f, 0.4f, 0.7f);
        Assert.Equal(255, rim);
        Assert.True(halo > 40, $"halo alpha {halo}");
        Assert.True(Shade(cell, 0, edge + 0.015f) < 40);
        Assert.True(Shade(cell, 0, edge - 0.03f) > 240);

        // Its glow is the rim, not the body.
        int glow = EffectAtlas.GlowCellOf(shape);
        Assert.Equal(255, Alpha(glow, 0, edge - 0.03f));
        Assert.True(Alpha(glow, 0, 0.05f) < 10);

        // Nothing beyond the halo.
        Assert.Equal(0, Alpha(cell, 0, 0.995f));
    }

    [Fact]
    public void The_three_warnings_have_their_own_outlines()
    {
        int round = EffectAtlas.CellOf(ProjectorShape.Round);
        int cross = EffectAtlas.CellOf(ProjectorShape.Cross);
        int rhombus = EffectAtlas.CellOf(ProjectorShape.Rhombus);
        // This point is 0.78 from the middle, inside the circle. Its |x| + |y| is 1.1, past a
        // rhombus whose tips stay within the cell, and both coordinates exceed the half width of
        // the cross's bars.
        var diagonal = new Vector2(0.55f, 0.55f);

        // Half way along a diagonal: inside the circle only.
        Assert.True(Alpha(round, diagonal.X, diagonal.Y) > 50);
        Assert.Equal(0, Alpha(cross, diagonal.X, diagonal.Y));
        Assert.Equal(0, Alpha(rhombus, diagonal.X, diagonal.Y));

        // The cross's bar reaches out sideways, the rhombus's tip too; the circle is round there.
        Assert.True(Alpha(cross, 0.85f, 0f) > 200);
        Assert.True(Alpha(cross, 0.85f, 0.4f) == 0);
        // Here |x| + |y| is 0.8, inside the rhombus, whereas (0.9, 0.9) is 1.27 from the middle,
        // outside a circle that fits the cell.
        Assert.True(Alpha(rhombus, 0.4f, 0.4f) > 50);
        Assert.Equal(0, Alpha(round, 0.9f, 0.9f));
    }

    /// <summary>
    /// Compares areas, not outlines: the summed alpha, counted in full texels, must come within 1%
    /// of the area of the triangles the UI draws. Partly covered texels count by their share.
    /// </summary>
    [Theory]
    [InlineData(ImageShape.Rectangle)]
    [InlineData(ImageShape.RoundedRectangle)]
    [InlineData(ImageShape.Circle)]
    [InlineData(ImageShape.Ring)]
    [InlineData(ImageShape.Star)]
    [InlineData(ImageShape.Heart)]
    [InlineData(ImageShape.Diamond)]
    [InlineData(ImageShape.Triangle)]
    public void A_sprite_cell_covers_what_its_ui_shape_covers(ImageShape shape)
    {
        int cell = EffectAtlas.CellOf(shape);
        const int n = EffectAtlas.CellSize;
        double covered = 0;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                covered += Atlas.AlphaAt(cell, (x + 0.5f) / n, (y + 0.5f) / n) / 255.0;
            }
        }

        var tris = new TriangleBuffer(64);
        // Leaves six texels free on each side. This inset has to match the one used in the atlas
        // cell, or the two areas drift apart.
        float inner = n - 12;
        UiShapes.Tessellate(shape, new ScreenRect(6, 6, inner, inner), inner * 0.12f, tris);
        Assert.Equal(tris.Area(), covered, tris.Area() * 0.01);
    }

    /// <summary>
    /// The fade is in alpha alone: half way out the shade is still 255, so the dot thins out
    /// without darkening.
    /// </summary>
    [Fact]
    public void The_particle_dot_fades_from_its_middle_to_nothing()
    {
        int cell = EffectAtlas.ParticleCell;
        byte middle = Alpha(cell, 0, 0);
        byte half = Alpha(cell, 0.5f, 0);
        byte rim = Alpha(cell, 0.95f, 0);
        Assert.True(middle > 250);
        Assert.True(half < middle && half > rim);
        Assert.True(rim < 10);
        Assert.Equal(255, Shade(cell, 0.5f, 0));
    }
}
