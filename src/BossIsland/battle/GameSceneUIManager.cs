using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Input;
using BossIsland.Player;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// Binds the battle scene's buttons when it first runs: the four action buttons call the hero
/// controller's actions, and show the controller's <see cref="ActionReadiness"/> (a button cooling down
/// cannot be pressed; its fill follows the cooldown); the menu button pauses; the pause menu resumes or
/// goes home; the panels' buttons save and leave (home, retry or the next stage); the final-victory OK
/// button closes its panel.
/// </summary>
public sealed class GameSceneUIManager : Component
{
    public PlayerMovement? playerMovement;
    public TimeScaler? timeScaler;
    public CameraManager? cameraManager;
    public SceneTransition? sceneTransition;
    public SaveManger? saveManger;
    public SceneObject? menuPanel;
    public SceneObject? gameOverPanel;
    public SceneObject? victoryPanel;
    public SceneObject? finalVictoryPanel;
    public SceneObject? controllerCanvas;
    public UIButton? attackBtn;
    public UIButton? rollBtn;
    public UIButton? skill1AttackBtn;
    public UIButton? skill2AttackBtn;
    public UIButton? menuBtn;
    public UIButton? viewPointBtn;
    public UIButton? menuHomeBtn;
    public UIButton? menuResumeBtn;
    public UIButton? gameoverHomeBtn;
    public UIButton? gameoverRetryBtn;
    public UIButton? victoryHomeBtn;
    public UIButton? victoryNextStageBtn;
    public UIButton? finalVictoryOkBtn;

    protected override void OnFirstRun()
    {
        attackBtn?.AddListener(OnClickAttackBtn);
        rollBtn?.AddListener(OnClickRollBtn);
        skill1AttackBtn?.AddListener(OnClickSkillAttack1Btn);
        skill2AttackBtn?.AddListener(OnClickSkillAttack2Btn);
        menuBtn?.AddListener(OnClickMenuBtn);
        viewPointBtn?.AddListener(OnClickViewPointBtn);
        menuHomeBtn?.AddListener(OnClickMenuHomeBtn);
        menuResumeBtn?.AddListener(OnClickMenuResumeBtn);
        gameoverHomeBtn?.AddListener(OnClickGameoverHomeBtn);
        gameoverRetryBtn?.AddListener(OnClickGameoverRetryBtn);
        victoryHomeBtn?.AddListener(OnClickVictoryHomeBtn);
        victoryNextStageBtn?.AddListener(OnClickVictoryNextStageBtn);
        finalVictoryOkBtn?.AddListener(OnClickFinalVictoryOkBtn);
        if (playerMovement != null)
        {
            playerMovement.Readiness.Changed += ShowReadiness;
            playerMovement.BtnCooltimeScript?.Follow(playerMovement.Readiness);
        }
    }

    /// <summary>The button of <paramref name="action"/> takes presses exactly while the action is ready.</summary>
    private void ShowReadiness(GameAction action, bool ready)
    {
        var button = action switch
        {
            GameAction.Attack => attackBtn,
            GameAction.Roll => rollBtn,
            GameAction.Skill1 => skill1AttackBtn,
            GameAction.Skill2 => skill2AttackBtn,
            _ => null,
        };
        if (button != null && button.IsAlive)
        {
            button.Interactable = ready;
        }
    }

    private SaveManger? Store => SceneServices.Resolve(saveManger, SaveManger.instance);

    /// <summary>Pauses the battle, but only once "Action!" has been called.</summary>
    public void OnClickMenuBtn()
    {
        var gm = GameSceneGM.instance;
        if (gm == null || !gm.IsAlive || !gm.gameStarted)
        {
            return;
        }

        menuPanel?.SetActive(true);
        timeScaler?.FreezeTime();
        controllerCanvas?.SetActive(false);
        if (playerMovement != null)
        {
            playerMovement.Enabled = false;
        }
    }

    /// <summary>Asks for the title scene first; the load waits for the delay, which runs once time is back, so the save comes first.</summary>
    public void OnClickMenuHomeBtn()
    {
        sceneTransition?.TitleScene();
        timeScaler?.ResumeTime();
        Store?.Save();
        sceneTransition?.FadeOut();
    }

    public void OnClickMenuResumeBtn()
    {
        timeScaler?.ResumeTime();
        menuPanel?.SetActive(false);
        controllerCanvas?.SetActive(true);
        if (playerMovement != null)
        {
            playerMovement.Enabled = true;
        }
    }

    public void OnClickGameoverHomeBtn()
    {
        timeScaler?.ResumeTime();
        Store?.Save();
        sceneTransition?.FadeOut();
        sceneTransition?.TitleScene();
    }

    /// <summary>A new battle of the same stage: the record's stage is unchanged.</summary>
    public void OnClickGameoverRetryBtn()
    {
        timeScaler?.ResumeTime();
        Store?.Save();
        sceneTransition?.FadeOut();
        sceneTransition?.GameScene();
    }

    public void OnClickVictoryHomeBtn()
    {
        timeScaler?.ResumeTime();
        Store?.Save();
        sceneTransition?.FadeOut();
        sceneTransition?.TitleScene();
    }

    /// <summary>
    /// The next stage, as its button in the stage list would start it: the record (with what this
    /// victory's sequence brought in) is saved, then the stage is written, saved again and loaded.
    /// Does nothing when no next stage is open.
    /// </summary>
    public void OnClickVictoryNextStageBtn()
    {
        int played = GameSceneGM.instance is { IsAlive: true } gm ? gm.currentStage : 0;
        var store = Store;
        if (store == null || StageRules.NextOpenStage(store.EnemyList, played) is not { } next)
        {
            return;
        }

        timeScaler?.ResumeTime();
        store.Save();
        sceneTransition?.SelectStage(next);
        sceneTransition?.FadeOut();
    }

    public void OnClickAttackBtn() => playerMovement?.BasicAttack();

    public void OnClickRollBtn() => playerMovement?.Roll();

    public void OnClickSkillAttack1Btn() => playerMovement?.SkillAttackOne();

    public void OnClickSkillAttack2Btn() => playerMovement?.SkillAttackTwo();

    /// <summary>The view-point button: on the desktop it switches between the near and the wide view point; on phones it has no effect.</summary>
    public void OnClickViewPointBtn() => cameraManager?.SwitchViewPoint();

    /// <summary>Closes the final-victory panel; the victory panel under it stays.</summary>
    public void OnClickFinalVictoryOkBtn() => finalVictoryPanel?.SetActive(false);
}
