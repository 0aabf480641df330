/*
 * Turns clicks in the title scene into calls on the tween, store, quest, transition and audio
 * components. OnFirstRun attaches the listeners, and the handlers then work on their own, so
 * TitleSceneGM can also call OnClickStartBtn directly when the touch screen is to be skipped.
 * Plain panel buttons go through Drop and Lift, which pair the slide with the click sound. The
 * language and cloud handlers pass through the private methods in the services half of this class,
 * where a transfer may first have to wait for a sign-in.
 */
using BossIsland.Audio;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// Binds every button of the title scene to its action: it drops panels down and pushes them up with
/// the menu tweens, forwards the store, quest, stage, music, language and cloud buttons, and plays the
/// button sounds after the actions.
/// </summary>
public sealed partial class TitleSceneUIManager : Component
{
    /// <summary>
    /// Sizes the default stage button array only. The binding loop and the range check in
    /// OnClickStageBtn go by the array's own length, so an array of another size assigned to
    /// playStageBtn takes over from this number.
    /// </summary>
    public const int STAGE_COUNT = 5;
    /// <summary>
    /// Default length of both the buy and the equip array; the binding loops read each array's
    /// length instead.
    /// </summary>
    public const int WEAPON_COUNT = 7;

    /// <summary>
    /// These collaborators are reached through null-conditional calls, so one left unassigned drops
    /// its own share of a click while the rest of the handler still runs.
    /// </summary>
    public UITweenManager? uITweenManager;
    public TitleSceneGM? titleSceneGM;
    public QuestManager? questManager;
    public StoreManager? storeManager;
    public SceneTransition? sceneTransition;
    public AudioManager? audioManager;

    public UIButton? touchToStartBtn;
    public SceneObject? subTitleEng;
    public SceneObject? subTitleKor;
    /// <summary>
    /// Slides to the tween manager's topCenter anchor on start, while bottomBtns slides to its
    /// center anchor.
    /// </summary>
    public SceneObject? titleTexts;
    public SceneObject? bottomBtns;

    /// <summary>
    /// Panels opened through the tween manager become active before they slide in, and become
    /// inactive only once the slide out has ended.
    /// </summary>
    public SceneObject? playPanel;
    public SceneObject? storePanel;
    public SceneObject? statsPanel;
    public SceneObject? etcPanel;
    public SceneObject? questPanel;
    public SceneObject? developerPanel;
    /// <summary>
    /// Closed by plain deactivation in OnClickRewardExitBtn, without a slide.
    /// </summary>
    public SceneObject? rewardPanel;
    public SceneObject? controlPanel;
    public SceneObject? cloudSavePanel;
    /// <summary>
    /// Shares the store panel with weaponStoreList; the two tab handlers show one and hide the
    /// other.
    /// </summary>
    public SceneObject? statsStoreList;
    public SceneObject? weaponStoreList;

    public UIButton? playBtn;
    public UIButton? storeBtn;
    public UIButton? statsBtn;
    public UIButton? etcBtn;
    public UIButton? questBtn;
    public UIButton? questTotalHitBtn;
    public UIButton? questTotalPlayTimeBtn;
    public UIButton? questTotalStrength;
    public UIButton? questStageClearedBtn;
    public UIButton? questExitBtn;
    public UIButton? basicStatStoreBtn;
    public UIButton? weaponStoreBtn;
    public UIButton? storeExitBtn;
    public UIButton? statsStrengthBtn;
    public UIButton? statsSpeedBtn;
    public UIButton? statsIntelligenceBtn;

    /// <summary>Buy buttons of weapons 1 to 7 (index n - 1).</summary>
    public UIButton?[] weaponBuyBtn = new UIButton?[WEAPON_COUNT];

    /// <summary>Equip buttons of weapons 1 to 7 (index n - 1).</summary>
    public UIButton?[] wepaonEquipBtn = new UIButton?[WEAPON_COUNT];
    public UIButton? playExitBtn;

    /// <summary>Stage buttons 1 to 5 (index n - 1).</summary>
    public UIButton?[] playStageBtn = new UIButton?[STAGE_COUNT];
    public UIButton? controlBtn;
    public UIButton? controlExitBtn;
    public UIButton? statsExitBtn;
    public UIButton? rewardExitBtn;
    public UIButton? etcExitBtn;
    public UIButton? musicBtn;
    public UIButton? rankingsBtn;
    public UIButton? developerBtn;
    public UIButton? developerExitBtn;
    public UIButton? cloudSaveBtn;
    public UIButton? languageBtn;
    public UIButton? cloudSaveToCloudBtn;
    public UIButton? cloudLoadFromCloudBtn;
    public UIButton? cloudSaveExitBtn;

