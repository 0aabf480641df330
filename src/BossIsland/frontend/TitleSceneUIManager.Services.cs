namespace BossIsland.Frontend;

/// <summary>
/// The title buttons that reach outside the menus: the language switch, the cloud save slot and the
/// leaderboards. Each calls one small method here, so the components behind them plug in at one place.
/// </summary>
public sealed partial class TitleSceneUIManager
{
    /// <summary>The leaderboards, bound beside the rankings button in the scene; there is no game-services client in the scene yet.</summary>
    public void OnLeaderboardButton()
    {
    }

    /// <summary>Toggles the stored language; the title scene has no localization manager yet, so nothing changes.</summary>
    private void ChangeLanguage()
    {
    }

    /// <summary>Copies the record to the cloud slot; there is no cloud save manager in the scene yet.</summary>
    private void SaveToCloud()
    {
    }

    /// <summary>Takes the record from the cloud slot; there is no cloud save manager in the scene yet.</summary>
    private void LoadFromCloud()
    {
    }
}
