/*
 * Checks how RectTransform turns anchors, pivots, offsets and scales into screen rectangles, and
 * how ScreenToLocal maps back. NewCanvas loads a scene holding one canvas and AddRect hangs
 * rectangles under it or under each other. No frame is stepped and no window size is stored: the
 * tests pass a screen size to each query, so one layout can be measured for several windows.
 * Layout is in canvas units with y up from the bottom, while screen rectangles are in pixels with
 * y down from the top; many expected values therefore have the form "height minus top edge".
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Absolute tolerance, in pixels or canvas units, for values that pass through scales such as
    /// 0.8 that a float cannot hold exactly.
    /// </summary>
    private const float Tol = 0.01f;

    // 1280x720 is the reference, and the whole of it always fits the window unstretched: the scale is the
    // smaller ratio. 1920x1080 scales by 1.5; 2560x1080 by 1.5 too (the canvas is 1707 units wide);
    // 1024x768 by 0.8 (960 units tall); 1000x1000 by 1000/1280 (a 1280x1280 canvas).
    public static TheoryData<float, float, float> Windows => new()
    {
        { 1280, 720, 1f },
        { 1920, 1080, 1.5f },
        { 2560, 1080, 1.5f },
        { 1024, 768, 0.8f },
        { 1000, 1000, 1000f / 1280f },
    };

    /// <summary>
    /// The caller owns the returned loop and must dispose it, which the tests do with "using var _
    /// = loop".
    /// </summary>
    private static (FrameLoop Loop, Scene Scene, SceneObject Canvas) NewCanvas()
    {
        var loop = new FrameLoop(1);
        Scene scene = null!;
        SceneObject canvas = null!;
        loop.RegisterScene("S", s =>
        {
            scene = s;
            canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
        });
        // Runs the callback above before it returns, so scene and canvas are set by the time the
        // tuple is built.
        loop.LoadSceneNow("S");
        return (loop, scene, canvas);
    }

    /// <summary>
    /// The rectangle is returned unplaced; the caller has to position it with Place, Stretch or the
    /// single properties.
    /// </summary>
    private static RectTransform AddRect(Scene scene, SceneObject parent)
    {
        var o = scene.CreateObject("rect", parent);
        return o.AddComponent<RectTransform>();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void CornerAnchoredRectScalesWithTheWindow(float w, float h, float k)
    {
        var (loop, scene, canvas) = NewCanvas();
        using var _ = loop;
        // Place uses the anchor as the pivot too, so the rectangle's bottom-right corner sits 20
        // units in from the canvas corner.
        var rect = AddRect(scene, canvas).Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50));
        var screen = new Vector2(w, h);
        float canvasW = w / k;

        var r = rect.GetScreenRect(screen);

        // The left edge is the 20-unit margin plus the width of 100 from the right. At 1920x1080
        // the canvas is 1280 wide, so X is 1160 * 1.5 = 1740 and Y is 1080 - 70 * 1.5 = 975.
        Assert.Equal((canvasW - 120) * k, r.X, Tol);
        Assert.Equal(h - 70 * k, r.Y, Tol);
        Assert.Equal(100 * k, r.Width, Tol);
        Assert.Equal(50 * k, r.Height, Tol);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void StretchedRectFillsTheWindowLessItsInset(float w, float h, float k)
    {
        var (loop, scene, canvas) = NewCanvas();
        using var _ = loop;
        var rect = AddRect(scene, canvas).Stretch(10);
        var screen = new Vector2(w, h);

        AssertRect(new ScreenRect(10 * k, 10 * k, w - 20 * k, h - 20 * k), rect.GetScreenRect(screen));
        // LocalRect answers in the rectangle's own units, so the window is divided by the scale
        // before the two insets of 10 are taken off.
        var (min, size) = rect.LocalRect(screen);
        Assert.Equal(w / k - 20, size.X, Tol);
        Assert.Equal(h / k - 20, size.Y, Tol);
        // The local origin is the pivot, here the centre, so the lower corner is minus half the
        // size.
        Assert.Equal(-size / 2, min);
    }

    [Fact]
    public void AnInsetLargerThanItsSpanLeavesNothingRatherThanAMirroredSliver()
    {
        // An empty health bar: the fill's right anchor at 0, inset 3 on each side.
        var (loop, scene, canvas) = NewCanvas();
        using var _ = loop;
        var bar = AddRect(scene, canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 20));
        var fill = AddRect(scene, bar.SceneObject).Stretch(3);
        // Both horizontal anchors are now at 0, so the span is 0 and the insets would make the
        // width 0 - 3 - 3 = -6; it must be cut off at 0.
        fill.AnchorMax = new Vector2(0, 1);
        var r = fill.GetScreenRect(new Vector2(1280, 720));
        Assert.Equal(0, r.Width);
    }

    [Fact]
    public void PivotPlacesTheRectAroundTheAnchoredPosition()
    {
        var (loop, scene, canvas) = NewCanvas();
        using var _ = loop;
        var rect = AddRect(scene, canvas);
        // With both anchors at one point there is no span to stretch over, so SizeDelta is the
        // whole size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0, 1); // top left corner at the anchored position
        rect.AnchoredPosition = new Vector2(100, 50);
        rect.SizeDelta = new Vector2(200, 80);

        var r = rect.GetScreenRect(new Vector2(1280, 720));

        // The pivot lands 100 right of and 50 above the centre (640, 360), at screen (740, 310),
        // and the rectangle extends right and down from there.
        Assert.Equal(new ScreenRect(740, 310, 200, 80), r);
        Assert.Equal(new Vector2(0, 0), rect.ScreenToLocal(new Vector2(740, 310), new Vector2(1280, 720)));
        // Local coordinates start at the pivot with y up, so the bottom-right corner has a
        // negative y.
        Assert.Equal(new Vector2(200, -80), rect.ScreenToLocal(new Vector2(940, 390), new Vector2(1280, 720)));
    }

    [Fact]
    public void ParentScaleScalesItsChildrenAndTheirOffsets()
    {
        var (loop, scene, canvas) = NewCanvas();
        using var _ = loop;
        var panel = AddRect(scene, canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.SceneObject.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = AddRect(scene, panel.SceneObject).Place(Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));
        var screen = new Vector2(1280, 720);

        // The panel spans 800x400 about the centre; its bottom-left corner is at (240, 160) up from the
        // bottom. The child's 10-unit offset and 20-unit size are doubled too.
        Assert.Equal(new ScreenRect(260, 720 - 180 - 40, 40, 40), child.GetScreenRect(screen));

        panel.SceneObject.Transform.LocalScale = Vector3.Zero; // a panel popping in from nothing hides its children
        var r = child.GetScreenRect(screen);
        Assert.Equal(0, r.Width);
        Assert.Equal(0, r.Height);
        // A zero scale cannot be inverted; the mapping must give zero here and not infinity or
        // NaN.
        Assert.Equal(Vector2.Zero, child.ScreenToLocal(new Vector2(640, 360), screen));
    }

    [Fact]
    public void NestedStretchAndObjectsWithoutARectPassTheParentThrough()
    {
        var (loop, scene, canvas) = NewCanvas();
        using var _ = loop;
        var panel = AddRect(scene, canvas).Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(300, 200));
        var group = scene.CreateObject("group", panel.SceneObject); // no rectangle of its own
        var inner = AddRect(scene, group).Stretch(20);

        // The inset of 20 applies to the panel, reached through the group: left 100 + 20, top edge
        // 300 - 20 = 280 from the bottom, size 300 - 40 by 200 - 40.
        Assert.Equal(new ScreenRect(120, 720 - 280, 260, 160), inner.GetScreenRect(new Vector2(1280, 720)));
        AssertRect(new ScreenRect(180, 1080 - 420, 390, 240), inner.GetScreenRect(new Vector2(1920, 1080)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ScreenToLocalMapsTheRimOfACentredRectToHalfItsSize(float w, float h, float k)
    {
        var (loop, scene, canvas) = NewCanvas();
        using var _ = loop;
        var pad = AddRect(scene, canvas).Place(Vector2.Zero, new Vector2(200, 200), new Vector2(300, 300));
        // Has to follow Place, which would set the pivot to the bottom-left anchor. With the pivot
        // in the middle, (200, 200) is the pad's centre and stays put when the pad is scaled.
        pad.Pivot = new Vector2(0.5f, 0.5f);
        pad.SceneObject.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var screen = new Vector2(w, h);
        var centre = pad.GetScreenRect(screen).Center;

        // the pad is drawn at half size, so its right rim is 75 canvas units from the centre
        var rim = pad.ScreenToLocal(centre + new Vector2(75 * k, 0), screen);
        var top = pad.ScreenToLocal(centre - new Vector2(0, 75 * k), screen);
        // The object's own scale does not enter LocalRect: the size stays 300 although the pad is
        // drawn at 150. That is why a rim 75 canvas units away maps to 150.
        var (_, size) = pad.LocalRect(screen);

        Assert.Equal(150, rim.X, Tol);
        Assert.Equal(0, rim.Y, Tol);
        Assert.Equal(150, top.Y, Tol); // screen y grows down, local y up
        Assert.Equal(new Vector2(300, 300), size);
        AssertNear(Vector2.Zero, pad.ScreenToLocal(centre, screen));
        AssertNear(new Vector2(200 * k, h - 200 * k), centre);
    }

    /// <summary>
    /// Compares field by field with the tolerance, since equality of whole structs would fail on
    /// float rounding.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
        Assert.Equal(expected.Width, actual.Width, Tol);
        Assert.Equal(expected.Height, actual.Height, Tol);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
    }
}
