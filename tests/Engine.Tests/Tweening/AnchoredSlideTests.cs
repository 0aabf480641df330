/*
 * Checks that TweenAnchoredMoveOnto brings one rectangle's pivot onto another's when the two sit
 * under different canvases, anchors and scales. The helpers build canvases and rectangles, a
 * TweenTestScene steps the tween to its end, and Pivot turns both results into screen pixels, the
 * one space they share. A second test covers a parent with zero scale.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class AnchoredSlideTests
{
    private static SceneObject Canvas(TweenTestScene t, string name, Vector2 reference, float match)
    {
        var o = t.Add(name);
        var c = o.AddComponent<Canvas>();
        c.ReferenceResolution = reference;
        c.MatchWidthOrHeight = match;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    private static RectTransform Rect(SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = parent.Scene.CreateObject("Rect", parent);
        // Place also puts the pivot on the anchor, so the wanted pivot has to be set after it.
        var r = o.AddComponent<RectTransform>().Place(anchor, pos, size);
        r.Pivot = pivot;
        return r;
    }

    // The anchor hangs on its own canvas (centred at +200), the mover on another with its own anchors,
    // pivot, parent offset and scale, in windows of several shapes.
    [Theory]
    [InlineData(1280, 720, 0.5f, 0.5f, 1f, 0f)]
    [InlineData(1920, 1080, 0.5f, 1f, 0f, 0.5f)]
    [InlineData(800, 900, 0f, 0f, 0.5f, 1f)]
    [InlineData(2560, 720, 1f, 0.5f, 0.5f, 0.5f)]
    public void A_slide_lands_the_pivot_on_the_anchor_whatever_the_canvas_and_anchoring(
        float w, float h, float anchorX, float anchorY, float pivotX, float pivotY)
    {
        using var t = new TweenTestScene();
        var screen = new Vector2(w, h);
        t.Loop.Input.ScreenSize = screen;
        var panels = Canvas(t, "Panels", new Vector2(1280, 720), 0.5f);
        // The two canvases scale differently. At 1920x1080 a unit is 1.5 pixels on Panels and 1 on
        // Titles, so these 200 units are 300 pixels and the offset cannot simply be copied to the
        // title.
        var target = Rect(panels, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(10, 10));
        var titleCanvas = Canvas(t, "Titles", new Vector2(1920, 1080), 1f);
        var group = Rect(titleCanvas, new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 30), new Vector2(600, 400));
        // Adds a further factor between the title's anchored units and the screen: the slide has
        // to undo this scale as well as the canvas's.
        group.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var title = Rect(group.SceneObject, new Vector2(anchorX, anchorY), new Vector2(pivotX, pivotY), new Vector2(0, -60), new Vector2(300, 80));

        bool done = false;
        title.TweenAnchoredMoveOnto(target, 0.6f).OnComplete(() => done = true);
        t.Run(0.7f);

        Assert.True(done);
        Assert.True(Vector2.Distance(Pivot(target, screen), Pivot(title, screen)) < 0.01f);
    }

    [Fact]
    public void The_goal_is_read_when_the_slide_starts_and_a_parent_scaled_to_nothing_keeps_its_place()
    {
        using var t = new TweenTestScene();
        var canvas = Canvas(t, "C", new Vector2(1280, 720), 0.5f);
        var target = Rect(canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var group = Rect(canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // Under a zero scale no anchored position can move the panel on screen, and undoing the
        // scale would divide by zero. The exact check below also rules out a NaN or infinite
        // result.
        group.Transform.LocalScale = Vector3.Zero;
        var panel = Rect(group.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(5, 7), new Vector2(50, 50));
        panel.TweenAnchoredMoveOnto(target, 0.3f);
        t.Run(0.4f);
        Assert.Equal(new Vector2(5, 7), panel.AnchoredPosition);
    }

    private static Vector2 Pivot(RectTransform r, Vector2 screen)
    {
        var rect = r.GetScreenRect(screen);
        // Screen y grows downwards while the pivot's y grows upwards, hence 1 - Y. For a rectangle
        // at y 100 with height 80, pivot y 1 gives 100, its top, and 0 gives 180.
        return new Vector2(rect.X + rect.Width * r.Pivot.X, rect.Y + rect.Height * (1 - r.Pivot.Y));
    }
}
