/*
 * Samples the easing curves at a thousand even steps to check their exact ends, their smoothness
 * and whether they pass 1 on the way.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so a newly added ease is tested without touching this list.
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1_without_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        float last = 0;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            // Steps are 0.001 apart, so this allows a slope of up to 50: steep springs pass, a
            // break between curve pieces does not.
            Assert.True(MathF.Abs(v - last) < 0.05f, $"{ease} jumps from {last} to {v} at {i / 1000f}");
            last = v;
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.OutBounce, false)]
    [InlineData(Ease.InOutQuad, false)]
    public void Only_the_springy_eases_overshoot_the_end(Ease ease, bool overshoots)
    {
        float max = 0;
        for (int i = 0; i <= 1000; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(ease, i / 1000f));
        }

        // The margin of 0.01 keeps rounding near 1 from counting as an overshoot.
        Assert.Equal(overshoots, max > 1.01f);
    }
}
