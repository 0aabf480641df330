using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScaleTests
{
    [Theory]
    // the window's own scaling, untouched at 100 %
    [InlineData(1280, 720, 1f, 0, 0, 1f)]
    [InlineData(1920, 1080, 1f, 0, 0, 1.5f)]
    // the interface size on top of it
    [InlineData(1280, 720, 1.5f, 0, 0, 1.5f)]
    [InlineData(1920, 1080, 1.25f, 0, 0, 1.875f)]
    // a layout that must fit grows only as far as it still does, and never shrinks
    [InlineData(1280, 720, 1.5f, 1200, 660, 1.0667f)]
    [InlineData(1280, 720, 1.25f, 1000, 560, 1.25f)]
    [InlineData(1280, 720, 1.5f, 1000, 560, 1.28f)]
    [InlineData(1280, 720, 1.5f, 2000, 1000, 1f)]
    // nonsense sizes change nothing
    [InlineData(1280, 720, 0.5f, 0, 0, 1f)]
    [InlineData(1280, 720, float.NaN, 0, 0, 1f)]
    [InlineData(1280, 720, float.PositiveInfinity, 0, 0, 1f)]
    public void The_interface_size_multiplies_the_window_scaling_within_what_the_layout_needs(float w, float h, float extra, float needW, float needH, float expected)
    {
        var canvas = new Canvas { ExtraScale = extra, MinimumUnits = new Vector2(needW, needH) };
        Assert.Equal(expected, canvas.ScaleFactor(new Vector2(w, h)), 3);
    }
}
