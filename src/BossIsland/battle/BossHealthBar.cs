using BossIsland.Bosses;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// The HUD's boss bar as a listener of the boss's health: the slider and the "1270 / 1500" label change
/// when the health says its numbers changed, never by being pushed every frame.
/// </summary>
public sealed class BossHealthBar
{
    private readonly UISlider? slider;
    private readonly UIText? label;

    // The label is rebuilt only when a number changes, so a blow that changes nothing allocates nothing.
    private float shownCurrent = float.NaN;
    private float shownMax = float.NaN;

    private BossHealthBar(UISlider? slider, UIText? label)
    {
        this.slider = slider;
        this.label = label;
    }

    /// <summary>Makes the bar that <paramref name="health"/> found (its slider and label) follow it.</summary>
    public static void Bind(EnemyHealth health)
    {
        if (health.enemyHealthSlider == null && health.enemyHealthText == null)
        {
            return;
        }

        var bar = new BossHealthBar(health.enemyHealthSlider, health.enemyHealthText);
        health.Changed += bar.Show;
    }

    private void Show(EnemyHealth health)
    {
        float current = health.currentHealth;
        float max = health.maxHealth;
        if (slider != null && slider.IsAlive)
        {
            slider.Max = max;
            slider.Value = current;
        }

        if (label != null && label.IsAlive && (current != shownCurrent || max != shownMax))
        {
            shownCurrent = current;
            shownMax = max;
            label.Text = EnemyHealth.Label(current, max);
        }
    }
}
