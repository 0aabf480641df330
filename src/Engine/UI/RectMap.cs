using System.Numerics;

namespace Engine.UI;

/// <summary>
/// How a rectangle's local units map to window pixels with y up (origin at the window's bottom left):
/// pixel = Offset + Scale × local. LocalMin and LocalSize are the rectangle in local units.
/// </summary>
internal readonly struct RectMap
{
    public readonly Vector2 Offset;
    public readonly Vector2 Scale;
    public readonly Vector2 LocalMin;
    public readonly Vector2 LocalSize;

    /// <summary>Canvas units to pixels, for converting back to canvas units.</summary>
    public readonly float CanvasScale;

    private RectMap(Vector2 offset, Vector2 scale, Vector2 localMin, Vector2 localSize, float canvasScale)
    {
        Offset = offset;
        Scale = scale;
        LocalMin = localMin;
        LocalSize = localSize;
        CanvasScale = canvasScale;
    }

    /// <summary>A whole canvas of <paramref name="canvasSize"/> units drawn at <paramref name="k"/> pixels per unit.</summary>
    public static RectMap Root(Vector2 canvasSize, float k) => new(Vector2.Zero, new Vector2(k, k), Vector2.Zero, canvasSize, k);

    /// <summary>The map of <paramref name="rect"/> placed inside this one.</summary>
    public RectMap Child(RectTransform rect)
    {
        var aMin = LocalMin + LocalSize * rect.AnchorMin;
        var aMax = LocalMin + LocalSize * rect.AnchorMax;
        // Anchors closer together than the insets leave nothing, not a rectangle turned inside out.
        var size = Vector2.Max(aMax - aMin + rect.SizeDelta, Vector2.Zero);
        var pivotInParent = aMin + (aMax - aMin) * rect.Pivot + rect.AnchoredPosition;
        var s = rect.SceneObject.Transform.LocalScale;
        return new RectMap(Offset + Scale * pivotInParent, Scale * new Vector2(s.X, s.Y), -size * rect.Pivot, size, CanvasScale);
    }

    /// <summary>The rectangle in window pixels, y up: min corner and size (size never negative).</summary>
    public (Vector2 Min, Vector2 Size) PixelRect()
    {
        var min = Offset + Scale * LocalMin;
        var size = Scale * LocalSize;
        if (size.X < 0)
        {
            min.X += size.X;
            size.X = -size.X;
        }

        if (size.Y < 0)
        {
            min.Y += size.Y;
            size.Y = -size.Y;
        }

        return (min, size);
    }

    public (Vector2 Min, Vector2 Size) CanvasRect()
    {
        var (min, size) = PixelRect();
        return (min / CanvasScale, size / CanvasScale);
    }

    public ScreenRect ToScreenRect(Vector2 screen)
    {
        var (min, size) = PixelRect();
        return new ScreenRect(min.X, screen.Y - (min.Y + size.Y), size.X, size.Y);
    }

    public Vector2 ToLocal(Vector2 screenPoint, Vector2 screen)
    {
        var up = new Vector2(screenPoint.X, screen.Y - screenPoint.Y) - Offset;
        return new Vector2(Scale.X != 0 ? up.X / Scale.X : 0, Scale.Y != 0 ? up.Y / Scale.Y : 0);
    }

    public bool Contains(Vector2 screenPoint, Vector2 screen)
    {
        var (min, size) = PixelRect();
        float x = screenPoint.X;
        float y = screen.Y - screenPoint.Y;
        return x >= min.X && x <= min.X + size.X && y >= min.Y && y <= min.Y + size.Y;
    }
}
