using System.Globalization;
using Engine.Core;

namespace Engine.RaylibBackend;

/// <summary>What one frame asked the GPU to draw, counted the way a plain raylib loop would draw it.</summary>
public readonly record struct DrawListCounts
{
    /// <summary>Meshes drawn (each part of a mesh counts; instanced copies count one by one).</summary>
    public int Meshes { get; init; }

    public int Triangles { get; init; }

    /// <summary>Triangles of the UI shapes other than plain rectangles.</summary>
    public int UiTriangles { get; init; }

    public int Images { get; init; }

    /// <summary>Images drawn as one plain, full rectangle.</summary>
    public int Rects { get; init; }

    /// <summary>Summed area of the drawn images' rectangles, in pixels.</summary>
    public long UiArea { get; init; }

    public int Texts { get; init; }

    /// <summary>Glyph quads the labels need when each outline is eight offset copies under the glyph.</summary>
    public int Glyphs { get; init; }

    /// <summary>Summed area of those glyph quads, in pixels.</summary>
    public long GlyphArea { get; init; }
}

/// <summary>Keeps the frames' draw counts in fixed-size histograms and gives their medians as one line.</summary>
public sealed class DrawListRecorder
{
    private const int Octaves = 24;

    private readonly SampleHistogram meshes = new(1, Octaves);
    private readonly SampleHistogram triangles = new(1, Octaves);
    private readonly SampleHistogram uiTriangles = new(1, Octaves);
    private readonly SampleHistogram images = new(1, Octaves);
    private readonly SampleHistogram rects = new(1, Octaves);
    private readonly SampleHistogram uiArea = new(1, Octaves);
    private readonly SampleHistogram texts = new(1, Octaves);
    private readonly SampleHistogram glyphs = new(1, Octaves);
    private readonly SampleHistogram glyphArea = new(1, Octaves);

    private readonly SampleHistogram drawCalls = new(1, Octaves);
    private int peakDrawCalls;

    public long Frames => meshes.Count;

    /// <summary>The frames' draw calls as the renderer sent them (the game's own, after batching).</summary>
    public string ToDrawCallLine() => string.Create(CultureInfo.InvariantCulture,
        $"drawcalls: median={drawCalls.Percentile(0.5):0} p99={drawCalls.Percentile(0.99):0} peak={peakDrawCalls}");

    public void Add(in DrawListCounts c, int calls)
    {
        drawCalls.Add(calls);
        peakDrawCalls = Math.Max(peakDrawCalls, calls);
        meshes.Add(c.Meshes);
        triangles.Add(c.Triangles);
        uiTriangles.Add(c.UiTriangles);
        images.Add(c.Images);
        rects.Add(c.Rects);
        uiArea.Add(c.UiArea);
        texts.Add(c.Texts);
        glyphs.Add(c.Glyphs);
        glyphArea.Add(c.GlyphArea);
    }

    /// <summary>The medians in the key=value form that a plain raylib loop drawing the same counts takes.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"drawlist: meshes={M(meshes)} tris={M(triangles)} uitris={M(uiTriangles)} images={M(images)} rects={M(rects)}"
        + $" uiarea={M(uiArea)} texts={M(texts)} glyphs={M(glyphs)} glypharea={M(glyphArea)}");

    private static long M(SampleHistogram h) => (long)Math.Round(h.Percentile(0.5), MidpointRounding.AwayFromZero);
}
