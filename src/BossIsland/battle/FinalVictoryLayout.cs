using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// Keeps the two panels of the final victory readable together: while the final-victory panel is up
/// (it lands at its own upper anchor), the victory panel under it stands lower, clear of it; when the
/// final one is closed the victory panel glides back to the centre.
/// </summary>
public sealed class FinalVictoryLayout : Component
{
    public SceneObject? victoryPanel;
    public RectTransform? lower;
    public RectTransform? center;

    public const float SlideSeconds = 0.5f;

    protected override void OnEnabled() => Slide(lower);

    protected override void OnDisabled() => Slide(center);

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
