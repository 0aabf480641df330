using BossIsland.Data;

namespace BossIsland.Battle;

/// <summary>The five stages of the battle scene, and the fallback for a stage number outside them.</summary>
public static class StageRules
{
    public const int StageCount = 5;

    /// <summary>The stage actually played: <paramref name="stage"/> when it is 1 to 5, otherwise stage 1.</summary>
    public static int Effective(int stage) => stage is >= 1 and <= StageCount ? stage : 1;

    public static bool IsValid(int stage) => stage is >= 1 and <= StageCount;

    /// <summary>
    /// Whether stage <paramref name="stage"/> can be entered: stages open strictly in order, the first
    /// always, each further one once every stage before it is cleared (the stage list's rule).
    /// </summary>
    public static bool IsOpen(IReadOnlyList<EnemyData>? bosses, int stage)
    {
        if (!IsValid(stage))
        {
            return false;
        }

        for (int i = 0; i < stage - 1; i++)
        {
            if (bosses == null || i >= bosses.Count || bosses[i] is not { ifStagedCleared: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The stage after <paramref name="stage"/> when there is one and it is open; otherwise null.</summary>
    public static int? NextOpenStage(IReadOnlyList<EnemyData>? bosses, int stage) =>
        IsValid(stage) && IsOpen(bosses, stage + 1) ? stage + 1 : null;
}
