namespace BossIsland.Battle;

/// <summary>The five stages of the battle scene, and the fallback for a stage number outside them.</summary>
public static class StageRules
{
    public const int StageCount = 5;

    /// <summary>The stage actually played: <paramref name="stage"/> when it is 1 to 5, otherwise stage 1.</summary>
    public static int Effective(int stage) => stage is >= 1 and <= StageCount ? stage : 1;

    public static bool IsValid(int stage) => stage is >= 1 and <= StageCount;
}
