using System.IO.Compression;
using System.Text;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The baked atlas kept on disk: rasterising every glyph of every face and drawing the outlined
/// copies takes most of a second, the same work on every start. So the finished atlas (pixels,
/// glyph metrics, outline places) is written once into the cache folder, under a key made of the
/// font files (path, size, time), the characters and the baking constants; a later start with the
/// same key only reads and uploads it. The file is checked field by field on reading: anything
/// that does not fit (another key, a damaged or hostile file) is ignored and the atlas baked again.
/// </summary>
internal sealed partial class FontAtlas
{
    private const int CacheVersion = 1;
    private const int MaxCacheSide = 16384;
    private const long MaxCacheBytes = 64L * 1024 * 1024;
    private static readonly byte[] CacheMagic = "BIFA"u8.ToArray();

    private readonly string? cacheFolder;
    private Color[]? bakedPixels;
    private int bakedHeight;

    /// <summary>True when the last load came from the cache file.</summary>
    public bool LoadedFromCache { get; private set; }

    private const string CacheFileName = "font-atlas.bin";

    private string? CachePath => cacheFolder == null ? null : System.IO.Path.Combine(cacheFolder, CacheFileName);

    /// <summary>The cache key: everything the baked atlas depends on.</summary>
    private static byte[] CacheKey(string path, IReadOnlyList<IReadOnlyList<string>> moreFaces, int[] codepoints)
    {
        var text = new StringBuilder();
        text.Append(CultureInvariant($"v{CacheVersion} size {BaseSize} pad {GlyphPadding} rim {OutlineShare} {OutlineOpacity} {OutlineColor.R},{OutlineColor.G},{OutlineColor.B}\n"));
        AppendFile(text, path);
        foreach (var face in moreFaces)
        {
            text.Append("face\n");
            foreach (var candidate in face)
            {
                AppendFile(text, candidate);
            }
        }

        var bytes = new byte[codepoints.Length * 4];
        for (int i = 0; i < codepoints.Length; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), codepoints[i]);
        }

        // The key is the material itself (a few kilobytes), compared byte for byte.
        var material = Encoding.UTF8.GetBytes(text.ToString());
        var key = new byte[material.Length + bytes.Length];
        material.CopyTo(key, 0);
        bytes.CopyTo(key, material.Length);
        return key;
    }

    private static string CultureInvariant(FormattableString s) => FormattableString.Invariant(s);

    private static void AppendFile(StringBuilder text, string path)
    {
        var info = new FileInfo(path);
        text.Append(path).Append('|');
        if (info.Exists)
        {
            text.Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks);
        }

        text.Append('\n');
    }

    private static readonly Lock PreparedGate = new();
    private static CachedAtlas? prepared;
    private static byte[]? preparedKey;

    /// <summary>
    /// Reads the cached atlas for <paramref name="glyphs"/> ahead of the atlas (start-up: on another
    /// thread while the window opens); the atlas takes it if the key still fits.
    /// </summary>
    public static void PrepareCache(string? cacheFolder, IReadOnlyList<string> candidates, IReadOnlyList<IReadOnlyList<string>>? moreFaces, GlyphSet glyphs)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(glyphs);
        var faces = moreFaces ?? Array.Empty<IReadOnlyList<string>>();
        var first = candidates.FirstOrDefault(c => !string.IsNullOrEmpty(c) && File.Exists(c));
        if (cacheFolder == null || first == null)
        {
            return;
        }

        var codepoints = glyphs.ToArray();
        var key = CacheKey(first, faces, codepoints);
        var file = System.IO.Path.Combine(cacheFolder, CacheFileName);
        var read = ReadCache(file, key, codepoints.Length, 1 + faces.Count);
        lock (PreparedGate)
        {
            prepared = read;
            preparedKey = key;
        }
    }

    /// <summary>The cache read by <see cref="PrepareCache"/> when it was for <paramref name="key"/>, else read now.</summary>
    private CachedAtlas? TakeCached(byte[] key, int expectedGlyphs)
    {
        CachedAtlas? read;
        byte[]? readKey;
        lock (PreparedGate)
        {
            read = prepared;
            readKey = preparedKey;
            prepared = null;
            preparedKey = null;
        }

        if (readKey != null && readKey.AsSpan().SequenceEqual(key))
        {
            return read;
        }

        return CachePath == null ? null : ReadCache(CachePath, key, expectedGlyphs, 1 + moreFaces.Count);
    }

    /// <summary>The cached atlas in <paramref name="file"/> for <paramref name="key"/>, checked field by field; null when there is none that fits.</summary>
    internal static CachedAtlas? ReadCache(string file, byte[] key, int expectedGlyphs, int expectedFaces)
    {
        if (!File.Exists(file) || !Engine.Storage.DataFiles.IsRegularFile(file))
        {
            return null;
        }

        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxCacheBytes)
            {
                return null;
            }

            using var reader = new BinaryReader(stream);
            if (!reader.ReadBytes(4).AsSpan().SequenceEqual(CacheMagic) || reader.ReadInt32() != CacheVersion
                || reader.ReadInt32() != key.Length || !reader.ReadBytes(key.Length).AsSpan().SequenceEqual(key))
            {
                return null;
            }

            int w = reader.ReadInt32(), h = reader.ReadInt32(), plainHeight = reader.ReadInt32();
            int count = reader.ReadInt32(), baseSize = reader.ReadInt32(), padding = reader.ReadInt32(), margin = reader.ReadInt32();
            int faces = reader.ReadInt32();
            if (w < 4 || h < 4 || w > MaxCacheSide || h > MaxCacheSide || plainHeight < 1 || plainHeight > h
                || faces != expectedFaces || count < 1 || baseSize != BaseSize || padding != GlyphPadding
                || margin < 0 || margin > BaseSize)
            {
                return null;
            }

            var loaded = new bool[faces];
            var paths = new string?[faces];
            for (int f = 0; f < faces; f++)
            {
                loaded[f] = reader.ReadBoolean();
                paths[f] = reader.ReadBoolean() ? reader.ReadString() : null;
            }

            // A face whose file is missing adds no glyphs.
            if (!loaded[0] || count != expectedGlyphs * loaded.Count(f => f))
            {
                return null;
            }

            var metrics = new int[count * 4];
            var recs = new Rectangle[count];
            var outline = new Rectangle[count];
            for (int i = 0; i < count; i++)
            {
                for (int m = 0; m < 4; m++)
                {
                    metrics[i * 4 + m] = reader.ReadInt32();
                }

                recs[i] = ReadRect(reader);
                outline[i] = ReadRect(reader);
                if (!Inside(recs[i], w, plainHeight) || !Inside(outline[i], w, h))
                {
                    return null;
                }
            }

            int packed = reader.ReadInt32();
            if (packed <= 0 || packed > stream.Length - stream.Position)
            {
                return null;
            }

            var pixels = new Color[w * h];
            using (var inflate = new ZLibStream(new MemoryStream(reader.ReadBytes(packed)), CompressionMode.Decompress))
            {
                inflate.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
                if (inflate.ReadByte() != -1)
                {
                    return null;
                }
            }

            return new CachedAtlas(w, h, plainHeight, margin, loaded, paths, metrics, recs, outline, pixels);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Uploads a cached atlas as the font (on the window's thread); false when the texture cannot be made.</summary>
    private unsafe bool TryApplyCached(CachedAtlas cached, out Font font)
    {
        font = default;
        Texture2D texture;
        fixed (Color* data = cached.Pixels)
        {
            var image = new Image { Data = data, Width = cached.Width, Height = cached.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        if (texture.Id == 0)
        {
            return false;
        }

        int count = cached.Recs.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var m = cached.Metrics.AsSpan(i * 4, 4);
            glyphs[i] = new GlyphInfo { Value = m[0], OffsetX = m[1], OffsetY = m[2], AdvanceX = m[3] };
            recs[i] = cached.Recs[i];
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        font = new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs, Texture = texture };
        outlineRecs = cached.Outline;
        OutlineMargin = cached.Margin;
        faceLoaded = cached.FaceLoaded;
        FacePaths = cached.FacePaths;
        Raylib.SetShapesTexture(texture, new Rectangle(cached.Width - 2, cached.Height - 2, 1, 1));
        return true;
    }

    /// <summary>An atlas as read from the cache file, before it is uploaded.</summary>
    internal sealed record CachedAtlas(int Width, int Height, int PlainHeight, int Margin, bool[] FaceLoaded, string?[] FacePaths, int[] Metrics, Rectangle[] Recs, Rectangle[] Outline, Color[] Pixels);

    /// <summary>Keeps the atlas just baked for the next start; a failure only costs that start the bake.</summary>
    private unsafe void SaveCache(byte[] key, Font font)
    {
        var file = CachePath;
        var pixels = bakedPixels;
        bakedPixels = null;
        if (file == null || pixels == null || outlineRecs.Length != font.GlyphCount || font.Texture.Width <= 0)
        {
            return;
        }

        var metrics = new int[font.GlyphCount * 4];
        var recs = new Rectangle[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            metrics[i * 4] = g.Value;
            metrics[i * 4 + 1] = g.OffsetX;
            metrics[i * 4 + 2] = g.OffsetY;
            metrics[i * 4 + 3] = g.AdvanceX;
            recs[i] = font.Recs[i];
        }

        int w = font.Texture.Width;
        var atlas = new CachedAtlas(w, pixels.Length / w, bakedHeight, OutlineMargin, (bool[])faceLoaded.Clone(), FacePaths.ToArray(), metrics, recs, outlineRecs, pixels);
        if (!WriteCache(file, key, atlas, out var why))
        {
            log.Write($"Font: the atlas could not be kept for the next start ({why}).");
        }
    }

    /// <summary>Writes <paramref name="atlas"/> atomically (a fresh temporary file renamed over the old one).</summary>
    internal static bool WriteCache(string file, byte[] key, CachedAtlas atlas, out string? why)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(CacheMagic);
        writer.Write(CacheVersion);
        writer.Write(key.Length);
        writer.Write(key);
        writer.Write(atlas.Width);
        writer.Write(atlas.Height);
        writer.Write(atlas.PlainHeight);
        writer.Write(atlas.Recs.Length);
        writer.Write(BaseSize);
        writer.Write(GlyphPadding);
        writer.Write(atlas.Margin);
        writer.Write(atlas.FaceLoaded.Length);
        for (int f = 0; f < atlas.FaceLoaded.Length; f++)
        {
            writer.Write(atlas.FaceLoaded[f]);
            var p = f < atlas.FacePaths.Length ? atlas.FacePaths[f] : null;
            writer.Write(p != null);
            if (p != null)
            {
                writer.Write(p);
            }
        }

        for (int i = 0; i < atlas.Recs.Length; i++)
        {
            for (int m = 0; m < 4; m++)
            {
                writer.Write(atlas.Metrics[i * 4 + m]);
            }

            WriteRect(writer, atlas.Recs[i]);
            WriteRect(writer, atlas.Outline[i]);
        }

        var packed = new MemoryStream();
        using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(atlas.Pixels.AsSpan()));
        }

        writer.Write((int)packed.Length);
        writer.Write(packed.GetBuffer(), 0, (int)packed.Length);
        writer.Flush();

        // The same atomic write as every other file the game keeps.
        return Engine.Storage.DataFiles.TryWriteAtomic(file, stream.GetBuffer().AsSpan(0, (int)stream.Length), out why);
    }

    private static Rectangle ReadRect(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static void WriteRect(BinaryWriter writer, Rectangle r)
    {
        writer.Write(r.X);
        writer.Write(r.Y);
        writer.Write(r.Width);
        writer.Write(r.Height);
    }

    private static bool Inside(Rectangle r, int w, int h) =>
        float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height)
        && r.X >= 0 && r.Y >= 0 && r.Width >= 0 && r.Height >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h;
}
