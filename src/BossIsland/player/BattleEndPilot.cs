using BossIsland.Battle;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>
/// The built-in player's hand on a battle's end panels in a campaign: once the fight is decided and
/// the panel has been read for a moment, it closes the final-victory message and presses Home, which
/// takes the campaign back to the title scene.
/// </summary>
public sealed class BattleEndPilot : Component
{
    /// <summary>How long the end panel is looked at before Home is pressed.</summary>
    public const float ReadTime = 1.5f;

    private GameSceneUIManager? ui;
    private float shownFor;

    public bool PressedHome { get; private set; }

    protected override void OnFrame()
    {
        if (PressedHome || !(GameSceneGM.victory || GameSceneGM.gameover))
        {
            shownFor = 0;
            return;
        }

        ui ??= Scene.FindComponent<GameSceneUIManager>();
        if (ui == null)
        {
            return;
        }

        var home = GameSceneGM.victory ? ui.victoryHomeBtn : ui.gameoverHomeBtn;
        if (ui.finalVictoryPanel is { ActiveInHierarchy: true } && MenuFinger.CanPress(ui.finalVictoryOkBtn))
        {
            Hold(ui.finalVictoryOkBtn);
            return;
        }

        if (MenuFinger.CanPress(home))
        {
            Hold(home);
        }
    }

    private void Hold(UIButton? button)
    {
        shownFor += Time.DeltaTime;
        if (shownFor < ReadTime)
        {
            return;
        }

        shownFor = 0;
        MenuFinger.Press(button);
        if (button != null && (button == ui!.victoryHomeBtn || button == ui.gameoverHomeBtn))
        {
            PressedHome = true;
        }
    }
}
