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

        var screen = loop.Input.ScreenSize;
        var centre = rect.GetScreenRect(screen).Center;
        bool onScreen = centre.X >= 0 && centre.Y >= 0 && centre.X <= screen.X && centre.Y <= screen.Y;
        return onScreen && ReferenceEquals(events.ClickTargetAt(centre), button);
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
