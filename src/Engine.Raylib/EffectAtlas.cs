using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.RaylibBackend;

/// <summary>
/// The one picture every effect quad samples: the three ground warnings, the particle dot and the
/// sprite shapes, each in its own square cell with a see-through border so bilinear filtering never
/// bleeds from one cell into the next. Being one texture, decals, sprites and particles go to the
/// GPU in a single draw call per pass. Made once from code (RGBA with premultiplied alpha, first row
/// on top), so that filtering never darkens an edge and alpha and additive quads share one blend.
/// </summary>
/// <remarks>
/// The pictures are white (and grey and black) so that the vertex colour tints them. A warning is
/// two layers in two cells: its body (a see-through fill with a soft inner line, a solid rim, and a
/// dark halo outside the rim that keeps it readable on pale ground such as snow and sand) blended
/// over the ground, and its glow (the rim and the inner line) added on top, which makes the rim
/// bright on dark ground, jungle and lava. The body's fill is <see cref="RimOpacity"/> times less
/// opaque than its rim, so a warning drawn at <see cref="RimOpacity"/> × its colour's alpha shows
/// its fill at that alpha and its rim (nearly) solid.
/// </remarks>
public sealed class EffectAtlas
{
    public const int CellSize = 256;
    public const int Columns = 4;
    public const int Rows = 5;
    public const int Width = CellSize * Columns;
    public const int Height = CellSize * Rows;

    /// <summary>Where a warning's outer edge lies within its cell (1 = the cell's edge); the halo sits beyond it.</summary>
    public const float DecalExtent = 0.93f;

    /// <summary>Cell of the particle dot.</summary>
    public const int ParticleCell = 3;

    /// <summary>The glow of a warning lies this many cells after its body.</summary>
    public const int GlowCellOffset = 12;

    /// <summary>The high-contrast picture of a warning lies this many cells after its body.</summary>
    public const int ContrastCellOffset = 16;

    /// <summary>How much more opaque a warning's rim is than its fill.</summary>
    public const float RimOpacity = 1.5f;

    private const float RimWidth = 0.085f;
    private const float HaloWidth = 0.05f;
    private const float FillAlpha = 0.55f;
    private const float FillShade = 0.8f;
    private const float InnerLineAlpha = 0.62f;
    private const float InnerLineWidth = 0.03f;
    private const float HaloAlpha = 0.8f;
    private const float GlowInnerLine = 0.45f;
    private const int SpritePadding = 6;
    private const float SpriteBorder = 9f;

    private EffectAtlas(byte[] pixels) => Pixels = pixels;

    /// <summary>RGBA bytes with premultiplied alpha, <see cref="Width"/> × <see cref="Height"/>, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    public static int CellOf(ProjectorShape shape) => shape switch
    {
        ProjectorShape.Cross => 1,
        ProjectorShape.Rhombus => 2,
        _ => 0,
    };

    /// <summary>Cell of the additive glow of a warning's rim.</summary>
    public static int GlowCellOf(ProjectorShape shape) => CellOf(shape) + GlowCellOffset;

    /// <summary>Cell of a warning's high-contrast picture: a black outer band, a bright inner band and stripes.</summary>
    public static int ContrastCellOf(ProjectorShape shape) => CellOf(shape) + ContrastCellOffset;

    /// <summary>
    /// The colour a high-contrast warning is drawn in: its own colour pulled most of the way to a bright
    /// amber, so its light parts are light whatever its hue (a red that a red-green colour-blind eye sees as
    /// dark brown included), while the black band stays black.
    /// </summary>
    public static Color ContrastTint(Color warning) => Color.Lerp(warning, ContrastAmber, 0.75f).WithAlpha(1f);

    private static readonly Color ContrastAmber = new(1f, 0.92f, 0.3f);

    /// <summary>Width of the black outer band and of the bright band inside it, in half-cells.</summary>
    public const float ContrastDarkBand = 0.07f;
    public const float ContrastLightBand = 0.08f;

    /// <summary>Stripes across the inside: this many light and dark pairs over the cell's width.</summary>
    private const float StripePairs = 5f;

    public static int CellOf(ImageShape shape) => (uint)shape <= (uint)ImageShape.Triangle ? 4 + (int)shape : 4;

