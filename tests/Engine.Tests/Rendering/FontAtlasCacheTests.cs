/*
 * Runs FontAtlas.WriteCache and ReadCache against real files in a temporary folder. Written stores
 * the small atlas made by Atlas; the tests then read that file back under matching or differing
 * expectations, or save damaged copies of its bytes. ReadCache answers null for a file it refuses,
 * so the tests look for null and let an exception fail them. xUnit makes a new instance for each
 * test, which gives each its own folder and a Dispose afterwards.
 */
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>
/// The baked font atlas kept between starts: it reads back exactly as written, and a file that does
/// not fit (another key, a damaged or hostile file) is turned down without a fault, so the atlas is
/// baked again instead.
/// </summary>
public sealed class FontAtlasCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"atlas-cache-{Guid.NewGuid():N}");
    private readonly byte[] key = "v1 font.ttf|123|456\n"u8.ToArray();

    /// <summary>
    /// The field initialiser just picks a name. The folder comes into being with the first cache
    /// write, so a test that stops before that has nothing to delete.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The parts have to agree with each other: 16 × 16 pixels, two faces, and for two glyphs eight
    /// metrics, two rectangles within the top 8 rows (PlainHeight) and two outline rectangles below
    /// them. The counts of 2 given to ReadCache follow from this, so change them together.
    /// </summary>
    private static FontAtlas.CachedAtlas Atlas()
    {
        var pixels = new Color[16 * 16];
        for (int i = 0; i < pixels.Length; i++)
        {
            // The casts wrap: i = 100 gives green 300 - 256 = 44 and blue 700 - 512 = 188. The
            // channels run at different rates, which exposes swapped channels or shifted pixels.
            pixels[i] = new Color((byte)i, (byte)(i * 3), (byte)(i * 7), (byte)(255 - i));
        }

        return new FontAtlas.CachedAtlas(16, 16, 8, 2, new[] { true, false }, new[] { "a.ttf", null },
            new[] { 65, 1, 2, 10, 66, 0, 1, 11 },
            new[] { new Rectangle(0, 0, 4, 4), new Rectangle(4, 0, 4, 5) },
            new[] { new Rectangle(0, 8, 8, 8), new Rectangle(8, 8, 8, 8) },
            pixels);
    }

    private string Written()
    {
        var file = Path.Combine(folder, "font-atlas.bin");
        Assert.True(FontAtlas.WriteCache(file, key, Atlas(), out var why), why);
        return file;
    }

    [Fact]
    public void A_kept_atlas_reads_back_as_it_was_written_and_only_for_its_own_key_and_characters()
    {
        var file = Written();
        var read = FontAtlas.ReadCache(file, key, expectedGlyphs: 2, expectedFaces: 2);
        Assert.NotNull(read);
        var atlas = Atlas();
        Assert.Equal((atlas.Width, atlas.Height, atlas.PlainHeight, atlas.Margin), (read.Width, read.Height, read.PlainHeight, read.Margin));
        Assert.Equal(atlas.FaceLoaded, read.FaceLoaded);
        Assert.Equal(atlas.FacePaths, read.FacePaths);
        Assert.Equal(atlas.Metrics, read.Metrics);
        Assert.Equal(atlas.Recs, read.Recs);
        Assert.Equal(atlas.Outline, read.Outline);
        Assert.Equal(atlas.Pixels, read.Pixels);
        // A finished write must leave no temporary file beside the cache.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        Assert.Null(FontAtlas.ReadCache(file, "v1 font.ttf|123|457\n"u8.ToArray(), 2, 2)); // the font changed
        Assert.Null(FontAtlas.ReadCache(file, key, 3, 2)); // other characters
        Assert.Null(FontAtlas.ReadCache(file, key, 2, 3)); // another face list
        Assert.Null(FontAtlas.ReadCache(Path.Combine(folder, "missing.bin"), key, 2, 2));
    }

    [Fact]
    public void A_damaged_cut_or_planted_file_is_turned_down_without_a_fault()
    {
        var file = Written();
        var good = File.ReadAllBytes(file);
        var copy = Path.Combine(folder, "damaged.bin");
        // Tries lengths 0, 3, 6 and so on, ending at most three bytes short of the whole, so a
        // file that lacks just its tail must be refused as well.
        for (int cut = 0; cut < good.Length; cut += 3)
        {
            File.WriteAllBytes(copy, good[..cut]);
            Assert.Null(FontAtlas.ReadCache(copy, key, 2, 2));
        }

        // The fixed seed repeats the same flips on each run. Null is not demanded for a single
        // flipped bit, but an atlas that is returned must be consistent.
        var random = new Random(5);
        for (int trial = 0; trial < 400; trial++)
        {
            var bytes = (byte[])good.Clone();
            int at = random.Next(bytes.Length);
            bytes[at] ^= (byte)(1 << random.Next(8));
            File.WriteAllBytes(copy, bytes);
            var read = FontAtlas.ReadCache(copy, key, 2, 2); // whatever comes back fits the atlas it describes
            if (read != null)
            {
                Assert.All(read.Recs, r => Assert.True(r.X + r.Width <= read.Width && r.Y + r.Height <= read.PlainHeight));
                Assert.Equal(read.Width * read.Height, read.Pixels.Length);
            }
        }

        // A folder or a huge file where the cache should be.
        var planted = Path.Combine(folder, "planted.bin");
        Directory.CreateDirectory(planted);
        Assert.Null(FontAtlas.ReadCache(planted, key, 2, 2));
        var huge = Path.Combine(folder, "huge.bin");
        // File.Create opens without sharing, so the stream has to be closed before ReadCache runs.
        // Otherwise the null could come from the open handle and not from the size.
        using (var stream = File.Create(huge))
        {
            stream.Write(good);
            stream.SetLength(80L * 1024 * 1024);
        }

        Assert.Null(FontAtlas.ReadCache(huge, key, 2, 2));
    }
}
