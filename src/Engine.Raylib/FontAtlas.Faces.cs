using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The label faces of the atlas. Face 0 is the UI font; every further face that loads is rasterised
/// for the same characters into the same atlas, its glyphs stored under the codepoint plus
/// <see cref="FaceStride"/> times the face number. A label of that face draws the shifted codepoints,
/// so every face shares one texture and one batch with the UI shapes. A face none of whose files
/// loads draws as face 0.
/// </summary>
internal sealed partial class FontAtlas
{
    /// <summary>Past every Unicode codepoint, so shifted glyphs never meet real ones.</summary>
    public const int FaceStride = 0x200000;

    /// <summary>Padding around every glyph in the atlas, as raylib's own loader leaves.</summary>
    private const int GlyphPadding = 4;

    private readonly IReadOnlyList<IReadOnlyList<string>> moreFaces;
    private bool[] faceLoaded = { true };
    private bool loggedMissingFace;

    /// <summary>The files drawn for each face (null for a face drawn as face 0).</summary>
    public IReadOnlyList<string?> FacePaths { get; private set; } = Array.Empty<string?>();

    /// <summary>The glyph value that draws <paramref name="codepoint"/> in <paramref name="face"/>.</summary>
    public int MapCodepoint(int codepoint, int face) =>
        face > 0 && face < faceLoaded.Length && faceLoaded[face] ? codepoint + face * FaceStride : codepoint;

    /// <summary>Rasterises <paramref name="path"/> (face 0) and the further faces for <paramref name="codepoints"/> into one font.</summary>
    private unsafe Font LoadFaces(string path, int[] codepoints)
    {
        var first = LoadGlyphs(path, codepoints);
        if (first == null)
        {
            return default;
        }

        var parts = new List<nint> { (nint)first };
        var loaded = new bool[1 + moreFaces.Count];
        var paths = new string?[1 + moreFaces.Count];
        loaded[0] = true;
        paths[0] = path;
        for (int f = 1; f <= moreFaces.Count; f++)
        {
            foreach (var candidate in moreFaces[f - 1])
            {
                var glyphs = LoadGlyphs(candidate, codepoints);
                if (glyphs == null)
                {
                    continue;
                }

                for (int i = 0; i < codepoints.Length; i++)
                {
                    glyphs[i].Value += f * FaceStride;
                }

                parts.Add((nint)glyphs);
                loaded[f] = true;
                paths[f] = candidate;
                break;
            }

            if (!loaded[f] && !loggedMissingFace)
            {
                loggedMissingFace = true;
                log.Write($"Font: label face {f} could not be loaded; its labels use the UI font.");
            }
        }

        int total = parts.Count * codepoints.Length;
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        for (int p = 0; p < parts.Count; p++)
        {
            var part = (GlyphInfo*)parts[p];
            Buffer.MemoryCopy(part, all + p * codepoints.Length, (long)codepoints.Length * sizeof(GlyphInfo), (long)codepoints.Length * sizeof(GlyphInfo));
            // The glyph images now belong to the combined list; only the old list itself goes.
            Raylib.MemFree(part);
        }

        // As raylib's own loader does: one atlas for all glyphs, each glyph's image cut from it.
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(all, &recs, total, BaseSize, GlyphPadding, 0);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = total,
            GlyphPadding = GlyphPadding,
            Glyphs = all,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        for (int i = 0; i < total; i++)
        {
            Raylib.UnloadImage(all[i].Image);
            all[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        Raylib.UnloadImage(atlas);
        faceLoaded = loaded;
        FacePaths = paths;
        return font;
    }

    /// <summary>The glyphs of <paramref name="path"/> for <paramref name="codepoints"/>, or null when it is missing or not a font.</summary>
    private static unsafe GlyphInfo* LoadGlyphs(string path, int[] codepoints)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (data.Length == 0)
        {
            return null;
        }

        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            return Raylib.LoadFontData(bytes, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }
    }
}