    protected override void OnFirstRun()
    {
        touchToStartBtn?.AddListener(OnClickStartBtn);
        playBtn?.AddListener(OnClickPlayBtn);
        storeBtn?.AddListener(OnClickStoreBtn);
        statsBtn?.AddListener(OnClickStatsBtn);
        etcBtn?.AddListener(OnClickEtcBtn);
        questBtn?.AddListener(OnClickQuestBtn);
        questTotalHitBtn?.AddListener(OnClickQuestTotalHitBtn);
        questTotalPlayTimeBtn?.AddListener(OnClickQuestTotalPlayTimeBtn);
        questTotalStrength?.AddListener(OnClickQuestTotalStrength);
        questStageClearedBtn?.AddListener(OnClickStageClearedBtn);
        questExitBtn?.AddListener(OnClickQuestExitBtn);
        basicStatStoreBtn?.AddListener(OnClickBasicStatStoreBtn);
        weaponStoreBtn?.AddListener(OnClickWeaponStoreBtn);
        storeExitBtn?.AddListener(OnClickStoreExitBtn);
        statsStrengthBtn?.AddListener(OnClickStrengthBtn);
        statsSpeedBtn?.AddListener(OnClickSpeedBtn);
        statsIntelligenceBtn?.AddListener(OnClickIntelligenceBtn);
        for (int i = 0; i < weaponBuyBtn.Length; i++)
        {
            // The lambda needs a fresh local for each pass. Capturing i itself would share one
            // variable among the listeners, and after seven passes each would read 7 and ask for
            // weapon 8.
            int n = i + 1;
            weaponBuyBtn[i]?.AddListener(() => OnClickBuyBtn(n));
        }

        for (int i = 0; i < wepaonEquipBtn.Length; i++)
        {
            // A per-pass copy for the same reason as in the buy loop: index 0 gives n = 1, which
            // OnClickEquipBtn turns back into weapon index 0.
            int n = i + 1;
            wepaonEquipBtn[i]?.AddListener(() => OnClickEquipBtn(n));
        }

        playExitBtn?.AddListener(OnClickPlayExitBtn);
        for (int i = 0; i < playStageBtn.Length; i++)
        {
            // Stages stay 1-based all the way to SelectStage, unlike weapons, whose handlers
            // subtract 1 before calling the store.
            int stage = i + 1;
            playStageBtn[i]?.AddListener(() => OnClickStageBtn(stage));
        }

        controlBtn?.AddListener(OnClickControlBtn);
        controlExitBtn?.AddListener(OnClickControlExitBtn);
        statsExitBtn?.AddListener(OnClickStatsExitBtn);
        rewardExitBtn?.AddListener(OnClickRewardExitBtn);
        etcExitBtn?.AddListener(OnClickEtcExitBtn);
        musicBtn?.AddListener(OnClickMusicBtn);
        rankingsBtn?.AddListener(OnClickRankingBtn);
        developerBtn?.AddListener(OnClickDeveloperBtn);
        developerExitBtn?.AddListener(OnClickDeveloperExitBtn);
        cloudSaveBtn?.AddListener(OnClickCloudSaveBtn);
        languageBtn?.AddListener(OnClickLanguageBtn);
        cloudSaveToCloudBtn?.AddListener(OnClickSaveToCloudBtn);
        cloudLoadFromCloudBtn?.AddListener(OnClickLoadFromCloudBtn);
        cloudSaveExitBtn?.AddListener(OnClickCloudSaveExitBtn);
    }

    /// <summary>Leaves the touch-to-start screen: the title texts and the bottom buttons slide into place.</summary>
    public void OnClickStartBtn()
    {
        touchToStartBtn?.SceneObject.SetActive(false);
        // MoveTopCenterUI takes a non-null object and reads its components at once, so the check
        // has to be made here; DropDown and PushUp accept null themselves.
        if (titleTexts != null)
        {
            uITweenManager?.MoveTopCenterUI(titleTexts);
        }

        if (bottomBtns != null)
        {
            uITweenManager?.MoveBottomCenterUI(bottomBtns);
        }

        // Clears the static LogoSceneGM.firstLogin, which TitleSceneGM reads when the scene
        // starts. The next title visit therefore goes straight to the menu, and repeating the call
        // on that visit changes nothing.
        titleSceneGM?.ClickTouchToStart();
        subTitleKor?.SetActive(true);
        subTitleEng?.SetActive(true);
    }

    public void OnClickPlayBtn() => Drop(playPanel);

    public void OnClickStoreBtn() => Drop(storePanel);