    /// <summary>Texture coordinates of a cell (top-left and bottom-right), half a texel inside its edges.</summary>
    public static (Vector2 TopLeft, Vector2 BottomRight) UvOf(int cell)
    {
        int cx = cell % Columns;
        int cy = cell / Columns;
        const float half = 0.5f;
        var tl = new Vector2((cx * CellSize + half) / Width, (cy * CellSize + half) / Height);
        var br = new Vector2(((cx + 1) * CellSize - half) / Width, ((cy + 1) * CellSize - half) / Height);
        return (tl, br);
    }

    /// <summary>The alpha (0-255) of <paramref name="cell"/> at (<paramref name="u"/>, <paramref name="v"/>) in 0..1 across the cell, v down.</summary>
    public byte AlphaAt(int cell, float u, float v) => Pixels[Offset(cell, u, v) + 3];

    /// <summary>The shade (0-255, before alpha) at the same place; the pictures are grey, so red is enough.</summary>
    public byte ShadeAt(int cell, float u, float v)
    {
        int o = Offset(cell, u, v);
        byte a = Pixels[o + 3];
        return a == 0 ? (byte)0 : (byte)Math.Min(255, (Pixels[o] * 255 + a / 2) / a);
    }

    private static int Offset(int cell, float u, float v)
    {
        int x = Math.Clamp((int)(u * CellSize), 0, CellSize - 1) + cell % Columns * CellSize;
        int y = Math.Clamp((int)(v * CellSize), 0, CellSize - 1) + cell / Columns * CellSize;
        return (y * Width + x) * 4;
    }

    private static Task<EffectAtlas>? prepared;

    /// <summary>Starts drawing the pictures on the thread pool, so they are ready when the window's renderer wants them (start-up).</summary>
    public static void Prepare() => Interlocked.CompareExchange(ref prepared, Task.Run(Build), null);

    /// <summary>The pictures started by <see cref="Prepare"/> (waiting for them if need be), or drawn now.</summary>
    public static EffectAtlas Take()
    {
        var task = Interlocked.Exchange(ref prepared, null);
        return task != null ? task.GetAwaiter().GetResult() : Build();
    }

    /// <summary>Draws every picture; the cells are independent, so they are drawn side by side on the thread pool.</summary>
    public static EffectAtlas Build()
    {
        var pixels = new byte[Width * Height * 4];
        var atlas = new EffectAtlas(pixels);
        var shapes = Enum.GetValues<ImageShape>();
        Parallel.For(0, 4 + shapes.Length, job =>
        {
            switch (job)
            {
                case 0:
                    atlas.Warning(ProjectorShape.Round, RoundDistance, innerLine: -0.36f);
                    atlas.ContrastWarning(ProjectorShape.Round, RoundDistance);
                    break;
                case 1:
                    atlas.Warning(ProjectorShape.Cross, CrossDistance, innerLine: float.NaN);
                    atlas.ContrastWarning(ProjectorShape.Cross, CrossDistance);
                    break;
                case 2:
                    atlas.Warning(ProjectorShape.Rhombus, RhombusDistance, innerLine: -0.24f);
                    atlas.ContrastWarning(ProjectorShape.Rhombus, RhombusDistance);
                    break;
                case 3:
                    atlas.Dot(ParticleCell);
                    break;
                default:
                    var shape = shapes[job - 4];
                    atlas.Sprite(CellOf(shape), shape);
                    break;
            }
        });

        return atlas;
    }

    // ---- warnings ------------------------------------------------------------------------------

    private static float RoundDistance(Vector2 p) => p.Length() - DecalExtent;

    private static float CrossDistance(Vector2 p)
    {
        const float halfBar = 0.24f;
        return MathF.Min(Box(p, new Vector2(DecalExtent, halfBar)), Box(p, new Vector2(halfBar, DecalExtent)));
    }

