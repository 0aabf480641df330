using Engine.Core;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>Breathes a label's alpha between <see cref="low"/> and 1 (the "Touch to Start" prompt).</summary>
public sealed class TextPulse : Component
{
    public float period = 1.6f;
    public float low = 0.35f;
    private UIText? text;

    protected override void OnFirstRun() => text = GetComponent<UIText>();

    protected override void OnFrame()
    {
        if (text == null || period <= 0)
        {
            return;
        }

        float wave = 0.5f + 0.5f * MathF.Cos(Time.Time * MathF.Tau / period);
        text.Alpha = low + (1f - low) * wave;
    }
}
