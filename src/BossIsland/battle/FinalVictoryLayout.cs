using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// Keeps the two panels of the final victory readable together: while the final-victory panel is up
/// (it lands at its own upper anchor), the victory panel under it stands lower, clear of it; when the
/// final one is closed the victory panel glides back to the centre. The pair is laid out for a canvas
/// of <see cref="NeededHeight"/> units; a large interface size leaves fewer, so while both are up they
/// and their two anchors shrink together until the pair fits (the final one ran off the top at 150 %).
/// </summary>
public sealed class FinalVictoryLayout : Component
{
    public SceneObject? victoryPanel;
    public RectTransform? lower;
    public RectTransform? center;

    /// <summary>The final panel's own landing anchor (above the middle).</summary>
    public RectTransform? upper;

    public const float SlideSeconds = 0.5f;

    /// <summary>Canvas units of height the two panels need one above the other, with a margin at each end.</summary>
    public const float NeededHeight = 720f;

    private Vector2 upperHome;
    private Vector2 lowerHome;
    private bool homesKept;

    /// <summary>The scale both panels show at while the final one is up (1 when the canvas is tall enough).</summary>
    public float Fit { get; private set; } = 1f;

    protected override void OnEnabled()
    {
        FitPair();
        Slide(lower);
    }

    protected override void OnDisabled()
    {
        SetScale(victoryPanel, 1f);
        Slide(center);
    }

    private void FitPair()
    {
        if (!homesKept)
        {
            upperHome = upper?.AnchoredPosition ?? Vector2.Zero;
            lowerHome = lower?.AnchoredPosition ?? Vector2.Zero;
            homesKept = true;
        }

        var canvas = (upper ?? lower)?.Canvas;
        var screen = Loop.Input.ScreenSize;
        float units = canvas == null ? NeededHeight : screen.Y / MathF.Max(1e-3f, canvas.ScaleFactor(screen));
        Fit = Math.Clamp(units / NeededHeight, 0.1f, 1f);
        if (upper != null)
        {
            upper.AnchoredPosition = upperHome * Fit;
        }

        if (lower != null)
        {
            lower.AnchoredPosition = lowerHome * Fit;
        }

        SetScale(SceneObject, Fit);
        SetScale(victoryPanel, Fit);
    }

    private static void SetScale(SceneObject? panel, float scale)
    {
        if (panel != null && panel.IsAlive)
        {
            panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void Slide(RectTransform? to)
    {
        if (victoryPanel == null || !victoryPanel.IsAlive || !victoryPanel.ActiveSelf || to == null || !to.IsAlive)
        {
            return;
        }

        var rect = victoryPanel.GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        // The victory panel's own drop may still be under way: this slide replaces it.
        victoryPanel.KillTweens();
        rect.TweenAnchoredMoveOnto(to, SlideSeconds, snapping: true);
    }
}
