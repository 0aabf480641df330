using BossIsland.Localization;
using BossIsland.Services;

namespace BossIsland.Frontend;

/// <summary>
/// The title buttons that reach outside the menus: the language switch, the cloud save slot and the
/// leaderboards. Each calls one small method here, so the components behind them plug in at one place.
/// </summary>
public sealed partial class TitleSceneUIManager
{
    public LocalizationManager? localizationManager;

    public GooglePlayCloudSaveManager? googlePlayCloudSaveManager;

    /// <summary>The sign-in component whose leaderboards the rankings button shows.</summary>
    public GooglePlayManager? googlePlayManager;

    /// <summary>The line that says the leaderboards need a sign-in.</summary>
    public SignInNotice? signInNotice;

    /// <summary>
    /// The leaderboards, bound beside the rankings button in the scene: both scores reported, then the
    /// display. While the services' local user is not signed in nothing reaches them, and the settings
    /// panel says so instead of doing nothing visible.
    /// </summary>
    public void OnLeaderboardButton()
    {
        if (!PlayGames.LocalUserAuthenticated(Loop))
        {
            signInNotice?.Show();
            return;
        }

        googlePlayManager?.OnclickLeaderBoard();
    }

    /// <summary>Toggles the stored language; the labels take it when the title scene is loaded again.</summary>
    private void ChangeLanguage() => localizationManager?.ChangeLanguage();

    /// <summary>Copies the record to the cloud slot.</summary>
    private void SaveToCloud() => googlePlayCloudSaveManager?.OnClickSaveToCloud();

    /// <summary>Takes the record from the cloud slot.</summary>
    private void LoadFromCloud() => googlePlayCloudSaveManager?.OnClickLoadFromCloud();
}
