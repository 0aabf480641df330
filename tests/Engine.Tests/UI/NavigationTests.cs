/*
 * Checks how pointer clicks and directional focus find buttons on a scaled canvas. The first test
 * computes where two buttons should be in windows of several shapes, then taps inside and just
 * outside them. The second collects the buttons that can take the focus and walks between them
 * with UINavigation. Both build their scene in the UITestScene callback and work in screen pixels,
 * where y grows downwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class NavigationTests
{
    public static TheoryData<float, float> Windows => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 1024, 768 },
        { 2560, 1080 },
        { 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_click_reaches_a_corner_button_and_a_centred_one_at_any_window_size(float w, float h)
    {
        var clicks = new List<string>();
        UIButton corner = null!, centre = null!;
        using var ui = new UITestScene(t =>
        {
            var canvas = t.AddCanvas("canvas");
            centre = t.AddButton("centre", canvas, Vector2.Zero, new(200, 80), clicks);
            var o = t.Scene.CreateObject("corner", canvas);
            o.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 120));
            o.AddComponent<UIImage>();
            corner = o.AddComponent<UIButton>();
            corner.AddListener(() => clicks.Add("corner"));
        }, new Vector2(w, h));

        var screen = new Vector2(w, h);
        // The smaller ratio wins, so the layout fits both ways. At 1024x768 the ratios are 0.8 and
        // 1.067, so k is 0.8 and the 120-unit button is 96 pixels wide.
        float k = MathF.Min(w / 1280, h / 720);
        var cornerRect = corner.GetComponent<RectTransform>()!.GetScreenRect(screen);
        var centreRect = centre.GetComponent<RectTransform>()!.GetScreenRect(screen);

        // Never stretched: a square stays square, and sizes follow the one scale.
        Assert.Equal(cornerRect.Width, cornerRect.Height, 2);
        Assert.Equal(120 * k, cornerRect.Width, 2);
        // placed by its own corner (the pivot sits on the anchor): 100 units in and up, then half its size
        Assert.Equal(new Vector2(w - 160 * k, h - 160 * k), cornerRect.Center, new Vec2Tolerance(0.05f));
        Assert.Equal(screen / 2, centreRect.Center, new Vec2Tolerance(0.05f));

        ui.Tap(cornerRect.Center);
        ui.Tap(centreRect.Center);
        // Three pixels left of the corner button and, next, three below the centred one. Neither
        // may add a click, so the list below holds just the first two taps.
        ui.Tap(new Vector2(cornerRect.X - 3, cornerRect.Center.Y));
        ui.Tap(new Vector2(centreRect.Center.X, centreRect.Y + centreRect.Height + 3));
        Assert.Equal(new[] { "corner", "centre" }, clicks);
    }

    [Fact]
    public void Only_buttons_a_click_would_reach_can_take_the_focus()
    {
        var clicks = new List<string>();
        UIButton top = null!, middle = null!, bottom = null!, covered = null!, off = null!, dimmed = null!;
        using var ui = new UITestScene(t =>
        {
            var canvas = t.AddCanvas("canvas");
            covered = t.AddButton("covered", canvas, new(-400, 0), new(100, 60), clicks);
            off = t.AddButton("off", canvas, new(400, 0), new(100, 60), clicks);
            dimmed = t.AddButton("dimmed", canvas, new(400, -200), new(100, 60), clicks);
            var panel = t.AddImage("panel", canvas, new(-400, 0), new(300, 300)); // drawn over "covered"
            top = t.AddButton("top", canvas, new(0, 150), new(200, 60), clicks);
            middle = t.AddButton("middle", canvas, new(0, 0), new(200, 60), clicks);
            bottom = t.AddButton("bottom", canvas, new(20, -150), new(200, 60), clicks);
        });
        // Each excluded button has a single reason: this one opts out of navigation, dimmed cannot
        // be pressed, and covered lies under the panel.
        off.Navigable = false;
        dimmed.Interactable = false;

        var found = new List<UIButton>();
        UINavigation.CollectReachable(ui.Loop, found);
        // The order is checked too: the buttons come back in the order they were created.
        Assert.Equal(new[] { top, middle, bottom }, found);

        var screen = ui.Loop.Input.ScreenSize;
        Assert.Same(top, UINavigation.First(found, screen));
        // The direction is in screen terms, so (0, 1) goes down, although canvas positions count
        // upwards and top sits at y = 150.
        Assert.Same(middle, UINavigation.Next(found, top, new Vector2(0, 1), screen));
        Assert.Same(bottom, UINavigation.Next(found, middle, new Vector2(0, 1), screen));
        // Nothing lies below the last button, and the search does not wrap round to the top.
        Assert.Null(UINavigation.Next(found, bottom, new Vector2(0, 1), screen));
        Assert.Same(middle, UINavigation.Next(found, bottom, new Vector2(0, -1), screen));
        // The centre of bottom is 20 units to the right but 150 below, which does not count as a
        // step right; off would lie that way but is not in the list.
        Assert.Null(UINavigation.Next(found, middle, new Vector2(1, 0), screen));
    }

    private sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Constant because points within the tolerance are equal and need equal hash codes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
