using BossIsland.Data;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// The victory panel's choice of ways on: whenever the panel comes in, "Next stage" shows beside Home
/// when the stage after this one is open in the record (the victory has just been saved into it), and
/// Home stands alone in the middle otherwise (after the last stage, or when an earlier stage is still
/// to be cleared).
/// </summary>
public sealed class NextStageOffer : Component
{
    public SceneObject? nextStageButton;
    public RectTransform? homeButton;

    /// <summary>Where Home stands beside "Next stage", and alone.</summary>
    public float homeBesideX = -120f;
    public float homeAloneX;

    /// <summary>The stage "Next stage" leads to, or null while it is hidden.</summary>
    public int? NextStage { get; private set; }

    protected override void OnEnabled() => Refresh();

    /// <summary>Shows or hides "Next stage" by the record's stages and the one just played.</summary>
    public void Refresh()
    {
        var store = SaveManger.instance;
        int played = GameSceneGM.instance is { IsAlive: true } gm ? gm.currentStage : store?.CurrentStage ?? 0;
        NextStage = store != null && store.IsAlive ? StageRules.NextOpenStage(store.EnemyList, played) : null;
        nextStageButton?.SetActive(NextStage != null);
        if (homeButton != null)
        {
            var p = homeButton.AnchoredPosition;
            homeButton.AnchoredPosition = new System.Numerics.Vector2(NextStage != null ? homeBesideX : homeAloneX, p.Y);
        }
    }
}
