using Engine.Core;
using Engine.UI;

namespace BossIsland.Localization;

/// <summary>
/// A translatable label: its English and Korean texts and, for Korean, the font variant (2 = the
/// alternative Korean font). It sets the label once, when it first runs, from the scene's language.
/// </summary>
public sealed class LocalizationTextUI : Component
{
    public UIText? text;
    public int fontVer;
    public string? engText;
    public string? korText;

    protected override void OnCreated() => text = GetComponent<UIText>();

    protected override void OnFirstRun() => Apply();

    /// <summary>Sets the label to the current language's text and font; a missing text leaves it empty.</summary>
    public void Apply()
    {
        if (text == null)
        {
            return;
        }

        if (LocalizationManager.Korean)
        {
            text.Text = korText ?? string.Empty;
            text.Font = LocalizationManager.Font(fontVer == 2 ? 2 : 1);
        }
        else
        {
            text.Text = engText ?? string.Empty;
            text.Font = LocalizationManager.Font(0);
        }
    }
}
