using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A rectangle in screen pixels, origin at the window's top left, y growing downwards.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places a UI object inside its parent's rectangle by anchors (0..1 of the parent, y up), a pivot,
/// an anchored position and a size delta, all in canvas units. The object's local scale scales the
/// rectangle about the pivot, and with it everything inside it (a panel scaled to 0 hides its children).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units (y up).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors both at <paramref name="anchor"/>, pivot there too, at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/> on each side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The canvas this rectangle belongs to (the nearest above it).</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// The rectangle in canvas units, origin at the canvas's bottom left, y up. The local scales of this
    /// object and of every rectangle above it scale the rectangle (each about its own pivot).
    /// </summary>
    public (Vector2 Min, Vector2 Size) CanvasRect(Vector2 canvasSize)
    {
        var map = ComputeMap(RectMap.Root(canvasSize, 1f));
        return map.CanvasRect();
    }

    /// <summary>The rectangle in window pixels for a window of <paramref name="screen"/> pixels.</summary>
    public ScreenRect GetScreenRect(Vector2 screen) => ScreenMap(screen).ToScreenRect(screen);

    /// <summary>A window-pixel point in this rectangle's local canvas units, relative to the pivot (y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint, Vector2 screen) => ScreenMap(screen).ToLocal(screenPoint, screen);

    /// <summary>
    /// The rectangle in its own local units (before any scale), relative to its pivot: with the pivot at the
    /// centre, Min is minus half the size. The size is what the layout gives it in a window of <paramref name="screen"/> pixels.
    /// </summary>
    public (Vector2 Min, Vector2 Size) LocalRect(Vector2 screen)
    {
        var map = ScreenMap(screen);
        return (map.LocalMin, map.LocalSize);
    }

    /// <summary>Whether a window-pixel point lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Vector2 screen) => ScreenMap(screen).Contains(screenPoint, screen);

    /// <summary>
    /// The anchored position that puts this rectangle's pivot on <paramref name="target"/>'s pivot as both
    /// appear in a window of <paramref name="screen"/> pixels, whatever canvas, anchors and parents each has.
    /// When this rectangle cannot move on screen (a parent scaled to nothing), its position stays as it is.
    /// </summary>
    public Vector2 AnchoredPositionOnto(RectTransform target, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(target);
        var goal = target.ScreenMap(screen).Offset;
        var parent = ParentMap(RootMap(screen));
        if (MathF.Abs(parent.Scale.X) < 1e-6f || MathF.Abs(parent.Scale.Y) < 1e-6f)
        {
            return AnchoredPosition;
        }

        var local = (goal - parent.Offset) / parent.Scale;
        var aMin = parent.LocalMin + parent.LocalSize * AnchorMin;
        var aMax = parent.LocalMin + parent.LocalSize * AnchorMax;
        return local - (aMin + (aMax - aMin) * Pivot);
    }

    /// <summary>How this rectangle maps to window pixels, walking up to its canvas.</summary>
    internal RectMap ScreenMap(Vector2 screen) => ComputeMap(RootMap(screen));

    private RectMap RootMap(Vector2 screen)
    {
        var canvas = Canvas;
        float k = canvas != null && canvas.IsAlive ? canvas.ScaleFactor(screen) : 1f;
        return RectMap.Root(screen / k, k);
    }

    /// <summary>
    /// The map of this rectangle given the map of the canvas it ends in (<paramref name="root"/>). Objects
    /// between that carry no rectangle pass their parent's rectangle through.
    /// </summary>
    private RectMap ComputeMap(in RectMap root)
    {
        if (SceneObject.GetComponent<Canvas>() != null)
        {
            return root;
        }

        return ParentMap(root).Child(this);
    }

    /// <summary>The map of the rectangle this one is placed in (the canvas's when no rectangle lies between).</summary>
    private RectMap ParentMap(in RectMap root)
    {
        var parentMap = root;
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() != null)
            {
                break;
            }

            var rect = o.GetComponent<RectTransform>();
            if (rect != null)
            {
                parentMap = rect.ComputeMap(root);
                break;
            }
        }

        return parentMap;
    }
}
