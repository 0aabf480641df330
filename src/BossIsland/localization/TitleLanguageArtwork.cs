using Engine.Core;

namespace BossIsland.Localization;

/// <summary>Shows the English or the Korean title artwork, by the scene's language, when the scene first runs.</summary>
public sealed class TitleLanguageArtwork : Component
{
    public SceneObject? engVerTitle;
    public SceneObject? korVerTitle;

    protected override void OnFirstRun() => UpdateTitle();

    public void UpdateTitle()
    {
        bool korean = LocalizationManager.Korean;
        engVerTitle?.SetActive(!korean);
        korVerTitle?.SetActive(korean);
    }
}
