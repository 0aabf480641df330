using BossIsland.Data;
using BossIsland.Player;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// Binds the battle scene's buttons when it first runs: the four action buttons forward to the hero
/// controller, the view-point button does nothing, and the final-victory panel's OK button closes it.
/// The menu, resume, home and retry buttons are held here for the pause and scene-change listeners.
/// </summary>
public sealed class GameSceneUIManager : Component
{
    public PlayerMovement? playerMovement;
    public CameraManager? cameraManager;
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
    public UIButton? finalVictoryOkBtn;

    protected override void OnFirstRun()
    {
        attackBtn?.AddListener(OnClickAttackBtn);
        rollBtn?.AddListener(OnClickRollBtn);
        skill1AttackBtn?.AddListener(OnClickSkillAttack1Btn);
        skill2AttackBtn?.AddListener(OnClickSkillAttack2Btn);
        viewPointBtn?.AddListener(OnClickViewPointBtn);
        finalVictoryOkBtn?.AddListener(OnClickFinalVictoryOkBtn);
    }

    public void OnClickAttackBtn() => playerMovement?.BasicAttack();

    public void OnClickRollBtn() => playerMovement?.Roll();

    public void OnClickSkillAttack1Btn() => playerMovement?.SkillAttackOne();

    public void OnClickSkillAttack2Btn() => playerMovement?.SkillAttackTwo();

    /// <summary>The view-point button has no effect; the camera keeps its one view point.</summary>
    public void OnClickViewPointBtn()
    {
    }

    /// <summary>Closes the final-victory panel; the victory panel under it stays.</summary>
    public void OnClickFinalVictoryOkBtn() => finalVictoryPanel?.SetActive(false);
}
