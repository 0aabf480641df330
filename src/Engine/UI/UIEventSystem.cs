using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Turns the pointer of <see cref="FrameLoop.Input"/> into UI events, in the input step of the frame.
/// <list type="bullet">
/// <item>Pointer down: the topmost raycast-target image under the pointer is found (canvases by sort order,
/// later children over earlier ones, active objects only); the nearest pointer-down handler on it or above
/// it gets the event. The drag, pointer-up and click handlers are chosen from the same image at that moment.</item>
/// <item>Held: once the pointer is <see cref="DragThreshold"/> pixels or more from where it went down, the
/// drag handler gets begin-drag, then a drag on every frame the pointer moves.</item>
/// <item>Release: the movement of the release frame is handled first, then end of drag, pointer up, and a
/// click when the release is over an image whose click handler is the one chosen at the press.</item>
/// </list>
/// Handlers are components; one that is no longer alive, active and enabled at a frame is dropped and gets
/// no further events of that press, even if it comes back before the release.
/// </summary>
public sealed class UIEventSystem : EngineSystem
{
    // Room for every canvas of a busy scene up front: the first press must not grow it in its frame.
    private readonly List<Canvas> canvases = new(32);
    private readonly PointerEventData data = new();
    private bool pressing;
    private Component? dragTarget;
    private Component? upTarget;
    private Component? clickTarget;

    /// <summary>Pixels the pointer must move from where it went down before a drag begins (at least any move).</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>True between a pointer down and its release.</summary>
    public bool IsPressing => pressing;

    /// <summary>True while the current press has turned into a drag.</summary>
    public bool IsDragging => pressing && data.Dragging;

    /// <summary>The object whose image the current press went down on (null when it missed the UI).</summary>
    public SceneObject? PressObject => pressing ? data.PressObject : null;

    public override void PollInput()
    {
        if (!Loop.HasScene)
        {
            return;
        }

        var input = Loop.Input;
        var pos = input.PointerPosition;
        data.ScreenSize = input.ScreenSize;

        if (input.PointerDown)
        {
            if (pressing)
            {
                Release(pos);
            }

            Press(pos);
            return;
        }

        if (!pressing)
        {
            return;
        }

        Move(pos);
        if (!input.PointerHeld)
        {
            Release(pos);
        }
    }

    public override void SceneLoaded(Scene scene) => Cancel();

    public override void SceneUnloading(Scene scene) => Cancel();

    /// <summary>What a click at a window-pixel point would reach (the click handler above the topmost image there), or null.</summary>
    public Component? ClickTargetAt(Vector2 screenPoint) => FindHandler<IPointerClickHandler>(Raycast(screenPoint)?.SceneObject);

    /// <summary>The topmost raycast-target image under a window-pixel point, or null.</summary>
    public UIImage? Raycast(Vector2 screenPoint)
    {
        if (!Loop.HasScene)
        {
            return null;
        }

        var screen = Loop.Input.ScreenSize;
        Canvas.CollectInDrawOrder(Loop.Scene, canvases);
        var up = new Vector2(screenPoint.X, screen.Y - screenPoint.Y);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var rootMap = RootMap(canvas, screen);
            var hit = HitTest(canvas.SceneObject, canvas.SceneObject, rootMap, up, screen);
            if (hit != null)
            {
                canvases.Clear();
                return hit;
            }
        }

