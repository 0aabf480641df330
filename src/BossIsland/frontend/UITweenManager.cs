using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>Slides menu panels between the scene's anchor points, punches widgets and fades images and labels.</summary>
public sealed class UITweenManager : Component
{
    public static UITweenManager? instance;
    public RectTransform? top;
    public RectTransform? center;
    public RectTransform? topCenter;
    public bool btnClicked;

    protected override void OnCreated() => ClaimSingleton(ref instance);

    /// <summary>Shows the panel and slides it to the centre anchor.</summary>
    public void DropDown(SceneObject? uiToDrop)
    {
        if (uiToDrop == null)
        {
            return;
        }

        uiToDrop.SetActive(true);
        MoveTo(uiToDrop, center, 0.5f, () => uiToDrop.SetActive(true));
    }

    /// <summary>Slides the panel to the top anchor and hides it on arrival.</summary>
    public void PushUp(SceneObject? uiToLift)
    {
        if (uiToLift == null)
        {
            return;
        }

        MoveTo(uiToLift, top, 0.3f, () => uiToLift.SetActive(false));
    }

    public void MoveTopCenterUI(SceneObject ui) => MoveTo(ui, topCenter, 0.6f, null);

    public void MoveBottomCenterUI(SceneObject ui) => MoveTo(ui, center, 0.8f, null);

    public void SetActive(SceneObject? uiToChange, bool value) => uiToChange?.SetActive(value);

    public void DestroyObject(SceneObject uiToDestroy) => Destroy(uiToDestroy);

    private void MoveTo(SceneObject ui, RectTransform? anchor, float duration, Action? done)
    {
        var rect = ui.GetComponent<RectTransform>();
        if (rect == null || anchor == null)
        {
            done?.Invoke();
            return;
        }

        // Panels and anchors share the panel canvas, so the anchor's anchored position is the goal.
        rect.TweenAnchoredMove(anchor.AnchoredPosition, duration, snapping: true).OnComplete(done);
    }
}
