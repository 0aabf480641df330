using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>Stand-in for the battle's floating text until the HUD work lands: shows the text, never hides it.</summary>
public sealed class DamageTextManager : Component
{
    public static DamageTextManager? instance;
    public UIText? DMGText;
    public SceneObject? DMGTextCanvas;

    protected override void OnCreated() => ClaimSingleton(ref instance);

    public void DisplayDamageText(int damageToGive) => Show(damageToGive.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.7f);

    public void DisplayMessageText(string message, float time) => Show(message, 0.5f);

    private void Show(string text, float scale)
    {
        if (DMGText != null)
        {
            DMGText.Transform.LocalScale = new System.Numerics.Vector3(scale);
            DMGText.Text = text;
        }

        DMGTextCanvas?.SetActive(true);
    }
}
