using BossIsland.Battle;
using BossIsland.Player;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Bosses;

/// <summary>A thrown object: it hurts the hero it touches and bursts on the island, gone half a second later.</summary>
public sealed class FallingObject : Component
{
    public const float RemoveAfterImpact = 0.5f;

    public SceneObject? player;
    public PlayerHealth? playerHealth;
    public int damageToGive = 1;
    public SceneObject? gameSceneManager;
    public FallingObjectSpawningManager? objectSpawningManager;

    protected override void OnCreated()
    {
        gameSceneManager = SceneServices.Live(GameSceneGM.instance)?.SceneObject;
        objectSpawningManager = gameSceneManager?.GetComponent<FallingObjectSpawningManager>();
        player = Scene.FindWithTag("Player");
        playerHealth = player?.GetComponent<PlayerHealth>();
    }

    protected override void OnVolumeEntered(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Island"))
        {
            objectSpawningManager?.HitTheGround(Transform);
            Destroy(SceneObject, RemoveAfterImpact);
        }
        else if (obj.CompareTag("Player"))
        {
            // The player health itself ignores the hit while the hero cannot be hurt.
            var direction = MathUtil.NormalizedOrZero(other.Transform.Position - Transform.Position);
            playerHealth?.Hit(damageToGive, direction);
        }
    }
}
