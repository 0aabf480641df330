using BossIsland.Data;
using BossIsland.Player;

namespace BossIsland.Battle;

/// <summary>The record's counters that a battle's end changes.</summary>
public readonly record struct BattleTotals(int TotalStars, int TotalVictories, int TotalDeath, int TotalTime, int HighestStage);

/// <summary>What a victory changes: the totals after it, the stars shown and whether it was perfect.</summary>
public readonly record struct VictoryOutcome(BattleTotals Totals, int Stars, bool Perfect);

/// <summary>
/// The battle's arithmetic as plain functions: the damage of the hero's blows, the boss's health after
/// one, and the bookkeeping of a victory and a game over. The components only gather the inputs and
/// apply the results, so every rule here is tested by a table.
/// </summary>
public static class BattleRules
{
    /// <summary>The health left after a blow of <paramref name="damage"/>, never below zero.</summary>
    public static float HealthAfterHit(float health, int damage)
    {
        float left = health - damage;
        return left > 0 ? left : 0;
    }

    /// <summary>
    /// A melee blow before the random spread: the combo swing is weapon + 2 × strength raised by the
    /// combo bonus in percent; skill 1 and skill 2 are 3× and 4× (weapon + intelligence + 2 × strength).
    /// </summary>
    public static int MeleeDamage(PlayerAttack.AttackType kind, int weapon, int strength, int intelligence, int bonusPercent) => kind switch
    {
        PlayerAttack.AttackType.Basic => (weapon + 2 * strength) + (weapon + 2 * strength) * bonusPercent / 100,
        PlayerAttack.AttackType.Skill1 => 3 * (weapon + intelligence + 2 * strength),
        PlayerAttack.AttackType.Skill2 => 4 * (weapon + intelligence + 2 * strength),
        _ => 0,
    };

    /// <summary>A bullet before the random spread: weapon + 2 × strength, or 2× (weapon + intelligence + 2 × strength) for a skill's bullet.</summary>
    public static int BulletDamage(PlayerAttack.AttackType kind, int weapon, int strength, int intelligence) => kind switch
    {
        PlayerAttack.AttackType.Basic => weapon + 2 * strength,
        PlayerAttack.AttackType.Skill1 or PlayerAttack.AttackType.Skill2 => 2 * (weapon + intelligence + 2 * strength),
        _ => 0,
    };

    /// <summary>
    /// Stars by the hearts lost: none lost three stars, one lost two, more one. With the usual three hearts at
    /// the start (<paramref name="start"/>) that is one star per heart left; a count outside 1 to the start earns none.
    /// </summary>
    public static int StarsFor(int hearts, int start = GameOptions.DefaultHearts) =>
        hearts < 1 || hearts > start ? 0 : Math.Max(1, 3 - (start - hearts));

    /// <summary>
    /// The record after a victory at <paramref name="stage"/> with <paramref name="hearts"/> left of
    /// <paramref name="startHearts"/> after <paramref name="timer"/> seconds; perfect when no heart was lost.
    /// </summary>
    public static VictoryOutcome Victory(BattleTotals totals, int stage, int hearts, int timer, int startHearts = GameOptions.DefaultHearts)
    {
        int stars = StarsFor(hearts, startHearts);
        var after = totals with
        {
            TotalStars = PlayerDataLimits.AddSaturating(totals.TotalStars, stars),
            TotalVictories = PlayerDataLimits.AddSaturating(totals.TotalVictories, 1),
            TotalTime = PlayerDataLimits.AddSaturating(totals.TotalTime, timer),
            HighestStage = stage >= totals.HighestStage ? stage : totals.HighestStage,
        };
        return new VictoryOutcome(after, stars, hearts == startHearts);
    }

    /// <summary>The record after a game over <paramref name="timer"/> seconds into the battle.</summary>
    public static BattleTotals GameOver(BattleTotals totals, int timer) => totals with
    {
        TotalDeath = PlayerDataLimits.AddSaturating(totals.TotalDeath, 1),
        TotalTime = PlayerDataLimits.AddSaturating(totals.TotalTime, timer),
    };
}
