using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The outline half of the atlas: beside every glyph the atlas holds an outlined copy (the glyph
/// in white over a dark rim), drawn once when the atlas is built, so that an outlined label takes
/// one quad per glyph instead of eight offset copies under each glyph.
/// </summary>
internal sealed partial class FontAtlas
{
    /// <summary>The rim's reach as a share of the glyph size (the eight copies' offset).</summary>
    public const float OutlineShare = 0.06f;

    /// <summary>How strong one offset copy of the rim is (times the label's alpha).</summary>
    public const float OutlineOpacity = 0.85f;

    /// <summary>The rim's colour.</summary>
    public static readonly Color OutlineColor = new(20, 20, 28, 255);

    private static readonly Vector2[] RimOffsets =
    {
        new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
    };

    private readonly Dictionary<int, int> glyphIndex = new();
    private Rectangle[] outlineRecs = Array.Empty<Rectangle>();
    private int tableGeneration = -1;
    private Vector2 whiteUv;

    /// <summary>Extra atlas pixels an outlined glyph's quad reaches past the plain one on every side.</summary>
    public int OutlineMargin { get; private set; }

    /// <summary>True when the atlas holds the outlined copies (not for the built-in fallback font).</summary>
    public bool HasOutlines => outlineRecs.Length > 0 && outlineRecs.Length == Font.GlyphCount;

    /// <summary>Texture coordinate of a white texel, for the UI shapes drawn from the same texture.</summary>
    public Vector2 WhiteUv
    {
        get
        {
            EnsureTable();
            return whiteUv;
        }
    }

    /// <summary>The glyph drawn for <paramref name="codepoint"/>: its own, or '?' (as raylib picks).</summary>
    public int GlyphIndexOf(int codepoint)
    {
        EnsureTable();
        return glyphIndex.TryGetValue(codepoint, out var i) ? i : glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>The outlined copy of glyph <paramref name="index"/> in the atlas (outline margin included).</summary>
    public Rectangle OutlineRec(int index) => outlineRecs[index];

    private unsafe void EnsureTable()
    {
        if (tableGeneration == Generation)
        {
            return;
        }

        tableGeneration = Generation;
        glyphIndex.Clear();
        var font = Font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        }

        var tex = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        whiteUv = tex.Id == font.Texture.Id && tex.Width > 0 && tex.Height > 0
            ? new Vector2((r.X + r.Width * 0.5f) / tex.Width, (r.Y + r.Height * 0.5f) / tex.Height)
            : new Vector2(-1, -1);
    }

    /// <summary>
    /// Rebuilds the font's texture as the plain atlas on top and the outlined glyphs packed below it,
    /// and makes its white corner the shapes texture. Leaves the font as it is when the atlas cannot be read.
    /// </summary>
    private unsafe Font WithOutlines(Font font)
    {
        outlineRecs = Array.Empty<Rectangle>();
        var source = Raylib.LoadImageFromTexture(font.Texture);
        int w = source.Width, h = source.Height;
        if (w <= 3 || h <= 3 || source.Data == null)
        {
            Raylib.UnloadImage(source);
            UseAsShapesTexture(font);
            return font;
        }

        var colors = Raylib.LoadImageColors(source);
        Raylib.UnloadImage(source);
        var plain = new ReadOnlySpan<Color>(colors, w * h);
        int pad = font.GlyphPadding;
        float reach = OutlineShare * font.BaseSize;
        int margin = (int)MathF.Ceiling(reach) + 1;

        // Shelf packing below the plain atlas, one pixel apart.
        var recs = new Rectangle[font.GlyphCount];
        int x = 1, y = h + 1, shelf = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            int gw = (int)rec.Width + 2 * (pad + margin), gh = (int)rec.Height + 2 * (pad + margin);
            if (x + gw + 1 > w)
            {
                x = 1;
                y += shelf + 1;
                shelf = 0;
            }

            recs[i] = new Rectangle(x, y, gw, gh);
            x += gw + 1;
            shelf = Math.Max(shelf, gh);
        }

        int height = y + shelf + 4;
        var pixels = new Color[w * height];
        plain.CopyTo(pixels);
        Raylib.UnloadImageColors(colors);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            DrawOutlined(pixels, w, h, font.Recs[i], pad, margin, reach, recs[i]);
        }

        // The white corner for shapes, as the plain atlas has one.
        for (int yy = height - 3; yy < height; yy++)
        {
            for (int xx = w - 3; xx < w; xx++)
            {
                pixels[yy * w + xx] = new Color(255, 255, 255, 255);
            }
        }

        var image = Raylib.GenImageColor(w, height, new Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            UseAsShapesTexture(font);
            return font;
        }

        Raylib.UpdateTexture(texture, pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        bakedPixels = pixels;
        bakedHeight = h;
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        outlineRecs = recs;
        OutlineMargin = margin;
        Raylib.SetShapesTexture(texture, new Rectangle(w - 2, height - 2, 1, 1));
        return font;
    }

    /// <summary>
    /// One outlined glyph: the rim is the eight offset copies at <paramref name="reach"/> pixels laid
    /// over one another, each <see cref="OutlineOpacity"/> strong, and the glyph on top in white.
    /// </summary>
    internal static void DrawOutlined(Color[] pixels, int width, int plainHeight, Rectangle rec, int pad, int margin, float reach, Rectangle target)
    {
        int sx = (int)rec.X - pad, sy = (int)rec.Y - pad;
        int sw = (int)rec.Width + 2 * pad, sh = (int)rec.Height + 2 * pad;
        float rimR = OutlineColor.R / 255f, rimG = OutlineColor.G / 255f, rimB = OutlineColor.B / 255f;
        for (int ty = 0; ty < (int)target.Height; ty++)
        {
            for (int tx = 0; tx < (int)target.Width; tx++)
            {
                // Position in the glyph's own (padded) cell.
                float gx = tx - margin, gy = ty - margin;
                float fill = Coverage(pixels, width, plainHeight, sx, sy, sw, sh, gx, gy);
                float clear = 1f;
                for (int k = 0; k < RimOffsets.Length; k++)
                {
                    var o = RimOffsets[k] * reach;
                    clear *= 1f - OutlineOpacity * Coverage(pixels, width, plainHeight, sx, sy, sw, sh, gx - o.X, gy - o.Y);
                }

                float rim = 1f - clear;
                float alpha = fill + (1f - fill) * rim;
                if (alpha <= 0.0005f)
                {
                    continue;
                }

                float under = (1f - fill) * rim;
                float r = (fill + under * rimR) / alpha, g = (fill + under * rimG) / alpha, b = (fill + under * rimB) / alpha;
                pixels[((int)target.Y + ty) * width + (int)target.X + tx] = new Color(
                    ColorBytes.ToByte(r), ColorBytes.ToByte(g), ColorBytes.ToByte(b), ColorBytes.ToByte(alpha));
            }
        }
    }

    /// <summary>The glyph's alpha at a fractional cell position, filtered as the GPU would (outside the cell: none).</summary>
    private static float Coverage(Color[] pixels, int width, int plainHeight, int sx, int sy, int sw, int sh, float x, float y)
    {
        // Texel centres sit at half pixels.
        float fx = x - 0.5f, fy = y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        float a00 = Texel(pixels, width, plainHeight, sx, sy, sw, sh, x0, y0);
        float a10 = Texel(pixels, width, plainHeight, sx, sy, sw, sh, x0 + 1, y0);
        float a01 = Texel(pixels, width, plainHeight, sx, sy, sw, sh, x0, y0 + 1);
        float a11 = Texel(pixels, width, plainHeight, sx, sy, sw, sh, x0 + 1, y0 + 1);
        return (a00 * (1 - ax) + a10 * ax) * (1 - ay) + (a01 * (1 - ax) + a11 * ax) * ay;
    }

    private static float Texel(Color[] pixels, int width, int plainHeight, int sx, int sy, int sw, int sh, int x, int y)
    {
        if ((uint)x >= (uint)sw || (uint)y >= (uint)sh)
        {
            return 0f;
        }

        int px = sx + x, py = sy + y;
        if ((uint)px >= (uint)width || (uint)py >= (uint)plainHeight)
        {
            return 0f;
        }

        return pixels[py * width + px].A / 255f;
    }
}
