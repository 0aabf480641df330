using System.Text;

namespace Engine.RaylibBackend;

/// <summary>
/// The codepoints a font atlas must hold: printable ASCII plus every other character that occurs in
/// the registered texts (for the Korean labels, only the Hangul syllables actually used).
/// </summary>
public sealed class GlyphSet
{
    private readonly HashSet<int> codepoints = new();

    public GlyphSet()
    {
        for (int c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
    }

    public int Count => codepoints.Count;

    public bool Contains(int codepoint) => codepoints.Contains(codepoint);

    /// <summary>Adds the characters of <paramref name="text"/>; returns how many were new.</summary>
    public int Add(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        int added = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsDrawable(rune.Value) && codepoints.Add(rune.Value))
            {
                added++;
            }
        }

        return added;
    }

    public int AddRange(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        int added = 0;
        foreach (var t in texts)
        {
            added += Add(t);
        }

        return added;
    }

    /// <summary>The codepoints in ascending order (the order the atlas is built in).</summary>
    public int[] ToArray()
    {
        var result = new int[codepoints.Count];
        codepoints.CopyTo(result);
        Array.Sort(result);
        return result;
    }

    /// <summary>Control characters (line breaks, tabs) and the replacement character get no glyph.</summary>
    public static bool IsDrawable(int codepoint) =>
        codepoint >= 32 && codepoint != 127 && !(codepoint >= 0x80 && codepoint < 0xA0) && codepoint != Rune.ReplacementChar.Value;
}
