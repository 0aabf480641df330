/*
 * Checks how a slider turns pointer positions and values set from code into a clamped value,
 * listener calls and the anchors of its fill and handle. SliderScene builds one slider with the
 * range 0..200 and the value 100 in a 1920x1080 window, and the tests start from that state.
 * Pointer tests step frames through UITestScene; the others set properties and read the result at
 * once, with no frame in between.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class UISliderTests
{
    // In a 1920x1080 window the 400x40 slider at the centre spans x 660..1260 in pixels.
    private static UITestScene SliderScene(out UISlider slider)
    {
        // A lambda cannot capture an out parameter, so the slider goes through this local.
        UISlider s = null!;
        var ui = new UITestScene(t =>
        {
            var root = t.AddImage("slider", t.AddCanvas("c"), Vector2.Zero, new(400, 40));
            s = root.AddComponent<UISlider>();
            var fillArea = t.Scene.CreateObject("fill area", root);
            fillArea.AddComponent<RectTransform>().Stretch();
            var fill = t.Scene.CreateObject("fill", fillArea);
            fill.AddComponent<RectTransform>().Stretch();
            fill.AddComponent<UIImage>();
            var handle = t.Scene.CreateObject("handle", fillArea);
            // Anchored to a single point: the slider moves both anchors together along x, and the
            // handle keeps its 20x40 size.
            handle.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), Vector2.Zero, new(20, 40));
            handle.AddComponent<UIImage>();
            s.FillRect = fill.GetComponent<RectTransform>();
            s.HandleRect = handle.GetComponent<RectTransform>();
            // The range comes before the value, because a value is clamped to the range in force
            // when it is set.
            s.Min = 0;
            s.Max = 200;
            s.Value = 100;
        }, new Vector2(1920, 1080));
        slider = s;
        return ui;
    }

    [Fact]
    public void DraggingSetsTheValueFromThePointer_ClampedAtBothEnds()
    {
        using var ui = SliderScene(out var slider);
        var values = new List<float>();
        slider.AddListener(values.Add);
        Assert.Equal(0.5f, slider.FillRect!.AnchorMax.X);

        // The press alone already sets the value, before any drag: (660 - 660) / 600 of the range
        // is 0.
        ui.Pointer(new(660, 540), held: true);   // left end
        // 1110 lies 450 of 600 pixels along the slider, so the value is 0.75 * 200 = 150.
        ui.Pointer(new(1110, 545), held: true);  // three quarters
        Assert.Equal(0.75f, slider.FillRect.AnchorMax.X, 4);
        // Only the fill's right anchor follows the value; the left one stays at the start.
        Assert.Equal(0f, slider.FillRect.AnchorMin.X);
        Assert.Equal(new Vector2(0.75f, 0.5f), Round(slider.HandleRect!.AnchorMin));
        Assert.Equal(new Vector2(0.75f, 0.5f), Round(slider.HandleRect.AnchorMax));
        ui.Pointer(new(1500, 900), held: true);  // past the right end, and off the slider
        ui.Pointer(new(100, 540), held: false);  // past the left end on the release frame

        // Four pointer frames give four calls, so the release frame's position is applied as well.
        // Rounding hides float error from the pixel conversion.
        Assert.Equal(new[] { 0f, 150f, 200f, 0f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void NonInteractableSliderIgnoresThePointerButTakesValuesFromCode()
    {
        using var ui = SliderScene(out var slider);
        slider.Interactable = false;

        ui.Pointer(new(700, 540), held: true);
        ui.Pointer(new(1200, 540), held: false);
        // Either pointer position would have given another value; the 100 set while building must
        // survive.
        Assert.Equal(100f, slider.Value);

        slider.Value = 50;
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X);
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(10f, 20f, 5f, 10f)]
    [InlineData(0f, 100f, float.NaN, 0f)]
    [InlineData(0f, 100f, float.PositiveInfinity, 100f)]
    [InlineData(5f, 5f, 7f, 5f)]    // empty range
    [InlineData(10f, 0f, 3f, 10f)]  // a maximum below the minimum counts as the minimum
    public void ValueIsClampedToTheRange(float min, float max, float set, float expected)
    {
        using var ui = SliderScene(out var slider);
        // The slider still holds 100 here, so narrowing the range may already move the value
        // before the test sets its own.
        slider.Min = min;
        slider.Max = max;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        // In an empty range a plain division would be 0 / 0; the normalized value must still be a
        // number from 0 to 1, because the fill's anchor takes it directly.
        Assert.InRange(slider.NormalizedValue, 0f, 1f);
        Assert.Equal(slider.NormalizedValue, slider.FillRect!.AnchorMax.X);
    }

    [Fact]
    public void ShrinkingTheRangeClampsTheValueAndTellsTheListeners()
    {
        using var ui = SliderScene(out var slider);
        var values = new List<float>();
        slider.AddListener(values.Add);

        // The value 100 still fits the larger range, so this makes no call; raising the value
        // first would have cut 1270 to 200.
        slider.Max = 1500;   // a boss health bar: the maximum first, then the value, every frame
        slider.Value = 1270;
        // 1270 no longer fits, so the value drops to 1000 and the listeners hear of it although
        // only the range was set.
        slider.Max = 1000;
        slider.Value = 1000; // no change: no call
        slider.SetValueWithoutNotify(10);

        Assert.Equal(new[] { 1270f, 1000f }, values);
        Assert.Equal(10f, slider.Value);
        // The silent change still moves the fill: 10 / 1000 = 0.01.
        Assert.Equal(0.01f, slider.FillRect!.AnchorMax.X, 5);
    }

    /// <summary>
    /// Rounds to 4 decimals so that whole vectors can be compared for equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
