using Engine.Core;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The UI font: a Korean-capable TTF rasterised once for the codepoints in the glyph set, with
/// bilinear filtering. When labels bring characters the atlas lacks, it is rebuilt before the next
/// frame. Its atlas also serves as the shapes texture so UI shapes and text share one batch.
/// </summary>
internal sealed partial class FontAtlas : IDisposable
{
    public const int BaseSize = 48;

    private readonly EngineLog log;
    private readonly IReadOnlyList<string> candidates;
    private readonly Dictionary<int, float> advances = new();
    private readonly Texture2D originalShapesTexture;
    private readonly Rectangle originalShapesRect;
    private float questionAdvance;
    private bool ownsFont;
    private bool loggedFallback;

    public FontAtlas(EngineLog log, GlyphSet glyphs, IReadOnlyList<string> candidates, IReadOnlyList<IReadOnlyList<string>>? moreFaces = null, string? cacheFolder = null)
    {
        this.log = log;
        this.cacheFolder = cacheFolder;
        this.candidates = candidates;
        this.moreFaces = moreFaces ?? Array.Empty<IReadOnlyList<string>>();
        Glyphs = glyphs;
        originalShapesTexture = Raylib.GetShapesTexture();
        originalShapesRect = Raylib.GetShapesTextureRectangle();
        Load();
    }

    public GlyphSet Glyphs { get; }

    public Font Font { get; private set; }

    /// <summary>True when no TTF could be loaded and raylib's built-in font (ASCII only) is used.</summary>
    public bool IsFallback { get; private set; }

    /// <summary>Bumped on every (re)load so labels re-measure.</summary>
    public int Generation { get; private set; }

    public string? Path { get; private set; }

    public bool ReloadPending { get; private set; }

    public void RequestReload() => ReloadPending = true;

    /// <summary>Rebuilds the atlas if characters were added since it was built.</summary>
    public void ApplyPendingReload()
    {
        if (!ReloadPending)
        {
            return;
        }

        ReloadPending = false;
        if (!IsFallback)
        {
            Load();
            log.Write($"Font: atlas rebuilt with {Glyphs.Count} glyphs.");
        }
    }

    /// <summary>Horizontal advance of <paramref name="codepoint"/> in atlas pixels (at <see cref="BaseSize"/>); missing glyphs draw as '?'.</summary>
    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : questionAdvance;

    private void Load()
    {
        var previous = Font;
        bool hadOwn = ownsFont;
        Font font = default;
        string? path = null;
        byte[]? key = null;
        LoadedFromCache = false;
        foreach (var candidate in candidates)
        {
            if (string.IsNullOrEmpty(candidate) || !File.Exists(candidate))
            {
                continue;
            }

            var codepoints = Glyphs.ToArray();
            key = cacheFolder != null ? CacheKey(candidate, moreFaces, codepoints) : null;
            var cached = key != null ? TakeCached(key, codepoints.Length) : null;
            if (cached != null && TryApplyCached(cached, out font))
            {
                LoadedFromCache = true;
                path = candidate;
                break;
            }

            font = LoadFaces(candidate, codepoints);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                path = candidate;
                break;
            }

            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(font);
            }

            log.Write($"Font: '{candidate}' could not be loaded.");
            font = default;
        }

        if (path == null)
        {
            font = Raylib.GetFontDefault();
            IsFallback = true;
            ownsFont = false;
            if (!loggedFallback)
            {
                loggedFallback = true;
                log.Write("Font: no Korean font found (fonts-nanum), using the built-in font; Hangul shows as '?'.");
            }

            Raylib.SetShapesTexture(originalShapesTexture, originalShapesRect);
        }
        else
        {
            IsFallback = false;
            ownsFont = true;
            if (!LoadedFromCache)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                font = WithOutlines(font);
                if (key != null)
                {
                    SaveCache(key, font);
                }
            }
        }

        Font = font;
        Path = path;
        BuildAdvances(font);
        Generation++;
        if (hadOwn)
        {
            Raylib.UnloadFont(previous);
        }
    }

    private unsafe void BuildAdvances(Font font)
    {
        advances.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            advances[g.Value] = a * BaseSize / font.BaseSize;
        }

        questionAdvance = advances.TryGetValue('?', out var q) ? q : BaseSize * 0.5f;
    }

    /// <summary>The atlas carries a small white square in its bottom-right corner; shapes sample it.</summary>
    private static void UseAsShapesTexture(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        int w = image.Width, h = image.Height;
        bool white = w > 3 && h > 3 && Raylib.GetImageColor(image, w - 2, h - 2).A == 255 && Raylib.GetImageColor(image, w - 3, h - 3).A == 255;
        Raylib.UnloadImage(image);
        if (white)
        {
            Raylib.SetShapesTexture(font.Texture, new Rectangle(w - 2, h - 2, 1, 1));
        }
    }

    public void Dispose()
    {
        Raylib.SetShapesTexture(originalShapesTexture, originalShapesRect);
        if (ownsFont)
        {
            Raylib.UnloadFont(Font);
            ownsFont = false;
        }
    }
}
