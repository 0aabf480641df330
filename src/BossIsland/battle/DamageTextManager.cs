using System.Numerics;
using BossIsland.Localization;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// The one floating text over the battle: the damage number of the hero's last hit or a short message
/// ("Hit!", "Dodge!"). A new text replaces the one on screen at once and stays for its own full time.
/// </summary>
public sealed class DamageTextManager : Component
{
    public const float DAMAGE_SCALE = 0.7f;
    public const float DAMAGE_TIME = 1.5f;
    public const float MESSAGE_SCALE = 0.5f;

    public static DamageTextManager? instance;

    public UIText? DMGText;
    public SceneObject? DMGTextCanvas;
    public Animator? DMGTextAnimator;
    private StepRoutine? DisplayCoroutine;

    /// <summary>Decimal texts of the numbers shown so far, so a repeated damage allocates no new string.</summary>
    private readonly Dictionary<int, string> numberTexts = new();

    /// <summary>The hide routine of the text now shown, if one is pending.</summary>
    public bool IsShowing => DisplayCoroutine != null && DisplayCoroutine.IsRunning;

    protected override void OnCreated() => ClaimSingleton(ref instance);

    /// <summary>Shows <paramref name="damageToGive"/> at scale 0.7 for 1.5 s.</summary>
    public void DisplayDamageText(int damageToGive)
    {
        if (!numberTexts.TryGetValue(damageToGive, out var text))
        {
            text = damageToGive.ToString(System.Globalization.CultureInfo.InvariantCulture);
            numberTexts[damageToGive] = text;
        }

        Show(DAMAGE_SCALE, text, DAMAGE_TIME);
    }

    /// <summary>Shows <paramref name="message"/> at scale 0.5 for <paramref name="time"/> seconds.</summary>
    public void DisplayMessageText(string message, float time) => Show(MESSAGE_SCALE, LocalizationManager.Localize(message ?? string.Empty), time);

    private void Show(float scale, string text, float time)
    {
        StopRoutine(DisplayCoroutine);
        DisplayCoroutine = null;
        var hide = DisableTextCanvas(time);
        if (DMGText != null)
        {
            DMGText.Transform.LocalScale = new Vector3(scale, scale, scale);
            DMGText.Text = text;
        }

        DMGTextCanvas?.SetActive(true);
        if (AnimatorReady)
        {
            DMGTextAnimator!.SetBool("Play", true);
        }

        DisplayCoroutine = StartRoutine(hide);
    }

    private bool AnimatorReady => DMGTextAnimator != null && DMGTextAnimator.IsActiveAndEnabled;

    private IEnumerator<Wait> DisableTextCanvas(float time)
    {
        yield return Wait.ForSeconds(time);
        if (AnimatorReady)
        {
            DMGTextAnimator!.SetBool("Play", false);
        }

        if (DMGText != null)
        {
            DMGText.Text = string.Empty;
        }

        DMGTextCanvas?.SetActive(false);
    }
}