    /// <summary>A rhombus with equal diagonals is a square turned by 45 degrees.</summary>
    private static float RhombusDistance(Vector2 p)
    {
        const float r = 0.70710678f;
        var q = new Vector2((p.X + p.Y) * r, (p.Y - p.X) * r);
        return Box(q, new Vector2(DecalExtent * r, DecalExtent * r));
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var q = new Vector2(MathF.Abs(p.X) - half.X, MathF.Abs(p.Y) - half.Y);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>
    /// The two layers of a warning from its signed distance (negative inside, in half-cells): the
    /// body (fill, inner line, rim, halo) and the glow. No inner line when <paramref name="innerLine"/>
    /// is not a number.
    /// </summary>
    private void Warning(ProjectorShape shape, Func<Vector2, float> distance, float innerLine)
    {
        const float px = 2f / CellSize;
        const float fillAlpha = FillAlpha / RimOpacity;
        const float lineAlpha = InnerLineAlpha / RimOpacity;
        int body = CellOf(shape);
        int glowCell = GlowCellOf(shape);
        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                // Cell coordinates -1..1 with +y towards the top of the picture.
                var p = new Vector2((x + 0.5f) / CellSize * 2f - 1f, 1f - (y + 0.5f) / CellSize * 2f);
                float d = distance(p);
                float inside = SmoothStep(px, -px, d);
                float rim = inside * SmoothStep(-RimWidth - px, -RimWidth + px, d);
                float line = float.IsNaN(innerLine) ? 0f : inside * MathF.Exp(-Square((d - innerLine) / InnerLineWidth));
                float halo = (1f - inside) * HaloAlpha * MathUtil01(1f - d / HaloWidth);

                // Inside: the fill, lightened and thickened along the inner line, under the solid rim.
                float a = fillAlpha + (lineAlpha - fillAlpha * lineAlpha) * line;
                float shade = FillShade + (1f - FillShade) * line;
                a += (1f - a) * rim;
                shade += (1f - shade) * rim;
                float insideAlpha = inside * a;

                // The dark halo only shows where the inside does not.
                float alpha = insideAlpha + halo;
                Put(body, x, y, alpha > 0 ? insideAlpha * shade / alpha : 0f, alpha);

                // Glow: white, its strength in alpha (additive blending multiplies by it).
                Put(glowCell, x, y, 1f, MathF.Max(rim, line * GlowInnerLine));
            }
        }
    }

    /// <summary>
    /// The high-contrast picture: from the outline inwards a solid black band, a solid bright band, then
    /// diagonal stripes, bright and dark in turn. On pale ground the black band and dark stripes carry the
    /// shape, on dark ground the bright ones; it reads without telling any colour from another.
    /// </summary>
    private void ContrastWarning(ProjectorShape shape, Func<Vector2, float> distance)
    {
        const float px = 2f / CellSize;
        int cell = ContrastCellOf(shape);
        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                var p = new Vector2((x + 0.5f) / CellSize * 2f - 1f, 1f - (y + 0.5f) / CellSize * 2f);
                float d = distance(p);
                float inside = SmoothStep(px, -px, d);
                float depth = -d;
                float pastDark = SmoothStep(ContrastDarkBand - px, ContrastDarkBand + px, depth);
                float pastLight = SmoothStep(ContrastDarkBand + ContrastLightBand - px, ContrastDarkBand + ContrastLightBand + px, depth);
                float dark = inside * (1f - pastDark);
                float light = pastDark * (1f - pastLight);
                float inner = pastLight;
                float phase = (p.X + p.Y) * StripePairs * 0.5f;
                bool lightStripe = phase - MathF.Floor(phase) < 0.5f;
                float stripeShade = lightStripe ? 1f : 0f;
                float stripeAlpha = lightStripe ? 0.6f : 0.45f;
                float alpha = dark + light + inner * stripeAlpha;
                float shade = alpha > 0 ? (light + inner * stripeAlpha * stripeShade) / alpha : 0f;
                Put(cell, x, y, shade, MathUtil01(alpha));
            }
        }
    }

    // ---- particle dot --------------------------------------------------------------------------

    private void Dot(int cell)
    {
        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                var p = new Vector2((x + 0.5f) / CellSize * 2f - 1f, (y + 0.5f) / CellSize * 2f - 1f);
                float r2 = p.LengthSquared() / (0.97f * 0.97f);
                float a = r2 >= 1f ? 0f : Square(1f - r2);
                Put(cell, x, y, 1f, a);
            }
        }
    }

    // ---- sprite shapes -------------------------------------------------------------------------

    /// <summary>A UI shape filled white, with a darker band along its edge, by 4 × 4 samples per pixel.</summary>
    private void Sprite(int cell, ImageShape shape)
    {
        float size = CellSize - 2 * SpritePadding;
        var outer = new TriangleBuffer(128);
        var inner = new TriangleBuffer(128);
        var coverOuter = new float[CellSize * CellSize];
        var coverInner = new float[CellSize * CellSize];
        UiShapes.Tessellate(shape, new ScreenRect(SpritePadding, SpritePadding, size, size), size * 0.12f, outer);
        UiShapes.Tessellate(shape, new ScreenRect(SpritePadding + SpriteBorder, SpritePadding + SpriteBorder, size - 2 * SpriteBorder, size - 2 * SpriteBorder), (size - 2 * SpriteBorder) * 0.12f, inner);
        Rasterise(outer, coverOuter);
        Rasterise(inner, coverInner);
        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                int i = y * CellSize + x;
                float a = MathUtil01(coverOuter[i]);
                float core = MathUtil01(coverInner[i]);
                float shade = a > 0 ? 0.62f + 0.38f * MathF.Min(core, a) / a : 0.62f;
                Put(cell, x, y, shade, a);
            }
        }
    }

    /// <summary>Adds each triangle's pixel coverage (16 samples a pixel); triangles of a shape do not overlap.</summary>
    private static void Rasterise(TriangleBuffer tris, float[] cover)
    {
        const int n = 4;
        const float share = 1f / (n * n);
        var pts = tris.Points;
        for (int t = 0; t + 2 < pts.Length; t += 3)
        {
            var a = pts[t];
            var b = pts[t + 1];
            var c = pts[t + 2];
            float area = TriangleBuffer.Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-6f)
            {
                continue;
            }

            if (area < 0)
            {
                (b, c) = (c, b);
            }

            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(CellSize - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(CellSize - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // Whole pixels inside or outside all three edges need no samples.
                    int ea = Corners(a, b, x, y);
                    int eb = Corners(b, c, x, y);
                    int ec = Corners(c, a, x, y);
                    if (ea == 0 || eb == 0 || ec == 0)
                    {
                        continue;
                    }

                    if (ea == 4 && eb == 4 && ec == 4)
                    {
                        cover[y * CellSize + x] += 1f;
                        continue;
                    }

                    int hits = 0;
                    for (int sy = 0; sy < n; sy++)
                    {
                        for (int sx = 0; sx < n; sx++)
                        {
                            var p = new Vector2(x + (sx + 0.5f) / n, y + (sy + 0.5f) / n);
                            // Half-open edges, so a sample on an edge shared by two triangles counts once.
                            if (Edge(a, b, p) && Edge(b, c, p) && Edge(c, a, p))
                            {
                                hits++;
                            }
                        }
                    }

                    cover[y * CellSize + x] += hits * share;
                }
            }
        }
    }

    /// <summary>How many corners of pixel (x, y) lie strictly inside the edge from → to (0 to 4).</summary>
    private static int Corners(Vector2 from, Vector2 to, int x, int y)
    {
        var d = to - from;
        float e00 = d.X * (y - from.Y) - d.Y * (x - from.X);
        float dx = -d.Y;
        float dy = d.X;
        int inside = 0;
        if (e00 > 0)
        {
            inside++;
        }

        if (e00 + dx > 0)
        {
            inside++;
        }

        if (e00 + dy > 0)
        {
            inside++;
        }

        if (e00 + dx + dy > 0)
        {
            inside++;
        }

        // No corner inside: the edge is linear, so no point of the pixel is.
        return inside;
    }

    private static bool Edge(Vector2 from, Vector2 to, Vector2 p)
    {
        float e = TriangleBuffer.Cross(to - from, p - from);
        if (e != 0)
        {
            return e > 0;
        }

        // On the edge: keep it for edges that point down or exactly right (a top-left style rule).
        return to.Y > from.Y || (to.Y == from.Y && to.X > from.X);
    }

    // ---- helpers -------------------------------------------------------------------------------

    private void Put(int cell, int x, int y, float shade, float alpha)
    {
        int px = cell % Columns * CellSize + x;
        int py = cell / Columns * CellSize + y;
        int o = (py * Width + px) * 4;
        byte s = ColorBytes.ToByte(shade * alpha);
        Pixels[o] = s;
        Pixels[o + 1] = s;
        Pixels[o + 2] = s;
        Pixels[o + 3] = ColorBytes.ToByte(alpha);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = MathUtil01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    private static float MathUtil01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    private static float Square(float v) => v * v;
}
