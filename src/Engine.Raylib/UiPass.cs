using System.Numerics;
using Engine.Core;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws every active canvas by sort order, each depth first (a parent under its children): images
/// as tessellated shapes cut by their fill amount, texts with the UI font. Shapes and glyphs share
/// one texture, so the whole UI is normally a single batch.
/// </summary>
internal sealed class UiPass
{
    /// <summary>Corner radius of rounded rectangles in canvas units.</summary>
    private const float CornerRadius = 14f;

    /// <summary>Line height as a multiple of the font size.</summary>
    private const float LineHeight = 1.15f;

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
    };

    private readonly List<Canvas> canvases = new();
    private readonly TriangleBuffer shape = new(256);
    private readonly TriangleBuffer filled = new(256);
    private readonly LabelCache labels = new();
    private readonly FontAtlas font;
    private long frame;

    public UiPass(FontAtlas font) => this.font = font;

    /// <summary>Shape triangles and glyph quads queued in the last frame (each is one quad of rlgl's batch).</summary>
    public int Quads { get; private set; }

    public int Images { get; private set; }

    public int Texts { get; private set; }

    public void Draw(Scene scene, Vector2 screen)
    {
        frame++;
        Quads = 0;
        Images = 0;
        Texts = 0;
        Canvas.CollectInDrawOrder(scene, canvases);

        // UI triangles come in either winding; nothing is culled here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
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

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        canvases.Clear();

        if (frame % 600 == 0)
        {
            labels.Prune(frame - 600);
        }
    }

    public void Clear() => labels.Clear();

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

    private void DrawImage(UIImage image, ScreenRect rect, float k)
    {
        var color = ToRl(image.DrawColor);
        if (color.A == 0 || image.FillAmount <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        Images++;
        if (image.Shape == ImageShape.Rectangle && image.FillAmount >= 1)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), color);
            Quads++;
            return;
        }

        shape.Clear();
        filled.Clear();
        UiShapes.Tessellate(image.Shape, rect, CornerRadius * k, shape);
        UiShapes.Fill(shape, filled, image.FillMethod, image.FillAmount, rect);
        var pts = filled.Points;
        for (int i = 0; i + 2 < pts.Length; i += 3)
        {
            Raylib.DrawTriangle(pts[i], pts[i + 1], pts[i + 2], color);
        }

        Quads += filled.TriangleCount;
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
        var outline = new RlColor((byte)20, (byte)20, (byte)28, (byte)(color.A * 0.85f));
        float o = MathF.Max(1f, size * 0.06f);
        var f = font.Font;

        fixed (int* cps = layout.Codepoints)
        {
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
                int* start = cps + layout.LineStart[line];
                if (text.Outline)
                {
                    for (int j = 0; j < OutlineOffsets.Length; j++)
                    {
                        Raylib.DrawTextCodepoints(f, start, n, pos + OutlineOffsets[j] * o, size, spacing, outline);
                    }

                    Quads += n * OutlineOffsets.Length;
                }

                Raylib.DrawTextCodepoints(f, start, n, pos, size, spacing, color);
                Quads += n;
            }
        }
    }

    private static RlColor ToRl(EColor c) =>
        new(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));
}
