using BossIsland.Audio;
using BossIsland.Localization;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>Binds the title scene's buttons to their actions and plays the button sounds after them.</summary>
public sealed class TitleSceneUIManager : Component
{
    public UITweenManager? uITweenManager;
    public SceneTransition? sceneTransition;
    public AudioManager? audioManager;
    public SceneObject? playPanel;
    public UIButton? playBtn;
    public UIButton? playExitBtn;
    public UIButton?[] playStageBtn = new UIButton?[5];
    public LocalizationManager? localizationManager;
    public UIButton? languageBtn;

    protected override void OnFirstRun()
    {
        playBtn?.AddListener(OnClickPlayBtn);
        playExitBtn?.AddListener(OnClickPlayExitBtn);
        languageBtn?.AddListener(OnClickLanguageBtn);
        for (int i = 0; i < playStageBtn.Length; i++)
        {
            int stage = i + 1;
            playStageBtn[i]?.AddListener(() => OnClickStageBtn(stage));
        }
    }

    public void OnClickPlayBtn()
    {
        uITweenManager?.DropDown(playPanel);
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickPlayExitBtn()
    {
        uITweenManager?.PushUp(playPanel);
        audioManager?.BasicBtnClickSound();
    }

    /// <summary>The other language, stored; the title scene is loaded again so every label takes it. The button takes no further clicks.</summary>
    public void OnClickLanguageBtn()
    {
        localizationManager?.ChangeLanguage();
        sceneTransition?.FadeOut();
        sceneTransition?.TitleScene();
        if (languageBtn != null)
        {
            languageBtn.Interactable = false;
        }

        audioManager?.BasicBtnClickSound();
    }

    /// <summary>Stage button n: start the stage, cover the screen, and stop this button taking further clicks.</summary>
    public void OnClickStageBtn(int stage)
    {
        sceneTransition?.SelectStage(stage);
        sceneTransition?.FadeOut();
        var button = stage >= 1 && stage <= playStageBtn.Length ? playStageBtn[stage - 1] : null;
        if (button != null)
        {
            button.Interactable = false;
        }

        audioManager?.BasicBtnClickSoundThree();
    }
}
