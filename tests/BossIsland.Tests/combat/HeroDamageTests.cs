/*
 * Checks the damage the hero deals with melee swings and bullets, and when a hit counts. Each test
 * builds an arena and strikes through the fixture's Swing or Shoot, which report the health the
 * boss lost; the results are compared with damageToGive, the hit total or the message text. Attack
 * type, combo number, weapon index and levels are set beforehand because they are read when the
 * hit lands. The combo number and the fight's outcome are static and so shared between tests.
 */
using BossIsland.Battle;
using BossIsland.Player;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Combat;

public class HeroDamageTests
{
    /// <summary>
    /// Enough repeats for a random spread to show its full range, so both ends can be asserted.
    /// </summary>
    private const int Swings = 300;

    // Default weapon (strength 10), every level 0.
    [Theory]
    [InlineData(PlayerAttack.AttackType.Basic, 0, 10, 5, 14)]
    [InlineData(PlayerAttack.AttackType.Basic, 1, 11, 6, 15)]
    [InlineData(PlayerAttack.AttackType.Basic, 2, 12, 7, 16)]
    [InlineData(PlayerAttack.AttackType.Basic, 7, 10, 5, 14)]
    [InlineData(PlayerAttack.AttackType.Skill2, 0, 40, 35, 44)]
    [InlineData(PlayerAttack.AttackType.Skill1, 0, 30, 25, 34)]
    public void Melee_damage_before_and_after_the_spread(PlayerAttack.AttackType type, int combo, int before, int lowest, int highest)
    {
        using var w = GameFixture.Arena();
        w.PlentyOfHealth();
        w.Melee.attackType = type;
        PlayerMovement.comboAttackNum = combo;
        var seen = new SortedSet<int>();
        for (int i = 0; i < Swings; i++)
        {
            int lost = w.Swing();
            // damageToGive holds the number before the spread; the loss then lies from 5 below to
            // 4 above it, as 5 to 14 for 10. Skill1 triples the base of 10 and Skill2 quadruples
            // it. A basic combo of 1 or 2 adds that much, and 7 adds nothing.
            Assert.Equal(before, w.Melee.damageToGive);
            Assert.InRange(lost, lowest, highest);
            Assert.Equal(lost.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Message.Text);
            seen.Add(lost);
        }

        // Every value of the spread comes up, the ends included.
        Assert.Equal(lowest, seen.Min);
        Assert.Equal(highest, seen.Max);
        Assert.Equal(highest - lowest + 1, seen.Count);
        Assert.Equal(Swings, w.Store.TotalHits);
    }

    [Theory]
    [InlineData(PlayerAttack.AttackType.Skill1, 1, 15, 29)]
    [InlineData(PlayerAttack.AttackType.Skill2, 2, 15, 29)]
    [InlineData(PlayerAttack.AttackType.Basic, 0, 5, 19)]
    public void Bullet_damage_range_and_the_bullet_is_spent(PlayerAttack.AttackType type, int burst, int lowest, int highest)
    {
        using var w = GameFixture.Arena();
        w.PlentyOfHealth();
        var seen = new SortedSet<int>();
        for (int i = 0; i < Swings; i++)
        {
            var bullet = w.Shoot(type, out int lost);
            // Unlike the melee attack, a bullet's damageToGive already includes the random part.
            Assert.Equal(lost, bullet.damageToGive);
            Assert.Equal(burst, bullet.numOfBulletType);
            Assert.False(bullet.SceneObject.IsAlive);
            seen.Add(lost);
        }

        Assert.Equal(lowest, seen.Min);
        Assert.Equal(highest, seen.Max);
        Assert.Equal(Swings, w.Store.TotalHits);
    }

    [Fact]
    public void Weapon_and_levels_are_read_at_each_hit()
    {
        using var w = GameFixture.Arena();
        w.PlentyOfHealth();
        w.Swing();
        Assert.Equal(10, w.Melee.damageToGive);

        w.Store.StrengthLV = 5;
        w.Swing();
        // Two points per strength level: 10 + 2 * 5.
        Assert.Equal(20, w.Melee.damageToGive);

        // Intelligence counts for the skills only; a new weapon counts at once.
        w.Store.IntelligenceLV = 3;
        w.Store.CurrentWeaponIndex = 1;
        w.Swing();
        // 25 from the new weapon and 10 from strength; the three intelligence levels add nothing
        // to a basic attack.
        Assert.Equal(35, w.Melee.damageToGive);
        Assert.Equal(1, w.Melee.currentWeaponIndex);
        w.Melee.attackType = PlayerAttack.AttackType.Skill2;
        w.Swing();
        Assert.Equal(4 * (25 + 3 + 10), w.Melee.damageToGive);
    }

    [Fact]
    public void A_swing_lands_once_even_on_two_body_parts()
    {
        using var w = GameFixture.Arena();
        w.PlentyOfHealth();
        // A second body part right beside the first, inside the same swing's reach.
        var arm = w.Scene.CreateObject("Arm", w.Boss.SceneObject);
        arm.Tag = "EnemyBody";
        var box = arm.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new System.Numerics.Vector3(2, 4, 2);
        // With its width of 2 this spans -0.1 to 1.9 in X from the arm's origin.
        box.Center = new System.Numerics.Vector3(0.9f, 2, 0);
        w.Frame();

        int lost = w.Swing();
        Assert.InRange(lost, 5, 14);
        Assert.Equal(1, w.Store.TotalHits);
        Assert.False(w.MeleeVolume.Enabled);

        // The volume stays off for the rest of the swing: moving along the body does nothing more.
        float health = w.Boss.currentHealth;
        w.Hero.Transform.Position += new System.Numerics.Vector3(1.5f, 0, 0);
        w.Frames(3);
        Assert.Equal(health, w.Boss.currentHealth);
        Assert.Equal(1, w.Store.TotalHits);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_damage_once_the_fight_is_decided(bool victory, bool gameover)
    {
        using var w = GameFixture.Arena();
        w.PlentyOfHealth();
        // Static flags, so the last line clears both again.
        GameSceneGM.victory = victory;
        GameSceneGM.gameover = gameover;
        Assert.Equal(0, w.Swing());
        w.Shoot(PlayerAttack.AttackType.Skill1, out int lost);
        Assert.Equal(0, lost);
        Assert.Equal(0, w.Store.TotalHits);
        Assert.Equal(string.Empty, w.Message.Text);
        GameSceneGM.victory = GameSceneGM.gameover = false;
    }

    [Fact]
    public void The_volume_starts_switched_off_and_other_tags_are_ignored()
    {
        using var w = GameFixture.Arena();
        w.PlentyOfHealth();
        Assert.False(w.MeleeVolume.Enabled);
        w.BossBody.Tag = "Enemy";
        Assert.Equal(0, w.Swing());
        // Nothing was hit, so the volume is still on after the swing; a landed hit would have
        // switched it off.
        Assert.True(w.MeleeVolume.Enabled);
    }
}
