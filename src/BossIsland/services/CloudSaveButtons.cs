using BossIsland.Audio;
using BossIsland.Frontend;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Services;

/// <summary>
/// The title scene's cloud-save and leaderboard buttons: opens and closes the cloud panel, starts a
/// transfer and then stops both transfer buttons taking clicks until the scene is entered again,
/// and shows the leaderboards. Each sound plays after its action.
/// </summary>
public sealed class CloudSaveButtons : Component
{
    public UITweenManager? uITweenManager;
    public AudioManager? audioManager;
    public GooglePlayCloudSaveManager? googlePlayCloudSaveManager;
    public GooglePlayManager? googlePlayManager;
    public SceneObject? cloudSavePanel;
    public UIButton? cloudSaveBtn;
    public UIButton? cloudSaveToCloudBtn;
    public UIButton? cloudLoadFromCloudBtn;
    public UIButton? cloudSaveExitBtn;
    public UIButton? leaderboardBtn;

    protected override void OnFirstRun()
    {
        cloudSaveBtn?.AddListener(OnClickCloudSaveBtn);
        cloudSaveToCloudBtn?.AddListener(OnClickSaveToCloudBtn);
        cloudLoadFromCloudBtn?.AddListener(OnClickLoadFromCloudBtn);
        cloudSaveExitBtn?.AddListener(OnClickCloudSaveExitBtn);
        leaderboardBtn?.AddListener(OnClickLeaderboardBtn);
    }

    public void OnClickCloudSaveBtn()
    {
        uITweenManager?.DropDown(cloudSavePanel);
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickSaveToCloudBtn()
    {
        googlePlayCloudSaveManager?.OnClickSaveToCloud();
        DisableTransferButtons();
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickLoadFromCloudBtn()
    {
        googlePlayCloudSaveManager?.OnClickLoadFromCloud();
        DisableTransferButtons();
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickCloudSaveExitBtn()
    {
        uITweenManager?.PushUp(cloudSavePanel);
        audioManager?.BasicBtnClickSound();
    }

    /// <summary>Reports the scores and shows the leaderboards; nothing at all while signed out.</summary>
    public void OnClickLeaderboardBtn() => googlePlayManager?.OnclickLeaderBoard();

    private void DisableTransferButtons()
    {
        if (cloudSaveToCloudBtn != null)
        {
            cloudSaveToCloudBtn.Interactable = false;
        }

        if (cloudLoadFromCloudBtn != null)
        {
            cloudLoadFromCloudBtn.Interactable = false;
        }
    }
}
