using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>Small helpers that lay out UI objects by anchor, position and size (canvas units, y up).</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    public static SceneObject Canvas(Scene s, string name, int order)
    {
        var o = s.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = order;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty rectangle anchored at <paramref name="anchor"/> (its pivot too).</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        return o;
    }

    /// <summary>A rectangle centred on its anchor point.</summary>
    public static SceneObject CenteredRect(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var r = o.AddComponent<RectTransform>().Place(anchor, pos, size);
        r.Pivot = Middle;
        return o;
    }

    public static UIImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        ImageShape shape = ImageShape.Rectangle, bool centered = false)
    {
        var o = centered ? CenteredRect(parent, name, anchor, pos, size) : Rect(parent, name, anchor, pos, size);
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.Shape = shape;
        return img;
    }

    /// <summary>A label; one whose English text has a Korean text in <see cref="LocalizedTexts"/> is translated when its scene starts.</summary>
    public static UIText Label(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text,
        float fontSize, Color color, TextAlign align = TextAlign.Center, bool centered = false)
    {
        var o = centered ? CenteredRect(parent, name, anchor, pos, size) : Rect(parent, name, anchor, pos, size);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        return LocalizedTexts.Attach(t);
    }

    /// <summary>A label filling its parent.</summary>
    public static UIText FillLabel(SceneObject parent, string name, string text, float fontSize, Color color)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        return LocalizedTexts.Attach(t);
    }

    /// <summary>A rounded panel with a coloured edge, centred on its anchor.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var edge = Image(parent, name, anchor, pos, size, Palette.PanelEdge, ImageShape.RoundedRectangle, centered: true);
        var inner = edge.Scene.CreateObject("Back", edge.SceneObject);
        inner.AddComponent<RectTransform>().Stretch(5);
        var back = inner.AddComponent<UIImage>();
        back.Color = Palette.PanelBack;
        back.Shape = ImageShape.RoundedRectangle;
        return edge.SceneObject;
    }

    /// <summary>A button-looking rectangle with a label; the button behaviour is added by the screens that use it.</summary>
    public static SceneObject ButtonFace(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, Color color)
    {
        var img = Image(parent, name, anchor, pos, size, color, ImageShape.RoundedRectangle, centered: true);
        FillLabel(img.SceneObject, "Label", text, size.Y * 0.45f, Color.White);
        return img.SceneObject;
    }
}
