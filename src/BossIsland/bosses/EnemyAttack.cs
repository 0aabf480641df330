using BossIsland.Battle;
using BossIsland.Player;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Bosses;

/// <summary>
/// On a trigger volume that hurts the hero by touch: a fixed damage and a push away from the volume,
/// or "Dodge!" on the way in and out while the hero cannot be hit.
/// </summary>
public sealed class EnemyAttack : Component
{
    public const string DodgeMessage = "Dodge!";
    public const float DodgeMessageTime = 1.3f;

    public SceneObject? player;
    public PlayerHealth? playerHealth;
    public int damageToGive = 1;

    /// <summary>A hit removes the volume, or its parent effect when it has one.</summary>
    public bool isDestroyed = true;

    /// <summary>A hit switches the volume's own object off.</summary>
    public bool isSetActiveFalse;

    protected override void OnVolumeEntered(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag("Player"))
        {
            return;
        }

        player = obj;
        playerHealth = obj.GetComponentInParent<PlayerHealth>();
        if (!PlayerHealth.hitable)
        {
            Dodge();
            return;
        }

        var direction = MathUtil.NormalizedOrZero(other.Transform.Position - Transform.Position);
        playerHealth?.Hit(damageToGive, direction);
        if (isDestroyed)
        {
            Destroy(SceneObject.Parent ?? SceneObject);
        }

        if (isSetActiveFalse)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnVolumeExited(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && !PlayerHealth.hitable)
        {
            Dodge();
        }
    }

    private static void Dodge() => SceneServices.Live(DamageTextManager.instance)?.DisplayMessageText(DodgeMessage, DodgeMessageTime);
}
