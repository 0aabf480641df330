/*
 * Turns the bytes of a TrueType file into a dictionary from codepoint to glyph index. Read locates
 * the cmap table through the font's table directory, ReadCmap chooses one subtable, and Format4 or
 * Format12 expands it. Glyph 0 means a missing character and is left out, so a key's presence
 * tells that the font can draw it. Numbers are big-endian, and positions passed between the
 * methods count from the start of the file.
 */
using System.Buffers.Binary;

namespace BossIsland.Tests.Localization;

/// <summary>The characters a TrueType font maps to a glyph (codepoint → glyph index), read from its Unicode "cmap" subtable (format 4 or 12).</summary>
internal static class TrueTypeCmap
{
    public static Dictionary<int, int> Read(byte[] font)
    {
        return ReadCmap(font, Table(font, "cmap"));
    }

    private static Dictionary<int, int> ReadCmap(byte[] f, int cmap)
    {
        int n = U16(f, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            // A 4-byte header precedes the 8-byte records, each holding platform, encoding and a
            // 32-bit offset.
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            // The stored offset counts from the start of the cmap table, not of the file.
            int sub = cmap + (int)U32(f, rec + 4);
            int format = U16(f, sub);
            // Platform 3 with encoding 1 or 10 is Unicode. Format 12 wins over format 4 in
            // whichever order they appear, since it reaches beyond U+FFFF.
            if (platform == 3 && (encoding == 1 || encoding == 10) && (format == 12 || (format == 4 && bestFormat != 12)))
            {
                best = sub;
                bestFormat = format;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("no Unicode cmap subtable");
        }

        return bestFormat == 12 ? Format12(f, best) : Format4(f, best);
    }

    private static Dictionary<int, int> Format4(byte[] f, int t)
    {
        var result = new Dictionary<int, int>();
        // The font stores twice the segment count.
        int segs = U16(f, t + 6) / 2;
        // Four parallel arrays; the extra 2 skips a padding word after the first. With 3 segments
        // they begin at t + 14, 22, 28 and 34.
        int ends = t + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(f, rangeAt);
            // Stopping at 0xFFFF leaves out the segment that merely closes the list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // Without a range offset the glyph is the character plus delta modulo 65536: 65
                // with delta -29 gives 36. Otherwise the offset counts in bytes from its own
                // position.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(f, rangeAt + range + (c - start) * 2);
                // A 0 read from the glyph array stays 0; adding delta would turn a missing
                // character into a false glyph.
                if (range != 0 && glyph != 0)
                {
                    glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    result[c] = glyph;
                }
            }
        }

        return result;
    }

    private static Dictionary<int, int> Format12(byte[] f, int t)
    {
        var result = new Dictionary<int, int>();
        long groups = U32(f, t + 12);
        for (long g = 0; g < groups; g++)
        {
            // Groups of 12 bytes follow a 16-byte header.
            int at = t + 16 + (int)g * 12;
            long start = U32(f, at), end = U32(f, at + 4), glyph = U32(f, at + 8);
            for (long c = start; c <= end; c++)
            {
                // Glyphs run in step with the characters: a group starting at U+AC00 with glyph
                // 500 gives U+AC02 glyph 502.
                if (glyph + (c - start) != 0)
                {
                    result[(int)c] = (int)(glyph + (c - start));
                }
            }
        }

        return result;
    }

    /// <summary>The table <paramref name="tag"/>'s offset in the file.</summary>
    public static int Table(byte[] font, string tag)
    {
        // Directory records are 16 bytes each from byte 12, with the table's offset 8 bytes in.
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
            {
                return (int)U32(font, rec + 8);
            }
        }

        throw new InvalidDataException("no " + tag + " table");
    }

    public static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    public static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
