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
    private bool reported;

    public bool PressedHome { get; private set; }

    protected override void OnFrame()
    {
        if (PressedHome || !(GameSceneGM.victory || GameSceneGM.gameover))
        {
            shownFor = 0;
            return;
        }

        if (!reported)
        {
            reported = true;
            Report();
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

    /// <summary>One log line per battle: how it ended and where the record stands (the campaign's trace).</summary>
    private void Report()
    {
        var gm = SceneServices.Live(GameSceneGM.instance);
        var store = SceneServices.Live(Data.SaveManger.instance);
        if (gm == null || store == null)
        {
            return;
        }

        string outcome = GameSceneGM.victory ? "victory" : "game over";
        int hearts = Math.Max(0, gm.playerHealth?.health ?? 0);
        Log.Write(FormattableString.Invariant(
            $"campaign: {Loop.Clock.UnscaledTimeExact:0} s stage {gm.currentStage} {outcome} after {gm.timer} s with {hearts} hearts; highestStage {store.HighestStage} victories {store.TotalVictories} deaths {store.TotalDeath}"));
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
