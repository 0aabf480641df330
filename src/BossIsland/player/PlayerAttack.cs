using System.Numerics;
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Data;
using BossIsland.Pickups;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Player;

/// <summary>
/// The hero's melee volume (the combo, or the dash): the first boss body it touches takes the damage of
/// the record's weapon and levels, and the volume switches itself off until the next swing.
/// </summary>
public sealed class PlayerAttack : Component
{
    public enum AttackType
    {
        Basic = 0,
        Skill1 = 1,
        Skill2 = 2,
    }

    public AttackType attackType;
    public int additionalDamagePercantage;
    public Transform? enemyTrans;
    public EnemyHealth? enemyHealth;
    public int damageToGive;
    public int currentWeaponIndex;
    public SphereCollider? basicAttackSphereCollider;
    public Transform? hitTrans;
    public SpawnTemplate?[] fireworkParticles = Array.Empty<SpawnTemplate?>();

    protected override void OnFirstRun()
    {
        if (basicAttackSphereCollider != null)
        {
            basicAttackSphereCollider.Enabled = false;
        }
    }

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
        // Only the combo swing draws its bonus, before the spread.
        int bonus = attackType == AttackType.Basic ? AdditionalDamagePercentage() : 0;
        int damage = BattleRules.MeleeDamage(attackType, ws, store.StrengthLV, store.IntelligenceLV, bonus);
        damageToGive = damage;
        int final = damage + Random.Range(-5, 5);
        HitRules.LandHit(health, store, final);

        var at = hitTrans != null ? hitTrans.Position : Transform.Position;
        HitRules.Burst(this, fireworkParticles, 0, at, Transform.Rotation);
        SceneServices.Live(DamageTextManager.instance)?.DisplayDamageText(final);
        SceneServices.Live(AudioManager.instance)?.ExplosionSound();
        HitRules.Shake();

        // One swing or dash lands once: the volume waits for the next "enable" event.
        if (basicAttackSphereCollider != null)
        {
            basicAttackSphereCollider.Enabled = false;
        }
    }

    /// <summary>The combo bonus for the swing now playing, in percent; kept in <see cref="additionalDamagePercantage"/>.</summary>
    public int AdditionalDamagePercentage()
    {
        additionalDamagePercantage = PlayerMovement.comboAttackNum switch
        {
            0 => Random.Range(0, 5),
            1 => Random.Range(10, 20),
            2 => Random.Range(20, 30),
            _ => 0,
        };
        return additionalDamagePercantage;
    }
}

/// <summary>What every hit of the hero sets off, shared by the melee volumes and the skill bullet.</summary>
internal static class HitRules
{
    /// <summary>Whether a contact is a live boss body that can take a hit now; gives the store and the boss's health.</summary>
    public static bool TryBossHit(Collider other, out SaveManger store, out EnemyHealth health)
    {
        store = null!;
        health = null!;
        if (!other.SceneObject.CompareTag("EnemyBody") || GameSceneGM.victory || GameSceneGM.gameover)
        {
            return false;
        }

        var s = SceneServices.Live(SaveManger.instance);
        var h = other.SceneObject.GetComponentInParent<EnemyHealth>();
        if (s == null || h == null)
        {
            return false;
        }

        store = s;
        health = h;
        return true;
    }

    public static int WeaponStrength(SaveManger store, int index)
    {
        var weapons = store.WeaponList;
        return index >= 0 && index < weapons.Count ? weapons[index].weaponStrength : 0;
    }

    /// <summary>The boss takes the blow (its health's listeners spill the drops) and the hit is counted.</summary>
    public static void LandHit(EnemyHealth health, SaveManger store, int damage)
    {
        health.Hit(damage);
        store.TotalHits = PlayerDataLimits.AddSaturating(store.TotalHits, 1);
    }

    /// <summary>The particle burst of a hit, removed 2 s later.</summary>
    public static void Burst(Component owner, SpawnTemplate?[] templates, int index, Vector3 position, Quaternion rotation)
    {
        if (index < 0 || index >= templates.Length || templates[index] is not { } template)
        {
            return;
        }

        var fx = owner.Create(template, position, rotation);
        owner.Destroy(fx, 2f);
    }

    public static void Shake() => SceneServices.Live(CameraManager.instance)?.CameraShake(0.4f, 0.8f, 13);
}
