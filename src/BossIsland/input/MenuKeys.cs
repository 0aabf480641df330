using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Input;

/// <summary>
/// Drives the open panel's buttons from the keyboard and the pad: the arrows (or W/A/S/D, the d-pad, the
/// left stick) move a visible focus between the buttons a click could reach, Enter (or the pad's A)
/// presses the focused one. With nothing focused, a press on a screen with a single button presses it and
/// otherwise focuses the first one. Using the mouse hides the focus again.
/// </summary>
public sealed class MenuKeys : Component
{
    /// <summary>The stick counts as pushed past this much tilt, and as back once under half of it.</summary>
    private const float StickPush = 0.6f;

    private readonly List<UIButton> candidates = new();
    private readonly List<UIButton> beforePress = new();
    private readonly List<UIButton> fresh = new();
    private bool pressedLately;
    private SceneObject? frame;
    private Vector2 stickDirection;
    private Vector2 lastPointer;

    /// <summary>The button that Enter would press, if any.</summary>
    public UIButton? Focused { get; private set; }

    protected override void OnFirstRun()
    {
        if (Loop.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone)
        {
            Enabled = false;
            return;
        }

        lastPointer = Loop.Input.PointerPosition;
    }

    protected override void OnFrame()
    {
        var input = Loop.Input;
        if (GameBindings.Of(Loop).Capturing)
        {
            // The controls panel is waiting for a key to bind: this press is not a menu move.
            return;
        }

        if (Focused != null && (!Focused.IsAlive || !UINavigation.IsReachable(Loop, Focused)))
        {
            SetFocus(null);
        }

        if (input.PointerDown || Vector2.DistanceSquared(input.PointerPosition, lastPointer) > 4f)
        {
            SetFocus(null);
        }

        lastPointer = input.PointerPosition;

        var move = Direction(input);
        if (move != Vector2.Zero)
        {
            UINavigation.CollectReachable(Loop, candidates);
            if (TakeFreshPanel(input.ScreenSize) is { } opened)
            {
                SetFocus(opened);
            }
            else if (Focused == null)
            {
                SetFocus(UINavigation.First(candidates, input.ScreenSize));
            }
            else if (UINavigation.Next(candidates, Focused, move, input.ScreenSize) is { } next)
            {
                SetFocus(next);
            }

            candidates.Clear();
        }

        // Alt+Enter is the fullscreen switch, not a press.
        if (GameBindings.Pressed(input, GameAction.MenuPress) && !input.GetKey(Key.Alt))
        {
            Press();
        }
    }

    /// <summary>Presses the focused button, or picks one when none is focused.</summary>
    public void Press()
    {
        if (Focused != null)
        {
            RememberBeforePress();
            Focused.Click();
            return;
        }

        UINavigation.CollectReachable(Loop, candidates);
        if (candidates.Count == 1)
        {
            RememberBeforePress();
            candidates[0].Click();
        }
        else
        {
            SetFocus(UINavigation.First(candidates, Loop.Input.ScreenSize));
        }

        candidates.Clear();
    }

    /// <summary>What could be reached before a press, so the next move can find the panel the press opened.</summary>
    private void RememberBeforePress()
    {
        UINavigation.CollectReachable(Loop, beforePress);
        pressedLately = true;
    }

    /// <summary>
    /// After a press, the first move goes into whatever the press opened (the buttons that were not
    /// reachable before it), wherever the pressed button sits; null when nothing new appeared.
    /// </summary>
    private UIButton? TakeFreshPanel(Vector2 screen)
    {
        if (!pressedLately)
        {
            return null;
        }

        pressedLately = false;
        fresh.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!beforePress.Contains(candidates[i]))
            {
                fresh.Add(candidates[i]);
            }
        }

        beforePress.Clear();
        var first = fresh.Count > 0 ? UINavigation.First(fresh, screen) : null;
        fresh.Clear();
        return first;
    }

    /// <summary>The way one press moves the focus this frame (window pixels, y down), or zero.</summary>
    private Vector2 Direction(InputState input)
    {
        var pushed = Vector2.Zero;
        var stick = input.GamepadConnected ? input.LeftStick : Vector2.Zero;
        var stickNow = Vector2.Zero;
        if (MathF.Abs(stick.X) > StickPush || MathF.Abs(stick.Y) > StickPush)
        {
            stickNow = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
        }
        else if (stick.Length() > StickPush * 0.5f)
        {
            stickNow = stickDirection; // between the two thresholds: still held the same way
        }

        if (stickNow != stickDirection)
        {
            stickDirection = stickNow;
            pushed = stickNow;
        }

        if (GameBindings.Pressed(input, GameAction.MenuUp))
        {
            pushed = new Vector2(0, -1);
        }
        else if (GameBindings.Pressed(input, GameAction.MenuDown))
        {
            pushed = new Vector2(0, 1);
        }
        else if (GameBindings.Pressed(input, GameAction.MenuLeft))
        {
            pushed = new Vector2(-1, 0);
        }
        else if (GameBindings.Pressed(input, GameAction.MenuRight))
        {
            pushed = new Vector2(1, 0);
        }

        return pushed;
    }

    private void SetFocus(UIButton? button)
    {
        Focused = button;
        if (button == null)
        {
            frame?.SetActive(false);
            return;
        }

        if (frame == null || !frame.IsAlive)
        {
            frame = BuildFrame(Scene);
        }

        // The frame hangs on the focused button, so it moves, scales and hides with it.
        frame.SetParent(button.SceneObject, keepWorld: false);
        frame.SetActive(true);
    }

    /// <summary>Four bright bars just outside the button's edges.</summary>
    private static SceneObject BuildFrame(Scene scene)
    {
        var root = scene.CreateObject("MenuFocus");
        root.AddComponent<RectTransform>().Stretch(-7);
        var colour = new Color(1f, 0.86f, 0.25f, 1f);
        Bar(root, "Top", new Vector2(0, 1), new Vector2(1, 1));
        Bar(root, "Bottom", new Vector2(0, 0), new Vector2(1, 0));
        Bar(root, "Left", new Vector2(0, 0), new Vector2(0, 1));
        Bar(root, "Right", new Vector2(1, 0), new Vector2(1, 1));
        return root;

        void Bar(SceneObject parent, string name, Vector2 min, Vector2 max)
        {
            var o = scene.CreateObject(name, parent);
            var rect = o.AddComponent<RectTransform>();
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = new Vector2(5, 5);
            var img = o.AddComponent<UIImage>();
            img.Color = colour;
            img.RaycastTarget = false;
        }
    }
}
