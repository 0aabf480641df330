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
/// rectangle about the pivot.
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

    /// <summary>The rectangle in canvas units, origin at the canvas's bottom left, y up: (x, y, width, height).</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect(Vector2 canvasSize)
    {
        var parentObj = SceneObject.Parent;
        var parentRect = parentObj?.GetComponent<RectTransform>();
        Vector2 pMin, pSize;
        if (parentRect != null && parentObj!.GetComponent<Canvas>() == null)
        {
            (pMin, pSize) = parentRect.CanvasRect(canvasSize);
        }
        else
        {
            pMin = Vector2.Zero;
            pSize = canvasSize;
        }

        var aMin = pMin + pSize * AnchorMin;
        var aMax = pMin + pSize * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var anchorRef = aMin + (aMax - aMin) * Pivot;
        var pivotPos = anchorRef + AnchoredPosition;
        var scale = SceneObject.Transform.LocalScale;
        var scaled = new Vector2(size.X * scale.X, size.Y * scale.Y);
        var min = pivotPos - scaled * Pivot;
        return (min, scaled);
    }

    /// <summary>The rectangle in window pixels for a window of <paramref name="screen"/> pixels.</summary>
    public ScreenRect GetScreenRect(Vector2 screen)
    {
        var canvas = Canvas;
        float k = canvas?.ScaleFactor(screen) ?? 1f;
        var canvasSize = screen / k;
        var (min, size) = CanvasRect(canvasSize);
        return new ScreenRect(min.X * k, screen.Y - (min.Y + size.Y) * k, size.X * k, size.Y * k);
    }

    /// <summary>A window-pixel point in this rectangle's local canvas units, relative to the pivot (y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint, Vector2 screen)
    {
        var canvas = Canvas;
        float k = canvas?.ScaleFactor(screen) ?? 1f;
        var canvasSize = screen / k;
        var (min, size) = CanvasRect(canvasSize);
        var pivot = min + size * Pivot;
        var p = new Vector2(screenPoint.X / k, (screen.Y - screenPoint.Y) / k);
        var scale = SceneObject.Transform.LocalScale;
        var local = p - pivot;
        return new Vector2(scale.X != 0 ? local.X / scale.X : 0, scale.Y != 0 ? local.Y / scale.Y : 0);
    }
}
