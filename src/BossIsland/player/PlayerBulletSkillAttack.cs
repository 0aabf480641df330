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
    public enum BulletType
    {
        Basic = 0,
        Skill1 = 1,
        Skill2 = 2,
    }

    public BulletType bulletType;
    public Transform? enemyTrans;
    public EnemyHealth? enemyHealth;
    public int damageToGive;
    public int currentWeaponIndex;
    public SpawnTemplate?[] fireworkParticles = Array.Empty<SpawnTemplate?>();
    public int numOfBulletType;

    protected override void OnVolumeEntered(Collider other)
    {
        if (!HitRules.TryBossHit(other, out var store, out var health))
        {
            return;
        }

        enemyTrans = other.Transform;
        enemyHealth = health;
        currentWeaponIndex = store.CurrentWeaponIndex;
        int ws = HitRules.WeaponStrength(store, currentWeaponIndex);
        int str = store.StrengthLV;
        int intel = store.IntelligenceLV;
        int damage;
        switch (bulletType)
        {
            case BulletType.Basic:
                damage = ws + 2 * str;
                numOfBulletType = 0;
                break;
            case BulletType.Skill1:
                damage = 2 * (ws + intel + 2 * str);
                numOfBulletType = 1;
                break;
            case BulletType.Skill2:
                damage = 2 * (ws + intel + 2 * str);
                numOfBulletType = 2;
                break;
            default:
                damage = 0;
                break;
        }

        damageToGive = damage + Random.Range(-5, 10);
        HitRules.LandHit(health, store, damageToGive);
        HitRules.Burst(this, fireworkParticles, numOfBulletType, enemyTrans.Position, enemyTrans.Rotation);
        Live.Of(AudioManager.instance)?.ExplosionSound();
        Live.Of(DamageTextManager.instance)?.DisplayDamageText(damageToGive);
        HitRules.Shake();
        Destroy(SceneObject);
    }
}