    public void OnClickStatsBtn()
    {
        uITweenManager?.DropDown(statsPanel);
        // Reads the record again, so the panel shows coins, levels and totals as they stand at
        // this click rather than at scene start.
        titleSceneGM?.UpdateText();
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickEtcBtn() => Drop(etcPanel);

    public void OnClickQuestBtn()
    {
        uITweenManager?.DropDown(questPanel);
        // DropDown activates the panel before it returns, so the quest manager is called with the
        // panel already active.
        questManager?.ClickQuestPanel();
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickQuestTotalHitBtn() => questManager?.CollectReward(QuestManager.TOTAL_HITS);

    public void OnClickQuestTotalPlayTimeBtn() => questManager?.CollectReward(QuestManager.TOTAL_PLAY_TIME);

    public void OnClickQuestTotalStrength() => questManager?.CollectReward(QuestManager.TOTAL_STRENGTH);

    public void OnClickStageClearedBtn() => questManager?.CollectReward(QuestManager.STAGES_CLEARED);

    public void OnClickQuestExitBtn() => Lift(questPanel);

    public void OnClickBasicStatStoreBtn()
    {
        statsStoreList?.SetActive(true);
        weaponStoreList?.SetActive(false);
        audioManager?.BasicBtnClickSoundTwo();
    }

    public void OnClickWeaponStoreBtn()
    {
        statsStoreList?.SetActive(false);
        weaponStoreList?.SetActive(true);
        audioManager?.BasicBtnClickSoundTwo();
    }

    public void OnClickStoreExitBtn() => Lift(storePanel);

    public void OnClickStrengthBtn() => storeManager?.UpgradeStrength();

    public void OnClickSpeedBtn() => storeManager?.UpgradeSpeed();

    public void OnClickIntelligenceBtn() => storeManager?.UpgradeIntelligence();

    /// <summary>Buy button n (1 to 7).</summary>
    public void OnClickBuyBtn(int n) => storeManager?.PurchaseWeapon(n - 1);

    /// <summary>Equip button n (1 to 7): the same purchase, which equips a weapon already owned.</summary>
    public void OnClickEquipBtn(int n) => storeManager?.PurchaseWeapon(n - 1);

    public void OnClickPlayExitBtn() => Lift(playPanel);

    /// <summary>Stage button n: start the stage, cover the screen, and stop this button taking further clicks.</summary>
    public void OnClickStageBtn(int stage)
    {
        sceneTransition?.SelectStage(stage);
        sceneTransition?.FadeOut();
        // Stage 3 picks index 2; 0, or 6 with five buttons, gives null and leaves the buttons
        // alone, though the transition calls above have already been made.
        var button = stage >= 1 && stage <= playStageBtn.Length ? playStageBtn[stage - 1] : null;
        if (button != null)
        {
            button.Interactable = false;
        }

        audioManager?.BasicBtnClickSoundThree();
    }

    public void OnClickControlBtn() => Drop(controlPanel);

    public void OnClickControlExitBtn() => Lift(controlPanel);

    public void OnClickStatsExitBtn() => Lift(statsPanel);

    public void OnClickRewardExitBtn()
    {
        rewardPanel?.SetActive(false);
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickEtcExitBtn() => Lift(etcPanel);

    public void OnClickMusicBtn() => audioManager?.MusicOnOff();

    /// <summary>The rankings button's own listener does nothing; the leaderboards are bound beside it.</summary>
    public void OnClickRankingBtn()
    {
    }

    public void OnClickDeveloperBtn() => Drop(developerPanel);

    public void OnClickDeveloperExitBtn() => Lift(developerPanel);

    public void OnClickCloudSaveBtn() => Drop(cloudSavePanel);

    /// <summary>Switches the language and reloads the title scene so every label is set again.</summary>
    public void OnClickLanguageBtn()
    {
        // Must come before the reload, because the title artwork and labels are set from the
        // stored language when the scene starts.
        ChangeLanguage();
        sceneTransition?.FadeOut();
        sceneTransition?.TitleScene();
        if (languageBtn != null)
        {
            // A second click before the reload would toggle the language back, for example Korean
            // to English to Korean.
            languageBtn.Interactable = false;
        }

        audioManager?.BasicBtnClickSound();
    }

    public void OnClickSaveToCloudBtn()
    {
        SaveToCloud();
        // The call above may return while its routine still waits for a sign-in. Disabling both
        // buttons now keeps a second save or a load from being started meanwhile.
        DisableCloudButtons();
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickLoadFromCloudBtn()
    {
        LoadFromCloud();
        // Both buttons go, not just this one, so a save cannot be started while the load is
        // pending.
        DisableCloudButtons();
        audioManager?.BasicBtnClickSound();
    }

    public void OnClickCloudSaveExitBtn() => Lift(cloudSavePanel);

    /// <summary>
    /// Nothing in this class makes these buttons interactable again.
    /// </summary>
    private void DisableCloudButtons()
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

    /// <summary>
    /// A null panel is ignored by DropDown, but the click sound still plays.
    /// </summary>
    private void Drop(SceneObject? panel)
    {
        uITweenManager?.DropDown(panel);
        audioManager?.BasicBtnClickSound();
    }

    /// <summary>
    /// The panel stays active during the 0.3 second slide and is hidden on arrival, or at once when
    /// it has no rectangle or the top anchor is unset.
    /// </summary>
    private void Lift(SceneObject? panel)
    {
        uITweenManager?.PushUp(panel);
        audioManager?.BasicBtnClickSound();
    }
}
