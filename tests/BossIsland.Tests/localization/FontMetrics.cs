namespace BossIsland.Tests.Localization;

/// <summary>
/// How wide a line of text draws in a TrueType font, as the window's font loader scales it: the
/// font's ascent-to-descent height is the pixel size. A character the font lacks counts as '?'.
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, int> glyphs;
    private readonly int[] advances;
    private readonly float unitsPerPixelHeight;

    public FontMetrics(byte[] font)
    {
        glyphs = TrueTypeCmap.Read(font);
        int hhea = TrueTypeCmap.Table(font, "hhea");
        int ascent = (short)TrueTypeCmap.U16(font, hhea + 4);
        int descent = (short)TrueTypeCmap.U16(font, hhea + 6);
        unitsPerPixelHeight = ascent - descent;
        int metrics = TrueTypeCmap.U16(font, hhea + 34);
        int hmtx = TrueTypeCmap.Table(font, "hmtx");
        advances = new int[metrics];
        for (int i = 0; i < metrics; i++)
        {
            advances[i] = TrueTypeCmap.U16(font, hmtx + i * 4);
        }
    }

    public IReadOnlyDictionary<int, int> Glyphs => glyphs;

    /// <summary>Width in pixels of the widest line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float Width(string text, float size)
    {
        float widest = 0;
        foreach (var line in text.Split('\n'))
        {
            float units = 0;
            foreach (var rune in line.EnumerateRunes())
            {
                int glyph = glyphs.TryGetValue(rune.Value, out var g) ? g : glyphs['?'];
                units += advances[Math.Min(glyph, advances.Length - 1)];
            }

            widest = MathF.Max(widest, units * size / unitsPerPixelHeight);
        }

        return widest;
    }
}
