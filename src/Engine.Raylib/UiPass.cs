using System.Numerics;
using Engine.Core;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws every active canvas by sort order, each depth first (a parent under its children): images
/// as tessellated shapes cut by their fill amount, texts with the UI font. A shape's triangles are
/// kept until its rectangle, shape or fill changes; an outlined label takes the outlined glyphs of
/// the atlas (one quad a glyph). Shapes and glyphs share one texture, so the whole UI is gathered
/// into one <see cref="UiBatch"/> and drawn with one call.
/// </summary>
internal sealed class UiPass : IDisposable
{
    /// <summary>Corner radius of rounded rectangles in canvas units.</summary>
    private const float CornerRadius = 14f;

    /// <summary>Line height as a multiple of the font size.</summary>
    private const float LineHeight = 1.15f;

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
    };

    private readonly List<Canvas> canvases = new(32);
    private readonly LabelCache labels = new();
    private readonly ShapeCache shapes = new();
    private readonly UiBatch batch = new();
    private readonly FontAtlas font;
    private long frame;

    public UiPass(FontAtlas font) => this.font = font;

    /// <summary>Shape triangles and glyph quads queued in the last frame.</summary>
    public int Quads { get; private set; }

    /// <summary>Draw calls the last frame's UI took.</summary>
    public int DrawCalls => batch.DrawCalls;

    public int Images { get; private set; }

    /// <summary>Images drawn as one full plain rectangle in the last frame.</summary>
    public int Rects { get; private set; }

    /// <summary>Triangles of the other images' shapes in the last frame.</summary>
    public int ShapeTriangles { get; private set; }

    /// <summary>Summed area of the drawn images' rectangles, in pixels.</summary>
    public long ImageArea { get; private set; }

    public int Texts { get; private set; }

    /// <summary>Glyph quads the last frame's labels would take with eight offset copies for each outline.</summary>
    public int GlyphQuads { get; private set; }

    /// <summary>Summed area of those glyph quads, in pixels.</summary>
    public long GlyphArea { get; private set; }

    public void Draw(Scene scene, Vector2 screen)
    {
        frame++;
        Quads = 0;
        Images = 0;
        Rects = 0;
        ShapeTriangles = 0;
        ImageArea = 0;
        Texts = 0;
        GlyphQuads = 0;
        GlyphArea = 0;
        batch.ResetCounters();
        Canvas.CollectInDrawOrder(scene, canvases);

        // UI triangles come in either winding; nothing is culled here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        batch.Use(font.Font.Texture);
        white = font.WhiteUv;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            float k = canvas.ScaleFactor(screen);
            DrawObject(canvas.SceneObject, screen, k, isCanvasRoot: true);
        }

        batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        canvases.Clear();

        if (frame % 600 == 0)
        {
            labels.Prune(frame - 600);
            shapes.Prune(frame - 600);
        }
    }

    public void Clear()
    {
        labels.Clear();
        shapes.Clear();
    }

    public void Dispose() => batch.Dispose();

    private void DrawObject(SceneObject obj, Vector2 screen, float k, bool isCanvasRoot)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        RectTransform? rt = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform r && r.IsAlive)
            {
                rt = r;
                break;
            }
        }

        if (rt != null || isCanvasRoot)
        {
            var rect = rt != null ? rt.GetScreenRect(screen) : new ScreenRect(0, 0, screen.X, screen.Y);
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c is UIImage image)
                {
                    DrawImage(image, rect, k);
                }
                else if (c is UIText text)
                {
                    DrawText(text, rect, k);
                }
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A nested canvas draws where it sits in the tree, as the pointer sees it.
            DrawObject(child, screen, k, isCanvasRoot: false);
        }
    }

    private Vector2 white;

    private void DrawImage(UIImage image, ScreenRect rect, float k)
    {
        var color = ToRl(image.DrawColor);
        if (color.A == 0 || image.FillAmount <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        Images++;
        ImageArea += (long)MathF.Round(rect.Width * rect.Height);
        if (image.Shape == ImageShape.Rectangle && image.FillAmount >= 1)
        {
            batch.Triangle(new Vector2(rect.X, rect.Y), new Vector2(rect.X, rect.Y + rect.Height), new Vector2(rect.X + rect.Width, rect.Y + rect.Height), white, color);
            batch.Triangle(new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height), new Vector2(rect.X + rect.Width, rect.Y), white, color);
            Rects++;
            Quads++;
            return;
        }

        var pts = shapes.Get(image, rect, CornerRadius * k, frame);
        for (int i = 0; i + 2 < pts.Length; i += 3)
        {
            batch.Triangle(pts[i], pts[i + 1], pts[i + 2], white, color);
        }

        int n = pts.Length / 3;
        ShapeTriangles += n;
        Quads += n;
    }

    private unsafe void DrawText(UIText text, ScreenRect rect, float k)
    {
        var color = ToRl(text.Color);
        if (color.A == 0 || text.Text.Length == 0)
        {
            return;
        }

        var layout = labels.Get(text, font, frame);
        if (layout.Count == 0)
        {
            return;
        }

        Texts++;
        // Glyphs grow and shrink with the label's scale, as its rectangle does.
        float size = MathF.Max(1f, text.FontSize * k * MathF.Abs(text.Transform.LossyScale.Y));
        float scale = size / FontAtlas.BaseSize;
        float spacing = font.IsFallback ? size / 10f : 0f;
        float lineStep = size * LineHeight;
        float blockHeight = size + lineStep * (layout.LineCount - 1);
        float top = rect.Y + (rect.Height - blockHeight) * 0.5f;
        var outline = new RlColor(FontAtlas.OutlineColor.R, FontAtlas.OutlineColor.G, FontAtlas.OutlineColor.B, (byte)(color.A * FontAtlas.OutlineOpacity));
        float o = MathF.Max(1f, size * FontAtlas.OutlineShare);
        // The atlas's outlined glyphs hold the rim at its share of the size; a label so small that
        // the rim is a whole pixel wider than that draws it from offset copies instead.
        bool baked = text.Outline && font.HasOutlines && size * FontAtlas.OutlineShare >= 1f;
        var f = font.Font;

        for (int line = 0; line < layout.LineCount; line++)
        {
            int n = layout.LineLength[line];
            if (n == 0)
            {
                continue;
            }

            float width = layout.LineWidth[line] * scale + spacing * (n - 1);
            float x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) * 0.5f,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + line * lineStep));
            int start = layout.LineStart[line];
            if (text.Outline && !baked)
            {
                for (int j = 0; j < OutlineOffsets.Length; j++)
                {
                    Glyphs(f, layout.Codepoints, start, n, pos + OutlineOffsets[j] * o, scale, spacing, outline, outlined: false);
                }
            }

            long area = Glyphs(f, layout.Codepoints, start, n, pos, scale, spacing, color, baked);
            int copies = text.Outline ? OutlineOffsets.Length + 1 : 1;
            GlyphArea += area * copies;
        }
    }

    /// <summary>
    /// Queues one line of glyphs as raylib lays them out (offsets, padding, advances); returns the
    /// plain glyph quads' area and counts them (eight more each for an outline) in <see cref="GlyphQuads"/>.
    /// </summary>
    private unsafe long Glyphs(Font f, int[] codepoints, int start, int n, Vector2 pos, float scale, float spacing, RlColor color, bool outlined)
    {
        float tw = f.Texture.Width, th = f.Texture.Height;
        float pad = f.GlyphPadding;
        float margin = outlined ? font.OutlineMargin : 0f;
        float penX = 0;
        long area = 0;
        for (int i = start; i < start + n; i++)
        {
            int cp = codepoints[i];
            int index = font.GlyphIndexOf(cp);
            var rec = f.Recs[index];
            var g = f.Glyphs[index];
            if (cp != ' ' && cp != '\t')
            {
                float qw = (rec.Width + 2f * pad) * scale, qh = (rec.Height + 2f * pad) * scale;
                float qx = pos.X + penX + g.OffsetX * scale - pad * scale;
                float qy = pos.Y + g.OffsetY * scale - pad * scale;
                area += (long)MathF.Round(qw * qh);
                GlyphQuads += outlined ? OutlineOffsets.Length + 1 : 1;
                Quads++;
                if (outlined)
                {
                    var src = font.OutlineRec(index);
                    float m = margin * scale;
                    batch.Quad(qx - m, qy - m, qw + 2f * m, qh + 2f * m,
                        new Vector2(src.X / tw, src.Y / th), new Vector2((src.X + src.Width) / tw, (src.Y + src.Height) / th), color);
                }
                else
                {
                    batch.Quad(qx, qy, qw, qh,
                        new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th), new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th), color);
                }
            }

            penX += (g.AdvanceX == 0 ? rec.Width * scale : g.AdvanceX * scale) + spacing;
        }

        return area;
    }

    private static RlColor ToRl(EColor c) =>
        new(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));
}