        canvases.Clear();
        return null;
    }

    private void Press(Vector2 pos)
    {
        var hit = Raycast(pos);
        var obj = hit?.SceneObject;
        pressing = true;
        data.Position = pos;
        data.PressPosition = pos;
        data.Delta = Vector2.Zero;
        data.Button = PointerButton.Left;
        data.Dragging = false;
        data.PressObject = obj;

        var down = FindHandler<IPointerDownHandler>(obj);
        dragTarget = FindHandler<IDragHandler>(obj);
        upTarget = FindHandler<IPointerUpHandler>(obj);
        clickTarget = FindHandler<IPointerClickHandler>(obj);
        Send(down, PointerEvent.Down);
    }

    private void Move(Vector2 pos)
    {
        dragTarget = Live(dragTarget);
        upTarget = Live(upTarget);
        clickTarget = Live(clickTarget);

        data.Delta = pos - data.Position;
        data.Position = pos;
        bool moved = data.Delta != Vector2.Zero;

        if (!data.Dragging && moved && dragTarget != null
            && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            if (dragTarget is IBeginDragHandler)
            {
                Send(dragTarget, PointerEvent.BeginDrag);
            }

            dragTarget = Live(dragTarget);
        }

        if (data.Dragging && moved && dragTarget != null)
        {
            Send(dragTarget, PointerEvent.Drag);
        }

        if (clickTarget is UIButton button && button.IsActiveAndEnabled)
        {
            var rect = button.GetComponent<RectTransform>();
            button.TrackPointer(rect != null && rect.ContainsScreenPoint(pos, data.ScreenSize));
        }
    }

    private void Release(Vector2 pos)
    {
        data.Position = pos;
        data.Delta = Vector2.Zero;

        var drag = Live(dragTarget);
        if (data.Dragging && drag is IEndDragHandler)
        {
            Send(drag, PointerEvent.EndDrag);
        }

        Send(Live(upTarget), PointerEvent.Up);

        var click = Live(clickTarget);
        if (click != null)
        {
            var hit = Raycast(pos);
            if (FindHandler<IPointerClickHandler>(hit?.SceneObject) == click)
            {
                Send(click, PointerEvent.Click);
            }
        }

        Cancel();
    }

    private void Cancel()
    {
        pressing = false;
        dragTarget = null;
        upTarget = null;
        clickTarget = null;
        data.Dragging = false;
        data.PressObject = null;
    }

    /// <summary>Calls one handler; a handler that throws is reported like any component fault.</summary>
    private void Send(Component? target, PointerEvent kind)
    {
        if (target == null)
        {
            return;
        }

        try
        {
            switch (kind)
            {
                case PointerEvent.Down:
                    ((IPointerDownHandler)target).OnPointerDown(data);
                    break;
                case PointerEvent.Up:
                    ((IPointerUpHandler)target).OnPointerUp(data);
                    break;
                case PointerEvent.Click:
                    ((IPointerClickHandler)target).OnPointerClick(data);
                    break;
                case PointerEvent.BeginDrag:
                    ((IBeginDragHandler)target).OnBeginDrag(data);
                    break;
                case PointerEvent.Drag:
                    ((IDragHandler)target).OnDrag(data);
                    break;
                case PointerEvent.EndDrag:
                    ((IEndDragHandler)target).OnEndDrag(data);
                    break;
            }
        }
        catch (Exception ex) when (ex is not ComponentFaultException)
        {
            Loop.ReportError(ex, $"{target.GetType().Name} pointer {kind}");
        }
    }

    private static Component? Live(Component? c) => c != null && c.IsActiveAndEnabled ? c : null;

    /// <summary>The first active and enabled component of type T on <paramref name="start"/> or the nearest object above it.</summary>
    private static Component? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy)
            {
                return null;
            }

            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static RectMap RootMap(Canvas canvas, Vector2 screen)
    {
        float k = canvas.ScaleFactor(screen);
        return RectMap.Root(screen / k, k);
    }

    /// <summary>Children last to first (the later child is drawn on top), each before its parent's own image.</summary>
    private static UIImage? HitTest(SceneObject obj, SceneObject canvasObj, RectMap parentMap, Vector2 up, Vector2 screen)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        var map = parentMap;
        bool hasRect = obj == canvasObj;
        if (!hasRect)
        {
            var nested = obj.GetComponent<Canvas>();
            if (nested != null)
            {
                if (!nested.Enabled)
                {
                    return null;
                }

                map = RootMap(nested, screen);
                hasRect = true;
            }
            else
            {
                var rect = obj.GetComponent<RectTransform>();
                if (rect != null)
                {
                    map = parentMap.Child(rect);
                    hasRect = true;
                }
            }
        }

        var children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(children[i], canvasObj, map, up, screen);
            if (hit != null)
            {
                return hit;
            }
        }

        if (!hasRect)
        {
            return null;
        }

        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is UIImage image && image.RaycastTarget && image.IsActiveAndEnabled)
            {
                var (min, size) = map.PixelRect();
                if (up.X >= min.X && up.X <= min.X + size.X && up.Y >= min.Y && up.Y <= min.Y + size.Y)
                {
                    return image;
                }

                break;
            }
        }

        return null;
    }

    private enum PointerEvent
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }
}
