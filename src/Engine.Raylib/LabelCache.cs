/*
 * Turns label text into lines of glyph values with widths, and keeps each result until the text
 * version or the atlas generation changes. Get looks up or recycles a layout, stamps it with the
 * frame, and calls Build only when it is out of date. Build also feeds characters the atlas lacks
 * back to the font, whose reload raises Generation and so makes the next Get measure again. Prune
 * and Clear return layouts to a free stack, so their arrays are reused.
 */
using Engine.UI;

namespace Engine.RaylibBackend;

/// <summary>A label's codepoints split into lines with their widths, rebuilt only when its text version or the font changes.</summary>
internal sealed class LabelLayout
{
    /// <summary>
    /// Only the first Count entries are valid; the rest may be left over from an earlier, longer
    /// text.
    /// </summary>
    public int[] Codepoints = new int[32];
    public int Count;
    public int[] LineStart = new int[2];
    public int[] LineLength = new int[2];

    /// <summary>Width of each line in atlas pixels at the font's base size, without letter spacing.</summary>
    public float[] LineWidth = new float[2];
    public int LineCount;
    public int Version = -1;
    public int FontGeneration = -1;
    public long LastSeenFrame;
}

/// <summary>Layouts of the labels on screen, keyed by their text component.</summary>
internal sealed class LabelCache
{
    /// <summary>Layouts made up front, so a label that first shows mid-fight allocates nothing.</summary>
    private const int Prepared = 64;

    /// <summary>
    /// Keyed by object identity, so two labels with equal contents still get separate layouts.
    /// </summary>
    private readonly Dictionary<UIText, LabelLayout> layouts = new(Prepared * 2, ReferenceEqualityComparer.Instance);
    private readonly List<UIText> stale = new(Prepared);
    private readonly Stack<LabelLayout> free = new(Prepared * 2);

    public LabelCache()
    {
        for (int i = 0; i < Prepared; i++)
        {
            free.Push(new LabelLayout());
        }
    }

    public int Count => layouts.Count;

    public LabelLayout Get(UIText text, FontAtlas font, long frame)
    {
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = free.Count > 0 ? free.Pop() : new LabelLayout();
            // A recycled layout still carries its former label's version, which could match this
            // text's by chance; resetting it forces a rebuild.
            layout.Version = -1;
            layouts.Add(text, layout);
        }

        layout.LastSeenFrame = frame;
        if (layout.Version != text.Version || layout.FontGeneration != font.Generation)
        {
            Build(layout, text.Text, font, text.Font?.Face ?? 0);
            layout.Version = text.Version;
            layout.FontGeneration = font.Generation;
        }

        return layout;
    }

    /// <summary>Forgets labels not drawn since <paramref name="olderThan"/> (destroyed or long hidden).</summary>
    public void Prune(long olderThan)
    {
        foreach (var kv in layouts)
        {
            if (kv.Value.LastSeenFrame < olderThan)
            {
                // Collected first and removed in a second pass, so the dictionary is not changed
                // while it is enumerated.
                stale.Add(kv.Key);
            }
        }

        foreach (var key in stale)
        {
            if (layouts.Remove(key, out var layout))
            {
                free.Push(layout);
            }
        }

        stale.Clear();
    }

    public void Clear()
    {
        foreach (var layout in layouts.Values)
        {
            free.Push(layout);
        }

        layouts.Clear();
    }

    private static void Build(LabelLayout layout, string text, FontAtlas font, int face)
    {
        layout.Count = 0;
        layout.LineCount = 0;
        // A rune takes at least one UTF-16 unit, so text.Length entries suffice and the loop needs
        // no bounds check. With 32 entries, a text of 33 grows the array to 64.
        if (layout.Codepoints.Length < text.Length)
        {
            layout.Codepoints = new int[Math.Max(text.Length, layout.Codepoints.Length * 2)];
        }

        int lineStart = 0;
        float width = 0;
        bool missing = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                // The break itself is not stored: "ab\ncd" gives Count 4, with lines starting at 0
                // and 2.
                EndLine(layout, lineStart, width);
                lineStart = layout.Count;
                width = 0;
                continue;
            }

            if (cp == '\t')
            {
                cp = ' ';
            }

            if (!GlyphSet.IsDrawable(cp))
            {
                continue;
            }

            if (!font.Glyphs.Contains(cp))
            {
                // Once added, the character counts as present, so later labels using it do not
                // request another reload.
                font.Glyphs.Add(rune.ToString());
                missing = true;
            }

            int drawn = font.MapCodepoint(cp, face);
            layout.Codepoints[layout.Count++] = drawn;
            // Until the atlas is rebuilt, a missing glyph is measured with the advance of '?'.
            width += font.Advance(drawn);
        }

        // Closes the last line, so an empty text still has one line, of width 0.
        EndLine(layout, lineStart, width);
        if (missing && !font.IsFallback)
        {
            font.RequestReload();
        }
    }

    private static void EndLine(LabelLayout layout, int start, float width)
    {
        // The three line arrays share one index and must grow together.
        if (layout.LineCount == layout.LineStart.Length)
        {
            int n = layout.LineStart.Length * 2;
            Array.Resize(ref layout.LineStart, n);
            Array.Resize(ref layout.LineLength, n);
            Array.Resize(ref layout.LineWidth, n);
        }

        layout.LineStart[layout.LineCount] = start;
        layout.LineLength[layout.LineCount] = layout.Count - start;
        layout.LineWidth[layout.LineCount] = width;
        layout.LineCount++;
    }
}
