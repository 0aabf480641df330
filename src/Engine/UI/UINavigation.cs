using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Moving a focus between buttons with keys or a pad. The buttons that can take the focus are the ones a
/// click at their centre would reach right now: shown, interactable, navigable and not covered by a panel
/// drawn over them, which is what "the buttons of the open panel" means to a player.
/// </summary>
public static class UINavigation
{
    /// <summary>Fills <paramref name="results"/> with the reachable buttons, in creation order.</summary>
    public static void CollectReachable(FrameLoop loop, List<UIButton> results)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!loop.HasScene)
        {
            return;
        }

        loop.Scene.FindComponents(results);
        int n = 0;
        for (int i = 0; i < results.Count; i++)
        {
            if (IsReachable(loop, results[i]))
            {
                results[n++] = results[i];
            }
        }

        results.RemoveRange(n, results.Count - n);
    }

    /// <summary>True when a click at the button's centre would reach it and it would act.</summary>
    public static bool IsReachable(FrameLoop loop, UIButton button)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable || !button.Navigable)
        {
            return false;
        }

        var rect = button.SceneObject.GetComponent<RectTransform>();
        var events = loop.GetSystem<UIEventSystem>();
        if (rect == null || events == null)
        {
            return false;
        }

        var screen = loop.Input.ScreenSize;
        var centre = rect.GetScreenRect(screen).Center;
        if (centre.X < 0 || centre.Y < 0 || centre.X > screen.X || centre.Y > screen.Y)
        {
            return false;
        }

        return ReferenceEquals(events.ClickTargetAt(centre), button);
    }

    /// <summary>
    /// Where the focus starts: a candidate marked <see cref="UIButton.FocusFirst"/>, otherwise the one
    /// nearest the top-left corner of the group (so a panel's first button, not the small close button
    /// alone in its top row).
    /// </summary>
    public static UIButton? First(List<UIButton> candidates, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        var corner = new Vector2(float.MaxValue, float.MaxValue);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].FocusFirst)
            {
                return candidates[i];
            }

            corner = Vector2.Min(corner, CentreOf(candidates[i], screen));
        }

        UIButton? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(CentreOf(candidates[i], screen), corner);
            if (d < bestDistance)
            {
                best = candidates[i];
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// The nearest candidate in a direction (window pixels, y down) from <paramref name="from"/>: among the
    /// buttons whose centre lies within 60° of the direction, the one closest along it, with sideways
    /// distance weighing double. Null when nothing lies that way.
    /// </summary>
    public static UIButton? Next(List<UIButton> candidates, UIButton from, Vector2 direction, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(from);
        if (direction == Vector2.Zero)
        {
            return null;
        }

        var dir = Vector2.Normalize(direction);
        var origin = CentreOf(from, screen);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c, from))
            {
                continue;
            }

            var d = CentreOf(c, screen) - origin;
            float along = Vector2.Dot(d, dir);
            float length = d.Length();
            if (along <= 0.5f || along < length * 0.5f)
            {
                continue;
            }

            float sideways = MathF.Sqrt(MathF.Max(0, length * length - along * along));
            float score = along + 2 * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    private static Vector2 CentreOf(UIButton button, Vector2 screen)
    {
        var rect = button.SceneObject.GetComponent<RectTransform>();
        return rect != null ? rect.GetScreenRect(screen).Center : Vector2.Zero;
    }
}
