using BossIsland.Battle;
using BossIsland.Data;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace BossIsland.Bosses;

/// <summary>The treasure shown after a victory: the stage's picture, lifted to the stage's height over 2 s.</summary>
public sealed class TreasureManager : Component
{
    public const float RiseTime = 2f;

    public MeshRenderer? spriteRenderer;
    public Mesh?[] sprites = Array.Empty<Mesh?>();
    public int currentStage;

    /// <summary>World height the treasure rises to on each stage.</summary>
    public static float HeightOfStage(int stage) => stage switch
    {
        1 or 4 => 6f,
        3 => 10f,
        _ => 8f,
    };

    protected override void OnFirstRun()
    {
        // A stage outside the five shows stage 1's treasure, as the rest of the battle does.
        currentStage = StageRules.Effective(SceneServices.Live(SaveManger.instance)?.CurrentStage ?? 1);
        spriteRenderer = GetComponent<MeshRenderer>();
        int index = currentStage - 1;
        if (spriteRenderer != null && index < sprites.Length && sprites[index] is { } picture)
        {
            spriteRenderer.Mesh = picture;
        }

        Transform.TweenMoveY(HeightOfStage(currentStage), RiseTime);
    }
}
