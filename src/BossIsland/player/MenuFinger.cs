using Engine.Core;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>
/// How the built-in player presses a menu button: only one a finger could reach, that is shown,
/// enabled, and the topmost thing under its centre (not behind a panel or an overlay).
/// </summary>
public static class MenuFinger
{
    public static bool CanPress(UIButton? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable)
        {
            return false;
        }

        var loop = button.Loop;
        var rect = button.GetComponent<RectTransform>();
        var events = loop.GetSystem<UIEventSystem>();
        if (rect == null || events == null)
        {
            return true;
        }

        var hit = events.Raycast(rect.GetScreenRect(loop.Input.ScreenSize).Center);
        for (var o = hit?.SceneObject; o != null; o = o.Parent)
        {
            if (o == button.SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Presses the button when a finger could; says whether it did.</summary>
    public static bool Press(UIButton? button)
    {
        if (!CanPress(button))
        {
            return false;
        }

        button!.Click();
        return true;
    }
}
