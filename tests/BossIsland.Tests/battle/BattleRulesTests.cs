/*
 * Checks the arithmetic of BattleRules with plain numbers and no scene: damage of swings and
 * bullets, health left after a hit, and the running totals after a victory or a game over. The
 * rows pin down rounding, attack kinds outside the enum and values at or past their limits.
 */
using BossIsland.Battle;
using Kind = BossIsland.Player.PlayerAttack.AttackType;

namespace BossIsland.Tests.Battle;

public class BattleRulesTests
{
    /// <summary>
    /// The swing rows fit weapon plus twice the strength, then the bonus percentage rounded down:
    /// 40 + 2 × 50 = 140, and 140 × 4 / 100 adds 5, which makes 145.
    /// </summary>
    [Theory]
    [InlineData(Kind.Basic, 10, 0, 0, 0, 10)]
    [InlineData(Kind.Basic, 10, 3, 9, 0, 16)]
    [InlineData(Kind.Basic, 10, 3, 9, 29, 20)] // 16 + 16 × 29 / 100, rounded down
    [InlineData(Kind.Basic, 40, 50, 30, 4, 145)]
    [InlineData(Kind.Skill1, 10, 3, 9, 29, 75)] // 3 × (10 + 9 + 6); the combo bonus is the swing's alone
    [InlineData(Kind.Skill2, 10, 3, 9, 0, 100)]
    [InlineData((Kind)7, 10, 3, 9, 0, 0)]
    public void Melee_damage(Kind kind, int weapon, int strength, int intelligence, int bonus, int expected) =>
        Assert.Equal(expected, BattleRules.MeleeDamage(kind, weapon, strength, intelligence, bonus));

    /// <summary>
    /// Bullets take no combo bonus. Both skills fit 2 × (10 + 9 + 6) = 50, and an unknown kind
    /// deals 0.
    /// </summary>
    [Theory]
    [InlineData(Kind.Basic, 10, 3, 9, 16)]
    [InlineData(Kind.Skill1, 10, 3, 9, 50)]
    [InlineData(Kind.Skill2, 10, 3, 9, 50)]
    [InlineData((Kind)(-1), 10, 3, 9, 0)]
    public void Bullet_damage(Kind kind, int weapon, int strength, int intelligence, int expected) =>
        Assert.Equal(expected, BattleRules.BulletDamage(kind, weapon, strength, intelligence));

    /// <summary>
    /// NaN health must come out as 0; MathF.Max alone would pass the NaN on.
    /// </summary>
    [Theory]
    [InlineData(1000f, 230, 770f)]
    [InlineData(1000f, 1000, 0f)]
    [InlineData(400f, 900, 0f)]
    [InlineData(0f, 5, 0f)]
    [InlineData(float.NaN, 5, 0f)]
    public void A_blow_never_leaves_the_health_below_zero(float health, int damage, float expected) =>
        Assert.Equal(expected, BattleRules.HealthAfterHit(health, damage));

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(2, 2, false)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(-1, 0, false)]
    public void Stars_follow_the_hearts_left(int hearts, int stars, bool perfect)
    {
        // Heart counts outside 0 to 3 earn no stars rather than being clamped: 4 gives 0, not 3.
        var outcome = BattleRules.Victory(new BattleTotals(5, 2, 1, 100, 3), 2, hearts, 60);
        Assert.Equal(stars, outcome.Stars);
        Assert.Equal(perfect, outcome.Perfect);
        Assert.Equal(new BattleTotals(5 + stars, 3, 1, 160, 3), outcome.Totals);
    }

    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(3, 4, 4)]
    [InlineData(5, 2, 5)]
    [InlineData(0, 1, 1)]
    public void A_victory_raises_the_highest_stage_never_lowers_it(int highest, int stage, int expected) =>
        Assert.Equal(expected, BattleRules.Victory(new BattleTotals(0, 0, 0, 0, highest), stage, 3, 10).Totals.HighestStage);

    [Fact]
    public void Counters_at_the_integer_limit_stay_there()
    {
        // The time stands 5 below the limit and gains 60, so a plain int addition would wrap to a
        // negative number.
        var full = new BattleTotals(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue - 5, 5);
        Assert.Equal(full with { TotalTime = int.MaxValue }, BattleRules.Victory(full, 5, 3, 60).Totals);
        Assert.Equal(full with { TotalTime = int.MaxValue }, BattleRules.GameOver(full, 60));
        Assert.Equal(new BattleTotals(1, 2, 4, 130, 2), BattleRules.GameOver(new BattleTotals(1, 2, 3, 100, 2), 30));
    }
}
