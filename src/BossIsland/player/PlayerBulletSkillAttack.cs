/*
 * Resolves the contact of the hero's flying skill shot with a boss. HitRules filters the contact
 * and supplies the store and health, BattleRules turns weapon and levels into damage, and HitRules
 * then lands the hit and plays its effects. PlayerMovement sets bulletType right after creating
 * the bullet, and both damage and burst depend on it.
 */
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Data;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Player;

/// <summary>The skill bullet: the first boss body it meets takes the damage, then the bullet is gone.</summary>
public sealed class PlayerBulletSkillAttack : Component
{
    /// <summary>The bullet's kind is the melee volumes' kind: one list of the hero's blows.</summary>
    public PlayerAttack.AttackType bulletType;
    public Transform? enemyTrans;
    public EnemyHealth? enemyHealth;
    public int damageToGive;
    public int currentWeaponIndex;
    public SpawnTemplate?[] fireworkParticles = Array.Empty<SpawnTemplate?>();
    public int numOfBulletType;

    protected override void OnVolumeEntered(Collider other)
    {
        // A rejected contact leaves the bullet flying, so it can still hit later.
        if (!HitRules.TryBossHit(other, out var store, out var health))
        {
            return;
        }

        enemyTrans = other.Transform;
        enemyHealth = health;
        currentWeaponIndex = store.CurrentWeaponIndex;
        int ws = HitRules.WeaponStrength(store, currentWeaponIndex);
        int damage = BattleRules.BulletDamage(bulletType, ws, store.StrengthLV, store.IntelligenceLV);
        if (bulletType is PlayerAttack.AttackType.Basic or PlayerAttack.AttackType.Skill1 or PlayerAttack.AttackType.Skill2)
        {
            // The kind doubles as the index into fireworkParticles: Skill1 picks entry 1. Burst
            // skips a missing entry, and the damage still lands.
            numOfBulletType = (int)bulletType;
        }

        // Stored with the random spread included, so the number shown equals the damage dealt.
        damageToGive = damage + Random.Range(-5, 10);
        HitRules.LandHit(health, store, damageToGive);
        HitRules.Burst(this, fireworkParticles, numOfBulletType, enemyTrans.Position, enemyTrans.Rotation);
        SceneServices.Live(AudioManager.instance)?.ExplosionSound();
        SceneServices.Live(DamageTextManager.instance)?.DisplayDamageText(damageToGive);
        HitRules.Shake();
        Destroy(SceneObject);
    }
}
