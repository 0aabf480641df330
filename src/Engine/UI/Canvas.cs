using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a UI layout. Its rectangle is the whole window; children are laid out in canvas units
/// scaled from <see cref="ReferenceResolution"/> to the window.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout size in canvas units at which the UI was designed.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>How the reference layout meets a window of another size or shape.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height; between, a blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw over lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// How much larger than the window's own scaling the layout draws (the player's interface size; 1 is
    /// none). It never shrinks the layout and, with <see cref="MinimumUnits"/>, grows it only while that
    /// much of the layout still fits the window.
    /// </summary>
    public float ExtraScale { get; set; } = 1f;

    /// <summary>Canvas units the layout needs to fit (zero: no limit); <see cref="ExtraScale"/> stops where they would not.</summary>
    public Vector2 MinimumUnits { get; set; }

    /// <summary>Canvas units to window pixels.</summary>
    public float ScaleFactor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }

        float window;
        if (ScaleMode == CanvasScaleMode.Expand)
        {
            window = MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        }
        else
        {
            float logW = MathF.Log2(screen.X / ReferenceResolution.X);
            float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            window = MathF.Pow(2, logW + (logH - logW) * MatchWidthOrHeight);
        }

        if (!(ExtraScale > 1f) || float.IsInfinity(ExtraScale))
        {
            return window;
        }

        float grown = window * ExtraScale;
        if (MinimumUnits.X > 0 && MinimumUnits.Y > 0)
        {
            float fit = MathF.Min(screen.X / MinimumUnits.X, screen.Y / MinimumUnits.Y);
            grown = MathF.Max(window, MathF.Min(grown, fit));
        }

        return grown;
    }

    /// <summary>
    /// The canvases that draw, bottom first: every live, active and enabled canvas that has no canvas above it,
    /// by <see cref="SortOrder"/>, ties in creation order. A canvas inside another draws as part of the outer
    /// one (in its place among its siblings) but scales by its own reference resolution.
    /// </summary>
    public static void CollectInDrawOrder(Scene scene, List<Canvas> results)
    {
        results.Clear();
        scene.FindComponents(results);
        int n = 0;
        for (int i = 0; i < results.Count; i++)
        {
            var c = results[i];
            if (c.IsActiveAndEnabled && c.SceneObject.Parent?.GetComponentInParent<Canvas>() == null)
            {
                // insertion keeps creation order among equal sort orders
                int at = n;
                while (at > 0 && results[at - 1].SortOrder > c.SortOrder)
                {
                    results[at] = results[at - 1];
                    at--;
                }

                results[at] = c;
                n++;
            }
        }

        results.RemoveRange(n, results.Count - n);
    }
}
