using System.Numerics;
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

    /// <summary>Shows the panel and slides it to the centre anchor (or to the panel's own <see cref="PanelLanding"/>).</summary>
    public void DropDown(SceneObject? uiToDrop)
    {
        if (uiToDrop == null)
        {
            return;
        }

        uiToDrop.SetActive(true);
        var goal = uiToDrop.GetComponent<PanelLanding>()?.anchor ?? center;
        MoveTo(uiToDrop, goal, 0.5f, () => uiToDrop.SetActive(true));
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

    /// <summary>Fades the object's image out over <paramref name="time"/> seconds, then destroys the object.</summary>
    public void UIImageFadeOutOverTime(SceneObject uI, float time)
    {
        var image = uI.GetComponent<UIImage>();
        if (image == null)
        {
            Destroy(uI);
            return;
        }

        image.TweenFade(0f, time).OnComplete(() => DestroyObject(uI));
    }

    /// <summary>Punches the widget's position once; ignored while a punch runs (on any widget).</summary>
    public void UIPunchScale(SceneObject ui)
    {
        var rect = ui.GetComponent<RectTransform>();
        if (btnClicked || rect == null)
        {
            return;
        }

        btnClicked = true;
        rect.TweenAnchoredPunch(new Vector2(2, 2), 0.4f, vibrato: 15, elasticity: 1f).OnComplete(() => InitializePosition(ui, rect));
    }

    /// <summary>Puts the widget's rectangle at <paramref name="rectTrans"/>'s position and lets the next punch through.</summary>
    public void InitializePosition(SceneObject ui, RectTransform rectTrans)
    {
        var rect = ui.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.AnchoredPosition = rectTrans.AnchoredPosition;
        }

        btnClicked = false;
    }

    /// <summary>Shows the object and fades its label in to fully opaque over 2 s.</summary>
    public void UIFadeIn(SceneObject ui)
    {
        ui.SetActive(true);
        var text = ui.GetComponent<UIText>() ?? ui.GetComponentInChildren<UIText>();
        text?.TweenFade(1f, 2f);
    }

    private void MoveTo(SceneObject ui, RectTransform? anchor, float duration, Action? done)
    {
        var rect = ui.GetComponent<RectTransform>();
        if (rect == null || anchor == null)
        {
            done?.Invoke();
            return;
        }

        // The anchor's place on screen is the goal, wherever the object and the anchor hang.
        rect.TweenAnchoredMoveOnto(anchor, duration, snapping: true).OnComplete(done);
    }
}
