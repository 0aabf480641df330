/*
 * Checks two pieces of UI drawing work that are kept for reuse: tessellated image shapes and
 * outlined glyphs. The ShapeCache test asks for the same image over a run of frame numbers, then
 * changes its fill and rectangle, and counts rebuilds. The FontAtlas test draws one glyph into a
 * pixel array and samples single pixels of the result.
 */
using Engine.RaylibBackend;
using Engine.Tests.Core;
using Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Engine.Tests.Rendering;

public class UiCacheTests
{
    [Fact]
    public void A_shape_is_tessellated_again_only_when_its_rectangle_or_fill_changes()
    {
        using var f = new LoopFixture(s => s.CreateObject("ring").AddComponent<UIImage>().Shape = ImageShape.Ring);
        var image = f.Scene.FindComponent<UIImage>()!;
        var cache = new ShapeCache();
        var rect = new ScreenRect(10, 10, 100, 100);
        int full = cache.Get(image, rect, 14, 1).Length;
        int same = cache.Get(image, rect, 14, 2).Length;
        int frame = 3;
        // The first build happened above, so these 97 hits, frames 3 to 99, must allocate nothing.
        // Taking the minimum lets one check after the loop catch any frame that returned fewer
        // points.
        Assert.Equal(0, Allocations.Quietest(() =>
        {
            for (int i = 0; i < 97; i++, frame++)
            {
                same = Math.Min(same, cache.Get(image, rect, 14, frame).Length);
            }
        }));
        Assert.Equal(full, same);
        Assert.Equal(1, cache.Rebuilds);

        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;
        Assert.True(cache.Get(image, rect, 14, 100).Length < full);
        // Moving the rectangle by 10 is the third build: one for the full ring, one for the new
        // fill, one for the new position.
        Assert.True(cache.Get(image, rect with { X = 20 }, 14, 101).Length < full);
        Assert.Equal(3, cache.Rebuilds);

        // An image no longer drawn is forgotten.
        cache.Prune(olderThan: 500);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void An_outlined_glyph_is_white_inside_a_dark_rim_of_the_offset_copies()
    {
        // A 6x6 solid square glyph with 4 pixels of padding, in a plain atlas 20 pixels square.
        const int w = 40, plainH = 20, pad = 4, margin = 4;
        const float reach = 2.88f;
        var pixels = new RlColor[w * 40];
        for (int y = 7; y < 13; y++)
        {
            for (int x = 7; x < 13; x++)
            {
                pixels[y * w + x] = new RlColor(255, 255, 255, 255);
            }
        }

        var rec = new Raylib_cs.Rectangle(7, 7, 6, 6);
        // The target starts at row 21, below the 20 plain rows, and grows the 6 pixel glyph by pad
        // + margin = 8 on each side.
        var target = new Raylib_cs.Rectangle(1, 21, 6 + 2 * (pad + margin), 6 + 2 * (pad + margin));
        FontAtlas.DrawOutlined(pixels, w, plainH, rec, pad, margin, reach, target);

        RlColor At(int x, int y) => pixels[(21 + y) * w + 1 + x];
        // The glyph covers offsets 8 to 13 in the target, so 11 lies inside it.
        int centre = pad + margin + 3;
        Assert.Equal(new RlColor(255, 255, 255, 255), At(centre, centre));
        // Two pixels outside the glyph's edge lies the rim: nearly opaque, in the rim's colour.
        var rim = At(pad + margin - 2, centre);
        Assert.True(rim.A > 200, $"rim alpha {rim.A}");
        Assert.True(Math.Abs(rim.R - FontAtlas.OutlineColor.R) <= 2 && Math.Abs(rim.B - FontAtlas.OutlineColor.B) <= 2, $"rim {rim.R},{rim.G},{rim.B}");
        // Beyond the rim's reach nothing is drawn, so neighbours in the atlas never bleed in.
        Assert.Equal(0, At(0, 0).A);
        // Offset 3 is five pixels from the glyph's first column, past the reach of 2.88; the rim
        // sample at offset 6 is only two away.
        Assert.Equal(0, At(pad + margin - 5, centre).A);
    }
}
